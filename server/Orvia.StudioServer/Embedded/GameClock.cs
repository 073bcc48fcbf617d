using System.Diagnostics;

namespace Orvia.StudioServer.Embedded;

/// <summary>
/// The game's trusted time, readable from the server's threads: the main thread publishes each
/// frame what the game trusts, and a reading between frames runs on from it by real time. Until
/// the game trusts a time, the device's clock stands in.
/// </summary>
public sealed class GameClock
{
    private sealed record Snapshot(DateTime Trusted, long Stamp);

    private volatile Snapshot? last;

    // A reading strays at most this far from the game's time: while the game's time runs on with real
    // time, as it does frame after frame, the last snapshot stands and a frame makes none.
    private static readonly TimeSpan tolerance = TimeSpan.FromMilliseconds(2);

    public void Publish(DateTime trusted)
    {
        trusted = DateTime.SpecifyKind(trusted, DateTimeKind.Utc);
        if (last is { } snapshot && (snapshot.Trusted + Stopwatch.GetElapsedTime(snapshot.Stamp) - trusted).Duration() <= tolerance) return;
        last = new Snapshot(trusted, Stopwatch.GetTimestamp());
    }

    public DateTime Now()
    {
        var snapshot = last;
        return snapshot is null ? DateTime.UtcNow : snapshot.Trusted + Stopwatch.GetElapsedTime(snapshot.Stamp);
    }
}
