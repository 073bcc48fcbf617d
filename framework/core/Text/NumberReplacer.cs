using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Replaces number tags such as &lt;number key=cash format=F2&gt; by the named number, transformed by the
/// tag's properties and written in the invariant culture. An unknown or empty name gives "?".
/// </summary>
public class NumberReplacer : ITextFormatter, IEnumerable<KeyValuePair<string, double>>
{
    public static readonly HashedString PropertyKey = "key";
    public static readonly HashedString PropertyFormat = "format";
    public static readonly HashedString PropertyTranslation = "translate";
    public static readonly HashedString PropertyAdd = "add";
    public static readonly HashedString PropertyInvert = "invert";
    public static readonly HashedString PropertyScale = "scale";
    public static readonly HashedString PropertyMultiply = "multiply";
    public static readonly HashedString PropertyMod = "mod";
    public static readonly HashedString PropertyFloor = "floor";
    public static readonly HashedString PropertyCeiling = "ceil";
    public static readonly HashedString PropertyAbsoluteValue = "abs";
    public static readonly HashedString PropertyTruncateDecimals = "truncatePlaces";

    private const string DefaultFormat = "F0";
    private const string UnknownNumber = "?";

    public char ReplacementPrefix = '<';
    public char ReplacementSuffix = '>';

    /// <summary>Reused for every token, so formatting does not allocate a dictionary per tag.</summary>
    protected readonly SmartDictionary _tagProperties = new();

    private readonly ParsedTags parsedTags = new();

    private readonly Dictionary<string, double> values = new(StringComparer.Ordinal);

    public virtual string tag => "number";

    public virtual CultureInfo CurrentCulture => CultureInfo.InvariantCulture;

    public double this[string key]
    {
        get => values[key];
        set => values[key] = value;
    }

    public int Count => values.Count;

    public void Add(string key, double value) => values.Add(key, value);

    public bool Remove(string key) => values.Remove(key);

    public void Clear() => values.Clear();

    public virtual bool DoesTagApply(string tagInsideText) => tagInsideText.StartsWith(tag, StringComparison.InvariantCultureIgnoreCase);

    /// <summary>The number's name: the property "key", else the value of the property named like the tag.</summary>
    public virtual string? GetKey(SmartDictionary tagProperties)
    {
        var key = tagProperties.GetValue<string?>(PropertyKey, null);
        return string.IsNullOrEmpty(key) ? tagProperties.GetValue<string?>(tag, null) : key;
    }

    public virtual bool ContainsKey(string key) => values.ContainsKey(key);

    public virtual double GetNumber(string key) => values[key];

    public virtual string FormatText(string input) =>
        TextTools.FindAndReplaceTokens(input, ReplacementPrefix, ReplacementSuffix, addReplacementAction ??= AddReplacementAction, canUseTag ??= CanUseTag);

    public virtual void AppendFormatted(ReadOnlySpan<char> input, StringBuilder output) =>
        TextTools.AppendReplacingTokens(input, output, ReplacementPrefix, ReplacementSuffix, addReplacementAction ??= AddReplacementAction, canUseTag ??= CanUseTag);

    // Made once: a method group is a new delegate at every use, and texts are formatted every frame.
    private TextTools.TokenFound? addReplacementAction;
    private TextTools.CanUseToken? canUseTag;

    private bool CanUseTag(ref string token) => DoesTagApply(token);

    private void AddReplacementAction(ref string token, StringBuilder output) => AddReplacement(token, output);

    public virtual void AddReplacement(string tagInsideText, StringBuilder output)
    {
        parsedTags.Fill(_tagProperties, tagInsideText);
        var key = GetKey(_tagProperties);
        if (string.IsNullOrEmpty(key) || !ContainsKey(key))
        {
            output.Append(UnknownNumber);
            return;
        }
        AppendFormatted(output, GetNumber(key), _tagProperties, CurrentCulture);
    }

    /// <summary>Appends <see cref="Format"/>'s text without making a string for it: a timer's digits change every second.</summary>
    public static void AppendFormatted(StringBuilder output, double number, SmartDictionary properties, CultureInfo cultureInfo)
    {
        var x = Transform(number, properties);
        var format = FormatOf(properties);
        Span<char> digits = stackalloc char[64];
        try
        {
            if (x.TryFormat(digits, out var written, format, cultureInfo))
            {
                output.Append(digits[..written]);
                return;
            }
        }
        catch (FormatException)
        {
            // Reported, with the fallback written, by Format below.
        }
        output.Append(Write(x, format, cultureInfo));
    }

    /// <summary>
    /// Applies, in order: translate and add, invert, scale and multiply, mod, floor, ceil, abs,
    /// truncatePlaces; then writes the result with "format" (default "F0").
    /// </summary>
    public static string Format(double number, SmartDictionary properties, CultureInfo cultureInfo) =>
        Write(Transform(number, properties), FormatOf(properties), cultureInfo);

    private static double Transform(double number, SmartDictionary properties)
    {
        var x = properties.GetValue(PropertyTranslation, 0d) + number + properties.GetValue(PropertyAdd, 0d);
        if (properties.ContainsKey(PropertyInvert)) x = 1 / x;
        x = x * properties.GetValue(PropertyScale, 1d) * properties.GetValue(PropertyMultiply, 1d);
        if (properties.ContainsKey(PropertyMod)) x %= properties.GetValue(PropertyMod, 1d);
        if (properties.ContainsKey(PropertyFloor)) x = Math.Floor(x);
        if (properties.ContainsKey(PropertyCeiling)) x = Math.Ceiling(x);
        if (properties.ContainsKey(PropertyAbsoluteValue)) x = Math.Abs(x);
        if (properties.ContainsKey(PropertyTruncateDecimals))
        {
            var decimals = properties.GetValue(PropertyTruncateDecimals, 0);
            if (decimals >= 0) x = MathTools.TruncateDecimals(x, decimals);
        }
        return x;
    }

    private static string FormatOf(SmartDictionary properties)
    {
        var format = properties.GetValue<string?>(PropertyFormat, null);
        return string.IsNullOrEmpty(format) ? DefaultFormat : format;
    }

    private static string Write(double x, string format, CultureInfo cultureInfo)
    {
        try
        {
            return x.ToString(format, cultureInfo);
        }
        catch (FormatException)
        {
            Log.Error($"[NumberReplacer] \"{format}\" is not a numeric format; writing {DefaultFormat} instead");
            return x.ToString(DefaultFormat, cultureInfo);
        }
    }

    /// <summary>Stores the span as "totalDays", "totalHours", "totalMinutes" and its "days", "hours", "minutes", "seconds".</summary>
    public void AddDefaultTimeSpanKeys(TimeSpan timeSpan)
    {
        values["totalDays"] = timeSpan.TotalDays;
        values["totalHours"] = timeSpan.TotalHours;
        values["totalMinutes"] = timeSpan.TotalMinutes;
        values["days"] = timeSpan.Days;
        values["hours"] = timeSpan.Hours;
        values["minutes"] = timeSpan.Minutes;
        values["seconds"] = timeSpan.Seconds;
    }

    public IEnumerator<KeyValuePair<string, double>> GetEnumerator() => values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
