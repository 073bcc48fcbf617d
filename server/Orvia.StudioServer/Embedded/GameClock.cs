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

    public void Publish(DateTime trusted) => last = new Snapshot(DateTime.SpecifyKind(trusted, DateTimeKind.Utc), Stopwatch.GetTimestamp());

    public DateTime Now()
    {
        var snapshot = last;
        return snapshot is null ? DateTime.UtcNow : snapshot.Trusted + Stopwatch.GetElapsedTime(snapshot.Stamp);
    }
}
