/*
 * Holds size overrides that LayoutUtility reads from the object's components, and a flag by which
 * LayoutGroup skips the object when it collects children. Each setter goes through Set, which
 * stores a changed value and marks the rectangle, so a later layout pass reads it. The values are
 * fixed inputs, so the two calculate methods have nothing to do.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Overrides the layout sizes of its object (negative: no value) at priority 1 by default, above the
/// graphics' own sizes; or takes the object out of its parent's layout.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool ignoreLayout;
    /// <summary>
    /// At -1 LayoutUtility passes over this element and a lower priority can answer. Zero is a real
    /// value: 0 here at priority 1 beats 40 from an element at priority 0.
    /// </summary>
    private float minWidth = -1f;
    private float minHeight = -1f;
    private float preferredWidth = -1f;
    private float preferredHeight = -1f;
    private float flexibleWidth = -1f;
    private float flexibleHeight = -1f;
    private int layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Layout queries skip disabled components, so switching this one on or off changes the sizes
    /// just as a setter does.
    /// </summary>
    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable() => MarkDirty();

    private void Set<T>(ref T field, T value)
    {
        // The default comparer treats NaN as equal to NaN, so repeating it marks nothing.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (SceneObject.Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
