using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using System.Text;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Backend;
using Orvia.Frontend;
using TestSupport;
using Vantor;
using Vantor.Sideloading;
using static Window.Tests.SceneQuery;

namespace Window.Tests.WorldMap;

/// <summary>
/// The way to a live event in the window, by taps: the events tab and its showcase flight, the event's
/// plate and preview, a little play in the event airport under its timer, home again over the map, the
/// bubble of a plate scrolled out of view, and back into the event by its plate.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class WorldMapWindowTests : IDisposable
{
    private const string EventAirport = "lte_island";
    private static readonly Vector2 rest = new(270, 20);

    private readonly LoopbackContentServer server = new();
    private readonly TaskCompletionSource release = new();

    public void Dispose()
    {
        release.TrySetResult();
        server.Dispose();
    }

    /// <summary>The event airport's extra files on the content server; the second waits until the progress is photographed.</summary>
    private void PublishEventFiles()
    {
        var assets = new StringBuilder();
        foreach (var (id, path, size) in new[] { ($"airports/{EventAirport}_extras", "extras.bin", 600_000), ($"airports/{EventAirport}_sounds", "sounds.bin", 900_000) })
        {
            var data = Encoding.UTF8.GetBytes(new string('x', size));
            server.Serve("/content/" + path, data);
            assets.Append($"<asset id=\"{id}\" hash=\"{size}\" format=\"1\" url=\"{{bucket}}/{path}\" flags=\"none\" size=\"{size}\" sha256=\"{SideloaderCache.ComputeSha256(data)}\"/>");
        }
        server.Gate("/content/sounds.bin", release.Task);
        server.Serve("/content/catalog.xml", ContentSigningTestKey.Sign("<catalog id=\"primary\" format=\"1.0\"><reference id=\"files\" url=\"{bucket}/files.xml\"/></catalog>"));
        server.Serve("/content/files.xml", ContentSigningTestKey.Sign($"<catalog id=\"files\" format=\"1.0\">{assets}</catalog>"));
    }

    private static WorldMapScreen Map() => Find<WorldMapScreen>() ?? throw new Xunit.Sdk.XunitException("the world map is not open");

    private static SceneObject? Child(Component? parent, string name) =>
        parent?.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject).FirstOrDefault(o => o.Name == name);

    private static SceneObject? EventsTab() => BottomBarTabs.ShownFace("Events Tab");

    /// <summary>Where the map's one bubble stands; none while the map or its bubble is not there.</summary>
    private static Vector2? BubblePlace() => Find<WorldMapScreen>()?.bubbles is [var bubble] ? bubble.SceneObject.RequireRectTransform().AnchoredPosition : null;

    private static WorldMapEntryNameContainer? EventPlate() => Map().GetWorldMapEntry(EventAirport)?.nameContainerView;

    [SkippableFact]
    public void A_player_flies_from_home_over_the_world_map_into_the_event_and_back()
    {
        PublishEventFiles();
        using var window = WindowSession.Open("world-map");
        // The event airport's own data is a download already on disk; the files this server lists for it are not.
        window.InstallPublishedDownloads();
        var runtime = window.StartGame(contentServer: server.BaseUrl + "/content");
        var script = new TapScript(runtime, rest);
        script.Until("the running event on the studio server's list", StudioAnswers.RunningEventListed, 420);
        script.At(() =>
        {
            Assert.True(SystemLoader.instance is { isLoadingComplete: true }, "the game's systems were not ready in time");
            Assert.True(OrviaEventBackendSystem.instance is { dataSettings.isLogin: true } backend && backend.GetActiveEvents().Any(), "no running event listed in time");
            // Past the rank that opens events.
            LockedContentSystem.instance!.UnlockContent("events/lte");
            LockedContentSystem.instance.UnlockContent("events/intro");
            Find<BottomBarEventIndicators>()!.Refresh();
        });
        script.Step(2);
        script.At(() => Assert.True(Find<BottomBarEventIndicators>()!.joinObject!.ActiveSelf, "the events tab does not ask to join"));

        // 1. The tab opens the map, which flies to the new event.
        script.Tap("the events tab", EventsTab);
        script.Until("the showcase flight", () => Find<WorldMapScreen>() is { isShowcasePlaying: true }, 100);
        script.At(() => Assert.True(Map().isShowcasePlaying, "no showcase on the first visit"));
        script.Shot("world-map-showcase.png");
        script.Until("the showcase's end", () => Find<WorldMapScreen>() is { isShowcasePlaying: false }, 200);
        script.At(() =>
        {
            var map = Map();
            Assert.False(map.isShowcasePlaying, "the showcase did not end");
            Assert.True(map.scrollRect!.Enabled);
            Assert.Contains((HashedString)EventAirport, GameState.current.worldMapEventsPlaneAnimationPlayed);
        });
        script.Shot("world-map.png");

        // 2. The event's plate asks for the missing files first; the download's progress shows, then the preview opens.
        script.At(() => Assert.False(OrviaSideloaderSystem.instance!.HaveEventAssetsDownloaded(EventAirport), "the event's files were there already"));
        script.Tap("the event plate's join button", () => Child(EventPlate(), "Join Button"));
        // A tap while the question is still opening is not taken: on a loaded machine that takes longer than a fixed wait.
        script.Until("the download question", () => Find<EventDownloadConsentPopup>() is { state: UIEntityState.visible }, 300);
        script.Step(5);
        script.Tap("the download-once button", () => Find<EventDownloadConsentPopup>()?.SceneObject.FindChild("Card/DownloadOnce"));
        script.Step(20);
        // The transfer runs off the main thread: bounded for a hang, far above a loaded machine's time.
        script.At(() => Assert.True(SpinWait.SpinUntil(() => OrviaSideloaderSystem.instance!.assetHandlers[$"airports/{EventAirport}_extras"].webRequest is not { isDone: false }, TimeSpan.FromSeconds(120)),
            "the event's extras never finished downloading"));
        // The downloading popup and its progress follow the download's workers: the frames keep the target rate until they show.
        script.Until("the download's progress", () => Find<EventDownloadingPopup>() is { progressFill.SizeDelta.X: > 0 }, 300);
        script.At(() =>
        {
            var popup = Find<EventDownloadingPopup>() ?? throw new Xunit.Sdk.XunitException("no downloading popup");
            Assert.True(popup.progressFill!.SizeDelta.X > 0, "the download's progress did not move");
            Assert.Null(Find<EventPreviewPopup>());
            release.TrySetResult();
        });
        script.Shot("world-map-download.png");
        // The released download ends on a worker: its frames keep the target rate until the preview is up.
        script.Until("the event preview", () => Find<EventPreviewPopup>() is not null, 200);
        script.At(() => Assert.NotNull(Find<EventPreviewPopup>()));
        script.Shot("event-preview.png");

        // The preview's leaderboard button shows the event's milestones before joining; its close button returns to the preview.
        script.Tap("the preview's leaderboard button", () => Child(Find<EventPreviewPopup>(), "Leaderboard Button"));
        script.Until("the preview's leaderboard", () => Find<LeaderboardMilestonePopup>() is { isPreview: true }, 60);
        script.At(() => Assert.True(Find<LeaderboardMilestonePopup>() is { isPreview: true }, "the preview's leaderboard did not open in its preview form"));
        script.Shot("event-preview-leaderboard.png");
        script.Tap("the leaderboard's close button", () => Child(Find<LeaderboardMilestonePopup>(), "Close"));
        script.Until("the preview again", () => Find<LeaderboardMilestonePopup>() is null && Find<EventPreviewPopup>() is not null, 60);
        script.At(() =>
        {
            Assert.Null(Find<LeaderboardMilestonePopup>());
            Assert.NotNull(Find<EventPreviewPopup>());
        });

        // 3. Join, and play a little under the event's timer.
        script.Tap("the preview's join button", () => Find<EventPreviewPopup>()?.joinButton?.SceneObject);
        script.Until("the event airport's main screen", () => GameState.current.currentAirportID?.originalString == EventAirport && Find<MainScreenView>() is { isLoaded: true }, 300);
        script.At(() =>
        {
            Assert.Equal(EventAirport, GameState.current.currentAirportID?.originalString);
            Assert.True(Find<MainScreenView>() is { isLoaded: true }, "the event airport's main screen did not load");
            var timer = Find<EventTimer>() ?? throw new Xunit.Sdk.XunitException("no event timer");
            Assert.True(timer.root!.ActiveInHierarchy, "the event timer is hidden in the event airport");
            Assert.False(string.IsNullOrEmpty(timer.timerLabel!.Text));
            Assert.True(Find<BottomBarEventIndicators>()!.backObject!.ActiveSelf, "the events tab has no way back");
            GameState.current.AddCurrency(Orvia.Economy.AirportCurrency.point, 40);
        });
        script.Shot("event-airport.png");

        // 4. Home through the tab: the map shows the way home.
        script.Tap("the events tab", EventsTab);
        script.Until("the world map", () => Find<WorldMapScreen>() is not null, 60);
        script.At(() =>
        {
            Assert.False(Map().isShowcasePlaying);
            Assert.Null(Map().GetWorldMapEntry(EventAirport)!.eventObject);
        });
        script.Tap("the home plate's button", () => Child(Map().regionalEntry?.nameContainerView, "Home Button"));
        script.Until("the home airport", () => GameState.current.currentAirportID?.originalString == "1_regional" && Find<MainScreenView>() is { isLoaded: true }, 300);
        script.At(() =>
        {
            Assert.Equal("1_regional", GameState.current.currentAirportID?.originalString);
            var marks = Find<BottomBarEventIndicators>()!;
            Assert.False(marks.backObject!.ActiveSelf);
            Assert.False(marks.joinObject!.ActiveSelf);
            Assert.False(Find<EventTimer>()!.root!.ActiveInHierarchy);
        });

        // 5. On the map, scroll the event's plate out of view and follow its bubble back.
        script.Tap("the events tab", EventsTab);
        script.Until("the event plate's continue", () => Find<WorldMapScreen>() is not null && EventPlate()?.buttonLabel?.Text == "Continue", 60);
        script.At(() => Assert.Equal("Continue", EventPlate()?.buttonLabel?.Text));
        script.Scroll(() => new Vector2(270, 500), new Vector2(0, -12));
        script.Until("the event's bubble", () => BubblePlace() is { } place && place != WorldMapBubble.Parked, 40);
        script.At(() => Assert.NotEqual(WorldMapBubble.Parked, Map().bubbles.Single().SceneObject.RequireRectTransform().AnchoredPosition));
        script.Shot("world-map-bubble.png");
        script.Tap("the event's bubble", () => Child(Map().bubbles.SingleOrDefault(), "Face"));
        script.Until("the bubble parked again", () => BubblePlace() == WorldMapBubble.Parked, 60);
        script.At(() => Assert.Equal(WorldMapBubble.Parked, Map().bubbles.Single().SceneObject.RequireRectTransform().AnchoredPosition));

        // 6. The passports, revealed one by one; the island's once the player has a record of it.
        script.At(() =>
        {
            GameState.current.EventStatistics[EventAirport] = new EventStatistics { AirportVariationsPossible = 3, RegionalVariationsPossible = 2 };
            StatSystem.instance!.SetStat(PassportListPopup.PARTICIPATION_STAT_PREFIX + EventAirport, 1);
        });
        script.Tap("the passports button", () => Child(Map(), "Passports Button"));
        script.Until("the passport list", () => Find<PassportListPopup>() is not null, 120);
        script.At(() =>
        {
            var list = Find<PassportListPopup>() ?? throw new Xunit.Sdk.XunitException("the passport list did not open");
            Assert.Contains(list.spawners, s => s.AirportId == "1_regional" && s.card is { SceneObject.ActiveSelf: true });
            // The island's card shows the event's own icon from its downloaded preview bundle.
            var island = list.spawners.FirstOrDefault(s => s.AirportId == EventAirport)?.card ?? throw new Xunit.Sdk.XunitException("the island has no passport card");
            Assert.NotNull(island.EventIconImage!.Sprite);
        });
        script.Shot("passport-list.png");
        script.Tap("the home airport's passport", () => Child(Find<PassportListPopup>(), "Passport 1_regional"));
        script.Until("the home airport's record", () => Find<AirportRecordPopup>() is not null, 40);
        script.At(() => Assert.NotNull(Find<AirportRecordPopup>()));
        script.Shot("airport-record.png");
        script.Tap("the record's close button", () => Child(Find<AirportRecordPopup>(), "Close"));
        script.Step(30);
        script.Tap("the island's passport", () => Child(Find<PassportListPopup>(), "Passport " + EventAirport));
        script.Until("the island's record", () => Find<AirportRecordPopup>() is { statisticsPanel._mapID: EventAirport }, 40);
        script.At(() =>
        {
            var record = Find<AirportRecordPopup>() ?? throw new Xunit.Sdk.XunitException("the island's passport opened no record");
            Assert.Equal(EventAirport, record.statisticsPanel?._mapID);
            Assert.NotNull(record.statisticsPanel!._eventIcon!.Sprite);
        });
        script.Shot("airport-record-event.png");
        script.Tap("the record's close button", () => Child(Find<AirportRecordPopup>(), "Close"));
        script.Step(30);
        script.Tap("the passport list's close button", () => Child(Find<PassportListPopup>(), "Close"));
        script.Step(40);

        // Back into the joined event by its plate.
        script.Tap("the event plate's continue button", () => Child(EventPlate(), "Join Button"));
        script.Until("the event airport again", () => GameState.current.currentAirportID?.originalString == EventAirport && Find<EventTimer>() is { root.ActiveInHierarchy: true }, 300);
        script.At(() =>
        {
            Assert.Equal(EventAirport, GameState.current.currentAirportID?.originalString);
            Assert.True(Find<EventTimer>()!.root!.ActiveInHierarchy);
        });

        var shots = script.Capture(window);

        Assert.Equal(10, shots.Count);
    }

    [SkippableFact]
    public void A_player_below_the_events_rank_inspects_an_event_and_reads_the_rank_that_opens_it()
    {
        using var window = WindowSession.Open("world-map-locked");
        window.InstallPublishedDownloads();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        script.Until("the running event on the studio server's list", StudioAnswers.RunningEventListed, 420);
        script.At(() => Assert.False(OrviaEventTagCategory.AreEventsUnlocked(), "a new player had live events open"));

        script.Tap("the events tab", EventsTab);
        script.Until("the world map with the event's plate", () => Find<WorldMapScreen>() is { isShowcasePlaying: false, isLoaded: true } && EventPlate() is not null, 400);
        script.At(() => Assert.True(EventPlate()!.showsInspect, "the locked event's plate does not offer to inspect"));
        script.Tap("the event plate's inspect button", () => Child(EventPlate(), "Join Button"));
        script.Until("the event preview", () => Find<EventPreviewPopup>() is { joinButtonLabel: not null }, 300);
        script.Step(30);
        script.At(() =>
        {
            var preview = Find<EventPreviewPopup>() ?? throw new Xunit.Sdk.XunitException("the preview did not open");
            Assert.False(preview.joinButton!.Interactable);
            // The home airport's third rank opens live events: its rank-up rewards carry their content lock.
            Assert.Equal("Unlocks at rank 3", preview.joinButtonLabel!.Text);
        });
        script.Shot("event-preview-locked.png");

        script.Capture(window);
    }
}
