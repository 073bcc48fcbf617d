using Orvia;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Window.Tests;

/// <summary>
/// After the app's real boot, headless: the welcome-back popup waits for the main screen behind a popup already
/// shown (as the event's end is told on the way home), then opens alone, once, with the latest absence.
/// </summary>
[Collection(StartSceneCollection.Name)]
public class WelcomeBackQueueHeadlessTests
{
    [Fact]
    public void A_return_while_a_popup_is_shown_opens_one_welcome_back_after_it_closes()
    {
        HeadlessMainScreen.Run((host, _) =>
        {
            var clock = Engine.Scenes.EngineObject.FindFirstObjectOfType<AirportGameClockUpdater>() ?? throw new Xunit.Sdk.XunitException("no airport clock");
            var airport = GameState.current.currentAirport!;
            GameState.current.vaultHoursCapacity = 24;
            // The opened desk runs by itself, so the absence earns cash.
            foreach (var facility in airport.facilities) facility.isAutomated = facility.isRunning = true;
            Assert.True(host.RunUntil(() => airport.lastTimeUpdated != default, 120), "the airport's clock never started");
            var covering = GameUI.Spawn(UIConstants.popup_simple_okay, new SmartDictionary { ["PARAM_DESC"] = "covering" })!;
            Assert.True(host.RunUntil(() => covering.state == UIEntityState.visible, 120), "the covering popup never showed");

            var spawned = new List<UIEntityController>();
            var observer = new Observer();
            Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, observer, p =>
            {
                if (p.GetValue<UIEntityController?>("controller", null) is { initData.id.originalString: AirportGameClockUpdater.WELCOME_BACK_POPUP_ID } c) spawned.Add(c);
            });
            // Two returns while the popup is up: each pays, and the second absence replaces the first's popup.
            var away = airport.lastTimeUpdated;
            clock.UpdateWithGameClock(away + TimeSpan.FromHours(2));
            host.RunFrames(20);
            clock.UpdateWithGameClock(away + TimeSpan.FromHours(5));
            host.RunFrames(20);
            Assert.Empty(spawned);
            Assert.Null(UISystem.instance!.GetEntityByID(UIConstants.popup_welcome_back));

            var monitor = OrviaDistractionMonitors.instance!.primaryDistractionMonitor!;
            Assert.Contains(monitor.attentionEntries, e => e.name == AirportGameClockUpdater.WELCOME_BACK_POPUP_ID);
            UISystem.instance.DespawnController(covering);
            Assert.True(host.RunUntil(() => UISystem.instance.GetEntityByID(UIConstants.popup_welcome_back) is { state: UIEntityState.visible }, 300),
                $"the welcome-back popup never opened once the covering popup closed; the view is {monitor.currentView}, waiting: {string.Join(", ", monitor.attentionEntries.Select(e => e.name))}");
            host.RunFrames(60);
            var popup = Assert.Single(spawned);
            // The one shown is the second return's: it counts the time since the first.
            Assert.True(popup.arguments.GetValue<TimeSpan>(AirportGameClockUpdater.PARAM_TIME_OFFLINE, default) >= TimeSpan.FromHours(3));
            Messenger.RemoveObserver(observer);
        });
    }

    private sealed class Observer : IMessageObserver;
}
