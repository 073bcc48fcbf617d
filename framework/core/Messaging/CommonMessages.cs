/*
 * Gives senders and listeners one shared spelling for each message name and parameter key, so both
 * sides meet on the same HashedString. A listener passes a name to Messenger.RegisterObserver, a
 * sender passes the same name to Messenger.Dispatch, and the values travel in a SmartDictionary.
 * The class keeps no changing state; FormatEnum turns a notification state into text.
 */
namespace Vantor;

/// <summary>Message names and parameter keys that several subsystems share.</summary>
public static class CommonMessages
{
    /// <summary>
    /// FormatEnum returns the member's own name, so renaming a member changes that text: 3 gives
    /// "FAIL", while an undefined 42 gives "42".
    /// </summary>
    public enum NotificationCommunicationState
    {
        CLICK = 0,
        DELIVERED = 1,
        DUPLICATE = 2,
        FAIL = 3,
        OPEN = 4,
        OPTED_OUT = 5,
        SENT = 6,
        TRANSIENT_FAIL = 7,
        UNSUBSCRIBE = 8,
    }

    /// <summary>
    /// These are static readonly because the conversion from string to HashedString runs at type
    /// initialisation and cannot yield a const. Keep "?" out of a name: Dispatch without parameters
    /// would cut the name there and deliver under the first part only.
    /// </summary>
    public static readonly HashedString MESSAGE_NOTABLE_ERROR = "notableError";
    public static readonly HashedString MESSAGE_REQUEST_NOTIFICATIONS_PERMISSION = "requestNotificationsPermission";
    public static readonly HashedString MESSAGE_NOTIFICATION_AUTHORIZATION_RESULT = "notificationAuthorizationResult";
    public static readonly HashedString MESSAGE_PUSH_NOTIFICATION_RECEIVED = "pushNotificationReceived";
    public static readonly HashedString MESSAGE_LOCAL_NOTIFICATION_RECEIVED = "localNotificationReceived";
    public static readonly HashedString MESSAGE_USER_NOTIFICATION_INTERACTION = "userNotificationInteraction";
    public static readonly HashedString MESSAGE_CORE_TUTORIAL_FINISHED = "coreTutorialFinished";
    public static readonly HashedString MESSAGE_UI_INTERACTION = "uiInteraction";
    public static readonly HashedString MESSAGE_TECHNICAL_TEST = "technicalTest";
    /// <summary>
    /// LocalizationSystem registers ReloadCurrentLanguage under this name once a language has
    /// loaded at start-up, so dispatching it reads the language file and its overlays again.
    /// </summary>
    public static readonly HashedString MESSAGE_ASSETS_DOWNLOADED_OR_UPDATED = "assetsDownloadedOrUpdated";
    public static readonly HashedString UI_ASSET_ID_EMPTY = "empty";

    /// <summary>
    /// From here on the values are keys into a message's parameters, not names to dispatch.
    /// </summary>
    public static readonly HashedString PARAM_SUCCESSFUL = "successful";
    public static readonly HashedString PARAM_PUSH_TOKEN = "pushToken";
    public static readonly HashedString PARAM_REGISTRATION_ID = "registrationId";
    public static readonly HashedString PARAM_NOTIFICATION_INTENT_DATA = "notificationIntentData";
    public static readonly HashedString PARAM_NOTIFICATION_LAUNCH = "notificationLaunch";
    public static readonly HashedString PARAM_NOTIFICATION_NAME = "notificationName";
    public static readonly HashedString PARAM_CAMPAIGN_ID = "campaignId";
    public static readonly HashedString PARAM_CAMPAIGN_NAME = "campaignName";
    public static readonly HashedString PARAM_COHORT_GROUP = "cohortGroup";
    public static readonly HashedString PARAM_COHORT_ID = "cohortId";
    public static readonly HashedString PARAM_COHORT_NAME = "cohortName";
    public static readonly HashedString PARAM_COMMUNICATION_SENDER = "communicationSender";
    public static readonly HashedString PARAM_ERROR_TYPE = "errorType";
    public static readonly HashedString PARAM_ERROR_DESCRIPTION = "errorDescription";
    public static readonly HashedString PARAM_UI_ACTION = "uiAction";
    public static readonly HashedString PARAM_UI_LOCATION = "uiLocation";
    public static readonly HashedString PARAM_UI_TYPE = "uiType";
    public static readonly HashedString PARAM_UI_NAME = "uiName";
    public static readonly HashedString PARAM_TECHNICAL_TEST_NAME = "technicalTestName";
    public static readonly HashedString PARAM_TECHNICAL_TEST_MESSAGE = "technicalTestMessage";

    /// <summary>The member name (e.g. "CLICK"); a value without a member gives its number.</summary>
    public static string FormatEnum(NotificationCommunicationState state) =>
        Enum.IsDefined(state) ? state.ToString() : ((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
