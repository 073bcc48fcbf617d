using System.Numerics;
using Engine.Assets.Png;
using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Desktop.Fonts;
using Engine.Desktop.Rendering;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Runs engine frames in a resizable Raylib window. The engine draws onto a logical portrait
/// surface (a render texture) that is scaled to fit the window with bars. The mouse acts as the
/// single touch pointer, Escape (a cancel key as well) and the mouse's back button are the back key, and closing the window quits.
/// </summary>
public sealed class DesktopHost
{
    private static readonly Raylib_cs.Color barColor = new(0, 0, 0, 255);

    /// <summary>
    /// While a loading screen is up, a frame is shown when this long has passed since the last one shown;
    /// the frames between run unseen. Each present of the software renderer costs tens of milliseconds,
    /// and the boot waits a frame at each step of its systems' start.
    /// </summary>
    public static readonly TimeSpan LoadingShowInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>The mouse's thumb "back" button: X button 8, which the window library hands Raylib as its "side" button.</summary>
    private const MouseButton ThumbBackButton = MouseButton.Side;

    private readonly DesktopHostOptions options;

    // Read before each frame: a paused game runs no frame that could read the key that resumes it.
    private readonly PauseSwitch pause = new();

    public DesktopHost(DesktopHostOptions options) => this.options = options;

    /// <summary>The last run ended because the display refused its window, before any frame.</summary>
    public bool WindowFailedToOpen { get; private set; }

    private volatile bool waitingForStart;

    /// <summary>True while the main thread, its window open, waits for the start that runs beside the opening.</summary>
    public bool IsWaitingForStart => waitingForStart;

