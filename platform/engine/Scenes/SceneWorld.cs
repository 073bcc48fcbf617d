using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Scenes;

/// <summary>
/// The scene model of one runtime: loaded scenes, the persistent scene, registries, lifecycle, routines
/// and timed calls. The runtime that is current on this flow is held in an AsyncLocal, so tests running
/// side by side each see their own runtime (and their own <see cref="Time"/>).
/// </summary>
internal sealed class SceneWorld
{
    private static readonly AsyncLocal<SceneWorld?> current = new();

    private readonly List<Scene> loadedScenes = [];
    private readonly List<EngineObject> pendingDestroys = [];
    private readonly List<SceneObject> hierarchyScratch = [];
    private readonly Dictionary<Type, object> features = [];
    private bool loadingScene;

    public SceneWorld(object runtime)
    {
        Runtime = runtime;
        Clock = new FrameClock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(Clock);
        TimedCalls = new TimedCallScheduler(Clock);
        ActiveScene = new Scene("Untitled");
        loadedScenes.Add(ActiveScene);
        PersistentScene = new Scene(Scene.PersistentSceneName);
    }

    public static SceneWorld? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public static SceneWorld RequireCurrent() =>
        Current ?? throw new InvalidOperationException("[SceneWorld] No engine runtime is current; create an EngineRuntime or a HeadlessHost first.");

    /// <summary>The EngineRuntime that owns this world (typed loosely to keep scenes independent of hosting).</summary>
    public object Runtime { get; }

    public FrameClock Clock { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public TimedCallScheduler TimedCalls { get; }
    public TemplateRegistry Templates { get; } = new();
    public SceneRegistry SceneBuilders { get; } = new();

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    /// <summary>Per-runtime state of an engine part (the UI system), made on first use.</summary>
    public T GetFeature<T>(Func<SceneWorld, T> create) where T : class
    {
        if (features.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(this);
        features[typeof(T)] = made;
        return made;
    }

    public T? FindFeature<T>() where T : class => features.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>
    /// Moves on every change to the scene: a placement, the hierarchy, an object's activity, a component
    /// added, enabled, disabled or destroyed, a hit-test switch.
    /// </summary>
    public int ChangeVersion { get; private set; }

    /// <summary>
    /// Moves on every change that can change what the pointer hits: as <see cref="ChangeVersion"/>, except
    /// the placement of an object with nothing at or below it that takes hits (a progress bar's fill, a
    /// moving decoration). The event system keeps the last hit test until it moves or the pointer does.
    /// </summary>
    public int HitVersion { get; private set; }

    /// <summary>
    /// Moves on every change of which objects and components take part in a frame and in what order:
    /// the hierarchy, an object's activity, a component added, enabled, disabled or destroyed. Unlike
    /// <see cref="ChangeVersion"/> a placement does not move it, so what a frame step visits is kept
    /// while only things move.
    /// </summary>
    public int StructureVersion { get; private set; }

    public void NoteChange()
    {
        ChangeVersion++;
        StructureVersion++;
        HitVersion++;
    }

    /// <summary>A placement changed: what the pointer hits may have, if anything there takes hits; which objects there are has not.</summary>
    public void NotePlacementChange(SceneObject moved)
    {
        ChangeVersion++;
        if (moved.MayTakeHitsAtOrBelow()) HitVersion++;
    }

    public void AddRoot(SceneObject obj)
    {
        NoteChange();
        obj.scene = ActiveScene;
        ActiveScene.roots.Add(obj);
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Parent is not null)
        {
            Log.Warning($"[SceneWorld] DontDestroyOnLoad only works for root objects; \"{obj.Path}\" is not one");
            return;
        }
        if (ReferenceEquals(obj.scene, PersistentScene)) return;
        NoteChange();
        obj.scene?.roots.Remove(obj);
        obj.scene = PersistentScene;
        PersistentScene.roots.Add(obj);
    }

    // ---- Hierarchy order: loaded scenes in load order, then the persistent scene; roots in order; depth first.

    public void CollectHierarchy(List<SceneObject> into, bool includeInactive)
    {
        into.Clear();
        foreach (var scene in loadedScenes) CollectScene(scene, into, includeInactive);
        CollectScene(PersistentScene, into, includeInactive);
    }

    private static void CollectScene(Scene scene, List<SceneObject> into, bool includeInactive)
    {
        foreach (var root in scene.roots) Collect(root, into, includeInactive);
    }

    private static void Collect(SceneObject obj, List<SceneObject> into, bool includeInactive)
    {
        if (obj.Dead || (!includeInactive && !obj.ActiveInHierarchy)) return;
        into.Add(obj);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into, includeInactive);
    }

