namespace Vantor;

/// <summary>Translations of one text keyed by language code.</summary>
public sealed class LocalizedStringList : List<LocalizedString>
{
    public LocalizedStringList()
    {
    }

    public LocalizedStringList(IEnumerable<LocalizedString> other) : base(other)
    {
    }

    /// <summary>The first entry of that language, compared as hashed strings; null when none.</summary>
    public LocalizedString? GetLanguageEntry(string languageCode)
    {
        HashedString code = languageCode;
        return this.FirstOrDefault(entry => (HashedString)entry.language == code);
    }

    public string? this[string languageCode]
    {
        get => GetLanguageEntry(languageCode)?.value;
        set
        {
            var entry = GetLanguageEntry(languageCode);
            if (entry is null) Add(new LocalizedString(languageCode, value));
            else entry.value = value;
        }
    }

    /// <summary>
    /// The last entry of the language; without one, the last entry of empty language when
    /// <paramref name="allowFallback"/> is set, else null.
    /// </summary>
    public string? GetStringForLanguage(string languageCode, bool allowFallback)
    {
        string? candidate = null;
        string? fallback = null;
        foreach (var entry in this)
        {
            if (entry.language == languageCode) candidate = entry.value;
            if (string.IsNullOrEmpty(entry.language)) fallback = entry.value;
        }
        if (candidate is not null) return candidate;
        return allowFallback ? fallback : null;
    }
}