    /// <summary>
    /// Runs until the window closes, the game quits or the frame limit is reached. Returns the process
    /// exit code. <paramref name="beforeClose"/> runs after the last frame while the window is still
    /// open (the runtime's shutdown); device settings are saved after it.
    /// <paramref name="whileOpening"/> runs on a worker while the window opens (the software renderer's start
    /// takes a fifth of a second of the main thread) and the first frame waits for it; false ends the run
    /// with exit code 1 before any frame. It must not need the window: it sees none of the host's settings
    /// (the audio output, the clipboard, the frame rate, the running flag), which are made after it ends.
    /// </summary>
    public int Run(IFrameRunner runner, Action? beforeClose = null, Func<bool>? whileOpening = null)
    {
        FileLogSink? logFile = options.WriteLogFile ? OpenLogFile() : null;
        try
        {
            return RunWindow(runner, beforeClose, whileOpening);
        }
        finally
        {
            ApplicationInfo.IsRunning = false;
            if (logFile is not null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }

    private bool FinishStart(AlongsideWork alongside)
    {
        waitingForStart = true;
        try
        {
            return alongside.Finish();
        }
        finally
        {
            waitingForStart = false;
        }
    }

    private int RunWindow(IFrameRunner runner, Action? beforeClose, Func<bool>? whileOpening)
    {
        WindowFailedToOpen = false;
        // Raylib crashes the process rather than failing when it finds no display, so look first.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("[DesktopHost] No display (DISPLAY is not set); run with --headless or under xvfb-run.");
            return 1;
        }
        // Before the software renderer's threads start and each takes an allocator arena of its own.
        NativeHeap.LimitArenas();
        var alongside = whileOpening is null ? null : AlongsideWork.Start(whileOpening);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var librariesBefore = WindowLibraries.Mapped();
        // A failed opening still sets up Raylib's drawing through its GL table, empty before a first window.
        using (RaylibGlTable.FillEmptyEntries()) Raylib.InitWindow(options.LogicalWidth, options.LogicalHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            WindowFailedToOpen = true;
            Log.Error("[DesktopHost] Could not open a window (is a display available?).");
            // The work still ends before the process does: it may be writing the player's files.
            alongside?.Finish();
            return 1;
        }
        // Closing the window must not unload the GL code that pointers and driver threads still reach.
        WindowLibraries.KeepLoadedSince(librariesBefore);
        // From here on the window's loss ends the loop below, and the close path saves, as a close request does.
        X11WindowLoss.Watch();
        MouseButtonEdges.Watch();

        var exitCode = 0;
        var logicalSize = new Vector2(options.LogicalWidth, options.LogicalHeight);
        var surface = Raylib.LoadRenderTexture(options.LogicalWidth, options.LogicalHeight);
        Raylib.SetTextureFilter(surface.Texture, TextureFilter.Bilinear);
        var fonts = new FontLibrary(options.FontPath);
        // Opens on a worker: the first frames never wait for the audio stack.
        var sound = RaylibSoundDevice.Open();
        var renderer = new RaylibRenderer(logicalSize, fonts);
        renderer.UseStencilBuffer(StencilSurface.TryAttach(surface));
        // The allocator keeps what the renderer's shader compiles and texture uploads free: given back on a worker.
        var heapTrimmer = new NativeHeapTrimmer();
        try
        {
            if (alongside is not null && !FinishStart(alongside)) return 1;
            AudioOutput.Device = sound;
            FitToMonitor();
            Raylib.SetWindowMinSize(options.LogicalWidth / 4, options.LogicalHeight / 4);
            Raylib.SetExitKey(KeyboardKey.Null);
            ApplicationInfo.TargetFrameRate = options.TargetFps;
            var appliedFps = options.TargetFps;
            Raylib.SetTargetFPS(Paced(appliedFps));
            ApplicationInfo.IsRunning = true;
            Clipboard.System = new RaylibClipboard();
            Log.Info($"[DesktopHost] Window open: {options.LogicalWidth}×{options.LogicalHeight} logical, data in {ApplicationInfo.PersistentDataPath}");

            var frames = 0;
            var drewFrame = false;
            // A last-frame screenshot with no frame limit cannot know its frame ahead: every frame is shown.
            var lookedOnly = options.ShowOnlyLookedAtFrames && (options.ScreenshotPath is null || options.MaxFrames is not null);
            var unshown = new UnshownRenderer(renderer);
            // Real time between frame starts: an unseen frame has no present for Raylib to time.
            var frameClock = System.Diagnostics.Stopwatch.StartNew();
            var sinceShown = System.Diagnostics.Stopwatch.StartNew();
            var sinceOpen = System.Diagnostics.Stopwatch.StartNew();
            var shown = new int[(int)ShownFor.Interval + 1];
            while (!Raylib.WindowShouldClose() && !X11WindowLoss.Lost)
            {
                heapTrimmer.Tick(sinceOpen.Elapsed);
                if (ApplicationInfo.TargetFrameRate != appliedFps)
                {
                    appliedFps = ApplicationInfo.TargetFrameRate;
                    Raylib.SetTargetFPS(Paced(appliedFps));
                }
                ApplicationInfo.RaiseFocusChanged(Raylib.IsWindowFocused());
                var keys = RaylibKeys.Pressed();
                pause.Update(Raylib.IsWindowMinimized(), keys);

                var escape = Raylib.IsKeyPressed(KeyboardKey.Escape);
                var held = Raylib.IsMouseButtonDown(MouseButton.Left);
                var tapped = MouseButtonEdges.TakeTap();
                var letterbox = Letterbox.Fit(logicalSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                var unseen = frames > 0 && options.FrameScreenshots is null && runner.ShowsLoadingScreen && sinceShown.Elapsed < LoadingShowInterval;
                var input = new FrameInput(
                    UnscaledDeltaSeconds: frames == 0 ? 0d : frameClock.Elapsed.TotalSeconds,
                    PointerPosition: letterbox.WindowToEngine(Raylib.GetMousePosition()),
                    PointerHeld: held,
                    BackPressed: escape || Raylib.IsMouseButtonPressed(ThumbBackButton),
                    ScrollDelta: Raylib.GetMouseWheelMoveV())
                {
                    Unseen = unseen, BackIsCancel = escape, PointerTapped = tapped && !held,
                    KeysDown = keys, TypedText = RaylibKeys.Typed(),
                };
                frameClock.Restart();

                var looked = unseen || !lookedOnly ? ShownFor.None : frames == 0 ? ShownFor.First : LookedAt(frames + 1);
                var unlooked = !unseen && lookedOnly && looked == ShownFor.None
                    && (!options.ShowsAFrameEachInterval || sinceShown.Elapsed < LoadingShowInterval);
                if (unseen || unlooked)
                {
                    RunUnseenFrame(runner, input, unshown);
                    if (unlooked) KeepPace(Paced(appliedFps), frameClock);
                    frames++;
                    if (runner.QuitRequested) break;
                    if (options.MaxFrames is { } limit && frames >= limit) break;
                    continue;
                }

                if (lookedOnly) shown[(int)(looked == ShownFor.None ? ShownFor.Interval : looked)]++;
                DrawFrame(runner, input, renderer, surface);
                Present(surface, letterbox);
                sinceShown.Restart();
                runner.FrameShown();
                drewFrame = true;
                frames++;
                if (options.FrameScreenshots is { } shots && shots.TryGetValue(frames, out var shot) && !WriteScreenshot(surface, shot)) exitCode = 1;

                if (runner.QuitRequested) break;
                if (options.MaxFrames is { } max && frames >= max) break;
            }

            if (options.ScreenshotPath is { } path && drewFrame && !X11WindowLoss.Lost && !WriteScreenshot(surface, path)) exitCode = 1;
            // Presents are most of a scripted run's time: what asked for each is where to look when a run grows slow.
            if (lookedOnly)
            {
                Log.Info($"[DesktopHost] Showed {shown.Sum()} of {frames} frames: {shown[(int)ShownFor.First]} first, "
                    + $"{shown[(int)ShownFor.Screenshot]} screenshots, {shown[(int)ShownFor.Asked]} asked for, {shown[(int)ShownFor.Interval]} on the interval");
            }
            RunShutdown(beforeClose);
            SaveSettings();
        }
        finally
        {
            heapTrimmer.Finish();
            Clipboard.System = null;
            if (ReferenceEquals(AudioOutput.Device, sound)) AudioOutput.Device = null;
            sound.Dispose();
            // A lost window has nothing left to free on the display, and GL calls into a dead connection can crash:
            // the process's end lets it all go.
            if (!X11WindowLoss.Lost)
            {
                renderer.Dispose();
                fonts.Dispose();
                Raylib.UnloadRenderTexture(surface);
                Raylib.CloseWindow();
            }
        }
        return exitCode;
    }

    private static void DrawFrame(IFrameRunner runner, in FrameInput input, RaylibRenderer renderer, RenderTexture2D surface)
    {
        Raylib.BeginTextureMode(surface);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        renderer.BeginFrame();
        try
        {
            runner.RunFrame(input, renderer);
            if (ApplicationInfo.IsPaused) PausedBanner.Draw(renderer);
        }
        catch (Exception exception)
        {
            // The runtime guards its own callbacks; this only keeps a broken frame from ending the game.
            Log.Exception(exception, "[DesktopHost] Frame failed");
        }
        finally
        {
            renderer.EndFrame();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// A frame the window does not show: the draw step, unless the input skips it (<see cref="FrameInput.Unseen"/>),
    /// goes to a renderer that measures text as the window's does and submits nothing; the window's events are
    /// read as a present would.
    /// </summary>
    private static void RunUnseenFrame(IFrameRunner runner, in FrameInput input, UnshownRenderer unshown)
    {
        try
        {
            runner.RunFrame(input, unshown);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[DesktopHost] Frame failed");
        }
        Raylib.PollInputEvents();
    }

    /// <summary>The rate the window waits for: none when the run does not keep the target rate.</summary>
    private int Paced(int targetFps) => options.KeepsTargetRate ? targetFps : 0;

    /// <summary>Why a frame of a run that shows only the looked-at ones is shown.</summary>
    private enum ShownFor { None, First, Screenshot, Asked, Interval }

    private ShownFor LookedAt(int frame) =>
        options.FrameScreenshots?.ContainsKey(frame) == true || (options.ScreenshotPath is not null && options.MaxFrames == frame) ? ShownFor.Screenshot
        // A runner may name a screenshot's frame only when asked about it.
        : options.ShowFrame?.Invoke(frame) == true ? options.FrameScreenshots?.ContainsKey(frame) == true ? ShownFor.Screenshot : ShownFor.Asked
        : ShownFor.None;

    /// <summary>Waits out the frame's share of the target rate, as a present would, so time passes per frame as it does when shown.</summary>
    private static void KeepPace(int targetFps, System.Diagnostics.Stopwatch sinceFrameStart)
    {
        if (targetFps <= 0) return;
        var left = TimeSpan.FromSeconds(1.0 / targetFps) - sinceFrameStart.Elapsed;
        // Whole milliseconds, rounded up: a frame is never shorter than the rate allows.
        if (left > TimeSpan.Zero) Thread.Sleep((int)Math.Ceiling(left.TotalMilliseconds));
    }

    private static void Present(RenderTexture2D surface, Letterbox letterbox)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(barColor);
        var (x, y, width, height) = letterbox.Destination;
        // Render textures are stored upside down: a negative source height flips them upright.
        var source = new Rectangle(0, 0, surface.Texture.Width, -surface.Texture.Height);
        Raylib.DrawTexturePro(surface.Texture, source, new Rectangle(x, y, width, height), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndDrawing();
    }

    /// <summary>Keeps the first window inside a small monitor, preserving the portrait shape.</summary>
    private void FitToMonitor()
    {
        var monitorHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        var available = (int)(monitorHeight * 0.9f);
        if (monitorHeight <= 0 || available >= options.LogicalHeight) return;
        var width = (int)MathF.Round(options.LogicalWidth * (float)available / options.LogicalHeight);
        Raylib.SetWindowSize(width, available);
    }

    private static bool WriteScreenshot(RenderTexture2D surface, string path)
    {
        try
        {
            var image = SurfaceCapture.Read(surface);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, PngEncoder.Encode(image));
            Log.Info($"[DesktopHost] Screenshot written to {full}");
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DesktopHost] Could not write screenshot {path}: {exception.Message}");
            return false;
        }
    }

    private static void RunShutdown(Action? beforeClose)
    {
        if (beforeClose is null) return;
        try
        {
            beforeClose();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[DesktopHost] Shutdown failed");
        }
    }

    private static void SaveSettings()
    {
        var settings = DeviceSettings.Shared;
        if (settings.HasUnsavedChanges) settings.Save();
    }

    private static FileLogSink? OpenLogFile()
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(ApplicationInfo.PersistentDataPath, "Logs", "orvia.log"));
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopHost] Could not open the log file: {exception.Message}");
            return null;
        }
    }
}
