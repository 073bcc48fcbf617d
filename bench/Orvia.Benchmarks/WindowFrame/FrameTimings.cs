using System.Diagnostics;

namespace Orvia.Benchmarks.WindowFrame;

/// <summary>Per-frame durations in named columns, summarised as mean, 95th percentile and worst.</summary>
internal sealed class FrameTimings(params string[] columns)
{
    private readonly List<double[]> frames = [];
    private readonly double[] current = new double[columns.Length];

    public int Count => frames.Count;

    public void Add(int column, long ticks) => current[column] += ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Closes the frame; frames before <paramref name="keep"/> is true are warm-up and dropped.</summary>
    public void EndFrame(bool keep)
    {
        if (keep) frames.Add((double[])current.Clone());
        Array.Clear(current);
    }

    /// <summary>The column's mean over the kept frames, 0 when none were kept.</summary>
    public double Mean(int column) => frames.Count == 0 ? 0 : frames.Average(f => f[column]);

    /// <summary>The column's value below which the given share of the kept frames fall, 0 when none were kept.</summary>
    public double Percentile(int column, double share)
    {
        var values = frames.Select(f => f[column]).Order().ToArray();
        return values.Length == 0 ? 0 : values[Math.Clamp((int)Math.Ceiling(values.Length * share) - 1, 0, values.Length - 1)];
    }

    public void Print(TextWriter output)
    {
        output.WriteLine($"{"ms per frame",-34}{"mean",8}{"p95",8}{"max",8}");
        for (var c = 0; c < columns.Length; c++)
        {
            if (frames.Count == 0) continue;
            output.WriteLine($"{columns[c],-34}{Mean(c),8:0.000}{Percentile(c, 0.95),8:0.000}{Percentile(c, 1),8:0.000}");
        }
    }
}
