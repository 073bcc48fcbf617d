using System.Numerics;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// A value moving from From to To over Duration seconds through an ease. It holds no clock:
/// its owner advances it with each frame's time. At the end it is exactly To.
/// </summary>
public sealed class Tween<T>
{
    private readonly Func<T, T, float, T> interpolate;
    private readonly Func<float, float> ease;

    public Tween(T from, T to, float duration, Func<T, T, float, T> interpolate, Func<float, float>? ease = null)
    {
        ArgumentNullException.ThrowIfNull(interpolate);
        From = from;
        To = to;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        this.interpolate = interpolate;
        this.ease = ease ?? (t => t);
    }

    public T From { get; }

    public T To { get; }

    public float Duration { get; }

    public float Elapsed { get; private set; }

    public bool IsComplete => Elapsed >= Duration;

    public T Value => Evaluate(Elapsed);

    /// <summary>The value at a time since the start; times outside 0..Duration hold the ends.</summary>
    public T Evaluate(float time)
    {
        if (Duration <= 0f || time >= Duration) return EndValue();
        var progress = time > 0f ? time / Duration : 0f;
        return interpolate(From, To, ease(progress));
    }

    /// <summary>Moves the tween on by deltaTime seconds (negative steps are ignored) and returns the new value.</summary>
    public T Advance(float deltaTime)
    {
        if (deltaTime > 0f) Elapsed = MathF.Min(Duration, Elapsed + deltaTime);
        return Value;
    }

    public void Restart() => Elapsed = 0f;

    // An ease that arrives at 1 lands on To itself, free of rounding in the interpolation.
    private T EndValue()
    {
        var end = ease(1f);
        return end == 1f ? To : interpolate(From, To, end);
    }
}

/// <summary>Tweens of the value types UI animations move.</summary>
public static class Tween
{
    public static Tween<float> Float(float from, float to, float duration, EaseType ease = EaseType.Linear) =>
        Float(from, to, duration, Easing.Function(ease));

    public static Tween<float> Float(float from, float to, float duration, Func<float, float> ease) =>
        new(from, to, duration, static (a, b, t) => a + (b - a) * t, ease);

    public static Tween<Vector2> Vector2(Vector2 from, Vector2 to, float duration, EaseType ease = EaseType.Linear) =>
        Vector2(from, to, duration, Easing.Function(ease));

    public static Tween<Vector2> Vector2(Vector2 from, Vector2 to, float duration, Func<float, float> ease) =>
        new(from, to, duration, System.Numerics.Vector2.Lerp, ease);

    public static Tween<Color> Color(Color from, Color to, float duration, EaseType ease = EaseType.Linear) =>
        Color(from, to, duration, Easing.Function(ease));

    public static Tween<Color> Color(Color from, Color to, float duration, Func<float, float> ease) =>
        new(from, to, duration, ColorUtility.LerpUnclamped, ease);
}
