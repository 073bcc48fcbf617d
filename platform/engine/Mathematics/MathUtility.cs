/*
 * Eases a value or a 2D point towards a target, one step per call. The caller keeps the velocity
 * between calls and passes it back by reference. The shorter overloads pass an infinite speed
 * limit, which leaves the offset unclamped.
 */
using System.Numerics;

namespace Engine.Mathematics;

public static class MathUtility
{
    private const float MinimumSmoothTime = 0.0001f;

    /// <summary>
    /// Moves current towards target as a critically damped spring that settles in about
    /// smoothTime seconds, never passing the target and never faster than maxSpeed.
    /// velocity carries the spring's speed from call to call.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        // A floor above zero keeps the division finite and stops infinity times zero giving NaN
        // below.
        smoothTime = MathF.Max(MinimumSmoothTime, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates exp(-x) without the call: x = 1 gives 1 / 2.715, about 0.368.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        // A negative or NaN limit counts as 0, since Clamp throws when its minimum exceeds its
        // maximum. Speed 10 over 0.5 seconds caps the offset at 5.
        var maxOffset = (maxSpeed >= 0f ? maxSpeed : 0f) * smoothTime;
        var offset = Math.Clamp(current - target, -maxOffset, maxOffset);
        var temp = (velocity + omega * offset) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = current - offset + (offset + temp) * decay;

        // Moving from 0 to 10, a result of 10.2 snaps to 10 and drops the velocity.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(MinimumSmoothTime, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var maxOffset = (maxSpeed >= 0f ? maxSpeed : 0f) * smoothTime;
        var offset = current - target;
        var length = offset.Length();
        // Scaling the whole vector keeps its direction; a zero length never reaches the division.
        if (length > maxOffset) offset *= maxOffset / length;

        var temp = (velocity + omega * offset) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = current - offset + (offset + temp) * decay;

        // A positive dot product means the result lies beyond the target as seen from current.
        if (Vector2.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector2.Zero;
        }
        return result;
    }

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);
}
