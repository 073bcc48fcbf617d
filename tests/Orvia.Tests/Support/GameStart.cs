using Engine.Assets;
using Engine.Device;
using Platform.Services;
using Engine.Hosting;
using Engine.Scenes;
using Orvia.Startup;
using Vantor;

namespace Orvia.Tests.Support;

/// <summary>
/// The game's systems started as the app starts them, on the repository's content, in a headless
/// engine with a fresh bus, registry and game state. Disposing shuts the engine down and puts the
/// content folder back.
/// </summary>
public sealed class GameStart : IDisposable
{
    private readonly string previousContentRoot = Resources.ContentRoot;
    private readonly DeviceSettings previousSettings = DeviceSettings.Shared;

    /// <summary>This start's own folder: the device settings and the local backend live here.</summary>
    public string DataFolder { get; }

    public LocalPlayFabClient? Backend { get; private set; }

    /// <summary>Leaves the folder behind at the end, for a later start to reuse (it then cleans up).</summary>
    public bool keepDataFolder;

    public HeadlessHost Host { get; } = new();

    public SceneObject Systems { get; }

    /// <param name="configure">Runs on the systems object before any system is created.</param>
    /// <param name="dataFolder">An earlier start's folder, to start again as the next run of the app would.</param>
    public GameStart(Action<SceneObject>? configure = null, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "orvia-game-" + Guid.NewGuid().ToString("N"));
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
        Resources.ContentRoot = RepositoryContent.Root;
        Directory.CreateDirectory(DataFolder);
        DeviceSettings.Shared = new DeviceSettings(Path.Combine(DataFolder, DeviceSettings.DefaultFileName));
        Systems = OrviaSystems.Build(systems =>
        {
            Backend = LocalBackendInstaller.TryInstall(systems, DataFolder);
            configure?.Invoke(systems);
        });
    }

    /// <summary>Runs frames until the loader has started every system; false when it did not within the bound.</summary>
    public bool RunUntilLoaded(int maxFrames = 600) =>
        Host.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }, maxFrames);

    public void Dispose()
    {
        Host.Runtime.Shutdown();
        Host.Dispose();
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
        Resources.ContentRoot = previousContentRoot;
        DeviceSettings.Shared = previousSettings;
        if (!keepDataFolder)
        {
            try { Directory.Delete(DataFolder, true); }
            catch (IOException) { /* left to the temp cleaner */ }
        }
    }
}
