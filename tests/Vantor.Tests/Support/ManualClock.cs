namespace Vantor.Tests.Support;

/// <summary>A device clock the test moves by hand, in a local zone of its choosing; installed until disposed.</summary>
public sealed class ManualClock : TimeProvider, IDisposable
{
    private readonly TimeProvider previous = DeviceClock.source;
    private readonly TimeZoneInfo zone;

    public ManualClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = utcNow;
        var offset = localOffset ?? TimeSpan.Zero;
        zone = TimeZoneInfo.CreateCustomTimeZone($"test{offset}", offset, $"test{offset}", $"test{offset}");
        DeviceClock.source = this;
    }

    public DateTime UtcNow { get; set; }

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(UtcNow, DateTimeKind.Utc));

    public void Advance(TimeSpan by) => UtcNow += by;

    public void Dispose() => DeviceClock.source = previous;
}
