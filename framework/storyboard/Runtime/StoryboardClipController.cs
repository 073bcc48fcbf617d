/*
 * Drives one clip of a sequence through its life. Initialize builds the transitions and the first
 * condition groups; the clip's groups report changes to RefreshState, which picks the next state,
 * and the state setter runs the matching hook and then raises the events. Groups meant for later
 * moments are built in OnBecomePrimary and OnStart. RefreshState goes no further than
 * waitingToStart, so running has to be set through the property. ClipTransition holds the
 * conditions of a jump to another clip; these outlive the clip's own groups, so the next clip can
 * still be chosen after completion, until Dispose.
 */
using Engine.Diagnostics;

namespace Vantor.Storyboard;

public enum StoryboardClipState
{
    /// <summary>
    /// The state before Initialize. RefreshState ignores it, so a group that reports while the clip
    /// is being set up changes nothing.
    /// </summary>
    invalid = 0,
    waitingForConditions = 1,
    /// <summary>
    /// The start conditions held once or were bypassed. The clip does not fall back if they stop
    /// holding, but it can still be cancelled.
    /// </summary>
    waitingToStart = 2,
    running = 3,
    /// <summary>
    /// This state and the two after it are final for RefreshState.
    /// </summary>
    skipped = 4,
    cancelled = 5,
    completed = 6,
}

/// <summary>
/// The runtime state of one clip of a sequence, and the simple clip itself: it builds the clip's condition
/// groups when their time comes, moves through waiting, ready and running to completed, cancelled or
/// skipped, and on the way dispatches the clip's messages, takes or releases the sequence's save lock,
/// holds a distraction while it runs and asks for a save when it completes.
/// </summary>
public class StoryboardClipController
{
    public const string SAVE_REASON_STORYBOARD_CLIP_COMPLETED = "storyboardClipCompleted";

    private StoryboardClipState currentState = StoryboardClipState.invalid;

    public HashedString? id;
    public StoryboardClipModel? model;
    public ConditionGroup? startConditions, cancelConditions, finishConditions;
    /// <summary>
    /// Progress of the three groups for the save. It stays null unless the model has
    /// persistConditionStates, and is dropped when the clip ends.
    /// </summary>
    public NumberConditionGroupSaveData? startSaveData, cancelSaveData, finishSaveData;
    /// <summary>
    /// Null after Dispose and for a clip restored as completed, so readers must allow for it.
    /// </summary>
    public List<ClipTransition>? transitions = [];
    /// <summary>
    /// Null means never bypassed and leaves nothing to save; only true has an effect in
    /// RefreshState.
    /// </summary>
    public bool? shouldBypassStartConditions;
    /// <summary>
    /// The name under which OnStart registered the distraction, kept so that the same one can be
    /// removed later.
    /// </summary>
    public HashedString? distractionID;
    public HashedString? sequenceID;

    /// <summary>
    /// Raised at each assignment of state, after the state's own hook has run, even when the value
    /// is the same as before.
    /// </summary>
    public event Action<StoryboardClipController>? onStateChanged;

    public event Action<StoryboardClipController>? onCompleted;

    /// <summary>Simple clips without finish conditions complete as soon as they start.</summary>
    public virtual bool autoCompleteIfNoFinishConditions => true;

    public StoryboardClipState state
    {
        get => currentState;
        set
        {
            if (StoryboardSystem.instance is { verboseLogging: true } system)
                system.VerboseLog($"Changed state of clip \"{id}\" from {currentState} to {value}");
            // Set before the hooks, so that they and any RefreshState they cause see the new
            // state.
            currentState = value;
            var save = false;
            switch (value)
            {
                // OnStart can set completed within this call. The nested assignment then runs to
                // its end first, and the outer one goes on to raise the events for handlers still
                // subscribed, with completed as the current state.
                case StoryboardClipState.running:
                    OnStart();
                    break;
                case StoryboardClipState.skipped:
                    OnSkip();
                    break;
                case StoryboardClipState.cancelled:
                    OnCancel();
                    break;
                case StoryboardClipState.completed:
                    // Decided here but carried out below, after OnFinish has released a save lock
                    // and the onStateChanged listeners have run, so the save contains what they
                    // changed.
                    save = model is { doesSaveOnComplete: true } && SaveSystem.exists;
                    OnFinish();
                    break;
            }
            onStateChanged?.Invoke(this);
            if (save) SaveSystem.instance!.Save(SAVE_REASON_STORYBOARD_CLIP_COMPLETED);
            // Tests the current state and not the assigned value, because a hook or listener may
            // have moved the clip on.
            if (currentState == StoryboardClipState.completed) onCompleted?.Invoke(this);
        }
    }

