/*
 * Pins the arithmetic, the short text forms and the JSON form of `StackableNumber`. Multiplying
 * two of them stacks their parts, and `result` or `ApplyTo` turns the stack into a plain value:
 * flat × (1 + percent) × additive multiplier × multiplier, where an absent additive multiplier
 * changes nothing.
 */
using Newtonsoft.Json;

namespace Vantor.Tests.Modifiers;

public class StackableNumberTests
{
    [Fact]
    public void Stacking_adds_offsets_percentages_and_additive_multipliers_and_multiplies_multipliers()
    {
        var a = new StackableNumber(0, 0.1, 2, 1.5);
        // With three arguments the last one is the multiplier, so the additive multiplier stays at
        // the 2 of `a` while the multipliers give 1.5 × 2 = 3.
        var b = new StackableNumber(5, 0.2, 2);

        var stacked = StackableNumber.identity * a * b;

        Assert.Equal(5, stacked.flat, 12);
        Assert.Equal(0.3, stacked.percent, 12);
        Assert.Equal(2, (double)stacked.additiveMultiplier!);
        Assert.Equal(3, stacked.multiplier, 12);
        Assert.Equal(117, (StackableNumber.Flat(10) * stacked).result, 9);
        Assert.Equal(117, stacked.ApplyTo(10), 9);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 6)]
    public void Additive_multipliers_add_while_multipliers_multiply(bool additive, double factor)
    {
        var two = additive ? StackableNumber.AdditiveMultipier(2) : StackableNumber.Multipier(2);
        var three = additive ? StackableNumber.AdditiveMultipier(3) : StackableNumber.Multipier(3);

        // Additive multipliers give 2 + 3 = 5, multipliers 2 × 3 = 6. The additive sum does not
        // start from an implied 1, which would make it 6 as well.
        Assert.Equal(factor, (StackableNumber.Flat(1) * two * three).result, 12);
    }

    [Fact]
    public void Identity_is_neutral_and_has_no_additive_multiplier()
    {
        Assert.Equal(0, StackableNumber.identity.result);
        Assert.Equal(7, (StackableNumber.Flat(7) * StackableNumber.identity).result);
        // Two absent additive multipliers must stay absent and not become 0.
        Assert.Null((StackableNumber.identity * StackableNumber.identity).additiveMultiplier);
        Assert.Equal("[0, 0, , 1]", StackableNumber.identity.ToString());
    }

    [Theory]
    [InlineData("x2", 0, 0, null, 2)]
    [InlineData("+x0.5", 0, 0, 0.5, 1)]
    [InlineData("1,000", 1000, 0, null, 1)]
    [InlineData(" -12.5 ", -12.5, 0, null, 1)]
    [InlineData("5%", 0, 5, null, 1)]
    [InlineData("x1e2", 0, 0, null, 100)]
    public void ParsePrettyString_reads_each_short_form(string text, double flat, double percent, double? additive, double multiplier)
    {
        var parsed = StackableNumber.ParsePrettyString(text);

        // `Nullable<double>` here is a type of its own, since C# does not allow its built-in
        // nullable to be nested; hence the cast from `double?`.
        Assert.Equal(new StackableNumber(flat, percent, (Nullable<double>?)additive, multiplier), parsed);
    }

    /// <summary>
    /// "x" leaves no number to read. An exponent is refused in a plain number, although "x1e2"
    /// above accepts one.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("x")]
    [InlineData("1e3")]
    public void ParsePrettyString_lets_a_bad_number_raise_a_format_error(string text) =>
        Assert.Throws<FormatException>(() => StackableNumber.ParsePrettyString(text));

    /// <summary>
    /// An absent multiplier reads as 0 and not 1, so "{}" is not the identity: its result is 0 for
    /// any base.
    /// </summary>
    [Theory]
    [InlineData("{\"flat\":1,\"percent\":0.5,\"additiveMultiplier\":{\"value\":2},\"multiplier\":3}", "[1, 0.5, 2, 3]")]
    [InlineData("{\"flat\":4,\"additiveMultiplier\":null,\"multiplier\":1}", "[4, 0, , 1]")]
    [InlineData("{}", "[0, 0, , 0]")]
    public void Reads_static_data_with_absent_members_as_zero(string json, string expected) =>
        Assert.Equal(expected, JsonConvert.DeserializeObject<StackableNumber>(json).ToString());

    [Fact]
    public void Round_trips_through_json()
    {
        // Four different values, so members swapped on the way out or in would show.
        var number = new StackableNumber(1.5, 0.25, 2, 0.5);

        Assert.Equal(number, JsonConvert.DeserializeObject<StackableNumber>(JsonConvert.SerializeObject(number)));
    }
}
