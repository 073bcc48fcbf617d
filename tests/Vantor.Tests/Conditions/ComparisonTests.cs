/*
 * Pins what MathTools gives for a MathComparisonOperator: the comparator delegate, the operator
 * parsed from a text and the printed sign. Each test goes straight through static calls and shares
 * no state with the others. Comparator lookup and parsing refuse unknown input by throwing, while
 * the sign lookup answers null.
 */
namespace Vantor.Tests.Conditions;

public class ComparisonTests
{
    /// <summary>
    /// The comparators use raw doubles without a tolerance: 0.1 + 0.2 is 0.30000000000000004, so it
    /// does not equal 0.3. The rows with 2 on both sides pin which operators include the boundary.
    /// </summary>
    [Theory]
    [InlineData(MathComparisonOperator.equals, 2, 2, true)]
    [InlineData(MathComparisonOperator.equals, 0.1 + 0.2, 0.3, false)]
    [InlineData(MathComparisonOperator.notEquals, 0.1 + 0.2, 0.3, true)]
    [InlineData(MathComparisonOperator.lessThan, 1, 2, true)]
    [InlineData(MathComparisonOperator.lessThan, 2, 2, false)]
    [InlineData(MathComparisonOperator.lessThanEquals, 2, 2, true)]
    [InlineData(MathComparisonOperator.greaterThan, 2, 2, false)]
    [InlineData(MathComparisonOperator.greaterThanEquals, 2, 2, true)]
    [InlineData(MathComparisonOperator.greaterThanEquals, 1, 2, false)]
    public void Comparators_are_exact(MathComparisonOperator op, double lhs, double rhs, bool expected) =>
        Assert.Equal(expected, MathTools.GetMathComparator(op)(lhs, rhs));

    [Fact]
    public void Each_operator_has_one_comparator_and_unknown_operators_fail()
    {
        // A second lookup must return the very same delegate, so building a new one per call would
        // fail here.
        Assert.Same(MathTools.GetMathComparator(MathComparisonOperator.lessThan), MathTools.GetMathComparator(MathComparisonOperator.lessThan));
        // The value 6 has no member name, so the message shows the bare number.
        var error = Assert.Throws<NotImplementedException>(() => MathTools.GetMathComparator((MathComparisonOperator)6));
        Assert.Equal("Unknown comparator 6", error.Message);
    }

    [Theory]
    [InlineData("GreaterThanEquals", MathComparisonOperator.greaterThanEquals)]
    [InlineData("≥", MathComparisonOperator.greaterThanEquals)]
    [InlineData("==", MathComparisonOperator.equals)]
    [InlineData("≠", MathComparisonOperator.notEquals)]
    [InlineData("LESS", MathComparisonOperator.lessThan)]
    [InlineData("lessEquals", MathComparisonOperator.lessThanEquals)]
    [InlineData(">", MathComparisonOperator.greaterThan)]
    public void ParseMathComparisonOperator_accepts_symbols_and_words_in_any_case(string text, MathComparisonOperator expected) =>
        Assert.Equal(expected, MathTools.ParseMathComparisonOperator(text));

    /// <summary>
    /// Near misses such as a sign with its characters swapped throw instead of falling back to some
    /// default operator.
    /// </summary>
    [Theory]
    [InlineData("=>")]
    [InlineData("GreaterOrEqual")]
    [InlineData("")]
    public void ParseMathComparisonOperator_refuses_other_texts(string text)
    {
        var error = Assert.Throws<InvalidCastException>(() => MathTools.ParseMathComparisonOperator(text));
        Assert.Equal("Cannot convert \"" + text + "\" into a math comparison operator", error.Message);
    }

    [Theory]
    [InlineData(MathComparisonOperator.lessThanEquals, "≤")]
    [InlineData(MathComparisonOperator.notEquals, "≠")]
    [InlineData((MathComparisonOperator)9, null)]
    public void GetMathOperatorSymbol_gives_the_sign(MathComparisonOperator op, string? symbol) =>
        Assert.Equal(symbol, MathTools.GetMathOperatorSymbol(op));
}
