using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;

namespace Orvia;

/// <summary>
/// The map template the map loader makes the map object from ("Map/Map"): the painted airport with its
/// item layers and the terminal map that puts every item on it. Registered with the item art the loader
/// caches by name, since our bundles hold no object templates; what differs per airport, the item
/// positions and the look, comes from the airport's map bundle.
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

    public const string Referencer = "TerminalMapTemplate";

    /// <summary>The home airport's map, from its built-in positions.</summary>
    public static SceneObject Build() => Build(MapPositionSets.Parse(Resources.LoadText(PositionsPath), PositionsPath), new MapLook());

    /// <summary>
    /// Builds the map of a map bundle from its "MapPositions" and "MapLook" and answers it on the main thread,
    /// possibly inside the call. A bundle without positions (an older download) gets the home airport's map, logged.
    /// </summary>
    public static void Load(string bundleID, Action<SceneObject> callback)
    {
        if (AssetBundleSystem.instance is not { } bundles)
        {
            callback(Build());
            return;
        }

        bundles.LoadAsset<DataAsset>(bundleID, MapPositionSets.AssetName, Referencer, positions =>
        {
            var positionsText = positions?.Text;
            bundles.ReleaseAsset(bundleID, MapPositionSets.AssetName, Referencer);
            if (positionsText is null)
            {
                Log.Warning($"[TerminalMapTemplate] The bundle \"{bundleID}\" has no map positions; the home airport's map stands in");
                callback(Build());
                return;
            }

            bundles.LoadAsset<DataAsset>(bundleID, MapLook.AssetName, Referencer, look =>
            {
                var lookText = look?.Text;
                bundles.ReleaseAsset(bundleID, MapLook.AssetName, Referencer);
                var source = bundleID + "/" + MapPositionSets.AssetName;
                callback(Build(MapPositionSets.Parse(positionsText, source), MapLook.Parse(lookText, bundleID + "/" + MapLook.AssetName)));
            });
        });
    }

    public static SceneObject Build(MapPositionSets positions, MapLook look)
    {
        var art = MapPictureTemplate.BuildArt(MapPictureTemplate.PictureOf(look, positions));
        var map = art.AddComponent<TerminalMap>();
        map.FacilitiesLayer = Layer(art, MapPictureTemplate.FacilitiesLayerName);
        map.TopLayer = Layer(art, MapPictureTemplate.TopLayerName);
        map.IconLayer = Layer(art, MapPictureTemplate.IconLayerName);
        map.positions = positions;
        BuildAnimationTemplate.BuildPool(art);
        var landings = art.AddComponent<MapAnimationLauncher>();
        landings.BiplanePool = LandingPlaneTemplate.BuildPool(art);
        landings.AnimationParentTransform = map.TopLayer;
        landings.planeAnimationStartPosition = LandingPlaneTemplate.StartPosition;
        return art;
    }

    private static Transform Layer(SceneObject art, string name) => art.Children.First(child => child.Name == name).Transform;
}
