using Engine.Scenes;
using Orvia.Frontend;
using Vantor;
using Vantor.Sideloading;

using PanelState = Orvia.Frontend.OptionalAssetsSettingsPanel.State;

namespace Orvia.Tests.Downloads;

/// <summary>
/// The settings' optional downloads popup over a real content server: the downloaded share of the event files,
/// the download button shown while something is missing, and the automatic-download switch that starts a
/// download only when one is needed and none runs.
/// </summary>
public sealed class OptionalAssetsPanelTests : IDisposable
{
    private readonly DownloadedContentFixture content = new();
    private static readonly byte[] Airport = DownloadedContentFixture.Utf8("{\"id\":\"lte_probe\"}" + new string(' ', 1982));
    private static readonly byte[] Offer = DownloadedContentFixture.Utf8(new string('o', 3000));

    public void Dispose() => content.Dispose();

    private OrviaSideloaderSystem Start()
    {
        content.Publish(("StaticData/Airports/lte_probe", "lte_probe.json", Airport, "none"),
            ("Offers/event/probe_offer", "offer.xml", Offer, "none"));
        content.Start();
        Assert.True(content.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }));
        return OrviaSideloaderSystem.instance!;
    }

    /// <summary>Opens the popup as the settings row does and waits until its panel has shown its first text.</summary>
    private OptionalAssetsSettingsPanel OpenPanel()
    {
        Assert.NotNull(OptionalAssetsPopup.Open());
        Assert.True(content.RunUntil(() => EngineObject.FindFirstObjectOfType<OptionalAssetsSettingsPanel>() is { optionalAssetsDownloadLabel.Text.Length: > 0 }),
            "the optional assets panel never showed its text");
        return EngineObject.FindFirstObjectOfType<OptionalAssetsSettingsPanel>()!;
    }

    private bool LabelShows(OptionalAssetsSettingsPanel panel, string key, long downloaded, long total) =>
        content.RunUntil(() => panel.optionalAssetsDownloadLabel!.Text == LocalizationSystem.localizer.Localize(key,
            new ByteSizeReplacer { ["downloadedBytes"] = downloaded, ["totalBytes"] = total }), 5);

    [Fact]
    public void With_nothing_left_to_download_the_panel_shows_all_downloaded_with_zero_of_zero_and_no_button()
    {
        var sideloader = Start();
        sideloader.StartDownloadingEventAssets(null);
        Assert.True(content.RunUntil(() => sideloader.downloadBatchesInProgress == 0 && sideloader.HaveEventAssetsDownloaded(null)));

        var panel = OpenPanel();

        Assert.Equal(PanelState.allDownloadsComplete, panel.GetState());
        Assert.True(LabelShows(panel, OptionalAssetsSettingsPanel.KEY_ALL_DOWNLOADED, 0, 0), panel.optionalAssetsDownloadLabel!.Text);
        Assert.Contains("0\u00A0KB of 0\u00A0KB", panel.optionalAssetsDownloadLabel!.Text);
        Assert.False(panel.downloadButton!.ActiveSelf);
    }

    [Fact]
    public void Missing_files_show_the_button_and_turning_automatic_download_on_fetches_them_at_once()
    {
        var sideloader = Start();
        var panel = OpenPanel();
        Assert.Equal(PanelState.needsDownload, panel.GetState());
        Assert.True(panel.downloadButton!.ActiveSelf);
        Assert.True(LabelShows(panel, OptionalAssetsSettingsPanel.KEY_NEEDS_DOWNLOAD, 0, 5000), panel.optionalAssetsDownloadLabel!.Text);

        panel.autoDownloadToggle!.Flip();

        Assert.True(GameState.current.automaticallyDownloadOptionalAssets);
        Assert.True(panel.autoDownloadToggle.isOn);
        Assert.Equal(1, sideloader.downloadBatchesInProgress);
        Assert.True(content.RunUntil(() => sideloader.HaveEventAssetsDownloaded(null) && sideloader.downloadBatchesInProgress == 0));
        Assert.True(LabelShows(panel, OptionalAssetsSettingsPanel.KEY_ALL_DOWNLOADED, 5000, 5000), panel.optionalAssetsDownloadLabel!.Text);
        Assert.False(panel.downloadButton.ActiveSelf);
    }

    [Fact]
    public void Turning_automatic_download_on_while_a_download_runs_starts_no_second_one()
    {
        var sideloader = Start();
        var release = new TaskCompletionSource();
        content.Server.Gate("/content/offer.xml", release.Task);
        content.Server.Gate("/content/lte_probe.json", release.Task);
        sideloader.StartDownloadingEventAssets(null);
        var panel = OpenPanel();
        Assert.Equal(PanelState.downloading, panel.GetState());
        Assert.False(panel.downloadButton!.ActiveSelf);

        panel.autoDownloadToggle!.Flip();

        Assert.True(GameState.current.automaticallyDownloadOptionalAssets);
        Assert.Equal(1, sideloader.downloadBatchesInProgress);
        release.SetResult();
        Assert.True(content.RunUntil(() => sideloader.downloadBatchesInProgress == 0));
        Assert.Equal(1, content.Server.Requests.Count(r => r == "/content/offer.xml"));
    }

    [Fact]
    public void A_failed_file_counts_as_downloaded_in_the_text_and_brings_the_button_back_which_retries_it()
    {
        var sideloader = Start();
        content.Server.Serve("/content/offer.xml", Offer, TestSupport.ContentFault.serverError);
        var panel = OpenPanel();

        panel.StartDownloadingOptionalAssets();
        Assert.True(content.RunUntil(() => sideloader.downloadBatchesInProgress == 0));

        Assert.Equal(SLAssetState.downloadFailed, sideloader.assetHandlers["Offers/event/probe_offer"].state);
        Assert.Equal(PanelState.needsDownload, panel.GetState());
        Assert.Equal((5000L, 5000L), panel.GetDownloadInformation());
        Assert.True(LabelShows(panel, OptionalAssetsSettingsPanel.KEY_NEEDS_DOWNLOAD, 5000, 5000), panel.optionalAssetsDownloadLabel!.Text);
        Assert.True(content.RunUntil(() => panel.downloadButton!.ActiveSelf, 5));

        content.Server.Serve("/content/offer.xml", Offer);
        panel.StartDownloadingOptionalAssets();
        Assert.True(content.RunUntil(() => sideloader.downloadBatchesInProgress == 0 && sideloader.HaveEventAssetsDownloaded(null)));
        Assert.True(content.RunUntil(() => !panel.downloadButton!.ActiveSelf, 5));
    }

    [Fact]
    public void The_mobile_data_switch_flips_the_saved_option()
    {
        Start();
        GameState.current.useCellularDataForDownloads = false;
        var panel = OpenPanel();

        panel.useCellDataToggle!.Flip();
        Assert.True(GameState.current.useCellularDataForDownloads);
        panel.useCellDataToggle.Flip();
        Assert.False(GameState.current.useCellularDataForDownloads);
    }
}
