using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scenes;

internal enum ComponentHook
{
    Create,
    Enable,
    Disable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    Destroy,
    ApplicationQuit,
}

/// <summary>Which per-frame hooks a component type overrides, so the frame walk skips the others.</summary>
internal static class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, (bool Fixed, bool Update, bool Late)> cache = new();

    /// <summary>Which of the per-frame hooks the type overrides, looked up once per type.</summary>
    public static (bool Fixed, bool Update, bool Late) Of(Type type) =>
        cache.GetOrAdd(type, static t => (
            IsOverridden(t, "OnFixedUpdate"),
            IsOverridden(t, "OnUpdate"),
            IsOverridden(t, "OnLateUpdate")));

    public static bool Overrides((bool Fixed, bool Update, bool Late) found, ComponentHook hook) => hook switch
    {
        ComponentHook.FixedUpdate => found.Fixed,
        ComponentHook.Update => found.Update,
        ComponentHook.LateUpdate => found.Late,
        _ => true,
    };

    private static bool IsOverridden(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
