using System.Collections;

namespace Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Add components with <see cref="SceneObject.AddComponent{T}()"/>;
/// the owner is known from the constructor on. Hooks, in the order the engine calls them:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> when added (or at the object's first activation if it is inactive);
/// inside templates and scenes after the whole tree is built.</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/> on every change of "active and enabled".</item>
/// <item><see cref="OnStart"/> once, at the start of the next frame, before the first update.</item>
/// <item><see cref="OnFixedUpdate"/>, <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/> while started, active and enabled.</item>
/// <item><see cref="OnDestroy"/> when the destroy is processed; <see cref="OnApplicationQuit"/> at shutdown.</item>
/// </list>
/// An exception thrown by a hook is logged and does not stop the frame.
/// </summary>
public abstract class Component : EngineObject
{
    [ThreadStatic] private static SceneObject? constructingOwner;

    private readonly SceneObject? owner;
    private bool enabled = true;

    protected Component()
    {
        owner = constructingOwner;
        constructingOwner = null;
    }

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject =>
        owner ?? throw new InvalidOperationException($"[Component] {GetType().Name} was created with new; add components with AddComponent.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public override bool IsAlive => !Dead && owner is not null && owner.IsAlive;

    /// <summary>A disabled component gets no updates and no start; its routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is not null) World.Lifecycle.Sync(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && enabled && SceneObject.ActiveInHierarchy;

    // The per-frame hooks this component's type overrides, kept on it: the frame steps' lists are built
    // again after every change of activity, from every active component.
    private (bool Fixed, bool Update, bool Late)? frameHooks;

    internal bool OverridesFrameHook(ComponentHook hook) => ComponentHooks.Overrides(frameHooks ??= ComponentHooks.Of(GetType()), hook);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public IReadOnlyList<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public IReadOnlyList<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a step routine and runs its first step at once. It ends when it finishes, is stopped, its
    /// component is destroyed or its object is deactivated. On an inactive object nothing starts (a warning is logged).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Routines.Start(this, routine);
    }

    /// <summary>Stops the routine, running the finally blocks of its iterators. Null or finished handles are ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the action once after the delay in game seconds; never in the frame it was requested.</summary>
    public void Invoke(Action action, double delaySeconds) => World.TimedCalls.Schedule(this, action, delaySeconds, 0);

    /// <summary>Calls the action after the delay, then every interval (at most once per frame).</summary>
    public void InvokeRepeating(Action action, double delaySeconds, double intervalSeconds)
    {
        if (!(intervalSeconds > 0))
        {
            Diagnostics.Log.Error($"[Component] InvokeRepeating on {GetType().Name} needs a positive interval, not {intervalSeconds}");
            return;
        }
        World.TimedCalls.Schedule(this, action, delaySeconds, intervalSeconds);
    }

    /// <summary>Cancels every timed call of this component.</summary>
    public void CancelInvoke() => World.TimedCalls.Cancel(this, null);

    /// <summary>Cancels the timed calls of this component that call this action.</summary>
    public void CancelInvoke(Action action) => World.TimedCalls.Cancel(this, action);

    public bool IsInvoking(Action? action = null) => World.TimedCalls.IsPending(this, action);

    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void OnStart() { }

    protected virtual void OnFixedUpdate() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationQuit() { }

    internal override SceneWorld World => SceneObject.World;

    public override string ToString() => owner is null ? GetType().Name : $"{owner} ({GetType().Name})";

    // Lifecycle state, driven by Lifecycle. "Notified" means OnEnable ran and OnDisable has not since.
    internal bool Created { get; set; }
    internal bool AwaitingBatch { get; set; }
    internal bool NotifiedEnabled { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool Destroying { get; set; }
    internal bool Dead { get; set; }

    /// <summary>True from the moment its object's destruction began: its destruction hooks may be running or done.</summary>
    public bool IsBeingDestroyed => Destroying || Dead;

    internal static Component Create(Type type, SceneObject owner)
    {
        var previous = constructingOwner;
        constructingOwner = owner;
        try
        {
            return (Component)Activator.CreateInstance(type)!;
        }
        finally
        {
            constructingOwner = previous;
        }
    }

    internal void SetEnabledRaw(bool value) => enabled = value;

    /// <summary>Whether pointer hit tests can hit this component: they see only the graphics that are raycast targets.</summary>
    internal virtual bool MayTakeHits => false;

    /// <summary>A setting that hit tests read changed (see <see cref="SceneWorld.HitVersion"/>).</summary>
    internal void NoteHitTestChange() => owner?.World.NoteChange();

    internal void Call(ComponentHook hook)
    {
        switch (hook)
        {
            case ComponentHook.Create: OnCreate(); break;
            case ComponentHook.Enable: OnEnable(); break;
            case ComponentHook.Disable: OnDisable(); break;
            case ComponentHook.Start: OnStart(); break;
            case ComponentHook.FixedUpdate: OnFixedUpdate(); break;
            case ComponentHook.Update: OnUpdate(); break;
            case ComponentHook.LateUpdate: OnLateUpdate(); break;
            case ComponentHook.Destroy: OnDestroy(); break;
            case ComponentHook.ApplicationQuit: OnApplicationQuit(); break;
        }
    }
}
