using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>
/// Paints the reward particles' icons in code, 4×4 supersampled for smooth edges: a gold coin, a cut
/// gem, a star, a passenger and a rimmed disc. Each sprite is painted once per process and shared.
/// </summary>
public static class CurrencyIconPainter
{
    private static readonly Dictionary<string, Sprite> painted = [];

    public static Sprite Coin(Color rim, Color face, Color shine) => Paint("coin" + rim, p =>
    {
        var d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.47f) return null;
        if (d > 0.39f) return rim;
        if (d > 0.33f && d < 0.36f) return Color.Lerp(rim, face, 0.5f);
        return Vector2.Distance(p, new Vector2(0.4f, 0.62f)) < 0.12f ? shine : Color.Lerp(face, shine, p.Y * 0.5f);
    });

    public static Sprite Gem(Color rim, Color face, Color shine)
    {
        Vector2[] outline = [new(0.5f, 0.06f), new(0.94f, 0.6f), new(0.76f, 0.84f), new(0.24f, 0.84f), new(0.06f, 0.6f)];
        Vector2[] table = [new(0.06f, 0.6f), new(0.94f, 0.6f), new(0.76f, 0.84f), new(0.24f, 0.84f)];
        Vector2[] facet = [new(0.5f, 0.06f), new(0.64f, 0.6f), new(0.36f, 0.6f)];
        return Paint("gem" + rim, p => !Inside(outline, p) ? null : Inside(facet, p) ? shine : Inside(table, p) ? face : rim);
    }

    public static Sprite Star(Color rim, Color face, Color shine)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 0.48f : 0.21f;
            points[i] = new Vector2(0.5f + r * MathF.Cos(angle), 0.52f + r * MathF.Sin(angle));
        }
        return Paint("star" + rim, p => Inside(points, p) ? Color.Lerp(rim, shine, p.Y) : null);
    }

    public static Sprite Passenger(Color rim, Color face, Color shine) => Paint("passenger" + rim, p =>
    {
        if (Vector2.Distance(p, new Vector2(0.5f, 0.72f)) < 0.18f) return Color.Lerp(face, shine, p.Y - 0.5f);
        var q = (p - new Vector2(0.5f, 0.1f)) / new Vector2(0.36f, 0.4f);
        return p.Y > 0.08f && p.Y < 0.52f && q.LengthSquared() < 1f ? Color.Lerp(rim, face, p.Y * 2f) : null;
    });

    private static Sprite Paint(string key, Func<Vector2, Color?> shader, int size = 64)
    {
        if (painted.TryGetValue(key, out var sprite)) return sprite;
        sprite = PaintShape("reward particle " + key, shader, size);
        painted[key] = sprite;
        return sprite;
    }

    /// <summary>A square sprite of the shader's shape (coordinates 0 to 1, y up; none is transparent), supersampled.</summary>
    public static Sprite PaintShape(string name, Func<Vector2, Color?> shader, int size = 64)
    {
        const int samples = 4;
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, covered = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        // Stored top row first; shapes are drawn with y up.
                        var p = new Vector2((px + (sx + 0.5f) / samples) / size, 1f - (py + (sy + 0.5f) / samples) / size);
                        if (shader(p) is not { } c) continue;
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        covered++;
                    }
                }
                var i = (py * size + px) * 4;
                if (covered == 0) continue;
                pixels[i] = (byte)(r / covered * 255);
                pixels[i + 1] = (byte)(g / covered * 255);
                pixels[i + 2] = (byte)(b / covered * 255);
                pixels[i + 3] = (byte)(covered / (samples * samples) * 255);
            }
        }
        return new Sprite(new Texture(size, size, pixels, name));
    }

    /// <summary>Whether the point lies inside the polygon (even-odd rule).</summary>
    public static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
