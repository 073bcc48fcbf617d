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

    public void Print(TextWriter output)
    {
        output.WriteLine($"{"ms per frame",-34}{"mean",8}{"p95",8}{"max",8}");
        for (var c = 0; c < columns.Length; c++)
        {
            var values = frames.Select(f => f[c]).Order().ToArray();
            if (values.Length == 0) continue;
            var p95 = values[Math.Min(values.Length - 1, (int)Math.Ceiling(values.Length * 0.95) - 1)];
            output.WriteLine($"{columns[c],-34}{values.Average(),8:0.000}{p95,8:0.000}{values[^1],8:0.000}");
        }
    }
}
