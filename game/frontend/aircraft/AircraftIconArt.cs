using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Draws an aircraft's picture in code: a sky tile in a rim of the variant's rarity colour and the aircraft seen from
/// the side, built from rounded shapes after its data, so each aircraft of a fleet is told apart at a glance.
/// </summary>
public static class AircraftIconArt
{
    private static readonly Color[] Liveries =
    [
        Color.FromBytes(232, 76, 61), Color.FromBytes(41, 128, 214), Color.FromBytes(39, 174, 96),
        Color.FromBytes(243, 156, 18), Color.FromBytes(142, 68, 173), Color.FromBytes(22, 160, 180),
    ];

    public static readonly Color DefaultTile = Color.FromBytes(120, 170, 230);

    /// <summary>The tile colour of a rarity: its data colour, lightened so the white aircraft stands out.</summary>
    public static Color TileColour(string? rarityID)
    {
        var hex = rarityID is not null && FrontendDataSystem.instance?.rarityModels.TryGetValue(rarityID, out var rarity) == true ? rarity!.colorHexCode : null;
        return hex is not null && ColorUtility.TryParseHtmlString(hex, out var colour) ? Color.Lerp(colour, Color.White, 0.15f) : DefaultTile;
    }

    /// <summary>A livery colour that stays the same for an aircraft id.</summary>
    public static Color Livery(string? aircraftID)
    {
        var hash = 0;
        foreach (var c in aircraftID ?? "") hash = (hash * 31) + c;
        return Liveries[(int)((uint)hash % Liveries.Length)];
    }

    // Paints of aircraft liveries: enough that every aircraft of an airport's fleet usually wears its own.
    private static readonly Color[] Paints =
    [
        Color.FromBytes(232, 76, 61), Color.FromBytes(41, 128, 214), Color.FromBytes(39, 174, 96),
        Color.FromBytes(243, 156, 18), Color.FromBytes(142, 68, 173), Color.FromBytes(22, 160, 180),
        Color.FromBytes(36, 59, 112), Color.FromBytes(232, 90, 150), Color.FromBytes(214, 170, 40),
        Color.FromBytes(150, 40, 60), Color.FromBytes(80, 170, 240),
    ];

    /// <summary>What an aircraft's picture is made of, read from its data: the rank row's type and size, its tags and its id.</summary>
    public readonly record struct Look(bool Jet, AircraftSize Size, bool Cargo, Color Primary, Color Secondary, float Length, float Height);

    public static Look LookOf(AircraftModel? model, AircraftVariantModel variant)
    {
        var tags = model?.tags.Select(t => t?.originalString).ToHashSet() ?? [];
        var row = model?.ranks is { Count: > 0 } ranks ? ranks[Math.Clamp(variant.rank, 0, ranks.Count - 1)] : null;
        var jet = row is not null ? row.aircraftType == AircraftType.jet : tags.Contains("jet");
        var size = row?.aircraftSize ?? AircraftSize.small;
        var hash = 0;
        foreach (var c in model?.id?.originalString ?? "") hash = (hash * 31) + c;
        var primary = (int)((uint)hash % Paints.Length);
        var secondary = (primary + 1 + (int)((uint)hash / Paints.Length % (Paints.Length - 1))) % Paints.Length;
        var (length, height) = size switch
        {
            AircraftSize.large => (98f, 26f),
            AircraftSize.medium => (84f, 20f),
            _ => (66f, 16f),
        };
        // Later ranks of the same aircraft are stretched a little.
        length = Math.Min(104f, length + (Math.Max(0, variant.rank) * 2f));
        return new Look(jet, size, tags.Contains("cargo"), Paints[primary], Paints[secondary], length, height);
    }

