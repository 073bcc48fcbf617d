/*
 * Moves one sequence through its clips, from a saved or fresh start to completion or cancellation.
 * Initialize builds the clip controllers and picks the primary clip; StoryboardSystem then sets
 * isRunning, which starts that clip. Clip events come back through OnClipStateChanged, which
 * chooses the next primary clip, and OnClipCompleted, which then notifies it. The public state is
 * not set by these steps directly: RefreshState works it out from the two end marks and the
 * primary clip, so it has to follow a change to them. Once a sequence has ended its clips are
 * disposed and the list is null.
 */
using Engine.Diagnostics;

namespace Vantor.Storyboard;

public enum StoryboardSequenceState
{
    /// <summary>
    /// Also the state of a sequence that has neither an end mark nor a primary clip.
    /// </summary>
    invalid = 0,
    incomplete = 1,
    completed = 2,
    cancelled = 3,
}

/// <summary>
/// The runtime state of one sequence: one clip controller per clip, the primary clip it waits on or plays,
/// and the restore point it resumes from after a restart. It moves the primary clip on when a clip
/// completes (to the next clip, or forward along a transition), and completes or cancels the sequence.
/// </summary>
public class StoryboardSequenceController
{
    public const string MESSAGE_STORYBOARD_CLIP_COMPLETED = "storyboardClipCompleted";
    public const string MESSAGE_STORYBOARD_CANCELLED = "storyboardClipCancelled";
    public const string PARAM_CLIP_MODEL = "clipModel";
    public const string PARAM_SEQUENCE_MODEL = "sequenceModel";
    public const string PARAM_REASON = "reason";
    public const string REASON_CANCEL_CONDITION = "cancel_condition_met";
    public const string REASON_SKIP_BUTTON = "skip_button";

    private StoryboardSequenceState currentState = StoryboardSequenceState.invalid;
    /// <summary>
    /// Written directly by RefreshState and ResetForRestart; only the isRunning setter also starts
    /// the primary clip.
    /// </summary>
    private bool running;

    public HashedString? primaryClipID;
    /// <summary>
    /// The clip whose completion has already moved the primary clip on, but whose onCompleted has
    /// not arrived yet. The new primary clip is notified only then.
    /// </summary>
    public HashedString? pendingCompleteClip;
    public StoryboardSequenceModel? model;
    public HashedString? id;
    /// <summary>
    /// The clip a reload resumes from, saved as the record's primaryClipID. It stays behind
    /// primaryClipID while the sequence is in clips that are not valid restore points.
    /// </summary>
    public HashedString? lastRestoreClipID;
    /// <summary>
    /// Null until the sequence ends, which keeps the mark out of the saved record and lets
    /// HasNoPersistentChanges tell an untouched sequence.
    /// </summary>
    public bool? isCompleted;
    public bool? isCancelled;
    public List<StoryboardClipController>? clips = [];
    /// <summary>
    /// Filled by PreparePersistentData and read by HasNoPersistentChanges and ToRecord, so it is
    /// only as fresh as the last preparation.
    /// </summary>
    public List<StoryboardClipController> persistentClips = [];
    public bool hasPreloadedAssets;

    public event Action<StoryboardSequenceController>? onStateChanged;

    public StoryboardSequenceState state
    {
        get => currentState;
        private set
        {
            if (currentState == value) return;
            var text = $"Storyboard sequence state changed from {currentState} to {value}";
            StoryboardSystem.instance?.VerboseLog(text);
            // Stored before the event, so that listeners who read state get the new value.
            currentState = value;
            onStateChanged?.Invoke(this);
        }
    }

    public bool isRunning
    {
        get => running;
        set
        {
            if (running == value) return;
            // Stored before the clip starts: starting it calls back into OnClipStateChanged, and
            // what follows from there reads this flag.
            running = value;
            if (value && primaryClip is { state: StoryboardClipState.waitingToStart } waiting) waiting.state = StoryboardClipState.running;
            else if (!value && primaryClip is { state: StoryboardClipState.running })
                Log.Error("Stopping a sequence while it's clip is running is not supported");
        }
    }

    public StoryboardClipController? primaryClip => FindClip(primaryClipID);

