/*
 * Sends test notifications and writes the service's lists to the log. The senders build a title
 * and a text with the times in it, then go through ScheduleTest to the same ScheduleNotification
 * path as real notifications, so tests end up in pendingNotifications and are saved, counted and
 * cancelled like the rest. The listings only read that dictionary and receivedNotificationIds, and
 * stop with a warning until LoadPendingNotifications has run.
 */
using Engine.Diagnostics;

namespace Vantor;

// The debug menu's test notifications and listings.
public partial class NotificationService
{
    public void SendTestNotification()
    {
        // Used for the texts only. ScheduleNotification reads the clock again and adds the span,
        // so the stored time can be slightly later than the one shown.
        var now = DeviceClock.utcNow;
        var scheduled = now + TimeSpan.FromSeconds(15);
        ScheduleTest("TEST", TimeSpan.FromSeconds(15), "15 sec TEST",
            $"Notification scheduledTime: {scheduled}, Notification initial setup time: {now}, by method SendTestNotification()");
        // Reached only if the send succeeded: without a registered platform the call above throws,
        // and neither line is logged.
        Log.Info($"Notification scheduledTime: {scheduled}, Notification initial setup time: {now}, category: TEST, by method SendTestNotification()");
        Log.Info("[NotificationService] TEST NOTIFICATION WAS SENT.");
    }

    /// <summary>
    /// The category is free text and is also what the category cancel and list methods match on.
    /// The seconds are not checked: 30 gives a time half a minute ahead, zero or less gives one
    /// that is not in the future.
    /// </summary>
    public void SendTestNotificationCategory(string category, int secondsFromNow)
    {
        var now = DeviceClock.utcNow;
        var scheduled = now + TimeSpan.FromSeconds(secondsFromNow);
        ScheduleTest(category, TimeSpan.FromSeconds(secondsFromNow), $"{secondsFromNow} sec custom time and category: {category}",
            $"Notification scheduledTime: {scheduled}, Notification initial setup time: {now}, by method SendTestNotificationCategory(string category, int secondsFromNow)");
        Log.Info($"Notification scheduledTime: {scheduled}, Notification initial setup time: {now}, category: {category}, by method SendTestNotificationCategory(string category, int secondsFromNow)");
        Log.Info("[NotificationService] " + category + " NOTIFICATION WAS SENT.");
    }

    public void ScheduleTestNotification(int minutesFromNow)
    {
        var now = DeviceClock.utcNow;
        var scheduled = now + TimeSpan.FromMinutes(minutesFromNow);
        ScheduleTest("TEST", TimeSpan.FromMinutes(minutesFromNow), $"{minutesFromNow} mins custom TEST",
            $"Notification scheduledTime: {scheduled}, Notification initial setup time: {now}, by method ScheduleTestNotification(int minutesFromNow)");
        Log.Info($"Notification scheduledTime: {scheduled}, Notification initial setup time: {now}, category: TEST, by method ScheduleTestNotification(int minutesFromNow)");
        Log.Info($"[NotificationService] SCHEDULED TEST NOTIFICATION FOR {minutesFromNow} MINUTES FROM NOW.");
    }

    /// <summary>
    /// The name "TEST" becomes the start of the intent data, so tapping a test reports
    /// notificationName "TEST" whatever its category. The remaining fields keep the defaults of the
    /// category constructor, among them the default channel and no repeat.
    /// </summary>
    private void ScheduleTest(string category, TimeSpan span, string title, string desc) =>
        ScheduleNotification(new Notification(category) { title = title, desc = desc, notificationName = "TEST" }, span);

    public void LogPendingNotificationFromCategory(string category)
    {
        Log.Info("Logging notifications in " + category + " category");
        if (!hasLoadedPendingNotifications)
        {
            Log.Warning("hasLoadedPendingNotifications is false, try again later");
            return;
        }
        Log.Info($"Total pendingNotification count: {pendingNotifications.Count}");
        var count = 0;
        foreach (var (key, record) in pendingNotifications)
        {
            // Exact, case-sensitive match: "test" does not list records of "TEST".
            if (record.category != category) continue;
            count++;
            Log.Info($"id: {key}, value Id: {record.id}, scheduledTime: {record.scheduledTime}");
            Log.Info("title: " + record.title + ", desc: " + record.desc);
        }
        Log.Info($"{count} notifications in this category");
    }

    public void LogPendingAndReceivedNotification()
    {
        // Logged ahead of the check, so the count appears even when the listing itself is refused.
        Log.Info($"LogPendingAndReceivedNotification, total pendingNotifications count: {pendingNotifications.Count}");
        if (!hasLoadedPendingNotifications)
        {
            Log.Warning("hasLoadedPendingNotifications is false, try again later");
            return;
        }
        foreach (var (key, record) in pendingNotifications)
        {
            Log.Info($"id: {key}, value Id: {record.id}, scheduledTime: {record.scheduledTime}, category: {record.category}");
            Log.Info("title: " + record.title + ", description: " + record.desc);
        }
        Log.Info($"Received notification count: {receivedNotificationIds.Count}");
        // Ids only, since a received id can outlive its pending record, for example after
        // CancelScheduledNotification.
        foreach (var id in receivedNotificationIds) Log.Info($"id: {id}");
        Log.Info("LogPendingAndReceivedNotification finished");
    }
}
