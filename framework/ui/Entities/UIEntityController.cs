using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// The handle <see cref="UISystem.Spawn(HashedString, SmartDictionary?)"/> returns at once, before anything
/// is on screen. It carries the entity's record, its merged arguments and its state; callers continue
/// through its events (a popup's answer is read in <see cref="onDestroyed"/>).
/// <para><see cref="onSpawned"/> fires once, at the first change to visible or hidden after it was
/// subscribed; <see cref="onDestroyed"/> fires exactly once. Handlers run in the order they were added.</para>
/// </summary>
public class UIEntityController
{
    private UIEntityState currentState = UIEntityState.invalid;
    private UIEntityView? view;
    private Action<UIEntityController>? visibleHandlers;
    private Action<UIEntityController>? hiddenHandlers;
    private Action<UIEntityController>? spawnedHandlers;
    private Action<UIEntityController>? destroyedHandlers;

    public UIEntityController(UIEntityData initData, SmartDictionary arguments)
    {
        this.initData = initData;
        this.arguments = arguments;
    }

    /// <summary>This entity's own copy of its record.</summary>
    public UIEntityData initData { get; }

    /// <summary>The record's default arguments overlaid with the caller's. A caller taking over an entity may replace them.</summary>
    public SmartDictionary arguments { get; set; }

    /// <summary>The view while the entity has one: from its initialisation until its destruction.</summary>
    public UIEntityView? entity
    {
        get => view;
        internal set => view = value;
    }

    public HashedString id => initData.id;

    public UIEntityState state
    {
        get => currentState;
        set
        {
            // Spawning sets visible and then lets the view confirm it; one change raises its events once.
            if (currentState == value && value is UIEntityState.visible or UIEntityState.hidden) return;
            currentState = value;
            switch (value)
            {
                case UIEntityState.visible:
                    Raise(spawnedHandlers);
                    Raise(visibleHandlers);
                    spawnedHandlers = null;
                    break;
                case UIEntityState.hidden:
                    Raise(spawnedHandlers);
                    Raise(hiddenHandlers);
                    spawnedHandlers = null;
                    break;
                case UIEntityState.destroyed:
                    var destroyed = destroyedHandlers;
                    destroyedHandlers = null;
                    visibleHandlers = null;
                    hiddenHandlers = null;
                    spawnedHandlers = null;
                    // Handlers may still read the view; it is destroyed after the frame's updates.
                    Raise(destroyed);
                    view = null;
                    break;
            }
        }
    }

    public event Action<UIEntityController> onVisible
    {
        add => visibleHandlers += value;
        remove => visibleHandlers -= value;
    }

    public event Action<UIEntityController> onHidden
    {
        add => hiddenHandlers += value;
        remove => hiddenHandlers -= value;
    }

    public event Action<UIEntityController> onSpawned
    {
        add => spawnedHandlers += value;
        remove => spawnedHandlers -= value;
    }

    public event Action<UIEntityController> onDestroyed
    {
        add => destroyedHandlers += value;
        remove => destroyedHandlers -= value;
    }

    /// <summary>A wait for step routines: over once the state reaches <paramref name="desiredState"/> or turns invalid.</summary>
    public UIEntityYieldInstruction YieldOnState(UIEntityState desiredState) => new(this, desiredState);

    public override string ToString() => $"UIEntityController({initData.id}, {currentState})";

    /// <summary>Each handler is called on its own, so one that throws does not keep the others from hearing the change.</summary>
    private void Raise(Action<UIEntityController>? handlers)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<UIEntityController>)handler)(this);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[UIEntityController] A handler of {this} failed");
            }
        }
    }

    /// <summary>Keeps a routine waiting while the controller exists, is not invalid and is below the desired state.</summary>
    public sealed class UIEntityYieldInstruction(UIEntityController? controller, UIEntityState desiredState) : CustomWait
    {
        public UIEntityController? controller { get; } = controller;

        public UIEntityState desiredState { get; } = desiredState;

        public override bool KeepWaiting =>
            controller is not null && controller.state != UIEntityState.invalid && controller.state < desiredState;
    }
}

/// <summary>A controller whose <see cref="entity"/> is typed: the view when it is a <typeparamref name="T"/>, else none.</summary>
public class UIEntityController<T>(UIEntityData initData, SmartDictionary arguments) : UIEntityController(initData, arguments)
    where T : UIEntityView
{
    public new T? entity => base.entity as T;
}
