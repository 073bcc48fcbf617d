using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Backend;
using Orvia.Benchmarks.WindowFrame;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using TestSupport;
using Vantor;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// The real game in the window, uncapped, from a fresh data folder: the time from loading the start
/// scene to the main screen's first frame; with the home airport at its top rank, the frame time of
/// the main screen and then of the map (opened by a tap on its tab, as a player does), each split into
/// the drawing (the renderer's calls) and the engine's own work around it; the process's resident
/// memory after some minutes of play on the main screen on a fast clock (a second of game time a
/// frame); and, interleaved with each screen's game frames in the same window, plain frames that draw
/// the game's recorded frame again through the same renderer, and bare frames that issue the same calls
/// straight to Raylib, for the two overhead ratios.
/// Run by hand: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Orvia.Benchmarks -- game-frame [frames] [play-minutes]</c>.
/// </summary>
internal sealed class GameFrameMeasurement : IFrameRunner
{
    public const string Mode = "game-frame";

    /// <summary>One screen alone, opened by a tap on the button of that name: its first frames and its steady frame.</summary>
    public const string ScreenMode = "screen";

    /// <summary>The live event's airport, joined from the late game through the embedded studio server: its main screen with the points rising every frame, then play for memory and uploads.</summary>
    public const string EventMode = "event-frame";

    // The screens a touring play opens in turn, one every TourFrames frames.
    private static readonly string[] tourButtons = ["Aircraft Tab", "Shop Tab", "Staff Tab", "Events Tab", "Map Tab", "Main Tab"];
    private const int TourFrames = 120;

    // The main screen's entrance, before which its bottom bar takes no tap.
    private const int SettleFrames = 120;

    // The login, the event list and the event airport's switch take a few seconds of frames at most.
    private const int JoinFrameLimit = 6000;
    private const string EventAirportID = "lte_island";

    // Long enough for tiered compilation to re-jit the hot paths and for a screen's entrance to settle;
    // a short run (CI's check that the mode works) warms up for as many frames as it measures.
    private const int FullWarmupFrames = 200;
    private int WarmupFrames => Math.Min(FullWarmupFrames, frames);

    private enum Phase { Booting, Settling, Joining, Screen, Play, Done }

    private readonly EngineRuntime runtime = new();
    private static readonly DateTimeOffset clockStart = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly FastClock clock = new(clockStart);
    private readonly int frames;
    private readonly TimeSpan play;
    private readonly long started = Stopwatch.GetTimestamp();
    // The screens measured in turn, each opened by a tap on its button (none: the screen the game starts on).
    private readonly List<MeasuredScreen> screens;
    private int screenIndex;
    private RecordingRenderer? recorder;
    private Phase phase = Phase.Booting;
    private double? bootMilliseconds;
    private int frameInPhase;
    // Game, plain and bare frames take turns in blocks this long.
    private const int Block = 10;
    private const int Kinds = 3;

    private enum FrameKind { Game, Plain, Bare }

    private long lastStart, lastEnd, playStarted;
    private FrameKind lastKind;
    // Whether the last bare frame resolved a newly recorded frame first: that frame's time is not kept.
    private bool lastBarePrepared;
    private bool bareStale = true;
    private readonly BareRaylibReplay bare = new();
    // Whether the kernel descheduled the thread during the last game frame's engine work (not its drawing).
    private bool lastPreempted;
    private long preemptionsAfterDraw;
    private int gen0AtStart;
    private Vector2? tapAt;
    private double residentAtPlayStart;
    private double residentAtPlayEnd;
    private TimeSpan played;
    // Resident memory before the window opened, at its first frame and after the play, with what the renderer held then.
    private ResidentMemory.Snapshot? memoryBeforeWindow, memoryAtWindow, memoryAfterPlay;
    private ResidentMemory.Held? heldAfterPlay;
    private ResidentMemory.Reclaimed? reclaimedAfterPlay;
    private IRenderer? windowRenderer;

