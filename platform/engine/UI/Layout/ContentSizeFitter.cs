using Engine.Scenes;

namespace Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the layout's minimum or preferred size, per axis.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    private FitMode horizontalFit;
    private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => Set(ref horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set => Set(ref verticalFit, value);
    }

    public void SetLayoutHorizontal() => Fit(Axis.Horizontal, horizontalFit);

    public void SetLayoutVertical() => Fit(Axis.Vertical, verticalFit);

    public void SetDirty()
    {
        if (SceneObject.Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    private void Fit(Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || SceneObject.Transform is not RectTransform rect) return;
        rect.SetSizeWithCurrentAnchors(axis, FittedSize(rect, axis, mode));
    }

    private static float FittedSize(RectTransform rect, Axis axis, FitMode mode) =>
        mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);

    /// <summary>
    /// The size an active fitter on the rectangle gives it on the axis, from the layout input already calculated;
    /// false when nothing fits it there. A group that leaves its children's sizes alone counts such a child at
    /// this size, not at the size it had before this layout.
    /// </summary>
    internal static bool TryGetFittedSize(RectTransform rect, Axis axis, out float size)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ContentSizeFitter fitter || !fitter.IsActiveAndEnabled) continue;
            var mode = axis == Axis.Horizontal ? fitter.horizontalFit : fitter.verticalFit;
            if (mode == FitMode.Unconstrained) continue;
            size = FittedSize(rect, axis, mode);
            return true;
        }
        size = 0f;
        return false;
    }

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        SetDirty();
    }

    protected override void OnEnable() => UISystem.For(this).Layout.Register(this);

    protected override void OnDisable() => UISystem.For(this).Layout.Unregister(this);
}
