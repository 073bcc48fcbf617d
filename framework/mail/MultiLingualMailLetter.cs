using Newtonsoft.Json;

namespace Vantor;

/// <summary>A letter whose title and body arrive in several languages; the localizer's language picks one.</summary>
public class MultiLingualMailLetter : MailLetter
{
    private LocalizedStringList titles = [];
    private LocalizedStringList bodies = [];

    // Outside data may write null for a list; the letter then simply has no entries.
    [JsonProperty("localizedTitleStrings")]
    public LocalizedStringList localizedTitleStrings
    {
        get => titles;
        set => titles = value ?? [];
    }

    [JsonProperty("localizedBodyStrings")]
    public LocalizedStringList localizedBodyStrings
    {
        get => bodies;
        set => bodies = value ?? [];
    }

    protected override bool hasPlainTexts => false;

    public override string? titleText
    {
        get => TextOf(localizedTitleStrings);
        set => throw new NotSupportedException("A multilingual letter's title is set per language");
    }

    public override string? bodyText
    {
        get => TextOf(localizedBodyStrings);
        set => throw new NotSupportedException("A multilingual letter's body is set per language");
    }

    public override void RemoveEmptyEntries()
    {
        base.RemoveEmptyEntries();
        localizedTitleStrings.RemoveAll(e => e is null || string.IsNullOrEmpty(e.value));
        localizedBodyStrings.RemoveAll(e => e is null || string.IsNullOrEmpty(e.value));
    }

    /// <summary>A plain letter per language code of the title and body entries, each with the other text in that language.</summary>
    public Dictionary<HashedString, BasicMailLetter> SplitIntoMonoLingualLetters()
    {
        var letters = new Dictionary<HashedString, BasicMailLetter>();
        BasicMailLetter For(string? language)
        {
            HashedString code = language ?? "";
            if (!letters.TryGetValue(code, out var letter)) letters[code] = letter = new BasicMailLetter(this);
            return letter;
        }
        foreach (var entry in localizedTitleStrings)
        {
            var letter = For(entry.language);
            letter.titleText = entry.value;
            letter.bodyText = localizedBodyStrings.GetStringForLanguage(entry.language ?? "", true);
        }
        foreach (var entry in localizedBodyStrings)
        {
            var letter = For(entry.language);
            letter.bodyText = entry.value;
            letter.titleText = localizedTitleStrings.GetStringForLanguage(entry.language ?? "", true);
        }
        return letters;
    }

    /// <summary>The current locale's entry, else the current language's with the language-less fallback.</summary>
    private static string? TextOf(LocalizedStringList list)
    {
        var localizer = LocalizationSystem.localizer;
        if (localizer?.currentLocale is { Length: > 0 } locale && list.GetStringForLanguage(locale, false) is { } exact) return exact;
        return list.GetStringForLanguage(localizer?.currentLanguage ?? "", true);
    }
}
