using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Draws an aircraft's picture in code: a sky tile in a rim of the variant's rarity colour and the aircraft seen from
/// the side, built from rounded shapes — fuselage in the route's livery, cabin windows, tail, wing, and a
/// propeller or jet engines after the aircraft's tags; cargo aircraft have no windows but a cargo door.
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

    /// <summary>Replaces what <paramref name="holder"/> (a square) shows by the picture of that aircraft's variant.</summary>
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
        var tags = model?.tags.Select(t => t?.originalString).ToHashSet() ?? [];
        var jet = tags.Contains("jet");
        var cargo = tags.Contains("cargo");
        var livery = locked ? Color.FromBytes(120, 130, 150) : Livery(model?.id?.originalString);
        var body = locked ? Color.FromBytes(190, 198, 212) : Color.White;
        var glass = Color.FromBytes(40, 70, 120);

        // A sky tile inside a rim of the variant's rarity colour.
        Panel(Stretch("Rim", holder), TileColour(variant.rarityID?.originalString), 22f * s);
        var tile = Stretch("Tile", holder, 5f * s, 5f * s, 5f * s, 5f * s);
        var sky = locked ? (Color.FromBytes(200, 208, 222), Color.FromBytes(150, 162, 184)) : (Color.FromBytes(200, 232, 255), Color.FromBytes(84, 160, 236));
        VerticalGradient(tile, sky.Item1, sky.Item2).CornerRadius = 18f * s;
        Panel(Place("Cloud", holder, 26f * s, 22f * s, 34f * s, 12f * s), Color.FromBytes(255, 255, 255, 110), 6f * s);
        Panel(Place("Cloud 2", holder, -30f * s, 92f * s, 28f * s, 10f * s), Color.FromBytes(255, 255, 255, 90), 5f * s);

        void Shape(string name, float x, float top, float w, float h, float r, Color c) => Panel(Place(name, holder, x * s, top * s, w * s, h * s), c, r * s);

        // Size grows with rank: the later variants are longer aircraft.
        var length = Math.Min(96f, 74f + (variant.rank * 5f));
        var tail = -length / 2f + 8f;
        Shape("Tail Fin", tail, 30f, 16f, 30f, 5f, livery);
        Shape("Stabiliser", tail + 2f, 54f, 24f, 7f, 3.5f, livery);
        Shape("Fuselage", 0f, 50f, length, 22f, 11f, body);
        Shape("Cheat Line", 0f, 62f, length - 10f, 5f, 2.5f, livery);
        Shape("Nose", length / 2f - 8f, 51f, 14f, 16f, 8f, body);
        Shape("Cockpit", length / 2f - 8f, 54f, 9f, 6f, 3f, glass);
        if (cargo)
        {
            Shape("Cargo Door", -6f, 53f, 18f, 13f, 3f, Color.Lerp(body, livery, 0.35f));
        }
        else
        {
            var windows = (int)((length - 34f) / 9f);
            for (var i = 0; i < windows; i++) Shape($"Window {i + 1}", tail + 16f + (i * 9f), 54f, 5f, 5f, 2.5f, glass);
        }
        Shape("Wing", 4f, 66f, 44f, 8f, 4f, Color.Lerp(livery, Color.Black, 0.2f));
        if (jet)
        {
            Shape("Engine", 8f, 72f, 20f, 10f, 5f, Color.FromBytes(90, 100, 120));
            Shape("Engine Intake", 17f, 73f, 4f, 8f, 2f, Color.FromBytes(50, 56, 70));
        }
        else
        {
            Shape("Engine", 10f, 62f, 14f, 9f, 4.5f, Color.FromBytes(90, 100, 120));
            Shape("Propeller Hub", length / 2f + 1f, 57f, 6f, 6f, 3f, Color.FromBytes(70, 76, 90));
            Shape("Propeller", length / 2f + 2f, 44f, 3f, 32f, 1.5f, Color.FromBytes(70, 76, 90, 200));
        }
        Shape("Wheels", 6f, 74f, 8f, 8f, 4f, Color.FromBytes(40, 44, 54));
        Shape("Nose Wheel", length / 2f - 14f, 72f, 6f, 6f, 3f, Color.FromBytes(40, 44, 54));

        if (!locked) return;
        // A padlock over the dimmed aircraft.
        Shape("Lock Loop", 0f, 34f, 22f, 24f, 11f, Color.FromBytes(60, 70, 90));
        Shape("Lock Hole", 0f, 40f, 12f, 16f, 6f, Color.FromBytes(176, 186, 204));
        Shape("Lock Body", 0f, 50f, 34f, 26f, 6f, Color.FromBytes(60, 70, 90));
        Shape("Keyhole", 0f, 58f, 6f, 10f, 3f, Color.FromBytes(220, 226, 236));
    }
}
