using Engine.Device;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Tests.Downloads;

/// <summary>An event airport's files downloaded on request through the consent and downloading popups.</summary>
public sealed class EventDownloadTests : IDisposable
{
    private readonly DownloadedContentFixture content = new();

    public void Dispose()
    {
        content.Dispose();
    }

    private static readonly byte[] Static = DownloadedContentFixture.Utf8("{\"id\":\"lte_probe\"}");
    private static readonly byte[] Offer = DownloadedContentFixture.Utf8(new string('o', 2500));
    private static readonly byte[] Home = DownloadedContentFixture.Utf8("home");

    private OrviaSideloaderSystem StartWithEvent()
    {
        content.Publish(("StaticData/Airports/lte_probe", "lte_probe.json", Static, "none"),
            ("Offers/event/probe_offer", "offer.xml", Offer, "none"),
            ("StaticData/Purchasables_overlay_event", "overlay.json", DownloadedContentFixture.Utf8("[]"), "none"),
            ("android|audios/mx_probe", "mx.bank", DownloadedContentFixture.Utf8("bank"), "none"),
            ("StaticData/Airports/lte_other", "lte_other.json", Home, "none"));
        content.Start();
        Assert.True(content.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }));
        return OrviaSideloaderSystem.instance!;
    }

    [Fact]
    public void AnEventsFilesAreItsIdsTheEventOffersOverlaysAndMusic()
    {
        var sideloader = StartWithEvent();

        var ids = sideloader.GetHandlersForEvent("lte_probe").Select(h => h.model.id!.originalString).Order(StringComparer.Ordinal);

        Assert.Equal(["Offers/event/probe_offer", "StaticData/Airports/lte_probe", "StaticData/Purchasables_overlay_event", "android|audios/mx_probe"], ids);
        Assert.Equal(5, sideloader.GetHandlersForEvent(null).Count());
        Assert.False(sideloader.HaveEventAssetsDownloaded("lte_probe"));
    }

    [Fact]
    public void ConsentShowsTheSizeAndDownloadingOnceFetchesTheFilesAndReportsSuccess()
    {
        var sideloader = StartWithEvent();
        bool? outcome = null;

        UISystem.instance!.Spawn(UIConstants.popup_event_download_consent, new SmartDictionary
        {
            [OrviaSideloaderSystem.ARG_AIRPORT_ID] = "lte_probe",
            [OrviaSideloaderSystem.ARG_COMPLETION_CALLBACK] = new Action<bool>(ok => outcome = ok),
        });
        Assert.True(content.RunUntil(() => EngineObject.FindFirstObjectOfType<EventDownloadConsentPopup>() is { bodyLabel.Text.Length: > 0 }));
        var consent = EngineObject.FindFirstObjectOfType<EventDownloadConsentPopup>()!;
        Assert.Contains("3\u00A0KB", consent.bodyLabel!.Text);

        consent.DownloadOnce();
        Assert.True(content.RunUntil(() => outcome is not null), "the downloading popup never reported");

        Assert.True(outcome);
        Assert.True(sideloader.HaveEventAssetsDownloaded("lte_probe"));
        Assert.Equal(SLAssetState.waitingToDownload, sideloader.assetHandlers["StaticData/Airports/lte_other"].state);
        Assert.Equal("{\"id\":\"lte_probe\"}", ServiceProvider.DefaultProvider.GetService<IAssetLoader>().LoadAsset<TextAsset>("StaticData/Airports/lte_probe")!.text);
        Assert.Equal(0, sideloader.downloadBatchesInProgress);
        Assert.False(GameState.current.automaticallyDownloadOptionalAssets);
    }

    [Fact]
    public void TheOutcomeWaitsForAFileAlreadyInFlightWhenThePopupOpens()
    {
        var sideloader = StartWithEvent();
        var release = new TaskCompletionSource();
        // The batch's last file is held back: when the popup opens, it is the only one left.
        content.Server.Gate("/content/mx.bank", release.Task);
        bool? outcome = null;

        sideloader.StartDownloadingEventAssets("lte_probe");
        Assert.True(content.RunUntil(() => sideloader.assetHandlers["android|audios/mx_probe"].state == SLAssetState.downloading));
        UISystem.instance!.Spawn(UIConstants.popup_event_downloading, new SmartDictionary
        {
            [OrviaSideloaderSystem.ARG_AIRPORT_ID] = "lte_probe",
            [OrviaSideloaderSystem.ARG_COMPLETION_CALLBACK] = new Action<bool>(ok => outcome = ok),
        });
        content.RunUntil(() => outcome is not null, 0.5);
        Assert.Null(outcome);

        release.SetResult();
        Assert.True(content.RunUntil(() => outcome is not null));
        Assert.True(outcome);
        Assert.True(sideloader.HaveEventAssetsDownloaded("lte_probe"));
    }

    [Fact]
    public void AFailedFileIsReportedAsFalseAndALaterBatchRetriesIt()
    {
        var sideloader = StartWithEvent();
        content.Server.Serve("/content/offer.xml", Offer, TestSupport.ContentFault.serverError);
        bool? outcome = null;

        UISystem.instance!.Spawn(UIConstants.popup_event_downloading, new SmartDictionary
        {
            [OrviaSideloaderSystem.ARG_AIRPORT_ID] = "lte_probe",
            [OrviaSideloaderSystem.ARG_COMPLETION_CALLBACK] = new Action<bool>(ok => outcome = ok),
        });
        sideloader.StartDownloadingEventAssets("lte_probe");
        Assert.True(content.RunUntil(() => outcome is not null));
        Assert.False(outcome);
        Assert.Equal(SLAssetState.downloadFailed, sideloader.assetHandlers["Offers/event/probe_offer"].state);

        content.Server.Serve("/content/offer.xml", Offer);
        sideloader.StartDownloadingEventAssets("lte_probe");
        Assert.True(content.RunUntil(() => sideloader.downloadBatchesInProgress == 0 && sideloader.HaveEventAssetsDownloaded("lte_probe")));
    }

    [Fact]
    public void OnMobileDataABatchWaitsUntilTheSwitchAllowsIt()
    {
        var sideloader = StartWithEvent();
        // After the start, which registers the desktop's own network check.
        using var network = new TestSupport.FixedNetwork(Vantor.NetworkReachability.ReachableViaCarrierDataNetwork);
        GameState.current.useCellularDataForDownloads = false;

        UISystem.instance!.Spawn(UIConstants.popup_event_downloading, new SmartDictionary { [OrviaSideloaderSystem.ARG_AIRPORT_ID] = "lte_probe" });
        sideloader.StartDownloadingEventAssets("lte_probe");
        Assert.True(content.RunUntil(() => EngineObject.FindFirstObjectOfType<EventDownloadingPopup>() is { cellularWarningRoot: not null }));
        var popup = EngineObject.FindFirstObjectOfType<EventDownloadingPopup>()!;
        content.RunUntil(() => false, 0.5);
        Assert.True(popup.cellularWarningRoot!.ActiveSelf);
        Assert.Equal(1, sideloader.downloadBatchesInProgress);
        Assert.All(sideloader.GetHandlersForEvent("lte_probe"), h => Assert.Equal(SLAssetState.waitingToDownload, h.state));

        popup.useCellDataToggle!.Flip();

        Assert.True(GameState.current.useCellularDataForDownloads);
        Assert.True(popup.useCellDataToggle.isOn);
        Assert.True(content.RunUntil(() => sideloader.HaveEventAssetsDownloaded("lte_probe")));
    }

    [Fact]
    public void DownloadingForeverSetsBothFlagsBeforeStarting()
    {
        StartWithEvent();
        UISystem.instance!.Spawn(UIConstants.popup_event_download_consent, new SmartDictionary { [OrviaSideloaderSystem.ARG_AIRPORT_ID] = "lte_probe" });
        Assert.True(content.RunUntil(() => EngineObject.FindFirstObjectOfType<EventDownloadConsentPopup>() is { airportID: not null }));

        EngineObject.FindFirstObjectOfType<EventDownloadConsentPopup>()!.DownloadForever();

        Assert.True(GameState.current.automaticallyDownloadOptionalAssets);
        Assert.True(GameState.current.useCellularDataForDownloads);
        Assert.True(content.RunUntil(() => EngineObject.FindFirstObjectOfType<EventDownloadingPopup>() is not null));
    }

    [Fact]
    public void ADownloadingPopupForFilesAlreadyPresentCompletesAtOnceWithSuccess()
    {
        var sideloader = StartWithEvent();
        sideloader.StartDownloadingEventAssets("lte_probe");
        Assert.True(content.RunUntil(() => sideloader.downloadBatchesInProgress == 0));
        bool? outcome = null;

        UISystem.instance!.Spawn(UIConstants.popup_event_downloading, new SmartDictionary
        {
            [OrviaSideloaderSystem.ARG_AIRPORT_ID] = "lte_probe",
            [OrviaSideloaderSystem.ARG_COMPLETION_CALLBACK] = new Action<bool>(ok => outcome = ok),
        });

        Assert.True(content.RunUntil(() => outcome is not null, 5));
        Assert.True(outcome);
        Assert.Equal(1, content.Server.Requests.Count(r => r == "/content/lte_probe.json"));
    }
    [Fact]
    public void AnAirportModelAskedForWhileItsFilesArriveIsReadAgainOnceTheyHave()
    {
        content.Publish(("StaticData/Airports/lte_probe", "lte_probe.json", Static, "none"),
            ("StaticData/Airports/lte_probe_goals", "lte_probe_goals.json", DownloadedContentFixture.Utf8("[{\"id\":\"probe_goal\"}]"), "none"));
        content.Start();
        Assert.True(content.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true }));
        var sideloader = OrviaSideloaderSystem.instance!;
        var release = new TaskCompletionSource();
        content.Server.Gate("/content/lte_probe_goals.json", release.Task);

        sideloader.StartDownloadingEventAssets("lte_probe");
        Assert.True(content.RunUntil(() => sideloader.assetHandlers["StaticData/Airports/lte_probe"].state == SLAssetState.downloaded
                                           && sideloader.assetHandlers["StaticData/Airports/lte_probe_goals"].state == SLAssetState.downloading));
        // As the downloading popup does when it opens a frame late: the main file is there, the goals are not yet.
        Assert.Null(GameplayDataSystem.instance!.LoadAirportModel("lte_probe")!.goals);

        release.SetResult();
        Assert.True(content.RunUntil(() => sideloader.downloadBatchesInProgress == 0));

        Assert.Equal("probe_goal", Assert.Single(GameplayDataSystem.instance.LoadAirportModel("lte_probe")!.goals!).id!.originalString);
    }
}
