using System.Collections.Concurrent;
using Engine.Diagnostics;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia.StudioServer.Embedded;

/// <summary>
/// The studio server run inside the game, off the main thread on a free loopback port: at once where it
/// serves the hosted backend too (the start's login waits for it), else once the game's start is over (the
/// systems loaded and a few frames drawn), so it takes nothing from the boot. The backends' clients wait
/// until it listens. Its database lives in the game's data folder beside the hosted backend's store, by
/// which it proves its players, and its events follow the game's trusted clock. Until it listens the
/// address is unsettled; a server that cannot start settles with no address, and the game plays offline.
/// </summary>
public sealed class EmbeddedStudioServer : BaseBehaviour, IStudioServerAddress
{
    private readonly GameClock clock = new();
    // The server's lines, from its threads, logged on the main thread: its errors as errors.
    private readonly ConcurrentQueue<string> lines = new();
    private readonly ConcurrentQueue<string> errors = new();
    private Task<StudioServerHost?>? starting;
    private volatile string? address;
    private volatile bool settled;

    /// <summary>The game's data folder.</summary>
    public string dataFolder = "";

    /// <summary>The hosted backend's store the server serves (and then owns); null serves the one in <see cref="dataFolder"/>.</summary>
    public Backend.IBackendStore? backendStore;

    /// <summary>Set before the component starts, to force maintenance (tests).</summary>
    public bool maintenance;

    /// <summary>Frames drawn after the systems have loaded before the server starts.</summary>
    public int framesAfterLoading = 30;

    private bool wanted;

    public bool isSettled => settled;

    public string? url => address;

    /// <summary>The running server once it listens.</summary>
    public StudioServerHost? host => starting is { IsCompletedSuccessfully: true } task ? task.Result : null;

    /// <summary>Asks for the server: it starts once the game's start is over.</summary>
    public void Begin() => wanted = true;

    /// <summary>Starts the server on the thread pool now.</summary>
    public void StartNow()
    {
        if (starting is not null) return;
        var folder = dataFolder;
        var forced = maintenance;
        var store = backendStore;
        backendStore = null;
        starting = Task.Run(async () =>
        {
            try
            {
                var host = await StudioServerHost.StartAsync(new StudioServerOptions
                {
                    DataDirectory = folder,
                    BackendStore = store,
                    // The hosted backend keeps the device's time, as the in-process one did.
                    BackendClock = () => DeviceClock.utcNow,
                    Clock = clock.Now,
                    Embedded = true,
                    Maintenance = forced,
                    Log = lines.Enqueue,
                    ErrorLog = errors.Enqueue,
                }).ConfigureAwait(false);
                address = host.Address;
                lines.Enqueue($"[EmbeddedStudioServer] Listening on {host.Address}");
                return host;
            }
            catch (Exception exception)
            {
                errors.Enqueue($"[EmbeddedStudioServer] Could not start; the events are offline: {exception.GetType().Name}: {exception.Message}");
                return null;
            }
            finally
            {
                settled = true;
            }
        });
    }

    protected override void OnUpdate()
    {
        if (wanted && starting is null && SystemLoader.instance is { isLoadingComplete: true } && framesAfterLoading-- <= 0) StartNow();
        if (TimeSystem.trustedTime is { } now) clock.Publish(now);
        FlushLines();
    }

    private void FlushLines()
    {
        while (errors.TryDequeue(out var error)) Log.Error(error);
        while (lines.TryDequeue(out var line)) Log.Info(line);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ServiceProvider.DefaultProvider.TryGetService<IStudioServerAddress>(out var registered) && ReferenceEquals(registered, this))
            ServiceProvider.DefaultProvider.RemoveService<IStudioServerAddress>();
        // A store handed over for a server that never started is closed here.
        backendStore?.Dispose();
        backendStore = null;
        // Bounded: the database must be closed before the folder goes, but the game must not hang on it.
        try
        {
            if (starting?.Wait(TimeSpan.FromSeconds(5)) == true && starting.Result is { } running)
                running.StopAsync(TimeSpan.FromSeconds(1)).Wait(TimeSpan.FromSeconds(3));
        }
        catch (AggregateException exception)
        {
            Log.Warning($"[EmbeddedStudioServer] Stopping the server failed: {exception.InnerException?.Message}");
        }
        FlushLines();
    }
}
