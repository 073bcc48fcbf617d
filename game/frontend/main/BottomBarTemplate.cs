using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds <c>screen_bottombar</c>: a navy bar along the bottom with the main, aircraft, staff, shop, events and map tabs.
/// The tab bar lights the aircraft or shop tab while its screen is in front, and the main or map tab otherwise.
/// </summary>
public static class BottomBarTemplate
{
    public const float TabWidth = 86f;
    public const float TabHeight = 68f;
    public const string HomeTabID = MainScreenTabActiveController.UI_NAME_MAIN;
    public const string AircraftTabID = "aircraft";
    public const string ShopTabID = "shop";
    public const string StaffTabID = "staff";
    public const string EventsTabID = "events";
    public const string MapTabID = "map";

    /// <summary>The guidance tag of a bar's tab: "bottom_bar_tab?tab={tab id}".</summary>
    public const string TabGuidanceTag = "bottom_bar_tab";
    public const string TAG_ARG_TAB = "tab";

    /// <summary>The centres of the six tabs, left to right: main, aircraft, staff, shop, events, map.</summary>
    private const float MainX = -225f, AircraftX = -135f, StaffX = -45f, ShopX = 45f, EventsX = 135f, MapX = 225f;

    /// <summary>The face of a tab whose screen is not the one shown.</summary>
    private static readonly Color Dim = Color.FromBytes(50, 80, 140), DimShine = Color.FromBytes(100, 140, 210);

