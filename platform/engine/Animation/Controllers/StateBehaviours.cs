using Engine.Diagnostics;

namespace Engine.Animation;

/// <summary>
/// Behaviour types that authored controllers name, registered by the code that defines them. The
/// factory receives the properties the controller gives the behaviour (for example the name a state reports).
/// </summary>
public static class StateBehaviours
{
    private static readonly object gate = new();
    private static Dictionary<string, Func<IReadOnlyDictionary<string, string>, StateBehaviour>> factories = new(StringComparer.Ordinal);

    public static void Register(string typeName, Func<IReadOnlyDictionary<string, string>, StateBehaviour> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(factory);
        lock (gate) factories = new(factories, StringComparer.Ordinal) { [typeName] = factory };
    }

    public static bool IsRegistered(string typeName)
    {
        lock (gate) return factories.ContainsKey(typeName);
    }

    /// <summary>A new behaviour of the named type; null (and a logged error) when the type is unknown or its factory fails.</summary>
    public static StateBehaviour? Create(string typeName, IReadOnlyDictionary<string, string> properties)
    {
        Func<IReadOnlyDictionary<string, string>, StateBehaviour>? factory;
        lock (gate) factories.TryGetValue(typeName, out factory);
        if (factory is null)
        {
            Log.Error($"[Animator] Unknown state behaviour \"{typeName}\"");
            return null;
        }
        try
        {
            return factory(properties);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[Animator] Could not create state behaviour \"{typeName}\"");
            return null;
        }
    }
}