    private long layoutTicks, drawStepTicks;
    private LateGame.Built? lateGame;
    private readonly bool fastScreens = Environment.GetEnvironmentVariable("ORVIA_BENCH_FAST_CLOCK") == "1";
    private readonly AllocationSampler? sampler = AllocationSampler.Requested ? new AllocationSampler() : null;
    private double simulationStepMs;
    private GameSaveLoad.Figures? saveLoad;
    private readonly bool eventPlay;
    private readonly bool tour;
    private readonly bool scroll;
    private string? joinedEvent;
    private bool wasUploading;
    private int uploads;
    private int tourIndex;
    private float scrollDirection = -1f;

    private GameFrameMeasurement(int frames, TimeSpan play, List<MeasuredScreen> screens, bool eventPlay, bool tour, bool scroll)
    {
        this.frames = frames;
        this.play = play;
        this.screens = screens;
        this.eventPlay = eventPlay;
        this.tour = tour;
        this.scroll = scroll;
    }

    /// <summary>Times the UI's layout and the whole draw step (draw-list building plus the renderer's calls).</summary>
    private void TimeStages()
    {
        var ui = Engine.UI.UISystem.Of(runtime);
        if (runtime.LayoutSteps.Remove(ui.RunLayout))
        {
            runtime.LayoutSteps.Add(() =>
            {
                var start = Stopwatch.GetTimestamp();
                ui.RunLayout();
                layoutTicks += Stopwatch.GetTimestamp() - start;
            });
        }
        var draw = runtime.DrawStep;
        runtime.DrawStep = renderer =>
        {
            var start = Stopwatch.GetTimestamp();
            draw(renderer);
            drawStepTicks += Stopwatch.GetTimestamp() - start;
            preemptionsAfterDraw = Preemptions.OfThisThread();
        };
    }

    public bool QuitRequested => phase == Phase.Done;

