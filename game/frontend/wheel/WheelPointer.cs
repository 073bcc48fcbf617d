using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>The pointer over the wheel's top: a red arrowhead pointing down, outlined in white, with a gold pin.</summary>
public class WheelPointer : Graphic
{
    public Color body = ScreenLayout.Hex("#E03131"), outline = Color.White, pin = ScreenLayout.Hex("#FFC93C");

    protected override void Populate(UIDrawList list, in GraphicDrawContext context)
    {
        var rect = context.ScreenRect;
        // A wedge whose apex is the tip at the bottom, opening upwards.
        var tip = new Vector2(rect.Center.X, rect.Y);
        WheelDisc.Sector(list, tip, rect.Height, -21f, 21f, context.Tint(outline));
        WheelDisc.Sector(list, tip + new Vector2(0f, 7f), rect.Height - 12f, -16f, 16f, context.Tint(body));
        var pinRadius = rect.Width * 0.16f;
        WheelDisc.Sector(list, new Vector2(rect.Center.X, rect.YMax - pinRadius - 6f), pinRadius, 0f, 360f, context.Tint(pin));
    }
}
