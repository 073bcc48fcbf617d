/*
 * Holds the shape a collider had when GetShape ran and tests two of them for overlap, by squared
 * distance as soon as one is a circle.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A collider's shape in screen space: an axis-aligned box or a circle.</summary>
internal readonly record struct ContactShape(bool IsCircle, Rect Bounds, Vector2 Center, float Radius)
{
    public static ContactShape Box(Rect bounds) => new(false, bounds, bounds.Center, 0f);

    public static ContactShape Circle(Vector2 center, float radius) =>
        new(true, new Rect(center.X - radius, center.Y - radius, 2f * radius, 2f * radius), center, radius);

    /// <summary>Touching edges do not count as an overlap.</summary>
    public bool Overlaps(ContactShape other)
    {
        if (!IsCircle && !other.IsCircle) return Bounds.Overlaps(other.Bounds);
        if (IsCircle && other.IsCircle)
        {
            var reach = Radius + other.Radius;
            return Vector2.DistanceSquared(Center, other.Center) < reach * reach;
        }
        var (circle, box) = IsCircle ? (this, other) : (other, this);
        // The box point nearest the circle's centre, or the centre itself when inside. For a box
        // from (0, 0) to (10, 10) and a circle at (13, 5) with radius 3 it is (10, 5): 9 < 9
        // fails, so they only touch.
        var closest = Vector2.Clamp(circle.Center, box.Bounds.Min, box.Bounds.Max);
        return Vector2.DistanceSquared(closest, circle.Center) < circle.Radius * circle.Radius;
    }
}
