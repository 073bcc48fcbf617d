namespace Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order (later roots draw on top).</summary>
public sealed class Scene
{
    /// <summary>Name of the scene that holds objects kept across scene loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    internal readonly List<SceneObject> roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>False once a scene load has replaced it.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => Name;
}
