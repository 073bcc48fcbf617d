using System.Diagnostics;

namespace Orvia.Benchmarks.WindowFrame;

/// <summary>Per-frame durations in named columns, summarised as mean, 95th percentile and worst.</summary>
internal sealed class FrameTimings(params string[] columns)
{
    // One flat list, room kept ahead, so closing a frame allocates nothing the game's allocation figure would count.
    private readonly List<double> values = new(columns.Length * 4096);
    private readonly double[] current = new double[columns.Length];

    public int Count => values.Count / columns.Length;

    public void Add(int column, long ticks) => current[column] += ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Closes the frame; frames before <paramref name="keep"/> is true are warm-up and dropped.</summary>
    public void EndFrame(bool keep)
    {
        if (keep) values.AddRange(current);
        Array.Clear(current);
    }

    /// <summary>The column's mean over the kept frames, 0 when none were kept.</summary>
    public double Mean(int column) => Count == 0 ? 0 : Column(column).Average();

    private IEnumerable<double> Column(int column)
    {
        for (var i = column; i < values.Count; i += columns.Length) yield return values[i];
    }

    /// <summary>The column's value below which the given share of the kept frames fall, 0 when none were kept.</summary>
    public double Percentile(int column, double share)
    {
        var sorted = Column(column).Order().ToArray();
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
