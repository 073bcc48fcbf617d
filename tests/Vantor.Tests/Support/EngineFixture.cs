using Engine.Hosting;
using Engine.Scenes;
using TestSupport;
using Vantor.Analytics;

namespace Vantor.Tests.Support;

/// <summary>
/// A headless engine with a fresh framework state: empty bus and registry, and no memory of an
/// earlier loader. Shutting the runtime down at the end destroys every object, which releases the
/// singletons for the next test.
/// </summary>
public class EngineFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public LogCapture Log { get; } = new();

    /// <summary>The persistent data folder of this test: the save file and device settings live here.</summary>
    public TemporaryDataFolder Data { get; } = new();

    public EngineFixture()
    {
        Identity.ResetNonPersistentIDs();
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        SystemLoader.ResetProcessState();
        AdvertisementService.ResetService();
        AnalyticsService.ResetService(true, true);
    }

    /// <summary>A scene object holding a loader, with settings changed before its creation hook runs.</summary>
    public SystemLoader AddLoader(Action<SystemLoader>? configure = null, string name = "Loader")
    {
        var holder = new SceneObject(name);
        holder.SetActive(false);
        var loader = holder.AddComponent<SystemLoader>();
        configure?.Invoke(loader);
        holder.SetActive(true);
        return loader;
    }

    public T Add<T>(string? name = null, Action<T>? configure = null) where T : Component
    {
        var holder = new SceneObject(name ?? typeof(T).Name);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        configure?.Invoke(component);
        holder.SetActive(true);
        return component;
    }

    public virtual void Dispose()
    {
        Host.Runtime.Shutdown();
        Host.Dispose();
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        SystemLoader.ResetProcessState();
        // A provider added for this test must not serve the next class, which may start no fixture.
        AdvertisementService.ResetService();
        Log.Dispose();
        Data.Dispose();
    }
}
