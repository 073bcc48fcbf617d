using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a gradient image blends its two colours; the numbers are stored in templates.</summary>
public enum GradientMode
{
    Plain = 0,
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>
/// A panel in one colour or a two-colour gradient: horizontal from <see cref="Graphic.Color"/> on the left
/// to <see cref="SecondColor"/> on the right, vertical from the bottom to the top.
/// </summary>
public sealed class GradientImage : Graphic
{
    public GradientMode Mode { get; set; } = GradientMode.Vertical;

    public Color SecondColor { get; set; } = Color.White;

    protected internal override void Populate(UIDrawList list, in GraphicDrawContext context)
    {
        var from = context.Tint(Color);
        switch (Mode)
        {
            case GradientMode.Horizontal:
                list.AddGradient(context.ScreenRect, from, context.Tint(SecondColor), GradientDirection.Horizontal);
                break;
            case GradientMode.Vertical:
                list.AddGradient(context.ScreenRect, from, context.Tint(SecondColor), GradientDirection.Vertical);
                break;
            default:
                list.AddRect(context.ScreenRect, from);
                break;
        }
    }
}
