using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>
/// The airport record's drawn art: the inked passport stamp (two rings, a star and a ring of dots), the
/// dashed ring that marks a stamp's place, the arrow of the scroll hints, and the record's paper colours.
/// </summary>
public static class AirportRecordArt
{
    public static readonly Color Paper = Color.FromBytes(250, 245, 230);
    public static readonly Color PaperLine = Color.FromBytes(236, 226, 200);
    public static readonly Color Page = Color.FromBytes(255, 252, 244);
    public static readonly Color Ink = Color.FromBytes(70, 58, 40);
    public static readonly Color Faded = Color.FromBytes(196, 184, 160);
    public static readonly Color TabOff = Color.FromBytes(222, 212, 186);
    public static readonly Color TabOffText = Color.FromBytes(128, 114, 86);

    private static Sprite? ring, arrowUp, arrowDown, pointer;
    private static readonly Dictionary<int, Sprite> turnedStamps = [];

    /// <summary>The turns a stamp is painted at, in degrees: the nearest one stands for any other.</summary>
    public const int TurnStep = 4;

    /// <summary>A round passport stamp, white to be tinted: outer and inner rings, a star, dots between the rings.</summary>
    public static Sprite Stamp => TurnedStamp(0f);

    /// <summary>
    /// The stamp painted turned by about the given degrees (counter-clockwise). Images are drawn upright
    /// (a turned one as its bounds), so a stamp pressed askew is painted askew instead.
    /// </summary>
    public static Sprite TurnedStamp(float degrees)
    {
        var step = (int)MathF.Round(degrees / TurnStep) * TurnStep;
        lock (turnedStamps)
        {
            if (!turnedStamps.TryGetValue(step, out var sprite))
            {
                var turn = step * (MathF.PI / 180f);
                sprite = CurrencyIconPainter.PaintShape("record stamp " + step, p => StampShape(Turn(p, -turn)), 128);
                turnedStamps[step] = sprite;
            }
            return sprite;
        }
    }

    private static Vector2 Turn(Vector2 p, float radians)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(0.5f + d.X * cos - d.Y * sin, 0.5f + d.X * sin + d.Y * cos);
    }

    /// <summary>A dashed ring: where a stamp will go.</summary>
    public static Sprite DashedRing => ring ??= CurrencyIconPainter.PaintShape("record stamp place", RingShape, 128);

    /// <summary>A chevron pointing up, or down.</summary>
    public static Sprite Arrow(bool up) => up
        ? arrowUp ??= CurrencyIconPainter.PaintShape("record arrow up", ArrowShape)
        : arrowDown ??= CurrencyIconPainter.PaintShape("record arrow down", p => ArrowShape(new Vector2(p.X, 1f - p.Y)));

    /// <summary>A small triangle pointing down: a tooltip's pointer.</summary>
    public static Sprite Pointer => pointer ??= CurrencyIconPainter.PaintShape("record tooltip pointer", p =>
        p.Y <= 1f && p.Y >= 0.1f && MathF.Abs(p.X - 0.5f) <= (p.Y - 0.1f) * 0.55f ? Color.White : null, 32);

    private static Color? StampShape(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        var r = d.Length();
        if (r is > 0.43f and < 0.49f) return Color.White;
        if (r is > 0.31f and < 0.34f) return Color.White;
        var angle = MathF.Atan2(d.Y, d.X);
        // Twelve dots between the rings.
        if (r is > 0.35f and < 0.42f)
        {
            var step = MathF.Tau / 12f;
            var nearest = MathF.Round(angle / step) * step;
            var dot = new Vector2(MathF.Cos(nearest), MathF.Sin(nearest)) * 0.385f;
            if (Vector2.Distance(d, dot) < 0.022f) return Color.White;
        }
        return r < StarRadius(angle, 0.25f, 0.11f) ? Color.White : null;
    }

    /// <summary>The radius of a five-pointed star, one point up, at an angle.</summary>
    private static float StarRadius(float angle, float outer, float inner)
    {
        var sector = MathF.Tau / 5f;
        var a = angle - MathF.PI / 2f;
        a -= MathF.Floor(a / sector) * sector;
        var t = MathF.Abs(a - sector / 2f) / (sector / 2f);
        // Straight edges between a point and a valley: interpolated along the chord, not the arc.
        var tipAngle = sector / 2f;
        var phi = (1f - t) * tipAngle;
        var tip = new Vector2(outer, 0f);
        var valley = new Vector2(MathF.Cos(tipAngle), MathF.Sin(tipAngle)) * inner;
        var dir = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
        var edge = valley - tip;
        var denom = dir.X * edge.Y - dir.Y * edge.X;
        return MathF.Abs(denom) < 1e-6f ? outer : (tip.X * edge.Y - tip.Y * edge.X) / denom;
    }

    private static Color? RingShape(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        var r = d.Length();
        if (r is < 0.44f or > 0.49f) return null;
        var dashes = 20f;
        var a = (MathF.Atan2(d.Y, d.X) + MathF.PI) / MathF.Tau * dashes;
        return a - MathF.Floor(a) < 0.6f ? Color.White : null;
    }

    private static Color? ArrowShape(Vector2 p)
    {
        static float Segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
        var apex = new Vector2(0.5f, 0.7f);
        return Segment(p, new Vector2(0.18f, 0.36f), apex) < 0.1f || Segment(p, apex, new Vector2(0.82f, 0.36f)) < 0.1f ? Color.White : null;
    }
}
