using System.Numerics;
using Engine.UI;
using Engine.UI.Widgets;

namespace Vantor.UI;

/// <summary>
/// Jumps a scroll view so that one element of its content lines up with the viewport: its left edge
/// on the viewport's left edge, its centre on the centre, and so on. The jump never scrolls past the
/// content's ends and stops any coasting.
/// </summary>
public static partial class ScrollRectTools
{
    public static Vector2 GetPositionForHorizontalSnap(ScrollRect scrollRect, RectTransform item, ScrollAlignment alignment) =>
        GetPositionForSnap(scrollRect, item, alignment, Axis.Horizontal);

    public static Vector2 GetPositionForVerticalSnap(ScrollRect scrollRect, RectTransform item, ScrollAlignment alignment) =>
        GetPositionForSnap(scrollRect, item, alignment, Axis.Vertical);

    public static Vector2 GetPositionForHorizontalSnap(ScrollRect scrollRect, int index, ScrollAlignment alignment) =>
        ElementAt(scrollRect, index) is { } item ? GetPositionForHorizontalSnap(scrollRect, item, alignment) : CurrentPosition(scrollRect);

    public static Vector2 GetPositionForVerticalSnap(ScrollRect scrollRect, int index, ScrollAlignment alignment) =>
        ElementAt(scrollRect, index) is { } item ? GetPositionForVerticalSnap(scrollRect, item, alignment) : CurrentPosition(scrollRect);

    public static void SnapHorizontalElement(ScrollRect scrollRect, RectTransform item, ScrollAlignment alignment) =>
        Snap(scrollRect, GetPositionForHorizontalSnap(scrollRect, item, alignment), Axis.Horizontal);

    public static void SnapVerticalElement(ScrollRect scrollRect, RectTransform item, ScrollAlignment alignment) =>
        Snap(scrollRect, GetPositionForVerticalSnap(scrollRect, item, alignment), Axis.Vertical);

    public static void SnapHorizontalElement(ScrollRect scrollRect, int index, ScrollAlignment alignment)
    {
        if (ElementAt(scrollRect, index) is { } item) SnapHorizontalElement(scrollRect, item, alignment);
    }

    public static void SnapVerticalElement(ScrollRect scrollRect, int index, ScrollAlignment alignment)
    {
        if (ElementAt(scrollRect, index) is { } item) SnapVerticalElement(scrollRect, item, alignment);
    }

    public static void SnapElement(ScrollRect scrollRect, int index, HorizontalJustification justification) =>
        SnapHorizontalElement(scrollRect, index, ScrollAlignment.From(justification));

    public static void SnapElement(ScrollRect scrollRect, int index, VerticalJustification justification) =>
        SnapVerticalElement(scrollRect, index, ScrollAlignment.From(justification));

    /// <summary>
    /// The content position that puts the point at the item's anchor fraction on the viewport's: from
    /// the content position at which the item's low edge lies on the viewport's low edge (the content
    /// being a child of the viewport), moved by the two anchor fractions.
    /// </summary>
    private static Vector2 GetPositionForSnap(ScrollRect scrollRect, RectTransform item, ScrollAlignment alignment, Axis axis)
    {
        var content = scrollRect.Content;
        if (content is null || scrollRect.ViewRect is not { } view || item.ParentRect is null || content.ParentRect is null)
            return CurrentPosition(scrollRect);
        scrollRect.RecalculateLayout();
        var d = RectTransformTools.GetDisplacementFromSelfOriginToParentOrigin(item);
        var viewSize = view.Rect.Size;
        var itemSize = item.Rect.Size;
        var current = content.AnchoredPosition;
        return axis == Axis.Horizontal
            ? current with { X = d.X + alignment.viewportAnchor * viewSize.X - alignment.itemAnchor * itemSize.X }
            : current with { Y = d.Y + alignment.viewportAnchor * viewSize.Y - alignment.itemAnchor * itemSize.Y };
    }

    private static void Snap(ScrollRect scrollRect, Vector2 position, Axis axis)
    {
        if (scrollRect.Content is not { } content) return;
        content.AnchoredPosition = position;
        scrollRect.RecalculateLayout();
        if (axis == Axis.Horizontal)
            scrollRect.HorizontalNormalizedPosition = Math.Clamp(scrollRect.HorizontalNormalizedPosition, 0f, 1f);
        else
            scrollRect.VerticalNormalizedPosition = Math.Clamp(scrollRect.VerticalNormalizedPosition, 0f, 1f);
        scrollRect.StopMovement();
    }

    private static RectTransform? ElementAt(ScrollRect scrollRect, int index) =>
        scrollRect.Content is { } content && index >= 0 && index < content.SceneObject.ChildCount
            ? content.SceneObject.GetChild(index).GetRectTransform()
            : null;

    private static Vector2 CurrentPosition(ScrollRect scrollRect) => scrollRect.Content?.AnchoredPosition ?? Vector2.Zero;
}
