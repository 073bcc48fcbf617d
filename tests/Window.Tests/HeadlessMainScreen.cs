using Engine.Hosting;
using Engine.Scenes;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// Runs a test on the main screen after the app's real boot, headless, in a fresh data folder with the shipped
/// content, with the storyboard switched off: the first-time tutorial does not cover the screen under test.
/// </summary>
internal static class HeadlessMainScreen
{
    /// <param name="withDownloads">Puts the published downloads (the event island) in the data folder first, as if already fetched.</param>
    public static void Run(Action<HeadlessHost, MainScreenView> test, bool withDownloads = false)
    {
        var previousRoot = Engine.Assets.Resources.ContentRoot;
        using var data = new TestSupport.TemporaryDataFolder();
        try
        {
            Engine.Assets.Resources.ContentRoot = Path.Combine(RepositoryPaths.Root, "content");
            if (withDownloads) TestSupport.PublishedDownloads.InstallInto(data.Path);
            Messenger.RemoveAllObservers();
            ServiceProvider.DefaultProvider = new ServiceProvider();
            GameState.current = new GameState();
            using var host = new HeadlessHost();
            using var shutdown = new RuntimeShutdown(host.Runtime);
            Assert.True(StartScene.Load(host.Runtime, storyboard: false));
            // The start's static data and scene come from workers, whose wall time grows with the machine's load.
            Assert.True(TestSupport.RealTimeFrames.RunUntilInRealTime(host, () => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 60),
                "the main screen did not load within a minute");
            host.RunFrame();
            test(host, EngineObject.FindFirstObjectOfType<MainScreenView>()!);
        }
        finally
        {
            Engine.Assets.Resources.ContentRoot = previousRoot;
        }
    }
}
