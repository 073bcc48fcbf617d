namespace Orvia.Tests.Support;

/// <summary>Runs the process in another local time zone for the life of the scope.</summary>
public sealed class LocalTimeZoneScope : IDisposable
{
    private readonly string? previous = Environment.GetEnvironmentVariable("TZ");

    public LocalTimeZoneScope(string zoneID)
    {
        Environment.SetEnvironmentVariable("TZ", zoneID);
        TimeZoneInfo.ClearCachedData();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TZ", previous);
        TimeZoneInfo.ClearCachedData();
    }
}
