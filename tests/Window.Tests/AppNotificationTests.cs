using Engine.Device;
using Vantor;
using Vantor.Notifications;

namespace Window.Tests;

/// <summary>
/// The end of a run pauses the game first, as a phone leaving the app does: a headless run leaves the absent
/// reminders in the device settings, each outside the night in this machine's zone, and the next run replaces them.
/// </summary>
public sealed class AppNotificationTests : AppDataFolder
{
    private List<Notification> Absent()
    {
        var settings = new DeviceSettings(Path.Combine(dataFolder, DeviceSettings.DefaultFileName));
        var pending = NotificationStore.ReadPending(settings.GetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON));
        return [.. pending.Values.Where(n => n.category == "Absent").OrderBy(n => NotificationTime.ToUtc(n.scheduledTime))];
    }

    private static void AssertOutsideTheNight(Notification reminder)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(NotificationTime.ToUtc(reminder.scheduledTime), TimeZoneInfo.Local);
        Assert.InRange(local.Hour, 8, 21);
    }

    [Fact]
    public void A_headless_run_leaves_the_day_1_3_and_7_absent_reminders_and_the_next_run_replaces_them()
    {
        var first = FirstRunData.CopyTo(dataFolder);
        Assert.True(first.ExitCode == 0, first.Output);
        var left = Absent();
        Assert.Equal(["notification_day_1_lapse", "notification_day_3_lapse", "notification_day_7_lapse"], left.Select(n => n.notificationName));
        Assert.All(left, AssertOutsideTheNight);

        // Enough frames for the systems to load on a busy machine, and for the return's cancellations, which wait a few frames.
        var second = AppProcess.Run(runTimeout, "--headless", "--frames", "600", "--data-dir", dataFolder);

        Assert.True(second.ExitCode == 0, second.Output);
        var replaced = Absent();
        Assert.Equal(3, replaced.Count);
        Assert.Empty(replaced.Select(n => n.id).Intersect(left.Select(n => n.id)));
        Assert.All(replaced, AssertOutsideTheNight);
    }

    [Fact]
    public void The_option_notification_opens_the_game_from_that_reminder_and_the_service_reports_it()
    {
        var first = FirstRunData.CopyTo(dataFolder);
        Assert.True(first.ExitCode == 0, first.Output);
        var reminder = Absent()[0];

        // Enough frames for the systems to load on a busy machine: the service hears of the reminder once they have.
        var opened = AppProcess.Run(runTimeout, "--headless", "--frames", "600", "--data-dir", dataFolder, "--notification", reminder.id);

        Assert.True(opened.ExitCode == 0, opened.Output);
        Assert.Contains("[NotificationService] User clicked on notification with ID: " + reminder.id, opened.Output);
        Assert.DoesNotContain(Absent(), n => n.id == reminder.id);
    }
}
