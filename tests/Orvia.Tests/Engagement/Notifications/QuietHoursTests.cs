/*
 * Checks that QuietHours moves a night-time instant to the next 08:00 in the given zone and leaves
 * daytime alone. The zones are built with fixed offsets, so the results depend neither on the
 * machine's zone nor on daylight saving.
 */
using Orvia;

namespace Orvia.Tests.Engagement.Notifications;

/// <summary>The night's quiet hours on the device's own wall clock, whatever its zone: instants in, instants out.</summary>
public sealed class QuietHoursTests
{
    /// <summary>
    /// The night includes 22:00 and excludes 08:00: 21:59 and 08:00 stay, 22:00 and 07:59 move.
    /// Before midnight the morning is on the next date, after midnight on the same one.
    /// </summary>
    [Theory]
    // zone offset (hours), local time in, local time out
    [InlineData(0, "2030-06-01 21:59", "2030-06-01 21:59")]
    [InlineData(0, "2030-06-01 22:00", "2030-06-02 08:00")]
    [InlineData(0, "2030-06-01 07:59", "2030-06-01 08:00")]
    [InlineData(0, "2030-06-01 00:00", "2030-06-01 08:00")]
    [InlineData(0, "2030-06-01 08:00", "2030-06-01 08:00")]
    [InlineData(9, "2030-06-01 23:30", "2030-06-02 08:00")]
    [InlineData(-5, "2030-06-01 03:10", "2030-06-01 08:00")]
    [InlineData(-5, "2030-06-01 19:00", "2030-06-01 19:00")]
    [InlineData(14, "2030-12-31 22:45", "2031-01-01 08:00")]
    public void A_time_in_the_night_moves_to_the_next_morning_of_the_devices_zone(int offsetHours, string localIn, string localOut)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        var hours = new QuietHours(8, 22, zone);
        // The parsed time has no kind, which is what lets the conversion read it as a time in the
        // test's zone.
        var instant = TimeZoneInfo.ConvertTimeToUtc(DateTime.Parse(localIn, System.Globalization.CultureInfo.InvariantCulture), zone);

        var moved = hours.Apply(instant);

        Assert.Equal(DateTimeKind.Utc, moved.Kind);
        Assert.Equal(DateTime.Parse(localOut, System.Globalization.CultureInfo.InvariantCulture), TimeZoneInfo.ConvertTimeFromUtc(moved, zone));
    }

    [Fact]
    public void A_local_or_unspecified_time_is_read_as_the_instant_it_names()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(3), "test", "test");
        var hours = new QuietHours(8, 22, zone);
        var utc = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

        // ToLocalTime uses the machine's zone, not the test's, so Apply must go by the kind. An
        // unspecified time counts as UTC: read in the +3 zone, 12:00 would come back as 09:00 UTC.
        Assert.Equal(utc, hours.Apply(utc.ToLocalTime()));
        Assert.Equal(utc, hours.Apply(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified)));
    }
}