    public static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.screen_bottombar);
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        var view = root.AddComponent<BottomBar>();
        var bar = BottomStrip("Bar", Stretch("Safe Area", root).With<SafeAreaRect>(), 0f, MainScreenTemplate.BottomBarHeight);
        VerticalGradient(bar, P.HeaderEdge, P.Header);
        Panel(Place("Edge", bar, 0f, 0f, 540f, 4f), Color.FromBytes(90, 130, 200), 0f);

        // The main and map tabs are one home tab of the bar: while a bar screen (the routes, the boost) is in
        // front, both show their dim face and the tab left behind carries the sum of both screens' counts.
        var tabs = root.AddComponent<MainScreenTabActiveController>();
        var home = Stretch("Home Shown", bar);
        var away = Stretch("Home Away", bar);
        void ToMain() => Messenger.Dispatch(UINavigator.MESSAGE_MAP_BACK_TO_MAIN);
        void ToMap() => Messenger.Dispatch(UINavigator.MESSAGE_GO_TO_THE_MAP);
        var (mainLit, mainDim) = Tab(home, "Main Tab", MainX, OwnedFacilityView.Localize("tab/main"), ToMain);
        var (mapLit, mapDim) = Tab(home, "Map Tab", MapX, OwnedFacilityView.Localize("tab/map"), ToMap);
        var mainAway = Face(Place("Main Tab", away, MainX, 12f, TabWidth, TabHeight), "Dim", OwnedFacilityView.Localize("tab/main"), Dim, DimShine, ToMain);
        var mapAway = Face(Place("Map Tab", away, MapX, 12f, TabWidth, TabHeight), "Dim", OwnedFacilityView.Localize("tab/map"), Dim, DimShine, ToMap);

        // The lit face carries the count of the screen shown; the dim map face the things to buy on the map.
        TabBadge<MainTabIndicator>(mainLit);
        TabBadge<MainTabIndicator>(mapLit);
        ActionableMapIndicatorTemplate.Attach(mapDim, TabWidth);
        // Guidance points at the tab that takes the player to the map from the main screen.
        GameObjectTag.AddTag(mapDim, TabGuidanceTag, 0, new SmartDictionary { [TAG_ARG_TAB] = MapTabID });
        var mainAwayBadge = TabBadge<MainTabInactiveIndicator>(mainAway);
        var mapAwayBadge = TabBadge<MainTabInactiveIndicator>(mapAway);
        tabs.mainButtonItems = [mainLit, mapDim, mainAwayBadge];
        tabs.mapButtonItems = [mapLit, mainDim, mapAwayBadge];

        var homeCategory = Category(root, HomeTabID, "", [home], [away]);
        tabs.inactiveTabCategory = homeCategory;
        var aircraft = Place("Aircraft Tab", bar, AircraftX, 12f, TabWidth, TabHeight);
        var aircraftCategory = Category(root, AircraftTabID, UIConstants.screen_aircraft, [], []);
        var aircraftLit = Face(aircraft, "Lit", OwnedFacilityView.Localize("tab/aircraft"), P.Buy, P.BuyShine, aircraftCategory.OnTabClicked);
        var aircraftDim = Face(aircraft, "Dim", OwnedFacilityView.Localize("tab/aircraft"), Dim, DimShine, aircraftCategory.OnTabClicked);
        AircraftTabBadges.Attach(aircraft, TabWidth);
        aircraftCategory.activeObjects = [aircraftLit];
        aircraftCategory.inactiveObjects = [aircraftDim];

        // The shop opens through the navigator, which needs the shop's content unlocked.
        var shop = Place("Shop Tab", bar, ShopX, 12f, TabWidth, TabHeight);
        var shopCategory = Category(root, ShopTabID, UIConstants.screen_shop, [], []);
        void ToShop() => UINavigator.OpenShopScreen(null, ShopTabID, null);
        shopCategory.activeObjects = [Face(shop, "Lit", OwnedFacilityView.Localize("tab/shop"), P.Buy, P.BuyShine, ToShop)];
        shopCategory.inactiveObjects = [Face(shop, "Dim", OwnedFacilityView.Localize("tab/shop"), Dim, DimShine, ToShop)];
        FreeGachaponTabBadge.Attach(shop, TabWidth);

        // The staff screen opens through the navigator too, which needs the staff content unlocked.
        var staff = Place("Staff Tab", bar, StaffX, 12f, TabWidth, TabHeight);
        var staffCategory = Category(root, StaffTabID, UIConstants.screen_staff, [], []);
        void ToStaff() => UINavigator.OpenStaffScreen(null, StaffTabID, null);
        staffCategory.activeObjects = [Face(staff, "Lit", OwnedFacilityView.Localize("tab/staff"), P.Buy, P.BuyShine, ToStaff)];
        staffCategory.inactiveObjects = [Face(staff, "Dim", OwnedFacilityView.Localize("tab/staff"), Dim, DimShine, ToStaff)];
        StaffTabBadges.Attach(staff, TabWidth);

        var eventsCategory = EventsTab(root, bar);

        var controller = root.AddComponent<TabController>();
        controller.initialTab = HomeTabID;
        controller.categories = [homeCategory, aircraftCategory, staffCategory, shopCategory, eventsCategory];
        controller.sendUIInteractionEvents = true;
        view.tabController = controller;
        root.SetActive(true);
        return root;
    }

    /// <summary>The events tab: the world map, with its "join" and "back" marks.</summary>
    private static OrviaEventTagCategory EventsTab(SceneObject root, SceneObject bar)
    {
        var tab = Place("Events Tab", bar, EventsX, 12f, TabWidth, TabHeight);
        var category = root.AddComponent<OrviaEventTagCategory>();
        category.id = EventsTabID;
        category.entityID = UIConstants.screen_world_map;
        category.despawnTag = UITagConstants.BottomBarTab;
        category.activeObjects = [Face(tab, "Lit", OwnedFacilityView.Localize("tab/events"), P.Buy, P.BuyShine, category.OnTabClicked)];
        var dim = Face(tab, "Dim", OwnedFacilityView.Localize("tab/events"), Dim, DimShine, category.OnTabClicked);
        category.inactiveObjects = [dim];
        BottomBarEventIndicators.Attach(tab, TabWidth);
        // Guidance points at the tab that leads to the events from the main screen.
        GameObjectTag.AddTag(dim, TabGuidanceTag, 0, new SmartDictionary { [TAG_ARG_TAB] = EventsTabID });
        return category;
    }

    /// <summary>A tab of the bar's family of screens: active while its screen (none for home) is the one in front.</summary>
    private static OrviaTabCategory Category(SceneObject root, string id, string entityID, List<SceneObject?> active, List<SceneObject?> inactive)
    {
        var category = root.AddComponent<OrviaTabCategory>();
        category.id = id;
        category.entityID = entityID;
        category.despawnTag = UITagConstants.BottomBarTab;
        category.activeObjects = active;
        category.inactiveObjects = inactive;
        return category;
    }

    /// <summary>
    /// A red count at the face's top-right corner, inside the bar so the window's edge never cuts it, and a
    /// yellow pip there when only the other screen has something to do. Returns the badge's holder.
    /// </summary>
    private static SceneObject TabBadge<T>(SceneObject face) where T : MainTabIndicator
    {
        var holder = Place("Tab Badge", face, (TabWidth / 2f) - 22f, -10f, 36f, 36f);
        var pip = Circle(holder, "Pip", 6f, 4f, 22f, Color.White).SceneObject;
        Circle(pip, "Dot", 0f, 3f, 16f, P.PipOn);
        var count = Circle(holder, "Count", 0f, 0f, 36f, Color.White).SceneObject;
        Circle(count, "Dot", 0f, 3f, 30f, P.CantAfford);
        var label = Text(Stretch("Number", count, 2f, 2f, 2f, 4f), "", GameFonts.Title, 18f, Color.White);
        count.SetActive(false);
        pip.SetActive(false);
        holder.SetActive(false);
        var badge = holder.AddComponent<T>();
        badge.indicatorRoot = count;
        badge.pipIndicator = pip;
        badge.countText = new AnyTextLabel(label);
        holder.SetActive(true);
        return holder;
    }

    private static (SceneObject lit, SceneObject dim) Tab(SceneObject bar, string name, float x, string text, Action onClick)
    {
        var tab = Place(name, bar, x, 12f, TabWidth, TabHeight);
        return (Face(tab, "Lit", text, P.Buy, P.BuyShine, onClick), Face(tab, "Dim", text, Dim, DimShine, onClick));
    }

    private static SceneObject Face(SceneObject tab, string name, string text, Color fill, Color shine, Action onClick)
    {
        var face = Stretch(name, tab);
        var button = RaisedButton(face, fill, shine, 22f);
        button.OnClick.AddListener(onClick);
        Text(Stretch("Label", face), text, GameFonts.Title, 18f, Color.White).ShrinkToFit();
        return face;
    }
}
