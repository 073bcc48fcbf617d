using Engine.Device;
using Platform.Services;
using Vantor.Tests.Support;
using Xunit;

namespace Vantor.Tests.Notifications;

public class NotificationLifecycleTests : NotificationScene
{
    [SkippableFact]
    public void The_stale_clean_up_compares_instants_whatever_the_machine_zone()
    {
        using var zone = new LocalZoneOverride("Asia/Tokyo", TimeSpan.FromHours(9));
        // Without zone data the override does nothing and the test would prove nothing, so it is
        // skipped instead of passing.
        Skip.IfNot(zone.isActive, "the platform has no zone data");
        // Stored with the offset of the device that scheduled them: exactly three days, and one hour less, before now.
        DeviceSettings.Shared.SetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON, """
            { "1": { "id": "1", "category": "absent", "scheduledTime": "2030-05-29T22:00:00+10:00", "repeatInterval": "00:00:00" },
              "2": { "id": "2", "category": "absent", "scheduledTime": "2030-05-29T23:00:00+10:00", "repeatInterval": "00:00:00" },
              "3": { "id": "3", "category": "absent", "scheduledTime": "2030-05-29T12:00:00", "repeatInterval": "00:00:00" } }
            """);

        // The list must be in the settings before this, because the service reads it as it starts.
        Start();
        FinishLoading();

        Assert.Equal(["2"], Service.pendingNotifications.Keys);
    }

    [Fact]
    public void A_notification_delivered_during_play_and_opened_later_is_reported_once()
    {
        var interactions = new List<(string name, bool launch)>();
        Start();
        Add<DesktopNotificationPump>();
        FinishLoading();
        Messenger.RegisterObserver(NotificationService.MESSAGE_USER_NOTIFICATION_INTERACTION, new Listener(), p =>
            interactions.Add(((string)p![NotificationService.PARAM_NOTIFICATION_NAME]!, (bool)p[NotificationService.PARAM_NOTIFICATION_LAUNCH]!)));
        // A pause and resume with nothing to open must not report an interaction.
        ApplicationInfo.RaisePauseChanged(true);
        ApplicationInfo.RaisePauseChanged(false);
        Host.RunFrames(3);
        var sent = Service.ScheduleNotification(Record("vault", "notification_vault_full"), Now.AddSeconds(10));

        Host.RunFrame();
        Assert.Empty(Service.receivedNotificationIds);
        // One second past the due time. Delivery marks the notification received and shows it, but
        // it stays pending until the player opens it.
        Clock.Advance(TimeSpan.FromSeconds(11));
        Host.RunFrame();
        Assert.Equal([sent.id], Service.receivedNotificationIds);
        Assert.False(Service.pendingNotifications[sent.id].notificationLaunch);
        Assert.Equal(sent.id, Assert.Single(Center.Displayed).id.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Plays the tap. It is set once while the app resumes twice, so a second report would mean
        // the first resume had not used it up. The launch flag is false because the app was
        // already running when it was delivered.
        Center.LaunchIntentId = int.Parse(sent.id, System.Globalization.CultureInfo.InvariantCulture);
        for (var resume = 0; resume < 2; resume++)
        {
            ApplicationInfo.RaisePauseChanged(true);
            ApplicationInfo.RaisePauseChanged(false);
            Host.RunFrames(3);
        }

        Assert.Equal([("notification_vault_full", false)], interactions);
        Assert.Empty(Service.pendingNotifications);
        Assert.Empty(Center.Displayed);
        Assert.True(Log.Contains("[NotificationService] App was not opened by a notification."));
    }

    [Fact]
    public void Cancelling_a_category_removes_its_notifications_here_and_on_the_platform()
    {
        Start();
        FinishLoading();
        var absent = Service.ScheduleNotification(Record("absent"), Now.AddDays(1));
        var vault = Service.ScheduleNotification(Record("vault"), Now.AddHours(2));
        // An ID that is not a number is logged and must cancel nothing: the vault notification is
        // still there at the end.
        Service.CancelNotification("not-a-number");

        Service.CancelNotificationsFromCategory("absent");
        Host.RunFrames(3);

        Assert.Equal([vault.id], Service.pendingNotifications.Keys);
        Assert.Equal(vault.id, Assert.Single(Center.Scheduled).id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, Service.GetNumberOfScheduledNotificationsWithCategory(absent.category));
        Assert.True(Log.Contains("[NotificationService] Notification ID not-a-number is not a valid integer."));
    }

    /// <summary>
    /// Serves as the observer object that registration asks for; the work is in the delegate passed
    /// beside it.
    /// </summary>
    private sealed class Listener : IMessageObserver;

    [Fact]
    public void Waiting_for_pending_notifications_allocates_nothing_a_frame()
    {
        Start();
        for (var i = 0; i < 20; i++) Service.ScheduleNotification(Record("absent", "reminder_" + i), Now.AddHours(1 + i));
        // A first call outside the measurement, so one-time allocations are not counted.
        Center.DeliverDue();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++) Center.DeliverDue();

        // A single enumerator or closure allocated per frame would fail this. The earliest
        // notification is an hour away, so all 20 must still be waiting.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, Center.Scheduled.Count);
    }
}
