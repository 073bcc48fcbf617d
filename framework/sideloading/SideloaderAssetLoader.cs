namespace Vantor.Sideloading;

/// <summary>
/// The asset loader used when downloaded content is to take effect. It waits for the cache and, unless
/// told otherwise, for the sideloader, so static data is read after the start-up downloads.
/// </summary>
public class SideloaderAssetLoader : LocalAssetLoader
{
    public bool waitForSideloader = true;
    public bool simulateOverlaysInEditor = true;

    public override SystemDependencyObserver? CreateDependencyObserver()
    {
        var dependencies = new List<Dependency> { new SystemDependency(typeof(SideloaderCache), false) };
        if (waitForSideloader) dependencies.Add(new SystemDependency(typeof(SideloaderSystem), false));
        return new SystemDependencyObserver(dependencies, null, OnDependenciesSuccessful, OnDependencyFailed);
    }

    protected override IAssetLoaderWithOverlays CreateService(LocalAssetLoaderConfiguration configuration) =>
        new SideloaderAssetLoaderService(new SideloaderAssetLoaderConfiguration
        {
            Local = configuration,
            ShouldSimulateOverlaysInEditor = simulateOverlaysInEditor,
        });
}