    /// <summary>
    /// Replaces what <paramref name="holder"/> (a square) shows by the picture of that aircraft's variant: small,
    /// medium or large, propellers under a high wing or jets, passenger windows or a cargo door, in its own two
    /// livery colours. A locked aircraft keeps its shape in greys, under a padlock in the corner.
    /// </summary>
    public static void Draw(SceneObject holder, AircraftModel? model, AircraftVariantModel variant, bool locked = false)
    {
        foreach (var child in holder.ToList())
        {
            child.SetActive(false);
            EngineObject.Destroy(child);
        }
        var size = holder.RequireRectTransform().SizeDelta.X;
        if (size <= 0) size = 110f;
        var s = size / 120f;
        var look = LookOf(model, variant);
        Color Grey(Color c) => locked ? Color.Lerp(Color.FromBytes(150, 158, 174), c, 0.15f) : c;
        var primary = Grey(look.Primary);
        var secondary = Grey(look.Secondary);
        var body = locked ? Color.FromBytes(200, 206, 218) : Color.White;
        var glass = locked ? Color.FromBytes(120, 130, 150) : Color.FromBytes(40, 70, 120);
        var metal = locked ? Color.FromBytes(130, 138, 154) : Color.FromBytes(96, 106, 126);
        var dark = Color.FromBytes(44, 48, 60);

        // A sky tile inside a rim of the variant's rarity colour.
        Panel(Stretch("Rim", holder), TileColour(variant.rarityID?.originalString), 22f * s);
        var tile = Stretch("Tile", holder, 5f * s, 5f * s, 5f * s, 5f * s);
        var sky = locked ? (Color.FromBytes(204, 210, 222), Color.FromBytes(160, 170, 190)) : (Color.FromBytes(200, 232, 255), Color.FromBytes(84, 160, 236));
        VerticalGradient(tile, sky.Item1, sky.Item2).CornerRadius = 18f * s;
        Panel(Place("Cloud", holder, 26f * s, 18f * s, 34f * s, 12f * s), Color.FromBytes(255, 255, 255, 110), 6f * s);
        Panel(Place("Cloud 2", holder, -30f * s, 94f * s, 28f * s, 10f * s), Color.FromBytes(255, 255, 255, 90), 5f * s);

        void Shape(string name, float x, float top, float w, float h, float r, Color c) => Panel(Place(name, holder, x * s, top * s, w * s, h * s), c, r * s);

        var (length, height) = (look.Length, look.Height);
        var left = -length / 2f;
        var top = 64f - (height / 2f);
        var bottom = top + height;
        var propeller = !look.Jet;
        // Turboprops and small jets carry their tailplane on top of the fin.
        var tTail = propeller ? look.Size != AircraftSize.small : look.Size == AircraftSize.small;
        var finWidth = 14f + ((int)look.Size * 4f);
        var finHeight = height + 8f;

        Shape("Shadow", 0f, bottom + 14f, length * 0.8f, 5f, 2.5f, Color.FromBytes(0, 0, 0, 30));
        // The fin: a base with a narrower, swept-back top.
        Shape("Tail Fin", left + (finWidth / 2f) + 2f, top - finHeight + 6f, finWidth, finHeight, 4f, primary);
        Shape("Tail Fin Tip", left + (finWidth / 2f) - 1f, top - finHeight + 2f, finWidth - 6f, 8f, 3f, primary);
        Shape("Tail Flash", left + (finWidth / 2f) + 2f, top - (finHeight / 2f) + 2f, finWidth - 4f, 4f, 2f, secondary);
        var stabiliserTop = tTail ? top - finHeight + 2f : top + (height * 0.3f);
        Shape("Stabiliser", left + (finWidth / 2f), stabiliserTop, finWidth + 12f, 5f, 2.5f, Color.Lerp(primary, Color.Black, 0.2f));

        if (look.Size == AircraftSize.large && look.Cargo)
        {
            // The big freighter's raised flight deck, a hump over the nose.
            Shape("Upper Deck", (length / 2f) - (length * 0.22f), top - (height * 0.32f), length * 0.42f, height * 0.8f, height * 0.4f, body);
        }
        Shape("Fuselage", 0f, top, length, height, height / 2f, body);
        Shape("Cheat Line", -2f, top + (height * 0.6f), length - 12f, Math.Max(3f, height * 0.16f), 1.5f, primary);
        Shape("Accent Line", -4f, top + (height * 0.6f) + Math.Max(3f, height * 0.16f), length - 20f, 2f, 1f, secondary);
        var cockpitTop = look.Size == AircraftSize.large && look.Cargo ? top - (height * 0.2f) : top + (height * 0.22f);
        Shape("Cockpit", (length / 2f) - (height * 0.42f), cockpitTop, height * 0.46f, height * 0.26f, height * 0.12f, glass);

        if (look.Cargo)
        {
            Shape("Cargo Door", -length * 0.08f, top + (height * 0.16f), height * 1.1f, height * 0.42f, 2f, Color.Lerp(body, primary, 0.35f));
        }
        else
        {
            var windows = (int)((length - 34f) / 7f);
            var pane = Math.Max(3f, height * 0.2f);
            for (var i = 0; i < windows; i++) Shape($"Window {i + 1}", left + 18f + (i * 7f), top + (height * 0.28f), pane, pane, pane / 2f, glass);
        }

        var wingColour = Color.Lerp(primary, Color.Black, 0.25f);
        var wingLength = length * 0.46f;
        if (propeller)
        {
            // A high wing with a nacelle and spinning blades for each engine; the far one smaller, behind.
            var engines = look.Size == AircraftSize.small ? 1 : 2;
            for (var e = engines - 1; e >= 0; e--)
            {
                var x = 6f + (e * 12f);
                var scale = e == 0 ? 1f : 0.75f;
                Shape($"Nacelle {e + 1}", x, top - 2f, 18f * scale, 9f * scale, 4.5f * scale, e == 0 ? metal : Color.Lerp(metal, Color.Black, 0.3f));
                Shape($"Propeller {e + 1}", x + (9f * scale) + 2f, top - 2f - (10f * scale), 3f, 28f * scale, 1.5f, Color.FromBytes(60, 64, 78, 210));
                Shape($"Spinner {e + 1}", x + (9f * scale) + 1f, top + 1f, 5f * scale, 5f * scale, 2.5f * scale, secondary);
            }
            Shape("Wing", 4f, top - 4f, wingLength, 5f, 2.5f, wingColour);
        }
        else
        {
            Shape("Wing", -2f, bottom - 5f, wingLength, 6f, 3f, wingColour);
            if (look.Size == AircraftSize.small)
            {
                // A small jet carries its engines at the tail.
                Shape("Engine", left + finWidth + 10f, top - 3f, 20f, 9f, 4.5f, metal);
                Shape("Engine Intake", left + finWidth + 19f, top - 2f, 4f, 7f, 2f, dark);
            }
            else
            {
                var engines = look.Size == AircraftSize.large ? 2 : 1;
                for (var e = engines - 1; e >= 0; e--)
                {
                    var x = 6f + (e * 16f);
                    var w = (look.Size == AircraftSize.large ? 24f : 20f) * (e == 0 ? 1f : 0.8f);
                    var h = (look.Size == AircraftSize.large ? 12f : 10f) * (e == 0 ? 1f : 0.8f);
                    Shape($"Engine {e + 1}", x, bottom - 1f, w, h, h / 2f, e == 0 ? metal : Color.Lerp(metal, Color.Black, 0.3f));
                    Shape($"Engine Intake {e + 1}", x + (w / 2f) - 2f, bottom, 4f, h - 2f, 2f, dark);
                    Shape($"Engine Band {e + 1}", x - 2f, bottom + (h * 0.35f), w * 0.5f, 2f, 1f, secondary);
                }
            }
        }
        // Main wheels behind the underwing engines of a jet, under the wing of a turboprop.
        Shape("Main Wheels", look.Jet ? -length * 0.14f : -4f, bottom + 2f, 8f, 8f, 4f, dark);
        Shape("Nose Wheel", (length / 2f) - 14f, bottom + 1f, 6f, 6f, 3f, dark);

        if (!locked) return;
        // A padlock in the corner: the aircraft is still to be unlocked, and still recognisable.
        Shape("Lock Badge", 34f, 78f, 32f, 32f, 16f, Color.FromBytes(60, 70, 90));
        Shape("Lock Loop", 34f, 82f, 14f, 14f, 7f, Color.FromBytes(220, 226, 236));
        Shape("Lock Hole", 34f, 85f, 8f, 10f, 4f, Color.FromBytes(60, 70, 90));
        Shape("Lock Body", 34f, 90f, 20f, 14f, 3f, Color.FromBytes(220, 226, 236));
    }
}
