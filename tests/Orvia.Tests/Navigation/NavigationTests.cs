/*
 * Drives the bottom bar's tabs and the navigator on a loaded game, with bare screens in place of
 * the real shop and staff ones. The constructor loads the game, registers the templates, unlocks
 * both screens and collects interaction reports; StartBar then spawns the bar, whose template sets
 * the tabs field, and empties the reports. From there the tests tap tabs, send navigator messages
 * or close screens, and check which screen is open, which tab is active and how many reports came.
 * The last test needs no bar: it tries the cycle button by itself.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Navigation;

/// <summary>The started game with plain templates for the bottom bar's screens, a bar of home, shop and staff tabs, and the navigator.</summary>
public sealed class NavigationTests : IDisposable
{
    private sealed class ShopView : UIEntityView, IShopCategoryView
    {
        /// <summary>
        /// Keeps the requested categories in order, so a test can tell a category change on the
        /// open shop from a call that changed nothing.
        /// </summary>
        public readonly List<string> categories = [];

        public void ChangeCategory(string category) => categories.Add(category);
    }

    /// <summary>
    /// Serves as the identity that registrations are made under; the work is done by the callbacks
    /// passed with it.
    /// </summary>
    private sealed class Listener : IMessageObserver;

    private readonly GameStart game = new();
    private readonly LogCapture log = new();
    private readonly List<SmartDictionary> interactions = [];
    private readonly Listener listener = new();
    /// <summary>
    /// Null until the bar's template has been built, so tests that use the tabs must call StartBar
    /// first.
    /// </summary>
    private TabController tabs = null!;

    public NavigationTests()
    {
        // Loading has to finish first: the lines below use the locked content system, and the
        // tests the UI system, of the started game.
        Assert.True(game.RunUntilLoaded());
        var templates = game.Host.Runtime.Templates;
        templates.Register(UITemplatePath.Of(UIConstants.screen_shop), () => Screen<ShopView>("Shop"));
        templates.Register(UITemplatePath.Of(UIConstants.screen_staff), () => Screen<UIEntityView>("Staff"));
        templates.Register(UITemplatePath.Of(UIConstants.screen_bottombar), BuildBottomBar);
        // Both screens start unlocked, so a test that wants one closed has to lock it itself.
        LockedContentSystem.instance!.UnlockContent(UINavigator.SHOP_CONTENT_LOCK);
        LockedContentSystem.instance!.UnlockContent(UINavigator.STAFF_CONTENT_LOCK);
        Messenger.RegisterObserver(TabController.MESSAGE_UI_INTERACTION, listener, p => interactions.Add(p));
    }

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    private static SceneObject Screen<T>(string name) where T : UIEntityView
    {
        var obj = UIObject.Create(name);
        obj.RequireRectTransform().Stretch();
        obj.AddComponent<T>();
        return obj;
    }

    private SceneObject BuildBottomBar()
    {
        var bar = UIObject.Create("Bottom Bar");
        var view = bar.AddComponent<BottomBar>();
        var tabObject = UIObject.Create("Tabs", bar);
        // Kept inactive until the initial tab and the categories are in place, so the controller
        // does not initialise with an empty list.
        tabObject.SetActive(false);
        tabs = tabObject.AddComponent<TabController>();
        tabs.initialTab = "home";
        tabs.sendUIInteractionEvents = true;
        // Home has an empty entity id and so opens no screen of its own. The other two name the
        // screen that their tab opens.
        foreach (var (id, entity) in new[] { ("home", ""), ("shop", UIConstants.screen_shop), ("staff", UIConstants.screen_staff) })
        {
            var tab = UIObject.Create(id, tabObject).AddComponent<OrviaTabCategory>();
            tab.id = id;
            tab.entityID = entity;
            tab.despawnTag = UITagConstants.BottomBarTab;
            tab.disableContentLock = "";
            tabs.categories.Add(tab);
        }
        tabObject.SetActive(true);
        view.tabController = tabs;
        return bar;
    }

    private void StartBar()
    {
        Assert.True(UINavigator.exists, "the game's systems hold the navigator");
        UISystem.instance!.Spawn(UIConstants.screen_bottombar);
        // The pattern is false while tabs is still null, so the wait covers both the building of
        // the template and the controller's initialisation.
        Assert.True(game.Host.RunUntil(() => tabs is { IsInitialized: true }, 60));
        game.Host.RunFrames(2);
        // Whatever was reported during the start is dropped, so the tests count from zero.
        interactions.Clear();
    }

    /// <summary>
    /// An entity that is missing, destroyed or already despawning counts as closed, so a wait on
    /// this ends as soon as the closing begins.
    /// </summary>
    private bool IsOpen(string id) => UISystem.instance!.GetEntityByID(id) is { state: not UIEntityState.destroyed and not UIEntityState.despawning };

    /// <summary>
    /// Stricter than IsOpen: a screen that has been spawned but is still appearing does not count
    /// yet.
    /// </summary>
    private bool RunUntilVisible(string id) =>
        game.Host.RunUntil(() => UISystem.instance!.GetEntityByID(id) is { state: UIEntityState.visible }, 120);

    private TabCategory Tab(string id) => tabs.categories.Single(c => c.id == id);

    [Fact]
    public void The_bar_announces_its_initial_tab_twice_when_it_starts()
    {
        var announced = 0;
        // Registered before the bar starts, because both announcements are sent during the start
        // and would be missed afterwards.
        Messenger.RegisterObserver(TabCategory.SendMessage("home"), listener, () => announced++);
        StartBar();
        Assert.Equal(2, announced);
        Assert.Equal("home", tabs.currentTab);
        Assert.True(Tab("home").isTabActive);
    }

    [Fact]
    public void A_tab_opens_its_screen_the_bar_follows_it_and_closing_it_returns_to_the_initial_tab_with_one_report()
    {
        StartBar();
        Tab("staff").OnTabClicked();
        Assert.True(RunUntilVisible(UIConstants.screen_staff));
        Assert.True(Tab("staff").isTabActive);
        Assert.False(Tab("home").isTabActive);
        interactions.Clear();

        // The screen is closed through the UI system and not through its tab, so the bar has to
        // notice the closing by itself. The report then names the place left, staff, and the tab
        // returned to, home.
        UISystem.instance!.DespawnID(UIConstants.screen_staff);
        Assert.True(game.Host.RunUntil(() => !IsOpen(UIConstants.screen_staff), 120));
        Assert.Equal("home", tabs.currentTab);
        var report = Assert.Single(interactions);
        Assert.Equal(("staff", "home"), (report.GetValue<string?>("uiLocation", null), report.GetValue<string?>("uiName", null)));
        Assert.True(Tab("home").isTabActive);
    }

    [Fact]
    public void The_navigator_replaces_the_staff_screen_by_the_shop_and_reports_once()
    {
        StartBar();
        Tab("staff").OnTabClicked();
        Assert.True(RunUntilVisible(UIConstants.screen_staff));
        interactions.Clear();

        // The message carries a category but no name for the source, so the report falls back to
        // the default shop name. The swap closes one screen and opens another, yet must give a
        // single report.
        Messenger.Dispatch(UINavigator.MESSAGE_OPEN_SHOP_SCREEN, new SmartDictionary { [UINavigator.PARAM_CATEGORY] = "gems" });
        Assert.True(RunUntilVisible(UIConstants.screen_shop));
        Assert.True(game.Host.RunUntil(() => !IsOpen(UIConstants.screen_staff), 120));

        var report = Assert.Single(interactions);
        Assert.Equal(UINavigator.DEFAULT_SHOP_UI_NAME, report.GetValue<string?>("uiName", null));
        Assert.Equal("gems", UISystem.instance!.GetEntityByID(UIConstants.screen_shop)!.arguments.GetValue<string?>(UINavigator.PARAM_START_CATEGORY, null));
        Assert.True(Tab("shop").isTabActive);
        // Reporting must still be switched on after the swap, or later taps on the tabs would go
        // unreported.
        Assert.True(tabs.sendUIInteractionEvents);

        // Asked again while open: the open screen changes category, or nothing changes, and it still reports.
        UINavigator.OpenShopScreen("coins", "banner", null);
        // The empty category leaves the open shop as it is, so its list holds just "coins". Both
        // calls still report: 1 + 2 = 3, with the banner's report at index 1.
        UINavigator.OpenShopScreen("", null, null);
        var shop = (ShopView)UISystem.instance!.GetEntityByID(UIConstants.screen_shop)!.entity!;
        Assert.Equal(["coins"], shop.categories);
        Assert.Equal(3, interactions.Count);
        Assert.Equal("banner", interactions[1].GetValue<string?>("uiName", null));
    }

    [Theory]
    [InlineData(UINavigator.SHOP_CONTENT_LOCK, "[UINavigator] The shop is currently locked", UIConstants.screen_shop)]
    [InlineData(UINavigator.STAFF_CONTENT_LOCK, "[UINavigator] The staff screen is currently locked", UIConstants.screen_staff)]
    public void A_locked_screen_only_logs(string content, string error, string screen)
    {
        StartBar();
        // One screen is locked in each case, but both are asked for. The locked one logs its
        // error, and the other opens and accounts for the single report.
        LockedContentSystem.instance!.TemporarilyLockContent(content);
        UINavigator.OpenShopScreen(null, null, null);
        UINavigator.OpenStaffScreen("manager_checkin", null, null);
        game.Host.RunFrames(5);

        Assert.True(log.Contains(error, LogLevel.Error));
        Assert.False(IsOpen(screen));
        Assert.Single(interactions);
    }

    [Fact]
    public void Going_to_the_map_closes_the_bottom_bar_screens_without_a_report()
    {
        StartBar();
        Tab("shop").OnTabClicked();
        Assert.True(RunUntilVisible(UIConstants.screen_shop));
        interactions.Clear();

        // The shop closes here too, but unlike the return to the initial tab after a plain despawn
        // this must give no report, and reporting must be on again afterwards.
        Messenger.Dispatch(UINavigator.MESSAGE_GO_TO_THE_MAP);
        Assert.True(game.Host.RunUntil(() => !IsOpen(UIConstants.screen_shop), 120));
        Assert.Empty(interactions);
        Assert.True(tabs.sendUIInteractionEvents);
    }

    /// <summary>
    /// The last tab wraps round, so C asks for A. An unknown or missing active tab gives B, just as
    /// if A, the first in the list, were active.
    /// </summary>
    [Theory]
    [InlineData("C", "A")]
    [InlineData("A", "B")]
    [InlineData("X", "B")]
    [InlineData(null, "B")]
    public void The_cycle_button_asks_for_the_tab_after_the_active_one(string? active, string expected)
    {
        var button = new SceneObject("Cycle").AddComponent<BottomBarTabChangeButton>();
        button.TabsToLook = ["A", "B", "C"];
        button.activeTab = active;
        string? asked = null;
        // A listener is set on the channel of each tab in the list, so a request sent to the wrong
        // one is caught as well and shows in the compared value.
        foreach (var id in button.TabsToLook)
            Messenger.RegisterObserver(TabCategory.ReceiveMessage(id), listener, p => asked = p.GetValue<string?>(TabCategory.PARAM_TAB_SEND_CATEGORY, null));

        button.OnChangeTab();
        Assert.Equal(expected, asked);
    }
}
