using System.Numerics;
using Engine.UI;

namespace Vantor.UI;

/// <summary>Rectangle arithmetic over anchors, pivots and sizes, for snapping scroll content to an element.</summary>
public static class RectTransformTools
{
    /// <summary>
    /// Where the transform's lower-left corner lies relative to its parent's lower-left corner when its
    /// anchored position is zero. The parent must be a rect transform.
    /// </summary>
    public static Vector2 GetDisplacementFromSelfOrigin(RectTransform transform)
    {
        var parent = transform.ParentRect
            ?? throw new InvalidOperationException($"[RectTransformTools] \"{transform.SceneObject.Path}\" has no rect transform parent");
        var parentSize = parent.Rect.Size;
        var size = transform.Rect.Size;
        var min = transform.AnchorMin;
        var max = transform.AnchorMax;
        var pivot = transform.Pivot;
        return new Vector2(
            parentSize.X * (min.X + (max.X - min.X) * pivot.X) - size.X * pivot.X,
            parentSize.Y * (min.Y + (max.Y - min.Y) * pivot.Y) - size.Y * pivot.Y);
    }

    /// <summary>
    /// The negation of the transform's displacement, its anchored position and its parent's displacement
    /// from the grandparent: the parent's anchored position that puts this transform's lower-left corner
    /// on the grandparent's lower-left corner.
    /// </summary>
    public static Vector2 GetDisplacementFromSelfOriginToParentOrigin(RectTransform transform)
    {
        var parent = transform.ParentRect
            ?? throw new InvalidOperationException($"[RectTransformTools] \"{transform.SceneObject.Path}\" has no rect transform parent");
        return -(GetDisplacementFromSelfOrigin(transform) + transform.AnchoredPosition + GetDisplacementFromSelfOrigin(parent));
    }
}