    public void FrameShown()
    {
        runtime.FrameShown();
        // The boot ends once the main scene's first frame has been presented, not when it is drawn.
        if (phase == Phase.Booting && bootMilliseconds is null && EngineObject.FindFirstObjectOfType<FirstFrameReport>() is not null)
            bootMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private ScreenFrames? Measured => phase == Phase.Screen ? screens[screenIndex].Frames : null;

    /// <summary>
    /// <c>game-frame [frames] [play-minutes]</c>: the main screen, the map, then play for memory;
    /// <c>screen BUTTON [frames]</c>: the screen a tap on that button opens, from the main screen.
    /// </summary>
    public static int Run(string[] args)
    {
        var oneScreen = args[0] == ScreenMode;
        if (oneScreen && args.Length < 2)
        {
            Console.WriteLine("screen mode: name the button that opens the screen, e.g. screen \"Map Tab\" [frames]");
            return 1;
        }
        var eventPlay = args[0] == EventMode;
        var words = oneScreen ? args.Skip(2).ToArray() : args.Skip(1).ToArray();
        // "tour" (game-frame) opens the screens in turn while playing; "scroll" (screen) scrolls the screen through while measuring.
        var tour = words.Contains("tour");
        var scroll = words.Contains("scroll");
        var numbers = words.Where(w => w is not ("tour" or "scroll")).ToArray();
        var frames = numbers.Length > 0 && int.TryParse(numbers[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 600;
        // Whole blocks of game and plain frames.
        frames = (frames + Block - 1) / Block * Block;
        var minutes = oneScreen ? 0 : numbers.Length > 1 && double.TryParse(numbers[1], CultureInfo.InvariantCulture, out var m) && m >= 0 ? m : 10;
        List<MeasuredScreen> screens = oneScreen
            ? [new(new ScreenFrames(args[1]), args[1])]
            : eventPlay
                ? [new(new ScreenFrames("event airport main screen, points rising every frame"))]
                : [new(new ScreenFrames("main screen")), .. OverlayScreens.All(), new(new ScreenFrames("map"), "Map Tab")];
        var data = Directory.CreateTempSubdirectory("orvia-game-bench-").FullName;
        // The event airport is a download: it is on disk as a finished download would leave it.
        if (eventPlay) PublishedDownloads.InstallInto(data);
        var previousClock = DeviceClock.source;
        ApplicationInfo.PersistentDataPath = data;
        BenchDevice.UseConsentedSettings(data);
        try
        {
            var measurement = new GameFrameMeasurement(frames, TimeSpan.FromMinutes(minutes), screens, eventPlay, tour, scroll);
            DeviceClock.source = measurement.clock;
            // A late-game player is past the first-time tutorial, whose overlay would cover the screens and take their taps.
            if (!StartScene.Load(measurement.runtime, storyboard: false)) return 1;
            measurement.TimeStages();
            measurement.memoryBeforeWindow = ResidentMemory.Take();
            // ORVIA_BENCH_SCREENSHOT=PATH keeps the last frame, to see what was measured.
            var options = new DesktopHostOptions { Title = "Orvia game benchmark", TargetFps = 0, WriteLogFile = false, ScreenshotPath = Environment.GetEnvironmentVariable("ORVIA_BENCH_SCREENSHOT") };
            var exitCode = new DesktopHost(options).Run(measurement, beforeClose: measurement.runtime.Shutdown);
            if (exitCode != 0) return exitCode;
            if (measurement.phase != Phase.Done)
            {
                Console.WriteLine(measurement.bootMilliseconds is null ? "the main screen was not reached"
                    : measurement.eventPlay && measurement.joinedEvent is null ? "no running event was joined"
                    : measurement.eventPlay && measurement.phase == Phase.Joining ? "the event airport's main screen was not reached"
                    : measurement.screens[measurement.screenIndex].Button is { } button ? $"no button \"{button}\" to tap"
                    : $"the {measurement.screens[measurement.screenIndex].Frames.Name} did not open");
                return 1;
            }
            measurement.Report(Console.Out);
            return 0;
        }
        finally
        {
            DeviceClock.source = previousClock;
            ApplicationInfo.Reset();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// After the warm-up, a screen's frames take turns in blocks: game frames, then as many plain frames
    /// that draw the game's last frame before them again through the renderer, then as many bare frames
    /// that issue it straight to Raylib, so all three run in the same window at the same moment under the
    /// same load. The frame after the last block closes the measurement.
    /// </summary>
    private int MeasuredFrame => frameInPhase - WarmupFrames;

    private FrameKind KindOf(int measured) =>
        measured >= 0 && measured < Kinds * frames ? (FrameKind)(measured / Block % Kinds) : FrameKind.Game;

    public void RunFrame(in FrameInput input, IRenderer renderer)
    {
        if (windowRenderer is null)
        {
            windowRenderer = renderer;
            memoryAtWindow = ResidentMemory.Take();
        }
        var preemptionsBefore = Preemptions.OfThisThread();
        var start = Stopwatch.GetTimestamp();
        var screen = Measured;
        if (screen is not null && frameInPhase > 0)
        {
            // The previous frame's flush and present end where this frame starts.
            if (lastKind != FrameKind.Game)
            {
                var replayed = lastKind == FrameKind.Plain ? screen.Plain : screen.Bare;
                replayed.Add(ScreenFrames.PlainPresent, start - lastEnd);
                replayed.Add(ScreenFrames.PlainWhole, start - lastStart);
                replayed.EndFrame(keep: !(lastKind == FrameKind.Bare && lastBarePrepared));
            }
            else
            {
                if (frameInPhase <= ScreenFrames.FirstFrameCount) screen.FirstFrames.Add(Stopwatch.GetElapsedTime(lastStart, start).TotalMilliseconds);
                screen.Timings.Add(ScreenFrames.Present, start - lastEnd);
                screen.Timings.Add(ScreenFrames.Whole, start - lastStart);
                screen.Timings.EndFrame(keep: frameInPhase > WarmupFrames, mark: lastPreempted);
            }
            if (frameInPhase == WarmupFrames)
            {
                gen0AtStart = GC.CollectionCount(0);
                if (sampler is not null) sampler.Sampling = true;
            }
        }
        lastStart = start;
        var last = screen is not null && MeasuredFrame == Kinds * frames;
        lastKind = screen is null ? FrameKind.Game : KindOf(MeasuredFrame);
        if (lastKind == FrameKind.Plain)
        {
            RecordingRenderer.Replay(screen!.Frame, renderer);
            lastEnd = Stopwatch.GetTimestamp();
            screen.Plain.Add(ScreenFrames.PlainDrawing, lastEnd - start);
            frameInPhase++;
            return;
        }
        if (lastKind == FrameKind.Bare && renderer is Engine.Desktop.Rendering.RaylibRenderer raylib)
        {
            // A newly recorded frame is resolved once, in the bare block's first frame, which is then not kept.
            lastBarePrepared = bareStale;
            if (bareStale) bare.Prepare(screen!.Frame, renderer);
            bareStale = false;
            var issued = Stopwatch.GetTimestamp();
            bare.Issue(raylib);
            lastEnd = Stopwatch.GetTimestamp();
            screen!.Bare.Add(ScreenFrames.PlainDrawing, lastEnd - issued);
            frameInPhase++;
            return;
        }
        if (lastKind == FrameKind.Bare) lastKind = FrameKind.Game;

        recorder ??= new RecordingRenderer(renderer);
        recorder.BeginFrame();
        layoutTicks = drawStepTicks = 0;
        // The last game frame before each block of plain frames is the picture they draw.
        var record = screen is not null && MeasuredFrame >= 0 && MeasuredFrame < Kinds * frames && (MeasuredFrame + 1) % (Kinds * Block) == Block;
        if (record)
        {
            screen!.Frame.Clear();
            recorder.Recording = screen.Frame;
            bareStale = true;
        }

        // The screens are measured as a player sees them, on the game's own time; with ORVIA_BENCH_FAST_CLOCK=1,
        // and always in the play that follows, a second of game time a frame: every facility cycles, every
        // timer's text and every wallet changes each frame.
        if (bootMilliseconds is not null)
            clock.Advance(phase == Phase.Screen && !fastScreens ? TimeSpan.FromSeconds(input.UnscaledDeltaSeconds) : TimeSpan.FromSeconds(1));
        // A tap is the pointer held over the point for a frame, then let go there.
        var pointer = tapAt ?? new Vector2(-100, -100);
        var held = tapAt is not null && frameInPhase == 0;
        var wheel = Vector2.Zero;
        if (scroll && screen is not null && tapAt is null && frameInPhase > 1)
        {
            // The wheel over the screen's middle, a notch a frame, turning back at either end of the list.
            pointer = new Vector2(270, 480);
            wheel = new Vector2(0f, ScrollStep());
        }
        // The event's points rise every frame, as a busy event airport's do; the uploads follow.
        if (eventPlay && phase is Phase.Screen or Phase.Play) GameState.current.AddCurrency(Economy.AirportCurrency.point, 1);
        preemptionsAfterDraw = -1;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunFrame(input with { PointerPosition = pointer, PointerHeld = held, ScrollDelta = wheel }, recorder);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        recorder.Recording = null;
        // The game sets its frame rate (60) from the player's settings as it loads; the measurement runs uncapped,
        // as the plain frames do, or every fast frame would be padded to 16.7 ms.
        ApplicationInfo.TargetFrameRate = 0;
        lastEnd = Stopwatch.GetTimestamp();
        // Descheduled during the engine's own work: before the first draw call, or after the draw step.
        var preemptionsAtEnd = Preemptions.OfThisThread();
        var afterDraw = preemptionsAfterDraw < 0 ? preemptionsAtEnd : preemptionsAfterDraw;
        var atDrawing = recorder.DrewThisFrame ? recorder.PreemptionsAtFirstCall : afterDraw;
        lastPreempted = atDrawing != preemptionsBefore || preemptionsAtEnd != afterDraw;

        if (screen is not null && frameInPhase > 0 && MeasuredFrame < Kinds * frames)
        {
            screen.Timings.Add(ScreenFrames.Engine, lastEnd - start - recorder.DrawTicks);
            screen.Timings.Add(ScreenFrames.Layout, layoutTicks);
            screen.Timings.Add(ScreenFrames.Build, drawStepTicks - recorder.DrawTicks);
            screen.Timings.Add(ScreenFrames.Drawing, recorder.DrawTicks);
            // Growing the recording's list is the benchmark's own: a recorded frame's allocations are left out.
            if (MeasuredFrame >= 0 && !record) screen.AllocatedBytes += allocated;
            if (MeasuredFrame >= 0 && !record) screen.AllocatedFrames++;
        }
        if (!held) tapAt = null;
        frameInPhase++;
        if (last)
        {
            screen!.Gen0Collections = GC.CollectionCount(0) - gen0AtStart;
            screen.ResidentMegabytes = ResidentMegabytes();
            if (sampler is not null)
            {
                sampler.Sampling = false;
                sampler.Report(Console.Out, screen.Name);
            }
        }
        Advance(last);
    }

    private void Advance(bool measuredLastFrame)
    {
        switch (phase)
        {
            case Phase.Booting:
                if (bootMilliseconds is null) return;
                // A late game: the home airport at its top rank with everything that rank allows.
                if (GameState.current.currentAirport is { model.ranks.Count: > 0 } airport) lateGame = LateGame.Build(airport);
                Enter(Phase.Settling);
                return;
            case Phase.Settling when frameInPhase >= SettleFrames:
                if (eventPlay) Enter(Phase.Joining);
                else EnterScreen(0);
                return;
            case Phase.Joining:
                Join();
                return;
            case Phase.Screen when measuredLastFrame && screenIndex + 1 < screens.Count:
                EnterScreen(screenIndex + 1);
                return;
            case Phase.Screen when measuredLastFrame && play == TimeSpan.Zero:
                screens[screenIndex].Close?.Invoke();
                phase = Phase.Done;
                return;
            case Phase.Screen when measuredLastFrame:
                screens[screenIndex].Close?.Invoke();
                if (!eventPlay) Tap("Main Tab");
                Enter(Phase.Play);
                playStarted = Stopwatch.GetTimestamp();
                residentAtPlayStart = ResidentMegabytes();
                return;
            case Phase.Play when Stopwatch.GetElapsedTime(playStarted) < play:
                CountUpload();
                if (tour && frameInPhase % TourFrames == 0) Tap(tourButtons[tourIndex++ % tourButtons.Length]);
                return;
            case Phase.Play:
                played = Stopwatch.GetElapsedTime(playStarted);
                residentAtPlayEnd = ResidentMegabytes();
                memoryAfterPlay = ResidentMemory.Take();
                heldAfterPlay = ResidentMemory.HeldBy(windowRenderer);
                reclaimedAfterPlay = ResidentMemory.Reclaim();
                simulationStepMs = SimulationStep();
                saveLoad = GameSaveLoad.Measure();
                phase = Phase.Done;
                return;
        }
    }

    private void Enter(Phase next)
    {
        phase = next;
        frameInPhase = 0;
    }

    private void EnterScreen(int index)
    {
        if (index > 0) screens[index - 1].Close?.Invoke();
        screenIndex = index;
        if ((screens[index].Button is { } button && !Tap(button)) || screens[index].Open?.Invoke() == false)
        {
            phase = Phase.Done;
            return;
        }
        Enter(Phase.Screen);
    }

    /// <summary>Taps the bottom bar's button of that name in the next frame, as the player's pointer would; false when there is none.</summary>
    private bool Tap(string name)
    {
        // A tab has a lit and a dim face (and the home and away bars one each): only the shown one takes the tap.
        var button = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && (b.SceneObject.Name == name || b.SceneObject.Parent?.Name == name));
        if (button is null) return false;
        tapAt = button.SceneObject.RequireRectTransform().WorldRect.Center;
        return true;
    }

    /// <summary>Joins the first running event once the game has logged in to its server, then waits for the event airport's main screen.</summary>
    private void Join()
    {
        if (frameInPhase > JoinFrameLimit)
        {
            phase = Phase.Done;
            return;
        }
        if (joinedEvent is null)
        {
            if (OrviaEventBackendSystem.instance is not { dataSettings.isLogin: true } backend) return;
            if (backend.GetActiveEvents().FirstOrDefault()?.EventID is not { } id || WorldService.instance?.StartEvent(id) != true) return;
            joinedEvent = id;
            return;
        }
        if (GameState.current.currentAirportID?.originalString != EventAirportID) return;
        if (EngineObject.FindFirstObjectOfType<MainScreenView>() is not { isLoaded: true }) return;
        EnterScreen(0);
    }

    /// <summary>Counts the score uploads the event's backend sends: each time one goes out.</summary>
    private void CountUpload()
    {
        if (!eventPlay) return;
        var uploading = OrviaEventBackendSystem.instance?.isUploadInFlight ?? false;
        if (uploading && !wasUploading) uploads++;
        wasUploading = uploading;
    }

    /// <summary>A notch up or down the screen's main list; turns at either end.</summary>
    private float ScrollStep()
    {
        ScrollRect? list = null;
        var largest = 0f;
        foreach (var candidate in EngineObject.FindObjectsOfType<ScrollRect>())
        {
            if (!candidate.SceneObject.ActiveInHierarchy) continue;
            var size = candidate.SceneObject.RequireRectTransform().WorldRect.Size;
            if (size.X * size.Y > largest) (largest, list) = (size.X * size.Y, candidate);
        }
        if (list is null) return 0f;
        if (list.VerticalNormalizedPosition <= 0.001f) scrollDirection = 1f;
        else if (list.VerticalNormalizedPosition >= 0.999f) scrollDirection = -1f;
        return scrollDirection;
    }

    /// <summary>The late game's simulation step alone: the airport's update over a second of game time, median of 500.</summary>
    private double SimulationStep()
    {
        if (GameState.current.currentAirport is not { } airport) return 0;
        var times = new double[500];
        for (var i = 0; i < times.Length; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            var now = clock.GetUtcNow().UtcDateTime;
            var start = Stopwatch.GetTimestamp();
            airport.Update(now, false);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    private static double ResidentMegabytes()
    {
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64 / 1024.0 / 1024.0;
    }

    private void Report(TextWriter output)
    {
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot: start scene loaded to the main screen's first frame {bootMilliseconds:0} ms (in process; the boot mode times a whole process start)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"home airport at rank {GameState.current.currentAirport?.rank + 1}; {frames} frames a screen after {WarmupFrames} warm-up, uncapped, {(fastScreens ? "a second of game time a frame" : "game time as it passes")}"));
        if (lateGame is { } built)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"late game: rank {built.Rank}, {built.Facilities} facilities, {built.Aircraft} aircraft (of {built.AircraftModels} the airport has), {built.Staff} staff cards, {built.Cosmetics} cosmetics"));
        // The simulation step, save and load are timed after the play, which the screen mode leaves out.
        if (play > TimeSpan.Zero)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"simulation step (airport update, a second of game time) median {simulationStepMs:0.000} ms"));
            GameSaveLoad.Report(output, saveLoad);
        }
        foreach (var screen in screens.Select(s => s.Frames))
        {
            screen.Report(output);
            output.WriteLine();
        }
        if (play == TimeSpan.Zero) return;
        if (eventPlay)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"event {joinedEvent}: {uploads} score uploads in {played.TotalMinutes:0.0} min of play with the points rising every frame, {uploads / Math.Max(played.TotalMinutes, 1e-9):0.0} a minute"));
        if (tour) output.WriteLine($"the play opened {string.Join(", ", tourButtons)} in turn, one every {TourFrames} frames ({tourIndex} taps)");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"resident memory: {residentAtPlayStart:0} MB when play began, {residentAtPlayEnd:0} MB after {played.TotalMinutes:0.#} min of play ({(clock.GetUtcNow() - clockStart).TotalHours:0.0} h of game time on the fast clock), managed heap {GC.GetTotalMemory(false) / 1024.0 / 1024.0:0} MB"));
        ResidentMemory.Report(output, memoryBeforeWindow, memoryAtWindow, memoryAfterPlay, heldAfterPlay, reclaimedAfterPlay);
    }
}
