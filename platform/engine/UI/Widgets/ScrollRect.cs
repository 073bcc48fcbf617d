using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// A scroll view: drags move <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when
/// unset). Clipping comes from a <see cref="RectMask"/> on the viewport. Drags reach it from any child
/// that is not itself a drag handler, so buttons in the list still let it scroll. After a release the
/// content keeps its velocity (inertia, slowed by <see cref="DecelerationRate"/> per second) and, when
/// elastic, springs back inside its ends in about <see cref="Elasticity"/> seconds. Movement runs in late
/// update on real (unscaled) time. The content is expected to be a child of the viewport.
/// Normalised positions are 0 at the left and bottom ends, 1 at the right and top ends.
/// <para>
/// Nested views: a view that scrolls along one axis only hands a drag that starts along the other axis
/// to the nearest drag handler above it (a horizontal strip inside a vertical list lets the list scroll),
/// and likewise a mouse-wheel turn along an axis it can't scroll goes to the nearest scroll handler above.
/// </para>
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private SceneObject? dragParent;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Rect viewBounds;
    private Rect contentBounds;
    private Rect previousViewBounds;
    private Rect previousContentBounds;
    private Vector2 previousPosition;
    private bool hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when null.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds (roughly) the content takes to spring back inside its ends.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far one notch of the mouse wheel moves the content, in viewport units.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Content movement in content units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised in late update when the position, the content or the viewport changed; carries <see cref="NormalizedPosition"/>.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>A drag is in progress.</summary>
    public bool IsDragging { get; private set; }

    public RectTransform? ViewRect => Viewport ?? SceneObject.Transform as RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Ends any coasting or spring-back: no inertia carries on.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Lays the content out now and measures it again, so positions set right after a change are current.</summary>
    public void RecalculateLayout()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        UpdateBounds();
    }

    /// <summary>The content's anchored position at which the normalised position on the axis would be the value.</summary>
    public Vector2 ContentPositionFor(float normalized, Axis axis)
    {
        var content = Content;
        if (content is null) return Vector2.Zero;
        UpdateBounds();
        var i = (int)axis;
        var hidden = contentBounds.Size.GetComponent(i) - viewBounds.Size.GetComponent(i);
        var targetMin = viewBounds.Min.GetComponent(i) - normalized * hidden;
        var shift = Vector2.Zero;
        shift.SetComponent(i, targetMin - contentBounds.Min.GetComponent(i));
        return content.AnchoredPosition + ViewToContentDelta(shift);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        Velocity = Vector2.Zero;
        dragParent = null;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (StartsAcrossOwnAxis(eventData.Position - eventData.PressPosition)
            && EventRouter.GetEventHandler<IDragHandler>(SceneObject.Parent) is { } parent)
        {
            dragParent = parent;
            EventRouter.Execute<IInitializePotentialDragHandler>(parent, h => h.OnInitializePotentialDrag(eventData));
            EventRouter.Execute<IBeginDragHandler>(parent, h => h.OnBeginDrag(eventData));
            return;
        }
        if (Content is null || ViewRect is not { } view) return;
        UpdateBounds();
        // From where the press went down, so the content follows the finger without losing the threshold.
        view.ScreenPointToLocal(eventData.PressPosition, out pointerStartLocal);
        contentStartPosition = Content.AnchoredPosition;
        IsDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (dragParent is { } parent)
        {
            EventRouter.Execute<IDragHandler>(parent, h => h.OnDrag(eventData));
            return;
        }
        if (!IsDragging || Content is null || ViewRect is not { } view) return;
        if (!view.ScreenPointToLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        var position = contentStartPosition + ViewToContentDelta(local - pointerStartLocal);
        var offset = CalculateOffset(ContentToViewDelta(position - Content.AnchoredPosition));
        position += ViewToContentDelta(offset);
        if (MovementType == ScrollMovementType.Elastic && offset != Vector2.Zero)
        {
            var rubber = new Vector2(RubberDelta(offset.X, viewBounds.Width), RubberDelta(offset.Y, viewBounds.Height));
            position -= ViewToContentDelta(rubber);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        IsDragging = false;
        PassDragEndToParent(eventData);
    }

    /// <summary>
    /// Moves the content by the wheel's notches (up shows what lies above), inside its ends unless
    /// unrestricted; a turn along an axis this view can't scroll goes to the view above it.
    /// </summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        var notches = eventData.ScrollDelta;
        var alongY = MathF.Abs(notches.Y) >= MathF.Abs(notches.X);
        if (alongY ? !Vertical : !Horizontal)
        {
            EventRouter.ExecuteHierarchy<IScrollHandler>(SceneObject.Parent, h => h.OnScroll(eventData));
            return;
        }
        if (Content is not { } content || ViewRect is null) return;
        UpdateBounds();
        var move = alongY ? new Vector2(0f, -notches.Y) : new Vector2(-notches.X, 0f);
        var position = content.AnchoredPosition + ViewToContentDelta(move * ScrollSensitivity);
        if (MovementType != ScrollMovementType.Unrestricted)
            position += ViewToContentDelta(CalculateOffset(ContentToViewDelta(position - content.AnchoredPosition)));
        StopMovement();
        SetContentAnchoredPosition(position);
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
        if (EventSystem.Current?.Pointer is { } pointer) PassDragEndToParent(pointer);
        dragParent = null;
    }

    /// <summary>A drag this view handed up ends there too; true when it was handed up.</summary>
    protected bool PassDragEndToParent(PointerEventData eventData)
    {
        if (dragParent is not { } parent) return false;
        dragParent = null;
        EventRouter.Execute<IEndDragHandler>(parent, h => h.OnEndDrag(eventData));
        return true;
    }

    /// <summary>A view that scrolls along one axis only (or none) leaves a drag mostly along the other axis to its parent.</summary>
    private bool StartsAcrossOwnAxis(Vector2 moved)
    {
        if (Horizontal && Vertical) return false;
        if (!Horizontal && !Vertical) return true;
        return Horizontal ? MathF.Abs(moved.Y) > MathF.Abs(moved.X) : MathF.Abs(moved.X) > MathF.Abs(moved.Y);
    }

    protected override void OnLateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        UpdateMovement(dt);
        if (IsDragging && dt > 0f && hasPrevious)
        {
            var newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (!hasPrevious || viewBounds != previousViewBounds || contentBounds != previousContentBounds
            || Content.AnchoredPosition != previousPosition)
        {
            var first = !hasPrevious;
            RememberState();
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Coasting and spring-back after a release; a paged view replaces it with snapping.</summary>
    protected virtual void UpdateMovement(float dt)
    {
        var content = Content!;
        var offset = CalculateOffset(Vector2.Zero);
        if (IsDragging || dt <= 0f || (offset == Vector2.Zero && Velocity == Vector2.Zero)) return;
        var position = content.AnchoredPosition;
        var velocity = Velocity;
        for (var axis = 0; axis < 2; axis++)
        {
            var speed = velocity.GetComponent(axis);
            var axisOffset = ViewToContentDelta(axis == 0 ? new Vector2(offset.X, 0f) : new Vector2(0f, offset.Y)).GetComponent(axis);
            if (MovementType == ScrollMovementType.Elastic && axisOffset != 0f)
            {
                var current = position.GetComponent(axis);
                position.SetComponent(axis, MathUtility.SmoothDamp(current, current + axisOffset, ref speed, Elasticity, dt));
                if (MathF.Abs(speed) < 1f) speed = 0f;
            }
            else if (Inertia)
            {
                speed *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(speed) < 1f) speed = 0f;
                position.SetComponent(axis, position.GetComponent(axis) + speed * dt);
            }
            else
            {
                speed = 0f;
            }
            velocity.SetComponent(axis, speed);
        }
        Velocity = velocity;
        if (MovementType == ScrollMovementType.Clamped)
            position += ViewToContentDelta(CalculateOffset(ContentToViewDelta(position - content.AnchoredPosition)));
        SetContentAnchoredPosition(position);
    }

    /// <summary>Moves the content on the enabled axes only.</summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        if (!Horizontal) position.X = content.AnchoredPosition.X;
        if (!Vertical) position.Y = content.AnchoredPosition.Y;
        if (position == content.AnchoredPosition) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>How far the content (moved by delta, in viewport units) must move back to sit inside its ends.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > viewBounds.XMin) offset.X = viewBounds.XMin - min.X;
            else if (max.X < viewBounds.XMax) offset.X = viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.YMax) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.YMin) offset.Y = viewBounds.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>The content's and the viewport's rectangles in viewport space; content smaller than the view counts as view-sized, around its pivot.</summary>
    protected void UpdateBounds()
    {
        if (ViewRect is not { } view)
        {
            viewBounds = contentBounds = default;
            return;
        }
        viewBounds = view.Rect;
        if (Content is not { } content)
        {
            contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = view.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        var size = max - min;
        var center = (min + max) / 2f;
        var excess = viewBounds.Size - size;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (content.Pivot.X - 0.5f);
            size.X = viewBounds.Width;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (content.Pivot.Y - 0.5f);
            size.Y = viewBounds.Height;
        }
        contentBounds = new Rect(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = contentBounds.Size.GetComponent(axis);
        var viewSize = viewBounds.Size.GetComponent(axis);
        var contentMin = contentBounds.Min.GetComponent(axis);
        var viewMin = viewBounds.Min.GetComponent(axis);
        if (contentSize - viewSize <= 0.001f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        var content = Content;
        if (content is null || !float.IsFinite(value)) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        var target = ContentPositionFor(value, (Axis)axis);
        var position = content.AnchoredPosition;
        if (MathF.Abs(position.GetComponent(axis) - target.GetComponent(axis)) <= 0.01f) return;
        position.SetComponent(axis, target.GetComponent(axis));
        content.AnchoredPosition = position;
        var velocity = Velocity;
        velocity.SetComponent(axis, 0f);
        Velocity = velocity;
        UpdateBounds();
    }

    /// <summary>A vector in viewport space as the same movement in the content's parent space.</summary>
    protected Vector2 ViewToContentDelta(Vector2 delta) => MapDelta(ViewRect, Content?.Parent, delta);

    protected Vector2 ContentToViewDelta(Vector2 delta) => MapDelta(Content?.Parent, ViewRect, delta);

    private static Vector2 MapDelta(Transform? from, Transform? to, Vector2 delta)
    {
        if (from is null || to is null || ReferenceEquals(from, to)) return delta;
        var a = to.InverseTransformPoint(from.TransformPoint(Vector3.Zero));
        var b = to.InverseTransformPoint(from.TransformPoint(new Vector3(delta, 0f)));
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    private void RememberState()
    {
        previousViewBounds = viewBounds;
        previousContentBounds = contentBounds;
        previousPosition = Content!.AnchoredPosition;
        hasPrevious = true;
    }

    /// <summary>Resistance past the ends: the further out, the less the content follows.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
}
