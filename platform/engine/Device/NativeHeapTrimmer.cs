namespace Engine.Device;

/// <summary>
/// Trims the C allocator's heaps (<see cref="NativeHeap.Trim"/>) on a worker, once an interval of a
/// running window: the frame never waits for it, and one trim at a time. The host ticks it each frame.
/// </summary>
public sealed class NativeHeapTrimmer
{
    /// <summary>Between two trims: long enough that the trim's few milliseconds on a worker cost nothing.</summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(30);

    private readonly Func<bool> trim;
    private readonly TimeSpan interval;
    private TimeSpan lastStart;
    private Task? running;

    /// <param name="trim">What a trim does (the allocator's by default).</param>
    /// <param name="interval">The time between two trims' starts, the first one interval after the start.</param>
    public NativeHeapTrimmer(Func<bool>? trim = null, TimeSpan? interval = null)
    {
        this.trim = trim ?? NativeHeap.Trim;
        this.interval = interval ?? DefaultInterval;
    }

    /// <summary>The trims started so far.</summary>
    public int started { get; private set; }

    /// <summary>
    /// With the time since the host started: starts a trim on the thread pool when one is due and none
    /// is still running. True when it started one.
    /// </summary>
    public bool Tick(TimeSpan sinceStart)
    {
        if (running is { IsCompleted: false } || sinceStart - lastStart < interval) return false;
        lastStart = sinceStart;
        started++;
        running = Task.Run(trim);
        return true;
    }

    /// <summary>Waits, bounded, for a trim still running: the host calls it before it closes the window.</summary>
    public void Finish(TimeSpan? timeout = null)
    {
        try
        {
            running?.Wait(timeout ?? TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
            // A failed trim leaves the heaps as they were; nothing to undo.
        }
    }
}
