using Vantor;

namespace Orvia;

/// <summary>
/// The night in which no reminder should wake the player: from <see cref="afterLocalHour"/> to
/// <see cref="beforeLocalHour"/> on the device's own clock. Times go in and come out as UTC instants; only the
/// conversion to the wall clock of <see cref="zone"/> decides the hour, so a device in any zone gets its own night.
/// </summary>
public readonly record struct QuietHours(int beforeLocalHour, int afterLocalHour, TimeZoneInfo zone)
{
    /// <summary>0 before the first allowed hour, -1 inside the allowed hours, 1 from the first quiet hour on.</summary>
    public int Classify(DateTime localTime) =>
        localTime.Hour < beforeLocalHour ? 0 : localTime.Hour < afterLocalHour ? -1 : 1;

    /// <summary>The instant itself when it falls in the allowed hours, else the next allowed morning's first hour (UTC).</summary>
    public DateTime Apply(DateTime time)
    {
        var utc = UtcTime.Ensure(time);
        var local = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        var morning = DateTime.SpecifyKind(local.Date.AddHours(beforeLocalHour), DateTimeKind.Unspecified);
        return Classify(local) switch
        {
            0 => ToUtc(morning),
            1 => ToUtc(morning.AddDays(1)),
            _ => utc,
        };
    }

    // A morning hour the clocks skip that day (a daylight-saving jump) is taken an hour later.
    private DateTime ToUtc(DateTime wallClock)
    {
        while (zone.IsInvalidTime(wallClock)) wallClock = wallClock.AddHours(1);
        return TimeZoneInfo.ConvertTimeToUtc(wallClock, zone);
    }
}
