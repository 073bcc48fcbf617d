/*
 * Chooses which action of a target the pointer serves and carries the target to completed or
 * cancelled. Initialize builds the action controllers, restores saved progress and picks a primary
 * action; from then on the actions' events and the target's own condition groups lead to
 * RefreshState, which takes one step at a time. Assigning an action's state raises events that
 * come back into this class, so flags and indexes are set before such assignments. Completing or
 * cancelling drops the groups and the action list, and code that calls into an action must expect
 * the list to be gone afterwards.
 */
using Engine.Diagnostics;
using Vantor.Storyboard;

namespace Vantor.Guidance;

/// <summary>
/// The runtime state of one guidance target: one controller per action, the primary action the pointer
/// serves, and whether the target is completed or cancelled. Action order is priority: a higher action that
/// becomes ready pre-empts the primary one, and completing index 0 completes the target.
/// </summary>
public class GuidanceTargetController : IDisposable
{
    public const string MESSAGE_TARGET_COMPLETED = "guidanceTargetCompleted";
    public const string SAVE_REASON_TARGET_COMPLETED = MESSAGE_TARGET_COMPLETED;
    public const string MESSAGE_TARGET_CANCELLED = "guidanceTargetCancelled";
    public const string PARAM_REASON = "reason";
    public const string REASON_CANCEL_CONDITION_MET = "cancel_condition_met";

    private GuidanceTargetState _state = GuidanceTargetState.invalid;
    /// <summary>
    /// While false, no action is moved to running by this class; actions can still become ready.
    /// </summary>
    private bool _isRunning;

    /// <summary>
    /// Counts the controllers in actions, not the model's entries, since missing entries get no
    /// controller. It is -1 while a new primary is being chosen.
    /// </summary>
    public int primaryActionIndex;
    public HashedString? primaryActionID;
    public GuidanceTargetModel? model;
    public HashedString? id;
    /// <summary>
    /// What the save record stores as the primary action. Dropping the actions does not clear it.
    /// </summary>
    public HashedString? lastRestoreActionID;
    /// <summary>
    /// Like isCancelled, stays null until decided, so the member is left out of the save record.
    /// </summary>
    public bool? isCompleted;
    public bool? isCancelled;
    public ConditionGroup? startConditions;
    public ConditionGroup? cancelConditions;
    /// <summary>
    /// Null before Initialize and again once the target is completed or cancelled.
    /// </summary>
    public List<GuidanceActionController>? actions;
    /// <summary>
    /// Set while a completed action other than index 0 is between its two events; OnActionCompleted
    /// consumes it.
    /// </summary>
    public HashedString? pendingCompleteAction;

    public event Action<GuidanceTargetController>? onStateChanged;

    public GuidanceActionController? primaryAction =>
        actions is not null && primaryActionIndex >= 0 && primaryActionIndex < actions.Count ? actions[primaryActionIndex] : null;

    /// <summary>
    /// A start group that was not built does not hold the target back.
    /// </summary>
    public bool canTargetStart => startConditions is null || startConditions.isSatisfied;

    public GuidanceTargetState state
    {
        get => _state;
        set
        {
            if (_state == value) return;
            if (GuidanceSystem.instance is { verboseLogging: true } system)
                system.VerboseLog($"Guidance target [{id}] state changed from {_state} to {value}");
            _state = value;
            // Listeners run before the save, so their changes can still be part of it. The test
            // below reads the field again because a listener may have changed the state.
            onStateChanged?.Invoke(this);
            if (_state == GuidanceTargetState.completed && SaveSystem.exists) SaveSystem.instance!.Save(SAVE_REASON_TARGET_COMPLETED);
        }
    }

    public bool isRunning
    {
        get => _isRunning;
        set
        {
            if (_isRunning == value) return;
            // Set before the primary action is touched: its event leads to RefreshState, which
            // would restart a pausing action if the flag still said running.
            _isRunning = value;
            if (primaryAction is not { } primary) return;
            // An action still waiting for its conditions is left alone; it is started later, once
            // it is ready and RefreshState runs.
            if (value && primary.state == GuidanceActionState.waitingToStart) primary.state = GuidanceActionState.running;
            else if (!value && primary.state == GuidanceActionState.running) primary.state = GuidanceActionState.waitingToStart;
        }
    }

    public void InitializeAsComplete(GuidanceTargetModel model)
    {
        this.model = model;
        id = model.name;
        isCancelled = false;
        isCompleted = true;
        DisposeDisposables();
        // The state is not set directly: RefreshState sees isCompleted and moves it, which also
        // notifies listeners and saves.
        RefreshState();
    }

