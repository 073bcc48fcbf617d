using Engine.Device;
using Engine.Diagnostics;
using Vantor.Tests.Support;
using Xunit;

namespace Vantor.Tests.Notifications;

public class NotificationStorageTests : NotificationScene
{
    /// <summary>
    /// Text cut off midway, a list where an object is expected, a member of the wrong type, and a
    /// time that is unreadable or null. One bad entry is enough to drop the whole list.
    /// </summary>
    [Theory]
    [InlineData("{\"7\": {\"title\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"7\": {\"badge\": \"many\"}}")]
    [InlineData("{\"7\": {\"scheduledTime\": \"at noon\"}}")]
    [InlineData("{\"7\": {\"scheduledTime\": null}}")]
    public void A_damaged_pending_list_is_logged_and_replaced_and_the_service_still_starts(string damaged)
    {
        DeviceSettings.Shared.SetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON, damaged);
        // Valid JSON, but a bare number is not a readable launch intent, so this entry must log
        // its own error.
        DeviceSettings.Shared.SetString(NotificationService.PREFS_INTENT_IDS_JSON, "{\"7\": 12}");

        Start();
        FinishLoading();
        var kept = Service.ScheduleNotification(Record("absent"), Now.AddHours(5));
        Service.CancelNotificationsFromCategory("other");
        Host.RunFrames(3);
        ApplicationInfo.RaisePauseChanged(true);

        Assert.True(Log.Contains("[NotificationService] The stored pending notifications cannot be read", LogLevel.Error));
        Assert.True(Log.Contains("[NotificationService] The stored launch intents cannot be read", LogLevel.Error));
        Assert.Equal([kept.id], Service.pendingNotifications.Keys);
        // Read with the store's own reader, to show that the damaged text was replaced by a list
        // holding the new notification.
        var rewritten = Vantor.Notifications.NotificationStore.ReadPending(DeviceSettings.Shared.GetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON));
        Assert.Equal(kept, rewritten[kept.id]);
    }

    [Fact]
    public void Pending_notifications_survive_a_restart_as_instants_in_member_order()
    {
        Start();
        var vault = Service.ScheduleNotification(Record("vault", "notification_vault_full"), Now.AddDays(1));
        // 9:30 at +2 hours is 7:30 UTC; the service is given the instant without its offset.
        var weekly = Service.ScheduleNotification(Record("absent") with { repeatInterval = TimeSpan.FromDays(7) },
            new DateTimeOffset(2030, 6, 3, 9, 30, 0, TimeSpan.FromHours(2)).UtcDateTime);
        ApplicationInfo.RaisePauseChanged(true);
        // Kept before the restart, so the format checks below see what the first run wrote.
        var text = DeviceSettings.Shared.GetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON);
        Host.Runtime.Shutdown();

        Start();

        Assert.Equal("notification_vault_full,", vault.dataMsg);
        Assert.Equal(vault, Service.pendingNotifications[vault.id]);
        Assert.Equal(weekly, Service.pendingNotifications[weekly.id]);
        Assert.Contains("\"scheduledTime\": \"2030-06-02T12:00:00Z\"", text);
        Assert.Contains("\"repeatInterval\": \"7.00:00:00\"", text);
        Assert.Contains("\n  \"", text);
        string[] order = ["notificationName", "notificationLaunch", "id", "title", "desc", "category", "dataMsg", "scheduledTime",
            "repeatInterval", "smallIcon", "channel", "subtitle", "badge", "shouldRepeat", "showForeground"];
        // Finds the first place of each member in the text. The places must already be in rising
        // order, so a member written out of turn fails.
        var positions = order.Select(member => text.IndexOf($"\"{member}\":", StringComparison.Ordinal)).ToArray();
        Assert.Equal(positions.Order(), positions);
        Assert.True(Log.Contains("[NotificationService] Loaded pre-existing scheduled notifications with size: 2"));
        Assert.Equal(2, Center.Scheduled.Count);
    }

    [Fact]
    public void The_stand_in_reads_a_damaged_file_as_empty_and_keeps_scheduling()
    {
        // Cut off in the middle of an entry, as an interrupted write would leave it.
        File.WriteAllText(CenterFile, "{\"lastId\": 4, \"scheduled\": [ {\"id\": ");

        Start();
        var record = Service.ScheduleNotification(Record("absent"), Now.AddHours(1));

        Assert.True(Log.Contains("[DesktopNotificationCenter] Cannot read", LogLevel.Error));
        Assert.Single(Center.Scheduled);
        Assert.Equal(record.id, Center.Scheduled[0].id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(File.Exists(CenterFile + ".tmp"));
    }
}
