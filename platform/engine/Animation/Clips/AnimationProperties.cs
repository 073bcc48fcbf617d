using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// The properties clips can animate, by name. A binder looks at the target object once and gives the
/// setter that writes a track's value, or null when the object has nothing to animate under that name
/// (then the track is skipped and a warning is logged once). Parts of the engine that own components
/// register theirs here, so the animator itself knows no component type.
/// Built in: "position.x", "position.y", "scale.x", "scale.y", "rotation" (degrees), "active" (above
/// 0.5 is active), and the UI's colours, alphas and fill amount (see <see cref="BuiltInAnimationBindings"/>).
/// </summary>
public static class AnimationProperties
{
    private static readonly object gate = new();
    private static Dictionary<string, Func<SceneObject, Action<float>?>> binders = new(StringComparer.Ordinal)
    {
        ["scale.x"] = target => value => target.Transform.LocalScale = target.Transform.LocalScale with { X = value },
        ["scale.y"] = target => value => target.Transform.LocalScale = target.Transform.LocalScale with { Y = value },
        ["rotation"] = target => value => target.Transform.LocalRotation = value,
        ["active"] = target => value => target.SetActive(value > 0.5f),
    };

    /// <summary>Adds or replaces the binder of a property name.</summary>
    public static void Register(string property, Func<SceneObject, Action<float>?> binder)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(binder);
        // The built-in bindings go in first, so a registration never loses to them.
        EnsureDefaults();
        Add(property, binder);
    }

    internal static void Add(string property, Func<SceneObject, Action<float>?> binder)
    {
        lock (gate) binders = new Dictionary<string, Func<SceneObject, Action<float>?>>(binders, StringComparer.Ordinal) { [property] = binder };
    }

    public static bool IsKnown(string property)
    {
        EnsureDefaults();
        return Current().ContainsKey(property);
    }

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            EnsureDefaults();
            return Current().Keys;
        }
    }

    /// <summary>The setter for the property on the target; null when the name is unknown or the target lacks it.</summary>
    public static Action<float>? Bind(SceneObject target, string property)
    {
        ArgumentNullException.ThrowIfNull(target);
        EnsureDefaults();
        return Current().TryGetValue(property, out var binder) ? binder(target) : null;
    }

    private static Dictionary<string, Func<SceneObject, Action<float>?>> Current()
    {
        lock (gate) return binders;
    }

    // The UI's bindings are registered on first use, so they are in before any lookup.
    private static void EnsureDefaults() => BuiltInAnimationBindings.EnsureRegistered();
}