    public virtual void Initialize(GuidanceTargetModel model, GuidanceTargetRecord? persistentState)
    {
        this.model = model;
        id = model.name;
        if (persistentState is not null && (persistentState.completed == true || persistentState.cancelled == true))
        {
            isCompleted = persistentState.completed;
            isCancelled = persistentState.cancelled;
            // Clears anything left from an earlier use; a finished target needs no groups or
            // controllers.
            DisposeDisposables();
        }
        if (isCompleted != true && isCancelled != true)
        {
            var startIndex = -1;
            if (persistentState?.primaryActionID is { } restoredPrimary)
                startIndex = model.actions.FindIndex(a => a is not null && a.name == restoredPrimary);
            actions = [];
            foreach (var actionModel in model.actions)
            {
                if (actionModel is null)
                {
                    Log.Error($"[GuidanceSystem] Target \"{id}\" has a null (or missing) action; it is skipped");
                    continue;
                }
                var controller = actionModel.CreateController();
                var restored = persistentState?.FindAction(actionModel.name);
                actions.Add(controller);
                // A completed action is restored without Initialize, so it has no condition groups
                // and no handlers here. Without persistCompletionState it takes the normal path
                // and has to be completed again.
                if (restored?.state == GuidanceActionState.completed && actionModel.persistCompletionState)
                {
                    controller.model = actionModel;
                    controller.id = actionModel.name;
                    controller.targetID = id;
                    // Assigning the state still runs OnFinish, which logs and sends the switch-off
                    // for the pointer.
                    controller.state = GuidanceActionState.completed;
                    continue;
                }
                controller.Initialize(id, actionModel, restored);
                // Subscribed after Initialize, so that early state changes do not start a choice
                // while the list is half built.
                controller.onStateChanged += OnActionStateChanged;
                controller.onCompleted += OnActionCompleted;
            }
            // The restored index counts the model's entries; a missing entry was left out of the controllers.
            if (startIndex >= 0) startIndex = actions.FindIndex(a => a.model is not null && a.model.name == persistentState!.primaryActionID);
            // Built after the actions, because a satisfaction change calls RefreshState, which
            // works on the list.
            InitializeConditionGroup(ConditionGroupStartTime.immediately, model.startConditions, OnStartGroupSatisfied, ref startConditions);
            InitializeConditionGroup(ConditionGroupStartTime.immediately, model.cancelConditions, OnCancelGroupSatisfied, ref cancelConditions);
            // The search starts at the saved primary action and runs towards the end of the list.
            // Index 0 is the start when nothing was restored.
            if (startIndex >= 0) SetNextIncompleteActionAsPrimary(startIndex, true);
            if (HashedString.IsNullOrEmpty(primaryActionID) && actions.Count > 0) SetNextIncompleteActionAsPrimary(0, true);
        }
        // Finished targets pass through incomplete as well, because RefreshState is what moves
        // them on; a restored cancellation goes through CancelTarget again.
        state = GuidanceTargetState.incomplete;
        RefreshState();
    }

    public bool IsActionCompleted(HashedString? actionID)
    {
        // A completed target has dropped its controllers, so it answers true for any id, even an
        // unknown one. A cancelled target finds no controller and answers false.
        if (_state == GuidanceTargetState.completed || isCompleted == true) return true;
        return FindAction(actionID) is { state: GuidanceActionState.completed };
    }

    public virtual GuidanceActionController? FindAction(HashedString? actionID)
    {
        if (actions is null || actionID is null) return null;
        foreach (var action in actions)
        {
            if (action.id == actionID) return action;
        }
        return null;
    }

    /// <summary>
    /// Looks for waitingToStart alone; an action already running does not count as ready.
    /// </summary>
    public bool HasActionReady()
    {
        if (actions is null) return false;
        foreach (var action in actions)
        {
            if (action.state == GuidanceActionState.waitingToStart) return true;
        }
        return false;
    }

    /// <summary>
    /// Required views are read live and raise no event in this class, so an action held back by one
    /// moves on only when something asks it again.
    /// </summary>
    public void RefreshWaitingUnblockedActions()
    {
        if (actions is null) return;
        // A refresh can complete or cancel the target, which drops the list.
        for (var i = 0; actions is not null && i < actions.Count; i++)
        {
            var action = actions[i];
            if (action.state == GuidanceActionState.waitingForConditions && !action.IsBlockedByRequiredView()) action.RefreshState();
        }
    }

