using System.Collections;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// Owns the UI entity records, the top-level layers, the blocker templates, the distraction monitors and
/// the live entities. The rest of the game opens UI only through <see cref="Spawn(HashedString, SmartDictionary?)"/>
/// with an entity id and closes it through the entity's view, by id or by tag. A record that names required
/// current views waits in the primary attention queue until one of them is current.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
public class UISystem : BehaviourSystem<UISystem>
{
    public const string MESSAGE_ENTITY_SPAWNED = "uiEntitySpawned";
    public const string MESSAGE_ENTITY_DESPAWNED = "uiEntityDespawned";
    public const string PARAM_CONTROLLER = "controller";
    public const string DEFAULT_ENTITY_DATA_PATH = "StaticData/UI Entities";

    public string entityDataPath = DEFAULT_ENTITY_DATA_PATH;

    /// <summary>Blocker templates, found by their object's name; kept under an inactive holder so they never draw.</summary>
    public List<SceneObject> blockers = [];

    /// <summary>The monitor whose attention queue holds delayed spawns; may be absent.</summary>
    public DistractionMonitor? primaryDistractionMonitor;

    /// <summary>The monitors every spawned entity updates with its distraction lock and view name.</summary>
    public List<DistractionMonitor> distractionMonitorList = [];

    private readonly List<UILayer> topLevelLayers = [];
    private readonly List<UIEntityController> liveControllers = [];
    private readonly Dictionary<HashedString, UIEntityData> records = [];

    public IReadOnlyList<DistractionMonitor> distractionMonitors => distractionMonitorList;

    /// <summary>The top-level layers in the order they registered.</summary>
    public IReadOnlyList<UILayer> parentLayers => topLevelLayers;

    /// <summary>The live entities, oldest first: from their view's initialisation until their destruction.</summary>
    public IReadOnlyList<UIEntityController> entityControllers => liveControllers;

    public IEnumerable<UIEntityData> entityDatas => records.Values;

    public override void InitializeSystem()
    {
        // The engine's input has one pointer only, so there is no multi-touch to switch off in production.
        LoadStaticData();
        systemStatus = SystemStatus.ready;
    }

    /// <summary>Rebuilds the records from the list at <see cref="entityDataPath"/>; later records replace earlier ones.</summary>
    public void LoadStaticData()
    {
        if (string.IsNullOrEmpty(entityDataPath)) return;
        var list = AssetLoader.exists ? AssetLoader.instance!.LoadJson<List<UIEntityData>>(entityDataPath) : null;
        if (list is null) return;
        records.Clear();
        foreach (var record in list)
        {
            if (record is null) continue;
            record.Normalized();
            if (HashedString.IsNullOrEmpty(record.id))
            {
                Log.Warning($"[UISystem] Skipping a UI entity record without an id (template \"{record.templateID}\")");
                continue;
            }
            records[record.id] = record;
        }
    }

    internal void AddParentLayer(UILayer layer)
    {
        if (!topLevelLayers.Contains(layer)) topLevelLayers.Add(layer);
    }

    // ---- Spawning

    public UIEntityController Spawn(HashedString id, SmartDictionary? arguments = null) => Spawn<UIEntityView>(id, arguments);

    public UIEntityController<T> Spawn<T>(HashedString id, SmartDictionary? arguments = null) where T : UIEntityView
    {
        if (records.TryGetValue(id, out var record)) return Spawn<T>(record.Copy(), arguments);
        var controller = new UIEntityController<T>(new UIEntityData(), new SmartDictionary());
        Log.Error($"[UISystem] Spawn: Could not find the entity data with ID \"{id}\"");
        return controller;
    }

    public UIEntityController Spawn(UIEntityData record, SmartDictionary? arguments = null) => Spawn<UIEntityView>(record, arguments);

    public UIEntityController<T> Spawn<T>(UIEntityData record, SmartDictionary? arguments = null) where T : UIEntityView
    {
        var controller = CreateEntityController<T>(record.Copy().Normalized(), arguments);
        if (controller.initData.hasRequiredCurrentViews && EngineObject.IsLive(primaryDistractionMonitor))
            EnqueueController(controller);
        else
            SpawnEntityView(controller);
        return controller;
    }

    /// <summary>A copy of the record with that id; an empty record when there is none.</summary>
    public UIEntityData GetEntityData(HashedString id) => records.TryGetValue(id, out var record) ? record.Copy() : new UIEntityData();

    public bool HasEntityData(HashedString id) => records.ContainsKey(id);

    private static UIEntityController<T> CreateEntityController<T>(UIEntityData record, SmartDictionary? arguments) where T : UIEntityView
    {
        var merged = record.arguments is null ? new SmartDictionary() : new SmartDictionary(record.arguments);
        if (arguments is not null)
            foreach (var (key, value) in arguments) merged[key] = value;
        return new UIEntityController<T>(record, merged);
    }

