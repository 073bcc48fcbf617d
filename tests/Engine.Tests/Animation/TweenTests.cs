/*
 * Exercises tweens of floats, vectors and colours in two ways: Evaluate reads the value at a given
 * time, while Advance moves the tween's own clock, which Value, Elapsed and IsComplete then
 * reflect.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// Time 0.5 of 2 is t = 0.25, eased to 1 − 0.75² = 0.4375, giving 10 + 20 × 0.4375 = 18.75.
    /// Times outside the duration give the end values.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 18.75f)]
    [InlineData(1f, 25f)]
    [InlineData(2f, 30f)]
    [InlineData(-1f, 10f)]
    public void Evaluates_the_eased_value_at_a_time(float time, float expected)
    {
        var tween = Tween.Float(10f, 30f, 2f, EaseType.QuadOut);
        Assert.Equal(expected, tween.Evaluate(time), 4);
    }

    [Fact]
    public void Advancing_past_the_end_lands_exactly_on_the_target()
    {
        var tween = Tween.Float(0.1f, 0.3f, 0.5f);
        // The cap of 100 steps ends the loop if the tween never completes; half a second needs
        // only about 30.
        var steps = 0;
        while (!tween.IsComplete && steps++ < 100) tween.Advance(1f / 60f);
        Assert.Equal(0.3f, tween.Value);
        Assert.Equal(0.5f, tween.Elapsed);
        tween.Advance(1f);
        Assert.Equal(0.5f, tween.Elapsed);
    }

    [Fact]
    public void Negative_steps_do_not_rewind_and_restart_does()
    {
        var tween = Tween.Vector2(Vector2.Zero, new Vector2(10f, 20f), 1f);
        tween.Advance(0.25f);
        // The negative step leaves the clock at 0.25, so the value stays a quarter of the way.
        tween.Advance(-5f);
        Assert.Equal(new Vector2(2.5f, 5f), tween.Value);
        tween.Restart();
        Assert.Equal(Vector2.Zero, tween.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_tween_without_duration_is_complete_at_once(float duration)
    {
        var tween = Tween.Color(Color.Black, Color.White, duration);
        Assert.True(tween.IsComplete);
        Assert.Equal(Color.White, tween.Value);
    }

    [Fact]
    public void A_curve_can_be_the_ease_and_may_overshoot()
    {
        // The curve peaks at 1.2 halfway, so an alpha of 1.2 shows that the eased value is not
        // clamped.
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        var tween = Tween.Color(Color.Clear, new Color(1f, 0f, 0f, 1f), 1f, overshoot.Evaluate);
        Assert.Equal(1.2f, tween.Evaluate(0.5f).A, 4);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), tween.Evaluate(1f));
    }
}
