using System.Globalization;

namespace Vantor;

/// <summary>
/// The number separators of the languages the game ships, as their own culture data writes them. Without the
/// runtime's culture data (the game runs with invariant globalization) a culture made by name carries the
/// invariant culture's separators, which would write French amounts as English does.
/// </summary>
public static class LanguageNumberFormats
{
    private static readonly Dictionary<string, (string Decimal, string Group)> separators = new(StringComparer.Ordinal)
    {
        ["en"] = (".", ","),
        // French groups thousands with a narrow no-break space, so "1 234,5" never wraps inside the number.
        ["fr"] = (",", "\u202F"),
    };

    /// <summary>Sets the language's separators on the format; false when the language has no entry.</summary>
    public static bool TryApply(string language, NumberFormatInfo format)
    {
        if (!separators.TryGetValue(language, out var own)) return false;
        format.NumberDecimalSeparator = format.PercentDecimalSeparator = format.CurrencyDecimalSeparator = own.Decimal;
        format.NumberGroupSeparator = format.PercentGroupSeparator = format.CurrencyGroupSeparator = own.Group;
        return true;
    }
}
