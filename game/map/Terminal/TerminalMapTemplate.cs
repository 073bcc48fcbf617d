using Engine.Assets;
using Engine.Scenes;

namespace Orvia;

/// <summary>
/// The map template the map loader makes the map object from ("Map/Map"): the painted home airport with
/// its item layers and the terminal map that puts every item on it. Registered with the item art the
/// loader caches by name, since our bundles hold no object templates.
/// </summary>
public static class TerminalMapTemplate
{
    public const string TemplateID = "Map";
    public const string PositionsPath = "Bundles/airports/1_regional_map/MapPositions";

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(RegisteredMapAssetSource.PathOf(TemplateID), Build);
        MapItemTemplates.Register(templates);
    }

    public static SceneObject Build()
    {
        var art = MapPictureTemplate.BuildArt();
        var map = art.AddComponent<TerminalMap>();
        map.FacilitiesLayer = Layer(art, MapPictureTemplate.FacilitiesLayerName);
        map.TopLayer = Layer(art, MapPictureTemplate.TopLayerName);
        map.IconLayer = Layer(art, MapPictureTemplate.IconLayerName);
        map.positions = MapPositionSets.Parse(Resources.LoadText(PositionsPath), PositionsPath);
        BuildAnimationTemplate.BuildPool(art);
        var landings = art.AddComponent<MapAnimationLauncher>();
        landings.BiplanePool = LandingPlaneTemplate.BuildPool(art);
        landings.AnimationParentTransform = map.TopLayer;
        landings.planeAnimationStartPosition = LandingPlaneTemplate.StartPosition;
        return art;
    }

    private static Transform Layer(SceneObject art, string name) => art.Children.First(child => child.Name == name).Transform;
}
