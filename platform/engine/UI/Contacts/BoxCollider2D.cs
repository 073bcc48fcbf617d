/*
 * Gives a box trigger its screen-space shape, recomputed from the size, offset and world matrix on
 * each call, for TriggerContacts.Step and OverlapPoint to test.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A box trigger; a zero size (the default) uses the rectangle's size.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; }

    internal override ContactShape GetShape()
    {
        var size = Size;
        // Only a size of zero on both axes falls back to the rectangle; (50, 0) stays a box
        // without height.
        if (size == Vector2.Zero && Transform is RectTransform rect) size = rect.Rect.Size;
        var center = LocalCenter;
        var local = new Rect(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);
        var matrix = Transform.LocalToWorld;
        var a = Vector2.Transform(local.Min, matrix);
        var b = Vector2.Transform(local.Max, matrix);
        var c = Vector2.Transform(new Vector2(local.XMin, local.YMax), matrix);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), matrix);
        // A rotated box grows to the bounds of its four corners: 100 by 100 turned 45 degrees
        // covers about 141 by 141.
        return ContactShape.Box(Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d))));
    }
}
