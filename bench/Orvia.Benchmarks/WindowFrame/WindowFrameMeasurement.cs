using System.Diagnostics;
using System.Numerics;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Orvia.Benchmarks.WindowFrame;

/// <summary>
/// Frame times of a 500-widget screen in the real desktop window, uncapped. Run by hand under the
/// current display: <c>xvfb-run -a dotnet run -c Release --project bench/Orvia.Benchmarks -- window-frame [frames]</c>.
/// The pointer sweeps over the cards (hover and hit tests every frame) and one label changes each frame.
/// Engine time is the frame's work in the runtime; backend time is issuing the draw calls plus the
/// host's flush and present, measured from the end of one frame to the start of the next.
/// </summary>
internal sealed class WindowFrameMeasurement : IFrameRunner
{
    public const string Mode = "window-frame";

    // Long enough for tiered compilation to finish re-jitting the hot paths (about a second of
    // frames): with 30, early frames still ran unoptimised code and dominated the 95th percentile.
    private const int WarmupFrames = 200;

    private const int HitTest = 0, Layout = 1, Build = 2, Engine = 3, Issue = 4, Present = 5, Whole = 6;

    private readonly FrameTimings timings = new(
        "engine: hit test",
        "engine: layout",
        "engine: draw-list building",
        "engine: whole frame step",
        "backend: issuing draw calls",
        "backend: flush and present",
        "frame (start to start)");

    private readonly EngineRuntime runtime;
    private readonly UISystem ui;
    private readonly CardWall wall;
    private readonly int frames;
    private int frame;
    private long lastStart;
    private long lastEnd;
    private long allocated;
    private long issueTicks;
    private int gen0AtStart;

    private WindowFrameMeasurement(int frames)
    {
        this.frames = frames;
        runtime = new EngineRuntime();
        wall = new CardWall();
        ui = UISystem.Of(runtime);
        runtime.EventSystem.Raycaster = new TimedRaycaster(runtime.EventSystem.Raycaster!, t => timings.Add(HitTest, t));
        runtime.LayoutSteps.Remove(ui.RunLayout);
        runtime.LayoutSteps.Add(TimedLayout);
        runtime.DrawStep = TimedDraw;
    }

    public bool QuitRequested => false;

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 300;
        var data = Path.Combine(Path.GetTempPath(), "orvia-frame-bench-" + Guid.NewGuid().ToString("N"));
        ApplicationInfo.PersistentDataPath = data;
        try
        {
            var measurement = new WindowFrameMeasurement(frames);
            var options = new DesktopHostOptions
            {
                Title = "Orvia frame benchmark",
                TargetFps = 0,
                MaxFrames = WarmupFrames + frames + 1,
                WriteLogFile = false,
            };
            var exitCode = new DesktopHost(options).Run(measurement);
            if (exitCode != 0) return exitCode;
            measurement.Report(Console.Out);
            return 0;
        }
        finally
        {
            ApplicationInfo.Reset();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    public void RunFrame(in FrameInput input, IRenderer renderer)
    {
        var start = Stopwatch.GetTimestamp();
        if (frame > 0)
        {
            // The previous frame ends here: the host flushed and presented it since it returned.
            timings.Add(Present, start - lastEnd);
            timings.Add(Whole, start - lastStart);
            timings.EndFrame(keep: frame > WarmupFrames);
        }
        lastStart = start;
        issueTicks = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();

        wall.Tick();
        runtime.RunFrame(input with { PointerPosition = SweepPosition(frame), PointerHeld = false }, renderer);

        if (frame >= WarmupFrames) allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        lastEnd = Stopwatch.GetTimestamp();
        timings.Add(Engine, lastEnd - start - issueTicks);
        if (frame == WarmupFrames) gen0AtStart = GC.CollectionCount(0);
        frame++;
    }

    /// <summary>Zig-zags over the card grid, so hover moves between cards and buttons.</summary>
    private static Vector2 SweepPosition(int frame) =>
        new(10 + frame * 7 % 520, 950 - frame * 3 % 940);

    private void TimedLayout()
    {
        var start = Stopwatch.GetTimestamp();
        ui.RunLayout();
        timings.Add(Layout, Stopwatch.GetTimestamp() - start);
    }

    /// <summary>The UI system's draw, split into building the list and issuing it.</summary>
    private void TimedDraw(IRenderer renderer)
    {
        runtime.DrawHierarchy(renderer);
        var start = Stopwatch.GetTimestamp();
        ui.BuildDrawList(ui.LastDrawList, renderer);
        var built = Stopwatch.GetTimestamp();
        ui.LastDrawList.Issue(renderer);
        issueTicks = Stopwatch.GetTimestamp() - built;
        timings.Add(Build, built - start);
        timings.Add(Issue, issueTicks);
    }

    private void Report(TextWriter output)
    {
        var measured = timings.Count;
        output.WriteLine();
        output.WriteLine($"{wall.WidgetCount} widgets ({wall.CardCount} cards), {ui.LastDrawList.Commands.Count} draw commands, "
            + $"{measured} frames after {WarmupFrames} warm-up, uncapped");
        timings.Print(output);
        output.WriteLine($"allocated {allocated / 1024.0 / Math.Max(1, measured):0.0} KB per frame, "
            + $"{GC.CollectionCount(0) - gen0AtStart} gen-0 collections");
        runtime.Shutdown();
    }
}
