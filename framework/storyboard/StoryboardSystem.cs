/*
 * Gives the storyboard's sequences their turns and carries their progress between saves.
 * InitializeSystem loads the settings, LoadData builds a controller per sequence model from them
 * and the save, and each update then keeps the active sequence or picks the first ready one in
 * list order. Sequences report back through OnSequenceStateChanged, which frees the turn when the
 * active one has nothing ready. LoadData needs the settings to be there already: without them, or
 * with the disable override, it only keeps the stored values so that SaveData can write them back
 * unchanged.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor.PlayerSupport;

namespace Vantor.Storyboard;

/// <summary>The support profile's override of the storyboard.</summary>
public enum StoryboardBehaviour
{
    @default = 0,
    /// <summary>
    /// LoadData builds no sequences, and the stored progress is handed back at the next save.
    /// </summary>
    disable = 1,
    /// <summary>
    /// The property is consumed at the end of the load that applies it.
    /// </summary>
    completeEverythingOnce = 2,
    /// <summary>
    /// The property is left in the profile, so each load that finds it applies it again.
    /// </summary>
    completeEverythingForever = 3,
}

/// <summary>
/// Runs the scripted sequences of the game: loads the settings, keeps one sequence controller per sequence,
/// runs at most one of them each frame, holds the player's attention for the UI while a clip needs it and
/// keeps the sequences' progress in the save. The support profile's "storyboardBehaviour" can switch it
/// off or mark every sequence completed; a build or place where it may not run leaves it idle.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class StoryboardSystem : BehaviourSystemWithExplicitDependencies<StoryboardSystem>, IPersistentDataSource, IDistraction
{
    /// <summary>
    /// Holds records of incomplete sequences with progress only; ended ones are saved as bare ids
    /// under the two keys below.
    /// </summary>
    public const string SAVE_KEY_SEQUENCES = "storyboardSequences";
    public const string SAVE_KEY_COMPLETED = "storyboardCompletedSequences";
    public const string SAVE_KEY_CANCELLED = "storyboardCancelledSequences";
    public const string BUILD_SETTING_ENABLED = "storyboardIsEnabled";
    public const string REFERENCER = "StoryboardSystem";

    public bool verboseLogging;
    /// <summary>
    /// Empty means the settings come from AssetLoader instead of an asset bundle;
    /// GetKnownDependencies and InitializeSystem both branch on it and must agree.
    /// </summary>
    public string settingsBundle = string.Empty;
    public string settingsAsset = "Storyboard Settings";
    public DistractionMonitor? distractionMonitor;
    public bool enabledOnDevice = true;
    public bool enabledOnEditor = true;
    public bool enabledOnDevelopment = true;
    public string storyboardBehaviourSupportProperty = "storyboardBehaviour";

    /// <summary>
    /// In the order of the settings, which is also the priority: the first ready sequence gets the
    /// turn.
    /// </summary>
    public List<StoryboardSequenceController> sequences = [];
    public object? saveCacheSequences;
    public object? cachedCompletedIDs, cachedCancelledIDs;
    /// <summary>
    /// True while the fields above hold stored values that SaveData should write back as they were.
    /// </summary>
    private bool hasCachedValues;

    public StoryboardSettings? settings { get; private set; }

    /// <summary>
    /// The sequence that has the turn, or null. It is set before the sequence starts and dropped
    /// once it no longer runs.
    /// </summary>
    public StoryboardSequenceController? activeSequence { get; private set; }

    public IReadOnlyList<StoryboardSequenceController> Sequences => sequences;

    /// <summary>True when the storyboard may run in this build and place.</summary>
    public bool isEnabledForEnvironment
    {
        get
        {
            // The development flag matters only outside production builds; the other two checks
            // apply to both kinds.
            if (!VantorInfo.isProductionBuild && !enabledOnDevelopment) return false;
            // This game never runs inside an editor: the device flag is the one that applies.
            if (!enabledOnDevice) return false;
            // Without build settings, or without this entry in them, the storyboard counts as
            // enabled.
            return VantorInfo.instance?.buildSettings is not { } build || build.GetValue(BUILD_SETTING_ENABLED, true);
        }
    }

    public override List<Dependency> GetKnownDependencies()
    {
        var known = base.GetKnownDependencies();
        known.Add(new SystemDependency(string.IsNullOrEmpty(settingsBundle) ? typeof(AssetLoader) : typeof(AssetBundleSystem), false));
        return known;
    }

    public override void InitializeSystem()
    {
        if (!isEnabledForEnvironment)
        {
            Log.Warning("[StoryboardSystem] The current environment is not supported. Disabling storyboard system");
            // Still reports ready, though the settings stay null, so a load caches the stored
            // progress instead of building sequences.
            systemStatus = SystemStatus.ready;
            return;
        }
        // Added once at most, so that the single removal in OnDestroy is enough.
        if (distractionMonitor is { IsAlive: true } monitor && !monitor.attentionBlockers.Contains(this)) monitor.attentionBlockers.Add(this);
        if (string.IsNullOrEmpty(settingsBundle))
        {
            InitializeWithSettings(AssetLoader.instance?.LoadAsset<TextAsset>(settingsAsset));
            return;
        }
        if (!AssetBundleSystem.exists)
        {
            InitializeWithSettings(null);
            return;
        }
        // The status turns ready only in the callback, once the asset has been answered for.
        AssetBundleSystem.instance!.LoadAsset<TextAsset>(settingsBundle, settingsAsset, REFERENCER, InitializeWithSettings);
    }

    private void InitializeWithSettings(TextAsset? asset)
    {
        settings = StoryboardSettingsReader.Read(asset?.text);
        if (settings is null) Log.Error("[StoryboardSystem] Could not load storyboard settings");
        // Ready even when the settings could not be read; LoadData checks for null settings
        // itself.
        systemStatus = SystemStatus.ready;
    }

    /// <summary>Takes settings built in code (a test's, a tool's) in place of the asset.</summary>
    public void UseSettings(StoryboardSettings? value) => settings = value;

    protected override void OnUpdate() => UpdateActiveSequence();

    /// <summary>One frame's work: while no sequence runs, the first ready one becomes active.</summary>
    public void UpdateActiveSequence()
    {
        if (activeSequence is { isRunning: true }) return;
        // A sequence that has stopped running is dropped first, since PickNextActiveSequence
        // refuses to work while one is set.
        activeSequence = null;
        PickNextActiveSequence();
    }

    protected override void OnDestroy()
    {
        if (distractionMonitor is { IsAlive: true } monitor) monitor.attentionBlockers.Remove(this);
        base.OnDestroy();
    }

    public virtual void PickNextActiveSequence()
    {
        if (activeSequence is not null)
        {
            Log.Error("[StoryboardSystem] Cannot pick a new active sequence while one is currently running");
            return;
        }
        if (FindNextReadySequence() is not { } next) return;
        // Set before the start, because starting a clip can change the sequence's state at once,
        // and OnSequenceStateChanged compares the sender with this property.
        activeSequence = next;
        next.isRunning = true;
    }

    public virtual StoryboardSequenceController? FindNextReadySequence()
    {
        // An indexed loop with no allocation, as this runs on updates without a running sequence
        // and again for isDistracting.
        for (var i = 0; i < sequences.Count; i++)
        {
            var sequence = sequences[i];
            if (sequence.state == StoryboardSequenceState.incomplete && sequence.hasClipReady) return sequence;
        }
        return null;
    }

    public virtual void OnSequenceStateChanged(StoryboardSequenceController sequence)
    {
        // An active sequence that still has a clip ready keeps its turn. One that has ended has no
        // primary clip, is therefore not ready, and gives it up here.
        if (!ReferenceEquals(sequence, activeSequence) || sequence.hasClipReady) return;
        sequence.isRunning = false;
        activeSequence = null;
    }

    /// <summary>
    /// Whether the storyboard holds the player's attention. Without an active sequence it asks the clip the
    /// next ready sequence would start: its primary clip, which for a sequence resumed past its first clip
    /// is the restore point, not the first clip of the list.
    /// </summary>
    public virtual bool isDistracting
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            // Having the turn is not enough: only a clip whose model consumes user attention holds
            // it. A missing clip or model counts as no.
            if (activeSequence is not null) return activeSequence.primaryClip?.model?.consumeUserAttention ?? false;
            return FindNextReadySequence()?.primaryClip?.model?.consumeUserAttention ?? false;
        }
    }

    public void RestartGroup(HashedString? groupID)
    {
        if (settings is null || groupID is null) return;
        foreach (var group in settings.groups)
        {
            if (group is null || (HashedString)group.name != groupID) continue;
            foreach (var model in group.sequences)
            {
                if (model is null) continue;
                // Sequences are matched by model instance, not by name. The matches are collected
                // first, because a restart clears and sets the very model the filter compares.
                foreach (var controller in sequences.Where(s => ReferenceEquals(s.model, model)).ToList()) RestartSequence(controller);
            }
        }
    }

    public void RestartSequence(StoryboardSequenceController controller)
    {
        // Kept in a local, as ResetForRestart clears the controller's model and Initialize needs
        // it again.
        if (controller.model is not { } model) return;
        // With a clip still running the turn is not taken away here; the reset clears the running
        // flag, so UpdateActiveSequence drops the sequence later.
        if (ReferenceEquals(activeSequence, controller) && controller.primaryClip is not { state: StoryboardClipState.running }) activeSequence = null;
        controller.ResetForRestart();
        // No record is passed, so the sequence starts from its first clip without saved progress.
        controller.Initialize(model, null);
    }

    /// <summary>Cancels the sequence with that id (a save migration's, say); false when there is none that can be cancelled.</summary>
    public bool CancelSequence(HashedString sequenceID, string reason)
    {
        var sequence = sequences.FirstOrDefault(s => s.id == sequenceID);
        // Incomplete and invalid sequences can both be cancelled; ended ones keep the mark they
        // have.
        if (sequence is null || sequence.state is StoryboardSequenceState.completed or StoryboardSequenceState.cancelled) return false;
        sequence.CancelSequence(reason);
        return true;
    }

    public bool IsClipComplete(HashedString storyboardID, HashedString clipID) =>
        sequences.FirstOrDefault(s => s.id == storyboardID) is { } sequence && sequence.IsClipCompleted(clipID);

    public StoryboardBehaviour GetStoryboardBehaviour() => ReadStoryboardBehaviour(storyboardBehaviourSupportProperty);

    /// <summary>The support profile's property of that name as a behaviour; the default without a profile, a name or a known value.</summary>
    public static StoryboardBehaviour ReadStoryboardBehaviour(string? supportProperty)
    {
        if (string.IsNullOrEmpty(supportProperty)) return StoryboardBehaviour.@default;
        if (!ServiceProvider.DefaultProvider.TryGetService<IPlayerSupportProfileHolder>(out var holder) || holder?.supportProfile is not { } profile)
            return StoryboardBehaviour.@default;
        var behaviour = profile.GetProperty(supportProperty, StoryboardBehaviour.@default);
        // A number outside the enum, such as 7, falls back to the default.
        return Enum.IsDefined(behaviour) ? behaviour : StoryboardBehaviour.@default;
    }

    public void VerboseLog(string message)
    {
        if (verboseLogging) Log.Info("[StoryboardSystem] " + message);
    }

    public virtual void SaveData(PersistentData persistentData)
    {
        // Live sequences are written from their controllers. With the override set, or with no
        // sequences, the cached values below are written instead, so a session without a
        // storyboard does not wipe its progress.
        if (GetStoryboardBehaviour() != StoryboardBehaviour.disable && sequences.Count > 0)
        {
            var records = new List<StoryboardSequenceRecord>();
            foreach (var sequence in sequences)
            {
                // Has to come before the two calls below, which read the clip list it prepares. A
                // sequence still untouched on its first clip gets no record and simply starts
                // fresh on the next load.
                sequence.PreparePersistentData();
                if (sequence.state == StoryboardSequenceState.incomplete && !sequence.HasNoPersistentChanges()) records.Add(sequence.ToRecord());
            }
            persistentData.SaveObject(SAVE_KEY_SEQUENCES, records);
            persistentData.SaveObject(SAVE_KEY_COMPLETED, Ids(StoryboardSequenceState.completed));
            persistentData.SaveObject(SAVE_KEY_CANCELLED, Ids(StoryboardSequenceState.cancelled));
            return;
        }
        // Nothing was cached, so the three entries are left alone.
        if (!hasCachedValues) return;
        persistentData.SaveObject(SAVE_KEY_SEQUENCES, saveCacheSequences);
        persistentData.SaveObject(SAVE_KEY_COMPLETED, cachedCompletedIDs);
        persistentData.SaveObject(SAVE_KEY_CANCELLED, cachedCancelledIDs);
    }

    private List<string> Ids(StoryboardSequenceState state) =>
        sequences.Where(s => s.state == state && s.id is not null).Select(s => s.id!.originalString).ToList();

    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        var behaviour = GetStoryboardBehaviour();
        if (behaviour == StoryboardBehaviour.disable)
        {
            Log.Info("[StoryboardSystem] The player's support profile has the storyboard disable override set");
            // Keeps the raw values without reading them, so the progress survives until the
            // override is lifted.
            CacheStoredValues(persistentData);
            return PersistentLoadResolution.successful;
        }
        if (settings is null)
        {
            CacheStoredValues(persistentData);
            return PersistentLoadResolution.successful;
        }
        DisposeSequences();
        // From here on the controllers own the progress, and an older cache must not be written
        // over it.
        hasCachedValues = false;
        var records = ReadRecords(persistentData);
        var completed = ReadIDs(persistentData, SAVE_KEY_COMPLETED);
        var cancelled = ReadIDs(persistentData, SAVE_KEY_CANCELLED);
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var model in settings.GetSequenceModels())
        {
            if (model is null)
            {
                Log.Error("[StoryboardSystem] There is a null (or missing) sequence in the sequence settings");
                continue;
            }
            known.Add(model.name);
            var controller = new StoryboardSequenceController();
            // Attached before the initialisation, but without effect during it: no sequence is
            // active while the list is being built.
            controller.onStateChanged += OnSequenceStateChanged;
            // If the save holds two records with the same id, the first one counts.
            var saved = records.FirstOrDefault(r => r.id == model.name);
            // A cancelled id wins over everything, including the complete-everything overrides and
            // an entry in the completed list. A saved record is used only when the sequence has
            // not ended either way.
            if (cancelled.Contains(model.name)) controller.InitializeAsCancelled(model);
            else if (behaviour is StoryboardBehaviour.completeEverythingOnce or StoryboardBehaviour.completeEverythingForever || completed.Contains(model.name))
                controller.InitializeAsComplete(model);
            else controller.Initialize(model, saved);
            sequences.Add(controller);
        }
        // These entries are only reported: the next save is written from the controllers, so they
        // are not carried over.
        foreach (var unknown in records.Select(r => r.id).Concat(completed).Concat(cancelled).Where(id => id is not null && !known.Contains(id)).Distinct())
            Log.Warning($"[StoryboardSystem] Skipping the saved sequence \"{unknown}\": the settings have no sequence of that name");
        // Consumed after every sequence has been marked. Completion then lives on through the
        // completed ids in the save, not through the property.
        if (behaviour == StoryboardBehaviour.completeEverythingOnce
            && ServiceProvider.DefaultProvider.TryGetService<IPlayerSupportProfileHolder>(out var holder) && holder?.supportProfile is { } profile)
            profile.ConsumeProperty(storyboardBehaviourSupportProperty);
        return PersistentLoadResolution.successful;
    }

    private void CacheStoredValues(PersistentData persistentData)
    {
        saveCacheSequences = persistentData.TryGetValue(SAVE_KEY_SEQUENCES, out var sequencesValue) ? sequencesValue : null;
        cachedCompletedIDs = persistentData.TryGetValue(SAVE_KEY_COMPLETED, out var completedValue) ? completedValue : null;
        cachedCancelledIDs = persistentData.TryGetValue(SAVE_KEY_CANCELLED, out var cancelledValue) ? cancelledValue : null;
        // The sequences entry alone decides whether SaveData writes the three values back; an
        // entry that was absent is cached as null.
        hasCachedValues = persistentData.ContainsKey(SAVE_KEY_SEQUENCES);
    }

    /// <summary>The saved sequence records one by one: a record that cannot be read is logged and skipped, the rest load.</summary>
    private static List<StoryboardSequenceRecord> ReadRecords(PersistentData persistentData)
    {
        var records = new List<StoryboardSequenceRecord>();
        if (!persistentData.TryGetValue(SAVE_KEY_SEQUENCES, out var value) || value is null) return records;
        // The value can still be a list of record objects, not parsed JSON; it is then used
        // directly, minus records without an id.
        if (value is IEnumerable<StoryboardSequenceRecord> typed) return typed.Where(r => r is not null && !string.IsNullOrEmpty(r.id)).ToList();
        if (AsArray(value) is not { } array)
        {
            Log.Error($"[StoryboardSystem] The saved \"{SAVE_KEY_SEQUENCES}\" is not a list; the sequences start afresh");
            return records;
        }
        foreach (var item in array)
        {
            try
            {
                // Something that is no JSON object, or an object with a missing or empty id, falls
                // through to the log line at the end of the loop.
                if (item is JObject && item.ToObject<StoryboardSequenceRecord>(persistentData.serializer) is { id.Length: > 0 } record)
                {
                    /// <summary>
                    /// Clip records are looked up by id, so those without one are dropped.
                    /// </summary>
                    record.clips = record.clips?.Where(c => c is not null && !string.IsNullOrEmpty(c.id)).ToList();
                    records.Add(record);
                    continue;
                }
            }
            catch (Exception exception) when (exception is Newtonsoft.Json.JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                Log.Error($"[StoryboardSystem] Skipping an unreadable saved sequence: {exception.Message}");
                continue;
            }
            Log.Error($"[StoryboardSystem] Skipping a saved sequence without an id: {item.ToString(Newtonsoft.Json.Formatting.None)}");
        }
        return records;
    }

    private static HashSet<string> ReadIDs(PersistentData persistentData, string key)
    {
        // Ordinal comparison keeps "Intro" and "intro" apart, and the set folds repeated ids into
        // one.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (!persistentData.TryGetValue(key, out var value) || value is null) return ids;
        if (value is IEnumerable<string> typed)
        {
            foreach (var id in typed)
                if (!string.IsNullOrEmpty(id)) ids.Add(id);
            return ids;
        }
        if (AsArray(value) is not { } array)
        {
            Log.Error($"[StoryboardSystem] The saved \"{key}\" is not a list of sequence ids");
            return ids;
        }
        foreach (var item in array)
        {
            // An item must be a JSON string with some text: "intro" is added, while 5, null and
            // the empty string are logged and skipped.
            if (item.Type == JTokenType.String && (string?)item is { Length: > 0 } id) ids.Add(id);
            else Log.Error($"[StoryboardSystem] Skipping \"{item.ToString(Newtonsoft.Json.Formatting.None)}\" in \"{key}\": not a sequence id");
        }
        return ids;
    }

    /// <summary>
    /// The order of the cases matters. Strings and JSON tokens are enumerable as well, so they are
    /// turned away before the general case, which would otherwise split "abc" into its characters.
    /// </summary>
    private static JArray? AsArray(object value) => value switch
    {
        JArray array => array,
        JToken => null,
        string => null,
        System.Collections.IEnumerable enumerable => JArray.FromObject(enumerable),
        _ => null,
    };

    public void DisposeSequences()
    {
        // Resetting releases each sequence's clips and preloaded assets before the list lets go of
        // the controllers.
        foreach (var sequence in sequences) sequence.ResetForRestart();
        sequences.Clear();
        activeSequence = null;
    }

    public override void Dispose()
    {
        // Only the registered instance tears its sequences down; a second copy of the system
        // leaves its own list alone.
        if (ReferenceEquals(instance, this)) DisposeSequences();
        base.Dispose();
    }
}