    public virtual void InitializeConditionGroup(ConditionGroupStartTime currentTime, GuidanceConditionGroupInit? groupModel, Action<ICondition> handler, ref ConditionGroup? group)
    {
        // A group whose time has not come stays null. For the start group that means no
        // restriction, for the cancel group no cancellation.
        if (group is not null || groupModel is null || currentTime < groupModel.checkConditionsTime) return;
        group = groupModel.ToConditionGroup();
        group.onSatisfactionChanged += handler;
    }

    public virtual void OnStartGroupSatisfied(ICondition group) => RefreshState();

    public virtual void OnCancelGroupSatisfied(ICondition group) => RefreshState();

    public virtual void RefreshState()
    {
        // Both end states are final, so late events from conditions or actions change nothing.
        if (_state is GuidanceTargetState.completed or GuidanceTargetState.cancelled) return;
        // The order of the cases is their precedence: completion beats cancellation, and both beat
        // anything about the primary action. One case is taken per call; further steps come from
        // the events it causes.
        if (isCompleted == true)
        {
            state = GuidanceTargetState.completed;
        }
        else if (isCancelled == true || cancelConditions is { isSatisfied: true })
        {
            CancelTarget(REASON_CANCEL_CONDITION_MET);
        }
        else if (_isRunning && startConditions is { isSatisfied: false })
        {
            // The setter also puts a running primary action back to waitingToStart, so it can
            // resume when the start conditions hold again.
            isRunning = false;
            RefreshWaitingUnblockedActions();
            return;
        }
        else if (primaryAction is not { } primary)
        {
            state = GuidanceTargetState.incomplete;
        }
        else if (primary.state == GuidanceActionState.running && !primary.CanRun())
        {
            // The resulting event reaches OnActionStateChanged, which picks another primary
            // action.
            primary.state = GuidanceActionState.waitingForConditions;
        }
        else if (_isRunning && primary.state == GuidanceActionState.waitingToStart && primary.CanRun())
        {
            primary.state = GuidanceActionState.running;
        }
        else if (primary.state == GuidanceActionState.waitingForConditions && primaryActionIndex < actions!.Count - 1)
        {
            SetNextIncompleteActionAsPrimary(0, true);
        }
        RefreshWaitingUnblockedActions();
    }

    public virtual void OnActionStateChanged(GuidanceActionController action)
    {
        if (actions is null) return;
        var index = actions.IndexOf(action);
        if (index < 0) return;
        // Set once the primary has been chosen again or the target is completed, so that the
        // comparison below does not judge this index against the new primary and choose a second
        // time.
        var refreshOnly = false;
        if (index == primaryActionIndex)
        {
            if (action.state == GuidanceActionState.waitingForConditions)
            {
                StopPrimaryAndChooseAgain();
                refreshOnly = true;
            }
            else if (action.state == GuidanceActionState.completed && index != 0)
            {
                // The search begins one step higher in priority, then goes down the list:
                // completing index 2 of four tries 1, passes over 2 and then tries 3.
                SetNextIncompleteActionAsPrimary(index - 1, true);
                pendingCompleteAction = action.id;
                refreshOnly = true;
            }
            else if (action.state == GuidanceActionState.completed)
            {
                // Set before the actions are dropped; the RefreshState below turns it into the
                // completed state.
                isCompleted = true;
                Log.Info($"[GuidanceTargetController] Completed target \"{id}\"");
                DisposeDisposables();
                refreshOnly = true;
            }
        }
        // A smaller index is a higher priority. With primary 2, action 0 becoming ready stops 2,
        // and the search from the top then picks 0.
        if (!refreshOnly && index < primaryActionIndex && (action.state == GuidanceActionState.waitingToStart || action.CanRun()))
            StopPrimaryAndChooseAgain();
        RefreshState();
        if (action.state != GuidanceActionState.completed) return;
        // Unsubscribing here keeps a repeated completed event from being handled twice.
        action.onStateChanged -= OnActionStateChanged;
        // Sent with the target's model for every action whose completion arrives here, not for
        // index 0 alone.
        if (model is not null) Messenger.Dispatch(MESSAGE_TARGET_COMPLETED, new SmartDictionary { [GuidanceSystem.PARAM_TARGET_MODEL] = model });
    }

