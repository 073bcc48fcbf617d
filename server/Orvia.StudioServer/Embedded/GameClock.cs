using System.Diagnostics;

namespace Orvia.StudioServer.Embedded;

/// <summary>
/// The game's trusted time, readable from the server's threads: the main thread publishes each
/// frame what the game trusts, and a reading between frames runs on from it by real time. Until
/// the game trusts a time, the device's clock stands in.
/// </summary>
public sealed class GameClock
{
    // The trusted time less the stopwatch's reading then, in ticks: one value, swapped whole, so a
    // reader on another thread never sees half of a publish and a publish makes no object.
    private const long None = long.MinValue;
    private long offsetTicks = None;

    // A reading strays at most this far from the game's time: while the game's time runs on with real
    // time, as it does frame after frame, the last offset stands.
    private static readonly long toleranceTicks = TimeSpan.FromMilliseconds(2).Ticks;

    private static long StopwatchTicks() => Stopwatch.GetElapsedTime(0).Ticks;

    public void Publish(DateTime trusted)
    {
        var offset = trusted.Ticks - StopwatchTicks();
        var last = Interlocked.Read(ref offsetTicks);
        if (last != None && Math.Abs(last - offset) <= toleranceTicks) return;
        Interlocked.Exchange(ref offsetTicks, offset);
    }

    public DateTime Now()
    {
        var offset = Interlocked.Read(ref offsetTicks);
        return offset == None ? DateTime.UtcNow : new DateTime(offset + StopwatchTicks(), DateTimeKind.Utc);
    }
}
