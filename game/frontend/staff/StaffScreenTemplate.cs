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
/// Builds "screen_staff": a sky backdrop, a navy header with the title, the owned count, the sort button and
/// the workers and crew tabs with their upgrade badges, and above the bottom bar a scrolling grid of staff
/// cards: owned ones, then a section of those available and one of those still locked.
/// </summary>
public static class StaffScreenTemplate
{
    public const float HeaderHeight = 196f;
    public const float CardScale = 0.58f;

    /// <summary>How far a grid card's shadow reaches below its rectangle.</summary>
    public const float CardOverhang = 10f * CardScale;
    public const int Columns = 3;
    public const string PoolName = "Staff Card Pool";
    private const float GridWidth = 500f;
    private const float TabTop = 120f, TabHeight = 62f, TabWidth = 236f;

    public static float CardWidth => StaffCardTemplate.Width * CardScale;

    public static float CardHeight => StaffCardTemplate.Height * CardScale;

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.screen_staff, out StaffScreen screen);
        // The pool comes first among the children: when the screen is destroyed its hooks run before the
        // cards', so the cards the screen hands back at its end go quietly with it.
        screen.cardPool = BuildPool(root);
        ScreenBackdrop(root, "Sky", P.SkyBottom, P.SkyTop);
        // The screen takes every tap and drag, so nothing below it reacts.
        root.AddComponent<Image>().Color = Color.Clear;
        var safe = Stretch("Safe Area", root).With<SafeAreaRect>();
        BuildList(safe, screen);
        BuildHeader(safe, screen);
        return root;
    }

    /// <summary>The screen's pool of staff cards; its hidden template is one card of the grid's size.</summary>
    private static ObjectPool BuildPool(SceneObject root)
    {
        var poolObject = UIObject.Create(PoolName, root);
        poolObject.RequireRectTransform();
        var pool = poolObject.AddComponent<ObjectPool>();
        var template = UIObject.Create("Staff Card", poolObject);
        template.RequireRectTransform().SizeDelta = new Vector2(CardWidth, CardHeight);
        var card = StaffCardTemplate.Fill<StaffCardView>(template, CardScale);
        template.AddComponent<DrawsWithinRect>().Margin = CardOverhang;
        card.deactivateInPool = true;
        // The grid shows neither a reward's quantity nor the rarity caption: the face's colour tells the rarity.
        foreach (var part in new[] { "Face/Rarity Pill", "Quantity Badge" }) template.FindChild(part)?.SetActive(false);
        // The card's art takes no pointer; a clear image over its whole face catches the tap.
        template.AddComponent<Image>().Color = Color.Clear;
        template.AddComponent<StaffCardTap>();
        template.SetActive(false);
        pool.template = card;
        return pool;
    }

    private static void BuildHeader(SceneObject parent, StaffScreen screen)
    {
        var header = Place("Header", parent, 0f, 0f, 540f, HeaderHeight);
        VerticalGradient(Stretch("Band", header), P.HeaderEdge, P.Header);
        Panel(Place("Edge", header, 0f, HeaderHeight - 4f, 540f, 4f), Color.FromBytes(90, 130, 200), 0f);
        var badge = Place("Title Badge", header, -220f, 16f, 64f, 64f);
        Panel(badge, P.Milestone, 32f);
        Circle(badge, "Head", 0f, 10f, 24f, Color.White);
        Panel(Place("Shoulders", badge, 0f, 34f, 40f, 20f), Color.White, 10f);
        Text(Place("Title", header, -40f, 14f, 280f, 40f), StaffView.Localize("staff_screen/title"), GameFonts.Title, 32f, Color.White, TextHorizontalAlignment.Left);
        screen.countOwnedStaffLabel = Text(Place("Owned Count", header, -40f, 54f, 280f, 26f), "", GameFonts.Body, 18f, Color.FromBytes(180, 200, 240), TextHorizontalAlignment.Left);

        var sort = Place("Sort Button", header, 176f, 22f, 168f, 54f);
        RaisedButton(sort, P.Run, P.RunShine, 24f).OnClick.AddListener(screen.AdvanceSorting);
        Text(Place("Sort Caption", sort, 0f, 4f, 160f, 18f), StaffView.Localize("staff_screen/sort_by"), GameFonts.Body, 13f, Color.FromBytes(220, 236, 255));
        screen.sortingLabel = Text(Place("Sort Label", sort, 0f, 20f, 160f, 30f), "", GameFonts.Title, 18f, Color.White);

        (screen.workerOnToggle, screen.workerOffToggle, screen.staffButtonLabel) = Tab(header, "Workers Tab", -122f, StaffView.Localize("staff_screen/tab_workers"), screen.ToggleWorkers);
        (screen.crewOnToggle, screen.crewOffToggle, screen.crewButtonLabel) = Tab(header, "Crew Tab", 122f, StaffView.Localize("staff_screen/tab_crew"), screen.ToggleCrew);
        screen.workerUpgradeIndicatorTransform = UpgradeBadge(header, "Workers Upgrade Badge", -122f + (TabWidth / 2f) - 20f, CountOption.nonCrewOnly);
        screen.crewUpgradeIndicatorTransform = UpgradeBadge(header, "Crew Upgrade Badge", 122f + (TabWidth / 2f) - 20f, CountOption.crewOnly);
    }

    /// <summary>A tab button: a lit face while its tab shows, a dim one otherwise, and the label over both.</summary>
    private static (SceneObject on, SceneObject off, Label label) Tab(SceneObject header, string name, float x, string text, Action onClick)
    {
        var tab = Place(name, header, x, TabTop, TabWidth, TabHeight);
        var on = Stretch("On", tab);
        RaisedButton(on, P.Buy, P.BuyShine, 22f).OnClick.AddListener(onClick);
        var off = Stretch("Off", tab);
        RaisedButton(off, Color.FromBytes(50, 80, 140), Color.FromBytes(100, 140, 210), 22f).OnClick.AddListener(onClick);
        var label = Text(Stretch("Label", tab), text, GameFonts.Title, 24f, Color.White);
        label.RaycastTarget = false;
        return (on, off, label);
    }

    /// <summary>The red count of staff ready to upgrade, at the tab's top-right corner; the screen moves it with the tab.</summary>
    private static RectTransform UpgradeBadge(SceneObject header, string name, float x, CountOption option)
    {
        var holder = Place(name, header, x, -StaffScreen.indicatorYOffsetTabOff, 40f, 30f);
        var pill = Stretch("Pill", holder);
        Panel(Stretch("Rim", pill), Color.White, 15f);
        Panel(Stretch("Fill", pill, 2f, 2f, 2f, 2f), P.CantAfford, 13f);
        var label = Text(Stretch("Count", pill, 3f, 3f, 1f, 3f), "", GameFonts.Title, 16f, Color.White);
        pill.SetActive(false);
        var badge = holder.AddComponent<StaffUpgradeIndicator>();
        badge.countOption = option;
        badge.indicatorRoot = pill;
        badge.countText = new AnyTextLabel(label);
        return holder.RequireRectTransform();
    }

    private static void BuildList(SceneObject parent, StaffScreen screen)
    {
        var (_, content) = CardList("Staff List", parent, HeaderHeight, MainScreenTemplate.BottomBarHeight, 16f);
        screen.ownedStaffCardContainer = Grid(content, "Owned Cards");
        var (unowned, unownedGrid) = Section(content, "Available Section", StaffView.Localize("staff_screen/available"));
        screen.unownedCardsRoot = unowned;
        screen.unownedStaffCardContainer = unownedGrid;
        var (locked, lockedGrid) = Section(content, "Locked Section", StaffView.Localize("staff_screen/locked"));
        screen.lockedCardsRoot = locked;
        screen.lockedStaffCardContainer = lockedGrid;
    }

    /// <summary>A titled section: a ruled caption, then its grid of cards.</summary>
    private static (SceneObject root, SceneObject grid) Section(SceneObject content, string name, string title)
    {
        var root = UIObject.Create(name, content)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Spacing = 8;
                g.ChildForceExpandHeight = false;
                g.ChildControlWidth = false;
                g.ChildAlignment = ChildAlignment.UpperCenter;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        root.RequireRectTransform().SizeDelta = new Vector2(GridWidth, 0f);
        var caption = UIObject.Create("Caption", root);
        caption.RequireRectTransform().SizeDelta = new Vector2(GridWidth, 44f);
        caption.AddComponent<LayoutElement>().PreferredHeight = 44f;
        Panel(Place("Rule Left", caption, -180f, 21f, 130f, 3f), Color.FromBytes(255, 255, 255, 170), 1.5f);
        Panel(Place("Rule Right", caption, 180f, 21f, 130f, 3f), Color.FromBytes(255, 255, 255, 170), 1.5f);
        Text(Stretch("Label", caption), title, GameFonts.Title, 22f, P.PlateText);
        return (root, Grid(root, "Cards"));
    }

    private static SceneObject Grid(SceneObject parent, string name)
    {
        var grid = UIObject.Create(name, parent)
            .With<GridLayoutGroup>(g =>
            {
                g.CellSize = new Vector2(CardWidth, CardHeight);
                g.Spacing = new Vector2(14f, 20f);
                g.Constraint = GridConstraint.FixedColumnCount;
                g.ConstraintCount = Columns;
                g.ChildAlignment = ChildAlignment.UpperCenter;
                g.Padding = new Padding(0, 0, 10, 10);
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        grid.RequireRectTransform().SizeDelta = new Vector2(GridWidth, 0f);
        return grid;
    }
}

/// <summary>
/// A tap on a pooled staff card. A component of the card, not a button listener, so every copy the pool
/// makes taps its own card rather than the template's.
/// </summary>
public class StaffCardTap : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => SceneObject.GetComponent<StaffCardView>()?.Click();
}
