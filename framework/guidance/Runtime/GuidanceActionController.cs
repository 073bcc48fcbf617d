/*
 * Runs one guidance action as a state machine from waitingForConditions through waitingToStart and
 * running to completed. RefreshState makes most moves by re-reading the condition groups and the
 * required views; the step into running is left to the target controller, which assigns state from
 * outside. The state setter drives the side effects: it stores the value, runs OnStart or
 * OnFinish, then raises the events the target listens to, and any of these may change the state
 * again. Initialize must come first, as RefreshState ignores an invalid action.
 */
using Engine.Diagnostics;
using Vantor.Storyboard;

namespace Vantor.Guidance;

/// <summary>
/// The runtime state of one guidance action: its live start and finish groups and its state. It asks for
/// the pointer on entering and leaving "running"; its target decides when a ready action runs.
/// </summary>
public class GuidanceActionController : IDisposable
{
    private GuidanceActionState _state = GuidanceActionState.invalid;

    public HashedString? id;
    public GuidanceActionModel? model;
    public ConditionGroup? startConditions;
    public ConditionGroup? finishConditions;
    /// <summary>
    /// Only true has meaning; null keeps the member out of the save record.
    /// </summary>
    public bool? shouldBypassStartConditions;
    public HashedString? targetID;

    /// <summary>
    /// Raised on every assignment of state, even when the value stays the same.
    /// </summary>
    public event Action<GuidanceActionController>? onStateChanged;

    /// <summary>
    /// Raised after onStateChanged. The target relies on that order: it notes the completed action
    /// in the first handler and acts on the note in the second.
    /// </summary>
    public event Action<GuidanceActionController>? onCompleted;

    /// <summary>Answers true, but nothing consults it: an action without finish conditions never completes through them.</summary>
    public virtual bool autoCompleteIfNoFinishConditions => true;

    public GuidanceActionState state
    {
        get => _state;
        set
        {
            if (GuidanceSystem.instance is { verboseLogging: true } system)
                system.VerboseLog($"Changed state of action \"{id}\" from {_state} to {value}");
            // Stored before the hooks so that nested calls see the new state. OnStart can complete
            // the action at once, in which case the inner assignment raises both events and the
            // outer one raises them again with completed; the target has unsubscribed by then and
            // handles it once.
            _state = value;
            if (value == GuidanceActionState.completed) OnFinish();
            else if (value == GuidanceActionState.running) OnStart();
            onStateChanged?.Invoke(this);
            // Tests the field and not value, because the hooks and listeners above may have moved
            // the state on.
            if (_state == GuidanceActionState.completed) onCompleted?.Invoke(this);
        }
    }

    public virtual void Initialize(HashedString? targetID, GuidanceActionModel model, GuidanceActionRecord? persistentData)
    {
        this.model = model;
        id = model.name;
        this.targetID = targetID;
        // Only the bypass is taken from the record. The saved state is not restored: the target
        // deals with completed records itself, and every other action works its way up again from
        // waiting.
        shouldBypassStartConditions = persistentData?.start == true ? true : null;
        InitializeConditionGroups(ConditionGroupStartTime.immediately);
        // A bypass given before the save must let the action run after it too, not only wait to start:
        // the target runs only an action whose start group holds.
        if (shouldBypassStartConditions == true) ReplaceStartGroupWithSatisfied();
        // The target subscribes after this method returns, so neither this change nor the one
        // RefreshState may add reaches it.
        state = GuidanceActionState.waitingForConditions;
        RefreshState();
    }

    public virtual void InitializeConditionGroups(ConditionGroupStartTime currentTime)
    {
        if (model is null) return;
        // An action's start group is built on the first call whatever time its model names; only
        // the finish group can wait until the action becomes primary.
        InitializeConditionGroup(currentTime, ConditionGroupStartTime.immediately, model.startConditions, OnStartGroupSatisfied, ref startConditions);
        InitializeConditionGroup(currentTime, model.finishConditions?.checkConditionsTime ?? ConditionGroupStartTime.immediately, model.finishConditions, OnFinishGroupSatisfied, ref finishConditions);
    }

    public virtual void InitializeConditionGroup(ConditionGroupStartTime currentTime, ConditionGroupStartTime groupStartTime, GuidanceConditionGroupInit? groupModel,
        Action<ICondition> handler, ref ConditionGroup? group)
    {
        // A group is built once. This also keeps the satisfied group of a bypass from being
        // replaced by the authored one when the action becomes primary.
        if (currentTime < groupStartTime || group is not null) return;
        // A missing model becomes an empty "and", which is satisfied. GuidanceSettingsReader
        // replaces a missing finish group with an empty "or" beforehand.
        group = (groupModel ?? new GuidanceConditionGroupInit()).ToConditionGroup();
        group.onSatisfactionChanged += handler;
    }

    /// <summary>
    /// A group that is not built counts as satisfied. The bypass has an effect here through the
    /// replaced start group, not through its flag.
    /// </summary>
    public bool CanRun() => (startConditions is null || startConditions.isSatisfied) && !IsBlockedByRequiredView();

    public bool IsBlockedByRequiredView()
    {
        if (model is not { requireCurrentViews.Count: > 0 }) return false;
        // Without a living monitor the views cannot be judged, so they do not block. With one but
        // no current view, the action is blocked.
        if (GuidanceSystem.instance is not { distractionMonitor: { IsAlive: true } monitor }) return false;
        if (monitor.currentView is not { } current) return true;
        foreach (var view in model.requiredViews)
        {
            if (view == current) return false;
        }
        return true;
    }

