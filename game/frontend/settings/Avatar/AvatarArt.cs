using System.Numerics;
using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Color = Engine.Mathematics.Color;

namespace Orvia.Frontend;

/// <summary>
/// The player's portraits, painted in code: a round badge with a head and shoulders, each with its own
/// skin, hair and uniform (pilot's cap, headset, ground crew's helmet…). A sprite shipped under
/// "Avatar/&lt;name&gt;" wins over the painted one.
/// </summary>
public static class AvatarArt
{
    public const string PATH_PREFIX = "Avatar/";
    private const int Size = 128;

    private enum Headwear { none, pilotCap, headset, helmet, bun, beret }

    private sealed record Look(string name, string paperdoll, Color background, Color skin, Color hair, Color shirt, Headwear hat);

    private static Color H(string html) => WelcomeBackPalette.Hex(html);

    private static readonly Look[] looks =
    [
        new("avatar_001", "pilot_captain", H("#5C7CFA"), H("#F2C7A5"), H("#3B2A20"), H("#1B2257"), Headwear.pilotCap),
        new("avatar_002", "flight_attendant", H("#F06595"), H("#8D5A3B"), H("#1A1210"), H("#C2255C"), Headwear.bun),
        new("avatar_003", "controller", H("#20C997"), H("#E8B894"), H("#C97B2A"), H("#2B8A3E"), Headwear.headset),
        new("avatar_004", "ground_crew", H("#FF922B"), H("#5E3B26"), H("#111111"), H("#F08C00"), Headwear.helmet),
        new("avatar_005", "engineer", H("#845EF7"), H("#F5D0B5"), H("#E6E6E6"), H("#364FC7"), Headwear.none),
        new("avatar_006", "manager", H("#FAB005"), H("#C68863"), H("#5A2D0C"), H("#495057"), Headwear.beret),
    ];

    /// <summary>The sprite names of every avatar, in the order the picker shows them.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. looks.Select(l => l.name)];

    /// <summary>The paperdoll asset that dresses the player character as this avatar.</summary>
    public static string PaperdollOf(string name) => looks.FirstOrDefault(l => l.name == name)?.paperdoll ?? looks[0].paperdoll;

    private static readonly Dictionary<string, Sprite> painted = [];

    /// <summary>The avatar's sprite: the shipped one, else the painted one; none for a name no avatar has.</summary>
    public static Sprite? Load(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (ServiceProvider.DefaultProvider.TryGetService<IAssetLoader>(out var assets) && assets?.LoadAsset<Sprite>(PATH_PREFIX + name) is { } shipped)
            return shipped;
        if (looks.FirstOrDefault(l => l.name == name) is not { } look) return null;
        lock (painted)
        {
            if (!painted.TryGetValue(name, out var sprite))
                painted[name] = sprite = new Sprite(Texture.Deferred(Size, Size, () => Paint(look).Pixels, name), name: name);
            return sprite;
        }
    }

    /// <summary>A round portrait of the player's avatar that follows every change of it.</summary>
    public static AvatarWidget PlaceWidget(SceneObject parent, float x, float top, float size)
    {
        var obj = PopupCardLayout.At("Avatar", parent, x, top, size, size);
        var image = obj.AddComponent<RawImage>();
        image.RaycastTarget = false;
        var widget = obj.AddComponent<AvatarWidget>();
        widget.rawImage = image;
        return widget;
    }

    private static Texture Paint(Look look) => CurrencyIconPainter.PaintTexture("avatar " + look.name, Size, p => Shade(look, p));

    private static bool InCircle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;

    private static bool InEllipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var d = (p - c) / r;
        return d.LengthSquared() <= 1f;
    }

    // Coordinates 0 to 1, y up. Drawn front to back: the first shape that covers a point gives its colour.
    private static Color Shade(Look look, Vector2 p)
    {
        var centre = new Vector2(0.5f, 0.5f);
        if (!InCircle(p, centre, 0.5f)) return default;
        if (!InCircle(p, centre, 0.47f)) return Color.White;
        var head = new Vector2(0.5f, 0.56f);
        var dark = H("#1F2552");
        // Eyes and smile.
        if (InCircle(p, new Vector2(0.43f, 0.57f), 0.022f) || InCircle(p, new Vector2(0.57f, 0.57f), 0.022f)) return dark;
        var smile = Vector2.Distance(p, new Vector2(0.5f, 0.53f));
        if (p.Y < 0.51f && smile is > 0.055f and < 0.075f && MathF.Abs(p.X - 0.5f) < 0.06f) return dark;
        if (HatAt(look, p, head) is { } hat) return hat;
        // Hair frames the upper head.
        if (InCircle(p, head + new Vector2(0, 0.03f), 0.2f) && p.Y > head.Y + 0.04f) return look.hair;
        if (look.hat == Headwear.bun && InCircle(p, head + new Vector2(0, 0.22f), 0.08f)) return look.hair;
        if (InCircle(p, head, 0.18f)) return look.skin;
        if (InCircle(p, new Vector2(0.31f, 0.56f), 0.035f) || InCircle(p, new Vector2(0.69f, 0.56f), 0.035f)) return look.skin;
        // Neck, collar and shoulders.
        if (MathF.Abs(p.X - 0.5f) < 0.06f && p.Y is > 0.3f and < 0.42f) return look.skin;
        if (p.Y < 0.36f && MathF.Abs(p.X - 0.5f) < 0.36f - p.Y * 0.3f && p.Y > 0.28f && MathF.Abs(p.X - 0.5f) < (0.36f - p.Y) * 1.4f) return Color.White;
        if (InEllipse(p, new Vector2(0.5f, 0.06f), new Vector2(0.36f, 0.3f))) return look.shirt;
        // The badge: a soft gradient, lighter at the top.
        return Color.Lerp(look.background, Color.White, 0.12f + 0.18f * p.Y);
    }

    private static Color? HatAt(Look look, Vector2 p, Vector2 head)
    {
        switch (look.hat)
        {
            case Headwear.pilotCap:
                if (MathF.Abs(p.X - 0.5f) < 0.21f && p.Y > head.Y + 0.1f && p.Y < head.Y + 0.2f) return p.Y < head.Y + 0.125f ? H("#FFD43B") : H("#1B2257");
                if (InEllipse(p, head + new Vector2(0, 0.1f), new Vector2(0.24f, 0.035f)) && p.Y < head.Y + 0.1f) return H("#0B0F2E");
                return null;
            case Headwear.headset:
                if (InCircle(p, head + new Vector2(-0.19f, 0), 0.05f) || InCircle(p, head + new Vector2(0.19f, 0), 0.05f)) return H("#343A40");
                var band = Vector2.Distance(p, head);
                if (p.Y > head.Y && band is > 0.2f and < 0.235f) return H("#343A40");
                if (p.X > 0.33f && p.X < 0.46f && MathF.Abs(p.Y - (head.Y - 0.09f)) < 0.012f) return H("#343A40");
                return null;
            case Headwear.helmet:
                if (InCircle(p, head + new Vector2(0, 0.03f), 0.215f) && p.Y > head.Y + 0.06f) return H("#FFE066");
                if (MathF.Abs(p.X - 0.5f) < 0.25f && MathF.Abs(p.Y - (head.Y + 0.065f)) < 0.015f) return H("#FAB005");
                return null;
            case Headwear.beret:
                if (InEllipse(p, head + new Vector2(0.04f, 0.16f), new Vector2(0.22f, 0.08f))) return H("#C92A2A");
                return null;
            default:
                return null;
        }
    }
}
