using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>9-slice drawing: corners keep their size, edges stretch along one axis, the centre along both.</summary>
internal static class ImageSlicing
{
    /// <param name="unitsPerPixel">Screen units per sprite pixel on each axis.</param>
    public static void DrawSliced(UIDrawList list, Sprite sprite, Rect rect, Color tint, bool fillCenter, Vector2 unitsPerPixel)
    {
        var b = sprite.Border;
        var left = b.Left * unitsPerPixel.X;
        var right = b.Right * unitsPerPixel.X;
        var bottom = b.Bottom * unitsPerPixel.Y;
        var top = b.Top * unitsPerPixel.Y;

        // A rectangle smaller than its borders shrinks them in proportion, so the corners never overlap.
        if (left + right > rect.Width && left + right > 0f)
        {
            var shrink = rect.Width / (left + right);
            left *= shrink;
            right *= shrink;
        }
        if (bottom + top > rect.Height && bottom + top > 0f)
        {
            var shrink = rect.Height / (bottom + top);
            bottom *= shrink;
            top *= shrink;
        }

        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        var s = sprite.Rect;
        Span<float> sxs = [s.X, s.X + b.Left, s.XMax - b.Right, s.XMax];
        // Source rows are y down: the bottom band of the rectangle is the bottom band of the region.
        Span<float> sys = [s.YMax, s.YMax - b.Bottom, s.Y + b.Top, s.Y];

        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !fillCenter) continue;
                var dest = new Rect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                var source = new Rect(sxs[column], sys[row + 1], sxs[column + 1] - sxs[column], sys[row] - sys[row + 1]);
                list.AddTexture(sprite.Texture, Inset(source, column, row), dest, tint);
            }
        }
    }

    /// <summary>
    /// Moves the sides a piece shares with a neighbour half a texel inwards, so filtering a stretched
    /// piece does not blend in the neighbouring piece's texels.
    /// </summary>
    private static Rect Inset(Rect source, int column, int row)
    {
        const float half = 0.5f;
        var x0 = source.X + (column > 0 ? half : 0f);
        var x1 = source.XMax - (column < 2 ? half : 0f);
        // Rows count from the bottom; the source is y down, so row 0 is the source's bottom band.
        var y0 = source.Y + (row < 2 ? half : 0f);
        var y1 = source.YMax - (row > 0 ? half : 0f);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : source;
    }
}
