using System.Text.RegularExpressions;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Content;

/// <summary>
/// Every shipped language other than English against the English file, and each of its event overlays against
/// the English overlay: the same keys, and in each text the same number tags, name slots, style tags and line
/// breaks, which code fills and the renderer reads.
/// </summary>
public partial class TranslationContentTests
{
    private const string BuiltIn = "content/StaticData/Languages";

    // The event airports' texts, downloaded over the built-in file: one overlay per language.
    private const string Published = "server/Orvia.StudioServer/Published/files/StaticData/Languages";

    private static string Repository(string relative) => Path.Combine(RepositoryContent.Root, "..", relative);

    private static IEnumerable<string> Translated => LanguageRows.Offered.Select(l => l.locale).Where(l => l != "en-US");

    /// <summary>Each translation's built-in file and its counterpart of every English overlay, each after its English file.</summary>
    public static TheoryData<string, string> Translations()
    {
        var data = new TheoryData<string, string>();
        foreach (var locale in Translated)
        {
            data.Add($"{BuiltIn}/en-US.txt", $"{BuiltIn}/{locale}.txt");
            foreach (var overlay in Directory.GetFiles(Repository(Published), "en-US_overlay_*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal))
                data.Add($"{Published}/{overlay}", $"{Published}/{overlay!.Replace("en-US", locale, StringComparison.Ordinal)}");
        }
        return data;
    }

    private static List<(string Key, string Text)> Lines(string path) =>
        [.. File.ReadAllText(Repository(path)).Split('\n')
            .Select(line => line.TrimEnd('\r'))
            .Where(line => !line.StartsWith('#') && line.Contains('='))
            .Select(line => (line[..line.IndexOf('=')], line[(line.IndexOf('=') + 1)..]))];

    private static Dictionary<string, string> Table(string path) => Lines(path).ToDictionary(l => l.Key, l => l.Text);

    [GeneratedRegex(@"<[^>]*>|\{[^}]*\}|\\n")]
    private static partial Regex Slots();

    private static List<string> SlotsOf(string text) => [.. Slots().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_English_key_is_translated_and_no_other_key_is_added(string englishFile, string translatedFile)
    {
        Assert.True(File.Exists(Repository(translatedFile)), "missing " + translatedFile);
        var english = Table(englishFile);
        var translated = Lines(translatedFile);

        Assert.Empty(english.Keys.Except(translated.Select(l => l.Key)));
        Assert.Empty(translated.Select(l => l.Key).Except(english.Keys));
        Assert.Empty(translated.GroupBy(l => l.Key).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_translated_text_keeps_the_tags_slots_and_line_breaks_of_its_English_text(string englishFile, string translatedFile)
    {
        var english = Table(englishFile);
        var differing = Table(translatedFile)
            .Where(entry => english.TryGetValue(entry.Key, out var source) && !SlotsOf(source).SequenceEqual(SlotsOf(entry.Value)))
            .Select(entry => $"{entry.Key}: [{string.Join(" ", SlotsOf(english[entry.Key]))}] against [{string.Join(" ", SlotsOf(entry.Value))}]");
        Assert.Empty(differing);
    }

    /// <summary>The letters the game itself sends (the backend's welcome, the engagement's first letter) carry their texts per language.</summary>
    public static TheoryData<string, string> Letters()
    {
        var data = new TheoryData<string, string>();
        foreach (var locale in Translated)
        {
            data.Add("the welcome news", locale);
            data.Add("the engagement campaigns", locale);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Letters))]
    public void Every_letter_the_game_sends_has_its_texts_in_each_translation(string letters, string locale)
    {
        var json = letters == "the welcome news" ? Platform.Services.LocalTitleNews.WELCOME_LETTER : File.ReadAllText(Repository("content/Engagement/campaigns.json"));
        var language = locale.Split('-')[0];
        var lists = Newtonsoft.Json.Linq.JToken.Parse(json).SelectTokens("$..['localizedTitleStrings','localizedBodyStrings']").ToList();
        Assert.NotEmpty(lists);
        Assert.All(lists, list => Assert.Contains(list.Children(), entry => (string?)entry["language"] == language && ((string?)entry["value"])?.Length > 0));
    }
}
