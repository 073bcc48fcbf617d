using System.Numerics;
using Engine.UI;

namespace Vantor.UI;

/// <summary>Sets its rectangle's width or height change to a safe-area inset, e.g. a bar as tall as the notch.</summary>
public class SafeAreaSize : SafeAreaComponent
{
    public bool setWidth;
    public HorizontalComponent widthComponent = HorizontalComponent.left;
    public bool setHeight;
    public VerticalComponent heightComponent = VerticalComponent.top;

    public override void Recalculate()
    {
        if (calculator is null || SceneObject.Transform is not RectTransform rect) return;
        var current = rect.SizeDelta;
        rect.SizeDelta = new Vector2(
            setWidth ? GetHorizontalComponent(widthComponent) : current.X,
            setHeight ? GetVerticalComponent(heightComponent) : current.Y);
    }
}
