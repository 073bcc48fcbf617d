using Engine.Mathematics;
using Engine.Scenes;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// The three photographs printed under the rank-up headline, drawn in the paper's sepia inks: the airport
/// with its tower, an aircraft on the runway, and the crowd that came to cheer.
/// </summary>
public static class RankUpNewspaperArt
{
    public const float PhotoWidth = 116f, PhotoHeight = 70f;

    private static readonly Color Ink = Color.FromBytes(62, 54, 42);
    private static readonly Color Dark = Color.FromBytes(104, 94, 76);
    private static readonly Color Mid = Color.FromBytes(150, 140, 118);
    private static readonly Color Light = Color.FromBytes(214, 206, 184);
    private static readonly Color SkyTop = Color.FromBytes(186, 178, 156);
    private static readonly Color SkyBottom = Color.FromBytes(232, 225, 204);

    /// <summary>The row of photographs, its top at <paramref name="top"/> inside the paper.</summary>
    public static void Build(SceneObject paper, float top)
    {
        Airport(Frame(paper, "Photo Airport", -(PhotoWidth + 10f), top));
        Aircraft(Frame(paper, "Photo Aircraft", 0f, top));
        Crowd(Frame(paper, "Photo Crowd", PhotoWidth + 10f, top));
    }

    /// <summary>A photograph's black border and its sky; returns the picture area to draw in.</summary>
    private static SceneObject Frame(SceneObject paper, string name, float x, float top)
    {
        var frame = Place(name, paper, x, top, PhotoWidth, PhotoHeight);
        Panel(frame, Ink, 3f);
        var picture = Stretch("Picture", frame, 3f, 3f, 3f, 3f);
        VerticalGradient(picture, SkyBottom, SkyTop).CornerRadius = 1f;
        return picture;
    }

    private static void Shape(SceneObject parent, string name, float x, float top, float w, float h, Color colour, float radius = 0f) =>
        Panel(Place(name, parent, x, top, w, h), colour, radius);

    /// <summary>The terminal with its window row and the control tower beside it, the sun low over the field.</summary>
    private static void Airport(SceneObject picture)
    {
        Circle(picture, "Sun", -38f, 8f, 14f, Light);
        Shape(picture, "Ground", 0f, 50f, 110f, 14f, Mid);
        Shape(picture, "Apron Line", 0f, 56f, 110f, 2f, Light);
        Shape(picture, "Terminal", -12f, 28f, 70f, 22f, Dark, 2f);
        Shape(picture, "Roof", -12f, 25f, 76f, 5f, Ink, 2f);
        for (var i = 0; i < 6; i++) Shape(picture, $"Window {i + 1}", -39f + (i * 11f), 33f, 7f, 7f, Light, 1f);
        Shape(picture, "Door", -12f, 42f, 10f, 8f, Ink, 1f);
        Shape(picture, "Tower", 36f, 16f, 8f, 34f, Dark, 1f);
        Shape(picture, "Tower Cab", 36f, 8f, 20f, 10f, Ink, 3f);
        Shape(picture, "Cab Glass", 36f, 10f, 16f, 4f, Light, 1f);
        Shape(picture, "Antenna", 36f, 2f, 2f, 6f, Ink);
    }

    /// <summary>An airliner on the runway seen from the side, ready to go.</summary>
    private static void Aircraft(SceneObject picture)
    {
        Shape(picture, "Runway", 0f, 50f, 110f, 14f, Dark);
        for (var i = 0; i < 5; i++) Shape(picture, $"Stripe {i + 1}", -44f + (i * 22f), 56f, 12f, 2f, Light);
        Shape(picture, "Tail Fin", -34f, 12f, 14f, 22f, Ink, 3f);
        Shape(picture, "Stabiliser", -32f, 30f, 22f, 5f, Dark, 2f);
        Shape(picture, "Fuselage Outline", 0f, 27f, 86f, 16f, Ink, 8f);
        Shape(picture, "Fuselage", 0f, 28f, 84f, 14f, Light, 7f);
        Shape(picture, "Cheat Line", 0f, 36f, 76f, 3f, Ink, 1.5f);
        Shape(picture, "Cockpit", 36f, 30f, 8f, 4f, Ink, 2f);
        for (var i = 0; i < 7; i++) Shape(picture, $"Window {i + 1}", -24f + (i * 8f), 31f, 4f, 4f, Dark, 2f);
        Shape(picture, "Wing", 2f, 38f, 36f, 5f, Dark, 2.5f);
        Shape(picture, "Engine", 12f, 40f, 14f, 6f, Mid, 3f);
        Shape(picture, "Main Wheels", -6f, 45f, 7f, 6f, Ink, 3f);
        Shape(picture, "Nose Wheel", 30f, 44f, 5f, 6f, Ink, 2.5f);
        Circle(picture, "Cloud", 30f, 6f, 14f, Light);
        Circle(picture, "Cloud 2", 40f, 9f, 10f, Light);
    }

    /// <summary>Rows of cheering people under a banner, some with arms and little flags up.</summary>
    private static void Crowd(SceneObject picture)
    {
        Shape(picture, "Banner", 0f, 4f, 96f, 16f, Light, 3f);
        Text(Place("Banner Text", picture, 0f, 4f, 96f, 16f), "HOORAY!", GameFonts.Title, 11f, Ink);
        // Back row small and faint, the front row large and dark, as a press photo flattens them.
        Row(picture, "Back", 9, 24f, 8f, Mid, raised: 2);
        Row(picture, "Middle", 7, 32f, 11f, Dark, raised: 3);
        Row(picture, "Front", 6, 42f, 14f, Ink, raised: -1);
    }

    private static void Row(SceneObject picture, string name, int count, float top, float head, Color colour, int raised)
    {
        var spacing = 104f / count;
        for (var i = 0; i < count; i++)
        {
            var x = -52f + (spacing / 2f) + (i * spacing) + ((i % 2) * 1.5f);
            Circle(picture, $"{name} Head {i + 1}", x, top, head, colour);
            Shape(picture, $"{name} Body {i + 1}", x, top + head - 1f, head * 1.5f, 64f - (top + head - 1f), colour, head * 0.4f);
            if (raised <= 0 || i % raised != 1) continue;
            Shape(picture, $"{name} Arm {i + 1}", x + (head * 0.6f), top - (head * 0.6f), 2f, head * 1.2f, colour, 1f);
            Shape(picture, $"{name} Flag {i + 1}", x + (head * 0.6f) + 4f, top - (head * 0.6f), 7f, 5f, P.CantAfford with { A = 0.8f }, 1f);
        }
    }
}
