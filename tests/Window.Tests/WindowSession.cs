using Engine.Assets;
using Engine.Assets.Png;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;

namespace Window.Tests;

/// <summary>
/// One in-process window run: a throwaway data folder (and, if asked, the repository's content and an engine
/// runtime) for its length, and the screenshots it took read back as pixels. Disposing puts everything back.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private readonly TestSupport.TemporaryDataFolder data;
    private string? previousContentRoot;
    private EngineRuntime? runtime;
    private TimeProvider? previousClock;

    private WindowSession(string name, bool consented)
    {
        data = new TestSupport.TemporaryDataFolder(consented: consented);
    }

    /// <summary>Skips the test where there is no display to open a window on.</summary>
    /// <param name="consented">The player has answered the consent popup; false for a device never started before.</param>
    public static WindowSession Open(string name, bool consented = true)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        return new WindowSession(name, consented);
    }

    /// <summary>Puts the studio server's published downloads (the event airport) into this session's download cache.</summary>
    public void InstallPublishedDownloads() => TestSupport.PublishedDownloads.InstallInto(data.Path);

    /// <summary>Loads assets from the repository's content folder until the session ends.</summary>
    public void UseRepositoryContent()
    {
        previousContentRoot ??= Resources.ContentRoot;
        Resources.ContentRoot = Path.Combine(RepositoryPaths.Root, "content");
    }

    /// <summary>
    /// A device clock that a script moves on by its game time per frame (see <see cref="TapScript"/> and
    /// <see cref="WindowPlayer"/>), so the game's clock keeps to the script's frame counts however slowly the
    /// machine draws; it starts at <paramref name="start"/> (now by default) and is put back when the session
    /// ends. Set it before the game starts.
    /// </summary>
    public FastClock UseFrameClock(DateTimeOffset? start = null)
    {
        previousClock ??= Vantor.DeviceClock.source;
        var clock = new FastClock(start ?? DateTimeOffset.UtcNow);
        Vantor.DeviceClock.source = clock;
        return clock;
    }

    /// <summary>The engine runtime the scene is built in; shut down when the session ends.</summary>
    public EngineRuntime StartEngine() => runtime ??= new EngineRuntime();

    /// <summary>
    /// The game started as the app starts it, on the repository's content, with a fresh message bus,
    /// service registry and game state; answers the runtime it runs in. Without <paramref name="tutorial"/> the
    /// game starts with the storyboard switched off, so the first-time tutorial does not cover the screens
    /// under test.
    /// </summary>
    /// <param name="contentServer">The content server's address for downloaded content, as the app's option gives it.</param>
    /// <param name="studioContent">Downloads from the studio server's published content, as the app does.</param>
    /// <param name="studioServerUrl">A standalone studio server's address, as the app's option gives it; null starts the game's own.</param>
    public EngineRuntime StartGame(bool tutorial = false, string? contentServer = null, bool studioContent = false, string? studioServerUrl = null)
    {
        UseRepositoryContent();
        Vantor.Messenger.RemoveAllObservers();
        Vantor.ServiceProvider.DefaultProvider = new Vantor.ServiceProvider();
        Orvia.GameState.current = new Orvia.GameState();
        var engine = StartEngine();
        Assert.True(Orvia.Desktop.Boot.StartScene.Load(engine, storyboard: tutorial, contentServer: contentServer, studioContent: studioContent,
            studioServerUrl: studioServerUrl, setFrames: true));
        return engine;
    }

    /// <summary>Runs for the given frames and reads the screenshot taken after the last one.</summary>
    public ScreenPixels Capture(string fileName, IFrameRunner runner, int frames = 3, DesktopHostOptions? options = null)
    {
        var path = Path.Combine(RepositoryPaths.Artifacts, fileName);
        File.Delete(path);
        Run(runner, (options ?? new DesktopHostOptions()) with { MaxFrames = frames, ScreenshotPath = path, WriteLogFile = false });
        return Load(path);
    }

    /// <summary>Runs for the given frames and reads the screenshot taken after each listed frame (1 = the first).</summary>
    public Dictionary<int, ScreenPixels> CaptureFrames(IReadOnlyDictionary<int, string> fileNames, IFrameRunner runner, int frames)
    {
        var paths = fileNames.ToDictionary(shot => shot.Key, shot => Path.Combine(RepositoryPaths.Artifacts, shot.Value));
        foreach (var path in paths.Values) File.Delete(path);
        Run(runner, new DesktopHostOptions { MaxFrames = frames, FrameScreenshots = paths, WriteLogFile = false });
        return paths.ToDictionary(shot => shot.Key, shot => Load(shot.Value));
    }

    public void Dispose()
    {
        runtime?.Shutdown();
        if (previousClock is not null) Vantor.DeviceClock.source = previousClock;
        if (previousContentRoot is not null) Resources.ContentRoot = previousContentRoot;
        ApplicationInfo.Reset();
        data.Dispose();
    }

    /// <summary>
    /// How a test's window runs: only the frames a test looks at (the first, its screenshots and those its
    /// runner names) are drawn and shown; the others, taps and key presses included, run every
    /// step, the draw step's lists included, but give the GPU nothing. Set "ORVIA_WINDOW_TESTS_PRESENT_ALL=1"
    /// to draw and show every frame at the target rate, e.g. to watch a test. Otherwise the frames do not wait
    /// for the target rate: a script's runner hands each the same time and waits for what it needs by frames or by state.
    /// </summary>
    public static DesktopHostOptions Scripted(DesktopHostOptions options, IFrameRunner runner) => options with
    {
        ShowOnlyLookedAtFrames = !presentAll,
        ShowsAFrameEachInterval = presentAll,
        KeepsTargetRate = presentAll,
        ShowFrame = options.ShowFrame ?? (runner is ILookedAtFrames looked ? looked.ShowsFrame : null),
    };

    private static readonly bool presentAll = Environment.GetEnvironmentVariable("ORVIA_WINDOW_TESTS_PRESENT_ALL") == "1";

    private static void Run(IFrameRunner runner, DesktopHostOptions options)
    {
        FixedDeltaRunner.ForgetFailedCheck();
        Assert.Equal(0, RunHost(Scripted(options, runner), host => host.Run(runner)));
        FixedDeltaRunner.ThrowIfACheckFailed();
    }

    /// <summary>
    /// Runs a host and answers its exit code. The virtual display of a loaded machine now and then refuses a
    /// connection for a moment; a window it refused ran no frame, so the run is made again as it was, a few
    /// times (the host logs each refusal itself).
    /// </summary>
    public static int RunHost(DesktopHostOptions options, Func<DesktopHost, int> run)
    {
        for (var attempt = 1; ; attempt++)
        {
            var host = new DesktopHost(options);
            var exitCode = run(host);
            if (exitCode == 0 || !host.WindowFailedToOpen || attempt >= WindowAttempts) return exitCode;
            Thread.Sleep(TimeSpan.FromSeconds(attempt));
        }
    }

    private const int WindowAttempts = 4;

    private static ScreenPixels Load(string path)
    {
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(path), out var image, out var error), error);
        return new ScreenPixels(image);
    }
}
