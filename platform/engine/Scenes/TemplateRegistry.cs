namespace Engine.Scenes;

/// <summary>
/// Object templates by path. A template is a builder that makes a fresh object tree; instantiating it
/// runs the builder, names the root "&lt;name&gt;(Clone)" and then runs the creation hooks, so the hooks see
/// every value the builder set.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder for a path.</summary>
    public void Register(string path, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(build);
        builders[path] = build;
    }

    public bool Contains(string path) => builders.ContainsKey(path);

    public bool TryGet(string path, out Func<SceneObject> build) => builders.TryGetValue(path, out build!);

    public IEnumerable<string> Paths => builders.Keys;
}
