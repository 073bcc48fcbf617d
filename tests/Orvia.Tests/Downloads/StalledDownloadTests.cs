using Engine.Scenes;
using Orvia.Frontend;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Tests.Downloads;

/// <summary>A content server that accepts and never answers: the boot waits for the download's own time-out, then goes on.</summary>
public sealed class StalledDownloadTests : IDisposable
{
    private readonly DownloadedContentFixture content = new();
    private readonly TaskCompletionSource never = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_download_within_its_time_out_is_progress_and_at_its_time_out_the_boot_goes_on_with_the_copies_at_hand()
    {
        content.Publish(("StaticData/Silent", "silent.bin", DownloadedContentFixture.Utf8("never sent"), "required, automaticallyDownload"));
        content.Server.Gate("/content/silent.bin", never.Task);
        using var log = new Engine.Diagnostics.LogCapture();
        content.Start();
        Assert.True(content.RunUntil(() => EngineObject.FindFirstObjectOfType<DownloadConsentPromptPopup>() is { state: UIEntityState.visible }), "the start-up notice never opened");
        EngineObject.FindFirstObjectOfType<DownloadConsentPromptPopup>()!.Continue();
        Assert.True(content.RunUntil(() => OrviaSideloaderSystem.instance!.assetHandlers["StaticData/Silent"].state == SLAssetState.downloading));
        // A watch far shorter than the download's time-out: frames go by, the silent download is in flight.
        var transition = BootScreen.Build();
        transition.stallSeconds = 1;
        content.Game.Host.RunFrames(40, 0.1);

        Assert.False(transition.hasFailed);
        Assert.Empty(transition.failedSystemNames);
        Assert.True(content.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }), "the boot did not go on after the download's time-out");
        Assert.Equal(SLAssetState.downloadFailed, OrviaSideloaderSystem.instance!.assetHandlers["StaticData/Silent"].state);
        Assert.False(transition.hasFailed);
        Assert.Equal(0, content.Restarts);
        // The log says what happened: not everything arrived.
        Assert.True(log.Contains("1 of the assets to download at start-up could not be downloaded", Engine.Diagnostics.LogLevel.Warning));
        Assert.False(log.Contains("All required assets have been downloaded"));
    }
}
