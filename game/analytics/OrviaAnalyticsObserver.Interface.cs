using System.Globalization;
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;
using Vantor.Analytics;
using Vantor.Analytics.Prediction;
using Vantor.Analytics.Publisher;
using Vantor.Storyboard;

namespace Orvia.Analytics;

/// <summary>
/// The tutorial, the interface, cloud accounts, notifications, errors and payer predictions as the publisher's SDK
/// hears of them, after the framework's own events. The core tutorial's end also opens the content behind it, and
/// spawned prompts are reported as prompts.
/// </summary>
public partial class OrviaAnalyticsObserver
{
    public const string EVENT_PAYER_PREDICTION_CALL = PayerPredictionSystem.MESSAGE_PREDICTION_CALL;

    /// <summary>The publisher files every tutorial report under this mission type.</summary>
    public const string MISSION_TYPE_TUTORIAL = "ftue";
    public const string MISSION_NAME_CORE_TUTORIAL = "core_tutorial";
    public const string SHOP_NAME = "shop";
    public const string COMMUNICATION_STATE_OPEN = "OPEN";
    public const int NO_NOTIFICATION_ID = -1;
    /// <summary>The prediction report's experiment name until predictions are run per experiment.</summary>
    public const string PREDICTION_EXPERIMENT_NAME = "TODO_experiment_name";

    /// <summary>Taps on these names open a shop, which the publisher counts as entering it rather than as a tap.</summary>
    public static readonly IReadOnlySet<string> ShopEntryUINames =
        new HashSet<string>(["shop", "UnlockStaff", "GetMoreDiamonds", "GetMoreUpgrade", "GetMoreTimewarps"], StringComparer.Ordinal);

    /// <summary>The messages of this family that the framework does not observe; called once when the observer starts.</summary>
    protected void RegisterInterfaceObservers()
    {
        Observe(UISystem.MESSAGE_ENTITY_SPAWNED, OnUIEntitySpawned);
        Observe(PayerPredictionSystem.MESSAGE_PREDICTION_CALL, OnPayerPredictionCall);
    }

    /// <summary>The publisher set of a tutorial report: its event name and the real minutes since install.</summary>
    private Dictionary<string, object?> TutorialPublisherData(string clientEventName)
    {
        var data = GetPublisherEventProperties(clientEventName);
        data["real_minutes_since_install"] = timeSinceInstall.TotalMinutes;
        return data;
    }

    /// <summary>A clip done: the last of its sequence completes that sequence as a level, any other is a step of it.</summary>
    public override void OnStoryboardClipCompleted(SmartDictionary? arguments)
    {
        base.OnStoryboardClipCompleted(arguments);
        if (Publisher is not { } publisher
            || Optional<StoryboardSequenceModel>(arguments, StoryboardSequenceController.PARAM_SEQUENCE_MODEL) is not { } sequence) return;
        var clip = Optional<StoryboardClipModel>(arguments, StoryboardSequenceController.PARAM_CLIP_MODEL);
        var clips = sequence.clips ?? [];
        var position = clip is null ? -1 : clips.IndexOf(clip);
        var data = TutorialPublisherData(EVENT_TUTORIAL_STEP_COMPLETED);
        data["tutorial_step_id"] = clip?.name is { Length: > 0 } step ? step : UNKNOWN;
        data["tutorial_step_number"] = position;
        var level = TutorialSequenceNumber(sequence);
        var missionName = sequence.name ?? UNKNOWN;
        if (position + 1 == clips.Count)
            publisher.LevelComplete(level, -1, null, null, "", "", MISSION_TYPE_TUTORIAL, missionName, data, null);
        else
            publisher.LevelStep(level, -1, "", "", MISSION_TYPE_TUTORIAL, missionName, null, data);
    }

    /// <summary>A skipped sequence is over for the player: the publisher hears of it as completed.</summary>
    public override void OnStoryboardCancelled(SmartDictionary? arguments)
    {
        base.OnStoryboardCancelled(arguments);
        if (Publisher is not { } publisher
            || Optional<StoryboardSequenceModel>(arguments, StoryboardSequenceController.PARAM_SEQUENCE_MODEL) is not { } sequence) return;
        publisher.LevelComplete(TutorialSequenceNumber(sequence), -1, null, null, "", "", MISSION_TYPE_TUTORIAL, sequence.name ?? UNKNOWN,
            TutorialPublisherData(EVENT_TUTORIAL_SKIPPED), null);
    }

