/*
 * Looks up pixels by points whose y runs upward, in an image stored as rows from the top with four
 * bytes a pixel. Counting and the colour assertions all go through the same lookup.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Window.Tests;

/// <summary>Reads a captured screen in engine space (y up, origin bottom-left).</summary>
internal sealed class ScreenPixels(Texture image)
{
    public int Width => image.Width;

    public int Height => image.Height;

    public Color At(float x, float y)
    {
        // A point outside the image reads the nearest edge pixel instead of throwing.
        var px = Math.Clamp((int)x, 0, image.Width - 1);
        // Flips y: in an image 960 high, y 0 is row 959 and y 959 is row 0.
        var py = Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1);
        var i = (py * image.Width + px) * 4;
        return Color.FromBytes(image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }

    public Color At(Vector2 point) => At(point.X, point.Y);

    /// <summary>Pixels in the rectangle that match.</summary>
    public int Count(Rect area, Func<Color, bool> match)
    {
        var count = 0;
        // The upper edges are left out, so x 40 with width 460 covers columns 40 to 499.
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
            for (var x = (int)area.X; x < (int)area.XMax; x++)
                if (match(At(x, y))) count++;
        return count;
    }

    /// <summary>
    /// Each channel may differ by up to the tolerance, inclusive; alpha is not compared.
    /// </summary>
    public static bool Near(Color expected, Color actual, int tolerance = 12) =>
        Math.Abs(expected.R8 - actual.R8) <= tolerance
        && Math.Abs(expected.G8 - actual.G8) <= tolerance
        && Math.Abs(expected.B8 - actual.B8) <= tolerance;

    public void AssertNear(Color expected, float x, float y, string what, int tolerance = 12)
    {
        var actual = At(x, y);
        Assert.True(Near(expected, actual, tolerance), $"{what} at ({x}, {y}): expected {expected}, got {actual}");
    }

    public void AssertNear(Color expected, Vector2 point, string what, int tolerance = 12) =>
        AssertNear(expected, point.X, point.Y, what, tolerance);
}
