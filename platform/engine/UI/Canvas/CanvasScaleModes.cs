namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> screen units.</summary>
    ConstantPixelSize,
    /// <summary>The canvas scales with the screen relative to the reference resolution.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends matching the width (weight 0) and the height (weight 1).</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas is at least the reference resolution on both axes.</summary>
    Expand,
    /// <summary>The canvas is at most the reference resolution on both axes.</summary>
    Shrink,
}
