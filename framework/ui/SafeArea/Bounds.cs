namespace Vantor.UI;

/// <summary>Distances in from the four edges of a rectangle.</summary>
public readonly record struct Bounds(float left, float right, float top, float bottom)
{
    /// <summary>The larger of the two on every side.</summary>
    public Bounds Max(Bounds other) =>
        new(MathF.Max(left, other.left), MathF.Max(right, other.right), MathF.Max(top, other.top), MathF.Max(bottom, other.bottom));
}
