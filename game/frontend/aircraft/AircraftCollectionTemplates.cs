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
/// Builds the aircraft collection: an album card with the route's title and owned count, a paged strip of
/// pages of six slots between two arrows, the page number, the route's output per hour and a close button;
/// each slot a framed portrait, dimmed and padlocked until owned, with an "up" or "buy" badge.
/// </summary>
public static class AircraftCollectionTemplates
{
    public const float CardWidth = 500f, CardHeight = 780f, CardTop = 90f;
    public const float PageWidth = 420f, PageHeight = 440f;
    public const float SlotWidth = 130f, SlotHeight = 200f;
    public const int Columns = 3, Rows = 2;

    private static readonly Color Album = Color.FromBytes(236, 242, 252);
    private static readonly Color SlotFace = Color.FromBytes(255, 255, 255);
    private static readonly Color SlotEdge = Color.FromBytes(196, 210, 234);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.popup_aircraft_collection), BuildPopup);
        templates.Register(UITemplatePath.Of(UIConstants.popup_aircraft_popup), AircraftDetailsTemplate.Build);
        templates.Register(UITemplatePath.Of(UIConstants.popup_aircraft_upgrade_popup), BuildUpgradeCelebration);
    }

    public static SceneObject BuildPopup() => BuildAlbum<AircraftCollectionPopup>(UIConstants.popup_aircraft_collection, out _);

    /// <summary>
    /// The celebration of a rank bought: the album without arrows or page number, and in place of the route's
    /// output a ribbon with the customers and stars the upgrade added.
    /// </summary>
    public static SceneObject BuildUpgradeCelebration()
    {
        var root = BuildAlbum<AircraftUpgradePopup>(UIConstants.popup_aircraft_upgrade_popup, out var view);
        foreach (var part in new[] { view.previousButton?.SceneObject, view.nextButton?.SceneObject, view.pageNumberLabel?.SceneObject, view.outputContainer })
            part?.SetActive(false);
        view.previousButton = view.nextButton = null;
        view.pageNumberLabel = null;
        view.outputContainer = null;
        view.hasStarsRoots.Clear();
        var face = view.titleLabel!.SceneObject.Parent!.Parent!;
        var added = Place("Added", face, 0f, 580f, 440f, 120f);
        Panel(added, AircraftViewTemplate.Upgrade, 24f);
        Panel(Place("Added Shine", added, 0f, 6f, 420f, 30f), Color.White.WithAlpha(0.2f), 14f);
        AircraftViewTemplate.Coin(added, "Passenger Coin", -180f, 18f, 36f, "customer");
        view.customerCurrencyLabel = Text(Place("Customers Added", added, 20f, 10f, 340f, 50f), "", GameFonts.Title, 22f, Color.White, TextHorizontalAlignment.Left);
        AircraftViewTemplate.Coin(added, "Star", -180f, 68f, 36f, "upgrade");
        view.upgradeCurrencyLabel = Text(Place("Stars Added", added, 20f, 60f, 340f, 50f), "", GameFonts.Title, 22f, Color.White, TextHorizontalAlignment.Left);
        view.addedRoot = added;
        return root;
    }

    private static SceneObject BuildAlbum<T>(string id, out T view) where T : AircraftCollectionPopup
    {
        var root = EntityRoot(id, out view);
        // The first child, so that when the popup goes the pool is torn down before the bursts it lent out.
        var pool = UIObject.Create("Firework Pool", root).AddComponent<ObjectPoolWeakReference>();
        pool.poolPrefab = Firework.ASSET_PATH;
        view.fireworkPool = pool;
        TapOutsideCloses(root, view._Despawn);

        var (card, face, header) = HeaderedPopupCard(root, CardTop, CardWidth, CardHeight, 96f);
        face.GetComponent<Image>()!.RaycastTarget = true;
        view.titleLabel = Text(Place("Title", header, 0f, 10f, 400f, 44f), "", GameFonts.Title, 28f, Color.White);
        view.subtitleLabel = Text(Place("Subtitle", header, 0f, 54f, 400f, 30f), "", GameFonts.Body, 18f, Color.FromBytes(220, 235, 255));
        var close = Place("Close Button", card, 226f, -14f, 52f, 52f);
        RaisedButton(close, P.CantAfford, Color.FromBytes(255, 150, 140), 26f).OnClick.AddListener(view._Despawn);
        Text(Stretch("X", close), "X", GameFonts.Title, 24f, Color.White);
        view.closeButton = close;

        Panel(Place("Album", face, 0f, 108f, PageWidth + 16f, PageHeight + 16f), Album, 20f);
        var pages = Place("Pages", face, 0f, 116f, PageWidth, PageHeight).With<RectMask>();
        pages.AddComponent<Image>().Color = Color.Clear;
        var content = UIObject.Create("Page Content", pages);
        var contentRect = content.RequireRectTransform();
        contentRect.AnchorMin = new Vector2(0f, 0f);
        contentRect.AnchorMax = new Vector2(0f, 1f);
        contentRect.Pivot = new Vector2(0f, 0.5f);
        contentRect.SizeDelta = Vector2.Zero;
        var pager = pages.AddComponent<PagedScrollRect>();
        pager.Content = contentRect;
        view.snappingContainer = pager;
        view.pageContainer = content;
        view.pageTemplate = BuildPage;

        view.previousButton = Arrow(face, "Previous Page", -232f, "<", view.GoPreviousPage);
        view.nextButton = Arrow(face, "Next Page", 232f, ">", view.GoNextPage);
        view.pageNumberLabel = Text(Place("Page Number", face, 0f, 572f, 300f, 30f), "", GameFonts.Body, 18f, P.CardSubtle);

        var output = Place("Output", face, 0f, 612f, 440f, 52f);
        Panel(output, Color.FromBytes(226, 238, 255), 26f);
        AircraftViewTemplate.Coin(output, "Passenger Coin", -190f, 9f, 34f, "customer");
        view.primaryOutputLabel = Text(Place("Customers Per Hour", output, -90f, 0f, 160f, 52f), "", GameFonts.Title, 20f, P.Customers, TextHorizontalAlignment.Left);
        var stars = Place("Stars", output, 110f, 0f, 200f, 52f);
        AircraftViewTemplate.Coin(stars, "Star", -80f, 9f, 34f, "upgrade");
        view.secondaryOutputLabel = Text(Place("Stars Per Hour", stars, 20f, 0f, 150f, 52f), "", GameFonts.Title, 20f, AircraftViewTemplate.Star, TextHorizontalAlignment.Left);
        view.hasStarsRoots.Add(stars);
        view.outputContainer = output;

        var empty = Place("No Routes", face, 0f, 280f, 400f, 80f);
        Text(empty, OwnedFacilityView.Localize("aircraft_collection/empty"), GameFonts.Body, 20f, P.CardSubtle);
        empty.SetActive(false);
        view.emptyRoot = empty;

        var fireworks = Stretch("Fireworks", root);
        view.fireworkContainer = fireworks.RequireRectTransform();
        return root;
    }

    private static Button Arrow(SceneObject face, string name, float x, string glyph, Action onClick)
    {
        var arrow = Place(name, face, x, 300f, 44f, 72f);
        var button = RaisedButton(arrow, P.Header, Color.FromBytes(90, 130, 200), 16f);
        button.Colors = button.Colors with { Disabled = Color.FromBytes(190, 198, 212) };
        button.OnClick.AddListener(onClick);
        Text(Stretch("Glyph", arrow), glyph, GameFonts.Title, 28f, Color.White);
        return button;
    }

    /// <summary>A page: six slots in two rows of three, each hidden until a variant takes it.</summary>
    public static AircraftCollectionPage BuildPage(SceneObject parent)
    {
        var obj = UIObject.Create("Collection Page", parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(PageWidth, 0f);
        var page = obj.AddComponent<AircraftCollectionPage>();
        for (var i = 0; i < Columns * Rows; i++)
        {
            var x = ((i % Columns) - 1) * (SlotWidth + 10f);
            var top = 14f + ((i / Columns) * (SlotHeight + 14f));
            var entry = BuildEntry(obj, x, top);
            // A slot shows once a variant takes it: a page holds only what its aircraft has.
            entry.SceneObject.SetActive(false);
            page.entries.Add(entry);
        }
        return page;
    }

    /// <summary>A slot: a white frame with the portrait, a padlock while unowned, and the badge for what the variant still needs.</summary>
    public static AircraftCollectionEntry BuildEntry(SceneObject parent, float x, float top)
    {
        var slot = Place("Collection Slot", parent, x, top, SlotWidth, SlotHeight);
        var entry = slot.AddComponent<AircraftCollectionEntry>();
        Panel(Stretch("Slot Edge", slot), SlotEdge, 18f);
        var faceImage = Panel(Stretch("Slot Face", slot, 3f, 3f, 3f, 3f), SlotFace, 16f);
        faceImage.RaycastTarget = true;
        var button = slot.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.OnClick.AddListener(entry.Click);
        // The empty frame's outline, seen while a slot holds no variant or its plane is still to fly in.
        Panel(Place("Frame Shadow", slot, 0f, 34f, 112f, 112f), Color.FromBytes(222, 230, 244), 20f);

        var portrait = Place("Portrait", slot, 0f, 34f, 112f, 112f);
        entry.portraitTint = portrait.AddComponent<CanvasGroup>();
        entry.aircraftPortrait = portrait;
        portrait.SetActive(false);

        // The portrait itself greys out and carries a padlock while the variant is not owned.

        entry.nameLabel = Text(Place("Variant Name", slot, 0f, 156f, SlotWidth - 10f, 40f), "", GameFonts.Body, 14f, P.CardText);
        entry.upgradeCTA = Badge(slot, "Upgrade Badge", AircraftViewTemplate.Upgrade, OwnedFacilityView.Localize("aircraft_collection/badge_upgrade"));
        entry.buyPremiumCTA = Badge(slot, "Buy Badge", Color.FromBytes(140, 80, 220), OwnedFacilityView.Localize("aircraft_collection/badge_buy"));
        return entry;
    }

    private static SceneObject Badge(SceneObject slot, string name, Color colour, string text)
    {
        var badge = Place(name, slot, 0f, 124f, 104f, 30f);
        Panel(badge, colour, 16f);
        Panel(Place("Badge Shine", badge, 0f, 3f, 94f, 10f), Color.White.WithAlpha(0.25f), 5f);
        Text(Stretch("Badge Label", badge), text, GameFonts.Title, 15f, Color.White);
        badge.SetActive(false);
        return badge;
    }
}