    public virtual void OnActionCompleted(GuidanceActionController action)
    {
        action.onCompleted -= OnActionCompleted;
        // Completing an action that was not primary leaves no note, so there is nothing to
        // announce.
        if (pendingCompleteAction is null || pendingCompleteAction != action.id) return;
        pendingCompleteAction = null;
        // Notifies the new primary action once more, now that the completed action has raised its
        // state event.
        NotifyPrimaryAction();
    }

    /// <summary>
    /// Picks the first action from startIndex on that can run, else the last incomplete one seen,
    /// else index 0. With 0 blocked, 1 completed and 2 blocked, a search from 0 settles on 2.
    /// </summary>
    public virtual void SetNextIncompleteActionAsPrimary(int startIndex, bool notifyAction)
    {
        if (actions is null) return;
        var fallback = -1;
        var chosen = -1;
        // The list is tested on each round because refreshing an action can complete or cancel the
        // target. Math.Max covers a start below zero.
        for (var i = Math.Max(0, startIndex); actions is not null && i < actions.Count; i++)
        {
            var action = actions[i];
            if (action.state == GuidanceActionState.completed) continue;
            fallback = i;
            action.RefreshState();
            // Asked after the refresh, which may itself have completed the action.
            if (action.state == GuidanceActionState.completed || !action.CanRun()) continue;
            if (GuidanceSystem.instance is { verboseLogging: true } system)
                system.VerboseLog($"Target [{id}] has action with index {i}:{action.id} that satisfied start conditions and required view requirements.");
            chosen = i;
            break;
        }
        if (actions is null) return;
        if (chosen < 0) chosen = fallback >= 0 ? fallback : 0;
        SetActiveAction(chosen, notifyAction);
    }

    public virtual void SetActiveAction(int index, bool notifyAction)
    {
        // An index out of range leaves the current primary action in place.
        if (actions is null || index < 0 || index >= actions.Count) return;
        primaryActionIndex = index;
        primaryActionID = actions[index].id;
        lastRestoreActionID = primaryActionID;
        if (notifyAction) NotifyPrimaryAction();
    }

    public virtual void NotifyPrimaryAction()
    {
        if (primaryAction is not { } primary) return;
        primary.OnBecomePrimary();
        // The action became ready at most in the call above; it starts here only if the target
        // itself is running.
        if (_isRunning && primary.state == GuidanceActionState.waitingToStart && primary.CanRun()) primary.state = GuidanceActionState.running;
    }

    public void CancelTarget(string reason)
    {
        // Set first so that a record taken by a listener already shows the cancellation.
        isCancelled = true;
        Log.Info($"[GuidanceSystem] Cancelled target \"{id}\"");
        // Comes before the state change, so listeners find no actions left. The message goes out
        // last, and not at all if a listener disposed the target and thereby cleared the model.
        DisposeDisposables();
        state = GuidanceTargetState.cancelled;
        if (model is not null)
            Messenger.Dispatch(MESSAGE_TARGET_CANCELLED, new SmartDictionary { [GuidanceSystem.PARAM_TARGET_MODEL] = model, [PARAM_REASON] = reason });
    }

    public virtual void Dispose()
    {
        // The completed and cancelled flags and the state are kept; the model, the id and the
        // listeners go.
        DisposeDisposables();
        onStateChanged = null;
        model = null;
        id = null;
        GC.SuppressFinalize(this);
    }

    internal void DisposeDisposables()
    {
        startConditions?.Dispose();
        startConditions = null;
        cancelConditions?.Dispose();
        cancelConditions = null;
        if (actions is not null)
        {
            foreach (var action in actions)
            {
                // Handlers are removed first, so nothing an action does while being disposed comes
                // back to this target.
                action.onStateChanged -= OnActionStateChanged;
                action.Dispose();
            }
            // Emptied as well as released, so code still holding the list finds no disposed
            // controllers in it.
            actions.Clear();
            actions = null;
        }
        primaryActionIndex = 0;
    }

    /// <summary>The saved form; a completed or cancelled target keeps no actions.</summary>
    public GuidanceTargetRecord ToRecord() => new()
    {
        id = id?.originalString,
        primaryActionID = lastRestoreActionID?.originalString,
        completed = isCompleted,
        cancelled = isCancelled,
        actions = actions?.Select(a => a.ToRecord()).ToList(),
    };

    private void StopPrimaryAndChooseAgain()
    {
        var previous = primaryAction;
        // Must come before StopRunning. Its events then find no primary action, so they neither
        // start this method again nor set another action running; the search below makes the
        // choice once the old pointer is off.
        primaryActionIndex = -1;
        previous?.StopRunning();
        SetNextIncompleteActionAsPrimary(0, true);
    }
}
