using Vantor;
using Vantor.Analytics;
using Vantor.Storyboard;

namespace Orvia.Analytics;

/// <summary>
/// The game's analytics observer: it turns the game's messages into analytics events and sends them through
/// the analytics service, which hands each to every consumer. So far it reports the interface's taps
/// ("uiInteraction"), the tutorial's steps and skips, and the prompts that screens and offers put before the player.
/// </summary>
public class OrviaAnalyticsObserver : BehaviourSystem<OrviaAnalyticsObserver>, IMessageObserver
{
    public const string EVENT_UI_INTERACTION = "uiInteraction", EVENT_PROMPT_TRIGGERED = "promptTriggered",
        EVENT_TUTORIAL_STEP_COMPLETED = "tutorialStepCompleted", EVENT_TUTORIAL_SKIPPED = "tutorialSkipped";
    public const string UNKNOWN = "unknown";

    public override void InitializeSystem()
    {
        Messenger.RegisterObserver(CommonMessages.MESSAGE_UI_INTERACTION, this, OnUIInteraction);
        Messenger.RegisterObserver(StoryboardSequenceController.MESSAGE_STORYBOARD_CLIP_COMPLETED, this, OnStoryboardClipCompleted);
        Messenger.RegisterObserver(StoryboardSequenceController.MESSAGE_STORYBOARD_CANCELLED, this, OnStoryboardCancelled);
        systemStatus = SystemStatus.ready;
    }

    /// <summary>The one way events leave the observer.</summary>
    public static void SendCustomEvent(string eventName, Dictionary<string, object?> eventBody) => AnalyticsService.LogCustomEvent(eventName, eventBody);

    /// <summary>A prompt was put before the player: its reason and id, "unknown" for either when absent.</summary>
    public static void OnPromptTriggered(string? reason, string? id) => SendCustomEvent(EVENT_PROMPT_TRIGGERED, new Dictionary<string, object?>
    {
        ["prompt_reason"] = reason ?? UNKNOWN,
        ["prompt_id"] = id ?? UNKNOWN,
    });

    /// <summary>A tap the interface reports; a parameter the sender left out stays out of the event.</summary>
    public void OnUIInteraction(SmartDictionary? parameters)
    {
        var body = new Dictionary<string, object?>();
        Copy(parameters, CommonMessages.PARAM_UI_ACTION, "ui_action", body);
        Copy(parameters, CommonMessages.PARAM_UI_LOCATION, "ui_location", body);
        Copy(parameters, CommonMessages.PARAM_UI_NAME, "ui_name", body);
        Copy(parameters, CommonMessages.PARAM_UI_TYPE, "ui_type", body);
        SendCustomEvent(EVENT_UI_INTERACTION, body);
    }

    private static void Copy(SmartDictionary? parameters, HashedString key, string property, Dictionary<string, object?> body)
    {
        if (parameters is not null && parameters.TryGetValue(key, out var value) && value is not null) body[property] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A finished clip is a tutorial step, unless its model asks to stay out of the analytics.</summary>
    public void OnStoryboardClipCompleted(SmartDictionary? parameters)
    {
        if (parameters?.GetValue<object?>(StoryboardSequenceController.PARAM_CLIP_MODEL, null) is not StoryboardClipModel { sendAnalytics: true } clip
            || parameters.GetValue<object?>(StoryboardSequenceController.PARAM_SEQUENCE_MODEL, null) is not StoryboardSequenceModel sequence) return;
        SendCustomEvent(EVENT_TUTORIAL_STEP_COMPLETED, TutorialBody(sequence, clip, clip.name));
    }

    /// <summary>A cancelled sequence is a skipped tutorial, reported whatever its clips' analytics flags say.</summary>
    public void OnStoryboardCancelled(SmartDictionary? parameters)
    {
        if (parameters?.GetValue<object?>(StoryboardSequenceController.PARAM_SEQUENCE_MODEL, null) is not StoryboardSequenceModel sequence) return;
        var clip = parameters.GetValue<object?>(StoryboardSequenceController.PARAM_CLIP_MODEL, null) as StoryboardClipModel;
        var body = TutorialBody(sequence, clip, clip?.name ?? UNKNOWN);
        body["tutorial_skip_reason"] = parameters.GetValue<object?>(StoryboardSequenceController.PARAM_REASON, null)?.ToString() ?? UNKNOWN;
        SendCustomEvent(EVENT_TUTORIAL_SKIPPED, body);
    }

    private static Dictionary<string, object?> TutorialBody(StoryboardSequenceModel sequence, StoryboardClipModel? clip, string? stepID) => new()
    {
        ["tutorial_category"] = sequence.name,
        ["tutorial_category_number"] = StoryboardSystem.instance?.settings?.GetSequenceGlobalIndex(sequence) ?? -1,
        ["tutorial_step_id"] = stepID,
        ["tutorial_step_number"] = clip is null ? -1 : sequence.clips.IndexOf(clip),
    };
}
