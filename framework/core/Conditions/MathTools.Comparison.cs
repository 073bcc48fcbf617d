/*
 * Converts a comparison between its three forms: text, MathComparisonOperator and an executable
 * NumberComparison. Text is parsed through a lookup table into the enum, GetMathComparator picks
 * the delegate that NumberCondition runs on its two values, and GetMathOperatorSymbol goes back
 * from enum to text. The static delegates and table are only read here, so the methods can be
 * called in any order. A new operator needs a comparator, its accepted texts and an arm in both
 * switches.
 */
namespace Vantor;

public static partial class MathTools
{
    // One comparator per operator, so callers may compare them by reference.
    private static readonly NumberComparison equalsComparison = (l, r) => l == r;
    /// <summary>
    /// With NaN on either side this comparator returns true, while the other five return false.
    /// </summary>
    private static readonly NumberComparison notEqualsComparison = (l, r) => l != r;
    private static readonly NumberComparison lessThanComparison = (l, r) => l < r;
    /// <summary>
    /// Rounding counts: 0.1 + 0.2 is slightly above 0.3 as a double, so comparing it with 0.3 gives
    /// false.
    /// </summary>
    private static readonly NumberComparison lessThanEqualsComparison = (l, r) => l <= r;
    private static readonly NumberComparison greaterThanComparison = (l, r) => l > r;
    private static readonly NumberComparison greaterThanEqualsComparison = (l, r) => l >= r;

    /// <summary>
    /// Keys must be lower case, because the parser lowers its input before this ordinal lookup.
    /// </summary>
    private static readonly Dictionary<string, MathComparisonOperator> operatorTexts = new(StringComparer.Ordinal)
    {
        ["="] = MathComparisonOperator.equals,
        ["=="] = MathComparisonOperator.equals,
        ["equals"] = MathComparisonOperator.equals,
        ["!="] = MathComparisonOperator.notEquals,
        ["≠"] = MathComparisonOperator.notEquals,
        ["notequals"] = MathComparisonOperator.notEquals,
        ["<"] = MathComparisonOperator.lessThan,
        ["less"] = MathComparisonOperator.lessThan,
        ["lessthan"] = MathComparisonOperator.lessThan,
        ["<="] = MathComparisonOperator.lessThanEquals,
        ["≤"] = MathComparisonOperator.lessThanEquals,
        ["lessequals"] = MathComparisonOperator.lessThanEquals,
        ["lessthanequals"] = MathComparisonOperator.lessThanEquals,
        [">"] = MathComparisonOperator.greaterThan,
        ["greater"] = MathComparisonOperator.greaterThan,
        ["greaterthan"] = MathComparisonOperator.greaterThan,
        [">="] = MathComparisonOperator.greaterThanEquals,
        ["≥"] = MathComparisonOperator.greaterThanEquals,
        ["greaterequals"] = MathComparisonOperator.greaterThanEquals,
        ["greaterthanequals"] = MathComparisonOperator.greaterThanEquals,
    };

    /// <summary>The exact comparator of the operator; no tolerance.</summary>
    public static NumberComparison GetMathComparator(MathComparisonOperator comparison) => comparison switch
    {
        MathComparisonOperator.equals => equalsComparison,
        MathComparisonOperator.notEquals => notEqualsComparison,
        MathComparisonOperator.lessThan => lessThanComparison,
        MathComparisonOperator.lessThanEquals => lessThanEqualsComparison,
        MathComparisonOperator.greaterThan => greaterThanComparison,
        MathComparisonOperator.greaterThanEquals => greaterThanEqualsComparison,
        _ => throw new NotImplementedException($"Unknown comparator {comparison}"),
    };

    /// <summary>Reads an operator written as a symbol or a word, in any letter case.</summary>
    public static MathComparisonOperator ParseMathComparisonOperator(string text)
    {
        // "LessThan" is lowered to "lessthan" and found; " <" is not trimmed, so it falls through
        // to the exception, as null does.
        if (text is not null && operatorTexts.TryGetValue(text.ToLowerInvariant(), out var comparison))
            return comparison;
        throw new InvalidCastException("Cannot convert \"" + text + "\" into a math comparison operator");
    }

    /// <summary>
    /// Every symbol returned is also a key of operatorTexts, so it parses back to the same
    /// operator, though "==" comes back as "=". An undefined enum value gives null here, whereas
    /// GetMathComparator throws.
    /// </summary>
    public static string? GetMathOperatorSymbol(MathComparisonOperator comparison) => comparison switch
    {
        MathComparisonOperator.equals => "=",
        MathComparisonOperator.notEquals => "≠",
        MathComparisonOperator.lessThan => "<",
        MathComparisonOperator.lessThanEquals => "≤",
        MathComparisonOperator.greaterThan => ">",
        MathComparisonOperator.greaterThanEquals => "≥",
        _ => null,
    };
}
