namespace Vantor;

/// <summary>
/// Notification times are instants: a device-local time is turned into UTC before any comparison, and a time
/// of unspecified kind (a hand-edited store) is read as UTC, so no comparison is off by the time zone.
/// </summary>
public static class NotificationTime
{
    public static DateTime ToUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time,
        DateTimeKind.Local => time.ToUniversalTime(),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Utc),
    };
}
