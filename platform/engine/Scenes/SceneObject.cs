using System.Collections;

namespace Engine.Scenes;

/// <summary>
/// An object in a scene: a name, an active flag, a place in the hierarchy, a transform, a tag and its
/// components in the order they were added. A new object without a parent becomes a root of the active
/// scene of the current runtime.
/// Children can be given with a collection initializer: <c>new SceneObject("Panel") { new SceneObject("Title") }</c>.
/// </summary>
public sealed partial class SceneObject : EngineObject, IEnumerable<SceneObject>
{
    private readonly SceneWorld world;
    private readonly List<Component> components = [];
    private string name;
    private bool activeSelf = true;

    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
        : this(parent?.world ?? SceneWorld.RequireCurrent(), name, parent)
    {
    }

    /// <summary>An object with a transform of another kind, e.g. the UI's rect transform.</summary>
    public SceneObject(string name, SceneObject? parent, Func<SceneObject, Transform> createTransform)
        : this(parent?.world ?? SceneWorld.RequireCurrent(), name, parent, createTransform)
    {
    }

    internal SceneObject(SceneWorld world, string name, SceneObject? parent, Func<SceneObject, Transform>? createTransform = null)
    {
        this.world = world;
        this.name = name;
        Transform = createTransform?.Invoke(this) ?? new Transform(this);
        if (!ReferenceEquals(Transform.SceneObject, this))
            throw new ArgumentException("The transform must belong to the object being created.", nameof(createTransform));
        world.AddRoot(this);
        activeInHierarchy = true;
        if (parent is not null) SetParent(parent, keepWorldPosition: false);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public override bool IsAlive => !Dead;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active (false once destroyed).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene? Scene => Root.scene;

    /// <summary>Names from the root down, joined with "/", for logs and lookups.</summary>
    public string Path => parent is null ? name : $"{parent.Path}/{name}";

    public IReadOnlyList<Component> Components => components;

    /// <summary>Activates or deactivates the object; hooks of the subtree run before this returns.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || Dead) return;
        activeSelf = value;
        world.Lifecycle.RefreshActivity(this);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component. Its creation hook runs before this returns, unless the object is inactive
    /// (then at first activation) or a template or scene is being built (then once the tree is complete).
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (Dead) throw new InvalidOperationException($"[SceneObject] Cannot add {type.Name} to destroyed \"{name}\".");
        var component = Component.Create(type, this);
        components.Add(component);
        world.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and configures it, for builders: <c>obj.With&lt;Label&gt;(l => l.Text = "Hi")</c>.</summary>
    public SceneObject With<T>(Action<T>? configure = null) where T : Component
    {
        var component = AddComponent<T>();
        configure?.Invoke(component);
        return this;
    }

    /// <summary>Makes the child the last child of this object (collection initializer support).</summary>
    public void Add(SceneObject child) => child.SetParent(this, keepWorldPosition: false);

    public IEnumerator<SceneObject> GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The first live object with this name among active objects, in hierarchy order. A name with "/"
    /// is a path: "A/B" is a child B of any A, "/A/B" starts at a root.</summary>
    public static SceneObject? Find(string nameOrPath) => SceneWorld.Current?.Find(nameOrPath);

    internal override SceneWorld World => world;

    internal bool Dead { get; set; }

    internal bool Destroying { get; set; }

    internal List<Component> ComponentList => components;

    // Whether this object or one below it holds a component that takes pointer hits, kept until the next
    // change to the scene's structure or hit-test settings (both move the structure version). Inactive
    // and disabled ones count too: turning them on is such a change anyway.
    private int hitsKeptAt = -1;

    // The canvas groups' switches at this object (see CanvasGroup), kept until the structure version moves.
    internal int groupSwitchesKeptAt = -1;
    internal (bool Blocks, bool Interactable) groupSwitches;
    private bool hitsBelow;

    internal bool MayTakeHitsAtOrBelow()
    {
        var version = world.StructureVersion;
        if (hitsKeptAt == version) return hitsBelow;
        var found = false;
        for (var i = 0; i < components.Count && !found; i++) found = components[i].MayTakeHits;
        for (var i = 0; i < children.Count && !found; i++) found = children[i].MayTakeHitsAtOrBelow();
        (hitsKeptAt, hitsBelow) = (version, found);
        return found;
    }

    internal int IndexOfComponent(Component component) => components.IndexOf(component);

    internal Component ComponentAt(int index) => components[index];

    internal void SetActiveRaw(bool value) => activeSelf = value;
}
