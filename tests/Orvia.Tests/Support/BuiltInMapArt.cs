using Engine.Scenes;

namespace Orvia.Tests.Support;

/// <summary>The home airport's item art built in code, answered at once: the map loader's answer for views tested without it.</summary>
public sealed class BuiltInMapArt : IMapItemTemplateSource
{
    private readonly Dictionary<string, SceneObject> templates = [];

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
