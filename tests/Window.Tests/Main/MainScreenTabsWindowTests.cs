using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;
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
    private const double FrameSeconds = 1.0 / 60.0;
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

    private static T Find<T>() where T : EngineObject => EngineObject.FindFirstObjectOfType<T>()!;

    /// <summary>The badge on the tab's lit face: whether its count shows, the count, and whether its pip shows.</summary>
    private static (bool count, string text, bool pip) Badge(string tab)
    {
        var badge = BottomBarTabs.ShownFace(tab)!.GetComponentsInChildren<MainTabIndicator>().Single();
        return (badge.indicatorRoot!.ActiveInHierarchy, badge.countText!.text ?? "", badge.pipIndicator!.ActiveInHierarchy);
    }

    [SkippableFact]
    public void The_tabs_switch_screens_the_menu_button_opens_the_menu_and_Escape_on_the_main_screen_asks_to_leave_and_Escape_again_stays()
    {
        using var window = WindowSession.Open("tabs");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();

        bool? mapAfterMapTap = null, mapAfterMainTap = null;
        string? litAfterMapTap = null;
        (bool count, string text, bool pip)? mapBadge = null, mainBadge = null;
        UIEntityController? menu = null, quit = null;
        var quitAt = -1;
        var mainAfterClose = false;
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (frame == ReadyFrame)
            {
                Assert.True(SystemLoader.instance is { isLoadingComplete: true }, "The game's systems were not ready in time");
                // A new player without facilities starts on the map; this test starts from the main screen.
                if (Find<MainScreenTabActiveController>().showMap) Messenger.Dispatch(UINavigator.MESSAGE_MAP_BACK_TO_MAIN);
                // Enough cash to open the security lanes and nothing else: one thing to do on the map.
                var airport = GameState.current.currentAirport!;
                var security = airport.model!.facilities!.First(f => f.id == "security@1_regional");
                GameState.current.wallet[airport.generatorCurrency] = security.costToBuy;
            }
            if (frame == MapShownFrame)
            {
                mapAfterMapTap = Find<MapScreen>().screenVisible;
                litAfterMapTap = BottomBarTabs.ShownFace("Map Tab")!.Name;
                mapBadge = Badge("Map Tab");
            }
            if (frame == MainShownFrame)
            {
                mapAfterMainTap = Find<MapScreen>().screenVisible;
                mainBadge = Badge("Main Tab");
            }
            if (frame == MenuShownFrame) menu = UISystem.instance!.GetEntityByID(UIConstants.popup_menu);
            if (frame == QuitShownFrame) quit = UISystem.instance!.GetEntityByID(UIConstants.popup_quit_game);
            if (frame == StayedFrame) mainAfterClose = !Find<MapScreen>().screenVisible && UISystem.instance!.GetEntityByID(UIConstants.popup_quit_game) is null;
            if (quitAt < 0 && ApplicationInfo.QuitRequested) quitAt = frame;
        });
        var pointer = new ScriptedPointer(runner, new System.Numerics.Vector2(-10, -10))
            .Wait(MapTapFrame - 1)
            .Tap(() => BottomBarTabs.Centre("Map Tab"))
            .Wait(MainTapFrame - MapTapFrame - 2)
            .Tap(() => BottomBarTabs.Centre("Main Tab"))
            .Wait(MenuTapFrame - MainTapFrame - 2)
            .Tap(() => Find<MainScreenView>().SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>()
                .Single(b => b.SceneObject.Name == "Menu Button").SceneObject.RequireRectTransform().WorldRect.Center);
        var shots = new Dictionary<int, string>
        {
            [MapShownFrame] = "tabs-1-map.png",
            [MainShownFrame] = "tabs-2-main.png",
            [MenuShownFrame] = "tabs-3-menu.png",
            [QuitShownFrame] = "tabs-4-quit-prompt.png",
            [StayedFrame] = "tabs-5-stayed.png",
        };

        window.CaptureFrames(shots, new EscapeKeyScript(pointer, keyboard!, MenuEscapeFrame, QuitEscapeFrame, CloseEscapeFrame), EndFrame);

        Assert.True(mapAfterMapTap, "the map tab did not show the map");
        Assert.Equal("Lit", litAfterMapTap);
        Assert.False(mapAfterMainTap, "the main tab did not bring the main screen back");
        Assert.Equal((true, "1", false), mapBadge);
        Assert.Equal((false, "1", true), mainBadge);
        Assert.NotNull(menu);
        Assert.Equal(UIEntityState.destroyed, menu!.state);
        Assert.NotNull(quit);
        Assert.Equal(UIEntityState.destroyed, quit!.state);
        Assert.True(quitAt < 0, $"Escape on the prompt quit the game at frame {quitAt}");
        Assert.True(mainAfterClose, "the main screen was not back, unprompted, after Escape closed the prompt");
    }
}
