using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>
/// Paints small shapes in code, 4×4 supersampled for smooth edges, for the art that is not a currency
/// (the currencies' own icons are <see cref="CurrencyIcons"/>).
/// </summary>
public static class CurrencyIconPainter
{
    /// <summary>
    /// A square sprite of the shader's shape (coordinates 0 to 1, y up; none is transparent), supersampled.
    /// Painted when first drawn: a view set up again before it is drawn (a goal's luggage) paints nothing.
    /// </summary>
    public static Sprite PaintShape(string name, Func<Vector2, Color?> shader, int size = 64)
    {
        Color Opaque(Vector2 p) => shader(p) is { } c ? c with { A = 1f } : default;
        return new(Texture.Deferred(size, size, () => PaintTexture(name, size, Opaque).Pixels, name));
    }

    /// <summary>
    /// A square texture of the shader (coordinates 0 to 1, y up; each sample's alpha is its coverage),
    /// supersampled 4×4 and stored top row first.
    /// </summary>
    public static Texture PaintTexture(string name, int size, Func<Vector2, Color> shader)
    {
        const int samples = 4;
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((px + (sx + 0.5f) / samples) / size, 1f - (py + (sy + 0.5f) / samples) / size);
                        var c = shader(p);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                if (a <= 0f) continue;
                var i = (py * size + px) * 4;
                pixels[i] = (byte)Math.Clamp(r / a * 255f, 0f, 255f);
                pixels[i + 1] = (byte)Math.Clamp(g / a * 255f, 0f, 255f);
                pixels[i + 2] = (byte)Math.Clamp(b / a * 255f, 0f, 255f);
                pixels[i + 3] = (byte)Math.Clamp(a / (samples * samples) * 255f, 0f, 255f);
            }
        }
        return new Texture(size, size, pixels, name);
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
