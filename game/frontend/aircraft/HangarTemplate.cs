using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds the hangar tab of the aircraft screen: a strip with the owned count and the sorting button over a
/// scrolling grid of numbered cards, or of route headers each over its own cards; and the pooled card and
/// header templates. A card is a white tile with its number, the variant's icon, dimmed with a padlock until
/// owned, a red "NEW" mark and an event badge.
/// </summary>
public static class HangarTemplate
{
    public const float CardWidth = 112f, CardHeight = 150f, Spacing = 12f, GridWidth = 4 * CardWidth + 3 * Spacing;
    public const float StripHeight = 60f;
    public const string SortButtonName = "Sort Button";

    private static readonly Color OwnedEdge = Color.FromBytes(90, 190, 110);
    private static readonly Color Veil = Color.FromBytes(60, 72, 96, 150);

    /// <summary>The hangar's content between <paramref name="top"/> and <paramref name="bottom"/> of the parent; the view sits on the returned object.</summary>
    public static HangarCollectionView Build(SceneObject parent, float top, float bottom, out SceneObject content)
    {
        var root = Stretch("Hangar", parent, 0f, 0f, top, bottom);
        var view = root.AddComponent<HangarCollectionView>();
        // The pools stay active with the view, so they start before the tab is first shown; their waiting copies hide.
        view.entryPool = Pool<HangarCollectionEntryView>(root, "Hangar Card Pool", BuildEntry);
        view.routePool = Pool<HangarCollectionRouteView>(root, "Hangar Route Pool", BuildRoute);

        content = Stretch("Hangar Content", root);
        var strip = Place("Strip", content, 0f, 0f, 540f, StripHeight);
        Panel(strip, Color.FromBytes(20, 40, 84, 200), 0f);
        var owned = Place("Owned Pill", strip, -150f, 10f, 200f, 40f);
        Panel(owned, Color.FromBytes(255, 255, 255, 40), 20f);
        view.ownedLabel = Text(Stretch("Owned", owned), "", GameFonts.Title, 19f, Color.White);
        var sort = Place(SortButtonName, strip, 150f, 8f, 190f, 44f);
        RaisedButton(sort, P.Run, P.RunShine, 22f).OnClick.AddListener(view.AdvanceSorting);
        view.sortingLabel = Text(Stretch("Sorting", sort), "", GameFonts.Title, 18f, Color.White);

        var (_, list) = CardList("Hangar List", content, StripHeight, 0f, 14f);
        view.collectionEntryContainer = Grid(list, "Cards By Number").RequireRectTransform();
        var routes = UIObject.Create("Cards By Route", list)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Spacing = 14;
                g.ChildForceExpandHeight = false;
                g.ChildControlWidth = false;
                g.ChildAlignment = ChildAlignment.UpperCenter;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        routes.RequireRectTransform().SizeDelta = new Vector2(GridWidth, 0f);
        view.collectionRouteContainer = routes.RequireRectTransform();
        return view;
    }

    private static ObjectPool Pool<T>(SceneObject root, string name, Func<SceneObject, T> build) where T : PoolableObject
    {
        var obj = UIObject.Create(name, root);
        var pool = obj.AddComponent<ObjectPool>();
        // The template waits under a hidden holder: it never shows, and its copies start active.
        var holder = UIObject.Create("Template", obj);
        holder.SetActive(false);
        var template = build(holder);
        template.deactivateInPool = true;
        pool.template = template;
        return pool;
    }

