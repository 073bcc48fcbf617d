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