    private void EnqueueController(UIEntityController controller)
    {
        controller.state = UIEntityState.waitingToSpawn;
        var record = controller.initData;
        primaryDistractionMonitor!.EnqueueAttentionAction(record.userAttentionPriority, () =>
        {
            if (controller.state == UIEntityState.waitingToSpawn)
                SpawnEntityView(controller);
            else
                Log.Warning($"[UISystem] Spawning has been cancelled for the entity \"{record.id}\" because it's state is {controller.state}");
        }, record.id.originalString, record.requiredCurrentViews);
    }

    /// <summary>
    /// Builds the entity from its template into its layer and initialises it. On failure nothing is listed
    /// and the controller ends invalid, so no caller waits on a queued spawn forever.
    /// </summary>
    private UIEntityView? SpawnEntityView(UIEntityController controller)
    {
        var record = controller.initData;
        var templates = EngineRuntime.Current?.Templates;
        if (templates is null || !templates.Contains(record.templateID))
        {
            Log.Error($"[UISystem] Failed to load the entity \"{record.id}\" from the template at path \"{record.templateID}\"");
            return Fail(controller);
        }
        if (FindResource<UILayer>(record.layerID) is not { } layer)
        {
            Log.Error("[UISystem] Could not find parent layer \"" + record.layerID + "\"");
            return Fail(controller);
        }
        var instance = EngineObject.Instantiate(record.templateID, layer.container, keepWorldPosition: false);
        if (instance is null)
        {
            Log.Error($"[UISystem] Failed to load the entity \"{record.id}\" from the template at path \"{record.templateID}\"");
            return Fail(controller);
        }
        if (instance.GetComponent<UIEntityView>() is not { } view)
        {
            Log.Error("[UISystem] The entity \"" + record.templateID + "\" does not have a UIEntityView component");
            EngineObject.Destroy(instance);
            return Fail(controller);
        }
        layer.AddChild(view);
        InitializeEntityView(view, controller);
        return view;
    }

    private static UIEntityView? Fail(UIEntityController controller)
    {
        if (controller.state != UIEntityState.invalid) controller.state = UIEntityState.invalid;
        return null;
    }

    private void InitializeEntityView(UIEntityView view, UIEntityController controller)
    {
        liveControllers.Add(controller);
        view.controller = controller;
        controller.entity = view;
        controller.state = UIEntityState.spawning;

        var record = controller.initData;
        foreach (var monitor in distractionMonitorList)
        {
            if (!EngineObject.IsLive(monitor)) continue;
            if (record.consumesUserAttention)
            {
                HashedString lockName = record.id.originalString + ":" + Guid.NewGuid().ToString("D");
                monitor.AddDistraction(lockName);
                controller.onDestroyed += _ => monitor.RemoveDistraction(lockName);
            }
            if (!string.IsNullOrEmpty(record.viewName))
            {
                HashedString viewName = record.viewName;
                monitor.AddView(viewName);
                controller.onDestroyed += _ => monitor.RemoveView(viewName);
            }
        }

        if (!string.IsNullOrEmpty(record.blockerID) && GetBlocker(record.blockerID) is { } blocker)
            blocker.BlockEntity(view);

        if (view.inTransition is { } transition)
        {
            view.StartRoutine(TransitionEntity(transition, () => controller.state = UIEntityState.visible));
        }
        else
        {
            controller.state = UIEntityState.visible;
            view.OnBecomeVisible();
        }

        Messenger.Dispatch(MESSAGE_ENTITY_SPAWNED, new SmartDictionary { [PARAM_CONTROLLER] = controller });
    }

    /// <summary>Plays the transition to its end, then completes; stopping the view's routines stops both.</summary>
    private static IEnumerator TransitionEntity(IUITransition transition, Action completion)
    {
        yield return transition.PlayTransition();
        completion();
    }

    // ---- Lookups

    /// <summary>The oldest live entity of that id, or none.</summary>
    public UIEntityController? GetEntityByID(HashedString id)
    {
        foreach (var controller in liveControllers)
            if (controller.initData.id == id) return controller;
        return null;
    }

    /// <summary>Live entities carrying the tag, oldest first, read from the live list at each step.</summary>
    public IEnumerable<UIEntityController> GetEntitiesByTag(HashedString tag)
    {
        for (var i = 0; i < liveControllers.Count; i++)
            if (liveControllers[i].initData.HasTag(tag)) yield return liveControllers[i];
    }

    /// <summary>The resource at a "/"-separated path from the top-level layers, when it is a <typeparamref name="T"/>.</summary>
    public T? FindResource<T>(string path) where T : UIResource => UILayer.FindResourceByID(path, topLevelLayers) as T;

