using System.Globalization;
using Orvia.Benchmarks.WindowFrame;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// One screen's frames as the game drew them: per frame, the engine's work beside the drawing, the
/// renderer's calls, the host's flush and present, and the whole frame; the managed memory allocated
/// per frame; and the calls of its last measured frame, for the plain Raylib loop to draw again.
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

    public List<DrawnShape> Frame { get; } = [];

    public long AllocatedBytes { get; set; }

    public int Gen0Collections { get; set; }

    public void Report(TextWriter output, FrameTimings? plain)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: {Frame.Count(s => s.Kind != DrawnKind.Stencil)} draw calls, {Frame.Count(s => s.Kind == DrawnKind.Stencil)} stencil state changes, {Timings.Count} frames, {AllocatedBytes / Math.Max(1, Timings.Count) / 1024.0:0.0} KB allocated per frame, {Gen0Collections} gen-0 collections"));
        Timings.Print(output);
        if (plain is null)
        {
            output.WriteLine("plain Raylib loop: no window could be opened");
            return;
        }
        plain.Print(output);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"overhead ratio (game frame / plain Raylib frame): mean {Timings.Mean(Whole) / plain.Mean(0):0.00}, median {Timings.Percentile(Whole, 0.5) / plain.Percentile(0, 0.5):0.00}"));
    }
}
