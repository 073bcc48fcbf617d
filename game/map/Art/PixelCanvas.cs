/*
 * Rasterises shapes into an RGBA byte array by measuring, for each pixel centre, how far it lies
 * from the shape's edge and turning that distance into a coverage from 0 to 1. Rectangles, discs
 * and gradients go through FillRoundedRows and lines go through FillPolygon; both end in Blend,
 * which composites one pixel. ClearCircle bypasses Blend and lowers alpha directly. Shapes are
 * clipped to the canvas and painted in call order, so later calls cover earlier ones.
 */
using Engine.Assets;
using Engine.Mathematics;

namespace Orvia;

/// <summary>
/// A small RGBA painter for pictures drawn in code: rectangles, rounded rectangles and discs blended over
/// what is there, with a one-pixel soft edge. Rows run from the top, as textures store them.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Four bytes per pixel, row by row, with colour not multiplied by alpha. A new array is all
    /// zeros, so the canvas starts fully transparent.
    /// </summary>
    private readonly byte[] pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Texture ToTexture(string name) => new(Width, Height, pixels, name);

    /// <summary>
    /// The caller keeps x within 0 to Width - 1: the index is computed from both coordinates, so x
    /// = Width lands on the first pixel of the next row.
    /// </summary>
    public Color this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
    }

    public void Fill(Color color) => FillRect(0, 0, Width, Height, color);

    public void FillRect(float x, float y, float width, float height, Color color) => FillRoundedRect(x, y, width, height, 0f, color);

    /// <summary>A rectangle whose corners are rounded by <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) =>
        FillRoundedRows(x, y, width, height, radius, color, int.MinValue, int.MaxValue);

    /// <summary>
    /// Paints only rows from rowFrom up to but not including rowTo, while distances are still
    /// measured to the whole shape. That lets FillGradient paint one row at a time without losing
    /// the rounded corners.
    /// </summary>
    private void FillRoundedRows(float x, float y, float width, float height, float radius, Color color, int rowFrom, int rowTo)
    {
        // Capping at half the shorter side keeps hx and hy from going negative. At the cap on a
        // square both are 0, which leaves a disc.
        radius = Math.Min(radius, Math.Min(width, height) / 2f);
        // No margin is needed for the soft edge: a pixel wholly outside the box has its centre at
        // least half a pixel away, where coverage is already 0.
        var x0 = Math.Max(0, (int)MathF.Floor(x));
        var y0 = Math.Max(Math.Max(0, (int)MathF.Floor(y)), rowFrom);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(x + width));
        var y1 = Math.Min(Math.Min(Height, (int)MathF.Ceiling(y + height)), rowTo);
        var cx = x + (width / 2f);
        var cy = y + (height / 2f);
        var hx = (width / 2f) - radius;
        var hy = (height / 2f) - radius;
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                // Signed distance to the rounded box, sampled at the pixel's centre.
                var dx = MathF.Abs(px + 0.5f - cx) - hx;
                var dy = MathF.Abs(py + 0.5f - cy) - hy;
                var outside = MathF.Sqrt(MathF.Max(dx, 0f) * MathF.Max(dx, 0f) + MathF.Max(dy, 0f) * MathF.Max(dy, 0f));
                var inside = MathF.Min(MathF.Max(dx, dy), 0f);
                var distance = outside + inside - radius;
                // For a box from x = 2 to 6, pixel 2 has its centre at 2.5, distance -0.5 and
                // coverage 1, so whole-pixel edges stay sharp. Starting at 2.5 instead gives
                // distance 0 and coverage 0.5.
                var coverage = Math.Clamp(0.5f - distance, 0f, 1f);
                if (coverage > 0f) Blend(px, py, color, coverage);
            }
        }
    }

    /// <summary>A convex polygon, its points in either winding order.</summary>
    public void FillPolygon(Color color, params (float x, float y)[] points)
    {
        // Needs at least one point, since Min throws on an empty array.
        var minX = Math.Max(0, (int)MathF.Floor(points.Min(p => p.x)) - 1);
        var maxX = Math.Min(Width, (int)MathF.Ceiling(points.Max(p => p.x)) + 1);
        var minY = Math.Max(0, (int)MathF.Floor(points.Min(p => p.y)) - 1);
        var maxY = Math.Min(Height, (int)MathF.Ceiling(points.Max(p => p.y)) + 1);
        // Sums to twice the signed area. Only its sign is used: (0,0), (4,0), (4,4), (0,4) gives
        // 32, and the reverse order gives -32.
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var (ax, ay) = points[i];
            var (bx, by) = points[(i + 1) % points.Length];
            area += (ax * by) - (bx * ay);
        }

        var sign = area >= 0f ? 1f : -1f;
        for (var py = minY; py < maxY; py++)
        {
            for (var px = minX; px < maxX; px++)
            {
                // The distance inside the nearest edge decides the coverage.
                var inside = float.MaxValue;
                for (var i = 0; i < points.Length; i++)
                {
                    var (ax, ay) = points[i];
                    var (bx, by) = points[(i + 1) % points.Length];
                    var ex = bx - ax;
                    var ey = by - ay;
                    var length = MathF.Sqrt((ex * ex) + (ey * ey));
                    // Repeated points make an edge of no length, which would divide by zero below.
                    if (length <= 0f) continue;
                    var d = sign * ((ex * (py + 0.5f - ay)) - (ey * (px + 0.5f - ax))) / length;
                    // Keeping the smallest distance means one edge with the pixel on its outer
                    // side is enough to exclude it, which holds only for convex shapes.
                    inside = MathF.Min(inside, d);
                }

                var coverage = Math.Clamp(inside + 0.5f, 0f, 1f);
                if (coverage > 0f) Blend(px, py, color, coverage);
            }
        }
    }

    /// <summary>A thick straight stroke with square ends.</summary>
    public void FillLine(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var length = MathF.Sqrt((dx * dx) + (dy * dy));
        if (length <= 0f) return;
        // Half the thickness at right angles to the stroke: from (0,5) to (10,5) with thickness 2
        // the offset is (0,1), so the corners lie at y = 6 and y = 4.
        var nx = -dy / length * thickness / 2f;
        var ny = dx / length * thickness / 2f;
        FillPolygon(color, (x0 + nx, y0 + ny), (x1 + nx, y1 + ny), (x1 - nx, y1 - ny), (x0 - nx, y0 - ny));
    }

    /// <summary>Makes a disc transparent again, for holes in a symbol.</summary>
    public void ClearCircle(float cx, float cy, float radius)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(cx - radius - 1));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(cx + radius + 1));
        var y0 = Math.Max(0, (int)MathF.Floor(cy - radius - 1));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(cy + radius + 1));
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                var dx = px + 0.5f - cx;
                var dy = py + 0.5f - cy;
                var coverage = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                var i = ((py * Width) + px) * 4 + 3;
                // Only alpha is scaled. The colour bytes left behind do not tint later paint where
                // alpha reached 0, because Mix weights them by that alpha.
                pixels[i] = (byte)(pixels[i] * (1f - coverage));
            }
        }
    }

    public void FillCircle(float cx, float cy, float radius, Color color) =>
        FillRoundedRect(cx - radius, cy - radius, radius * 2f, radius * 2f, radius, color);

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillGradient(float x, float y, float width, float height, float radius, Color top, Color bottom)
    {
        // These rows may lie off the canvas; FillRoundedRows clips them, and its loop then runs
        // zero times.
        var first = (int)MathF.Floor(y);
        var last = (int)MathF.Ceiling(y + height);
        for (var row = first; row < last; row++)
        {
            // Sampled at the row's centre, so a height of 4 from y = 0 gives 0.125, 0.375, 0.625
            // and 0.875. The clamp covers a first or last row whose centre falls outside the
            // shape, and the minimum of 1 avoids dividing by a zero height.
            var t = Math.Clamp((row + 0.5f - y) / Math.Max(height, 1f), 0f, 1f);
            var color = new Color(Lerp(top.R, bottom.R, t), Lerp(top.G, bottom.G, t), Lerp(top.B, bottom.B, t), Lerp(top.A, bottom.A, t));
            FillRoundedRows(x, y, width, height, radius, color, row, row + 1);
        }
    }

    /// <summary>
    /// Composites the colour over the stored pixel, with coverage scaling the colour's alpha. The
    /// caller must pass coordinates inside the canvas.
    /// </summary>
    private void Blend(int x, int y, Color color, float coverage)
    {
        var i = ((y * Width) + x) * 4;
        var a = color.A * coverage;
        var da = pixels[i + 3] / 255f;
        var outA = a + (da * (1f - a));
        // Nothing is visible in either layer, and Mix would divide by zero.
        if (outA <= 0f) return;
        pixels[i] = Mix(pixels[i], color.R, a, da, outA);
        pixels[i + 1] = Mix(pixels[i + 1], color.G, a, da, outA);
        pixels[i + 2] = Mix(pixels[i + 2], color.B, a, da, outA);
        pixels[i + 3] = (byte)Math.Clamp(outA * 255f + 0.5f, 0f, 255f);
    }

    /// <summary>
    /// Weights both colours by their share of the final alpha, then divides it out again.
    /// Half-transparent white over opaque black gives 128; over an empty pixel it stays 255 and
    /// only alpha is halved. Adding 0.5 rounds, as the cast truncates.
    /// </summary>
    private static byte Mix(byte under, float over, float a, float da, float outA) =>
        (byte)Math.Clamp(((over * a) + (under / 255f * da * (1f - a))) / outA * 255f + 0.5f, 0f, 255f);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
