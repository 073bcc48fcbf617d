using Engine.Diagnostics;

namespace Engine.Scenes;

/// <summary>
/// Drives the component hooks. Every change (add, activate, enable, destroy) ends in <see cref="Sync"/>,
/// which compares what a component should be with what it was last told, so hooks that change state
/// again from inside a hook stay consistent.
/// </summary>
internal sealed class Lifecycle
{
    private readonly SceneWorld world;
    private readonly List<Component> batched = [];
    private List<Component> pendingStarts = [];
    private List<Component> startsRunning = [];
    private int batchDepth;

    public Lifecycle(SceneWorld world) => this.world = world;

    /// <summary>
    /// While a template or scene is built, creation hooks wait until the outermost build ends, then run
    /// in hierarchy order (parents first, components in order): builders set fields first, as a saved
    /// scene would, and builders may make children before their parent.
    /// </summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        var ordered = batched
            .Select((component, order) => (component, order, path: HierarchyPath(component.SceneObject)))
            .OrderBy(entry => entry.path, HierarchyPathComparer.Instance)
            .ThenBy(entry => entry.component.SceneObject.IndexOfComponent(entry.component))
            .ThenBy(entry => entry.order)
            .Select(entry => entry.component)
            .ToArray();
        batched.Clear();
        foreach (var component in ordered) component.AwaitingBatch = false;
        foreach (var component in ordered) Sync(component);
    }

    /// <summary>Sibling indices from the root down; ancestors sort before descendants.</summary>
    private static int[] HierarchyPath(SceneObject target)
    {
        var path = new List<int>();
        for (var obj = target; obj is not null; obj = obj.Parent) path.Add(obj.SiblingIndex);
        path.Reverse();
        return [.. path];
    }

    private sealed class HierarchyPathComparer : IComparer<int[]>
    {
        public static readonly HierarchyPathComparer Instance = new();

        public int Compare(int[]? x, int[]? y)
        {
            for (var i = 0; i < Math.Min(x!.Length, y!.Length); i++)
                if (x[i] != y[i]) return x[i].CompareTo(y[i]);
            return x.Length.CompareTo(y.Length);
        }
    }

    public void ComponentAdded(Component component)
    {
        world.NoteChange();
        if (batchDepth > 0)
        {
            component.AwaitingBatch = true;
            batched.Add(component);
            return;
        }
        Sync(component);
    }

    public void Sync(Component component)
    {
        world.NoteChange();
        if (component.Dead || component.AwaitingBatch) return;
        var owner = component.SceneObject;
        if (!component.Created)
        {
            if (component.Destroying || !owner.ActiveInHierarchy) return;
            component.Created = true;
            Call(component, ComponentHook.Create);
            if (component.Dead) return;
        }

        var wanted = !component.Destroying && component.Enabled && owner.ActiveInHierarchy;
        if (wanted == component.NotifiedEnabled) return;
        component.NotifiedEnabled = wanted;
        if (wanted)
        {
            Call(component, ComponentHook.Enable);
            if (!component.Started && !component.StartQueued && !component.Dead)
            {
                component.StartQueued = true;
                pendingStarts.Add(component);
            }
        }
        else
        {
            Call(component, ComponentHook.Disable);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below the object and runs the hooks of what changed.</summary>
    public void RefreshActivity(SceneObject obj)
    {
        world.NoteChange();
        // Lists from a pool: hooks may change activity again inside this, and a screen that shows and
        // hides parts every frame should not allocate for it.
        var changed = spareObjectLists.Count > 0 ? spareObjectLists.Pop() : [];
        var components = spareComponentLists.Count > 0 ? spareComponentLists.Pop() : [];
        try
        {
            Recompute(obj, changed);
            foreach (var target in changed)
            {
                if (target.Dead) continue;
                target.Transform.OnActiveInHierarchyChanged();
                components.Clear();
                components.AddRange(target.ComponentList);
                foreach (var component in components) Sync(component);
                // Routines end with their object's deactivation, as in component engines.
                if (!target.ActiveInHierarchy)
                    foreach (var component in target.ComponentList) world.Routines.StopAll(component);
            }
        }
        finally
        {
            changed.Clear();
            components.Clear();
            spareObjectLists.Push(changed);
            spareComponentLists.Push(components);
        }
    }

    private readonly Stack<List<SceneObject>> spareObjectLists = new();
    private readonly Stack<List<Component>> spareComponentLists = new();

    private static void Recompute(SceneObject obj, List<SceneObject> changed)
    {
        var value = !obj.Dead && obj.ActiveSelf && (obj.Parent?.ActiveInHierarchy ?? true);
        if (value != obj.activeInHierarchy)
        {
            obj.activeInHierarchy = value;
            changed.Add(obj);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Recompute(children[i], changed);
    }

    /// <summary>Start hooks of components that became active and enabled since the last frame.</summary>
    public void RunPendingStarts()
    {
        (startsRunning, pendingStarts) = (pendingStarts, startsRunning);
        foreach (var component in startsRunning)
        {
            component.StartQueued = false;
            if (component.Dead || component.Started || !component.NotifiedEnabled) continue;
            component.Started = true;
            Call(component, ComponentHook.Start);
        }
        startsRunning.Clear();
    }

    /// <summary>Runs a per-frame hook on started, active and enabled components, in hierarchy order.</summary>
    public void RunStep(ComponentHook hook, List<SceneObject> objects, List<Component> scratch)
    {
        CollectStepComponents(hook, objects, scratch);
        RunStep(hook, scratch);
        scratch.Clear();
    }

    /// <summary>The objects' components whose type has the hook, in order, into <paramref name="into"/> (cleared first).</summary>
    public static void CollectStepComponents(ComponentHook hook, List<SceneObject> objects, List<Component> into)
    {
        into.Clear();
        foreach (var obj in objects)
            foreach (var component in obj.ComponentList)
                if (component.OverridesFrameHook(hook)) into.Add(component);
    }

    /// <summary>Runs the hook on those of the components that are started, enabled and alive, at the moment each is reached.</summary>
    public void RunStep(ComponentHook hook, List<Component> components)
    {
        foreach (var component in components)
            if (component.Started && component.NotifiedEnabled && !component.Dead)
                Call(component, hook);
    }

    /// <summary>Destroys an object and its subtree now: disable hooks, then destruction hooks, parents first.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.Dead || obj.Destroying) return;
        world.NoteChange();
        var subtree = new List<SceneObject>();
        obj.CollectSubtree(subtree);
        foreach (var target in subtree)
        {
            target.Destroying = true;
            foreach (var component in target.ComponentList) component.Destroying = true;
        }
        foreach (var target in subtree)
            foreach (var component in target.ComponentList.ToArray()) Sync(component);
        foreach (var target in subtree)
            foreach (var component in target.ComponentList.ToArray())
                if (component.Created && !component.Dead) Call(component, ComponentHook.Destroy);

        // Hooks may have added children or components; they go too, without hooks.
        subtree.Clear();
        obj.CollectSubtree(subtree);
        obj.DetachDestroyed();
        foreach (var target in subtree)
        {
            foreach (var component in target.ComponentList) MarkDead(component);
            target.Dead = true;
            target.activeInHierarchy = false;
        }
    }

    public void DestroyNow(Component component)
    {
        if (component.Dead || component.Destroying) return;
        component.Destroying = true;
        Sync(component);
        if (component.Created && !component.Dead) Call(component, ComponentHook.Destroy);
        MarkDead(component);
        component.SceneObject.ComponentList.Remove(component);
        world.NoteChange();
    }

    private void MarkDead(Component component)
    {
        component.Dead = true;
        world.Routines.StopAll(component);
        world.TimedCalls.Cancel(component, null);
    }

    public void Call(Component component, ComponentHook hook)
    {
        try
        {
            component.Call(hook);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[Lifecycle] On{hook} of {component.GetType().Name} on \"{component.SceneObject.Path}\" failed");
        }
    }
}