    public IReadOnlyList<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var objects = new List<SceneObject>();
        CollectHierarchy(objects, includeInactive);
        var found = new List<T>();
        foreach (var obj in objects) obj.CollectComponents(found);
        return found;
    }

    public T? FindFirstObjectOfType<T>(bool includeInactive) where T : class
    {
        var objects = new List<SceneObject>();
        CollectHierarchy(objects, includeInactive);
        foreach (var obj in objects)
            if (obj.GetComponent<T>() is { } match) return match;
        return null;
    }

    public SceneObject? Find(string nameOrPath)
    {
        var objects = new List<SceneObject>();
        CollectHierarchy(objects, includeInactive: false);
        if (!nameOrPath.Contains('/')) return objects.FirstOrDefault(o => o.Name == nameOrPath);

        var fromRoot = nameOrPath.StartsWith('/');
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var start in objects)
        {
            if (start.Name != parts[0] || (fromRoot && start.Parent is not null)) continue;
            var target = parts.Length == 1 ? start : start.FindChild(string.Join('/', parts.Skip(1)));
            if (target is not null && target.ActiveInHierarchy) return target;
        }
        return null;
    }

    // ---- Destruction

    public void RequestDestroy(EngineObject obj)
    {
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        pendingDestroys.Add(obj);
    }

    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject sceneObject: Lifecycle.DestroyNow(sceneObject); break;
            case Component component: Lifecycle.DestroyNow(component); break;
        }
    }

    /// <summary>The frame's destroy step; destroys requested by destruction hooks are processed too.</summary>
    public void ProcessPendingDestroys()
    {
        for (var round = 0; pendingDestroys.Count > 0 && round < 100; round++)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    // ---- Templates, clones and scenes

    public SceneObject? InstantiateTemplate(string path, SceneObject? parent, bool keepWorldPosition)
    {
        if (!Templates.TryGet(path, out var build))
        {
            Log.Error($"[TemplateRegistry] No template is registered at \"{path}\"");
            return null;
        }
        return Build(() =>
        {
            var root = build();
            if (root is null) throw new InvalidOperationException("the builder returned no object");
            root.Name += "(Clone)";
            if (parent is not null) root.SetParent(parent, keepWorldPosition);
            return root;
        }, $"[TemplateRegistry] Template \"{path}\" failed to build");
    }

    public SceneObject Instantiate(SceneObject original, SceneObject? parent, bool keepWorldPosition)
    {
        Lifecycle.BeginBatch();
        try
        {
            var copy = ObjectCloner.Clone(original);
            if (parent is not null) copy.SetParent(parent, keepWorldPosition);
            return copy;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>Runs a builder with creation hooks held back; on failure everything it made is removed.</summary>
    private SceneObject? Build(Func<SceneObject> build, string failure)
    {
        var before = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        CollectAllRoots(before);
        Lifecycle.BeginBatch();
        try
        {
            return build();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, failure);
            var after = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
            CollectAllRoots(after);
            foreach (var made in after.Where(o => !before.Contains(o))) Lifecycle.DestroyNow(made);
            return null;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    private void CollectAllRoots(HashSet<SceneObject> into)
    {
        foreach (var scene in loadedScenes) into.UnionWith(scene.roots);
        into.UnionWith(PersistentScene.roots);
    }

    /// <summary>
    /// Replaces every loaded scene: their objects are destroyed now (hooks run), except persistent ones;
    /// then the builder makes the new scene's roots. Start hooks follow on the next frame.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!SceneBuilders.TryGet(name, out var build))
        {
            Log.Error($"[SceneWorld] Scene \"{name}\" is not registered");
            return false;
        }
        if (loadingScene)
        {
            Log.Error($"[SceneWorld] Cannot load \"{name}\" while another scene is being built");
            return false;
        }

        loadingScene = true;
        try
        {
            foreach (var scene in loadedScenes.ToArray())
            {
                foreach (var root in scene.roots.ToArray()) Lifecycle.DestroyNow(root);
                scene.IsLoaded = false;
            }
            loadedScenes.Clear();
            ActiveScene = new Scene(name);
            loadedScenes.Add(ActiveScene);
            NoteChange();

            Lifecycle.BeginBatch();
            try
            {
                build();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[SceneWorld] Scene \"{name}\" failed to build");
            }
            finally
            {
                Lifecycle.EndBatch();
            }
            return true;
        }
        finally
        {
            loadingScene = false;
        }
    }

    // ---- Frame steps used by the runtime

    /// <summary>
    /// The components of active objects that a hook would run on, in hierarchy order, kept per hook
    /// while <see cref="StructureVersion"/> stands: walking every object and asking each component's
    /// type is most of a frame step's cost, and the set rarely changes from one frame to the next.
    /// </summary>
    private sealed class KeptComponents
    {
        public readonly List<Component> Components = [];
        public int Version;
        public bool Made;
        public bool InUse;
    }

    private readonly Dictionary<ComponentHook, KeptComponents> stepComponents = [];

    // The active objects in hierarchy order, kept until the structure changes: each frame step and the draw
    // build their lists from it, so a change of activity (an effect shown for a moment) walks the hierarchy
    // once, not once for every step. Only read while a list is built; no hook runs in between.
    private readonly List<SceneObject> activeObjects = [];
    private int activeObjectsVersion = -1;

    private List<SceneObject> ActiveObjects()
    {
        if (activeObjectsVersion == StructureVersion) return activeObjects;
        CollectHierarchy(activeObjects, includeInactive: false);
        activeObjectsVersion = StructureVersion;
        return activeObjects;
    }
    private readonly KeptComponents drawables = new();

    public void RunStep(ComponentHook hook, List<Component> scratch)
    {
        if (!stepComponents.TryGetValue(hook, out var kept)) stepComponents[hook] = kept = new KeptComponents();
        if (kept.InUse)
        {
            // A hook ran the same step again from inside it: the kept list is being walked, so collect afresh.
            CollectHierarchy(hierarchyScratch, includeInactive: false);
            Lifecycle.RunStep(hook, hierarchyScratch, scratch);
            hierarchyScratch.Clear();
            return;
        }
        if (!kept.Made || kept.Version != StructureVersion)
        {
            Lifecycle.CollectStepComponents(hook, ActiveObjects(), kept.Components);
            (kept.Version, kept.Made) = (StructureVersion, true);
        }
        kept.InUse = true;
        try
        {
            Lifecycle.RunStep(hook, kept.Components);
        }
        finally
        {
            kept.InUse = false;
        }
    }

    /// <summary>The default draw: every active, enabled drawable in hierarchy order (later siblings on top).</summary>
    public void DrawHierarchy(IRenderer renderer)
    {
        if (drawables.InUse) return;
        if (!drawables.Made || drawables.Version != StructureVersion)
        {
            drawables.Components.Clear();
            foreach (var obj in ActiveObjects())
                foreach (var component in obj.ComponentList)
                    if (component is IDrawable) drawables.Components.Add(component);
            (drawables.Version, drawables.Made) = (StructureVersion, true);
        }

        drawables.InUse = true;
        try
        {
            DrawAll(drawables.Components, renderer);
        }
        finally
        {
            drawables.InUse = false;
        }
    }

    private static void DrawAll(List<Component> drawables, IRenderer renderer)
    {
        foreach (var component in drawables)
        {
            if (!component.NotifiedEnabled || component.Dead) continue;
            try
            {
                ((IDrawable)component).Draw(renderer);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[SceneWorld] Drawing {component.GetType().Name} on \"{component.SceneObject.Path}\" failed");
            }
        }
    }

    private readonly KeptComponents guiClients = new();

    /// <summary>
    /// The immediate-mode GUI pass: every active, enabled <see cref="Engine.UI.Immediate.IImmediateGuiClient"/> in
    /// hierarchy order draws its controls (after the scene, so they sit on top).
    /// </summary>
    public void RunImmediateGui(Engine.UI.Immediate.ImmediateGui gui)
    {
        if (guiClients.InUse) return;
        if (!guiClients.Made || guiClients.Version != StructureVersion)
        {
            guiClients.Components.Clear();
            foreach (var obj in ActiveObjects())
                foreach (var component in obj.ComponentList)
                    if (component is Engine.UI.Immediate.IImmediateGuiClient) guiClients.Components.Add(component);
            (guiClients.Version, guiClients.Made) = (StructureVersion, true);
        }
        if (guiClients.Components.Count == 0) return;
        guiClients.InUse = true;
        try
        {
            foreach (var component in guiClients.Components)
            {
                if (!component.NotifiedEnabled || component.Dead) continue;
                try
                {
                    gui.BeginClient();
                    ((Engine.UI.Immediate.IImmediateGuiClient)component).OnImmediateGui(gui);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"[SceneWorld] The immediate GUI of {component.GetType().Name} on \"{component.SceneObject.Path}\" failed");
                }
            }
        }
        finally
        {
            guiClients.InUse = false;
        }
    }

    /// <summary>Quit hooks on every created component, then every object is destroyed.</summary>
    public void Shutdown()
    {
        var objects = new List<SceneObject>();
        CollectHierarchy(objects, includeInactive: true);
        foreach (var obj in objects)
            foreach (var component in obj.ComponentList.ToArray())
                if (component.Created && !component.Dead) Lifecycle.Call(component, ComponentHook.ApplicationQuit);
        foreach (var scene in loadedScenes.Append(PersistentScene).ToArray())
            foreach (var root in scene.roots.ToArray()) Lifecycle.DestroyNow(root);
        pendingDestroys.Clear();
    }
}
