using Engine.Hosting;
using Engine.Scenes;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>Tests that start the game's process-wide systems share one collection, so they never run at once.</summary>
[CollectionDefinition(Name)]
public sealed class StartSceneCollection
{
    public const string Name = "Start scene";
}

[Collection(StartSceneCollection.Name)]
public class StartSceneTests
{
    [Fact]
    public void The_start_scene_shows_the_splash_and_moves_on_to_the_main_scene_once_the_systems_are_ready()
    {
        var previousRoot = Engine.Assets.Resources.ContentRoot;
        using var data = new TestSupport.TemporaryDataFolder();
        try
        {
            Engine.Assets.Resources.ContentRoot = Path.Combine(RepositoryPaths.Root, "content");
            Messenger.RemoveAllObservers();
            ServiceProvider.DefaultProvider = new ServiceProvider();
            GameState.current = new GameState();
            using var host = new HeadlessHost();
            // The start scene's systems are process-wide singletons: end them so later tests start their own.
            using var shutdown = new RuntimeShutdown(host.Runtime);
            Assert.True(StartScene.Load(host.Runtime));

            host.RunFrame();
            Assert.Contains(host.Renderer.Calls, c => c.Text == BootScreen.Title);
            Assert.Contains(host.Renderer.Calls, c => c.Text == BootScreen.Tagline);

            // The loading overlay covers the hand-over and goes once the main scene's screen is up.
            // The systems load partly on workers (files, sounds): the wait is bounded in time, not in headless frames.
            Assert.True(host.RunUntil(() => Vantor.UISystem.instance?.GetEntityByID(UIConstants.overlay_loading) is not null, TimeSpan.FromSeconds(30)));
            Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectOfType<MainScreenView>() is not null, 60));
            Assert.True(host.RunUntil(() => Vantor.UISystem.instance?.GetEntityByID(UIConstants.overlay_loading) is null, 60));
            host.RunFrame();
            Assert.Contains(host.Renderer.Calls, c => c.Text == "Regional Airport");
            Assert.True(LogWriter.exists);
        }
        finally
        {
            Engine.Assets.Resources.ContentRoot = previousRoot;
        }
    }
}

/// <summary>Shuts a runtime down when disposed, destroying its objects and releasing their singletons.</summary>
internal sealed class RuntimeShutdown(EngineRuntime runtime) : IDisposable
{
    public void Dispose() => runtime.Shutdown();
}
