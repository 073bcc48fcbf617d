/*
 * Reports sessions, loads, errors, technical tests and notifications. On the session path,
 * OnApplicationFocus measures the suspension and may set a new Identity.sessionID, after which
 * OnSessionChanged decides whether OnNewSessionRoutine sends a load event. The two hand
 * isFirstSession between them, so it has to be set before the id changes. The remaining handlers
 * read message arguments, fill in defaults and pass a body to SendCustomEvent.
 */
using System.Collections;
using System.Globalization;
using Engine.Diagnostics;

namespace Vantor.Analytics;

public partial class AnalyticsObserver
{
    public const string EVENT_LOAD_COMPLETE = "loadComplete", EVENT_NOTABLE_ERROR = "notableError", EVENT_TECHNICAL_TEST = "technicalTest",
        EVENT_NOTIFICATION_OPENED = "notificationOpened";
    public const string LOAD_CONTEXT_NEW_SESSION = "new session";
    /// <summary>Defaults of the engagement service's campaign numbers when a notification carries none.</summary>
    public const int NO_CAMPAIGN_NUMBER = -100;

    /// <summary>
    /// Losing focus notes the time; gaining it after at least <see cref="maxSessionMinutes"/> starts a new session
    /// by giving the player a new session id, which the identity announces and <see cref="OnSessionChanged"/> hears.
    /// </summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            // Noted even when session control is off, because that check applies only to gaining
            // focus.
            suspendedTime = DeviceClock.utcNow;
            return;
        }
        if (!controlVantorSession) return;
        var suspended = DeviceClock.utcNow - suspendedTime;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[AnalyticsObserver] The app has been suspended for {0:c}", suspended));
        // With the default of 5 minutes, focus lost at 12:00 and regained at 12:04 keeps the
        // session, while 12:05 starts a new one. A clock set back in between gives a negative
        // span, which also keeps it.
        if (suspended < TimeSpan.FromMinutes(maxSessionMinutes)) return;
        Log.Info("[AnalyticsObserver] The app has been suspended long enough to start a new session");
        // If no loss of focus was ever noted, suspendedTime is still the minimum date and the span
        // is some two thousand years, which passes the limit above. The flag marks that case as
        // the first session, so OnSessionChanged gives the new id no load event.
        isFirstSession = suspendedTime == DateTime.MinValue;
        // Restarts the measurement, so a second gain of focus without a loss in between does not
        // start yet another session.
        suspendedTime = DeviceClock.utcNow;
        Identity.sessionID = Guid.NewGuid().ToString();
    }

    /// <summary>A new session after the first reports a "new session" load one frame later.</summary>
    public virtual void OnSessionChanged()
    {
        // Before the system is ready the routine is not started at all, so no "new session" load
        // reaches the queue. The flag is cleared either way, and the next change of session counts
        // as a later one.
        if (systemStatus == SystemStatus.ready && !isFirstSession) StartRoutine(OnNewSessionRoutine());
        isFirstSession = false;
    }

    protected virtual IEnumerator OnNewSessionRoutine()
    {
        yield return null;
        // Both durations are zero because no load was timed here; the context tells this event
        // from a measured load.
        OnLoadComplete(LOAD_CONTEXT_NEW_SESSION, 0, 0);
    }

    public virtual void OnLoadComplete(string? loadContext, float seconds, float secondsRequiredUserInteraction) =>
        SendCustomEvent(EVENT_LOAD_COMPLETE, LoadCompleteBody(loadContext, seconds, secondsRequiredUserInteraction));

    /// <summary>The load event's properties: how long it took, why, and the device and network it ran on.</summary>
    protected Dictionary<string, object?> LoadCompleteBody(string? loadContext, float seconds, float secondsRequiredUserInteraction)
    {
        // A missing carrier is written as "none". For network_reachability, "none" means not
        // reachable, and null means a state that internetReachabilityString does not map.
        var body = new Dictionary<string, object?>
        {
            ["seconds_since_load_started"] = seconds,
            ["seconds_require_user_interaction"] = secondsRequiredUserInteraction,
            ["load_context"] = loadContext,
            ["deviceName"] = deviceName,
            ["hardwareVersion"] = deviceModel,
            ["mobile_carrier"] = networkCarrier ?? "none",
            ["network_reachability"] = internetReachabilityString,
        };
        // The key is left out, not sent as null, when the maker is unknown, which is the
        // framework's default.
        if (deviceManufacturer is { } manufacturer) body["manufacturer"] = manufacturer;
        return body;
    }

    public virtual void OnNotableError(SmartDictionary? arguments)
    {
        // The error type is required: without it the gap is logged and no event is sent. A missing
        // description is sent as null.
        if (Value<string?>(arguments, CommonMessages.PARAM_ERROR_TYPE, null) is not { } errorType)
        {
            LogMissing(EVENT_NOTABLE_ERROR, CommonMessages.PARAM_ERROR_TYPE);
            return;
        }
        SendCustomEvent(EVENT_NOTABLE_ERROR, new Dictionary<string, object?>
        {
            ["error_type"] = errorType,
            ["error_description"] = Value<string?>(arguments, CommonMessages.PARAM_ERROR_DESCRIPTION, null),
        });
    }

    public virtual void TechnicalTest(string? testName, string? testMessage) =>
        SendCustomEvent(EVENT_TECHNICAL_TEST, new Dictionary<string, object?>
        {
            ["technical_test_name"] = testName,
            ["technical_test_message"] = testMessage,
        });

    public virtual void OnTechnicalTest(SmartDictionary? arguments) => TechnicalTest(
        Value<string?>(arguments, CommonMessages.PARAM_TECHNICAL_TEST_NAME, null),
        Value<string?>(arguments, CommonMessages.PARAM_TECHNICAL_TEST_MESSAGE, null));

    /// <summary>The player opened a notification; one sent by a campaign also names its campaign and cohort.</summary>
    public virtual void OnUserNotificationInteraction(SmartDictionary? arguments)
    {
        var body = NotificationBody(arguments, CommonMessages.NotificationCommunicationState.OPEN);
        // A null or empty sender counts as no campaign, and then none of the campaign and cohort
        // keys are added. With a sender, each missing number becomes -100 and each missing name an
        // empty string.
        if (Value<string?>(arguments, CommonMessages.PARAM_COMMUNICATION_SENDER, null) is { Length: > 0 } sender)
        {
            body["communicationSender"] = sender;
            body["campaignId"] = Value(arguments, CommonMessages.PARAM_CAMPAIGN_ID, NO_CAMPAIGN_NUMBER);
            body["campaignName"] = Value(arguments, CommonMessages.PARAM_CAMPAIGN_NAME, string.Empty);
            body["cohortGroup"] = Value(arguments, CommonMessages.PARAM_COHORT_GROUP, string.Empty);
            body["cohortId"] = Value(arguments, CommonMessages.PARAM_COHORT_ID, NO_CAMPAIGN_NUMBER);
            body["cohortName"] = Value(arguments, CommonMessages.PARAM_COHORT_NAME, string.Empty);
        }
        SendCustomEvent(EVENT_NOTIFICATION_OPENED, body);
    }

    /// <summary>A notification was delivered while the game ran.</summary>
    public virtual void OnLocalNotificationReceived(SmartDictionary? arguments) =>
        SendCustomEvent(EVENT_NOTIFICATION_OPENED, NotificationBody(arguments, CommonMessages.NotificationCommunicationState.DELIVERED));

    /// <summary>
    /// Opened and delivered notifications go out under the same event name, so communicationState
    /// is what tells them apart. A message that does not say whether it launched the game is
    /// reported with notificationLaunch true.
    /// </summary>
    private static Dictionary<string, object?> NotificationBody(SmartDictionary? arguments, CommonMessages.NotificationCommunicationState state) => new()
    {
        ["notificationName"] = Value(arguments, CommonMessages.PARAM_NOTIFICATION_NAME, string.Empty),
        ["notificationLaunch"] = Value(arguments, CommonMessages.PARAM_NOTIFICATION_LAUNCH, true),
        ["communicationState"] = CommonMessages.FormatEnum(state),
    };
}
