/*
 * Draws the part of a rectangle swept out around its centre, in plain colour or from a texture
 * region. Draw turns the amount into one or two angle ranges, then uses Cot to find where each
 * strip's middle line meets them. Add emits each span with its matching piece of texture. No state
 * is kept between calls.
 */
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A radial fill drawn as horizontal strips: on each strip the swept wedge covers at most two spans,
/// found from the angles where the strip's line crosses the wedge.
/// </summary>
internal static class RadialFill
{
    private const float StripHeight = 2f;
    private const int MaxStrips = 256;
    private const float Epsilon = 1e-3f;

    public static void Draw(UIDrawList list, Texture? texture, Rect source, Rect rect, Color tint, float amount, int origin, bool clockwise)
    {
        if (amount >= 1f)
        {
            Add(list, texture, source, rect, rect, tint);
            return;
        }
        if (rect.Width <= 0f || rect.Height <= 0f) return;

        // Degrees run counter-clockwise from the right, with y up. Origin 2, clockwise, amount
        // 0.25 gives start 0 and sweep 90: the upper right quarter.
        var originAngle = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var sweep = amount * 360f;
        var start = clockwise ? originAngle - sweep : originAngle;
        // The remainder keeps its sign in C#, so -90 needs the added turn to become 270.
        start = ((start % 360f) + 360f) % 360f;
        Span<(float From, float To)> wedge = stackalloc (float, float)[2];
        var wedgeCount = 0;
        if (start + sweep <= 360f) wedge[wedgeCount++] = (start, start + sweep);
        else
        {
            // A sweep past 360 is split: 270 plus 180 becomes 270..360 and 0..90.
            wedge[wedgeCount++] = (start, 360f);
            wedge[wedgeCount++] = (0f, start + sweep - 360f);
        }

        var strips = Math.Clamp((int)MathF.Ceiling(rect.Height / StripHeight), 1, MaxStrips);
        var height = rect.Height / strips;
        var center = rect.Center;
        for (var i = 0; i < strips; i++)
        {
            var y = rect.Y + i * height;
            var dy = y + height / 2f - center.Y;
            // At zero, both crossings would fall on the centre and the strip would be dropped.
            if (MathF.Abs(dy) < Epsilon) dy = Epsilon;
            var (lineFrom, lineTo) = dy > 0f ? (0f, 180f) : (180f, 360f);
            for (var w = 0; w < wedgeCount; w++)
            {
                // Staying off 0, 180 and 360 keeps the sine in Cot from reaching zero.
                var t0 = MathF.Max(wedge[w].From, lineFrom + Epsilon);
                var t1 = MathF.Min(wedge[w].To, lineTo - Epsilon);
                if (t1 <= t0) continue;
                var x0 = center.X + dy * Cot(t0);
                var x1 = center.X + dy * Cot(t1);
                // Above the centre, x falls as the angle grows, so the ends arrive reversed.
                if (x0 > x1) (x0, x1) = (x1, x0);
                x0 = MathF.Max(x0, rect.X);
                x1 = MathF.Min(x1, rect.XMax);
                if (x1 <= x0) continue;
                Add(list, texture, source, rect, new Rect(x0, y, x1 - x0, height), tint);
            }
        }
    }

    private static float Cot(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        return MathF.Cos(radians) / MathF.Sin(radians);
    }

    /// <summary>A part of the rectangle, with the matching part of the texture region (y down).</summary>
    private static void Add(UIDrawList list, Texture? texture, Rect source, Rect whole, Rect part, Color tint)
    {
        if (texture is null)
        {
            list.AddRect(part, tint);
            return;
        }
        var u0 = (part.X - whole.X) / whole.Width;
        var u1 = (part.XMax - whole.X) / whole.Width;
        var v0 = (part.Y - whole.Y) / whole.Height;
        var v1 = (part.YMax - whole.Y) / whole.Height;
        // The part's top edge, v1, sets the source's first row because v is y up.
        var sub = new Rect(source.X + u0 * source.Width, source.YMax - v1 * source.Height, (u1 - u0) * source.Width, (v1 - v0) * source.Height);
        list.AddTexture(texture, sub, part, tint);
    }
}