    // A loop, not a query: the storyboard asks this every frame and a frame must not allocate.
    private StoryboardClipController? FindClip(HashedString? clipID)
    {
        if (clipID is null || clips is null) return null;
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i].id == clipID) return clips[i];
        }
        return null;
    }

    /// <summary>
    /// A running clip counts as ready too, but only while the start rules in CanStartClip still
    /// hold for it.
    /// </summary>
    public bool hasClipReady =>
        primaryClip is { } clip && clip.state is StoryboardClipState.waitingToStart or StoryboardClipState.running && CanStartClip(clip);

    public IReadOnlyList<StoryboardClipController> Clips => (IReadOnlyList<StoryboardClipController>?)clips ?? [];

    public void Initialize(StoryboardSequenceModel model, StoryboardSequenceRecord? persistentState)
    {
        id = model.name;
        this.model = model;
        clips ??= [];
        // A sequence that ended in the save takes over the marks and builds no clips; disposing
        // them leaves the list null, and RefreshState below reads the marks.
        if (persistentState is not null && (persistentState.completed == true || persistentState.cancelled == true))
        {
            isCompleted = persistentState.completed;
            isCancelled = persistentState.cancelled;
            DisposeClips();
        }
        if (isCompleted != true && isCancelled != true)
        {
            clips ??= [];
            var models = model.clips ?? [];
            var restoreIndex = -1;
            var cancelledAtStart = false;
            if (persistentState?.primaryClipID is { Length: > 0 } restore)
            {
                // An index into the models, missing ones included; ClipPosition turns it into a
                // position in the clip list.
                restoreIndex = models.FindIndex(c => c is not null && c.name == restore);
                if (restoreIndex < 0)
                    Log.Warning($"[StoryboardSequenceController] The saved restore point \"{restore}\" is not a clip of \"{id}\"; the sequence starts from its first clip");
            }
            for (var i = 0; i < models.Count; i++)
            {
                var clipModel = models[i];
                if (clipModel is null)
                {
                    Log.Error($"[StoryboardSequenceController] The sequence \"{id}\" has a missing clip at position {i}");
                    continue;
                }
                var clip = clipModel.CreateController();
                var saved = persistentState?.FindClip(clipModel.name);
                // With a restore index of 2, models 0 and 1 are restored as completed and get no
                // listeners, while 2 and later are initialised to run. Without a restore point the
                // index is -1 and every clip is initialised.
                if (i < restoreIndex)
                {
                    // Done before the restore point: it keeps its saved record but is not run again.
                    clip.RestoreAsCompleted(id, clipModel, saved);
                }
                else
                {
                    clip.Initialize(id, clipModel, saved);
                    clip.onStateChanged += OnClipStateChanged;
                    clip.onCompleted += OnClipCompleted;
                    cancelledAtStart |= clip.state == StoryboardClipState.cancelled;
                }
                clips.Add(clip);
            }
            // A cancel condition that already holds cancels its clip inside its initialisation, before this
            // sequence listens: the sequence is cancelled here, or it would wait on a cancelled clip for ever.
            if (cancelledAtStart)
            {
                // Disposes the clips and refreshes the state itself, so nothing is left to do
                // after it. No primary clip has been chosen yet, so the message carries a null
                // clip model.
                CancelSequence(REASON_CANCEL_CONDITION);
                return;
            }
            // Passing true keeps the saved clip as restore point without asking
            // IsClipValidRestorePoint again. If that clip is already completed, the next
            // incomplete one is taken.
            if (restoreIndex >= 0) SetNextIncompleteClipAsPrimary(ClipPosition(models, restoreIndex), true, true);
            // Reached without a usable restore point. Null leaves it to IsClipValidRestorePoint
            // whether the chosen clip becomes one.
            if (primaryClipID is null && clips.Count > 0) SetNextIncompleteClipAsPrimary(0, true, null);
        }
        RefreshState();
    }

    // The position in the live list of the model at this index: missing models make no controller.
    private static int ClipPosition(List<StoryboardClipModel?> models, int modelIndex) => models.Take(modelIndex).Count(m => m is not null);

    public void InitializeAsComplete(StoryboardSequenceModel model) => InitializeWithMarks(model, completed: true);

    public void InitializeAsCancelled(StoryboardSequenceModel model) => InitializeWithMarks(model, completed: false);

    /// <summary>
    /// Sets both marks, one true and one false, and builds no clips. The id is set before
    /// DisposeClips because the release of preloaded assets goes by it.
    /// </summary>
    private void InitializeWithMarks(StoryboardSequenceModel model, bool completed)
    {
        id = model.name;
        this.model = model;
        isCancelled = !completed;
        isCompleted = completed;
        DisposeClips();
        RefreshState();
    }

    public void CancelSequence(string reason)
    {
        // Read first, since DisposeClips clears the primary clip and the message at the end still
        // needs its model.
        var clipModel = primaryClip?.model;
        // The lock is keyed by the sequence id; left in place it would outlive the cancelled
        // sequence.
        if (SaveSystem.exists && id is not null && SaveSystem.instance!.saveLock.Contains(id))
        {
            Log.Info($"[StoryboardClipController] Removing the save lock \"{id}\"");
            SaveSystem.instance.saveLock.Remove(id);
        }
        isCancelled = true;
        Log.Info($"[StoryboardSequenceController] Cancelled sequence \"{id}\"");
        DisposeClips();
        RefreshState();
        // Sent last, so that receivers find the sequence already cancelled and its clips gone.
        Messenger.DispatchWithNamedParameters(MESSAGE_STORYBOARD_CANCELLED, PARAM_CLIP_MODEL, clipModel, PARAM_SEQUENCE_MODEL, model, PARAM_REASON, reason);
    }

    public bool IsClipCompleted(HashedString? clipID)
    {
        // A completed sequence has no clips left to look up, so it answers true for whatever id is
        // asked. A cancelled one finds no clip and answers false.
        if (state == StoryboardSequenceState.completed || isCompleted == true) return true;
        return FindClip(clipID) is { state: StoryboardClipState.completed };
    }

    public void PreparePersistentData()
    {
        persistentClips.Clear();
        foreach (var clip in clips ?? [])
        {
            if (!clip.HasNoPersistentChanges()) persistentClips.Add(clip);
        }
    }

    /// <summary>
    /// True when a reload without a record would give the same sequence: no end mark, no changed
    /// clip, and a restore point that is unset or the first clip. With clips A and B, resting on A
    /// needs no record, but a restore point at B does. Call PreparePersistentData first.
    /// </summary>
    public virtual bool HasNoPersistentChanges() =>
        isCompleted is null && isCancelled is null && state == StoryboardSequenceState.incomplete && persistentClips.Count == 0
        && (lastRestoreClipID is null || (model?.clips.FirstOrDefault(c => c is not null) is { } first && lastRestoreClipID == (HashedString)first.name));

    /// <summary>The saved form of this sequence, from the clips <see cref="PreparePersistentData"/> chose.</summary>
    public StoryboardSequenceRecord ToRecord() => new()
    {
        id = id?.originalString,
        primaryClipID = lastRestoreClipID?.originalString,
        completed = isCompleted,
        cancelled = isCancelled,
        clips = persistentClips.Select(c => c.ToRecord()).ToList(),
    };

    public void DisposeClips()
    {
        foreach (var clip in clips ?? []) clip.Dispose();
        clips?.Clear();
        clips = null;
        primaryClipID = null;
        // Needs the id, so callers that clear it do so after DisposeClips.
        StoryboardPreloader.ReleasePaperdolls(this);
    }

    public virtual void Dispose()
    {
        DisposeClips();
        clips = null;
        isCompleted = null;
        isCancelled = null;
        model = null;
        id = null;
    }

    /// <summary>Back to a fresh controller for a restart: clips and marks gone; its listeners stay.</summary>
    internal void ResetForRestart()
    {
        // The state is not refreshed here; listeners hear of a change only when Initialize runs
        // again. The running flag is reset without its setter, which would act on the primary
        // clip.
        DisposeClips();
        isCompleted = null;
        isCancelled = null;
        lastRestoreClipID = null;
        pendingCompleteClip = null;
        running = false;
        model = null;
        id = null;
    }

    public virtual void RefreshState()
    {
        // The marks come first because an ended sequence has no primary clip and would otherwise
        // read as invalid.
        if (isCompleted == true) state = StoryboardSequenceState.completed;
        else if (isCancelled == true) state = StoryboardSequenceState.cancelled;
        else if (primaryClip is null) state = StoryboardSequenceState.invalid;
        else
        {
            state = StoryboardSequenceState.incomplete;
            // When the primary clip has yet to start and cannot start now, the sequence gives up
            // its turn; StoryboardSystem sees isRunning false on its next update and looks for
            // another one.
            if (!hasClipReady && running && primaryClip is { state: not StoryboardClipState.running }) running = false;
        }
    }

    public virtual void OnClipStateChanged(StoryboardClipController clip)
    {
        // A cancelled clip ends the whole sequence, whether or not it is the primary one.
        if (clip.state == StoryboardClipState.cancelled)
        {
            CancelSequence(REASON_CANCEL_CONDITION);
        }
        else if (ReferenceEquals(clip, primaryClip) && clip.state == StoryboardClipState.completed && clips is { } list)
        {
            var index = list.IndexOf(clip);
            if (index == list.Count - 1)
            {
                isCompleted = true;
                Log.Info($"[StoryboardSequenceController] Completed sequence \"{id}\"");
                DisposeClips();
            }
            else
            {
                var next = index + 1;
                bool? restorePoint = null;
                // The check admits only clips after the current one, so the search for the
                // destination below finds it and the loop runs forward.
                if (clip.GetPreferredNextClip() is { } transition && IsValidNextClipID(transition.destClipID))
                {
                    var destination = list.FindIndex(c => c.id == transition.destClipID);
                    restorePoint = transition.transitionInit?.persistConditions ?? true;
                    // With clips A, B, C, D and a transition from A to D, B and C are skipped
                    // here. A is still the primary clip, so a completion they raise does not move
                    // the sequence on.
                    for (var i = index + 1; i < destination; i++) list[i].SkipClip();
                    if (transition.transitionInit?.bypassDestClipStartConditions == true) list[destination].BypassStartConditions();
                    next = destination;
                }
                // The new primary clip is not notified yet: that waits for the finished clip's
                // onCompleted, which OnClipCompleted matches against the pending id.
                SetNextIncompleteClipAsPrimary(next, false, restorePoint);
                pendingCompleteClip = clip.id;
            }
        }
        RefreshState();
        if (clip.state == StoryboardClipState.completed)
        {
            clip.onStateChanged -= OnClipStateChanged;
            // Sent after the primary clip has moved and the state is refreshed, so receivers see
            // where the sequence now stands.
            Messenger.DispatchWithNamedParameters(MESSAGE_STORYBOARD_CLIP_COMPLETED, PARAM_CLIP_MODEL, clip.model, PARAM_SEQUENCE_MODEL, model);
        }
    }

    public virtual void OnClipCompleted(StoryboardClipController clip)
    {
        clip.onCompleted -= OnClipCompleted;
        if (pendingCompleteClip is null || pendingCompleteClip != clip.id) return;
        // Cleared before the notification, because the next clip may start and complete inside it
        // and set a pending id of its own.
        pendingCompleteClip = null;
        NotifyPrimaryClip();
    }

    public virtual bool IsValidNextClipID(HashedString? clipID)
    {
        if (clipID is null || clips is null) return false;
        // Without a primary clip this is -1, and the search covers the whole list.
        var primary = clips.FindIndex(c => c.id == primaryClipID);
        for (var i = primary + 1; i < clips.Count; i++)
        {
            if (clips[i].id == clipID) return true;
        }
        return false;
    }

    public virtual void SetNextIncompleteClipAsPrimary(int startIndex, bool notifyClip, bool? isValidRestorePoint)
    {
        if (clips is null) return;
        for (var i = Math.Max(0, startIndex); i < clips.Count; i++)
        {
            // Completed clips are passed over; if no incomplete one is left, the primary clip
            // stays as it was.
            if (clips[i].state == StoryboardClipState.completed) continue;
            SetActiveClip(clips[i], notifyClip, isValidRestorePoint);
            if (notifyClip) NotifyPrimaryClip();
            return;
        }
    }

    public virtual void SetActiveClip(StoryboardClipController clip, bool notifyClip, bool? isValidRestorePoint)
    {
        primaryClipID = clip.id;
        // An answer of false leaves the earlier restore point in place, so a reload goes back to
        // that clip.
        if (isValidRestorePoint ?? IsClipValidRestorePoint(clip.model)) lastRestoreClipID = clip.id;
    }

    public virtual void NotifyPrimaryClip()
    {
        if (primaryClip is not { } clip) return;
        clip.OnBecomePrimary();
        // The state is read after OnBecomePrimary, so a change made there counts. A sequence
        // without the turn leaves its clip waiting until isRunning is set.
        if (running && clip.state == StoryboardClipState.waitingToStart && CanStartClip(clip)) clip.state = StoryboardClipState.running;
    }

    public virtual bool IsClipValidRestorePoint(StoryboardClipModel? clipModel)
    {
        var models = model?.clips;
        var index = models?.IndexOf(clipModel) ?? -1;
        // The first clip, or one that is not in the model, is accepted. Any other clip depends on
        // the one before it having persistConditionStates set; a missing predecessor means no.
        if (index <= 0) return true;
        return models![index - 1]?.persistConditionStates == true;
    }

    /// <summary>Whether the primary clip may start now, by its attention and view rules.</summary>
    public static bool CanStartClip(StoryboardClipController clip)
    {
        if (clip.model is not { } clipModel) return true;
        var monitor = StoryboardSystem.exists ? StoryboardSystem.instance!.distractionMonitor : null;
        var hasMonitor = monitor is { IsAlive: true };
        if (clipModel.isLowPriority && hasMonitor && monitor!.hasReadyAttentionEntries) return false;
        // Required views decide alone: when there are some, requireUserAttention is not looked at.
        // Without a live monitor the clip may start, but with one that has no current view it may
        // not.
        if (clipModel.requiredViews is { Length: > 0 } views)
        {
            if (!hasMonitor) return true;
            if (monitor!.currentView is not { } current) return false;
            foreach (var view in views)
            {
                if (view == current) return true;
            }
            return false;
        }
        if (clipModel.requireUserAttention && hasMonitor) return monitor!.distractions.Count == 0;
        return true;
    }

    public override string ToString() => $"StoryboardSequenceController({id}, {currentState})";
}
