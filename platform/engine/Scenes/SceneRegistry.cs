namespace Engine.Scenes;

/// <summary>
/// Scenes by name. A scene builder creates the scene's root objects (any root made while it runs joins
/// the scene being loaded). Registration order gives each scene its build index.
/// </summary>
public sealed class SceneRegistry
{
    private readonly List<string> names = [];
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces, keeping its index) the builder for a scene.</summary>
    public void Register(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!builders.ContainsKey(name)) names.Add(name);
        builders[name] = build;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    public bool TryGet(string name, out Action build) => builders.TryGetValue(name, out build!);

    /// <summary>Index in registration order, or -1 for an unknown scene.</summary>
    public int IndexOf(string name) => names.IndexOf(name);

    public IReadOnlyList<string> Names => names;
}
