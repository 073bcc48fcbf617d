/*
 * Uses rows of the developer menu to complete a goal, grant staff cards and aircraft and simulate
 * seven days away, checking the game state after each. The shared steps object queues the taps on
 * the script and gathers the key presses in its keys list, which Capture receives at the end. The
 * values to compare with are read in At callbacks queued ahead of the action they measure, so the
 * locals are filled during playback. The menu stays open throughout, and each option list is
 * closed before the next filter is typed.
 */
using System.Numerics;
using Orvia;
using Vantor;
using Steps = Window.Tests.Debug.DebugToolsWindowSteps;

namespace Window.Tests.Debug;

/// <summary>
/// The airport's debug rows over the main screen, through the real input path: a goal force-completed, every staff
/// card and every aircraft granted from their option lists, and a week offline simulated, each found by a typed filter.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DebugToolsAirportWindowTests
{
    private const string Airport = DebugSystem.CATEGORY_AIRPORT;

    private static AirportController Current => GameState.current.currentAirport!;

    [SkippableFact]
    public void A_goal_is_completed_staff_and_aircraft_granted_and_a_week_offline_paid_from_the_menu()
    {
        using var window = WindowSession.Open("debug-tools-airport");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        var steps = new Steps(script);
        script.Until("the main screen", Steps.MainScreenLoaded, 900);
        script.Step(30);

        GoalController? goal = null;
        // Keeps the goal object itself, so the later wait reads this goal's completed flag
        // whatever activeGoals holds at index 0 by then.
        script.At(() => goal = Current.activeGoals[0]);
        steps.OpenMenu();
        steps.Filter("complete goal");
        steps.Row(Airport, DebugSystem.FORCE_COMPLETE_GOAL);
        steps.Option(Airport, "0", "the first goal completed", () => goal is { completed: true });
        script.Shot("debug-tools-1-goal-completed.png");
        steps.CloseOptions(Airport);

        Dictionary<HashedString, double> cards = [];
        // Records the card count of each worker model before the grant. The wait below expects
        // each count to have risen by exactly one, for example from 0 to 1 or from 3 to 4.
        script.At(() => cards = Current.model!.workerModels!.Keys.ToDictionary(k => k, k => Current.staffCardWallet[k]));
        steps.Filter("give worker");
        steps.Row(Airport, DebugSystem.GIVE_WORKER);
        // The count test is needed because All is true for an empty dictionary, which would end
        // the wait without any card having been compared.
        steps.Option(Airport, DebugSystem.ALL_STAFF, "a card of every staff",
            () => cards.Count > 0 && cards.All(c => Current.staffCardWallet[c.Key] == c.Value + 1));
        script.At(() => Assert.True(steps is not null && Steps.Menu!.isCurrentPanelModal, "Give Worker's list closed after one grant"));
        script.Shot("debug-tools-2-staff-granted.png");
        steps.CloseOptions(Airport);

        steps.Filter("give aircraft");
        steps.Row(Airport, DebugSystem.GIVE_AIRCRAFT);
        // Looks for a generator controller for each aircraft model, so aircraft owned before the
        // grant satisfy the condition as well as new ones.
        steps.Option(Airport, DebugSystem.ALL, "every aircraft owned",
            () => Current.model!.aircraftModels!.All(m => Current.aircrafts.GetGeneratorController(m.id) is not null), 90);
        script.Shot("debug-tools-3-aircraft-granted.png");
        steps.CloseOptions(Airport);

        double cash = 0;
        TimeSpan played = default;
        script.At(() =>
        {
            cash = GameState.current.wallet[Current.generatorCurrency];
            played = ContinuousTimeTracker.instance!.inGameTime;
        });
        steps.Filter("7d");
        steps.Row(Airport, DebugSystem.SIMULATE_7D_OFFLINE);
        script.Until("the week's cash", () => GameState.current.wallet[Current.generatorCurrency] > cash, 60);
        script.At(() =>
        {
            // Compares with "at least" because ordinary frames add play time on top of the
            // simulated seven days.
            Assert.True(ContinuousTimeTracker.instance!.inGameTime - played >= TimeSpan.FromDays(7), "The play time did not grow by the week");
            // The simulated absence pays without the welcome-back popup, as the tool is meant to.
            Assert.DoesNotContain(UISystem.instance!.entityControllers, c => c.initData.id == AirportGameClockUpdater.WELCOME_BACK_POPUP_ID);
        });
        steps.CloseMenu();
        script.Step(20);
        script.Shot("debug-tools-4-week-offline.png");

        script.Capture(window, pointer => new KeyScript(pointer, keyboard!, steps.keys));
    }
}
