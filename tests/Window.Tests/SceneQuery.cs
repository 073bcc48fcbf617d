using Engine.Scenes;
using Vantor;

namespace Window.Tests;

/// <summary>What a window test looks for in the running scene.</summary>
internal static class SceneQuery
{
    /// <summary>The first live component of the type in the scene; none while it is not there (or is being destroyed).</summary>
    public static T? Find<T>() where T : Component => EngineObject.FindObjectsOfType<T>().FirstOrDefault(c => c.IsAlive);

    /// <summary>The first live view of the type once it has come in: spawned, its transition over, not on its way out.</summary>
    public static T? Shown<T>() where T : UIEntityView => EngineObject.FindObjectsOfType<T>().FirstOrDefault(v => v.IsAlive && v.state == UIEntityState.visible);
}
