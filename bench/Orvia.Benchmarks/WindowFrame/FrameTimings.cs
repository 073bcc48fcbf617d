using System.Diagnostics;

namespace Orvia.Benchmarks.WindowFrame;

/// <summary>Per-frame durations in named columns, summarised as mean, 95th percentile and worst.</summary>
internal sealed class FrameTimings(params string[] columns)
{
    // One flat list, room kept ahead, so closing a frame allocates nothing the game's allocation figure would count.
    private readonly List<double> values = new(columns.Length * 4096);
    private readonly double[] current = new double[columns.Length];
    // Per kept frame: whether it was marked (descheduled by the kernel while it ran), room kept ahead as above.
    private readonly List<bool> marked = new(4096);

    public int Count => values.Count / columns.Length;

    public void Add(int column, long ticks) => current[column] += ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Closes the frame; frames before <paramref name="keep"/> is true are warm-up and dropped.</summary>
    public void EndFrame(bool keep, bool mark = false)
    {
        if (keep)
        {
            values.AddRange(current);
            marked.Add(mark);
        }
        Array.Clear(current);
    }

    /// <summary>Kept frames closed with a mark.</summary>
    public int MarkedCount => marked.Count(m => m);

    /// <summary>The column's mean over the kept frames (without the marked ones), 0 when none are left.</summary>
    public double Mean(int column, bool leaveMarkedOut = false)
    {
        var kept = Column(column, leaveMarkedOut).ToArray();
        return kept.Length == 0 ? 0 : kept.Average();
    }

    private IEnumerable<double> Column(int column, bool leaveMarkedOut = false)
    {
        for (var i = column; i < values.Count; i += columns.Length)
            if (!leaveMarkedOut || !marked[i / columns.Length]) yield return values[i];
    }

    /// <summary>The column's value below which the given share of the kept frames (without the marked ones) fall, 0 when none are left.</summary>
    public double Percentile(int column, double share, bool leaveMarkedOut = false)
    {
        var sorted = Column(column, leaveMarkedOut).Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * share) - 1, 0, sorted.Length - 1)];
    }

    public void Print(TextWriter output)
    {
        output.WriteLine($"{"ms per frame",-34}{"mean",8}{"p95",8}{"max",8}");
        for (var c = 0; c < columns.Length; c++)
        {
            if (Count == 0) continue;
            output.WriteLine($"{columns[c],-34}{Mean(c),8:0.000}{Percentile(c, 0.95),8:0.000}{Percentile(c, 1),8:0.000}");
        }
    }
}
