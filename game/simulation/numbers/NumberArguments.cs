using System.Globalization;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The argument of a game number read as key=value pairs joined by "&amp;". Reads never fail: an
/// absent or unreadable value gives the reader's default.
/// </summary>
public sealed class NumberArguments
{
    private readonly SmartDictionary pairs;

    private NumberArguments(SmartDictionary pairs) => this.pairs = pairs;

    public static NumberArguments Parse(string? argument) =>
        new(string.IsNullOrEmpty(argument) ? new SmartDictionary() : SmartDictionary.ConstructFromQuery(argument));

    /// <summary>The text of the key; none when absent or empty, which selects no filter.</summary>
    public HashedString? GetText(string key)
    {
        var text = RawText(key);
        return string.IsNullOrEmpty(text) ? null : new HashedString(text);
    }

    public int GetInt(string key, int fallback) => GetNullableInt(key) ?? fallback;

    /// <summary>The integer of the key; none when absent or not an integer.</summary>
    public int? GetNullableInt(string key) =>
        int.TryParse(RawText(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : null;

    /// <summary>True only for a text that reads as the boolean true, in any letter case.</summary>
    public bool GetBool(string key) => bool.TryParse(RawText(key), out var flag) && flag;

    private string? RawText(string key) => pairs.TryGetValue(key, out var raw) ? MessageParameters.Text(raw) : null;
}
