namespace Window.Tests;

/// <summary>A device clock that moves only when told: the playthrough's minutes pass in a few frames each.</summary>
internal sealed class FastClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; private set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan span) => Now += span;
}
