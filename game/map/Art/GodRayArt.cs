using Engine.Assets;
using Engine.Mathematics;

namespace Orvia;

/// <summary>
/// The god-ray pictures of a finished build, painted once: a warm sunburst of soft beams fading out from
/// a bright core. Two pictures with the beams half a beam apart cross-fade, so the rays seem to turn.
/// </summary>
public static class GodRayArt
{
    public const int Size = 192;
    public const int Beams = 10;

    private static readonly Sprite?[] sprites = new Sprite?[2];

    /// <summary>The sunburst of a phase: 0, or 1 for the beams turned by half a beam.</summary>
    public static Sprite Rays(int phase) => sprites[phase] ??= Painted(phase * MathF.PI / Beams);

    // Painted again if its pixels are ever read after the renderer took its copy. Apart from Rays, so
    // that its capture is made only when painting.
    private static Sprite Painted(float turn) => new(Paint(turn).WithPixelSource(() => Paint(turn).Pixels));

    public static Texture Paint(float turn)
    {
        var pixels = new byte[Size * Size * 4];
        var half = Size / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var beam = MathF.Pow(Math.Max(0f, MathF.Cos((MathF.Atan2(dy, dx) * Beams / 2f) + turn)), 4f);
                var falloff = r < 1f ? MathF.Pow(1f - r, 1.1f) : 0f;
                var core = MathF.Exp(-r * r * 18f);
                var alpha = Math.Clamp((beam * falloff * 1.1f) + (core * 0.9f), 0f, 1f);
                var i = ((y * Size) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = (byte)(226 + (29 * core));
                pixels[i + 2] = (byte)(120 + (120 * core));
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }

        return new Texture(Size, Size, pixels, "god rays");
    }
}
