using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Vantor.Storyboard;

/// <summary>Moving a rectangle to another parent where it keeps covering the same part of the screen.</summary>
internal static class RectPlacement
{
    /// <summary>
    /// Parents the rectangle to <paramref name="parent"/> keeping its world rectangle, size included. Keeping only
    /// the world position would let stretched anchors take the new parent's size; so the rectangle is fixed to
    /// its world size, centred where it was, with the pivot at its centre.
    /// </summary>
    public static void SetParentKeepingWorldRect(RectTransform rect, SceneObject? parent)
    {
        var world = rect.WorldRect;
        rect.SceneObject.SetParent(parent, keepWorldPosition: true);
        rect.LocalScale = Vector3.One;
        rect.LocalRotation = 0f;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        if (rect.ParentRect is not { } parentRect)
        {
            rect.SizeDelta = world.Size;
            rect.AnchoredPosition = world.Center;
            return;
        }
        var min = parentRect.InverseTransformPoint(new Vector3(world.X, world.Y, 0f));
        var max = parentRect.InverseTransformPoint(new Vector3(world.XMax, world.YMax, 0f));
        var local = parentRect.Rect;
        rect.SizeDelta = new Vector2(MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        var centre = new Vector2((min.X + max.X) / 2f, (min.Y + max.Y) / 2f);
        rect.AnchoredPosition = centre - (local.Min + local.Size * 0.5f);
    }
}
