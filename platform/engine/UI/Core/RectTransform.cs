using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The placement of a UI object: a rectangle anchored to its parent's rectangle. Anchors (0..1 of the
/// parent's size) give the reference corners, the size delta adds to the span between them, the pivot
/// (0..1 of the own size) is the point the anchored position places relative to the anchors' reference
/// point. Engine space: y up, origin bottom-left. The local space has its origin at the pivot.
/// The local position is derived from the anchored position and the parent's rectangle, so a parent that
/// changes size moves and stretches its children as their anchors say.
/// </summary>
public class RectTransform : Transform
{
    private static readonly Vector2 half = new(0.5f, 0.5f);

    private Vector2 anchorMin = half;
    private Vector2 anchorMax = half;
    private Vector2 pivot = half;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    private float depth;

    public RectTransform(SceneObject owner) : base(owner)
    {
    }

    /// <summary>Makes a rect transform for <see cref="SceneObject(string, SceneObject?, Func{SceneObject, Transform})"/>.</summary>
    public static RectTransform Create(SceneObject owner) => new(owner);

    public RectTransform? ParentRect => Parent as RectTransform;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetAndMark(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetAndMark(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetAndMark(ref pivot, value);
    }

    /// <summary>What the size adds to the span between the anchors (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetAndMark(ref sizeDelta, value);
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => SetAnchoredPosition(value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var shift = value - OffsetMin;
            SizeDelta = sizeDelta - shift;
            SetAnchoredPosition(anchoredPosition + shift * (Vector2.One - pivot));
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var shift = value - OffsetMax;
            SizeDelta = sizeDelta + shift;
            SetAnchoredPosition(anchoredPosition + shift * pivot);
        }
    }

    /// <summary>The size of the parent's rectangle; a root (or a child of a plain transform) has none.</summary>
    public Vector2 ParentSize => ParentRect?.Rect.Size ?? Vector2.Zero;

    // Kept with the world matrix (see Transform): the rectangle depends on the parent's, the local position
    // on the parent's rectangle too, and the screen rectangle on both.
    [NonSerialized] private Rect rect;
    [NonSerialized] private Rect worldRect;

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            RefreshPlacement();
            return rect;
        }
    }

    private protected override bool ComputePlacement(Transform? parent, out Matrix4x4 world)
    {
        var size = ParentSize * (anchorMax - anchorMin) + sizeDelta;
        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var changed = local != rect;
        rect = local;
        changed |= base.ComputePlacement(parent, out world);
        worldRect = Bounds(local, world);
        return changed;
    }

    /// <summary>The rectangle placed in the parent's local space (axis-aligned bounds when rotated).</summary>
    public Rect RectInParent => Bounds(Rect, LocalMatrix);

    /// <summary>Screen-space bounds of the rectangle (exact unless rotated); for overlay canvases world space is the screen.</summary>
    public Rect WorldRect
    {
        get
        {
            RefreshPlacement();
            return worldRect;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var reference = AnchorReference();
            return new Vector3(reference + anchoredPosition, depth);
        }
        set
        {
            SetAnchoredPosition(new Vector2(value.X, value.Y) - AnchorReference());
            if (depth == value.Z) return;
            depth = value.Z;
            NoteChange();
        }
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right (before rotation).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var matrix = LocalToWorld;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], matrix);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>
    /// A screen point (engine space) in this rectangle's local space, on the plane of the rectangle.
    /// False when the placement cannot be inverted (a zero scale).
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inverse))
        {
            localPoint = default;
            return false;
        }
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle (exact also when rotated).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Sets the size along one axis keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var delta = sizeDelta;
        delta.SetComponent(i, size - ParentSize.GetComponent(i) * (anchorMax.GetComponent(i) - anchorMin.GetComponent(i)));
        SizeDelta = delta;
    }

    /// <summary>Anchors the rectangle to one parent edge, inset from it by inset, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var atEnd = edge is RectEdge.Top or RectEdge.Right;
        var anchor = atEnd ? 1f : 0f;
        var min = anchorMin;
        var max = anchorMax;
        min.SetComponent(axis, anchor);
        max.SetComponent(axis, anchor);
        AnchorMin = min;
        AnchorMax = max;

        var delta = sizeDelta;
        delta.SetComponent(axis, size);
        SizeDelta = delta;

        var p = pivot.GetComponent(axis);
        var position = anchoredPosition;
        position.SetComponent(axis, atEnd ? -inset - size * (1f - p) : inset + size * p);
        SetAnchoredPosition(position);
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        SetAnchoredPosition(Vector2.Zero);
    }

    /// <summary>
    /// Places the rect by its top-left corner at (x, top) from the parent's top-left, as a designer
    /// reads a screen: anchors and pivot at the top-left corner, the size given.
    /// </summary>
    public void PlaceFromTopLeft(float x, float top, float width, float height)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(0f, 1f);
        SizeDelta = new Vector2(width, height);
        AnchoredPosition = new Vector2(x, -top);
    }

    /// <summary>The point in the parent's local space that the anchored position is measured from.</summary>
    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } parentRect) return Vector2.Zero;
        var parent = parentRect.Rect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return parent.Min + parent.Size * anchor;
    }

    protected internal override Transform CreateForCopy(SceneObject copyOwner) => new RectTransform(copyOwner);

    protected internal override void OnParentChanged() => MarkLayoutDirty();

    protected internal override void OnChildrenChanged() => MarkLayoutDirty();

    protected internal override void OnActiveInHierarchyChanged()
    {
        ParentRect?.MarkLayoutDirty();
    }

    /// <summary>Asks for a layout pass of the layout root above this rectangle.</summary>
    public void MarkLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(this);

    private void SetAndMark(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        NoteChange();
        MarkLayoutDirty();
    }

    private void SetAnchoredPosition(Vector2 value)
    {
        if (anchoredPosition == value) return;
        anchoredPosition = value;
        NoteChange();
    }

    private static Rect Bounds(Rect local, Matrix4x4 matrix)
    {
        var a = Vector2.Transform(local.Min, matrix);
        var b = Vector2.Transform(new Vector2(local.XMin, local.YMax), matrix);
        var c = Vector2.Transform(local.Max, matrix);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), matrix);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
