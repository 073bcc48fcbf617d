using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// The wheel's face, drawn in code: a gold rim, eight segments in their segments' colours with light
/// dividers, turned by <see cref="angle"/> (degrees, clockwise). Each segment's widget is kept at the
/// middle of its segment, upright. Segment i spans [angle + 45 i, angle + 45 (i + 1)] from the top.
/// </summary>
public class WheelDisc : Graphic
{
    public const float SegmentDegrees = 45f;
    private const float StripHeight = 2f;

    public float angle;
    public List<SpinWheelRewardEntry> segments = [];
    public Color rim = ScreenLayout.Hex("#FFC93C"), rimShade = ScreenLayout.Hex("#C77800"), divider = ScreenLayout.Hex("#FFFFFFCC");

    /// <summary>Where a segment's widget sits: its mid-angle at 62 % of the radius.</summary>
    public static Vector2 WidgetOffset(int index, float angle, float radius)
    {
        var mid = (angle + (index + 0.5f) * SegmentDegrees) * MathF.PI / 180f;
        return new Vector2(MathF.Sin(mid), MathF.Cos(mid)) * radius * 0.62f;
    }

    /// <summary>The segment under the pointer at the top for a turn of the wheel.</summary>
    public static int SegmentAtPointer(float angle)
    {
        var a = ((-angle % 360f) + 360f) % 360f;
        return (int)(a / SegmentDegrees) % 8;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        var radius = SceneObject.RequireRectTransform().Rect.Width / 2f * 0.86f;
        for (var i = 0; i < segments.Count; i++)
        {
            var rect = segments[i].SceneObject.RequireRectTransform();
            var offset = WidgetOffset(i, angle, radius);
            rect.AnchoredPosition = new Vector2(offset.X, offset.Y);
        }
    }

    protected override void Populate(UIDrawList list, in GraphicDrawContext context)
    {
        var rect = context.ScreenRect;
        var centre = rect.Center;
        var outer = MathF.Min(rect.Width, rect.Height) / 2f;
        Sector(list, centre, outer, 0f, 360f, context.Tint(rimShade));
        Sector(list, centre, outer * 0.95f, 0f, 360f, context.Tint(rim));
        var face = outer * 0.86f;
        Sector(list, centre, face + 3f, 0f, 360f, context.Tint(divider));
        for (var i = 0; i < segments.Count; i++)
        {
            var from = angle + i * SegmentDegrees + 0.8f;
            Sector(list, centre, face, from, from + SegmentDegrees - 1.6f, context.Tint(segments[i].background));
            // A lighter inner band gives each segment some depth.
            Sector(list, centre, face * 0.42f, from, from + SegmentDegrees - 1.6f, context.Tint(Color.Lerp(segments[i].background, Color.White, 0.25f)));
        }
        Sector(list, centre, outer * 0.2f, 0f, 360f, context.Tint(rimShade));
        Sector(list, centre, outer * 0.16f, 0f, 360f, context.Tint(rim));
    }

    /// <summary>
    /// A disc sector in screen space (y up), from <paramref name="from"/> to <paramref name="to"/> degrees
    /// clockwise from the top, as horizontal strips: each strip's chord cut to the sector's angles.
    /// </summary>
    public static void Sector(UIDrawList list, Vector2 centre, float radius, float from, float to, Color colour)
    {
        if (radius <= 0f || colour.A <= 0f) return;
        var full = to - from >= 359.9f;
        // A turned wheel's angles run to thousands of degrees: bring the sector back to one turn.
        var turn = MathF.Floor(from / 360f) * 360f;
        from -= turn;
        to -= turn;
        var strips = Math.Clamp((int)MathF.Ceiling(2f * radius / StripHeight), 1, 512);
        var height = 2f * radius / strips;
        for (var s = 0; s < strips; s++)
        {
            var y = centre.Y - radius + s * height;
            var dy = y + height / 2f - centre.Y;
            var half = MathF.Sqrt(MathF.Max(0f, radius * radius - dy * dy));
            if (half <= 0f) continue;
            if (full)
            {
                list.AddRect(new Rect(centre.X - half, y, 2f * half, height), colour);
                continue;
            }
            if (MathF.Abs(dy) < 1e-3f) dy = dy < 0 ? -1e-3f : 1e-3f;
            // Angles a horizontal line reaches: above the centre (-90, 90), below it (90, 270).
            var (lo, hi) = dy > 0f ? (-90f, 90f) : (90f, 270f);
            for (var k = -1; k <= 1; k++)
            {
                var a0 = MathF.Max(from + 360f * k, lo + 0.01f);
                var a1 = MathF.Min(to + 360f * k, hi - 0.01f);
                if (a1 <= a0) continue;
                var x0 = centre.X + dy * MathF.Tan(a0 * MathF.PI / 180f);
                var x1 = centre.X + dy * MathF.Tan(a1 * MathF.PI / 180f);
                if (x0 > x1) (x0, x1) = (x1, x0);
                x0 = MathF.Max(x0, centre.X - half);
                x1 = MathF.Min(x1, centre.X + half);
                if (x1 > x0) list.AddRect(new Rect(x0, y, x1 - x0, height), colour);
            }
        }
    }
}
