/*
 * Runs airport switches in a started game and checks what they leave behind: the current airport,
 * the save lock, the messages sent and the errors reported. The constructor starts the game, makes
 * sure there is a current airport and registers the scenes, the overlay and the observers. A test
 * then asks WorldService for a switch and calls RunSwitch, which runs until the marker scene
 * "Main" has loaded and returns what it sampled on the way. The observers fill the message and
 * error lists meanwhile, so those are asserted after RunSwitch.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Startup;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.World;

/// <summary>The started game with the switch scene, a marker game scene and the loading overlay registered as the app registers them.</summary>
public sealed class AirportSwitchTests : IDisposable
{
    private sealed class Listener : IMessageObserver;

    private readonly GameStart game = new();
    private readonly LogCapture log = new();
    private readonly Listener listener = new();
    private readonly List<string> messages = [];
    private readonly List<SmartDictionary> notableErrors = [];
    /// <summary>
    /// RunSwitch takes any value above zero as the end of the switch and nothing sets this back, so
    /// a second RunSwitch in the same test would end at its first check.
    /// </summary>
    private int mainScenesLoaded;

    public AirportSwitchTests()
    {
        Assert.True(game.RunUntilLoaded());
        // As the app keeps them: the systems serve every later scene.
        EngineObject.DontDestroyOnLoad(game.Systems);
        // The tests read currentAirport without a null check, so a home airport is built here when
        // the loaded game has none.
        if (GameState.current.currentAirport is null)
            new AirportController(GameplayDataSystem.instance!.LoadAirportModel(GameState.DefaultAirportID)!).Initialize();
        var runtime = game.Host.Runtime;
        runtime.Scenes.Register("Main", () => mainScenesLoaded++);
        AirportSwitchScene.Register(runtime.Scenes, "Main");
        LoadingOverlay.Register(runtime.Templates);
        foreach (var name in new[] { AirportSwitcher.MESSAGE_CHANGING_AIRPORT, AirportSwitcher.MESSAGE_CHANGED_AIRPORT })
            Messenger.RegisterObserver(name, listener, () => messages.Add(name));
        Messenger.RegisterObserver(AirportSwitcher.MESSAGE_NOTABLE_ERROR, listener, p => notableErrors.Add(p));
    }

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    private static WorldService World => WorldService.instance!;

    /// <summary>
    /// Looks for the switcher's own lock among those held, so a lock taken for another reason does
    /// not count.
    /// </summary>
    private static bool SaveLocked => SaveSystem.instance!.saveLock.Contains(AirportSwitcher.saveLock);

    /// <summary>Runs the switch to its end, noting each frame whether saving was locked and what the bar showed.</summary>
    private (List<bool> locked, List<float> fills) RunSwitch()
    {
        var locked = new List<bool>();
        var fills = new List<float>();
        Assert.True(game.Host.RunUntil(() =>
        {
            // Sampled inside the condition, before it decides whether to stop, so the check that
            // ends the run is recorded too.
            locked.Add(SaveLocked);
            // The fill counts only while the bar's root is active; if the overlay never shows its
            // bar, the list stays empty. A bar half of BarWidth wide is noted as 0.5.
            if (UISystem.instance!.GetEntityByID(UIConstants.overlay_loading)?.entity is LoadingOverlay { loadingBarRoot.ActiveSelf: true } overlay)
                fills.Add(overlay.loadingBarFill!.SizeDelta.X / LoadingOverlay.BarWidth);
            return mainScenesLoaded > 0;
        }, 300));
        return (locked, fills);
    }

    [Fact]
    public void A_reload_rebuilds_the_current_airport_from_its_json_under_the_save_lock_and_returns_to_the_game_scene()
    {
        var before = GameState.current.currentAirport!;
        var rank = before.rank;

        World.ReloadAirport();
        Assert.Equal(SwitchReason.reload, AirportSwitcher.switchReason);
        var (locked, fills) = RunSwitch();

        var after = GameState.current.currentAirport!;
        Assert.NotSame(before, after);
        Assert.Equal((GameState.DefaultAirportID, rank), (after.id!.originalString, after.rank));
        Assert.Contains(true, locked);
        Assert.False(SaveLocked);
        Assert.NotEmpty(fills);
        // Comparing with a sorted copy proves that the bar never moves back, while equal
        // neighbouring values still pass.
        Assert.Equal(fills.OrderBy(f => f), fills);
        // One reload announces changingAirport twice before changedAirport, so an observer must
        // cope with the repeat.
        Assert.Equal(["changingAirport", "changingAirport", "changedAirport"], messages);
        Assert.Null(AirportSwitcher.airportToLoad);
        Assert.Empty(notableErrors);
    }

    [Fact]
    public void An_unknown_target_aborts_the_switch_without_disposing_the_airport_being_left()
    {
        var before = GameState.current.currentAirport!;
        // The switch is asked to destroy the controller it leaves, so an unchanged time and the
        // kept entry in airports show that the abort came before that step.
        var updated = before.lastTimeUpdated;

        World.SwitchToAirport("99_nowhere", destroyAirportController: true, SwitchReason.changeAirport);
        // RunSwitch fails unless "Main" loads, so this also proves that an aborted switch still
        // returns to the game scene.
        RunSwitch();

        Assert.Same(before, GameState.current.currentAirport);
        Assert.Equal(updated, before.lastTimeUpdated);
        Assert.True(GameState.current.airports.ContainsKey(GameState.DefaultAirportID));
        Assert.True(log.Contains("[AirportSwitcher] Could not find the airport model \"99_nowhere\"", LogLevel.Error));
        Assert.Equal("Unknown airport ID", Assert.Single(notableErrors).GetValue<string?>(AirportSwitcher.PARAM_ERROR_TYPE, null));
        Assert.False(SaveLocked);
        Assert.DoesNotContain("changedAirport", messages);
    }

    [Fact]
    public void A_system_that_fails_to_initialise_again_is_reported_and_the_switch_completes()
    {
        // Set after the game has loaded, so the bad path is met only when the system initialises
        // again during the switch.
        FrontendDataSystem.instance!.raritiesPath = "StaticData/Nothing Here";

        World.ReloadAirport();
        RunSwitch();

        Assert.Equal("System failed to reinitialize", Assert.Single(notableErrors).GetValue<string?>(AirportSwitcher.PARAM_ERROR_TYPE, null));
        Assert.False(SaveLocked);
        Assert.Contains("changedAirport", messages);
    }

    [Fact]
    public void Every_ui_entity_but_the_loading_overlay_is_closed_for_the_switch()
    {
        UISystem.instance!.Spawn(UIConstants.screen_bottombar);
        World.ReloadAirport();
        // Two frames stop the check in the middle of the switch, while the overlay is still up;
        // RunSwitch below then takes it to its end.
        game.Host.RunFrames(2);

        Assert.All(UISystem.instance!.entityControllers.Where(c => c.state is UIEntityState.visible or UIEntityState.spawning),
            c => Assert.Equal(UIConstants.overlay_loading, c.id.originalString));
        RunSwitch();
    }

    [Fact]
    public void A_time_warp_at_an_airport_that_earns_nothing_uses_nothing()
    {
        var airport = GameState.current.currentAirport!;
        // With each generator at level 0 there are no earnings to warp through, so the item must
        // stay in the inventory and no warped time may be booked.
        foreach (var facility in airport.generators) facility.rawLevel = 0;
        GameState.current.inventory["timewarp_1hr"] = 1;

        Assert.Equal((0.0, 0.0), World.UseTimewarp("timewarp_1hr"));
        Assert.Equal(1, GameState.current.inventory["timewarp_1hr"]);
        Assert.Equal(TimeSpan.Zero, GameState.current.timeWarpsUsed);
    }
}
