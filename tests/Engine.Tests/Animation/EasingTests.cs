/*
 * Pins the values of Easing.Evaluate for eight ease types. One theory checks points strictly
 * between the ends to five decimals, the other checks the ends exactly and the clamping of t
 * outside 0 to 1. Each case is a plain static call, so the cases share no state.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class EasingTests
{
    /// <summary>
    /// Expected values come from the curve's formula: QuadInOut at 0.25 is 2 × 0.25² = 0.125, and
    /// at 0.75 the mirrored 1 − 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.QuadIn, 0.5f, 0.25f)]
    [InlineData(EaseType.QuadOut, 0.5f, 0.75f)]
    [InlineData(EaseType.QuadInOut, 0.25f, 0.125f)]
    [InlineData(EaseType.QuadInOut, 0.75f, 0.875f)]
    [InlineData(EaseType.CubicIn, 0.5f, 0.125f)]
    [InlineData(EaseType.CubicOut, 0.5f, 0.875f)]
    [InlineData(EaseType.CubicInOut, 0.25f, 0.0625f)]
    [InlineData(EaseType.CubicInOut, 0.75f, 0.9375f)]
    [InlineData(EaseType.SmoothStep, 0.25f, 0.15625f)]
    public void Eases_between_the_ends(EaseType ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(EaseType.Linear)]
    [InlineData(EaseType.QuadIn)]
    [InlineData(EaseType.QuadOut)]
    [InlineData(EaseType.QuadInOut)]
    [InlineData(EaseType.CubicIn)]
    [InlineData(EaseType.CubicOut)]
    [InlineData(EaseType.CubicInOut)]
    [InlineData(EaseType.SmoothStep)]
    public void Every_ease_runs_from_zero_to_one_and_clamps(EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -2f));
        Assert.Equal(1f, Easing.Evaluate(ease, 3f));
    }
}
