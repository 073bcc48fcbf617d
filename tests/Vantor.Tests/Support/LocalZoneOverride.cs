namespace Vantor.Tests.Support;

/// <summary>
/// Makes the process's local time zone another one for a test, so code that wrongly converts UTC to
/// local time shows it even on a machine that runs in UTC. Restores the zone when disposed.
/// </summary>
public sealed class LocalZoneOverride : IDisposable
{
    private readonly string? previous = Environment.GetEnvironmentVariable("TZ");

    public LocalZoneOverride(string zoneId, TimeSpan expectedOffset)
    {
        Environment.SetEnvironmentVariable("TZ", zoneId);
        TimeZoneInfo.ClearCachedData();
        isActive = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow) == expectedOffset;
    }

    /// <summary>False where the platform ignored the request (no zone data); such tests skip.</summary>
    public bool isActive { get; }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TZ", previous);
        TimeZoneInfo.ClearCachedData();
    }
}
