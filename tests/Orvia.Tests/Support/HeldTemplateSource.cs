/*
 * Queues template requests in order of arrival and, when released, passes them to the built-in
 * art, which answers at once.
 */
using Engine.Scenes;

namespace Orvia.Tests.Support;

/// <summary>Holds every template request until released, as a bundle still loading would.</summary>
public sealed class HeldTemplateSource : IMapItemTemplateSource
{
    private readonly List<(string id, string bundle, Action<SceneObject?> callback)> held = [];
    private readonly BuiltInMapArt art = new();

    public void GetMapItem(string prefabID, string assetBundleID, Action<SceneObject?> callback) => held.Add((prefabID, assetBundleID, callback));

    public void Release()
    {
        foreach (var (id, bundle, callback) in held) art.GetMapItem(id, bundle, callback);
        // Emptied so that a second release answers later requests, not the same callbacks again.
        held.Clear();
    }
}
