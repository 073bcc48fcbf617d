using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Platform.Services;
using Vantor;
using Vantor.Analytics;
using Vantor.Analytics.Publisher;

namespace Window.Tests.Debug;

/// <summary>
/// The developer menu's analytics panel over the main screen, through the real input path: a tap on the
/// bottom bar's shop tab sends one of the game's events, Tab opens the menu, the selector picks the analytics panel,
/// which lists that event and an outside service's call among the newest calls, and a typed filter keeps only the calls that match it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DebugMenuAnalyticsWindowTests
{
    private const string Filter = "uiinteraction";
    private const string GameEvent = LogAnalyticsConsumer.ConsumerName + "  uiInteraction";

    private static DebugUI? Menu => DebugUI.exists ? DebugUI.instance : null;

    private static AnalyticsPanel? Panel => Menu?.FindPanel<AnalyticsPanel>(null);

    private static List<string> ShownRows() =>
        Panel is { } panel ? [.. panel.rows.Where(r => r.SceneObject.ActiveInHierarchy).Select(r => r.text)] : [];

    private static bool GameEventRecorded() =>
        AnalyticsEventFile.Shared.Calls.Any(c => c.consumer == LogAnalyticsConsumer.ConsumerName && c.name == "uiInteraction");

    [SkippableFact]
    public void The_analytics_panel_lists_the_game_event_of_a_tap_newest_first_and_the_filter_narrows_it()
    {
        using var window = WindowSession.Open("debug-menu-analytics");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        script.Until("the main screen", () => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 900);
        script.Step(30);
        script.At(() => Assert.True(ServiceProvider.DefaultProvider.IsServiceRegistered<IAnalyticsCallLog>(), "No analytics call log is registered"));

        script.Tap("the Shop tab", () => BottomBarTabs.ShownFace("Shop Tab"));
        script.Until("the tap's analytics event", GameEventRecorded, 60);
        // A call of an outside service beside the game's own event, so the filter has one to leave out.
        script.At(() => ServiceProvider.DefaultProvider.GetService<IPublisherAnalytics>().ProductViewed("diamond_chest", "Diamond Chest", new() { ["screen"] = "shop" }));
        script.Step(5);

        var menu = new DebugToolsWindowSteps(script);
        menu.OpenMenu();
        script.Step(5);
        menu.Panel("Analytics");
        script.Step(10);
        script.At(() =>
        {
            Assert.Equal("Analytics", Menu!.currentPanelLabel.text);
            var rows = ShownRows();
            Assert.Contains(rows, r => r.Contains(GameEvent, StringComparison.Ordinal));
            Assert.Contains(rows, r => r.Contains("productViewed", StringComparison.Ordinal));
            var newest = AnalyticsEventFile.Shared.Calls[^1];
            Assert.Equal(AnalyticsPanel.Describe(newest, Panel!.maxPropertyCharacters), rows[0]);
        });
        script.Shot("debug-menu-analytics.png");

        script.Tap("the filter field", () => Menu?.filterInput?.SceneObject);
        script.Step(4);
        var typeFrame = script.frame;
        script.Until("the typed filter", () => Menu?.filterText == Filter, 90);
        script.Step(10);
        script.At(() =>
        {
            var rows = ShownRows();
            Assert.Contains(rows, r => r.Contains(GameEvent, StringComparison.Ordinal));
            Assert.DoesNotContain(rows, r => r.Contains("productViewed", StringComparison.Ordinal));
            Assert.All(rows, r => Assert.Contains(Filter, r, StringComparison.OrdinalIgnoreCase));
        });
        script.Shot("debug-menu-analytics-filter.png");

        script.Capture(window, pointer => new KeyScript(pointer, keyboard!,
            [.. menu.keys, .. KeyScript.Typing(typeFrame, Filter)]));
    }
}
