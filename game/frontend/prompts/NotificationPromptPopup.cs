using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Says why a reminder would help (the trigger's text, or the general one when the trigger has no text) and,
/// when the player agrees, has the notification service ask the operating system for the permission.
/// </summary>
public class NotificationPromptPopup : UIEntityView
{
    public const string PARAM_NOTIFICATION_PROMPT_TRIGGER_LOC_KEY = "PARAM_NOTIFICATION_PROMPT_TRIGGER_LOC_KEY";
    public const string MESSAGE_REQUEST_NOTIFICATIONS_PERMISSION = NotificationService.MESSAGE_REQUEST_PERMISSION;

    public string notificationPromptTriggerLocKey = Orvia.Analytics.NotificationPromptSystem.LOC_KEY_NOTIFICATION_PROMPT_TRIGGER_GENERAL;
    public Label? MainTextLabel;

    protected override void OnStart()
    {
        base.OnStart();
        if (arguments.ContainsKey(PARAM_NOTIFICATION_PROMPT_TRIGGER_LOC_KEY))
        {
            var key = arguments.GetValue<string?>(PARAM_NOTIFICATION_PROMPT_TRIGGER_LOC_KEY, null) ?? "";
            if (key.Length > 0 && LocalizationSystem.localizer.ContainsKey(key)) notificationPromptTriggerLocKey = key;
        }
        LocalizeText();
    }

    public void LocalizeText()
    {
        if (MainTextLabel is not null) MainTextLabel.Text = LocalizationSystem.localizer.Localize(notificationPromptTriggerLocKey);
    }

    public void Yes()
    {
        Messenger.Dispatch(MESSAGE_REQUEST_NOTIFICATIONS_PERMISSION);
        Despawn(false);
    }

    public void No() => Despawn(false);
}