    /// <summary>
    /// The end of the core tutorial opens the features behind it; this is the one place that unlocks the content,
    /// so the tutorial's data only names the message.
    /// </summary>
    public override void OnCoreTutorialFinished()
    {
        base.OnCoreTutorialFinished();
        if (LockedContentSystem.instance is { } locks) locks.UnlockContent(CONTENT_LOCK_CORE_TUTORIAL);
        else Log.Error("[OrviaAnalyticsObserver] No locked-content system to unlock \"" + CONTENT_LOCK_CORE_TUTORIAL.originalString + "\" in");
        AdjustEvent(ADJUST_TOKEN_TUTORIAL_CORE_FINISHED);
        Publisher?.LevelComplete(0, -1, null, null, "", "", MISSION_TYPE_TUTORIAL, MISSION_NAME_CORE_TUTORIAL,
            TutorialPublisherData(EVENT_TUTORIAL_CORE_FINISHED), null);
    }

    /// <summary>A named tap: entering a shop for the shop buttons, a plain interface tap for everything else.</summary>
    public override void OnUIInteraction(SmartDictionary? arguments)
    {
        base.OnUIInteraction(arguments);
        if (Publisher is not { } publisher) return;
        if (Text(arguments, CommonMessages.PARAM_UI_NAME, null) is not { } name)
        {
            LogMissing(EVENT_UI_INTERACTION, CommonMessages.PARAM_UI_NAME);
            return;
        }
        var location = Text(arguments, CommonMessages.PARAM_UI_LOCATION, UNKNOWN)!;
        var data = GetPublisherEventProperties(EVENT_UI_INTERACTION);
        if (ShopEntryUINames.Contains(name))
        {
            data["ui_location"] = location;
            data["ui_name"] = name;
            publisher.ShopEntered(SHOP_NAME, "", "", data);
            return;
        }
        publisher.UiInteraction(Text(arguments, CommonMessages.PARAM_UI_ACTION, UNKNOWN)!, name, location,
            Text(arguments, CommonMessages.PARAM_UI_TYPE, UNKNOWN)!, data);
    }

    /// <summary>An entity tagged as a prompt was put before the player: its reason, and its id unless it names another.</summary>
    public virtual void OnUIEntitySpawned(SmartDictionary? arguments)
    {
        if (Required<UIEntityController>(arguments, UISystem.PARAM_CONTROLLER, EVENT_PROMPT_TRIGGERED) is not { } controller
            || !controller.initData.HasTag(UITagConstants.Prompt)) return;
        OnPromptTriggered(Text(controller.arguments, ARG_PROMPT_REASON, UNKNOWN),
            Text(controller.arguments, ARG_PROMPT_ID_OVERRIDE, null) ?? controller.id.originalString);
    }

    public override void OnCloudAuthenticationEvent(SmartDictionary? arguments, string kind)
    {
        base.OnCloudAuthenticationEvent(arguments, kind);
        if (Publisher is not { } publisher) return;
        var data = GetPublisherEventProperties(EVENT_CLOUD_SAVE_CONNECT_ACTION);
        data["cloud_connect_action"] = kind;
        publisher.SocialConnect(Identity.cloudUserID is { Length: > 0 } user ? user : UNKNOWN, "", AuthenticatorName(arguments), data);
    }

    public override void OnCloudConflictResolved(SmartDictionary? arguments)
    {
        base.OnCloudConflictResolved(arguments);
        Publisher?.DebugEvent(ConflictResolutionName(arguments), GetPublisherEventProperties(EVENT_CLOUD_SAVE_RESOLVED));
    }

    /// <summary>A login failure's answer is filed with the save conflicts' answers, under their event name.</summary>
    public override void OnCloudLoginFailResolved(SmartDictionary? arguments)
    {
        base.OnCloudLoginFailResolved(arguments);
        Publisher?.DebugEvent(LoginFailResolutionName(arguments), GetPublisherEventProperties(EVENT_CLOUD_SAVE_RESOLVED));
    }

