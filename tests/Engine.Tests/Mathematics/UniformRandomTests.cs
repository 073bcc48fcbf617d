/*
 * Tests the ranges UniformRandom promises: floats include both bounds, ints leave out the second
 * one. Fixed seeds keep the statistical tests repeatable, and a subclass with a scripted Value
 * reaches the extremes without relying on chance.
 */
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class UniformRandomTests
{
    private const int Draws = 200_000;

    [Fact]
    public void Value_stays_in_the_unit_range_and_reaches_both_ends()
    {
        var random = new UniformRandom(7);
        bool sawZero = false, sawOne = false;
        // 2^24 + 1 outcomes: 50 million draws make missing either end vanishingly unlikely for this seed.
        for (var i = 0; i < 50_000_000 && !(sawZero && sawOne); i++)
        {
            var v = random.Value;
            Assert.InRange(v, 0f, 1f);
            sawZero |= v == 0f;
            sawOne |= v == 1f;
        }
        Assert.True(sawZero && sawOne);
    }

    [Theory]
    [InlineData(-2.5f, 4f)]
    [InlineData(4f, -2.5f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    public void A_float_range_holds_both_bounds_in_either_order(float a, float b)
    {
        // In the widest case b - a overflows a float to infinity, so a plain a + (b - a) * value
        // would leave the range.
        var random = new UniformRandom(3);
        for (var i = 0; i < Draws; i++)
            Assert.InRange(random.Range(a, b), MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void A_float_range_gives_exactly_its_bounds_at_the_extremes()
    {
        Assert.Equal(-2.5f, new Scripted(0f).Range(-2.5f, 4.1f));
        Assert.Equal(4.1f, new Scripted(1f).Range(-2.5f, 4.1f));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, -2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void An_int_range_includes_the_lower_and_excludes_the_upper_bound(int a, int b)
    {
        var random = new UniformRandom(11);
        var seen = new HashSet<int>();
        for (var i = 0; i < Draws; i++)
        {
            var v = random.Range(a, b);
            Assert.True(v >= a && v < b, $"{v} outside [{a}, {b})");
            seen.Add(v);
        }
        // The width is taken as a long because the widest case, 4294967295, overflows an int. Only
        // narrow ranges can be expected to show every value.
        if ((long)b - a <= 10) Assert.Equal(b - a, seen.Count);
    }

    /// <summary>
    /// An empty range answers its bound instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Equal_int_bounds_give_the_bound(int a, int b) => Assert.Equal(a, new UniformRandom(1).Range(a, b));

    [Fact]
    public void Reversed_int_bounds_give_values_above_the_lower_and_up_to_the_upper()
    {
        var random = new UniformRandom(5);
        var seen = new HashSet<int>();
        for (var i = 0; i < 10_000; i++) seen.Add(random.Range(3, 0));
        // The first argument is included and the second left out here too, so Range(3, 0) counts
        // down from 3 and never gives 0.
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void The_same_seed_repeats_the_same_sequence()
    {
        var first = new UniformRandom(42);
        // The different starting seed shows that Reseed discards the earlier state.
        var second = new UniformRandom(1);
        second.Reseed(42);
        for (var i = 0; i < 100; i++) Assert.Equal(first.Range(0, 1000), second.Range(0, 1000));
    }

    /// <summary>
    /// Works only while Range draws through the virtual Value.
    /// </summary>
    private sealed class Scripted(float value) : UniformRandom
    {
        public override float Value => value;
    }
}
