using Engine.Scenes;

namespace Orvia;

/// <summary>
/// Where a map item view gets the art template of a level: answers with the template, or none when the
/// bundle does not hold it; a cached template may answer inside the call.
/// </summary>
public interface IMapItemTemplateSource
{
    void GetMapItem(string prefabID, string assetBundleID, Action<SceneObject?> callback);
}

/// <summary>
/// Serves the home airport's item art built in code, answering at once. It stands in for the map
/// loader's template look-up until that loader serves map items from their bundles.
/// </summary>
public sealed class BuiltInMapItemTemplateSource : IMapItemTemplateSource
{
    public static readonly BuiltInMapItemTemplateSource Instance = new();

    private readonly Dictionary<string, SceneObject> templates = [];

    /// <summary>Builds each template once, kept hidden, as a loaded template would be; rebuilt after its scene went.</summary>
    public void GetMapItem(string prefabID, string assetBundleID, Action<SceneObject?> callback)
    {
        if (!templates.TryGetValue(prefabID, out var template) || !template.IsAlive)
        {
            template = MapItemTemplates.Build(prefabID);
            if (template is null)
            {
                callback(null);
                return;
            }

            template.SetActive(false);
            templates[prefabID] = template;
        }

        callback(template);
    }
}