    /// <summary>The saved form of this clip (null members are left out).</summary>
    public StoryboardClipRecord ToRecord() => new()
    {
        id = id?.originalString,
        startSaveData = startSaveData,
        cancelSaveData = cancelSaveData,
        finishSaveData = finishSaveData,
        transitions = transitions?.Select(t => new ClipTransitionRecord { destClipID = t.destClipID?.originalString, saveData = t.saveData }).ToList(),
        start = shouldBypassStartConditions,
    };

    /// <summary>
    /// Releases groups, distraction and listeners without a state change, so no event is raised. It
    /// may follow a normal end, where the clip's own groups are already gone and the transitions
    /// are what is left.
    /// </summary>
    public virtual void Dispose()
    {
        DisposePersistentData();
        onStateChanged = null;
        onCompleted = null;
        foreach (var transition in transitions ?? []) transition.Dispose();
        transitions?.Clear();
        transitions = null;
    }

    /// <summary>
    /// Transitions must exist before the groups are initialized, because that step also passes the
    /// time on to them. The closing RefreshState is needed since conditions may hold already, or
    /// the saved record may carry a bypass, and no group would report either.
    /// </summary>
    public virtual void Initialize(HashedString? sequenceID, StoryboardClipModel model, StoryboardClipRecord? persistentData)
    {
        id = model.name;
        this.model = model;
        this.sequenceID = sequenceID;
        shouldBypassStartConditions = persistentData?.start;
        if (model.persistConditionStates)
        {
            startSaveData = persistentData?.startSaveData;
            cancelSaveData = persistentData?.cancelSaveData;
            finishSaveData = persistentData?.finishSaveData;
        }
        InitializeTransitions();
        InitializeConditionGroups(ConditionGroupStartTime.immediately);
        state = StoryboardClipState.waitingForConditions;
        RefreshState();
    }

    /// <summary>A clip before its sequence's restore point: completed as it was, without its start, messages or listeners.</summary>
    internal void RestoreAsCompleted(HashedString? sequenceID, StoryboardClipModel model, StoryboardClipRecord? saved)
    {
        id = model.name;
        this.model = model;
        this.sequenceID = sequenceID;
        shouldBypassStartConditions = saved?.start;
        if (model.persistConditionStates)
        {
            startSaveData = saved?.startSaveData;
            cancelSaveData = saved?.cancelSaveData;
            finishSaveData = saved?.finishSaveData;
        }
        transitions = null;
        // Writes the field and not the property, which keeps hooks, events and the save from
        // running.
        currentState = StoryboardClipState.completed;
    }

    /// <summary>
    /// Called once for each moment, from immediately to whenStarted. Groups that exist already are
    /// left alone, so a later call builds just those that were still waiting.
    /// </summary>
    public virtual void InitializeConditionGroups(ConditionGroupStartTime time)
    {
        if (model is null) return;
        InitializeConditionGroup(time, model.startConditions, OnStartGroupSatisfied, ref startConditions, ref startSaveData);
        InitializeConditionGroup(time, model.cancelConditions, OnCancelGroupSatisfied, ref cancelConditions, ref cancelSaveData);
        InitializeConditionGroup(time, model.finishConditions, OnFinishGroupSatisfied, ref finishConditions, ref finishSaveData);
        foreach (var transition in transitions ?? []) transition.SetConditionGroupTime(time);
    }

    /// <summary>Makes the live transitions match the model's, position by position.</summary>
    public virtual void InitializeTransitions()
    {
        transitions ??= [];
        var inits = model?.transitions ?? [];
        for (var i = 0; i < inits.Count; i++)
        {
            var init = inits[i];
            // An entry with the same destination keeps its live conditions and progress. With live
            // transitions to A, B, C and a model of A, D, A stays, B is disposed and replaced by
            // D, and the loop below removes C.
            if (i < transitions.Count && transitions[i].destClipID == (HashedString)(init.destClipID ?? string.Empty)) continue;
            var transition = new ClipTransition(init);
            if (i < transitions.Count)
            {
                transitions[i].Dispose();
                transitions[i] = transition;
            }
            else
            {
                transitions.Add(transition);
            }
        }
        while (transitions.Count > inits.Count)
        {
            transitions[^1].Dispose();
            transitions.RemoveAt(transitions.Count - 1);
        }
    }

    public virtual void InitializeConditionGroup(ConditionGroupStartTime time, ClipConditionGroupInit? init, Action<ICondition> callback,
        ref ConditionGroup? group, ref NumberConditionGroupSaveData? saveData)
    {
        if (group is not null || init is null) return;
        // Only a group with conditions waits for its time; an empty one is built at the first
        // call. With startTime whenStarted (2) and time immediately (0), a group with conditions
        // returns here.
        if (time < init.startTime && init.hasConditions) return;
        group = init.ToConditionGroup();
        // Saved progress goes in before the callback is attached, so restoring it does not trigger
        // the callback. Callers must therefore check the state themselves afterwards.
        saveData?.Apply(group);
        group.onSatisfactionChanged += callback;
        if (model is { persistConditionStates: true }) saveData = NumberConditionGroupSaveData.CreateForConditionGroup(group);
    }

