namespace Orvia.Frontend;

/// <summary>The share of a target reached, as bars and sliders take it: always a number in 0..1.</summary>
public static class ProgressRatio
{
    /// <summary>
    /// amount / target in 0..1. A target of 0 or less counts as reached (full); a NaN amount or target
    /// counts as nothing reached, and infinities clamp to the ends.
    /// </summary>
    public static float Of(double amount, double target)
    {
        if (double.IsNaN(amount) || double.IsNaN(target)) return 0f;
        if (target <= 0) return 1f;
        return Clamp((float)(amount / target));
    }

    /// <summary>The share between two levels: where <paramref name="value"/> lies from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float Between(double value, double from, double to) => Of(value - from, to - from);

    public static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
