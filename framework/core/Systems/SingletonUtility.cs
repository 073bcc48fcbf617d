using Engine.Scenes;

namespace Vantor;

/// <summary>The process-wide registry of live singletons. It holds weak references and keeps nothing alive.</summary>
public static class SingletonUtility
{
    private static readonly List<WeakReference<object>> singletons = [];

    internal static int Count => singletons.Count;

    public static void RegisterSingleton(object singleton) => singletons.Add(new WeakReference<object>(singleton));

    public static void RemoveSingleton(object singleton) =>
        singletons.RemoveAll(r => r.TryGetTarget(out var target) && ReferenceEquals(target, singleton));

    /// <summary>Drops entries whose target is gone or is a scene object the engine has destroyed.</summary>
    public static void RemoveDeadSingletons()
    {
        foreach (var reference in singletons.ToArray())
        {
            if (!reference.TryGetTarget(out var target) || target is EngineObject { IsAlive: false })
                singletons.Remove(reference);
        }
    }

    /// <summary>Empties the registry, then disposes every target still alive.</summary>
    public static void DisposeSingletons()
    {
        var copy = singletons.ToArray();
        singletons.Clear();
        foreach (var reference in copy)
            if (reference.TryGetTarget(out var target) && target is IDisposable disposable)
                disposable.Dispose();
    }
}
