using System.Numerics;

namespace Engine.UI;

/// <summary>A circle trigger; a zero radius (the default) uses half the rectangle's shorter side.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; }

    internal override ContactShape GetShape()
    {
        var radius = Radius;
        if (radius <= 0f && Transform is RectTransform rect) radius = MathF.Min(rect.Rect.Width, rect.Rect.Height) / 2f;
        var center = Vector2.Transform(LocalCenter, Transform.LocalToWorld);
        var scale = Transform.LossyScale;
        return ContactShape.Circle(center, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}
