/*
 * Steps MathUtility.SmoothDamp in its float and Vector2 forms and checks the path it takes, not
 * only where it ends. The caller owns the velocity, which goes in by reference and must be carried
 * unchanged from one step to the next. The looping tests feed each result back as the next
 * position, while the overshoot tests take one large step and expect an exact landing.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

public class SmoothDampTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The last two cases are the harsh ones: a step 25 times the smoothing time, and a smoothing
    /// time of zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0.3f, Frame)]
    [InlineData(50f, -20f, 0.1f, Frame)]
    [InlineData(0f, 1f, 0.5f, 0.1f)]
    [InlineData(0f, 1f, 0.01f, 0.25f)]
    [InlineData(-5f, 5f, 0f, Frame)]
    public void Converges_on_the_target_without_passing_it(float start, float target, float smoothTime, float dt)
    {
        var position = start;
        var velocity = 0f;
        // Multiplying by the sign lets the same two checks serve rising and falling motion: from
        // 50 to −20 it is −1, so a falling step counts as forward.
        var direction = MathF.Sign(target - start);
        for (var step = 0; step < 600; step++)
        {
            var next = MathUtility.SmoothDamp(position, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            Assert.True((next - position) * direction >= 0f, $"moved backwards at step {step}");
            Assert.True((target - next) * direction >= 0f, $"passed the target at step {step}");
            position = next;
        }
        Assert.Equal(target, position, 3);
    }

    [Fact]
    public void Settles_in_about_the_smoothing_time()
    {
        var position = 0f;
        var velocity = 0f;
        // Sixty frames make one second, which is four smoothing times of 0.25.
        for (var step = 0; step < 60; step++) position = MathUtility.SmoothDamp(position, 1f, ref velocity, 0.25f, Frame);
        // After four smoothing times a critically damped spring is within 1 % of its target.
        Assert.InRange(position, 0.99f, 1f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(250f)]
    public void Never_moves_faster_than_the_speed_limit(float maxSpeed)
    {
        var position = 0f;
        var velocity = 0f;
        for (var step = 0; step < 300; step++)
        {
            // The target is far enough away to keep the limit in force: at 250 units a second, 300
            // frames cover at most 1250 of the 10,000 units.
            var next = MathUtility.SmoothDamp(position, 10_000f, ref velocity, 0.5f, maxSpeed, Frame);
            // At a limit of 10 a frame may move 0.1667 units; the factor 1.001 only absorbs float
            // rounding.
            Assert.True(next - position <= maxSpeed * Frame * 1.001f, $"step {step} moved {next - position}");
            position = next;
        }
        // Far from the target it cruises just under the limit.
        Assert.InRange(velocity, maxSpeed * 0.95f, maxSpeed);
    }

    [Fact]
    public void A_step_that_would_overshoot_lands_on_the_target_and_stops()
    {
        // At 100 units a second a 0.1 second step could cover 10 units, with the target only 1
        // away. The velocity must drop to zero as well, or the next step would carry past the
        // target.
        var velocity = 100f;
        var position = MathUtility.SmoothDamp(0f, 1f, ref velocity, 0.1f, float.PositiveInfinity, 0.1f);
        Assert.Equal(1f, position);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void Vector_version_moves_straight_at_the_target_without_passing_it()
    {
        // The target is 500 units away. The cross product below is zero only when the position
        // lies on the line through the origin and the target; its terms reach 120,000, hence the
        // coarse tolerance of one decimal.
        var target = new Vector2(300f, -400f);
        var position = Vector2.Zero;
        var velocity = Vector2.Zero;
        var distance = target.Length();
        for (var step = 0; step < 600; step++)
        {
            var next = MathUtility.SmoothDamp(position, target, ref velocity, 0.2f, 1000f, Frame);
            var nextDistance = Vector2.Distance(next, target);
            Assert.True(nextDistance <= distance, $"moved away at step {step}");
            Assert.True(Vector2.Distance(next, position) <= 1000f * Frame * 1.001f, $"too fast at step {step}");
            // On the line from the start to the target.
            Assert.Equal(0f, next.X * target.Y - next.Y * target.X, 1);
            position = next;
            distance = nextDistance;
        }
        Assert.Equal(0f, Vector2.Distance(position, target), 2);
    }

    [Fact]
    public void Vector_step_that_would_overshoot_lands_on_the_target_and_stops()
    {
        var velocity = new Vector2(100f, 0f);
        var position = MathUtility.SmoothDamp(Vector2.Zero, Vector2.UnitX, ref velocity, 0.1f, 0.1f);
        Assert.Equal(Vector2.UnitX, position);
        Assert.Equal(Vector2.Zero, velocity);
    }
}
