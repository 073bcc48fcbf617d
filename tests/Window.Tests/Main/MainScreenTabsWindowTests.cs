using System.Numerics;
using Engine.Device;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The game started as the app starts it, played with the pointer and the keyboard: the bottom bar's
/// map tab shows the map and lights up, the main tab brings the main screen back, the header's menu
/// button opens the menu and Escape closes it, then Escape on the main screen asks whether to leave and
/// Escape on that prompt closes it: the player stays on the main screen.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MainScreenTabsWindowTests
{
    private const int ReadyFrame = 80;
    private const int MapTapFrame = 96;
    private const int MapShownFrame = 130;
    private const int MainTapFrame = 141;
    private const int MainShownFrame = 170;
    private const int MenuTapFrame = 180;
    private const int MenuShownFrame = 215;
    private const int MenuEscapeFrame = 225;
    private const int QuitEscapeFrame = 260;
    private const int QuitShownFrame = 295;
    private const int CloseEscapeFrame = 300;
    private const int StayedFrame = 335;
    private const int EndFrame = 340;

    /// <summary>The badge on the tab's lit face: whether its count shows, the count, and whether its pip shows.</summary>
    private static (bool count, string text, bool pip) Badge(string tab)
    {
        var badge = BottomBarTabs.ShownFace(tab)!.GetComponentsInChildren<MainTabIndicator>().Single();
        return (badge.indicatorRoot!.ActiveInHierarchy, badge.countText!.text ?? "", badge.pipIndicator!.ActiveInHierarchy);
    }

    private static bool MapShown() => Find<MapScreen>() is { screenVisible: true };

    private static UIEntityController? Entity(string id) => UISystem.instance?.GetEntityByID(id);

    [SkippableFact]
    public void The_tabs_switch_screens_the_menu_button_opens_the_menu_and_Escape_on_the_main_screen_asks_to_leave_and_Escape_again_stays()
    {
        using var window = WindowSession.Open("tabs");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));

        bool? mapAfterMapTap = null, mapAfterMainTap = null;
        string? litAfterMapTap = null;
        (bool count, string text, bool pip)? mapBadge = null, mainBadge = null;
        UIEntityController? menu = null, quit = null;
        var mainAfterClose = false;

        script.Step(ReadyFrame);
        script.At(() =>
        {
            Assert.True(SystemLoader.instance is { isLoadingComplete: true }, "The game's systems were not ready in time");
            // A new player without facilities starts on the map; this test starts from the main screen.
            if (Find<MainScreenTabActiveController>()!.showMap) Messenger.Dispatch(UINavigator.MESSAGE_MAP_BACK_TO_MAIN);
            // Enough cash to open the security lanes and nothing else: one thing to do on the map.
            var airport = GameState.current.currentAirport!;
            var security = airport.model!.facilities!.First(f => f.id == "security@1_regional");
            GameState.current.wallet[airport.generatorCurrency] = security.costToBuy;
        });
        script.Step(MapTapFrame - 1 - script.frame);
        script.Tap("the Map Tab", () => BottomBarTabs.ShownFace("Map Tab"));
        script.Until("the map", MapShown, MapShownFrame - script.frame);
        script.Shot("tabs-1-map.png");
        script.At(() =>
        {
            mapAfterMapTap = MapShown();
            litAfterMapTap = BottomBarTabs.ShownFace("Map Tab")!.Name;
            mapBadge = Badge("Map Tab");
        });

        script.Step(MainTapFrame - 1 - script.frame);
        script.Tap("the Main Tab", () => BottomBarTabs.ShownFace("Main Tab"));
        script.Until("the main screen back from the map", () => Find<MapScreen>() is { screenVisible: false }, MainShownFrame - script.frame);
        script.Shot("tabs-2-main.png");
        script.At(() =>
        {
            mapAfterMainTap = MapShown();
            mainBadge = Badge("Main Tab");
        });

        script.Step(MenuTapFrame - 1 - script.frame);
        script.Tap("the header's menu button", () => Find<MainScreenView>()?.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>()
            .FirstOrDefault(b => b.SceneObject.Name == "Menu Button")?.SceneObject);
        script.Until("the menu", () => Entity(UIConstants.popup_menu) is not null, MenuShownFrame - script.frame);
        script.Shot("tabs-3-menu.png");
        script.At(() => menu = Entity(UIConstants.popup_menu));

        // Escape closes the menu, then asks on the main screen whether to leave.
        script.Step(QuitEscapeFrame - script.frame);
        script.Until("the quit prompt", () => Entity(UIConstants.popup_quit_game) is not null, QuitShownFrame - script.frame);
        script.Shot("tabs-4-quit-prompt.png");
        script.At(() => quit = Entity(UIConstants.popup_quit_game));

        // Escape on the prompt closes it.
        script.Step(CloseEscapeFrame - script.frame);
        bool Stayed() => !MapShown() && Entity(UIConstants.popup_quit_game) is null;
        script.Until("the main screen without the quit prompt", Stayed, StayedFrame - script.frame);
        script.Shot("tabs-5-stayed.png");
        script.At(() => mainAfterClose = Stayed());
        script.Step(EndFrame - script.frame);

        script.Capture(window, pointer => new EscapeKeyScript(pointer, keyboard!, MenuEscapeFrame, QuitEscapeFrame, CloseEscapeFrame));
        // Asked for once, a quit stays asked for: read after the frames, it says whether any Escape quit the game.
        var quitRequested = ApplicationInfo.QuitRequested;

        Assert.True(mapAfterMapTap, "the map tab did not show the map");
        Assert.Equal("Lit", litAfterMapTap);
        Assert.False(mapAfterMainTap, "the main tab did not bring the main screen back");
        Assert.Equal((true, "1", false), mapBadge);
        Assert.Equal((false, "1", true), mainBadge);
        Assert.NotNull(menu);
        Assert.Equal(UIEntityState.destroyed, menu!.state);
        Assert.NotNull(quit);
        Assert.Equal(UIEntityState.destroyed, quit!.state);
        Assert.False(quitRequested, "an Escape quit the game");
        Assert.True(mainAfterClose, "the main screen was not back, unprompted, after Escape closed the prompt");
    }
}
