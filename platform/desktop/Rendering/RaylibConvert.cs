using Engine.Mathematics;
using RaylibColor = Raylib_cs.Color;
using RaylibRectangle = Raylib_cs.Rectangle;

namespace Engine.Desktop.Rendering;

/// <summary>Engine space (y up, origin bottom-left) to Raylib's surface space (y down, origin top-left).</summary>
internal static class RaylibConvert
{
    public static RaylibColor ToRaylib(Color color) => new(color.R8, color.G8, color.B8, color.A8);

    public static RaylibRectangle ToRaylib(Rect rect, float surfaceHeight) =>
        new(rect.X, surfaceHeight - rect.YMax, rect.Width, rect.Height);
}
