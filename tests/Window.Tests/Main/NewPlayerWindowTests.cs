using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// What a new player meets in the first minutes, played with the pointer and the keyboard in the game as
/// the app starts it: the bottom bar lights the tab of the screen in front, the home tab left behind
/// carries the sum of both screens' counts, the menu closes by a tap beside it and by Escape, Escape on
/// the map goes back to the main screen, and the profit-boost screen's buttons are all above the bar.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class NewPlayerWindowTests
{
    private const int StartFrames = 100;

    /// <summary>The shown face of a bottom-bar tab, failing the test at once with the tab's name when it is not there.</summary>
    private static SceneObject Face(string tab) => BottomBarTabs.ShownFace(tab) ?? throw new Xunit.Sdk.XunitException($"no shown face of the {tab}");

    /// <summary>Taps the tab's shown face and waits while the screen it leads to comes in and lights it.</summary>
    private static void TapTab(TapScript script, string tab)
    {
        script.Tap($"the {tab}", () => BottomBarTabs.ShownFace(tab));
        script.Until($"the {tab} lit", () => BottomBarTabs.ShownFace(tab)?.Name == "Lit", 30);
    }

    private static SceneObject Named(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name)?.SceneObject
        ?? throw new Xunit.Sdk.XunitException($"no button \"{name}\" on {root.Name}");

    /// <summary>The main screen's button of that name; none while the main screen is not there.</summary>
    private static SceneObject? MainScreenButton(string name) =>
        Find<MainScreenView>()?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name)?.SceneObject;

    private static UIEntityController? Menu() => UISystem.instance?.GetEntityByID(UIConstants.popup_menu);

    private static bool MapShown() => Find<MapScreen>() is { screenVisible: true };

    /// <summary>A script that waits for the game to be up and starts on the main screen (a new player without facilities starts on the map).</summary>
    private static TapScript OnTheMainScreen(Engine.Hosting.EngineRuntime runtime, Action? setup = null)
    {
        var script = new TapScript(runtime, new Vector2(-10, -10));
        script.Step(StartFrames);
        script.At(() =>
        {
            Assert.True(SystemLoader.instance is { isLoadingComplete: true }, "The game's systems were not ready in time");
            if (Find<MainScreenTabActiveController>()!.showMap) Messenger.Dispatch(UINavigator.MESSAGE_MAP_BACK_TO_MAIN);
            setup?.Invoke();
        });
        script.Step(10);
        return script;
    }

    private static (string main, string aircraft, string map) LitFaces() => (Face("Main Tab").Name, Face("Aircraft Tab").Name, Face("Map Tab").Name);

    [SkippableFact]
    public void The_bottom_bar_lights_the_aircraft_tab_while_the_routes_are_in_front_and_the_home_tab_left_behind_counts_both_screens()
    {
        using var window = WindowSession.Open("new-player-tabs");
        var runtime = window.StartGame();
        // Enough for a level of the check-in desks, and then for the security lanes on the map.
        var script = OnTheMainScreen(runtime, () => GameState.current.AddCurrency(AirportCurrency.cash, 100));
        (string, string, string) onMain = default, onAircraft = default, onMap = default, backOnMain = default;
        var awayBadge = (shown: false, text: "");
        script.At(() => onMain = LitFaces());
        // A level bought on the card: the badges hear of it and count again.
        script.Tap("the check-in desks' buy button", () => Find<MainScreenView>()?.ownedFacilities.FirstOrDefault()?.buyLevelButton?.SceneObject);
        script.Step(20);

        TapTab(script, "Aircraft Tab");
        script.At(() =>
        {
            onAircraft = LitFaces();
            var badge = Face("Main Tab").GetComponentsInChildren<MainTabInactiveIndicator>().Single();
            awayBadge = (badge.indicatorRoot!.ActiveInHierarchy, badge.countText!.text ?? "");
        });
        script.Shot("new-player-1-aircraft-tab.png");

        TapTab(script, "Map Tab");
        script.At(() => onMap = LitFaces());
        script.Shot("new-player-2-map-tab.png");

        TapTab(script, "Main Tab");
        script.At(() => backOnMain = LitFaces());
        script.Shot("new-player-3-main-tab.png");

        var shots = script.Capture(window);

        Assert.Equal(("Lit", "Dim", "Dim"), onMain);
        Assert.Equal(("Dim", "Lit", "Dim"), onAircraft);
        Assert.Equal(("Dim", "Dim", "Lit"), onMap);
        Assert.Equal(("Lit", "Dim", "Dim"), backOnMain);
        var expected = MainTabCounts.CountGoalCompleted() + MainTabCounts.GetUnlockeableUpgradeableCount();
        Assert.True(expected > 0, "nothing to count");
        Assert.True(awayBadge.shown, "the home tab left behind shows no count");
        Assert.Equal(expected.ToString(), awayBadge.text);
        Assert.NotNull(shots);
    }

    [SkippableFact]
    public void The_menu_closes_by_a_tap_beside_it_and_by_Escape_and_Escape_on_the_map_goes_back_to_the_main_screen()
    {
        using var window = WindowSession.Open("new-player-escape");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = OnTheMainScreen(runtime);
        UIEntityController? tappedAway = null, escaped = null;
        script.Tap("the menu button", () => MainScreenButton("Menu Button"));
        script.Until("the menu", () => Menu() is not null, 30);
        script.At(() => tappedAway = Menu());
        script.Shot("new-player-4-menu.png");
        // Beside the card, in the free band above the bottom bar.
        script.Tap(() => new Vector2(270, 140));
        script.Until("the menu closed by the tap beside it", () => tappedAway is { state: UIEntityState.destroyed }, 30);
        script.Shot("new-player-5-menu-tapped-away.png");

        script.Tap("the menu button", () => MainScreenButton("Menu Button"));
        script.Until("the menu again", () => Menu() is not null, 30);
        script.At(() => escaped = Menu());
        var menuEscape = script.frame + 1;
        script.Until("the menu closed by Escape", () => escaped is { state: UIEntityState.destroyed }, 30);

        bool mapShown = false, mainBack = false;
        bool MainBack() => !MapShown() && Find<MainScreenTabActiveController>() is { showMap: false };
        script.Tap("the Map Tab", () => BottomBarTabs.ShownFace("Map Tab"));
        script.Until("the map", MapShown, 30);
        script.At(() => mapShown = MapShown());
        script.Shot("new-player-6-map.png");
        var mapEscape = script.frame + 1;
        script.Until("the main screen back from the map", MainBack, 30);
        script.At(() => mainBack = MainBack());
        script.Shot("new-player-7-back-on-main.png");

        script.Capture(window, pointer => new EscapeKeyScript(pointer, keyboard!, menuEscape, mapEscape));

        Assert.NotNull(tappedAway);
        Assert.Equal(UIEntityState.destroyed, tappedAway!.state);
        Assert.NotNull(escaped);
        Assert.Equal(UIEntityState.destroyed, escaped!.state);
        Assert.True(mapShown, "the map tab did not show the map");
        Assert.True(mainBack, "Escape on the map did not go back to the main screen");
        Assert.Null(UISystem.instance!.GetEntityByID(UIConstants.popup_quit_game));
    }

    [SkippableFact]
    public void Every_button_of_the_profit_boost_screen_lies_above_the_bottom_bar()
    {
        using var window = WindowSession.Open("new-player-boost");
        var runtime = window.StartGame();
        var script = OnTheMainScreen(runtime);
        script.Tap("the boost button", () => MainScreenButton("Boost Button"));
        script.Until("the boost screen", () => Find<BoostScreen>() is not null, 40);
        var barTop = 0f;
        var buttons = new Dictionary<string, Engine.Mathematics.Rect>();
        script.At(() =>
        {
            var boost = Find<BoostScreen>() ?? throw new Xunit.Sdk.XunitException("the boost button opened no boost screen");
            foreach (var name in new[] { "Watch Button", "No Ads Button" }) buttons[name] = Named(boost.SceneObject, name).RequireRectTransform().WorldRect;
            barTop = Find<BottomBar>()!.SceneObject.GetComponentsInChildren<Image>().First(i => i.SceneObject.Name == "Edge").SceneObject.RequireRectTransform().WorldRect.YMax;
        });
        script.Shot("new-player-8-boost.png");

        var shots = script.Capture(window);

        Assert.Equal(2, buttons.Count);
        foreach (var (name, rect) in buttons) Assert.True(rect.YMin >= barTop, $"{name} {rect} reaches under the bottom bar's top at {barTop}");
        // The no-ads button is drawn where it is, not covered: its blue face shows at its centre.
        var noAds = new Vector2(buttons["No Ads Button"].XMin + 20, buttons["No Ads Button"].Center.Y);
        Assert.True(ScreenPixels.Near(BoostScreenTemplate.NoAdsButton, shots.Values.Single().At(noAds), 30), $"no-ads button {shots.Values.Single().At(noAds)}");
    }
}
