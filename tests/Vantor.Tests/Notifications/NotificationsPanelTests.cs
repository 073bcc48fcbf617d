using Xunit;

namespace Vantor.Tests.Notifications;

/// <summary>The developer menu's row of a scheduled notification: the same instant on the device's clock and in UTC.</summary>
public class NotificationsPanelTests
{
    [Theory]
    // zone offset in hours, the stored fire time (round-trip text), then the row's second line
    [InlineData(9, "2030-06-02T12:30:00Z", "2 Jun 21:30 local  ·  2 Jun 12:30 UTC  ·  DefaultChannel")]
    [InlineData(-5, "2030-06-02T03:00:00Z", "1 Jun 22:00 local  ·  2 Jun 03:00 UTC  ·  DefaultChannel")]
    [InlineData(2, "2030-06-02T10:00:00+02:00", "2 Jun 10:00 local  ·  2 Jun 08:00 UTC  ·  DefaultChannel")]
    [InlineData(0, "2030-06-02T08:00:00", "2 Jun 08:00 local  ·  2 Jun 08:00 UTC  ·  DefaultChannel")]
    public void A_row_names_the_notification_and_its_fire_time_in_the_devices_zone_and_in_UTC(int offsetHours, string stored, string times)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        var when = DateTime.Parse(stored, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
        var record = new Notification("Absent") { id = "12", notificationName = "notification_day_1_lapse", scheduledTime = when };

        Assert.Equal("#12  Absent  notification_day_1_lapse\n" + times, NotificationsPanel.Describe(record, zone));
    }
}
