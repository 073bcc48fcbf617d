using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Frontend;

namespace Orvia;

/// <summary>
/// The map item art, one template per rank row ("map_checkin_2", "map_fountain_0", …): each facility its
/// painted picture (<see cref="FacilityPictures"/>), larger and richer with its rank, each cosmetic its own
/// little scene of rounded gradients and discs.
/// </summary>
public static class MapItemTemplates
{
    public const string PathPrefix = "Map/";

    /// <summary>The child of a facility's art that shows its painted picture.</summary>
    public const string FacilityPictureName = "Picture";

    /// <summary>The child of a facility's art under its picture that pulses while it is locked.</summary>
    public const string FacilityLotName = "Lot";

    private static readonly string[] cosmetics = ["flowerbeds", "fountain", "runway_lights", "billboard", "observation_deck"];

    /// <summary>Registers every facility rank 0–3 and cosmetic rank 0–2 of the home airport under "Map/&lt;id&gt;".</summary>
    public static void Register(TemplateRegistry templates)
    {
        foreach (var name in FacilityPictures.Names.Concat(cosmetics))
        {
            for (var rank = 0; rank < 4; rank++)
            {
                var id = string.Create(CultureInfo.InvariantCulture, $"map_{name}_{rank}");
                templates.Register(PathPrefix + id, () => Build(id)!);
            }
        }
    }

    /// <summary>The art of a template id, or none for an id this airport does not have.</summary>
    public static SceneObject? Build(string templateReference)
    {
        var cut = templateReference.LastIndexOf('_');
        if (!templateReference.StartsWith("map_", StringComparison.Ordinal) || cut < 5
            || !int.TryParse(templateReference.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var rank))
        {
            return null;
        }

        var name = templateReference[4..cut];
        var art = FacilityPictures.Has(name) ? Facility(templateReference, name, rank) : Cosmetic(name, templateReference, rank);
        return art is null ? null : Wire(art);
    }

    /// <summary>The parts the map view drives: the tap target over the art, the pulsing image and the icon's stand.</summary>
    private static SceneObject Wire(SceneObject art)
    {
        var rect = art.RequireRectTransform();
        var hit = art.AddComponent<Image>();
        hit.Color = Color.Clear;
        var view = art.AddComponent<CosmeticView>();
        view.ButtonReference = art.AddComponent<Button>();
        var pulse = art.GetComponentsInChildren<GradientImage>().FirstOrDefault(g => g.SceneObject.Name != "Shadow");
        if (pulse is not null)
        {
            view.blinkAnimation = pulse.SceneObject.AddComponent<BlinkAnimation>();
            view.blinkAnimation.BlinkImage = pulse;
        }

        // The fountain resets on a schedule: its show ends and starts again with a clip played in code.
        if (art.Name.StartsWith("map_fountain_", StringComparison.Ordinal))
        {
            view.CustomAnimationTrigger = art.AddComponent<CosmeticAnimationTrigger>();
            view.CustomAnimationTrigger.clipTarget = (art.FirstOrDefault(c => c.Name == "Water") ?? art).Transform;
        }

        var stand = UIObject.Create("Arrow Position", art);
        var standRect = stand.RequireRectTransform();
        standRect.AnchorMin = standRect.AnchorMax = new Vector2(0.5f, 0.5f);
        standRect.AnchoredPosition = new Vector2(0f, (rect.SizeDelta.Y / 2f) + 2f);
        view.arrowPosition = stand.Transform;
        return art;
    }

    private static SceneObject? Cosmetic(string name, string templateReference, int rank)
    {
        return name switch
        {
            "flowerbeds" => Flowerbeds(templateReference, rank),
            "fountain" => Fountain(templateReference, rank),
            "runway_lights" => RunwayLights(templateReference, rank),
            "billboard" => Billboard(templateReference, rank),
            "observation_deck" => ObservationDeck(templateReference),
            _ => null,
        };
    }

    private static SceneObject Root(string id, float width, float height)
    {
        var root = UIObject.Create(id);
        root.RequireRectTransform().SizeDelta = new Vector2(width, height);
        return root;
    }

