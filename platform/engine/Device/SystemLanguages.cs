using System.Globalization;

namespace Engine.Device;

/// <summary>Maps cultures to <see cref="SystemLanguage"/> by their two-letter ISO language code.</summary>
public static class SystemLanguages
{
    private static readonly Dictionary<string, SystemLanguage> byIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ar"] = SystemLanguage.Arabic,
        ["zh"] = SystemLanguage.Chinese,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ru"] = SystemLanguage.Russian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    // By the culture's name rather than its ISO data: without the system's culture data (the invariant
    // globalization the app runs with) every culture's ISO code reads "iv", but its name stays its own.
    public static SystemLanguage FromCulture(CultureInfo culture) => FromName(culture.Name);

    /// <summary>
    /// The device's language: the installed culture's, or when that is the invariant culture (no culture
    /// data loaded, or a "C" locale) the POSIX locale's, as LC_ALL, LC_MESSAGES and LANG name it in that order.
    /// </summary>
    public static SystemLanguage OfDevice(CultureInfo installed, Func<string, string?> environment)
    {
        if (installed.Name.Length > 0) return FromCulture(installed);
        foreach (var variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            if (environment(variable) is { Length: > 0 } locale) return FromName(locale);
        return SystemLanguage.Unknown;
    }

    // "de-DE", "pt_BR.UTF-8", "sr@latin": the language code is what comes before the region, encoding or modifier.
    private static SystemLanguage FromName(string name)
    {
        var end = name.AsSpan().IndexOfAny("-_.@");
        var code = end < 0 ? name : name[..end];
        return byIsoCode.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
    }
}
