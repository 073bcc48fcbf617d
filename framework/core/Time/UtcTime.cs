namespace Vantor;

/// <summary>Brings dates handed to the time system to UTC, so time arithmetic never mixes zones.</summary>
public static class UtcTime
{
    /// <summary>A local time is converted; a time of unspecified kind is taken to be UTC already.</summary>
    public static DateTime Ensure(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time,
        DateTimeKind.Local => time.ToUniversalTime(),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Utc),
    };

    public static DateTime? Ensure(DateTime? time) => time is { } value ? Ensure(value) : null;
}
