namespace Engine.Rendering;

public enum GradientDirection
{
    /// <summary>From the left edge to the right edge.</summary>
    Horizontal,
    /// <summary>From the bottom edge to the top edge.</summary>
    Vertical,
}
