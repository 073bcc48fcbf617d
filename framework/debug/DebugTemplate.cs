using Engine.Scenes;

namespace Vantor;

/// <summary>Makes the parts of the developer menu from their templates.</summary>
internal static class DebugTemplate
{
    /// <summary>
    /// A copy of the template under the parent; without a template (a menu built without its look, as in tools)
    /// a plain object of that kind, which behaves the same but shows nothing.
    /// </summary>
    public static T Create<T>(T? template, SceneObject parent) where T : Component
    {
        if (template is not null) return EngineObject.Instantiate(template, parent);
        return new SceneObject(typeof(T).Name, parent).AddComponent<T>();
    }
}