    /// <summary>
    /// Tells whether a record of this clip would hold anything worth keeping. A single live
    /// transition is enough to make it false, whatever its progress.
    /// </summary>
    public virtual bool HasNoPersistentChanges() =>
        shouldBypassStartConditions is null
        && (transitions is null || transitions.Count == 0)
        && (startSaveData is null || startSaveData.IsZeroOrEmpty())
        && (cancelSaveData is null || cancelSaveData.IsZeroOrEmpty())
        && (finishSaveData is null || finishSaveData.IsZeroOrEmpty());

    public virtual void SkipClip() => state = StoryboardClipState.skipped;

    /// <summary>
    /// Checks in order of precedence: cancel beats finish, and finish beats start. One call makes
    /// at most one of these moves itself, but the setter's hooks may lead to more.
    /// </summary>
    public virtual void RefreshState()
    {
        if (currentState is StoryboardClipState.invalid or StoryboardClipState.skipped or StoryboardClipState.cancelled or StoryboardClipState.completed) return;
        if (cancelConditions is { isSatisfied: true })
        {
            state = StoryboardClipState.cancelled;
            return;
        }
        // Finish conditions count only while the clip runs. For a kind that does not complete
        // automatically, an empty finish group is no reason to complete, even if it reports itself
        // satisfied.
        if (currentState == StoryboardClipState.running && finishConditions is { isSatisfied: true }
            && (autoCompleteIfNoFinishConditions || finishConditions.conditions.Count > 0))
        {
            state = StoryboardClipState.completed;
            return;
        }
        if ((startConditions is { isSatisfied: true } || shouldBypassStartConditions == true) && currentState == StoryboardClipState.waitingForConditions)
            state = StoryboardClipState.waitingToStart;
    }

    /// <summary>
    /// The flag goes into the record, so the bypass survives a reload. The empty group fills the
    /// slot, which keeps InitializeConditionGroup from building the authored start conditions
    /// later.
    /// </summary>
    public virtual void BypassStartConditions()
    {
        shouldBypassStartConditions = true;
        startConditions?.Dispose();
        startConditions = ConditionGroup.ConstructEmptyConditionGroup(true);
        OnStartGroupSatisfied(startConditions);
    }

    /// <summary>
    /// The three callbacks ignore which group reported and evaluate everything again, so the
    /// precedence in RefreshState holds whatever the order of events.
    /// </summary>
    public virtual void OnStartGroupSatisfied(ICondition _) => RefreshState();

    public virtual void OnCancelGroupSatisfied(ICondition _) => RefreshState();

    public virtual void OnFinishGroupSatisfied(ICondition _) => RefreshState();

    /// <summary>
    /// The messages go out before the whenPrimary groups exist, so those groups start counting
    /// after them. A repeated call sends the messages again but does not rebuild the groups.
    /// </summary>
    public virtual void OnBecomePrimary()
    {
        DispatchAll(model?.onPrimaryMessages);
        InitializeConditionGroups(ConditionGroupStartTime.whenPrimary);
        RefreshState();
    }

    /// <summary>
    /// The save lock is taken before the start messages, so whatever they set off already runs
    /// under it. Groups due at whenStarted are built after the messages.
    /// </summary>
    public virtual void OnStart()
    {
        Log.Info($"[StoryboardClipController] Starting clip \"{sequenceID}.{id}\"");
        if (model?.saveLockAction == SaveLockAction.lockSave && SaveSystem.exists && sequenceID is not null)
        {
            Log.Info($"[StoryboardClipController] Adding the save lock \"{sequenceID}\"");
            SaveSystem.instance!.saveLock.Add(sequenceID);
        }
        DispatchAll(model?.onStartMessages);
        InitializeConditionGroups(ConditionGroupStartTime.whenStarted);
        // Completes before a distraction is added, so a clip that ends at once does not claim the
        // user's attention.
        if (autoCompleteIfNoFinishConditions && model?.finishConditions is not { hasConditions: true })
        {
            state = StoryboardClipState.completed;
            return;
        }
        if (model is { consumeUserAttention: true } && StoryboardSystem.instance?.distractionMonitor is { IsAlive: true } monitor)
        {
            // For example, clip "tap" of sequence "intro" registers "intro.tap".
            distractionID = $"{sequenceID}.{id}";
            monitor.AddDistraction(distractionID);
        }
        // The new groups may be satisfied from the outset. This comes after the distraction is
        // added, so that an immediate end removes it again.
        RefreshState();
    }

