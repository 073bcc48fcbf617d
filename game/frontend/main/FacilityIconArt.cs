using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Draws a facility's icon from its icon id ("facility_{kind}_{rank}"): a tile in the kind's colour,
/// brighter with each rank, and a white pictogram of the kind built from rounded shapes.
/// </summary>
public static class FacilityIconArt
{
    private static readonly Dictionary<string, Color> Tiles = new()
    {
        ["checkin"] = Color.FromBytes(52, 140, 230),
        ["security"] = Color.FromBytes(70, 90, 170),
        ["baggage"] = Color.FromBytes(230, 130, 40),
        ["cafe"] = Color.FromBytes(150, 96, 60),
        ["parking"] = Color.FromBytes(40, 160, 150),
        ["dutyfree"] = Color.FromBytes(220, 70, 130),
        ["gates"] = Color.FromBytes(90, 170, 60),
        ["fuel"] = Color.FromBytes(210, 60, 60),
        ["lounge"] = Color.FromBytes(130, 80, 200),
        ["tower"] = Color.FromBytes(60, 120, 190),
        ["airport"] = Color.FromBytes(236, 160, 30),
    };

    /// <summary>The icon of what serves the whole airport rather than one facility: an airliner on a gold tile.</summary>
    public const string AirportWideIcon = "facility_airport_0";

    /// <summary>The kind in an icon id: "facility_checkin_2" gives "checkin"; an unknown form gives the id.</summary>
    public static string KindOf(string? iconID)
    {
        if (string.IsNullOrEmpty(iconID)) return "";
        var parts = iconID.Split('_');
        return parts.Length >= 3 ? string.Join('_', parts[1..^1]) : parts.Length == 2 ? parts[1] : iconID;
    }

    public static int RankOf(string? iconID) =>
        iconID is not null && int.TryParse(iconID[(iconID.LastIndexOf('_') + 1)..], out var rank) ? rank : 0;

    public static Color TileColour(string? iconID) =>
        Tiles.TryGetValue(KindOf(iconID), out var colour) ? Color.Lerp(colour, Color.White, Math.Min(RankOf(iconID), 3) * 0.06f) : MainScreenPalette.Disabled;

    /// <summary>Replaces the icon drawn in <paramref name="holder"/> (a square) by the icon of <paramref name="iconID"/>.</summary>
    public static void Draw(SceneObject holder, string? iconID)
    {
        foreach (var child in holder.ToList())
        {
            child.SetActive(false);
            Engine.Scenes.EngineObject.Destroy(child);
        }
        var size = holder.RequireRectTransform().SizeDelta.X;
        // A stretched holder has no size of its own until laid out; icons are drawn at the design size then.
        if (size <= 0) size = 92f;
        var s = size / 96f;
        var tile = Stretch("Tile", holder);
        Panel(tile, TileColour(iconID), 20f * s);
        var shine = Stretch("Shine", holder, 4f * s, 4f * s, 4f * s, size * 0.5f);
        Panel(shine, Color.FromBytes(255, 255, 255, 50), 16f * s);
        var ink = Color.White;
        var dim = Color.FromBytes(255, 255, 255, 170);
        void Box(float x, float top, float w, float h, float r, Color? c = null) => Panel(Place("Shape", holder, x * s, top * s, w * s, h * s), c ?? ink, r * s);
        switch (KindOf(iconID))
        {
            case "checkin":
                Box(0, 22, 22, 22, 11);
                Box(0, 46, 36, 22, 10);
                Box(0, 62, 64, 16, 5, dim);
                break;
            case "security":
                Box(0, 18, 48, 40, 10);
                Box(0, 48, 34, 26, 16);
                Box(0, 32, 16, 22, 5, TileColour(iconID));
                break;
            case "baggage":
                // A suitcase on its wheels: straps cut in the tile colour so it never reads as a plain block.
                Box(0, 14, 26, 14, 7);
                Box(0, 20, 16, 8, 3, TileColour(iconID));
                Box(0, 26, 58, 42, 10);
                Box(-15, 30, 7, 34, 3, TileColour(iconID));
                Box(15, 30, 7, 34, 3, TileColour(iconID));
                Box(0, 44, 58, 5, 2, TileColour(iconID));
                Box(-18, 68, 10, 8, 4, dim);
                Box(18, 68, 10, 8, 4, dim);
                break;
            case "cafe":
                // A steaming cup: a ring handle and a coffee band, both cut in the tile colour.
                Box(-12, 10, 6, 16, 3, dim);
                Box(0, 6, 6, 20, 3, dim);
                Box(12, 10, 6, 16, 3, dim);
                Box(24, 34, 24, 24, 12);
                Box(24, 40, 12, 12, 6, TileColour(iconID));
                Box(-6, 30, 46, 36, 10);
                Box(-6, 36, 36, 6, 3, TileColour(iconID));
                Box(-4, 68, 62, 7, 3);
                break;
            case "parking":
                Box(0, 18, 56, 60, 12);
                Text(Place("Letter", holder, 0, 18 * s, 56 * s, 60 * s), "P", GameFonts.Title, 44f * s, TileColour(iconID));
                break;
            case "dutyfree":
                Box(0, 18, 30, 24, 12);
                Box(0, 24, 18, 18, 8, TileColour(iconID));
                Box(0, 36, 54, 40, 8);
                break;
            case "gates":
                Box(0, 18, 52, 60, 24);
                Box(0, 34, 32, 44, 14, TileColour(iconID));
                Box(0, 70, 64, 8, 4, dim);
                break;
            case "fuel":
                Box(-6, 20, 40, 56, 8);
                Box(-6, 28, 26, 16, 4, TileColour(iconID));
                Box(20, 30, 8, 38, 4, dim);
                break;
            case "lounge":
                // A two-seat sofa: the cushions are parted so the seat never reads as one block.
                Box(-16, 28, 28, 26, 10, dim);
                Box(16, 28, 28, 26, 10, dim);
                Box(0, 46, 70, 22, 10);
                Box(0, 48, 4, 14, 2, TileColour(iconID));
                Box(-26, 66, 8, 10, 3);
                Box(26, 66, 8, 10, 3);
                break;
            case "tower":
                Box(0, 16, 48, 20, 8);
                Box(0, 22, 36, 8, 4, TileColour(iconID));
                Box(0, 38, 22, 40, 4);
                Box(0, 74, 44, 6, 3, dim);
                break;
            case "airport":
                // An airliner seen from above, nose up: fuselage, swept wings, tailplane.
                Box(0, 12, 14, 72, 7);
                Box(0, 38, 76, 14, 7);
                Box(0, 70, 36, 10, 5);
                Box(-22, 48, 8, 10, 3, dim);
                Box(22, 48, 8, 10, 3, dim);
                break;
            default:
                Box(0, 28, 40, 40, 20);
                break;
        }
    }
}