    /// <summary>Four cards to a row, growing with its cards.</summary>
    private static SceneObject Grid(SceneObject parent, string name)
    {
        var grid = UIObject.Create(name, parent)
            .With<GridLayoutGroup>(g =>
            {
                g.CellSize = new Vector2(CardWidth, CardHeight);
                g.Spacing = new Vector2(Spacing, Spacing);
                g.Constraint = GridConstraint.FixedColumnCount;
                g.ConstraintCount = 4;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        grid.RequireRectTransform().SizeDelta = new Vector2(GridWidth, 0f);
        return grid;
    }

    public static HangarCollectionEntryView BuildEntry(SceneObject parent)
    {
        var card = UIObject.Create("Hangar Card", parent);
        card.RequireRectTransform().SizeDelta = new Vector2(CardWidth, CardHeight);
        var view = card.AddComponent<HangarCollectionEntryView>();
        Panel(Stretch("Shadow", card, 0f, 0f, 4f, -4f), P.CardShadow, 18f);
        var ownedEdge = Stretch("Owned Edge", card);
        Panel(ownedEdge, OwnedEdge, 18f);
        view.ownedRoots.Add(ownedEdge);
        Panel(Stretch("Face", card, 4f, 4f, 4f, 4f), Color.White, 15f);

        var icon = Place("Icon", card, 0f, 28f, 96f, 96f);
        view.aircraftImages.Add(icon);
        view.numberLabel = Text(Place("Number", card, 0f, 4f, 100f, 24f), "", GameFonts.Title, 18f, P.CardText);
        view.normalNumberColor = P.CardText;
        view.newNumberColor = P.CantAfford;

        // Not owned: the icon under a grey veil.
        var veil = Place("Veil", card, 0f, 28f, 96f, 96f);
        Panel(veil, Veil, 16f);
        view.unownedRoots.Add(veil);

        var locked = Place("Padlock", card, 0f, 62f, 40f, 40f);
        AircraftSlideUpTemplate.Padlock(locked);
        view.lockedRoot = locked;

        var footer = Place("Footer", card, 0f, 124f, 100f, 22f);
        view.unownedRoots.Add(Text(Stretch("Get", footer), OwnedFacilityView.Localize("aircraft_hangar/unowned"), GameFonts.Body, 13f, P.CardSubtle).SceneObject);

        var mark = Place("New Mark", card, 34f, -6f, 48f, 22f);
        Panel(mark, P.CantAfford, 11f);
        Text(Stretch("New", mark), OwnedFacilityView.Localize("aircraft_hangar/new"), GameFonts.Title, 13f, Color.White);
        view.newIndicator = mark;

        var badge = Place("Event Badge", card, -38f, 30f, 34f, 34f);
        Panel(badge, Color.FromBytes(255, 200, 40), 17f);
        var eventIcon = Stretch("Event Icon", badge, 4f, 4f, 4f, 4f);
        var eventImage = eventIcon.AddComponent<Image>();
        var bundled = eventIcon.AddComponent<AssetBundledImage>();
        bundled.image = eventImage;
        view.eventIconImage = bundled;
        view.eventTooltipSpawner = TooltipTemplate.Attach(badge, card);
        view.eventBadgeRoot = badge;
        badge.SetActive(false);

        // Over everything else, so the padlock and marks never swallow the tap: an owned card opens its
        // details, another asks how the variant is got.
        var details = Stretch("Details Button", card);
        details.AddComponent<Image>().Color = Color.Clear;
        view.detailsTarget = details;
        view.ownedRoots.Add(details);
        var get = Stretch("Get Button", card);
        get.AddComponent<Image>().Color = Color.Clear;
        view.getTarget = get;
        view.unownedRoots.Add(get);
        // The badge's tooltip is held on the badge, above the card's buttons.
        badge.SetAsLastSibling();
        return view;
    }

    public static HangarCollectionRouteView BuildRoute(SceneObject parent)
    {
        var root = UIObject.Create("Hangar Route", parent)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Spacing = 8;
                g.ChildForceExpandHeight = false;
                g.ChildControlWidth = false;
                g.ChildAlignment = ChildAlignment.UpperCenter;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        root.RequireRectTransform().SizeDelta = new Vector2(GridWidth, 0f);
        var view = root.AddComponent<HangarCollectionRouteView>();
        var title = UIObject.Create("Route Title", root);
        title.RequireRectTransform().SizeDelta = new Vector2(GridWidth, 40f);
        title.AddComponent<LayoutElement>().PreferredHeight = 40f;
        Panel(title, P.Header with { A = 0.85f }, 14f);
        view.routeLabel = Text(Stretch("Route", title, 16f, 16f), "", GameFonts.Title, 20f, Color.White, TextHorizontalAlignment.Left);
        view.aircraftContainer = Grid(root, "Route Cards").RequireRectTransform();
        return view;
    }
}
