/*
 * Turns settings and saved records into an ordered list of target controllers and drives one of
 * them per frame. InitializeSystem reads the settings and registers the message observers;
 * LoadData then builds the controllers, so it needs the settings in place first. Once the loader's
 * finished message has come, OnUpdate calls UpdateGuidance, which picks, refreshes and releases
 * activeTarget, the state that the pointer and tap code read too. A controller's state change
 * comes back through OnTargetStateChanged, which frees the slot for the next target. SaveData
 * writes the controllers out as records again.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor.Storyboard;
using Vantor.UI;

namespace Vantor.Guidance;

/// <summary>
/// Runs the guidance pointers: loads the settings, keeps one target controller per target (restored from
/// the save entry "guidanceTargets"), and once the systems are loaded makes one target active each frame,
/// letting a target earlier in the settings take over as soon as it has an action ready. It owns the
/// pointer and counts the player's taps while a target is active. The support profile's
/// "storyboardBehaviour" switches it off or marks every target completed, as it does the storyboard.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public partial class GuidanceSystem : BehaviourSystemWithExplicitDependencies<GuidanceSystem>, IPersistentDataSource, IMessageObserver
{
    public const string MESSAGE_INDICATOR_CHANGED = "indicatorChanged";
    public const string PARAM_INDICATOR_ENABLED = "indicatorEnabled";
    public const string PARAM_SKIP_DELAY = "skipDelay";
    public const string PARAM_ACTION_MODEL = "actionModel";
    public const string PARAM_TARGET_MODEL = "targetModel";
    /// <summary>
    /// Looked up in the arguments of the running UI clip's entity; absent means false, which keeps
    /// the pointer hidden during that clip.
    /// </summary>
    public const string ARG_ALLOW_GUIDANCE_INDICATORS = "allowGuidanceIndicators";
    public const string SAVE_KEY_TARGETS = "guidanceTargets";
    public const string REFERENCER = "GuidanceSystem";

    private static readonly HashedString indicatorChangedMessage = MESSAGE_INDICATOR_CHANGED;

    public bool verboseLogging;
    /// <summary>
    /// Empty means the settings asset is loaded through AssetLoader; a name means it comes from
    /// that bundle through AssetBundleSystem.
    /// </summary>
    public string settingsBundle = string.Empty;
    public string settingsAsset = "Guidance Settings";
    /// <summary>Template path of the pointer; its image points upwards at the template's own rotation.</summary>
    public string? pointerTemplate;
    /// <summary>
    /// Supplies the view name for the tap report; without a live monitor the location is reported
    /// as an empty string.
    /// </summary>
    public DistractionMonitor? distractionMonitor;
    public bool enabledOnDevice = true;
    public bool enabledOnEditor = true;
    public bool enabledOnDevelopment = true;
    public string storyboardBehaviourSupportProperty = "storyboardBehaviour";

    /// <summary>
    /// Kept in the order of the settings, and that order is the priority: a lower index is picked
    /// first and can displace a higher one.
    /// </summary>
    public List<GuidanceTargetController> targets = [];

    public GuidanceSettings? settings { get; set; }

    /// <summary>
    /// Null between targets. When it is set, isRunning of the same controller is switched on with
    /// it.
    /// </summary>
    public GuidanceTargetController? activeTarget { get; set; }

    /// <summary>
    /// Raised by the loader's finished message and not lowered again here; until then OnUpdate does
    /// nothing and EnableIndicator waits.
    /// </summary>
    public bool hasSystemLoaded { get; private set; }

    public IReadOnlyList<GuidanceTargetController> Targets => targets;

    /// <summary>True when guidance may run in this build and place; this game never runs inside an editor.</summary>
    public bool isEnabledForEnvironment => (VantorInfo.isProductionBuild || enabledOnDevelopment) && enabledOnDevice;

    /// <summary>
    /// Mirrors the choice InitializeSystem makes, so the loader that will be asked for the settings
    /// is the one declared.
    /// </summary>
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
            Log.Warning("[GuidanceSystem] The current environment is not supported. Disabling guidance system");
            // Ready is reported although guidance stays off. Settings remain null and no observer
            // is registered, so LoadData builds no targets and OnUpdate does no work.
            systemStatus = SystemStatus.ready;
            return;
        }
        if (string.IsNullOrEmpty(settingsBundle))
        {
            InitializeWithSettings(AssetLoader.instance?.LoadAsset<TextAsset>(settingsAsset));
            return;
        }
        if (!AssetBundleSystem.exists)
        {
            // The cast picks the TextAsset overload; a bare null would fit both overloads and not
            // compile.
            InitializeWithSettings((TextAsset?)null);
            return;
        }
        // The system becomes ready when the callback runs, since InitializeWithSettings is what
        // sets the status.
        AssetBundleSystem.instance!.LoadAsset<TextAsset>(settingsBundle, settingsAsset, REFERENCER, InitializeWithSettings);
    }

    private void InitializeWithSettings(TextAsset? asset) => InitializeWithSettings(GuidanceSettingsReader.Read(asset?.text));

    /// <summary>
    /// Both ways of loading end here. Null settings are logged and the status still becomes ready,
    /// but without observers the system hears neither indicator changes nor the end of loading.
    /// </summary>
    public void InitializeWithSettings(GuidanceSettings? value)
    {
        settings = value;
        // Settings given again (by a test, a tool) must not listen twice.
        Messenger.RemoveObserver(this);
        if (settings is not null)
        {
            Messenger.RegisterObserver(MESSAGE_INDICATOR_CHANGED, this, OnIndicatorObjectChanged);
            Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, () => hasSystemLoaded = true);
        }
        else
        {
            Log.Error("[GuidanceSystem] Could not load guidance settings");
        }
        systemStatus = SystemStatus.ready;
    }

    public StoryboardBehaviour GetStoryboardBehaviour() => StoryboardSystem.ReadStoryboardBehaviour(storyboardBehaviourSupportProperty);

    public void VerboseLog(string message)
    {
        if (verboseLogging) Log.Info("[GuidanceSystem] " + message);
    }

    /// <summary>
    /// An unknown or null id gives false, the same answer as a target that is not complete yet.
    /// </summary>
    public bool IsTargetComplete(HashedString? targetID) => GetGuidanceTargetController(targetID) is { state: GuidanceTargetState.completed };

    public bool IsActionComplete(HashedString? targetID, HashedString? actionID) => GetGuidanceTargetController(targetID) is { } target && target.IsActionCompleted(actionID);

    public GuidanceTargetController? GetGuidanceTargetController(HashedString? id)
    {
        if (id is null) return null;
        foreach (var target in targets)
        {
            if (target.id == id) return target;
        }
        return null;
    }

    public virtual void SaveData(PersistentData persistentData)
    {
        // With the storyboard disabled LoadData builds no controllers, so returning here keeps an
        // empty list from being written over the saved targets.
        if (GetStoryboardBehaviour() == StoryboardBehaviour.disable) return;
        var records = new List<GuidanceTargetRecord>(targets.Count);
        foreach (var target in targets) records.Add(target.ToRecord());
        persistentData.SaveObject(SAVE_KEY_TARGETS, records);
    }

    /// <summary>
    /// Builds the controllers anew from the settings, and uses the save just to fill in their
    /// progress. Old controllers are disposed first, so a second load does not leave two sets
    /// listening.
    /// </summary>
    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        var behaviour = GetStoryboardBehaviour();
        if (behaviour == StoryboardBehaviour.disable)
        {
            Log.Info("[GuidanceSystem] The player's support profile has the storyboard disable override set (it mirrors storyboard behaviour in support profile)");
            return PersistentLoadResolution.successful;
        }
        if (settings is null) return PersistentLoadResolution.successful;
        DisposeTargets();
        var records = ReadRecords(persistentData);
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var model in settings.GetTargetModels())
        {
            if (model is null)
            {
                Log.Error("[GuidanceSystem] There is a null (or missing) target in the guidance settings");
                continue;
            }
            known.Add(model.name);
            var controller = new GuidanceTargetController();
            // Null for a target the save does not know, which Initialize receives as it is. Where
            // two records share an id, the first one counts.
            var record = records.FirstOrDefault(r => r.id == model.name);
            // Attached before initializing, so no state change is missed; one raised during the
            // load is ignored by the handler, as no target is active then.
            controller.onStateChanged += OnTargetStateChanged;
            if (behaviour is StoryboardBehaviour.completeEverythingOnce or StoryboardBehaviour.completeEverythingForever) controller.InitializeAsComplete(model);
            else controller.Initialize(model, record);
            targets.Add(controller);
        }
        foreach (var record in records)
        {
            // Such a record is not carried over: SaveData writes from the controllers, so it is
            // absent from the next save.
            if (!known.Contains(record.id!)) Log.Warning($"[GuidanceSystem] Skipping the saved target \"{record.id}\": the settings have no target of that name");
        }
        return PersistentLoadResolution.successful;
    }

    /// <summary>
    /// The saved target records one by one. The save is outside input: a record that cannot be read, an
    /// action without an id and a state that is no state are logged and skipped, the rest load.
    /// </summary>
    private static List<GuidanceTargetRecord> ReadRecords(PersistentData persistentData)
    {
        var records = new List<GuidanceTargetRecord>();
        if (!persistentData.TryGetValue(SAVE_KEY_TARGETS, out var value) || value is null) return records;
        // The value can still be a list of record objects instead of parsed JSON; entries that are
        // null or have no id are dropped without a log.
        if (value is IEnumerable<GuidanceTargetRecord> typed)
        {
            foreach (var record in typed)
            {
                if (record is { id.Length: > 0 }) records.Add(Checked(record));
            }
            return records;
        }
        if (value is not JArray array)
        {
            Log.Error($"[GuidanceSystem] The saved \"{SAVE_KEY_TARGETS}\" is not a list; the targets start afresh");
            return records;
        }
        foreach (var item in array)
        {
            if (item is not JObject recordObject || Text(recordObject["id"]) is not { Length: > 0 } id)
            {
                Log.Error($"[GuidanceSystem] Skipping a saved target without an id: {item.ToString(Newtonsoft.Json.Formatting.None)}");
                continue;
            }
            var record = new GuidanceTargetRecord
            {
                id = id,
                primaryActionID = Text(recordObject["primaryActionID"]),
                completed = Flag(recordObject["completed"]),
                cancelled = Flag(recordObject["cancelled"]),
            };
            // When "actions" is missing or not a list, the record keeps the default of its actions
            // field instead of getting an empty list.
            if (recordObject["actions"] is JArray actions)
            {
                record.actions = [];
                foreach (var actionToken in actions)
                {
                    if (ReadAction(id, actionToken) is { } action) record.actions.Add(action);
                }
            }
            records.Add(record);
        }
        return records;
    }

    private static GuidanceActionRecord? ReadAction(string targetID, JToken token)
    {
        if (token is not JObject actionObject || Text(actionObject["id"]) is not { Length: > 0 } id)
        {
            Log.Error($"[GuidanceSystem] Skipping a saved action of \"{targetID}\" without an id");
            return null;
        }
        var action = new GuidanceActionRecord { id = id, start = Flag(actionObject["start"]) };
        var stateToken = actionObject["state"];
        // No saved state is accepted without a log; the action keeps its id and start flag, and
        // its state stays at the record's default.
        if (stateToken is null || stateToken.Type == JTokenType.Null) return action;
        // The number must also be a defined member, because a cast alone would accept any integer
        // as a state.
        if (GuidanceSettingsReader.SmallInteger(stateToken) is { } number && Enum.IsDefined((GuidanceActionState)number))
        {
            action.state = (GuidanceActionState)number;
            return action;
        }
        Log.Error($"[GuidanceSystem] Skipping the saved state {stateToken.ToString(Newtonsoft.Json.Formatting.None)} of \"{targetID}.{id}\": not an action state");
        return action;
    }

    /// <summary>
    /// Replaces the actions list on the record it was given and returns that same record, not a
    /// copy.
    /// </summary>
    private static GuidanceTargetRecord Checked(GuidanceTargetRecord record)
    {
        record.actions = record.actions?.Where(a => a is { id.Length: > 0 }).ToList();
        return record;
    }

    private static string? Text(JToken? token) => GuidanceSettingsReader.Text(token);

    /// <summary>
    /// Accepts a JSON boolean and nothing else: the text "true" or the number 1 gives null, which
    /// leaves the flag unset.
    /// </summary>
    private static bool? Flag(JToken? token) => token is JValue { Type: JTokenType.Boolean, Value: bool flag } ? flag : null;

    protected override void OnUpdate()
    {
        if (!hasSystemLoaded) return;
        UpdateGuidance();
    }

    /// <summary>One frame's work, in order: pre-emption, the pointer, the active target, the tap count.</summary>
    public void UpdateGuidance()
    {
        // Pre-emption comes first so that the pointer and refresh steps of this frame already work
        // on the new target. A target picked further down is refreshed at once, but gets its first
        // pointer step in the next frame.
        CheckForHigherPriorityTarget();
        UpdatePointer();
        if (activeTarget is null) PickNextActiveTarget();
        if (activeTarget is { } active)
        {
            if (active.isRunning && active.primaryAction?.state is GuidanceActionState.waitingForConditions or GuidanceActionState.waitingToStart or GuidanceActionState.running)
                active.RefreshState();
            // RefreshState can end the target and reach OnTargetStateChanged, which clears the
            // slot itself; the comparison keeps this line from clearing a different target set
            // meanwhile.
            if (!active.isRunning && ReferenceEquals(activeTarget, active)) activeTarget = null;
        }
        TrackAnalytics();
    }

    private void CheckForHigherPriorityTarget()
    {
        if (activeTarget is not { } active) return;
        var position = targets.IndexOf(active);
        // With the active target at index 2, targets 0 and 1 are tried in that order and the first
        // ready one wins; at index 0 there is nothing to try.
        for (var i = 0; i < position; i++)
        {
            var candidate = targets[i];
            if (candidate.state != GuidanceTargetState.incomplete) continue;
            // The frame step refreshes the active target alone, so a waiting candidate has to be
            // brought up to date before it is asked whether an action is ready.
            candidate.RefreshWaitingUnblockedActions();
            if (!candidate.HasActionReady() || !candidate.canTargetStart) continue;
            active.isRunning = false;
            activeTarget = candidate;
            candidate.isRunning = true;
            // Clears the displaced target's taps without reporting them. It has to precede the new
            // tracking, because it empties the tracker table.
            ResetAnalyticState();
            if (candidate.model is { } model) UpdateTargetTrackedTags(model);
            return;
        }
    }

    /// <summary>
    /// Expects an empty slot and refuses with an error otherwise, so a running target is not
    /// replaced without the clean-up that pre-emption does.
    /// </summary>
    public virtual void PickNextActiveTarget()
    {
        if (activeTarget is not null)
        {
            Log.Error("[GuidanceSystem] Cannot pick a new active target while one is currently running");
            return;
        }
        if (FindNextReadyTarget() is not { } next) return;
        activeTarget = next;
        next.isRunning = true;
        if (next.model is { } model) UpdateTargetTrackedTags(model);
    }

    public virtual GuidanceTargetController? FindNextReadyTarget()
    {
        foreach (var target in targets)
        {
            if (target.state == GuidanceTargetState.incomplete && target.canTargetStart) return target;
        }
        return null;
    }

    /// <summary>
    /// Releases the active target when it has ended or can no longer start; changes of other
    /// targets are ignored. One that merely cannot start keeps its listener and its place in the
    /// list, so it can be picked again later.
    /// </summary>
    public virtual void OnTargetStateChanged(GuidanceTargetController target)
    {
        if (!ReferenceEquals(target, activeTarget)) return;
        var ended = target.state is GuidanceTargetState.completed or GuidanceTargetState.cancelled;
        if (!ended && target.canTargetStart) return;
        target.isRunning = false;
        activeTarget = null;
        if (ended)
        {
            target.onStateChanged -= OnTargetStateChanged;
            // Must come before ResetAnalyticState, which sets the counters to zero.
            if (target.model is { sendAnalytics: true } model) ReportTaps(model);
        }
        ResetAnalyticState();
    }

    public void DisposeTargets()
    {
        foreach (var target in targets)
        {
            // Detached before Dispose, so a state change raised while the controller is torn down
            // does not come back into this system.
            target.onStateChanged -= OnTargetStateChanged;
            target.Dispose();
        }
        targets.Clear();
        activeTarget = null;
    }

    public override void Dispose()
    {
        if (ReferenceEquals(instance, this)) DisposeTargets();
        base.Dispose();
    }
}
