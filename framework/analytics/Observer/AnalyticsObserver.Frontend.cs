using Vantor.Storyboard;

namespace Vantor.Analytics;

public partial class AnalyticsObserver
{
    public const string EVENT_PROMPT_TRIGGERED = "promptTriggered", EVENT_TUTORIAL_STEP_COMPLETED = "tutorialStepCompleted",
        EVENT_TUTORIAL_SKIPPED = "tutorialSkipped", EVENT_TUTORIAL_CORE_FINISHED = "tutorialCoreFinished", EVENT_UI_INTERACTION = "uiInteraction";

    /// <summary>A prompt was put before the player: its reason and id ("unknown" when absent), and its time limits when given.</summary>
    public virtual void OnPromptTriggered(string? reason, string? id, int? timeLimitInitial = null, int? timeLimitRemaining = null)
    {
        var body = new Dictionary<string, object?>
        {
            ["prompt_reason"] = reason ?? UNKNOWN,
            ["prompt_id"] = id ?? UNKNOWN,
        };
        if (timeLimitInitial is { } initial) body["prompt_time_limit_minutes_initial"] = initial;
        if (timeLimitRemaining is { } remaining) body["prompt_time_limit_minutes_remaining"] = remaining;
        SendCustomEvent(EVENT_PROMPT_TRIGGERED, body);
    }

    /// <summary>A finished clip is a tutorial step, unless its model asks to stay out of the analytics.</summary>
    public virtual void OnStoryboardClipCompleted(SmartDictionary? arguments)
    {
        if (Required<StoryboardClipModel>(arguments, StoryboardSequenceController.PARAM_CLIP_MODEL, EVENT_TUTORIAL_STEP_COMPLETED) is not { } clip
            || Required<StoryboardSequenceModel>(arguments, StoryboardSequenceController.PARAM_SEQUENCE_MODEL, EVENT_TUTORIAL_STEP_COMPLETED) is not { } sequence
            || !clip.sendAnalytics) return;
        SendCustomEvent(EVENT_TUTORIAL_STEP_COMPLETED, TutorialBody(sequence, clip, clip.name));
    }

    /// <summary>A cancelled sequence is a skipped tutorial, reported whatever its clips' analytics flags say.</summary>
    public virtual void OnStoryboardCancelled(SmartDictionary? arguments)
    {
        if (Required<StoryboardSequenceModel>(arguments, StoryboardSequenceController.PARAM_SEQUENCE_MODEL, EVENT_TUTORIAL_SKIPPED) is not { } sequence) return;
        var clip = Optional<StoryboardClipModel>(arguments, StoryboardSequenceController.PARAM_CLIP_MODEL);
        var body = TutorialBody(sequence, clip, clip?.name ?? UNKNOWN);
        body["tutorial_skip_reason"] = Text(arguments, StoryboardSequenceController.PARAM_REASON, UNKNOWN);
        SendCustomEvent(EVENT_TUTORIAL_SKIPPED, body);
    }

    public virtual void OnCoreTutorialFinished() =>
        SendCustomEvent(EVENT_TUTORIAL_CORE_FINISHED, new Dictionary<string, object?> { ["real_minutes_since_install"] = realMinutesSinceInstall });

    /// <summary>A tap the interface reports; a parameter the sender left out stays out of the event.</summary>
    public virtual void OnUIInteraction(SmartDictionary? arguments) => OnUIInteraction(
        Value<string?>(arguments, CommonMessages.PARAM_UI_ACTION, null),
        Value<string?>(arguments, CommonMessages.PARAM_UI_LOCATION, null),
        Value<string?>(arguments, CommonMessages.PARAM_UI_NAME, null),
        Value<string?>(arguments, CommonMessages.PARAM_UI_TYPE, null));

    public virtual void OnUIInteraction(string? action, string? location, string? name, string? type)
    {
        var body = new Dictionary<string, object?>();
        if (action is not null) body["ui_action"] = action;
        if (location is not null) body["ui_location"] = location;
        if (name is not null) body["ui_name"] = name;
        if (type is not null) body["ui_type"] = type;
        SendCustomEvent(EVENT_UI_INTERACTION, body);
    }

    private Dictionary<string, object?> TutorialBody(StoryboardSequenceModel sequence, StoryboardClipModel? clip, string? stepID) => new()
    {
        ["tutorial_category"] = sequence.name,
        ["tutorial_category_number"] = TutorialSequenceNumber(sequence),
        ["tutorial_step_id"] = stepID,
        // A sequence read from data may come without its clip list.
        ["tutorial_step_number"] = clip is null ? -1 : sequence.clips?.IndexOf(clip) ?? -1,
        ["real_minutes_since_install"] = realMinutesSinceInstall,
    };

    private float realMinutesSinceInstall => (float)timeSinceInstall.TotalMinutes;

    /// <summary>The sequence's place among all groups' sequences of the storyboard settings; -1 without the storyboard or its settings.</summary>
    protected static int TutorialSequenceNumber(StoryboardSequenceModel sequence) =>
        StoryboardSystem.instance?.settings?.GetSequenceGlobalIndex(sequence) ?? -1;
}
