using System.Globalization;
using Orvia.Benchmarks.WindowFrame;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// One screen's frames as the game drew them: per frame, the engine's work beside the drawing, the
/// renderer's calls, the host's flush and present, and the whole frame; the managed memory the game
/// allocated per frame; and the plain frames between them, which draw the game's latest recorded frame
/// again through the same renderer in the same window, with nothing of the engine around it; and the bare
/// frames, which issue those calls straight to Raylib.
/// </summary>
internal sealed class ScreenFrames(string name)
{
    public const int Engine = 0, Layout = 1, Build = 2, Drawing = 3, Present = 4, Whole = 5;

    public string Name { get; } = name;

    public FrameTimings Timings { get; } = new(
        "engine: frame step beside the drawing",
        "  of which layout",
        "  of which draw-list building",
        "drawing: the renderer's calls",
        "backend: flush and present",
        "frame (start to start)");

    public const int PlainDrawing = 0, PlainPresent = 1, PlainWhole = 2;

    public FrameTimings Plain { get; } = new(
        "plain: the recorded calls replayed",
        "plain: flush and present",
        "plain frame (start to start)");

    /// <summary>The bare frames: the same recorded calls issued straight to Raylib, with nothing of ours per call.</summary>
    public FrameTimings Bare { get; } = new(
        "bare: the calls straight to Raylib",
        "bare: flush and present",
        "bare frame (start to start)");

    /// <summary>Frames whose whole time is kept as the screen's first frames: the tap, the opening, its entrance.</summary>
    public const int FirstFrameCount = 5;

    /// <summary>Start-to-start milliseconds of the screen's first frames, the tap that opens it first.</summary>
    public List<double> FirstFrames { get; } = new(FirstFrameCount);

    /// <summary>The calls of the game's latest recorded frame, drawn again by the plain frames.</summary>
    public List<DrawnShape> Frame { get; } = [];

    public long AllocatedBytes { get; set; }

    /// <summary>Game frames whose allocations <see cref="AllocatedBytes"/> adds up.</summary>
    public int AllocatedFrames { get; set; }

    public int Gen0Collections { get; set; }

    /// <summary>The process's resident memory as the screen's last frame ended.</summary>
    public double ResidentMegabytes { get; set; }

    public void Report(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: {Frame.Count(s => !s.IsStencil)} draw calls, {Frame.Count(s => s.IsStencil)} stencil state changes, {Timings.Count} game frames, {Plain.Count} plain and {Bare.Count} bare frames interleaved, {AllocatedBytes / (double)Math.Max(1, AllocatedFrames) / 1024.0:0.00} KB allocated per game frame ({AllocatedBytes} bytes in {AllocatedFrames} frames), {Gen0Collections} gen-0 collections, {ResidentMegabytes:0.0} MB resident at its end"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frames (ms, start to start, from the tap): {string.Join(" ", FirstFrames.Select(f => f.ToString("0.0", CultureInfo.InvariantCulture)))}"));
        Timings.Print(output);
        // The same work without the frames whose engine work the kernel took the CPU away from: what is left is the game's own.
        if (Timings.Count > Timings.MarkedCount)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"engine work in the {Timings.Count - Timings.MarkedCount} game frames not descheduled during it ({Timings.MarkedCount} were): mean {Timings.Mean(Engine, leaveMarkedOut: true):0.000}, p95 {Timings.Percentile(Engine, 0.95, leaveMarkedOut: true):0.000}, max {Timings.Percentile(Engine, 1, leaveMarkedOut: true):0.000} ms; draw-list building p95 {Timings.Percentile(Build, 0.95, leaveMarkedOut: true):0.000} ms"));
        Plain.Print(output);
        Bare.Print(output);
        if (Plain.Count > 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"overhead ratio (game frame / plain frame): mean {Timings.Mean(Whole) / Plain.Mean(PlainWhole):0.00}, median {Timings.Percentile(Whole, 0.5) / Plain.Percentile(PlainWhole, 0.5):0.00}"));
        if (Bare.Count == 0) return;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"overhead ratio against bare Raylib (game frame / bare frame): mean {Timings.Mean(Whole) / Bare.Mean(PlainWhole):0.00}, median {Timings.Percentile(Whole, 0.5) / Bare.Percentile(PlainWhole, 0.5):0.00}"));
        // The renderer's own C# layer: its calls in the game frame and in the plain frame, beside the same calls made bare.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"renderer calls beside the bare calls (ms, mean): game frame {Timings.Mean(Drawing):0.000}, plain frame {Plain.Mean(PlainDrawing):0.000}, bare {Bare.Mean(PlainDrawing):0.000} (renderer / bare {Plain.Mean(PlainDrawing) / Math.Max(1e-9, Bare.Mean(PlainDrawing)):0.00})"));
    }
}
