using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Startup;
using Orvia.StudioServer;
using Orvia.StudioServer.Tests;
using Orvia.Tests.Support;
using TestSupport;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Tests.Downloads;

/// <summary>
/// The event airport's download from the real studio server with a proxy between them that spoils one
/// of its files: the spoiled file is never stored or served, its siblings are, the player is told the
/// download failed, and the next try, once the server answers well, completes.
/// </summary>
public sealed class StudioContentFaultTests
{
    private const string EventAirport = "lte_island";
    private const string SpoiledFile = "lte_island_goals.json";
    private const string SpoiledID = "StaticData/Airports/lte_island_goals";
    private const string SiblingID = "StaticData/Airports/lte_island_ranks";

    private static T? Find<T>() where T : Component => EngineObject.FindFirstObjectOfType<T>();

    [Theory]
    [InlineData(Fault.NotFound)]
    [InlineData(Fault.ServerError)]
    [InlineData(Fault.Truncated)]
    [InlineData(Fault.NotJson)]
    [InlineData(Fault.Dropped)]
    [InlineData(Fault.Slow)]
    public async Task A_spoiled_event_file_is_refused_its_siblings_are_stored_and_a_later_try_completes(Fault fault)
    {
        using var serverData = new TempFolder();
        var gameFolder = new TempFolder().Path;
        var host = await StudioServerHost.StartAsync(new StudioServerOptions { DataDirectory = serverData.Path, Log = _ => { } });
        var front = await FaultFront.StartAsync(host.Address);
        front.fault = fault;
        front.operation = SpoiledFile;
        front.slowness = TimeSpan.FromSeconds(8);
        try
        {
            var restarts = 0;
            GameStart Start()
            {
                var started = new GameStart(systems =>
                {
                    OrviaContentServer.Configure(systems, OrviaContentServer.StudioContentAddress(front.Address));
                    var sideloader = systems.GetComponent<OrviaSideloaderSystem>()!;
                    sideloader.catalogTimeout = 3f;
                    sideloader.assetTimeout = 2f;
                }, gameFolder);
                started.Data.keep = true;
                started.Host.Runtime.Scenes.Register(ResetScene.Name, () => restarts++);
                return started;
            }
            // The start-up file comes first: the notice, its download and the restart into it.
            using (var first = Start())
            {
                Assert.True(first.Host.RunUntilInRealTime(() => Find<DownloadConsentPromptPopup>() is { state: UIEntityState.visible }, 30), "the start-up notice never opened");
                Find<DownloadConsentPromptPopup>()!.Continue();
                Assert.True(first.Host.RunUntilInRealTime(() => restarts == 1, 30), "the start-up download did not end in a restart");
            }
            using var game = Start();
            Assert.True(game.Host.RunUntilInRealTime(() => SystemLoader.instance is { isLoadingComplete: true } && OrviaSideloaderSystem.instance!.assetHandlers.Count > 0, 30), "the second start did not load its catalogs");

            var sideloader = OrviaSideloaderSystem.instance!;
            var answers = new List<bool>();
            sideloader.EnsureEventAssetsDownloaded(EventAirport, answers.Add);
            Assert.True(game.Host.RunUntilInRealTime(() => Find<EventDownloadConsentPopup>() is { state: UIEntityState.visible }, 10), "the consent popup did not open");
            Find<EventDownloadConsentPopup>()!.DownloadOnce();
            Assert.True(game.Host.RunUntilInRealTime(() => answers.Count > 0, 60), "the download never answered");

            Assert.Equal([false], answers);
            Assert.Equal(SLAssetState.downloadFailed, sideloader.assetHandlers[SpoiledID].state);
            Assert.False(SideloaderCache.instance!.IsAssetCachedAndNewer(SpoiledID));
            Assert.Null(AssetLoader.instance!.LoadAsset<TextAsset>(SpoiledID));
            Assert.True(SideloaderCache.instance.IsAssetCachedAndNewer(SiblingID));
            Assert.False(sideloader.HaveEventAssetsDownloaded(EventAirport));
            Assert.Equal(0, sideloader.downloadBatchesInProgress);

            front.fault = Fault.None;
            sideloader.EnsureEventAssetsDownloaded(EventAirport, answers.Add);
            Assert.True(game.Host.RunUntilInRealTime(() => Find<EventDownloadConsentPopup>() is { state: UIEntityState.visible }, 10), "the consent popup did not open again");
            Find<EventDownloadConsentPopup>()!.DownloadOnce();
            Assert.True(game.Host.RunUntilInRealTime(() => answers.Count > 1, 60), "the second download never answered");

            Assert.Equal([false, true], answers);
            Assert.True(sideloader.HaveEventAssetsDownloaded(EventAirport));
            Assert.Equal(1, restarts);
            Assert.NotNull(GameplayDataSystem.instance!.LoadAirportModel(EventAirport));
        }
        finally
        {
            await front.DisposeAsync();
            await host.StopAsync(TimeSpan.FromSeconds(1));
            Directory.Delete(gameFolder, recursive: true);
        }
    }
}
