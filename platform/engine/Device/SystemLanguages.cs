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

    /// <summary>
    /// By the name's language subtag: without the runtime's culture data (invariant globalization) every
    /// culture's own two-letter name reads "iv".
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture) =>
        byIsoCode.TryGetValue(culture.Name.Split('-')[0], out var language) ? language : SystemLanguage.Unknown;
}
