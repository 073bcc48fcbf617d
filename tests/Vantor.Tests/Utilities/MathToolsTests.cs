/*
 * Checks MathTools on weighted random picks, enum enumeration, byte swapping and decimal
 * truncation. The pick tests use a ScriptedRandomSource, which returns a chosen draw and records
 * the requested ranges, so no result depends on chance. One of them replaces the process-wide
 * generator and has to restore it.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Utilities;

public class MathToolsTests
{
    private static readonly string[] items = ["a", "b", "c"];
    private static readonly Dictionary<string, float> weights = new() { ["a"] = 1, ["b"] = 0, ["c"] = 3 };

    [Theory]
    [InlineData(0f, "a")]
    [InlineData(0.5f, "a")]
    [InlineData(1f, "a")]
    [InlineData(1.0001f, "c")]
    [InlineData(4f, "c")]
    public void PickRandom_walks_positive_weights_and_never_picks_a_zero_weight(float draw, string expected)
    {
        var source = new ScriptedRandomSource(draw);

        // The weights 1, 0 and 3 add up to 4, so one draw between 0 and 4 is asked for. A draw up
        // to and including 1 lands on "a"; 1.0001 is past it, and "b" adds no width, so "c" is
        // next.
        var picked = MathTools.PickRandom(items, i => weights[i], source);

        Assert.Equal(expected, picked);
        Assert.Equal((0f, 4f), source.Requests.Single());
    }

    [Fact]
    public void PickRandom_of_an_empty_list_or_no_positive_weight_is_none()
    {
        Assert.Null(MathTools.PickRandom(Array.Empty<string>(), _ => 1f, new ScriptedRandomSource(0f)));
        Assert.Null(MathTools.PickRandom(items, _ => 0f, new ScriptedRandomSource(0f)));
    }

    [Fact]
    public void PickRandom_uses_the_shared_generator_by_default()
    {
        var previous = Engine.Mathematics.UniformRandom.Shared;
        var source = new ScriptedRandomSource(4f);
        Engine.Mathematics.UniformRandom.Shared = source;
        try
        {
            Assert.Equal("c", MathTools.PickRandom(items, i => weights[i]));
            Assert.Single(source.Requests);
        }
        finally
        {
            // The generator is static, so a failed assertion must not leave the scripted one
            // behind for other tests.
            Engine.Mathematics.UniformRandom.Shared = previous;
        }
    }

    /// <summary>
    /// Declared out of order on purpose for the test: compared as unsigned bits, -1 would come last
    /// instead of first.
    /// </summary>
    private enum Signed { Positive = 3, Negative = -1, Zero = 0 }

    [Fact]
    public void EnumForEach_visits_values_in_ascending_signed_order()
    {
        var seen = new List<Signed>();

        MathTools.EnumForEach<Signed>(seen.Add);

        Assert.Equal([Signed.Negative, Signed.Zero, Signed.Positive], seen);
    }

    [Fact]
    public void SwapEndianness_reverses_the_bytes() =>
        Assert.Equal(0x04030201u, MathTools.SwapEndianness(0x01020304u));

    /// <summary>
    /// Negative rows tell truncation from flooring: -1.999 at two decimals gives -1.99, where a
    /// floor would give -2.
    /// </summary>
    [Theory]
    [InlineData(1.999, 2, 1.99)]
    [InlineData(-1.999, 2, -1.99)]
    [InlineData(2.5, 0, 2.0)]
    [InlineData(-2.5, 0, -2.0)]
    [InlineData(1e240, 2, 1e240)] // past 2^63 at that scale: whole already, never through a 64-bit integer
    [InlineData(-1e300, 2, -1e300)]
    [InlineData(92_233_720_368_547_758.5, 2, 92_233_720_368_547_758.5)]
    public void TruncateDecimals_cuts_toward_zero(double value, int decimals, double expected) =>
        Assert.Equal(expected, MathTools.TruncateDecimals(value, decimals), 10);
}
