namespace Vantor;

/// <summary>
/// The device's own clock, as every time provider and the play-time tracker read it. Tests replace
/// <see cref="source"/> with a clock they drive by hand.
/// </summary>
public static class DeviceClock
{
    public static TimeProvider source { get; set; } = TimeProvider.System;

    /// <summary>The device's current time, of kind UTC.</summary>
    public static DateTime utcNow => source.GetUtcNow().UtcDateTime;

    /// <summary>The device's current time in its own zone, of kind local.</summary>
    public static DateTime localNow => source.GetLocalNow().DateTime is var local ? DateTime.SpecifyKind(local, DateTimeKind.Local) : default;

    /// <summary>The device's local calendar date (time of day zero, unspecified kind, so it never shifts on save).</summary>
    public static DateTime localToday => DateTime.SpecifyKind(source.GetLocalNow().Date, DateTimeKind.Unspecified);
}
