namespace Vantor;

/// <summary>
/// Serves the built-in assets. It has no dependencies: initialising creates the service, registers
/// it as <see cref="IAssetLoaderWithOverlays"/> and is ready in the same call.
/// </summary>
public class LocalAssetLoader : AssetLoader
{
    public const string DEFAULT_OVERLAY_PREFIX = "{baseID}_overlay";

    public string overlayPrefix = DEFAULT_OVERLAY_PREFIX;

    /// <summary>The service created at start-up; every operation forwards to it.</summary>
    public IAssetLoaderWithOverlays? AssetLoader;

    public override void InitializeSystem()
    {
        var configuration = new LocalAssetLoaderConfiguration { OverlayPrefix = overlayPrefix, RoutineHost = this };
        AssetLoader = CreateService(configuration);
        // Replaces a service left by a loader of an earlier scene, which would otherwise block this one.
        ServiceProvider.DefaultProvider.SetService(AssetLoader);
        systemStatus = SystemStatus.ready;
    }

    protected virtual IAssetLoaderWithOverlays CreateService(LocalAssetLoaderConfiguration configuration) =>
        new LocalAssetLoaderService(configuration);

    public override T? LoadAsset<T>(string id) where T : class => Service.LoadAsset<T>(id);

    public override void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class => Service.LoadAssetAsync(id, callback);

    public override T? LoadJson<T>(string id) where T : default => Service.LoadJson<T>(id);

    public override List<T>? LoadAllJson<T>(string id) => Service.LoadAllJson<T>(id);

    public override IEnumerable<string> GetOverlayIDs(string baseID) => Service.GetOverlayIDs(baseID);

    private IAssetLoaderWithOverlays Service =>
        AssetLoader ?? throw new InvalidOperationException("[LocalAssetLoader] The loader is used before it has initialised");
}
