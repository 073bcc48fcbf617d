namespace Vantor.Storyboard;

/// <summary>What a clip does with the sequence's save lock.</summary>
public enum SaveLockAction
{
    doNothing = 0,
    lockSave = 1,
    unlockSave = 2,
}

/// <summary>When a clip's condition group is built.</summary>
public enum ConditionGroupStartTime
{
    immediately = 0,
    whenPrimary = 1,
    whenStarted = 2,
}

/// <summary>An authored condition group of a clip: its operation, when it is built and its conditions.</summary>
public sealed class ClipConditionGroupInit
{
    public ConditionGroup.Operation operation = ConditionGroup.Operation.and;
    public ConditionGroupStartTime startTime = ConditionGroupStartTime.immediately;
    public List<NumberConditionModel> conditions = [];

    public ClipConditionGroupInit()
    {
    }

    public ClipConditionGroupInit(ConditionGroup.Operation operation) => this.operation = operation;

    public bool hasConditions => conditions is { Count: > 0 };

    /// <summary>A new group over fresh conditions and numbers at every call.</summary>
    public ConditionGroup ToConditionGroup() => new(NumberCondition.FromList(conditions ?? []), operation);
}

/// <summary>An authored jump from a clip to a later clip of its sequence.</summary>
public sealed class ClipTransitionInit
{
    public string destClipID = string.Empty;
    public ClipConditionGroupInit conditions = new();
    public bool bypassDestClipStartConditions;
    public bool persistConditions = true;
}

/// <summary>
/// The simple clip and the base of the other kinds: conditions to start, cancel and finish, the messages it
/// dispatches, its save and attention rules and its transitions. The asset name is the clip's id.
/// </summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
[TypeActivatorID("Simple")]
public class StoryboardClipModel
{
    /// <summary>The asset name: the clip id in the save, in transitions and in distraction names.</summary>
    public string name = string.Empty;

    public bool requireUserAttention;
    public bool consumeUserAttention = true;
    public bool sendAnalytics = true;
    public bool isLowPriority;
    public List<string> requireCurrentViews = [];
    public bool doesSaveOnComplete;
    public SaveLockAction saveLockAction = SaveLockAction.doNothing;
    public bool persistConditionStates;
    public ClipConditionGroupInit startConditions = new(ConditionGroup.Operation.and);
    public ClipConditionGroupInit cancelConditions = new(ConditionGroup.Operation.or);
    public ClipConditionGroupInit finishConditions = new(ConditionGroup.Operation.or);
    public List<string> onPrimaryMessages = [];
    public List<string> onStartMessages = [];
    public List<string> onCompletedMessages = [];
    public List<ClipTransitionInit> transitions = [];

    private HashedString[]? requiredViewIDs;

    /// <summary>The required views as ids, made once: the start rule reads them every frame.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public HashedString[] requiredViews => requiredViewIDs ??= (requireCurrentViews ?? []).Where(v => !string.IsNullOrEmpty(v)).Select(v => new HashedString(v)).ToArray();

    public virtual StoryboardClipController CreateController() => new();

    public override string ToString() => $"{GetType().Name}({name})";
}

/// <summary>A clip that runs for a fixed number of seconds of game time.</summary>
[TypeActivatorID("Time")]
public class TimeClipModel : StoryboardClipModel
{
    public float seconds;

    public override StoryboardClipController CreateController() => new TimeClipController();
}

/// <summary>A clip that opens a UI entity and runs until it is hidden or destroyed.</summary>
[TypeActivatorID("UI Entity")]
public class UIClipModel : StoryboardClipModel
{
    public string entityID = string.Empty;
    public InspectorDictionary arguments = new();

    public override StoryboardClipController CreateController() => new UIClipController();

    /// <summary>
    /// The entity's arguments: the settings' defaults (empty values left out), then the clip's own entries in
    /// order, an empty value included so it can hide a default.
    /// </summary>
    public virtual SmartDictionary CreateEntityArguments()
    {
        var result = new SmartDictionary();
        if (StoryboardSystem.instance?.settings?.defaultUIArguments is { } defaults)
        {
            foreach (var entry in defaults.items)
            {
                if (string.IsNullOrEmpty(entry.value)) continue;
                result[entry.key ?? string.Empty] = entry.value;
            }
        }
        foreach (var entry in arguments?.items ?? []) result[entry.key ?? string.Empty] = entry.value ?? string.Empty;
        return result;
    }
}

/// <summary>A UI clip that shows a skit: characters and speech boxes on the skit stage.</summary>
[TypeActivatorID("Skit")]
public class SkitClipModel : UIClipModel
{
    public const string ARG_SKIT_MODEL = "skitModel";

    public List<SkitCharacterReference> characterReferences = [];
    public List<SkitTextBoxReference> textboxReferences = [];

    public override SmartDictionary CreateEntityArguments()
    {
        var result = base.CreateEntityArguments();
        result[ARG_SKIT_MODEL] = this;
        return result;
    }
}
