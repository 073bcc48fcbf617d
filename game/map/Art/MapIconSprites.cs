using Engine.Assets;
using Engine.Mathematics;

namespace Orvia;

/// <summary>The map's arrow-icon symbols, drawn in code in white on transparent, made once.</summary>
public static class MapIconSprites
{
    private const int Size = 64;
    private static readonly Color Ink = Color.White;
    private static readonly Dictionary<string, Sprite> made = [];

    public static Sprite Lock => Get("lock", DrawLock);

    public static Sprite UpArrow => Get("up arrow", DrawUpArrow);

    public static Sprite Wrench => Get("wrench", DrawWrench);

    public static Sprite FuelCan => Get("fuel can", DrawFuelCan);

    public static Sprite Ready => Get("ready", DrawReady);

    public static Sprite Clock => Get("clock", DrawClock);

    /// <summary>The pointer under the icon's bubble, a downward triangle.</summary>
    public static Sprite Pointer => Get("pointer", c => c.FillPolygon(Ink, (8, 8), (56, 8), (32, 50)));

    /// <summary>The white rim around the bubble.</summary>
    public static Sprite Ring => Get("ring", c =>
    {
        c.FillCircle(32, 32, 31, Ink);
        c.ClearCircle(32, 32, 27);
    });

    /// <summary>A plain disc, for bubbles and glows that tint it.</summary>
    public static Sprite Disc => Get("disc", c => c.FillCircle(32, 32, 31, Ink));

    private static Sprite Get(string name, Action<PixelCanvas> draw)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var sprite)) return sprite;
            sprite = new Sprite(Paint(name, draw).WithPixelSource(PaintAgain(name, draw)));
            made[name] = sprite;
            return sprite;
        }
    }

    private static Texture Paint(string name, Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(Size, Size);
        draw(canvas);
        return canvas.ToTexture("map icon " + name);
    }

    // Painted again if its pixels are ever read after the renderer took its copy. Apart from Get, so that
    // its captures are made only when painting.
    private static Func<byte[]?> PaintAgain(string name, Action<PixelCanvas> draw) => () => Paint(name, draw).Pixels;

    private static void DrawLock(PixelCanvas c)
    {
        c.FillCircle(32, 26, 15, Ink);
        c.ClearCircle(32, 26, 9);
        c.FillRoundedRect(14, 28, 36, 28, 6, Ink);
        c.ClearCircle(32, 40, 4);
    }

    private static void DrawUpArrow(PixelCanvas c)
    {
        c.FillPolygon(Ink, (32, 6), (56, 32), (8, 32));
        c.FillRect(21, 31, 22, 27, Ink);
    }

    private static void DrawWrench(PixelCanvas c)
    {
        c.FillLine(20, 46, 44, 22, 11, Ink);
        c.FillCircle(45, 19, 13, Ink);
        c.ClearCircle(50, 14, 7);
        c.FillCircle(18, 48, 9, Ink);
        c.ClearCircle(18, 48, 3.5f);
    }

    private static void DrawFuelCan(PixelCanvas c)
    {
        c.FillRoundedRect(12, 18, 34, 40, 6, Ink);
        c.FillPolygon(Ink, (40, 20), (50, 8), (56, 12), (46, 24));
        c.FillRoundedRect(16, 10, 16, 10, 3, Ink);
        c.ClearCircle(29, 38, 7);
    }

    private static void DrawReady(PixelCanvas c)
    {
        c.FillLine(12, 34, 26, 48, 10, Ink);
        c.FillLine(23, 49, 53, 17, 10, Ink);
    }

    private static void DrawClock(PixelCanvas c)
    {
        c.FillCircle(32, 32, 26, Ink);
        c.ClearCircle(32, 32, 20);
        c.FillLine(32, 33, 32, 18, 5, Ink);
        c.FillLine(31, 32, 42, 38, 5, Ink);
    }
}
