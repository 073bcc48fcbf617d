using Engine.Hosting;
using Engine.Scenes;

namespace Orvia;

/// <summary>
/// Where the map loader gets the map's templates and the facility icon atlas. Answers come on the main
/// thread, possibly inside the request; none means the asset is not there.
/// </summary>
public interface IMapAssetSource
{
    void LoadTemplate(string bundleID, string templateID, Action<SceneObject?> callback);

    void LoadAtlas(string bundleID, string atlasID, Action<FacilityIconAtlas?> callback);
}

/// <summary>
/// Our bundles hold no object templates: the map's templates are builders registered under
/// "Map/&lt;template id&gt;". Each is built once, kept hidden as a loaded template is, and answered at once
/// (the map itself only while its airport is the current one); the icon atlas is the one drawn in code.
/// </summary>
public sealed class RegisteredMapAssetSource : IMapAssetSource
{
    public const string FacilityAtlasID = "FacilityIcons";

    private readonly Dictionary<string, SceneObject> built = [];
    // The map of the current airport, under its bundle (at most one: see ReleaseMapsBut).
    private readonly Dictionary<string, SceneObject> maps = [];

    /// <summary>The object the built templates are kept under, so they outlive the scene they were built in.</summary>
    public SceneObject? keeper { get; set; }

    public static string PathOf(string templateID) => MapItemTemplates.PathPrefix + templateID;

    public void LoadTemplate(string bundleID, string templateID, Action<SceneObject?> callback)
    {
        // The map itself differs per airport: it is built from its own bundle and kept under it.
        if (templateID == TerminalMapTemplate.TemplateID)
        {
            LoadMap(bundleID, callback);
            return;
        }

        if (built.TryGetValue(templateID, out var template) && template.IsAlive)
        {
            callback(template);
            return;
        }

        if (EngineRuntime.Current?.Templates.TryGet(PathOf(templateID), out var build) != true)
        {
            callback(null);
            return;
        }

        template = build();
        template.SetActive(false);
        if (keeper is { IsAlive: true }) template.SetParent(keeper, keepWorldPosition: false);
        built[templateID] = template;
        callback(template);
    }

    private void LoadMap(string bundleID, Action<SceneObject?> callback)
    {
        ReleaseMapsBut(bundleID);
        if (maps.TryGetValue(bundleID, out var known) && known.IsAlive)
        {
            callback(known);
            return;
        }

        TerminalMapTemplate.Load(bundleID, map =>
        {
            // Two requests may race for one bundle; the first map kept is the one answered.
            if (maps.TryGetValue(bundleID, out var first) && first.IsAlive)
            {
                if (!ReferenceEquals(first, map)) Engine.Scenes.EngineObject.Destroy(map);
                callback(first);
                return;
            }

            map.SetActive(false);
            if (keeper is { IsAlive: true }) map.SetParent(keeper, keepWorldPosition: false);
            maps[bundleID] = map;
            callback(map);
        });
    }

    /// <summary>
    /// Only the current airport's map is asked for: the kept maps of other airports (their pictures, item
    /// layers and pools) are let go, and built again from their bundles should the player go back.
    /// </summary>
    private void ReleaseMapsBut(string bundleID)
    {
        List<string>? left = null;
        foreach (var kept in maps.Keys)
        {
            if (kept != bundleID) (left ??= []).Add(kept);
        }
        if (left is null) return;
        foreach (var kept in left)
        {
            if (maps.Remove(kept, out var map) && map.IsAlive) Engine.Scenes.EngineObject.Destroy(map);
        }
    }

    public void LoadAtlas(string bundleID, string atlasID, Action<FacilityIconAtlas?> callback) =>
        callback(atlasID == FacilityAtlasID ? new FacilityIconAtlas(atlasID) : null);
}
