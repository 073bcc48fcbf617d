/*
 * Fills the developer menu's notification rows, which either call the notification service
 * directly or dispatch a message for other systems to answer. RegisterNotifications first builds
 * the category list that three of the rows offer as options, then adds the rows. Direct calls look
 * the service up at each press and do nothing when it is absent, while dispatched rows make no
 * such check here. The long-text test builds its own notification instead of using the service's
 * ready-made one.
 */
using Engine.Diagnostics;
using Vantor;
using Vantor.Notifications;

namespace Orvia;

/// <summary>The rows of the category "Notifications": the permission flows and local notification tests.</summary>
public partial class DebugSystem
{
    public const string CATEGORY_NOTIFICATIONS = "Notifications";
    public const string TRIGGER_NOTIFICATION_PERMISSION = "Trigger Notification Permission Flow";
    public const string REQUEST_OS_PERMISSION = "Request iOS Permission/Android Push";
    public const string SEND_TEST_NOTIFICATION = "Send Test Notification 15 sec";
    public const string SEND_LONG_TEST_NOTIFICATION = "Send Long Test Notification 15 sec";
    public const string SCHEDULE_TEST_1_MINUTE = "Schedule Test Notification in 1 Minute";
    public const string SCHEDULE_TEST_90_MINUTES = "Schedule Test Notification in 90 Minute";
    public const string CLEAR_DISPLAYED = "Clear All Displayed Notifications After Refresh";
    public const string TRIGGER_TUTORIAL_NOTIFICATION = "Trigger Test Tutorial Notification";
    public const string SEND_CATEGORY_15_SECONDS = "Send Notification Category 15sec";
    public const string SEND_CATEGORY_3_MINUTES = "Send Notification Category 3min";
    public const string LOG_PENDING_RECEIVED = "Log pending/received notifications";
    public const string LOG_CATEGORY = "Log Notification Category";
    public const string RESCHEDULE_EVENT_NOTIFICATIONS = "Reschedule EventEnding/EventEnded Notification";
    public const string TEMP_DEBUG_BUTTON = "Temp Debug button";
    /// <summary>
    /// Serves both as the extra option after the game's categories and as the category of the
    /// long-text notification.
    /// </summary>
    public const string TEST_CATEGORY = "TEST";

    /// <summary>The game's notification categories in their declared order, then "TEST"; filled at initialisation.</summary>
    public string[] notificationCategories = [];

    /// <summary>
    /// An instance method, unlike the registration of the other categories, because it stores the
    /// category list on the system object.
    /// </summary>
    private void RegisterNotifications(DebugUI? menu)
    {
        // Must come before the rows below, which are handed this array; registered earlier, they
        // would get the empty one. Enum.GetNames orders names by their numeric value, so
        // renumbering the enum reorders the options.
        notificationCategories = [.. Enum.GetNames<NotificationCategory>(), TEST_CATEGORY];
        // Looked up at each press, so a service created after registration is still found and one
        // that has gone is not kept alive by the rows. Checking exists first means instance is
        // read only when there is one.
        static NotificationService? Service() => NotificationService.exists ? NotificationService.instance : null;
        menu.AddAction(CATEGORY_NOTIFICATIONS, TRIGGER_NOTIFICATION_PERMISSION, () => Messenger.Dispatch(Orvia.Analytics.NotificationPromptSystem.MESSAGE_SHOW_NOTIFICATION_PROMPT_POPUP));
        menu.AddAction(CATEGORY_NOTIFICATIONS, REQUEST_OS_PERMISSION, () => Messenger.Dispatch(NotificationService.MESSAGE_REQUEST_PERMISSION));
        menu.AddAction(CATEGORY_NOTIFICATIONS, SEND_TEST_NOTIFICATION, () => Service()?.SendTestNotification());
        menu.AddAction(CATEGORY_NOTIFICATIONS, SEND_LONG_TEST_NOTIFICATION, SendLongLocalNotification);
        // This call counts in minutes, as its label shows, while the category rows below pass
        // seconds.
        menu.AddAction(CATEGORY_NOTIFICATIONS, SCHEDULE_TEST_1_MINUTE, () => Service()?.ScheduleTestNotification(1));
        menu.AddAction(CATEGORY_NOTIFICATIONS, SCHEDULE_TEST_90_MINUTES, () => Service()?.ScheduleTestNotification(90));
        menu.AddAction(CATEGORY_NOTIFICATIONS, CLEAR_DISPLAYED, () => Service()?.ClearAllDisplayedNotificationsAfterRefresh());
        // Goes out as a message, so what appears is up to whichever system listens for it.
        menu.AddAction(CATEGORY_NOTIFICATIONS, TRIGGER_TUTORIAL_NOTIFICATION, () => Messenger.Dispatch(OrviaNotificationSystem.MESSAGE_TUTORIAL_ABSENT_NOTIFICATION));
        menu.AddMultiAction(CATEGORY_NOTIFICATIONS, SEND_CATEGORY_15_SECONDS, notificationCategories, c => Service()?.SendTestNotificationCategory(c, 15), true);
        // 180 seconds are the 3 minutes of the label; keep the two in step. The option arrives as
        // plain text, so "TEST" passes through the same way as an enum name.
        menu.AddMultiAction(CATEGORY_NOTIFICATIONS, SEND_CATEGORY_3_MINUTES, notificationCategories, c => Service()?.SendTestNotificationCategory(c, 180), true);
        menu.AddAction(CATEGORY_NOTIFICATIONS, LOG_PENDING_RECEIVED, () => Service()?.LogPendingAndReceivedNotification());
        menu.AddMultiAction(CATEGORY_NOTIFICATIONS, LOG_CATEGORY, notificationCategories, c => Service()?.LogPendingNotificationFromCategory(c), true);
        menu.AddAction(CATEGORY_NOTIFICATIONS, RESCHEDULE_EVENT_NOTIFICATIONS, RescheduleEventNotifications);
        // A spare row that only logs, ready to be pointed at whatever needs trying out.
        menu.AddAction(CATEGORY_NOTIFICATIONS, TEMP_DEBUG_BUTTON, () => Log.Warning("[DebugSystem] The temporary debug button has nothing to do at the moment"));
    }

    /// <summary>A test notification with a long title and text, 15 seconds from now.</summary>
    public static void SendLongLocalNotification()
    {
        // Leaves without a log line, so a missing success message in the log means there was no
        // service.
        if (!NotificationService.exists) return;
        var record = new Notification(TEST_CATEGORY)
        {
            title = "To be, or not to be? That is the question",
            desc = "Whether 'tis nobler in the mind to suffer The slings and arrows of outrageous fortune, Or to take arms against a sea of troubles, And, by opposing, end them?",
            notificationName = "TEST_long_text",
        };
        // Only schedules and returns at once, so the log line below is written about 15 seconds
        // before the notification is due.
        NotificationService.instance!.ScheduleNotification(record, TimeSpan.FromSeconds(15));
        Log.Info("[DebugSystem] Sent test local notification with long text.");
    }

    /// <summary>
    /// Schedules nothing itself: it announces an event start and relies on listeners to set their
    /// notifications again. Other listeners of that message react too, as they would to a real
    /// start.
    /// </summary>
    private static void RescheduleEventNotifications()
    {
        Log.Info("RescheduleEventNotifications calling");
        // The dictionary is empty rather than null, so a listener can query it but finds no event
        // details.
        Messenger.Dispatch(WorldService.MESSAGE_EVENT_STARTED, new SmartDictionary());
    }
}
