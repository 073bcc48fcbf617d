/*
 * Combines dependencies declared by attributes with those listed on the component, and splits them
 * into known ones to wait for and unknown names. When the system starts, the base class calls
 * CreateDependencyObserver, which gives both lists to a new observer. Both methods read the same
 * two fields, so fill these before the system is prepared.
 */
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// A system that also takes dependencies from lists set in the scene: components that are systems,
/// and full class names (letter case ignored), optionally marked "weak:". It always builds an
/// observer, even over an empty list.
/// </summary>
public abstract class BehaviourSystemWithExplicitDependencies<T> : BehaviourSystem<T>
    where T : BehaviourSystemWithExplicitDependencies<T>
{
    public const string WEAK_PREFIX = "weak:";

    public List<Component?> referencedDependencies = [];
    public List<string?> namedDependencies = [];

    public override SystemDependencyObserver? CreateDependencyObserver() =>
        new(GetKnownDependencies(), GetUnknownDependencies(), OnDependenciesSuccessful, OnDependencyFailed);

    public virtual List<Dependency> GetKnownDependencies()
    {
        var known = new List<Dependency>(SystemDependencyObserver.GetDependentTypeFromAttribute(this));
        // Component references are never weak, and null slots are skipped here and in
        // GetUnknownDependencies.
        foreach (var component in referencedDependencies)
            if (component is ILoadableSystem) known.Add(new SystemDependency(component.GetType(), false));
        foreach (var entry in namedDependencies)
        {
            if (string.IsNullOrEmpty(entry)) continue;
            var (name, weak) = SplitWeak(entry);
            if (SystemTypeRegistry.FindIgnoringCase(name) is { } type && typeof(ILoadableSystem).IsAssignableFrom(type))
                known.Add(new SystemDependency(type, weak));
        }
        return known;
    }

    /// <summary>
    /// Its tests mirror GetKnownDependencies, so a non-empty entry lands in exactly one list;
    /// change both together. A type that exists but is no ILoadableSystem counts as unknown.
    /// </summary>
    public virtual List<string> GetUnknownDependencies()
    {
        var unknown = new List<string>();
        foreach (var component in referencedDependencies)
            if (component is not null and not ILoadableSystem) unknown.Add(component.GetType().FullName!);
        foreach (var entry in namedDependencies)
        {
            if (string.IsNullOrEmpty(entry)) continue;
            var (name, _) = SplitWeak(entry);
            var type = SystemTypeRegistry.FindIgnoringCase(name);
            if (type is null || !typeof(ILoadableSystem).IsAssignableFrom(type)) unknown.Add(name);
        }
        return unknown;
    }

    /// <summary>
    /// The prefix is case-sensitive, unlike the class name: "weak:StatSystem" gives ("StatSystem",
    /// true), while "Weak:StatSystem" stays whole and is not weak.
    /// </summary>
    private static (string Name, bool Weak) SplitWeak(string entry) =>
        entry.StartsWith(WEAK_PREFIX, StringComparison.Ordinal) ? (entry[WEAK_PREFIX.Length..], true) : (entry, false);
}