    /// <summary>
    /// A facility: its painted picture standing on a lot whose light rim is the image that pulses while the
    /// facility is locked, over a soft shadow.
    /// </summary>
    private static SceneObject Facility(string id, string name, int rank)
    {
        var (width, height) = FacilityPictures.SizeOf(name, rank);
        var root = Root(id, width, height);
        Block(root, "Shadow", 2f, -3f, width, height, "#00000026", "#00000026", 9f);
        Block(root, FacilityLotName, 0f, 0f, width, height, "#FFFFFFB0", "#FFFFFFB0", 9f);
        var picture = UIObject.Create(FacilityPictureName, root);
        picture.RequireRectTransform().Stretch();
        var image = picture.AddComponent<Image>();
        image.Sprite = FacilityPictures.Picture(name, rank);
        image.RaycastTarget = false;
        return root;
    }

    private static SceneObject Flowerbeds(string id, int rank)
    {
        var root = Root(id, 90, 56);
        Block(root, "Bed", 0, 0, 90, 56, "#8D6E63", "#6D4C41", 20);
        string[] colours = ["#FF6B6B", "#FCC419", "#F783AC", "#FFFFFF", "#845EF7"];
        var count = 4 + (rank * 3);
        for (var i = 0; i < count; i++)
        {
            var x = -32f + ((i * 23) % 66);
            var y = -16f + ((i * 17) % 34);
            Disc(root, "Leaf " + i, x, y, 15f, "#40C057");
            Disc(root, "Flower " + i, x, y, 8f, colours[i % colours.Length]);
        }

        return root;
    }

    private static SceneObject Fountain(string id, int rank)
    {
        var size = 74f + (rank * 14f);
        var root = Root(id, size, size);
        Disc(root, "Shadow", 3, -4, size, "#00000030");
        Disc(root, "Rim", 0, 0, size, "#DEE2E6");
        Disc(root, "Water", 0, 0, size - 12f, "#4DABF7");
        Disc(root, "Ripple", 0, 0, size * 0.55f, "#A5D8FF");
        Disc(root, "Jet", 0, 0, size * 0.22f, "#FFFFFF");
        return root;
    }

    private static SceneObject RunwayLights(string id, int rank)
    {
        var root = Root(id, 520, 40);
        var step = rank == 0 ? 52f : 26f;
        for (var x = -250f; x <= 250f; x += step)
        {
            Disc(root, "Top " + x.ToString(CultureInfo.InvariantCulture), x, 16, 7f, "#FFE066");
            Disc(root, "Bottom " + x.ToString(CultureInfo.InvariantCulture), x, -16, 7f, rank == 0 ? "#FFE066" : "#69DB7C");
        }

        return root;
    }

    private static SceneObject Billboard(string id, int rank)
    {
        var root = Root(id, 96, 62);
        Block(root, "Post Left", -26, -20, 6, 24, "#495057", "#495057", 2);
        Block(root, "Post Right", 26, -20, 6, 24, "#495057", "#495057", 2);
        Block(root, "Board", 0, 8, 96, 44, "#FFFFFF", "#DEE2E6", 8);
        Block(root, "Poster", 0, 8, 84, 32, rank == 0 ? "#74C0FC" : "#FFD43B", rank == 0 ? "#4263EB" : "#F76707", 6);
        return root;
    }

    private static SceneObject ObservationDeck(string id)
    {
        var root = Root(id, 150, 40);
        Block(root, "Deck", 0, 0, 150, 40, "#E6B991", "#B08968", 10);
        for (var x = -60f; x <= 60f; x += 20f) Block(root, "Plank " + x.ToString(CultureInfo.InvariantCulture), x, 0, 2, 34, "#9C6644", "#9C6644", 1);
        Disc(root, "Scope", 48, 4, 14, "#343A40");
        return root;
    }

    private static void Block(SceneObject parent, string name, float x, float y, float width, float height, string top, string bottom, float radius)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        var image = obj.AddComponent<GradientImage>();
        image.Mode = GradientMode.Vertical;
        image.Color = OrviaUITools.ParseColor(bottom);
        image.SecondColor = OrviaUITools.ParseColor(top);
        image.CornerRadius = radius;
        image.RaycastTarget = false;
    }

    private static void Disc(SceneObject parent, string name, float x, float y, float size, string colour) =>
        Block(parent, name, x, y, size, size, colour, colour, size / 2f);
}
