/*
 * Holds a rectangle at a width-to-height ratio, taking one side from the other or both from the
 * parent. A change of mode or ratio marks the rectangle for rebuild, and the component is
 * registered with the UI system's layout while enabled. The horizontal pass serves
 * HeightControlsWidth and both parent modes; the vertical pass serves only WidthControlsHeight,
 * since it reads the width, which must be settled by then.
 */
using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

public enum AspectMode
{
    None,
    /// <summary>The height follows the width.</summary>
    WidthControlsHeight,
    /// <summary>The width follows the height.</summary>
    HeightControlsWidth,
    /// <summary>As large as fits inside the parent, centred.</summary>
    FitInParent,
    /// <summary>As small as covers the parent, centred.</summary>
    EnvelopeParent,
}

/// <summary>Keeps its rectangle at an aspect ratio (width ÷ height) in one of the modes.</summary>
public sealed class AspectRatioFitter : Component, ILayoutSelfController
{
    private AspectMode aspectMode;
    private float aspectRatio = 1f;

    public AspectMode AspectMode
    {
        get => aspectMode;
        set
        {
            if (aspectMode == value) return;
            aspectMode = value;
            SetDirty();
        }
    }

    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            // Zero, negative, NaN and infinite ratios become 1, so the divisions by the ratio
            // below stay defined.
            var ratio = value > 0f && float.IsFinite(value) ? value : 1f;
            if (aspectRatio == ratio) return;
            aspectRatio = ratio;
            SetDirty();
        }
    }

    /// <summary>Fits again in the next layout pass.</summary>
    public void SetDirty()
    {
        if (SceneObject.Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    public void SetLayoutHorizontal()
    {
        if (aspectMode == AspectMode.HeightControlsWidth && SceneObject.Transform is RectTransform rect)
            rect.SetSizeWithCurrentAnchors(Axis.Horizontal, rect.Rect.Height * aspectRatio);
        else if (aspectMode is AspectMode.FitInParent or AspectMode.EnvelopeParent) FitParent();
    }

    public void SetLayoutVertical()
    {
        if (aspectMode == AspectMode.WidthControlsHeight && SceneObject.Transform is RectTransform rect)
            rect.SetSizeWithCurrentAnchors(Axis.Vertical, rect.Rect.Width / aspectRatio);
    }

    private void FitParent()
    {
        if (SceneObject.Transform is not RectTransform rect) return;
        var parent = rect.ParentSize;
        var size = parent;
        // With ratio 2 in a 300 by 100 parent, 100 * 2 = 200 is under 300, so the parent is the
        // wider. FitInParent then narrows the width to 200; EnvelopeParent keeps 300 and raises
        // the height to 150.
        var parentIsWider = parent.Y * aspectRatio < parent.X;
        if (parentIsWider == (aspectMode == AspectMode.FitInParent)) size.X = parent.Y * aspectRatio;
        else size.Y = parent.X / aspectRatio;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        // The anchors span the parent, so the size is stored as a difference from it: 200 by 100
        // in 300 by 100 gives (-100, 0).
        rect.SizeDelta = size - parent;
    }

    protected override void OnEnable() => UISystem.For(this).Layout.Register(this);

    protected override void OnDisable() => UISystem.For(this).Layout.Unregister(this);
}
