using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Orvia;

/// <summary>The parts of a map in its scroll view that the map's items and screen use.</summary>
public sealed record MapPicture(SceneObject Root, ScrollRect Scroll, RectTransform Content, SceneObject FacilitiesLayer, SceneObject TopLayer, SceneObject IconLayer)
{
    /// <summary>Map units per UI unit: the map is drawn at the screen's width.</summary>
    public const float MapScale = AirportMapPainter.MapWidth / 540f;

    /// <summary>Stands an item's rectangle at a map position (map units from the map's centre, y up).</summary>
    public static void Place(RectTransform item, MapPosition position)
    {
        item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 0.5f);
        item.AnchoredPosition = position.GetPosition() / MapScale;
    }
}

/// <summary>
/// Builds the airport map: the painted picture with the layers the items go in (item views in drawing
/// order, then animations, then arrow icons on top), and the vertical scroll view it is shown in.
/// </summary>
public static class MapPictureTemplate
{
    public const string FacilitiesLayerName = "Facilities Layer";
    public const string TopLayerName = "Top Layer";
    public const string IconLayerName = "Icon Layer";

    private static Sprite? picture;
    private static Task<Texture>? painting;

    // Painted again if its pixels are ever read after the renderer took its copy (3 MB not kept twice).
    public static Sprite Picture
    {
        get
        {
            if (picture is not null) return picture;
            picture = new Sprite((painting?.GetAwaiter().GetResult() ?? AirportMapPainter.Paint()).WithPixelSource(() => AirportMapPainter.Paint().Pixels));
            // The task's result is the picture's texture: it must not keep it once the picture is let go.
            painting = null;
            return picture;
        }
    }

    /// <summary>
    /// Starts painting the picture on a worker thread (painting touches nothing shared), so the first map
    /// built, with the main screen at the end of the boot or of a switch back home, finds it ready instead
    /// of painting it then. Nothing to do while the picture is held.
    /// </summary>
    public static void PaintAhead()
    {
        if (picture is null) painting ??= Task.Run(AirportMapPainter.Paint);
    }

    /// <summary>Whether the home picture is held now (painted, or being painted ahead).</summary>
    public static bool HoldsPicture => picture is not null || painting is not null;

    /// <summary>Lets the home picture go; the next <see cref="Picture"/> paints it again.</summary>
    public static void ReleasePicture()
    {
        picture = null;
        painting = null;
    }

    /// <summary>A scroll view with the painted map in it.</summary>
    public static MapPicture Build(SceneObject parent) => Mount(BuildScroll(parent), BuildArt());

    /// <summary>
    /// The picture of a map look: the home airport's, or one painted for the look and its facility pads and
    /// kept for the process, so a second visit to the same airport does not paint it again (an island takes
    /// most of a second to paint). While an island is shown the home picture is let go: nothing draws it, it
    /// is painted again in a twentieth of that, and its renderer copy (3 MB) goes once it is collected.
    /// </summary>
    public static Sprite PictureOf(MapLook look, MapPositionSets positions)
    {
        if (!look.isIsland) return Picture;
        ReleasePicture();
        var pads = positions.FacilitiesPositions.SelectMany(set => set.ItemPositions).Select(item => item.positions.FirstOrDefault())
            .Where(position => position is not null).Select(position => (position!.x, position.y)).ToList();
        var key = string.Join(";", new[] { look.style, look.ground, look.groundLight, look.sand, look.sea, look.seaDeep, look.shallows, look.pad }
            .Concat(pads.Select(p => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.x},{p.y}"))));
        lock (painted)
        {
            if (!painted.TryGetValue(key, out var sprite)) painted[key] = sprite = new Sprite(IslandMapPainter.Paint(look, pads).WithPixelSource(IslandPaintedAgain(look, pads)));
            return sprite;
        }
    }

    // Painted again if its pixels are ever read after the renderer took its copy. Apart from PictureOf,
    // so that its captures are made only when painting.
    private static Func<byte[]?> IslandPaintedAgain(MapLook look, List<(float x, float y)> pads) => () => IslandMapPainter.Paint(look, pads).Pixels;

    private static readonly Dictionary<string, Sprite> painted = [];

    /// <summary>The painted map at the screen's width, anchored at its top, with its three item layers.</summary>
    public static SceneObject BuildArt(Sprite? picture = null)
    {
        var map = UIObject.Create("Map");
        var content = map.RequireRectTransform();
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(AirportMapPainter.MapWidth, AirportMapPainter.MapHeight) / MapPicture.MapScale;
        var image = map.AddComponent<Image>();
        image.Sprite = picture ?? Picture;
        image.RaycastTarget = true;
        Layer(map, FacilitiesLayerName);
        Layer(map, TopLayerName);
        Layer(map, IconLayerName);
        return map;
    }

    /// <summary>The clamped vertical scroll view a map is shown in, stretched over its parent.</summary>
    public static ScrollRect BuildScroll(SceneObject parent)
    {
        var root = UIObject.Create("Map View", parent);
        root.RequireRectTransform().Stretch();
        root.AddComponent<Image>().Color = new Color(0.47f, 0.76f, 0.34f);
        root.AddComponent<RectMask>();
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        return scroll;
    }

    /// <summary>Puts a map built by <see cref="BuildArt"/> in the scroll view as its content, at the top.</summary>
    public static MapPicture Mount(ScrollRect scroll, SceneObject map)
    {
        map.SetParent(scroll.SceneObject, keepWorldPosition: false);
        var content = map.RequireRectTransform();
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return new MapPicture(scroll.SceneObject, scroll, content, LayerOf(map, FacilitiesLayerName), LayerOf(map, TopLayerName), LayerOf(map, IconLayerName));
    }

    private static SceneObject LayerOf(SceneObject map, string name) => map.Children.First(child => child.Name == name);

    private static void Layer(SceneObject map, string name) => UIObject.Create(name, map).RequireRectTransform().Stretch();
}
