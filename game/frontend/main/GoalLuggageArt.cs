using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>
/// The colours of the luggage drawn in code: a suitcase colour per goal slot in the goal list, and for a
/// goal whose data names its own luggage art without a shop icon for it, a look chosen from that name
/// (a bank's strongbox is steel grey with a dial, other named pieces take a colour of their own).
/// </summary>
public static class GoalLuggageArt
{
    private static readonly Color[] Suitcases =
    [
        Color.FromBytes(230, 90, 70),
        Color.FromBytes(60, 140, 220),
        Color.FromBytes(120, 90, 200),
        Color.FromBytes(40, 160, 120),
    ];

    private static readonly Color Bank = Color.FromBytes(120, 132, 150);

    public static Color ColourOf(int goalIndex) => Suitcases[((goalIndex % Suitcases.Length) + Suitcases.Length) % Suitcases.Length];

    /// <summary>The colour of a goal's luggage: its named art's, else its slot's; the belt and the goal's details agree.</summary>
    public static Color ColourOf(Orvia.GoalController goal) =>
        goal.model?.iconOverride is { Length: > 0 } iconOverride ? ColourOf(iconOverride) : ColourOf(goal.index);

    /// <summary>The look of a named piece of luggage; the same name always gives the same colour.</summary>
    public static Color ColourOf(string iconOverride)
    {
        if (iconOverride.Contains("bank", StringComparison.Ordinal)) return Bank;
        var hash = 0;
        foreach (var c in iconOverride) hash = unchecked(hash * 31 + c);
        return Suitcases[(hash & int.MaxValue) % Suitcases.Length];
    }

    /// <summary>
    /// The suitcase (or a bank's strongbox) painted turned by <paramref name="tiltDegrees"/>. The image is
    /// drawn over the bounds of its turned holder, so the art is painted that much smaller to keep its size.
    /// </summary>
    public static Sprite PaintSuitcase(Color body, float tiltDegrees, bool bank, int size = 112)
    {
        var angle = tiltDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(angle);
        var grow = MathF.Abs(cos) + MathF.Abs(sin);
        var strap = Color.Lerp(body, Color.Black, 0.22f);
        var shade = Color.Lerp(body, Color.Black, 0.35f);
        var handle = Color.FromBytes(60, 50, 44);
        var steel = Color.FromBytes(210, 216, 226);
        return CurrencyIconPainter.PaintShape("luggage", p =>
        {
            var q = (p - new Vector2(0.5f, 0.5f)) * grow;
            var local = new Vector2(q.X * cos + q.Y * sin, -q.X * sin + q.Y * cos);
            if (RoundedBox(local, new Vector2(0f, -0.03f), new Vector2(0.44f, 0.27f), 0.08f))
            {
                if (!RoundedBox(local, new Vector2(0f, -0.03f), new Vector2(0.41f, 0.24f), 0.06f)) return shade;
                if (bank) return Vector2.Distance(local, new Vector2(0.2f, -0.03f)) < 0.09f ? (Vector2.Distance(local, new Vector2(0.2f, -0.03f)) < 0.06f ? steel : shade) : body;
                return MathF.Abs(MathF.Abs(local.X) - 0.26f) < 0.035f ? strap : body;
            }
            var handleOuter = RoundedBox(local, new Vector2(0f, 0.29f), new Vector2(0.14f, 0.07f), 0.05f);
            var handleInner = RoundedBox(local, new Vector2(0f, 0.27f), new Vector2(0.08f, 0.04f), 0.02f);
            return handleOuter && !handleInner ? handle : null;
        }, size);
    }

    private static bool RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var d = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) <= radius;
    }
}
