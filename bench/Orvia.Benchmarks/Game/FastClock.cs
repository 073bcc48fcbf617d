namespace Orvia.Benchmarks.Game;

/// <summary>A device clock that moves only when told, so a minute of play can pass in a second of frames.</summary>
internal sealed class FastClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan span) => now += span;
}
