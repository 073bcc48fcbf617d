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
                list.AddTexture(sprite.Texture, source, dest, tint);
            }
        }
    }
}
