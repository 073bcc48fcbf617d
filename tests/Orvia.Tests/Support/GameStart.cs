using Engine.Assets;
using Platform.Services;
using Engine.Hosting;
using Engine.Scenes;
using Orvia.Startup;
using Orvia.StudioServer.Embedded;
using TestSupport;
using Vantor;

namespace Orvia.Tests.Support;

/// <summary>
/// The game's systems started as the app starts them, on the repository's content, in a headless
/// engine with a fresh bus, registry, analytics records and game state. Disposing shuts the engine down and puts the
/// content folder back.
/// </summary>
public sealed class GameStart : IDisposable
{
    private static readonly AnalyticsStandIns analytics = new(new AnalyticsEventFile());

    private readonly string previousContentRoot = Resources.ContentRoot;

    /// <summary>The hosted backend run in this process, kept in this start's data folder; null when it is reached over HTTP.</summary>
    public LocalPlayFabClient? Backend { get; private set; }

    public HeadlessHost Host { get; } = new();

    /// <summary>This start's own persistent data folder: the save file, device settings and local backend live here.</summary>
    public TemporaryDataFolder Data { get; }

    public SceneObject Systems { get; }

    /// <summary>The game's own studio server, started as the app starts it; null when the start was given a server's address.</summary>
    public EmbeddedStudioServer? StudioServer => Systems.GetComponent<EmbeddedStudioServer>();

    /// <param name="configure">Runs on the systems object before any system is created.</param>
    /// <param name="dataFolder">An earlier start's folder, to start again as the next run of the app would.</param>
    /// <param name="studioServerUrl">A standalone studio server's address, as the app's option gives it.</param>
    /// <param name="withDownloads">Starts with the studio server's published downloads (the event airport) already in the cache.</param>
    /// <param name="consented">The player has answered the consent popup, which otherwise holds the boot (where the folder holds no answer yet).</param>
    /// <param name="hostedOverHttp">
    /// Reaches the hosted backend through the studio server, as the app does: the given one, else the game's own over the
    /// store in the data folder. Without it (and without a server's address) the hosted backend runs in this process,
    /// where a test can make it fail (<see cref="Backend"/>).
    /// </param>
    public GameStart(Action<SceneObject>? configure = null, string? dataFolder = null, string? studioServerUrl = null, bool withDownloads = false,
        bool consented = true, bool hostedOverHttp = false)
    {
        Data = new TemporaryDataFolder(dataFolder, consented);
        if (withDownloads) PublishedDownloads.InstallInto(Data.Path);
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        // As the framework's reset does: an earlier game's events must not be replayed to this game's consumers.
        Vantor.Analytics.AnalyticsService.ResetService(clearConsumers: false, clearPreprocessors: true);
        // An earlier game's load stopped the records for the rest of the process; this game starts as a fresh one.
        Vantor.Analytics.AnalyticsService.maximumEventRecords = Vantor.Analytics.AnalyticsService.DefaultMaximumEventRecords;
        // The outside analytics and engagement services' stand-ins, as the app's boot registers them: they live for the
        // process, as the attribution service must, and write to the data folder of the start of the moment.
        analytics.Register(ServiceProvider.DefaultProvider);
        GameState.current = new GameState();
        Resources.ContentRoot = RepositoryContent.Root;
        Systems = OrviaSystems.Build(systems =>
        {
            if (hostedOverHttp || studioServerUrl is not null)
            {
                StudioServerInstaller.InstallWithHostedBackend(systems, Data.Path, studioServerUrl, out _);
            }
            else
            {
                Backend = LocalBackendInstaller.TryInstall(systems, Data.Path);
                StudioServerInstaller.Install(systems, Data.Path, studioServerUrl);
            }
            configure?.Invoke(systems);
        });
    }

    /// <summary>Runs frames until the loader has started every system; false when it did not within the bound.</summary>
    public bool RunUntilLoaded(int maxFrames = 600) => RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }, maxFrames);

    /// <summary>
    /// Runs frames until the condition holds: at least <paramref name="maxFrames"/> of them and, since
    /// the studio server answers in real time, for up to <paramref name="maxSeconds"/> of it.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, double maxSeconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; frame < maxFrames || clock.Elapsed.TotalSeconds < maxSeconds; frame++)
        {
            if (condition()) return true;
            Host.RunFrame();
            if (frame >= maxFrames) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the studio server's address has settled and neither a studio call nor the internet check
    /// has been in flight for <paramref name="quietFrames"/> frames in a row: the start's login, fetches and health
    /// check wait for an embedded server to listen and answer in real time, later on a loaded machine, and an
    /// answer heard on the main thread makes objects that a measurement of steady frames must not count.
    /// </summary>
    public bool RunUntilBackendQuiet(int quietFrames = 60, double maxSeconds = 60)
    {
        var quiet = 0;
        return RunUntil(() => (quiet = BackendBusy() ? 0 : quiet + 1) >= quietFrames, quietFrames, maxSeconds);
    }

    private static bool BackendBusy() =>
        ServiceProvider.DefaultProvider.TryGetService<IStudioServerAddress>(out var address) && address is { isSettled: false }
        || Vantor.DravikBackend.HttpHelper.exists && Vantor.DravikBackend.HttpHelper.Instance.callsInFlight > 0
        || Orvia.Frontend.InternetCheckSystem.instance is { isChecking: true };

    public void Dispose()
    {
        Host.Runtime.Shutdown();
        Host.Dispose();
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
        Resources.ContentRoot = previousContentRoot;
        Data.Dispose();
    }
}
