namespace Engine.Animation;

/// <summary>Easing functions over normalised time: t is clamped to 0..1 and every ease maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    public static float Evaluate(EaseType ease, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            EaseType.QuadIn => t * t,
            EaseType.QuadOut => t * (2f - t),
            EaseType.QuadInOut => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            EaseType.CubicIn => t * t * t,
            EaseType.CubicOut => 1f - (1f - t) * (1f - t) * (1f - t),
            EaseType.CubicInOut => t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t),
            EaseType.SmoothStep => t * t * (3f - 2f * t),
            _ => t,
        };
    }

    public static Func<float, float> Function(EaseType ease) => t => Evaluate(ease, t);
}
