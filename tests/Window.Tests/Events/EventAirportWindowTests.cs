using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Backend;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Events;

/// <summary>
/// The game as the app starts it joins the running live event from its own studio server and plays the
/// event airport in the window: its main screen shows the event airport's facilities, and its points go
/// to the event's board.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EventAirportWindowTests
{
    [SkippableFact]
    public void A_joined_event_airport_opens_in_the_window_and_its_points_reach_the_board()
    {
        using var window = WindowSession.Open("event-airport");
        // The event airport is a download: this test starts with it already downloaded.
        window.InstallPublishedDownloads();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        string? eventID = null;
        // The game's own server starts once the boot is over; the login and the event list follow.
        script.Until("the running event on the studio server's list", StudioAnswers.RunningEventListed, 420);
        script.At(() =>
        {
            Assert.True(SystemLoader.instance is { isLoadingComplete: true }, "The game's systems were not ready in time");
            var backend = OrviaEventBackendSystem.instance ?? throw new Xunit.Sdk.XunitException("no event backend");
            Assert.True(backend.dataSettings.isLogin, "The game did not log in to its studio server in time");
            var running = backend.GetActiveEvents().FirstOrDefault() ?? throw new Xunit.Sdk.XunitException("no running event listed");
            eventID = running.EventID;
            Assert.True(WorldService.instance!.StartEvent(eventID));
        });
        script.Until("the event airport's main screen", () => GameState.current.currentAirportID?.originalString == "lte_island" && Find<MainScreenView>() is { isLoaded: true }, 240);
        script.At(() =>
        {
            Assert.Equal("lte_island", GameState.current.currentAirportID?.originalString);
            var main = Find<MainScreenView>() ?? throw new Xunit.Sdk.XunitException("no main screen at the event airport");
            Assert.True(main.isLoaded, "The event airport's main screen did not load");
            GameState.current.AddCurrency(Orvia.Economy.AirportCurrency.point, 120);
        });
        script.Shot("event-airport-main.png");
        script.Until("the board's answer to the uploaded points", () => GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(eventID!) is { doesKnowLeaderboardPosition: true, lastKnownPoints: 120 }, 180);
        script.At(() =>
        {
            var record = GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(eventID!)
                ?? throw new Xunit.Sdk.XunitException("no reward record: the points were not uploaded");
            Assert.True(record.doesKnowLeaderboardPosition);
            Assert.Equal(120, record.lastKnownPoints);
            Assert.InRange(record.lastKnownLeaderboardPosition, 1, record.lastKnownLeaderboardSize);
        });
        script.Shot("event-airport-after-upload.png");

        // The island's map: its own island in the sea, with its facilities on their pads.
        script.Tap("the Map tab", () => BottomBarTabs.ShownFace("Map Tab"));
        script.Until("the event airport's map", () => Find<MapScreen>() is { screenVisible: true }, 90);
        script.At(() =>
        {
            var map = Find<MapScreen>() ?? throw new Xunit.Sdk.XunitException("no map screen at the event airport");
            Assert.True(map.screenVisible, "the Map tab did not show the map");
            var terminal = map.terminalMap ?? throw new Xunit.Sdk.XunitException("the event airport's map has no terminal map");
            foreach (var facility in new[] { "checkin", "security", "baggage" })
                Assert.NotNull(terminal.GetPositionForItem(facility + "@lte_island", null));
            Assert.True(terminal.FacilitiesLayer!.SceneObject.ChildCount >= 3, "the island's facilities are not on its map");
        });
        script.Shot("event-airport-map.png");

        var shots = script.Capture(window);

        Assert.Equal(3, shots.Count);
    }

    /// <summary>
    /// The main screen's card of a facility not yet open leads to the map, where it is bought: on the event airport,
    /// drawn on the home's painted map, the card's facility must stand on it and its popup open.
    /// </summary>
    [SkippableFact]
    public void An_event_airport_facility_is_opened_from_the_map_its_card_leads_to()
    {
        using var window = WindowSession.Open("event-airport-map");
        window.InstallPublishedDownloads();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        const string security = "security@lte_island";
        script.Until("the running event on the studio server's list", StudioAnswers.RunningEventListed, 420);
        script.At(() =>
        {
            var backend = OrviaEventBackendSystem.instance ?? throw new Xunit.Sdk.XunitException("no event backend");
            Assert.True(backend.dataSettings.isLogin, "The game did not log in to its studio server in time");
            Assert.True(WorldService.instance!.StartEvent(backend.GetActiveEvents().First().EventID));
        });
        script.Until("the event airport's main screen", () => GameState.current.currentAirportID?.originalString == "lte_island" && Find<MainScreenView>() is { isLoaded: true }, 240);
        script.At(() =>
        {
            Assert.Equal("lte_island", GameState.current.currentAirportID?.originalString);
            Assert.True(Find<MainScreenView>() is { isLoaded: true }, "The event airport's main screen did not load");
            GameState.current.AddCurrency(Orvia.Economy.AirportCurrency.cash, 100);
        });
        script.Step(30);
        script.At(() => Assert.True(EngineObject.FindObjectsOfType<UnownedFacilityView>().FirstOrDefault(v => v.model?.id == security)?.buyButton?.IsInteractable() == true,
            "the security lane card's button does not offer the opening"));
        script.Tap("the security lane card's button", () => EngineObject.FindObjectsOfType<UnownedFacilityView>().FirstOrDefault(v => v.model?.id == security)?.buyButton?.SceneObject);
        // The map slides in and the facility's popup comes once its art has loaded.
        script.Until("the security lane's popup on the map", () => Find<MapSlidePopup>() is { upgradeUnlockLevelButton: not null }, 120);
        script.Shot("event-airport-map-popup.png");
        script.Step(1);
        script.At(() => Assert.True(Find<MapSlidePopup>() is { upgradeUnlockLevelButton: not null }, "no popup for the security lane on the map"));
        script.Tap("the popup's open button", () => Find<MapSlidePopup>()?.upgradeUnlockLevelButton?.SceneObject);
        script.Until("the opened security lanes", () => GameState.current.currentAirport?.GetFacilityController(security) is not null, 120);
        script.At(() => Assert.NotNull(GameState.current.currentAirport?.GetFacilityController(security)));
        script.Shot("event-airport-map-opened.png");

        var shots = script.Capture(window);

        Assert.Equal(2, shots.Count);
    }
}
