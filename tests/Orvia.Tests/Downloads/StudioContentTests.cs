using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Startup;
using Orvia.StudioServer.Embedded;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Tests.Downloads;

/// <summary>
/// The game's own downloads as the app gets them: from the published content of the studio server
/// it starts in its own process. The event airport is not built in: it arrives on request.
/// </summary>
public sealed class StudioContentTests : IDisposable
{
    private const string EventAirport = "lte_island";
    private const string EventPremium = "lte_island_aircraft_islander_premium_0";
    private const string EventOffer = "Offers/event/event_missed_reward_offer";
    private GameStart? game;
    private int restarts;

    public void Dispose() => game?.Dispose();

    private static string? LoadText(string id) => AssetLoader.instance!.LoadAsset<TextAsset>(id)?.text;

    private static DownloadConsentPromptPopup? Notice() => EngineObject.FindFirstObjectOfType<DownloadConsentPromptPopup>();

    private GameStart Start(string? dataFolder = null)
    {
        game = new GameStart(systems =>
        {
            var server = systems.GetComponent<EmbeddedStudioServer>()!;
            server.StartNow();
            OrviaContentServer.UseStudioServer(systems, server);
        }, dataFolder);
        game.Host.Runtime.Scenes.Register(ResetScene.Name, () => restarts++);
        return game;
    }

    [Fact]
    public void AFreshStartTakesTheAutomaticFileRestartsOnceAndTheEventAirportArrivesOnRequest()
    {
        Assert.Null(new Vantor.LocalAssetLoaderService(new LocalAssetLoaderConfiguration()).LoadAsset<TextAsset>("StaticData/Airports/" + EventAirport));

        var first = Start();
        Assert.True(first.RunUntil(() => Notice() is { state: UIEntityState.visible, descriptionLabel.Text.Length: > 0 }, maxSeconds: 30), "the start-up notice never opened with its text");
        // The event texts of each shipped language.
        Assert.Contains(", files: 2.", Notice()!.descriptionLabel!.Text);
        Notice()!.Continue();
        Assert.True(first.RunUntil(() => restarts == 1, maxSeconds: 30), "the game did not restart after the start-up download");
        var kept = first.Data.Path;
        first.Data.keep = true;
        first.Dispose();

        var second = Start(kept);
        Assert.True(second.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true } && OrviaSideloaderSystem.instance!.assetHandlers.Count > 0, maxSeconds: 30));
        Assert.Null(Notice());
        Assert.Equal(1, restarts);
        // The event texts come from the cached copy over the built-in language file.
        Assert.True(SideloaderCache.instance!.IsAssetCachedAndNewer("StaticData/Languages/en-US_overlay_events"));
        Assert.Equal("Palm Island Getaway", LocalizationSystem.localizer.Localize(EventAirport + "/name"));
        Assert.True(LocalizationSystem.instance!.LoadLanguage("fr-FR"));
        Assert.True(SideloaderCache.instance!.IsAssetCachedAndNewer("StaticData/Languages/fr-FR_overlay_events"));
        Assert.Equal("Escapade à l’Île aux Palmiers", LocalizationSystem.localizer.Localize(EventAirport + "/name"));
        Assert.True(LocalizationSystem.instance.LoadLanguage("en-US"));

        var sideloader = OrviaSideloaderSystem.instance!;
        Assert.False(sideloader.HaveEventAssetsDownloaded(EventAirport));
        Assert.Null(GameplayDataSystem.instance!.LoadAirportModel(EventAirport));
        Assert.Null(PurchaseSystem.instance!.GetPurchasable(EventPremium));
        Assert.Null(LoadText(EventOffer));
        Assert.Contains(EventOffer, sideloader.GetHandlersForEvent(EventAirport).Select(h => h.model.id!.originalString));
        var answers = new List<bool>();
        sideloader.EnsureEventAssetsDownloaded(EventAirport, answers.Add);
        Assert.True(second.RunUntil(() => EngineObject.FindFirstObjectOfType<EventDownloadConsentPopup>() is { state: UIEntityState.visible }), "the consent popup did not open");
        Assert.Empty(answers);
        EngineObject.FindFirstObjectOfType<EventDownloadConsentPopup>()!.DownloadOnce();
        Assert.True(second.RunUntil(() => answers.Count > 0, maxSeconds: 30), "the download never answered");
        Assert.Equal([true], answers);
        Assert.True(sideloader.HaveEventAssetsDownloaded(EventAirport));
        Assert.NotNull(GameplayDataSystem.instance!.LoadAirportModel(EventAirport));
        // The event's offer is read from the downloaded catalog's copy, as its cascade names it.
        Assert.True(SideloaderCache.instance!.IsAssetCachedAndNewer(EventOffer));
        Assert.Contains("<Offer id=\"event_missed_reward_{AIRPORT_ID}\"", LoadText(EventOffer));
        Assert.Contains(EventOffer, LoadText("StaticData/event_missed_reward_orc"));
        // The event's purchasables overlay extends the built-in list once the download is announced.
        Assert.NotNull(PurchaseSystem.instance!.GetPurchasable(EventPremium));
        Assert.NotNull(PurchaseSystem.instance!.GetPurchasable("starter_bundle"));
        // Its bundles come from their checked archives, as the event reward's icon asks for them.
        Engine.Assets.Sprite? icon = null;
        Engine.Assets.Sprite? splash = null;
        AssetBundleSystem.instance!.LoadAsset<Engine.Assets.Sprite>("airports/" + EventAirport + "_preview", "event_icon", "test", s => icon = s);
        AssetBundleSystem.instance!.LoadAsset<Engine.Assets.Sprite>("airports/" + EventAirport + "_preview", "splashscreen", "test", s => splash = s);
        Assert.True(second.RunUntil(() => icon is not null && splash is not null), "the downloaded preview bundle did not load");
        Assert.Equal((160, 540), (icon!.Texture.Width, splash!.Texture.Width));

        // Once on disk, the answer comes at once and nothing opens.
        sideloader.EnsureEventAssetsDownloaded(EventAirport, answers.Add);
        Assert.Equal([true, true], answers);
        Assert.Null(EngineObject.FindFirstObjectOfType<EventDownloadConsentPopup>());
        second.Data.keep = false;
    }

    [Fact]
    public void The_boot_waits_on_the_start_up_notice_for_as_long_as_the_player_takes()
    {
        var first = Start();
        Assert.True(first.RunUntil(() => Notice() is { state: UIEntityState.visible }, maxSeconds: 30), "the start-up notice never opened");
        // The boot screen's stall watch would fail a system that makes no progress; a player reading the notice is not one.
        var transition = BootScreen.Build();
        transition.stallSeconds = 5;
        first.Host.RunFrames(100, 0.1);

        Assert.False(transition.hasFailed);
        Assert.Empty(transition.failedSystemNames);
        Assert.NotNull(Notice());
    }
}