    /// <summary>
    /// The blocker named by "layer path/blocker name": the layer's instance, made from the template of that
    /// name on first use, so each layer holds at most one instance of each blocker.
    /// </summary>
    public UIBlocker? GetBlocker(string blockerID)
    {
        var slash = blockerID.LastIndexOf('/');
        if (slash < 0)
        {
            Log.Error($"[UISystem] The blocker id \"{blockerID}\" names no layer; it must read layer path, \"/\", blocker name");
            return null;
        }
        var layerPath = blockerID[..slash];
        var blockerName = blockerID[(slash + 1)..];
        if (FindResource<UILayer>(layerPath) is not { } layer)
        {
            Log.Error("Could not find layer \"" + layerPath + "\" for blocker \"" + blockerID + "\"");
            return null;
        }
        if (UILayer.FindResourceByName(blockerName, layer.children) is UIBlocker existing) return existing;

        if (GetBlockerTemplate(blockerName) is not { } template)
        {
            Log.Error($"[UISystem] There is no blocker template for the blocker \"{blockerName}\"");
            return null;
        }
        var instance = EngineObject.Instantiate(template, layer.container, keepWorldPosition: false);
        instance.Name = template.Name;
        instance.SetActive(true);
        if (instance.GetComponent<UIBlocker>() is not { } blocker)
        {
            Log.Error($"[UISystem] The blocker template \"{blockerName}\" has no UIBlocker component");
            EngineObject.Destroy(instance);
            return null;
        }
        layer.AddChild(blocker);
        return blocker;
    }

    public SceneObject? GetBlockerTemplate(string name)
    {
        foreach (var template in blockers)
            if (EngineObject.IsLive(template) && template.Name == name) return template;
        return null;
    }

    // ---- Despawning

    /// <summary>
    /// Cancels a queued spawn, or starts the entity's despawn: its routines stop, its blocker is released at
    /// once and, when animated, its out-transition plays before it is destroyed.
    /// </summary>
    public void DespawnController(UIEntityController controller, bool animate = true)
    {
        switch (controller.state)
        {
            case UIEntityState.invalid:
                // Never got a view: nothing to stop.
                return;
            case UIEntityState.waitingToSpawn:
                controller.state = UIEntityState.invalid;
                return;
            case UIEntityState.despawning:
            case UIEntityState.destroyed:
                Log.Warning("[UISystem] The entity \"" + controller.initData.id + "\" is already despawning");
                return;
        }

        var view = controller.entity;
        if (!EngineObject.IsLive(view))
        {
            DestroyAndCleanup(controller);
            return;
        }
        view.StopAllRoutines();
        controller.state = UIEntityState.despawning;
        var record = controller.initData;
        if (!string.IsNullOrEmpty(record.blockerID) && GetBlocker(record.blockerID) is { } blocker)
            blocker.UnblockEntity(view);

        if (animate && view.outTransition is { } transition && view.SceneObject.ActiveInHierarchy)
            view.StartRoutine(TransitionEntity(transition, () => DestroyAndCleanup(controller)));
        else
            DestroyAndCleanup(controller);
    }

    private void DestroyAndCleanup(UIEntityController controller)
    {
        var view = controller.entity;
        if (view is not null)
        {
            view.parentLayer?.RemoveChild(view);
            EngineObject.Destroy(view.SceneObject);
        }
        controller.state = UIEntityState.destroyed;
        liveControllers.Remove(controller);
        Messenger.Dispatch(MESSAGE_ENTITY_DESPAWNED, new SmartDictionary { [PARAM_CONTROLLER] = controller });
    }

    /// <summary>Despawns, with animation, every live entity of that id.</summary>
    public void DespawnID(HashedString id) => DespawnMatching(controller => controller.initData.id == id);

    /// <summary>Despawns, with animation, every live entity carrying the tag.</summary>
    public void DespawnTag(HashedString tag) => DespawnMatching(controller => controller.initData.HasTag(tag));

    /// <summary>
    /// Walks the live list by position; a despawned entry that left the list is looked at again at the same
    /// position. Entities still in their out-transition are passed over, so each is despawned once.
    /// </summary>
    private void DespawnMatching(Func<UIEntityController, bool> matches)
    {
        var index = 0;
        while (index < liveControllers.Count)
        {
            var controller = liveControllers[index];
            if (!matches(controller) || controller.state is UIEntityState.despawning or UIEntityState.destroyed)
            {
                index++;
                continue;
            }
            DespawnController(controller, animate: true);
            if (index < liveControllers.Count && ReferenceEquals(liveControllers[index], controller)) index++;
        }
    }
}
