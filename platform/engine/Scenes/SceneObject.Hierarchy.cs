using Engine.Diagnostics;

namespace Engine.Scenes;

public sealed partial class SceneObject
{
    private readonly List<SceneObject> children = [];
    private SceneObject? parent;
    internal Scene? scene; // set on roots only
    internal bool activeInHierarchy;

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>The children list itself, for the engine's per-frame walks (no interface calls).</summary>
    internal List<SceneObject> ChildList => children;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    public SceneObject Root
    {
        get
        {
            var current = this;
            while (current.parent is not null) current = current.parent;
            return current;
        }
    }

    /// <summary>Position among its siblings (roots: among the scene's roots); -1 once destroyed.</summary>
    public int SiblingIndex => Siblings?.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        if (siblings is null) return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        world.NoteChange();
        parent?.Transform.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(SceneObject ancestor)
    {
        for (var current = this; current is not null; current = current.parent)
            if (ReferenceEquals(current, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Moves the object under a new parent (null: a root of its scene) as the last child. With
    /// keepWorldPosition the world placement stays; without it the local placement does.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (Dead || ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && (newParent.Dead || !ReferenceEquals(newParent.world, world) || newParent.IsChildOf(this)))
        {
            Log.Error($"[SceneObject] Cannot move \"{Path}\" under \"{newParent.Path}\": it is destroyed, in another runtime or inside the object.");
            return;
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        var homeScene = Scene ?? world.ActiveScene;
        var oldParent = parent;
        world.NoteChange();

        Siblings?.Remove(this);
        scene = null;
        parent = newParent;
        if (newParent is null)
        {
            scene = homeScene;
            homeScene.roots.Add(this);
        }
        else
        {
            newParent.children.Add(this);
        }

        if (keepWorldPosition) Transform.KeepWorldPlacement(position, rotation, scale);
        world.Lifecycle.RefreshActivity(this);
        oldParent?.Transform.OnChildrenChanged();
        Transform.OnParentChanged();
        newParent?.Transform.OnChildrenChanged();
    }

    /// <summary>A descendant by child names, "B/C" = child B's child C; inactive children are included.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.children.FirstOrDefault(c => !c.Dead && c.name == part);
            if (current is null) return null;
        }
        return current;
    }

    private List<SceneObject>? Siblings => Dead ? null : parent?.children ?? scene?.roots;

    /// <summary>Leaves the sibling list; the parent link stays so a destroyed object's placement is still readable.</summary>
    internal void DetachDestroyed()
    {
        (parent?.children ?? scene?.roots)?.Remove(this);
        scene = null;
        if (parent is { Dead: false } alive) alive.Transform.OnChildrenChanged();
    }

    /// <summary>This object and every descendant, parents before children.</summary>
    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var child in children) child.CollectSubtree(into);
    }
}
