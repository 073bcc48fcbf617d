using Engine.Hosting;
using Engine.Scenes;
using TestSupport;
using Vantor;

namespace Orvia.Tests.Support;

/// <summary>A headless engine for tests that need scene singletons; shutting it down destroys them.</summary>
public sealed class EngineScope : IDisposable
{
    public HeadlessHost Host { get; } = new();

    /// <summary>The persistent data folder of this test: the save file and device settings live here.</summary>
    public TemporaryDataFolder Data { get; } = new();

    public EngineScope()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    public T Add<T>() where T : Component => new SceneObject(typeof(T).Name).AddComponent<T>();

    public void Dispose()
    {
        Host.Runtime.Shutdown();
        Host.Dispose();
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        Data.Dispose();
    }
}
