using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Window.Tests.Gallery;

/// <summary>
/// The gallery's own pointers painted in code, with 4×4 supersampling for smooth edges (the currency
/// icons are the game's own). Each is a square texture with a transparent background.
/// </summary>
internal static class IconArt
{
    private delegate Color? Shader(float x, float y);

    /// <summary>A tooltip's pointer: a triangle pointing left, white so a tint colours it.</summary>
    public static Sprite PointerLeft(int width = 24, int height = 40)
    {
        Vector2[] triangle = [new(0f, 0.5f), new(1f, 0f), new(1f, 1f)];
        return Paint(Math.Max(width, height), "pointer", (x, y) => Inside(triangle, new Vector2(x, y)) ? Color.White : null);
    }

    /// <summary>A tutorial pointer: a bold arrow pointing down, gold with a darker rim.</summary>
    public static Sprite ArrowDown(int size = 64)
    {
        Vector2[] arrow = [new(0.35f, 0.98f), new(0.65f, 0.98f), new(0.65f, 0.5f), new(0.9f, 0.5f), new(0.5f, 0.04f), new(0.1f, 0.5f), new(0.35f, 0.5f)];
        Vector2[] inner = [new(0.41f, 0.92f), new(0.59f, 0.92f), new(0.59f, 0.44f), new(0.77f, 0.44f), new(0.5f, 0.13f), new(0.23f, 0.44f), new(0.41f, 0.44f)];
        return Paint(size, "arrow", (x, y) =>
        {
            var p = new Vector2(x, y);
            if (!Inside(arrow, p)) return null;
            return Inside(inner, p) ? Color.Lerp(Palette("#FAB005"), Palette("#FFE066"), y) : Palette("#B35C00");
        });
    }

    private static Sprite Paint(int size, string name, Shader shader) =>
        Orvia.Frontend.CurrencyIconPainter.PaintShape(name, p => shader(p.X, p.Y), size);

    private static bool Inside(Vector2[] polygon, Vector2 p) => Orvia.Frontend.CurrencyIconPainter.Inside(polygon, p);

    private static Color Palette(string html) => GalleryPalette.Hex(html);
}
