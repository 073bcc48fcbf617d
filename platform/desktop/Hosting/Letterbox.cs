using System.Numerics;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Where the logical surface sits inside the window: scaled uniformly to fit, centred, with bars
/// on the two sides that do not fill. Window coordinates are pixels, y down, origin top-left.
/// </summary>
public readonly record struct Letterbox(Vector2 LogicalSize, float Scale, Vector2 Offset)
{
    public static Letterbox Fit(Vector2 logicalSize, Vector2 windowSize)
    {
        var scale = MathF.Min(windowSize.X / logicalSize.X, windowSize.Y / logicalSize.Y);
        if (!(scale > 0f)) scale = 1f;
        var offset = (windowSize - logicalSize * scale) / 2f;
        return new Letterbox(logicalSize, scale, offset);
    }

    /// <summary>The surface's area in the window (x, y of its top-left corner, width, height).</summary>
    public (float X, float Y, float Width, float Height) Destination =>
        (Offset.X, Offset.Y, LogicalSize.X * Scale, LogicalSize.Y * Scale);

    /// <summary>A window point in engine space: logical units, y up, origin bottom-left. Points on the bars fall outside the surface.</summary>
    public Vector2 WindowToEngine(Vector2 windowPoint)
    {
        var logical = (windowPoint - Offset) / Scale;
        return new Vector2(logical.X, LogicalSize.Y - logical.Y);
    }
}
