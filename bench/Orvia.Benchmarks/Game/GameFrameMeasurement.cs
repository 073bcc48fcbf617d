using System.Diagnostics;
using System.Globalization;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;

using Orvia.Benchmarks.WindowFrame;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// The real game in the window, uncapped, from a fresh data folder: the time from loading the start
/// scene to the main screen's first frame; the main screen's frame time with the home airport at its
/// top rank, split into the drawing (the renderer's calls) and the engine's own work around it; the
/// process's resident memory after some minutes of play on a fast clock (a minute of game time a
/// second); and the same frame's shapes and text drawn by a plain Raylib loop, for the overhead ratio.
/// Run by hand: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Orvia.Benchmarks -- game-frame [frames] [play-minutes]</c>.
/// </summary>
internal sealed class GameFrameMeasurement : IFrameRunner
{
    public const string Mode = "game-frame";

    private const int WarmupFrames = 200;
    private const int Engine = 0, Drawing = 1, Present = 2, Whole = 3;

    private readonly FrameTimings timings = new(
        "engine: frame step beside the drawing",
        "drawing: the renderer's calls",
        "backend: flush and present",
        "frame (start to start)");

    private readonly EngineRuntime runtime = new();
    private static readonly DateTimeOffset clockStart = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly FastClock clock = new(clockStart);
    private readonly int frames;
    private readonly TimeSpan play;
    private readonly long started = Stopwatch.GetTimestamp();
    private RecordingRenderer? recorder;
    private double? bootMilliseconds;
    private int measured = -1;
    private long lastStart, lastEnd, playStarted;
    private double residentAtPlayStart;
    private double residentAtPlayEnd;
    private TimeSpan played;
    private int windowWidth, windowHeight;

    private GameFrameMeasurement(int frames, TimeSpan play)
    {
        this.frames = frames;
        this.play = play;
    }

    public bool QuitRequested { get; private set; }

    public List<DrawnShape> Frame { get; } = [];

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 600;
        var minutes = args.Length > 2 && double.TryParse(args[2], CultureInfo.InvariantCulture, out var m) && m >= 0 ? m : 10;
        var data = Directory.CreateTempSubdirectory("orvia-game-bench-").FullName;
        var previousClock = DeviceClock.source;
        ApplicationInfo.PersistentDataPath = data;
        try
        {
            var measurement = new GameFrameMeasurement(frames, TimeSpan.FromMinutes(minutes));
            DeviceClock.source = measurement.clock;
            if (!StartScene.Load(measurement.runtime)) return 1;
            var options = new DesktopHostOptions { Title = "Orvia game benchmark", TargetFps = 0, WriteLogFile = false };
            var exitCode = new DesktopHost(options).Run(measurement, beforeClose: measurement.runtime.Shutdown);
            if (exitCode != 0) return exitCode;
            if (measurement.bootMilliseconds is null)
            {
                Console.WriteLine("the main screen was not reached");
                return 1;
            }
            var plain = PlainRaylibLoop.Run(measurement.Frame, options.LogicalWidth, options.LogicalHeight,
                measurement.windowWidth, measurement.windowHeight, WarmupFrames, frames);
            measurement.Report(Console.Out, plain);
            return 0;
        }
        finally
        {
            DeviceClock.source = previousClock;
            ApplicationInfo.Reset();
            Directory.Delete(data, recursive: true);
        }
    }

    public void RunFrame(in FrameInput input, IRenderer renderer)
    {
        var start = Stopwatch.GetTimestamp();
        if (measured > 0 && measured <= WarmupFrames + frames)
        {
            timings.Add(Present, start - lastEnd);
            timings.Add(Whole, start - lastStart);
            timings.EndFrame(keep: measured > WarmupFrames);
        }
        lastStart = start;
        recorder ??= new RecordingRenderer(renderer);
        recorder.BeginFrame();
        if (measured == WarmupFrames + frames) recorder.Recording = Frame;

        // A second of game time a frame once the game runs: facilities cycle, goals and offline spans move on.
        if (bootMilliseconds is not null) clock.Advance(TimeSpan.FromSeconds(1));
        runtime.RunFrame(input with { PointerPosition = new(-100, -100), PointerHeld = false }, recorder);
        recorder.Recording = null;
        lastEnd = Stopwatch.GetTimestamp();

        if (bootMilliseconds is null)
        {
            // The main scene reports its first frame as it draws it.
            if (EngineObject.FindFirstObjectOfType<FirstFrameReport>() is null) return;
            bootMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            // The home airport at its top rank.
            if (GameState.current.currentAirport is { model.ranks.Count: > 0 } airport) airport.rank = airport.model.ranks.Count - 1;
            measured = 0;
            return;
        }
        if (measured <= WarmupFrames + frames)
        {
            timings.Add(Engine, lastEnd - start - recorder.DrawTicks);
            timings.Add(Drawing, recorder.DrawTicks);
        }
        measured++;
        if (measured == WarmupFrames + frames + 1)
        {
            playStarted = Stopwatch.GetTimestamp();
            residentAtPlayStart = ResidentMegabytes();
        }
        if (measured <= WarmupFrames + frames || Stopwatch.GetElapsedTime(playStarted) < play) return;
        played = Stopwatch.GetElapsedTime(playStarted);
        residentAtPlayEnd = ResidentMegabytes();
        // The plain loop presents to a window of the same size, so both pay the same scaling.
        (windowWidth, windowHeight) = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        QuitRequested = true;
    }

    private static double ResidentMegabytes()
    {
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64 / 1024.0 / 1024.0;
    }

    private void Report(TextWriter output, FrameTimings? plain)
    {
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot: start scene loaded to the main screen's first frame {bootMilliseconds:0} ms (in process; the boot mode times a whole process start)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"main screen, home airport at rank {GameState.current.currentAirport?.rank + 1}: {Frame.Count} draw calls, {timings.Count} frames after {WarmupFrames} warm-up, uncapped"));
        timings.Print(output);
        if (plain is null)
        {
            output.WriteLine("plain Raylib loop: no window could be opened");
        }
        else
        {
            plain.Print(output);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"overhead ratio (game frame / plain Raylib frame, means): {timings.Mean(Whole) / plain.Mean(0):0.00}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"resident memory: {residentAtPlayStart:0} MB when play began, {residentAtPlayEnd:0} MB after {played.TotalMinutes:0.#} min of play ({(clock.GetUtcNow() - clockStart).TotalHours:0.0} h of game time on the fast clock), managed heap {GC.GetTotalMemory(false) / 1024.0 / 1024.0:0} MB"));
    }
}
