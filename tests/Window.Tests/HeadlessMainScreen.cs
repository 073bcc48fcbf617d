using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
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
    /// <param name="contentRoot">A content folder to start from instead of the repository's.</param>
    /// <param name="contentServer">A content server's address the game's catalogs are downloaded from instead.</param>
    /// <param name="storyboardSettings">A storyboard settings file played instead of the shipped one, with the storyboard on.</param>
    public static void Run(Action<HeadlessHost, MainScreenView> test, bool withDownloads = false, string? contentRoot = null,
        string? contentServer = null, string? storyboardSettings = null)
    {
        var previousRoot = Engine.Assets.Resources.ContentRoot;
        using var data = new TestSupport.TemporaryDataFolder();
        using var content = storyboardSettings is null ? null : new TestSupport.TempFolder();
        try
        {
            var shipped = contentRoot ?? Path.Combine(RepositoryPaths.Root, "content");
            Engine.Assets.Resources.ContentRoot = content is null ? shipped : ContentWith(content.Path, storyboardSettings!);
            if (withDownloads) TestSupport.PublishedDownloads.InstallInto(data.Path);
            Messenger.RemoveAllObservers();
            // A test before this one may have quit its game (the leave prompt answered yes).
            Engine.Device.ApplicationInfo.Reset();
            ServiceProvider.DefaultProvider = new ServiceProvider();
            GameState.current = new GameState();
            using var host = new HeadlessHost();
            using var shutdown = new RuntimeShutdown(host.Runtime);
            Assert.True(StartScene.Load(host.Runtime, storyboard: storyboardSettings is not null, contentServer: contentServer));
            Assert.True(RunUntilLoaded(host), "the main screen did not load");
            host.RunFrame();
            test(host, EngineObject.FindFirstObjectOfType<MainScreenView>()!);
        }
        finally
        {
            Engine.Assets.Resources.ContentRoot = previousRoot;
        }
    }

    /// <summary>A copy of the shipped content with the storyboard settings replaced (the game refuses links out of its content folder).</summary>
    private static string ContentWith(string folder, string storyboardSettings)
    {
        var shipped = Path.Combine(RepositoryPaths.Root, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.Copy(storyboardSettings, Path.Combine(folder, "Storyboard Settings.json"), overwrite: true);
        return folder;
    }

    /// <summary>Where the bottom bar stands on the window: it stays over every screen and popup.</summary>
    public static Engine.Mathematics.Rect BottomBarRect() =>
        (EngineObject.FindObjectsOfType<BottomBar>().Single().SceneObject.FindChild("Safe Area/Bar")
         ?? throw new Xunit.Sdk.XunitException("no bottom bar")).RequireRectTransform().WorldRect;

    /// <summary>
    /// Runs frames until the main screen has loaded: at least 900, and on a machine too busy for the boot's
    /// work beside the frames (the backend's store, the downloads' cache) to keep up, on for up to three minutes
    /// of wall time (a bound for a hang, far above a loaded machine's boot).
    /// </summary>
    private static bool RunUntilLoaded(HeadlessHost host)
    {
        static bool Loaded() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true };
        if (host.RunUntil(Loaded, 900)) return true;
        var allowed = TimeSpan.FromSeconds(180);
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); waited.Elapsed < allowed && !Loaded(); Thread.Sleep(1)) host.RunFrame();
        return Loaded();
    }
}
