/*
 * Anchors the rectangle to its parent's full area with the pivot at the lower left, then shifts
 * and resizes it by the insets whose edge flags are on, each time Recalculate runs.
 */
using System.Numerics;
using Engine.UI;

namespace Vantor.UI;

/// <summary>Stretches its rectangle over the parent less the safe-area insets, or, inverted, over the parent plus them.</summary>
public class SafeAreaRect : SafeAreaComponent
{
    public bool isInverseRect;
    public bool useTop = true;
    public bool useBottom = true;
    public bool useLeft = true;
    public bool useRight = true;

    public override void Recalculate()
    {
        if (calculator is null || SceneObject.Transform is not RectTransform rect) return;
        rect.Pivot = Vector2.Zero;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var area = calculator.safeArea;
        var l = useLeft ? area.left : 0f;
        var r = useRight ? area.right : 0f;
        var t = useTop ? area.top : 0f;
        var b = useBottom ? area.bottom : 0f;
        if (isInverseRect)
        {
            rect.AnchoredPosition = new Vector2(-l, -b);
            rect.SizeDelta = new Vector2(l + r, t + b);
        }
        else
        {
            // With insets left 10 and right 20 in a parent 400 wide, the rectangle starts at 10
            // and is 370 wide.
            rect.AnchoredPosition = new Vector2(l, b);
            rect.SizeDelta = new Vector2(-(l + r), -(t + b));
        }
    }
}
