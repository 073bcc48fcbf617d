/*
 * Assembles the aircraft screen's object tree in code and hands the interactive parts to its
 * AircraftScreen component. Build creates the root and screen, then passes that same screen to the
 * builders, which store labels, containers and card builders in its fields and bind buttons to its
 * methods. The route list and the hangar page exist before the tab bar, because each tab keeps a
 * reference to the page it shows. Layout runs downwards from the top edge: header, tab bar, then
 * the pages, which end above the bottom bar.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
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
/// Builds "screen_aircraft": a sky backdrop, a navy header with the title and the fleet's passengers and stars
/// per hour and the passenger capacity, and the scrolling list of route cards above the bottom bar — owned
/// routes first, then a section of the aircraft still to buy.
/// </summary>
public static class AircraftScreenTemplate
{
    /// <summary>
    /// Also the tab bar's top offset; added to TabBarHeight it gives the top of both pages, 168 +
    /// 58 = 226, so a change here moves them all together.
    /// </summary>
    public const float HeaderHeight = 168f;
    public const float TabBarHeight = 58f;
    public const string RoutesTabName = "Routes Tab", HangarTabName = "Hangar Tab";
    /// <summary>
    /// With tab centres at -132 and 132, each 250-wide tab stops 7 units short of the middle,
    /// leaving a gap of 14 between them.
    /// </summary>
    private const float TabWidth = 250f;
    /// <summary>
    /// Serves as the routes category's id, the argument its button passes to ShowTab and the
    /// controller's initial tab, so all of them must keep sharing this constant.
    /// </summary>
    public const string RoutesTabID = "routes";
    private const float TopPadding = 18f;

    /// <summary>
    /// Passes the build methods themselves rather than built objects, and pulls in the popups, the
    /// collection and the slide-up, so one call registers the whole aircraft feature.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.screen_aircraft), Build);
        templates.Register(UITemplatePath.Of(UIConstants.popup_aircraft_upgrade_preview), AircraftPopupTemplates.BuildUpgradePreview);
        templates.Register(UITemplatePath.Of(UIConstants.popup_aircraft_unlocked), AircraftPopupTemplates.BuildUnlocked);
        AircraftCollectionTemplates.Register(templates);
        AircraftSlideUpTemplate.Register(templates);
    }

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.screen_aircraft, out AircraftScreen screen);
        ScreenBackdrop(root, "Sky", P.SkyBottom, P.SkyTop);
        // The screen takes every tap and drag, so nothing below it reacts.
        root.AddComponent<Image>().Color = Color.Clear;
        // The backdrop hangs on the root, outside this rect, while the header, tabs and pages hang
        // inside it.
        var safe = Stretch("Safe Area", root).With<SafeAreaRect>();
        var list = BuildList(safe, screen);
        // Uses the same top and bottom offsets as the route list, so both pages fill the same area
        // when the tabs switch.
        screen.hangar = HangarTemplate.Build(safe, HeaderHeight + TabBarHeight, MainScreenTemplate.BottomBarHeight, out var hangarContent);
        BuildHeader(safe, screen);
        BuildTabs(safe, screen, list, hangarContent);
        return root;
    }

    private static void BuildHeader(SceneObject parent, AircraftScreen screen)
    {
        var header = Place("Header", parent, 0f, 0f, 540f, HeaderHeight);
        VerticalGradient(Stretch("Band", header), P.HeaderEdge, P.Header);
        // Starts at 168 - 4 = 164, so the 4-unit strip ends exactly on the header's lower edge.
        Panel(Place("Edge", header, 0f, HeaderHeight - 4f, 540f, 4f), Color.FromBytes(90, 130, 200), 0f);
        var badge = Place("Title Badge", header, -196f, 16f, 64f, 64f);
        // A radius of 32 is half the 64-unit side, which makes the panel a circle.
        Panel(badge, P.Run, 32f);
        AircraftIconArt.Draw(Place("Badge Art", badge, 0f, 4f, 56f, 56f), null, default);
        Text(Place("Title", header, 44f, 14f, 380f, 46f), OwnedFacilityView.Localize("aircraft_screen/title"), GameFonts.Title, 32f, Color.White, TextHorizontalAlignment.Left);
        Text(Place("Subtitle", header, 44f, 56f, 380f, 26f), OwnedFacilityView.Localize("aircraft_screen/subtitle"), GameFonts.Body, 16f, Color.FromBytes(180, 200, 240), TextHorizontalAlignment.Left);

        // Claims the stars banked on every route at once; they fly to the wallet.
        var claimAll = Place("Claim All", header, 186f, 20f, 136f, 46f);
        RaisedButton(claimAll, P.Claim, AircraftViewTemplate.UpgradeShine, 23f).OnClick.AddListener(screen.ClaimAll);
        AircraftViewTemplate.Coin(claimAll, "Star", -44f, 9f, 26f, "upgrade");
        // The label has only 96 units beside the star, so longer translations shrink instead of
        // spilling out.
        Text(Place("Claim Label", claimAll, 14f, 0f, 96f, 46f), OwnedFacilityView.Localize("aircraft_screen/claim_all"), GameFonts.Title, 17f, Color.White).ShrinkToFit();

        // The pills are 168 wide with centres 176 apart, which leaves 8 units between neighbours
        // and spans -260 to 260 of the 540-wide header.
        var passengers = Stat(header, "Passengers", -176f, "customer", OwnedFacilityView.Localize("aircraft_screen/passengers"));
        screen.customerOutputLabel = passengers.amount;
        var stars = Stat(header, "Stars", 0f, "upgrade", OwnedFacilityView.Localize("aircraft_screen/stars"));
        screen.starOutputLabel = stars.amount;
        // The pill's root is handed over along with its label, so the screen can act on the coin
        // and caption too, not just the number.
        screen.hasStarOutputRoots.Add(stars.root);
        var capacity = Stat(header, "Capacity", 176f, CurrencyIcons.Capacity, OwnedFacilityView.Localize("aircraft_screen/capacity"));
        screen.customerCapacityAmount = capacity.amount;
        screen.customerCapacityRoot = capacity.root;
    }

    /// <summary>One figure of the fleet: a pill with its coin, the amount and a caption under it.</summary>
    private static (SceneObject root, Label amount) Stat(SceneObject header, string name, float x, string icon, string caption)
    {
        var root = Place(name, header, x, 96f, 168f, 60f);
        Panel(root, Color.FromBytes(20, 40, 84, 220), 18f);
        AircraftViewTemplate.Coin(root, "Coin", -60f, 10f, 40f, icon);
        // Starts empty; the caller stores this label on the screen, which supplies the figure. Its
        // left edge, 20 - 60 = -40, meets the coin's right edge, -60 + 20 = -40.
        var amount = Text(Place("Amount", root, 20f, 4f, 120f, 30f), "", GameFonts.Title, 19f, Color.White, TextHorizontalAlignment.Left);
        Text(Place("Caption", root, 20f, 32f, 120f, 22f), caption, GameFonts.Body, 13f, Color.FromBytes(170, 190, 230), TextHorizontalAlignment.Left);
        return (root, amount);
    }

    /// <summary>
    /// Two tabs under the header: the routes and the hangar. A tab's button asks for its tab by message, which
    /// the bar answers by switching, and the hangar by building its cards the first time.
    /// </summary>
    private static void BuildTabs(SceneObject parent, AircraftScreen screen, SceneObject routes, SceneObject hangar)
    {
        var bar = Place("Tab Bar", parent, 0f, HeaderHeight, 540f, TabBarHeight);
        Panel(bar, Color.FromBytes(14, 28, 60, 235), 0f);
        var controller = bar.AddComponent<TabController>();
        controller.initialTab = RoutesTabID;
        var routesTab = Tab(bar, RoutesTabName, RoutesTabID, -132f, "aircraft_screen/tab_routes", routes, screen);
        controller.categories.Add(routesTab);
        RoutesTabBadge.Attach(routesTab.SceneObject, TabWidth);
        controller.categories.Add(Tab(bar, HangarTabName, HangarCollectionView.TAB_ID, 132f, "aircraft_screen/tab_hangar", hangar, screen));
        screen.tabController = controller;
    }

    /// <summary>
    /// The id goes to both the button and the category, so a tap asks the screen for the very
    /// category built here.
    /// </summary>
    private static TabCategory Tab(SceneObject bar, string name, string id, float x, string key, SceneObject content, AircraftScreen screen)
    {
        var tab = Place(name, bar, x, 8f, TabWidth, 44f);
        var idle = Stretch("Idle", tab);
        Panel(idle, Color.FromBytes(50, 80, 140), 22f);
        var active = Stretch("Active", tab);
        Panel(active, P.PipOn, 22f);
        Text(Stretch("Label", tab), OwnedFacilityView.Localize(key), GameFonts.Title, 20f, Color.White);
        // A fully transparent image over the whole tab, giving the button a surface without hiding
        // the idle and active faces.
        var face = tab.AddComponent<Image>();
        face.Color = Color.Clear;
        tab.AddComponent<Button>().OnClick.AddListener(() => screen.ShowTab(id));
        var category = tab.AddComponent<TabCategory>();
        category.id = id;
        // The page is listed beside the highlighted face, so selecting the tab switches both
        // together; the label is in neither list and stays in both states.
        category.activeObjects = [active, content];
        category.inactiveObjects = [idle];
        return category;
    }

    private static SceneObject BuildList(SceneObject parent, AircraftScreen screen)
    {
        var (scroll, content) = CardList("Route List", parent, HeaderHeight + TabBarHeight, MainScreenTemplate.BottomBarHeight, TopPadding);
        screen.scrollRect = scroll;
        // Must equal the padding given to CardList above, hence the shared constant.
        screen.contentTopPadding = TopPadding;

        // One list: the owned cards go before the section header of those still to buy, those after it.
        screen.aircraftContainer = content;
        screen.unownedAircraftContainer = content;
        screen.unownedHeader = SectionHeader(content, OwnedFacilityView.Localize("aircraft_screen/unowned"));
        // The screen receives the card builders as delegates, so no cards are made here and the
        // list holds only the section header at first.
        screen.ownedAircraftTemplate = AircraftViewTemplate.BuildOwned;
        screen.unownedAircraftTemplate = AircraftViewTemplate.BuildUnowned;
        return scroll.SceneObject;
    }

    private static SceneObject SectionHeader(SceneObject content, string text)
    {
        var header = UIObject.Create("Unowned Header", content);
        header.RequireRectTransform().SizeDelta = new Vector2(AircraftViewTemplate.Width, 40f);
        // Repeats the 40 of the size above for the list's layout, which places this header among
        // the cards.
        header.AddComponent<LayoutElement>().PreferredHeight = 40f;
        // The rules cover -240 to -100 and 100 to 240, leaving the middle 200 units for the text;
        // a much longer label would run over them.
        Panel(Place("Rule Left", header, -170f, 19f, 140f, 3f), Color.FromBytes(255, 255, 255, 160), 1.5f);
        Panel(Place("Rule Right", header, 170f, 19f, 140f, 3f), Color.FromBytes(255, 255, 255, 160), 1.5f);
        Text(Stretch("Label", header), text, GameFonts.Title, 20f, P.PlateText);
        return header;
    }
}