    public override void OnCloudUserIDChanged(SmartDictionary? arguments)
    {
        base.OnCloudUserIDChanged(arguments);
        Publisher?.DebugEvent(PreviousCloudUserID(arguments) + ":" + CloudUserIDChangeReason(arguments), GetPublisherEventProperties(EVENT_CLOUD_USER_ID_CHANGED));
    }

    public override void OnUserNotificationInteraction(SmartDictionary? arguments)
    {
        base.OnUserNotificationInteraction(arguments);
        FirePublisherNotificationEvent(arguments);
    }

    public override void OnLocalNotificationReceived(SmartDictionary? arguments)
    {
        base.OnLocalNotificationReceived(arguments);
        FirePublisherNotificationEvent(arguments);
    }

    /// <summary>Either kind of notification reaches the publisher as opened, with its campaign's fields where it has them.</summary>
    public void FirePublisherNotificationEvent(SmartDictionary? arguments)
    {
        string TextOrEmpty(HashedString key) => Value<string?>(arguments, key, null) ?? "";
        Publisher?.NotificationOpened(
            Value(arguments, CommonMessages.PARAM_CAMPAIGN_ID, NO_CAMPAIGN_NUMBER),
            TextOrEmpty(CommonMessages.PARAM_CAMPAIGN_NAME),
            TextOrEmpty(CommonMessages.PARAM_COHORT_GROUP),
            Value(arguments, CommonMessages.PARAM_COHORT_ID, NO_CAMPAIGN_NUMBER),
            TextOrEmpty(CommonMessages.PARAM_COHORT_NAME),
            TextOrEmpty(CommonMessages.PARAM_COMMUNICATION_SENDER),
            COMMUNICATION_STATE_OPEN,
            NO_NOTIFICATION_ID,
            Value(arguments, CommonMessages.PARAM_NOTIFICATION_LAUNCH, true) ? "True" : "False",
            TextOrEmpty(CommonMessages.PARAM_NOTIFICATION_NAME),
            GetPublisherEventProperties(EVENT_NOTIFICATION_OPENED));
    }

    public override void OnNotableError(SmartDictionary? arguments)
    {
        base.OnNotableError(arguments);
        if (Value<string?>(arguments, CommonMessages.PARAM_ERROR_TYPE, null) is not { } errorType) return;
        Publisher?.ErrorEvent(PublisherErrorType.undefined, errorType + ": " + Value<string?>(arguments, CommonMessages.PARAM_ERROR_DESCRIPTION, null),
            GetPublisherEventProperties(EVENT_NOTABLE_ERROR));
    }

    /// <summary>A payer prediction's first row: an event of its figures, and the model's answer for the publisher.</summary>
    public virtual void OnPayerPredictionCall(SmartDictionary? arguments)
    {
        if (Required<LTVModelData>(arguments, PayerPredictionSystem.PARAM_PREDICTION_OBJECT, EVENT_PAYER_PREDICTION_CALL) is not { } prediction) return;
        if (prediction.result?.FirstOrDefault() is not { } row)
        {
            Log.Error("[OrviaAnalyticsObserver] \"" + EVENT_PAYER_PREDICTION_CALL + "\" not sent: the prediction has no result rows");
            return;
        }
        SendCustomEvent(EVENT_PAYER_PREDICTION_CALL, new Dictionary<string, object?>
        {
            ["dx_maturity"] = row.dx_maturity,
            ["dy_target"] = row.dy_target,
            ["alive"] = row.alive,
            ["recency"] = row.recency,
            ["frequency"] = row.frequency,
            ["monetary_value"] = row.monetary_value,
            ["LTV_pred"] = row.LTV_pred,
            ["purch_pred"] = row.purch_pred,
        });
        // The model's own data, not a game event: none of the publisher set.
        var data = new Dictionary<string, object?>
        {
            ["experiment_name"] = PREDICTION_EXPERIMENT_NAME,
            ["variant"] = prediction.status ?? UNKNOWN,
            ["dx_maturity"] = row.dx_maturity,
            ["dy_target"] = row.dy_target,
        };
        var output = JsonSerializer.SerializeObject(new Dictionary<string, float> { ["LTV_pred"] = row.LTV_pred, ["purch_pred"] = row.purch_pred });
        Publisher?.PredictionResult(prediction.model_name ?? UNKNOWN, prediction.model_version.ToString(CultureInfo.InvariantCulture), "{}", output, data);
    }
}