    /// <summary>Lets the action start whatever its start conditions and views say; the flag is saved.</summary>
    public virtual void BypassStartConditions()
    {
        shouldBypassStartConditions = true;
        // Done before the refresh, so that CanRun already sees the satisfied group.
        ReplaceStartGroupWithSatisfied();
        OnStartGroupSatisfied(startConditions!);
    }

    private void ReplaceStartGroupWithSatisfied()
    {
        startConditions?.Dispose();
        // No handler is attached to the new group, so the authored start conditions no longer
        // drive this action.
        startConditions = ConditionGroup.ConstructEmptyConditionGroup(true);
    }

    public virtual void OnStartGroupSatisfied(ICondition group) => RefreshState();

    public virtual void OnFinishGroupSatisfied(ICondition group) => RefreshState();

    public virtual void OnBecomePrimary()
    {
        if (GuidanceSystem.instance is { verboseLogging: true } system)
            system.VerboseLog($"On Primary: Action with id [\"{id}\"] - {state}");
        // Builds a finish group that was waiting for this moment, before the refresh that may need
        // it. Repeated calls keep existing groups.
        InitializeConditionGroups(ConditionGroupStartTime.whenPrimary);
        RefreshState();
    }

    public virtual void RefreshState()
    {
        if (_state is GuidanceActionState.invalid or GuidanceActionState.completed) return;
        // Finish conditions count only while running. If they hold earlier, the action still
        // starts, and the refresh in OnStart completes it at once.
        if (finishConditions is not null && _state == GuidanceActionState.running && finishConditions.isSatisfied)
        {
            state = GuidanceActionState.completed;
            return;
        }
        var canStart = CanRun() || shouldBypassStartConditions == true;
        if (canStart)
        {
            if (_state == GuidanceActionState.waitingForConditions) state = GuidanceActionState.waitingToStart;
            return;
        }
        if (_state == GuidanceActionState.waitingToStart)
        {
            state = GuidanceActionState.waitingForConditions;
        }
        else if (_state == GuidanceActionState.running)
        {
            // Sent before the state changes, because the change lets the target start another
            // action; switching off afterwards would hide that action's pointer.
            DispatchIndicatorChanged(false, null, null);
            state = GuidanceActionState.waitingForConditions;
        }
    }

    /// <summary>Asks again for the pointer of this action, when it is the active target's primary action.</summary>
    public void RefreshActiveIndicator(bool skipDelay)
    {
        if (model is null || GuidanceSystem.instance?.activeTarget?.primaryAction?.model is not { } primary || !ReferenceEquals(primary, model)) return;
        DispatchIndicatorChanged(_state == GuidanceActionState.running, model, skipDelay);
    }

    public void StopRunning()
    {
        if (_state != GuidanceActionState.running) return;
        // This choice ignores the required views; the refresh below moves the action back to
        // waitingForConditions if a view blocks it and no bypass is set.
        state = startConditions is null || startConditions.isSatisfied ? GuidanceActionState.waitingToStart : GuidanceActionState.waitingForConditions;
        RefreshState();
        DispatchIndicatorChanged(false, null, null);
    }

    public virtual void OnStart()
    {
        Log.Info($"[GuidanceSystem] Starting action \"{targetID}.{id}\"");
        DispatchIndicatorChanged(true, model, null);
        // The finish conditions may already hold. The pointer is requested first so that the
        // switch-off sent by OnFinish comes last.
        RefreshState();
    }

    public virtual void OnFinish()
    {
        Log.Info($"[GuidanceSystem] Finished action \"{targetID}.{id}\"");
        DispatchIndicatorChanged(false, null, null);
        // Leaves the start group null, so CanRun no longer reports unmet start conditions; callers
        // must test for completed first.
        DisposePersistentData();
    }

    public virtual void Dispose()
    {
        DisposePersistentData();
        onStateChanged = null;
        onCompleted = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Frees the live groups only. The id, state and bypass flag stay, so ToRecord still works
    /// afterwards.
    /// </summary>
    public virtual void DisposePersistentData()
    {
        startConditions?.Dispose();
        startConditions = null;
        finishConditions?.Dispose();
        finishConditions = null;
    }

    /// <summary>The saved form: id, the bypass only when set, and the state.</summary>
    public GuidanceActionRecord ToRecord() => new()
    {
        id = id?.originalString,
        start = shouldBypassStartConditions == true ? true : null,
        state = _state,
    };

    private static void DispatchIndicatorChanged(bool enabled, GuidanceActionModel? actionModel, bool? skipDelay)
    {
        // Absent values are left out of the message instead of being stored as null. A switch-off
        // names no action, so it concerns whichever pointer is showing.
        var parameters = new SmartDictionary { [GuidanceSystem.PARAM_INDICATOR_ENABLED] = enabled };
        if (actionModel is not null) parameters[GuidanceSystem.PARAM_ACTION_MODEL] = actionModel;
        if (skipDelay is { } skip) parameters[GuidanceSystem.PARAM_SKIP_DELAY] = skip;
        Messenger.Dispatch(GuidanceSystem.MESSAGE_INDICATOR_CHANGED, parameters);
    }
}
