/*
 * Keeps a number inside a range and turns it into anchor positions for a fill and a handle. Values
 * assigned from code, changes of either end and pointer input all end in Set, which clamps,
 * stores, redraws and then notifies. Pointer input first passes through NormalizedValue, the 0..1
 * form that UpdateVisuals also reads, so input and drawing share one scale. Direction only decides
 * which axis is used and whether that scale is mirrored.
 */
using System.Numerics;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching
/// <see cref="FillRect"/> (its anchors span the filled part of its parent) and placing
/// <see cref="HandleRect"/>. Pressing or dragging on it sets the value from the pointer when it is
/// interactable; progress bars are sliders that are not.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    /// <summary>
    /// Assigning a rect or a direction moves nothing by itself; the anchors are written at the next
    /// Set or OnEnable.
    /// </summary>
    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Passing the current value through Set again pulls it into the new range, and redraws
            // even if it stays the same, since its share of the range has changed.
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between the ends.</summary>
    public float NormalizedValue
    {
        // Ends that nearly coincide give 0 instead of a division by almost zero.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method returns silently when the widget is not interactable, so the check is
        // repeated here before the value moves.
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void SetFromPointer(Vector2 screenPoint)
    {
        // The parent of the handle (or of the fill, without a handle) is the track, because the
        // anchors are fractions of that parent.
        var area = (HandleRect ?? FillRect)?.ParentRect;
        if (area is null || !area.ScreenPointToLocal(screenPoint, out var local)) return;
        var rect = area.Rect;
        var axis = Vertical ? 1 : 0;
        var size = rect.Size.GetComponent(axis);
        if (size <= 0f) return;
        var t = Math.Clamp((local.GetComponent(axis) - rect.Min.GetComponent(axis)) / size, 0f, 1f);
        // With a track 200 wide, a point 50 from its minimum gives t = 0.25; RightToLeft turns
        // that into 0.75.
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float newValue, bool notify)
    {
        // The ends may be given in descending order, and Math.Clamp throws when its minimum
        // exceeds its maximum.
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        // NaN and infinities become the lower end.
        var clamped = float.IsFinite(newValue) ? Math.Clamp(newValue, low, high) : low;
        if (WholeNumbers) clamped = MathF.Round(clamped);
        if (clamped == value)
        {
            UpdateVisuals();
            return;
        }
        // Stored and drawn before the event, so a listener reads the new value.
        value = clamped;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect is { } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A reversed fill grows from the far end: at t = 0.25 it spans 0.75 to 1.
            if (Reversed) min.SetComponent(axis, 1f - t);
            else max.SetComponent(axis, t);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1f - t : t;
            // Equal minimum and maximum anchors pin the handle to one point on the axis, while it
            // spans the whole parent on the other.
            min.SetComponent(axis, at);
            max.SetComponent(axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }
}
