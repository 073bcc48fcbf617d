namespace Orvia.StudioServer;

/// <summary>
/// Unauthenticated refusals, counted rather than logged one line each: anyone can send them, as many
/// as they like, and a line per call would let them fill the log. A summary line says how many.
/// </summary>
public sealed class RefusalTally
{
    private long count;

    public void Add() => Interlocked.Increment(ref count);

    /// <summary>Logs how many calls were refused since the last summary; nothing when none were.</summary>
    public void Flush(Action<string> log)
    {
        var refused = Interlocked.Exchange(ref count, 0);
        if (refused > 0) log($"[StudioServer] {refused} unauthenticated calls refused since the last summary");
    }
}
