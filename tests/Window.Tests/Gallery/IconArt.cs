using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Window.Tests.Gallery;

/// <summary>
/// Currency icons painted in code, with 4×4 supersampling for smooth edges: a gold coin, a cut gem,
/// a star and a passenger. Each is a square texture with a transparent background.
/// </summary>
internal static class IconArt
{
    private delegate Color? Shader(float x, float y);

    public static Sprite Coin(int size = 64) => Paint(size, "coin", (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        if (d > 0.47f) return null;
        if (d > 0.40f) return Palette("#B7791F");
        // The face lightens towards the top, with a thin inner ring.
        if (d > 0.34f && d < 0.37f) return Palette("#D69E2E");
        return Color.Lerp(Palette("#F6C343"), Palette("#FFE58A"), y);
    });

    public static Sprite Gem(int size = 64)
    {
        Vector2[] outline = [new(0.5f, 0.08f), new(0.9f, 0.58f), new(0.74f, 0.8f), new(0.26f, 0.8f), new(0.1f, 0.58f)];
        Vector2[] table = [new(0.1f, 0.58f), new(0.9f, 0.58f), new(0.74f, 0.8f), new(0.26f, 0.8f)];
        Vector2[] facet = [new(0.5f, 0.08f), new(0.62f, 0.58f), new(0.38f, 0.58f)];
        return Paint(size, "gem", (x, y) =>
        {
            var p = new Vector2(x, y);
            if (!Inside(outline, p)) return null;
            if (Inside(facet, p)) return Palette("#E5DBFF");
            return Inside(table, p) ? Palette("#B197FC") : Palette("#7048E8");
        });
    }

    public static Sprite Star(int size = 64)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 0.46f : 0.2f;
            points[i] = new Vector2(0.5f + r * MathF.Cos(angle), 0.52f + r * MathF.Sin(angle));
        }
        return Paint(size, "star", (x, y) => Inside(points, new Vector2(x, y)) ? Color.Lerp(Palette("#339AF0"), Palette("#A5D8FF"), y) : null);
    }

    public static Sprite Passenger(int size = 64) => Paint(size, "passenger", (x, y) =>
    {
        var head = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.7f)) < 0.17f;
        var bodyCentre = new Vector2(0.5f, 0.12f);
        var q = (new Vector2(x, y) - bodyCentre) / new Vector2(0.34f, 0.38f);
        var body = y > 0.1f && y < 0.5f && q.LengthSquared() < 1f;
        return head || body ? Color.Lerp(Palette("#E8590C"), Palette("#FFA94D"), y) : null;
    });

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