    /// <summary>
    /// The lock is released before the completed messages, so a save they ask for is not held back
    /// by this sequence's lock.
    /// </summary>
    public virtual void OnFinish()
    {
        Log.Info($"[StoryboardClipController] Finished clip \"{sequenceID}.{id}\"");
        if (model?.saveLockAction == SaveLockAction.unlockSave && SaveSystem.exists && sequenceID is not null)
        {
            Log.Info($"[StoryboardClipController] Removing the save lock \"{sequenceID}\"");
            SaveSystem.instance!.saveLock.Remove(sequenceID);
        }
        if (model is not null)
        {
            try
            {
                DispatchAll(model.onCompletedMessages);
            }
            catch (Exception exception)
            {
                // An observer's fault ends the list but never the clip: it still completes and lets go of its conditions.
                Log.Exception(exception, $"[StoryboardClipController] A completed message of clip \"{sequenceID}.{id}\" failed");
            }
        }
        DisposePersistentData();
    }

    /// <summary>
    /// Like OnSkip, it sends no completed messages and does not carry out the unlockSave action;
    /// both belong to OnFinish.
    /// </summary>
    public virtual void OnCancel()
    {
        Log.Info($"[StoryboardClipController] Cancelled clip \"{sequenceID}.{id}\"");
        DisposePersistentData();
    }

    public virtual void OnSkip()
    {
        Log.Info($"[StoryboardClipController] Skipped clip \"{sequenceID}.{id}\"");
        DisposePersistentData();
    }

    /// <summary>The first transition whose conditions hold, or none.</summary>
    public virtual ClipTransition? GetPreferredNextClip() => transitions?.FirstOrDefault(t => t.isSatisfied);

    /// <summary>
    /// Can be called repeatedly, since what is already released is null. It leaves the transitions
    /// alone, because GetPreferredNextClip needs their conditions after the clip has completed.
    /// </summary>
    public virtual void DisposePersistentData()
    {
        startSaveData = cancelSaveData = finishSaveData = null;
        startConditions?.Dispose();
        cancelConditions?.Dispose();
        finishConditions?.Dispose();
        startConditions = cancelConditions = finishConditions = null;
        // The id is forgotten only together with the removal, so a name still held here is one the
        // monitor has not been told to drop.
        if (distractionID is not null && StoryboardSystem.instance?.distractionMonitor is { IsAlive: true } monitor)
        {
            monitor.RemoveDistraction(distractionID);
            distractionID = null;
        }
    }

    private static void DispatchAll(List<string>? messages)
    {
        if (messages is null) return;
        // Loops over a copy, so a handler that changes the list does not break the enumeration.
        // Exceptions are not caught here.
        foreach (var message in messages.ToArray())
        {
            if (!string.IsNullOrEmpty(message)) Messenger.Dispatch(message);
        }
    }

    public override string ToString() => $"{GetType().Name}({sequenceID}.{id}, {currentState})";
}

/// <summary>The live form of a clip's transition: its conditions, built when their time comes, and their saved progress.</summary>
public sealed class ClipTransition
{
    public ClipTransitionInit? transitionInit;
    public ConditionGroup? conditionGroup;
    public HashedString? destClipID;
    public NumberConditionGroupSaveData? saveData;

    public ClipTransition()
    {
    }

    public ClipTransition(ClipTransitionInit init)
    {
        transitionInit = init;
        // A missing destination becomes an empty id, the same fallback InitializeTransitions uses
        // when it compares.
        destClipID = init.destClipID ?? string.Empty;
    }

    /// <summary>
    /// False until the group has been built, so a transition cannot be chosen before its time.
    /// </summary>
    public bool isSatisfied => conditionGroup is { isSatisfied: true };

    public void SetConditionGroupTime(ConditionGroupStartTime time)
    {
        if (conditionGroup is not null || transitionInit is null) return;
        var init = transitionInit.conditions ?? new ClipConditionGroupInit();
        // Unlike the clip's own groups, an empty group waits for its time here too.
        if (time < init.startTime) return;
        conditionGroup = init.ToConditionGroup();
        saveData?.Apply(conditionGroup);
        // The handler captures this copy because Dispose clears the field.
        var destination = destClipID;
        conditionGroup.onSatisfactionChanged += _ => Log.Info($"[ClipTransition] Transition to <b>{destination}</b> satisfied");
        // Progress that is already present is kept; a new record is made only when the transition
        // asks for persistence.
        if (saveData is null && transitionInit.persistConditions) saveData = NumberConditionGroupSaveData.CreateForConditionGroup(conditionGroup);
    }

    /// <summary>
    /// Clearing transitionInit makes the object inert: a later SetConditionGroupTime returns at
    /// once and isSatisfied stays false.
    /// </summary>
    public void Dispose()
    {
        saveData = null;
        conditionGroup?.Dispose();
        conditionGroup = null;
        transitionInit = null;
        destClipID = null;
    }
}
