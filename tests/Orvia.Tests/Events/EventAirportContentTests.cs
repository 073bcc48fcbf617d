using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Backend;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Startup;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Events;

/// <summary>
/// The game started with the studio's published download on disk joins the running event and switches
/// to its airport through the switch scene, as the event tab does: the downloaded airport brings
/// everything an airport loads, so the switch logs no error and the island plays on its own content.
/// </summary>
public sealed class EventAirportContentTests
{
    private const string EventAirport = EventBackendInGameTests.EventAirport;

    [Fact]
    public void Switching_to_the_downloaded_event_airport_logs_no_error_and_loads_its_own_content()
    {
        using var game = new GameStart(withDownloads: true);
        Assert.True(game.RunUntilLoaded());
        EngineObject.DontDestroyOnLoad(game.Systems);
        if (GameState.current.currentAirport is null)
            new AirportController(GameplayDataSystem.instance!.LoadAirportModel(GameState.DefaultAirportID)!).Initialize();
        var mainScenesLoaded = 0;
        var runtime = game.Host.Runtime;
        runtime.Scenes.Register("Main", () => mainScenesLoaded++);
        AirportSwitchScene.Register(runtime.Scenes, "Main");
        LoadingOverlay.Register(runtime.Templates);
        Assert.True(game.RunUntil(() => OrviaEventBackendSystem.instance is { dataSettings.isLogin: true } backend && backend.GetActiveEvents().Any(), 600, 30));

        using var log = new LogCapture();
        Assert.True(WorldService.instance!.StartEvent(OrviaEventBackendSystem.instance!.GetActiveEvents().Single().EventID));
        Assert.True(game.Host.RunUntil(() => mainScenesLoaded > 0, 300));
        game.Host.RunFrames(10);

        Assert.Empty(log.Messages(LogLevel.Error));
        var airport = GameState.current.currentAirport!;
        Assert.Equal(EventAirport, airport.id!.originalString);
        Assert.Equal(SystemStatus.ready, FrontendDataSystem.instance!.systemStatus);
        Assert.NotNull(FrontendDataSystem.instance.LoadStaffIcon("staff_manager_checkin"));
        Assert.True(GachaponData.instance.gachapons.ContainsKey(airport.gachaponWheelID));
        Assert.NotEmpty(OrviaRotationalShop.instance!.SetupRotationalCards(airport));
        // The event shop sells the island's own aircraft, not the home airport's.
        var shopItems = ShopSystem.instance!.settings!.categories.SelectMany(c => c.items).Select(i => i.purchasableID?.ToString()).ToList();
        Assert.Contains("lte_island_aircraft_islander_premium_0", shopItems);
        Assert.DoesNotContain("aircraft_commuter_premium_0", shopItems);
        // Every staff card of the island works on the island and has its portrait.
        Assert.All(airport.model!.workerModels!.Values, worker =>
        {
            Assert.Equal(EventAirport, worker.eventAirportID?.originalString);
            Assert.NotNull(FrontendDataSystem.instance.LoadStaffIcon(worker.iconKey!));
        });
    }
}
