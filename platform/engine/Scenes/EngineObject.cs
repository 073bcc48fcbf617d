using System.Diagnostics.CodeAnalysis;

namespace Engine.Scenes;

/// <summary>
/// What scene objects and components share: a name, liveness and the static operations on objects
/// (destroy, instantiate, find). Destroyed objects stay readable but report <see cref="IsAlive"/> false.
/// </summary>
public abstract class EngineObject
{
    public abstract string Name { get; set; }

    /// <summary>False once a destroy has been processed (at the end of the frame, or at once for DestroyImmediate).</summary>
    public abstract bool IsAlive { get; }

    /// <summary>The liveness test: null and destroyed both count as absent.</summary>
    public static bool IsLive([NotNullWhen(true)] EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Destroys the object (with its children) or the component after this frame's late update.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is not null && obj.IsAlive) obj.World.RequestDestroy(obj);
    }

    /// <summary>Destroys at once, running the hooks now. For tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is not null && obj.IsAlive) obj.World.DestroyNow(obj);
    }

    /// <summary>
    /// Copies an object and its subtree. The copy is named after the original + "(Clone)"; component fields
    /// are copied, and references into the subtree point at the copies. Without a parent the copy is a root of
    /// the active scene. Creation hooks of the copy run before this returns.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool keepWorldPosition = false)
    {
        if (!IsLive(original)) throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(original));
        return original.World.Instantiate(original, parent, keepWorldPosition);
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, SceneObject? parent = null, bool keepWorldPosition = false) where T : Component
    {
        if (!IsLive(original)) throw new ArgumentException("The component to instantiate is null or destroyed.", nameof(original));
        var source = original.SceneObject;
        var index = source.IndexOfComponent(original);
        var copy = source.World.Instantiate(source, parent, keepWorldPosition);
        return (T)copy.ComponentAt(index);
    }

    /// <summary>Builds the template registered under the path; null (and a logged error) when none is.</summary>
    public static SceneObject? Instantiate(string templatePath, SceneObject? parent = null, bool keepWorldPosition = false) =>
        SceneWorld.RequireCurrent().InstantiateTemplate(templatePath, parent, keepWorldPosition);

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var target = obj switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        if (IsLive(target)) target.World.DontDestroyOnLoad(target);
    }

    /// <summary>Every component of type T (a class, subclass or interface) in hierarchy order.</summary>
    public static IReadOnlyList<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        SceneWorld.Current?.FindObjectsOfType<T>(includeInactive) ?? [];

    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class =>
        SceneWorld.Current?.FindFirstObjectOfType<T>(includeInactive);

    internal abstract SceneWorld World { get; }

    /// <summary>Set by Destroy until the destroy is processed at the end of the frame (the object is alive until then); a second Destroy is then ignored.</summary>
    public bool DestroyRequested { get; internal set; }

    public override string ToString() => IsAlive ? Name : $"{Name} (destroyed)";
}
