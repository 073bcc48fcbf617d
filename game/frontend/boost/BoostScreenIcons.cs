using Engine.Assets;

namespace Orvia.Frontend;

/// <summary>The profit-boost screen's pictures, drawn in code: a video play mark and a plain white fill.</summary>
public static class BoostScreenIcons
{
    private static Sprite? play;
    private static Sprite? white;

    /// <summary>A white play triangle in a ring, smoothed at its edges.</summary>
    public static Sprite Play => play ??= new Sprite(DrawPlay(64).WithPixelSource(() => DrawPlay(64).Pixels));

    /// <summary>A white square for bars and fills that tint it.</summary>
    public static Sprite White => white ??= new Sprite(new Texture(4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray(), "white"));

    private static Texture DrawPlay(int size)
    {
        var pixels = new byte[size * size * 4];
        var centre = (size - 1) / 2f;
        var outer = size / 2f - 1;
        var inner = outer - size * 0.09f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - centre;
                var dy = y - centre;
                var distance = MathF.Sqrt(dx * dx + dy * dy);
                // The ring: full between the two radii, fading over one pixel at each edge.
                var ring = Math.Clamp(Math.Min(outer - distance, distance - inner) + 0.5f, 0f, 1f);
                // The triangle points right: its left edge at -0.22 size, its tip at +0.3 size.
                var u = dx / size;
                var v = MathF.Abs(dy) / size;
                var triangle = u > -0.22f && u < 0.3f && v < (0.3f - u) * 0.55f ? 1f : 0f;
                var alpha = Math.Max(ring, triangle);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255);
            }
        }
        return new Texture(size, size, pixels, "play");
    }
}
