using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Tests.Downloads;

/// <summary>Start-up downloads of the game: the notice with the size, the download, the one restart.</summary>
public sealed class StartupDownloadTests : IDisposable
{
    private readonly DownloadedContentFixture content = new();

    public void Dispose() => content.Dispose();

    private static DownloadConsentPromptPopup? Notice() => EngineObject.FindFirstObjectOfType<DownloadConsentPromptPopup>();

    [Fact]
    public void AFreshStartShowsTheSizeDownloadsRestartsOnceAndTheNextStartReadsTheCachedCopy()
    {
        var data = DownloadedContentFixture.Utf8("[{\"id\":\"downloaded\"}]");
        var other = DownloadedContentFixture.Utf8("twenty bytes of data");
        content.Publish(("StaticData/DownloadProbe", "probe.json", data, "automaticallyDownload"),
            ("Other/File", "other.bin", other, "required, automaticallyDownload"),
            ("StaticData/Airports/lte_probe", "lte_probe.json", other, "none"));
        content.Start();

        Assert.True(content.RunUntil(() => Notice() is { state: UIEntityState.visible, descriptionLabel.Text.Length: > 0 }), "the start-up notice never opened with its text");
        var text = Notice()!.descriptionLabel!.Text;
        Assert.Contains("1\u00A0KB, files: 2.", text);
        Assert.Equal(0, content.Restarts);
        // The start waits on the player's tap, which the loader does not take for a stall.
        Assert.True(OrviaSideloaderSystem.instance!.isWaitingForPlayer);

        Notice()!.Continue();
        Assert.True(content.RunUntil(() => !OrviaSideloaderSystem.instance!.isWaitingForPlayer), "the tap on the notice did not end the wait on the player");
        Assert.True(content.RunUntil(() => content.Restarts == 1), "the game did not restart after the download");
        var kept = content.Game.Data.Path;
        content.Game.Data.keep = true;
        content.Game.Dispose();

        content.Start(kept);
        Assert.True(content.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }), "the second start did not finish");
        Assert.Null(Notice());
        // Still the one restart of the first start: the cached copy needs none.
        Assert.Equal(1, content.Restarts);
        var loader = ServiceProvider.DefaultProvider.GetService<IAssetLoaderWithOverlays>();
        Assert.IsType<SideloaderAssetLoaderService>(loader);
        Assert.Equal("downloaded", Assert.Single(loader.LoadAllJson<Dictionary<string, string>>("StaticData/DownloadProbe")!)["id"]);
        content.Game.Data.keep = false;
    }

    [Fact]
    public void OnAFirstStartTheNoticeWaitsUntilTheConsentPopupIsAnswered()
    {
        content.Publish(("StaticData/DownloadProbe", "probe.json", DownloadedContentFixture.Utf8("[{\"id\":\"downloaded\"}]"), "automaticallyDownload"));
        content.Start(consented: false);
        static GDPRConsentPopup? Consent() => EngineObject.FindFirstObjectOfType<GDPRConsentPopup>();

        // The catalog is in and the files it asks for are known: the notice is next, but the consent popup is up.
        Assert.True(content.RunUntil(() => Consent() is { state: UIEntityState.visible } && OrviaSideloaderSystem.instance?.assetHandlers.Count > 0),
            "the consent popup and the start-up catalog did not both come");
        for (var i = 0; i < 60; i++) content.Game.Host.RunFrame();
        Assert.Null(Notice());

        Consent()!.Accept();
        Assert.True(content.RunUntil(() => Notice() is { state: UIEntityState.visible }), "the notice did not open once the consent was given");
        Assert.Null(Consent());
    }

    [Fact]
    public void WithNoPlayerToAskTheStartTakesTheNoticesAnswerSaysSoAndRestarts()
    {
        var data = DownloadedContentFixture.Utf8("[{\"id\":\"downloaded\"}]");
        content.Publish(("StaticData/DownloadProbe", "probe.json", data, "required, automaticallyDownload"));
        content.Start();
        content.Game.Host.Runtime.HasPlayer = false;
        using var log = new LogCapture();

        Assert.True(content.RunUntil(() => content.Restarts == 1), "a start with no player did not download and restart");

        Assert.Contains(log.Messages(LogLevel.Log), m => m.StartsWith("[OrviaSideloaderSystem] No player to ask; downloading 1 files", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatFailsEveryTimeNeverRestartsTheGame()
    {
        var data = DownloadedContentFixture.Utf8("genuine");
        content.Publish(("StaticData/Broken", "broken.bin", data, "required, automaticallyDownload"));
        content.Server.Serve("/content/broken.bin", DownloadedContentFixture.Utf8("tampered"));
        content.Start();

        Assert.True(content.RunUntil(() => Notice() is { state: UIEntityState.visible }));
        Notice()!.Continue();
        Assert.True(content.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }), "start-up did not finish after the failed file");

        Assert.Equal(0, content.Restarts);
        Assert.Equal(SLAssetState.downloadFailed, OrviaSideloaderSystem.instance!.assetHandlers["StaticData/Broken"].state);
    }

    [Fact]
    public void WithNothingMissingThereIsNoNoticeAndNoRestart()
    {
        content.Publish(("StaticData/Optional", "optional.bin", DownloadedContentFixture.Utf8("x"), "none"));
        content.Start();

        Assert.True(content.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }));

        Assert.Null(Notice());
        Assert.Equal(0, content.Restarts);
        Assert.Equal(SLAssetState.waitingToDownload, OrviaSideloaderSystem.instance!.assetHandlers["StaticData/Optional"].state);
    }

    [Fact]
    public void WithoutAContentServerStartUpGoesOnAtOnce()
    {
        content.Server.Serve("/content/catalog.xml", "", TestSupport.ContentFault.serverError);
        content.Start();

        Assert.True(content.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }));

        Assert.Empty(OrviaSideloaderSystem.instance!.assetHandlers);
    }
}
