using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Orvia;

/// <summary>The parts of a built map picture that the map's items and screen use.</summary>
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
/// Builds the airport map as a vertical scroll view over the painted picture, with the layers the items
/// go in: item views in drawing order, then animations, then arrow icons on top.
/// </summary>
public static class MapPictureTemplate
{
    private static Sprite? picture;
    private static Task<Texture>? painting;

    public static Sprite Picture => picture ??= new Sprite(painting?.GetAwaiter().GetResult() ?? AirportMapPainter.Paint());

    /// <summary>
    /// Starts painting the picture on a worker thread (painting touches nothing shared), so the first map
    /// built, with the main screen at the end of the boot, finds it ready instead of painting it then.
    /// </summary>
    public static void PaintAhead() => painting ??= Task.Run(AirportMapPainter.Paint);

    public static MapPicture Build(SceneObject parent)
    {
        var root = UIObject.Create("Map View", parent);
        var rootRect = root.RequireRectTransform();
        rootRect.Stretch();
        root.AddComponent<Image>().Color = new Color(0.47f, 0.76f, 0.34f);
        root.AddComponent<RectMask>();
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;

        var content = UIObject.Create("Map", root).RequireRectTransform();
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(AirportMapPainter.MapWidth, AirportMapPainter.MapHeight) / MapPicture.MapScale;
        var image = content.SceneObject.AddComponent<Image>();
        image.Sprite = Picture;
        image.RaycastTarget = true;
        scroll.Content = content;

        return new MapPicture(root, scroll, content, Layer(content, "Facilities Layer"), Layer(content, "Top Layer"), Layer(content, "Icon Layer"));
    }

    private static SceneObject Layer(RectTransform content, string name)
    {
        var layer = UIObject.Create(name, content.SceneObject);
        layer.RequireRectTransform().Stretch();
        return layer;
    }
}
