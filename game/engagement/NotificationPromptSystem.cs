using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Analytics;

/// <summary>
/// Explains, in the game's own popup, why a reminder would help before the operating system asks for the
/// notification permission. The engagement service asks for it with a client action starting with
/// "notification_prompt_trigger"; a few seconds after the popup closes, the message that plans the reminder it
/// talked about is sent again, so the reminder is planned at once when the permission was just granted.
/// </summary>
[DependsOnSystem(typeof(OrviaNotificationSystem), isWeak: true)]
public class NotificationPromptSystem : BehaviourSystemWithExplicitDependencies<NotificationPromptSystem>, IMessageObserver
{
    public const string MESSAGE_SHOW_NOTIFICATION_PROMPT_POPUP = "NotificationPromptSystem:ShowNotificationPromptPopup";
    public const string LOC_KEY_NOTIFICATION_PROMPT_TRIGGER_PREFIX = "notification_prompt_trigger";
    public const string LOC_KEY_NOTIFICATION_PROMPT_TRIGGER_GENERAL = "notification_prompt_trigger_general";
    public const string LOC_KEY_NOTIFICATION_PROMPT_TRIGGER_AD_BOOST = "notification_prompt_trigger_ad_boost";
    public const string LOC_KEY_NOTIFICATION_PROMPT_TRIGGER_FREE_GACHA = "notification_prompt_trigger_free_gacha";
    public const string PARAM_PROMPT_REASON = "promptReason";
    public const string MESSAGE_AD_BOOSTS_RESCHEDULED = OrviaNotificationSystem.MESSAGE_AD_BOOSTS_RESCHEDULED;
    public const string MESSAGE_FREE_GACHA_COOLDOWN_UPDATED = OrviaNotificationSystem.MESSAGE_FREE_GACHA_COOLDOWN_UPDATED;
    public const string PARAM_FREE_GACHA_READY_TIME = OrviaNotificationSystem.PARAM_FREE_GACHA_READY_TIME;

    /// <summary>How long after the popup closes the reminder's message is sent again: the permission dialog answers first.</summary>
    public const double ResendDelaySeconds = 5;

    /// <summary>The last free-gachapon ready time seen while notifications were not authorized at start; zero when none.</summary>
    public DateTime latestFreeGachaReadyTime;

    private DeltaDnaApi? registeredWith;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Engine.Hosting.EngineRuntime.Current is { } runtime) PromptPopupTemplates.Register(runtime.Templates);
    }

    public override void InitializeSystem()
    {
        if (DeltaDnaApi.exists)
        {
            registeredWith = DeltaDnaApi.instance!;
            registeredWith.onParameterEngagement += OnDeltaDnaParameterEngagement;
        }
        Messenger.RegisterObserver(MESSAGE_SHOW_NOTIFICATION_PROMPT_POPUP, this, () => ShowNotificationPromptPopup(LOC_KEY_NOTIFICATION_PROMPT_TRIGGER_GENERAL));
        // Only a player without the permission can be prompted, so only then is the ready time worth keeping.
        if (!OrviaNotificationSystem.isNotificationAuthorized)
            Messenger.RegisterObserver(MESSAGE_FREE_GACHA_COOLDOWN_UPDATED, this, OnFreeGachaCooldownUpdated);
        systemStatus = SystemStatus.ready;
    }

    protected override void OnDestroy()
    {
        if (registeredWith is not null) registeredWith.onParameterEngagement -= OnDeltaDnaParameterEngagement;
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    private void OnFreeGachaCooldownUpdated(SmartDictionary? parameters) =>
        latestFreeGachaReadyTime = parameters?.GetValue(PARAM_FREE_GACHA_READY_TIME, default(DateTime)) ?? default;

    public void ShowNotificationPromptPopup(string promptTriggerLocKey)
    {
        if (OrviaNotificationSystem.isNotificationAuthorized) return;
        if (!UISystem.exists)
        {
            Log.Warning("[NotificationPromptSystem] No UI system is running; the notification prompt was not shown");
            return;
        }
        var popup = UISystem.instance!.Spawn(UIConstants.popup_notification_prompt, new SmartDictionary
        {
            [NotificationPromptPopup.PARAM_NOTIFICATION_PROMPT_TRIGGER_LOC_KEY] = promptTriggerLocKey,
            [PARAM_PROMPT_REASON] = promptTriggerLocKey,
        });
        popup.onDestroyed += _ =>
        {
            if (EngineObject.IsLive(this)) StartRoutine(ResendTriggerMessageToQueueNotifications(promptTriggerLocKey));
        };
    }

    /// <summary>
    /// Sends the reminder's message again whatever the player answered: the notification planner checks the
    /// permission itself.
    /// </summary>
    public IEnumerator ResendTriggerMessageToQueueNotifications(string promptTriggerLocKey)
    {
        yield return new WaitForSeconds(ResendDelaySeconds);
        switch (promptTriggerLocKey)
        {
            case LOC_KEY_NOTIFICATION_PROMPT_TRIGGER_AD_BOOST:
                Messenger.Dispatch(MESSAGE_AD_BOOSTS_RESCHEDULED);
                break;
            case LOC_KEY_NOTIFICATION_PROMPT_TRIGGER_FREE_GACHA when latestFreeGachaReadyTime != default:
                Messenger.Dispatch(MESSAGE_FREE_GACHA_COOLDOWN_UPDATED, new SmartDictionary { [PARAM_FREE_GACHA_READY_TIME] = latestFreeGachaReadyTime });
                break;
        }
    }

    /// <summary>False only when the permission is already there: the engagement then stops, having nothing to ask.</summary>
    public bool OnDeltaDnaParameterEngagement(Dictionary<string, object?> parameters)
    {
        if (!parameters.TryGetValue(DeltaDnaApi.PARAM_TRIGGER_CLIENT_ACTION, out var action) || action is not string key
            || !key.StartsWith(LOC_KEY_NOTIFICATION_PROMPT_TRIGGER_PREFIX, StringComparison.Ordinal))
            return true;
        Log.Info("[NotificationPromptSystem] deltaDNA has requested that the notification prompt popup is shown to the user with trigger: " + key);
        var authorized = OrviaNotificationSystem.isNotificationAuthorized;
        ShowNotificationPromptPopup(key);
        return !authorized;
    }
}
