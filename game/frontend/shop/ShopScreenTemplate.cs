/*
 * Assembles the shop screen in code and registers it along with the templates for its tiles,
 * confirmations, staff section and crate details. Build creates the root with its ShopScreen, lays
 * the backdrop, list and header over one another, and fills the screen's category list from
 * Sections. Section gives each view a container, either a pager with markers or a tile grid, but
 * creates no tiles; those come when ShopScreen initializes the views. Two builders are handed over
 * as delegates to be called later: Section for the speed category and Pip for page markers.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds "screen_shop": a violet backdrop, a header with the shop's bag, its title and the player's
/// diamonds, and one scrolling list of sections above the bottom bar — the paged bundles with their
/// markers, then crates, diamonds, stars, cash, time warps and aircraft, each under its ribbon.
/// </summary>
public static class ShopScreenTemplate
{
    /// <summary>
    /// Also the top inset of the list, so a taller header pushes the list down with it.
    /// </summary>
    public const float HeaderHeight = 124f;
    /// <summary>
    /// The tile grid must fit in this: three tiles and two gaps of 16 leave (500 - 32) / 3 = 156
    /// for each tile.
    /// </summary>
    public const float SectionWidth = 500f;
    public const float RibbonHeight = 46f;

    /// <summary>The sections in screen order: catalogue category, title key, paged.</summary>
    public static readonly IReadOnlyList<(string category, bool paged)> Sections =
    [
        (OrviaShopController.CATEGORY_BUNDLES, true),
        (OrviaShopController.CATEGORY_GACHAPON, false),
        ("Diamonds", false),
        ("Upgrade", false),
        ("Cash", false),
        (AircraftAcquirer.CATEGORY_AIRCRAFTS, false),
    ];

    private static readonly Color BackdropTop = Hex("#5B3FD9"), BackdropBottom = Hex("#24166B");
    private static readonly Color HeaderTop = Hex("#2A1A78"), HeaderBottom = Hex("#170E4A");

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.screen_shop), Build);
        ShopItemTemplates.Register(templates);
        ShopConfirmationTemplates.Register(templates);
        StaffShopTemplates.Register(templates);
        GachaponDetailsTemplate.Register(templates);
    }

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.screen_shop, out ShopScreen screen);
        ScreenBackdrop(root, "Backdrop", BackdropBottom, BackdropTop);
        Sparkles(Stretch("Sparkles", root));
        // The screen takes every tap and drag, so nothing below it reacts.
        root.AddComponent<Image>().Color = Color.Clear;
        // The list and header sit inside the safe area, while the backdrop hangs on the root and
        // fills the whole screen.
        var safe = Stretch("Safe Area", root).With<SafeAreaRect>();

        var (scroll, content) = CardList("Shop List", safe, HeaderHeight, MainScreenTemplate.BottomBarHeight, 16f);
        screen.verticalScrollRect = scroll;
        // Creation order gives the order on screen, since each section is added as a child of the
        // same content.
        foreach (var (category, paged) in Sections) screen.categories.Add(Section(content, category, paged));
        // Crates are at index 1, so the staff view goes in at 2, ahead of diamonds. Were crates
        // missing, FindIndex would give -1 and the view would go first. The list index sets the
        // order of initialization and lookup; the place on screen depends on the sibling order.
        screen.categories.Insert(screen.categories.FindIndex(c => c?.category == OrviaShopController.CATEGORY_GACHAPON) + 1, StaffShopTemplates.BuildSection(content, OrviaShopController.CATEGORY_GACHAPON));
        // Time warps sold for free use come as the "Speed" section when the catalogue has any.
        screen.speedSectionContainer = content;
        // Only stored here. ShopScreen calls it while opening, if the catalogue has visible speed
        // items, and adds the result to its categories itself.
        screen.speedSectionTemplate = parent => Section(parent, ShopScreen.SPEED_CATEGORY, false);
        // Built after the list so that it is drawn over it.
        BuildHeader(safe);
        return root;
    }

    private static void BuildHeader(SceneObject parent)
    {
        var header = Place("Header", parent, 0f, 0f, 540f, HeaderHeight);
        // The gradient helper takes the bottom colour first, then the top one.
        VerticalGradient(Stretch("Band", header), HeaderBottom, HeaderTop);
        Panel(Place("Edge", header, 0f, HeaderHeight - 4f, 540f, 4f), Hex("#8C6CFF"), 0f);
        Bag(Place("Bag", header, -206f, 22f, 76f, 76f));
        // Place takes a horizontal centre and a top edge, so this box starts at -2 - 150 = -152,
        // 16 to the right of the bag, which ends at -206 + 38 = -168.
        Text(Place("Title", header, -2f, 22f, 300f, 46f), Loc("shop/title"), GameFonts.Title, 34f, Color.White, TextHorizontalAlignment.Left);
        Text(Place("Subtitle", header, -2f, 66f, 300f, 26f), Loc("shop/subtitle"), GameFonts.Body, 16f, Hex("#C9BCFF"), TextHorizontalAlignment.Left);

        var pill = Place("Diamond Pill", header, 186f, 38f, 140f, 44f);
        Panel(pill, Color.FromBytes(8, 4, 30, 200), 22f);
        ShopItemArt.Icon(Place("Gem", pill, -48f, 2f, 40f, 40f), CurrencyIcons.For(nameof(Currency.diamonds), 40f));
        // Starts empty; the ShopWalletAmount added below writes the balance on its first update
        // with a label and currency set.
        var amount = Text(Place("Amount", pill, 16f, 0f, 92f, 44f), "", GameFonts.Title, 21f, Color.White);
        var wallet = pill.AddComponent<ShopWalletAmount>();
        wallet.label = amount;
        wallet.currency = nameof(Currency.diamonds);
    }

    /// <summary>A gold shopping bag with its handle and a star on its front.</summary>
    private static void Bag(SceneObject holder)
    {
        Panel(Place("Handle", holder, 0f, 2f, 40f, 34f), Hex("#FFE08A"), 17f);
        // The hole is painted in the header's upper colour, not cut out, so it must change along
        // with the header. It leaves a rim of (40 - 26) / 2 = 7 at the sides and 9 - 2 = 7 at the
        // top; the body, starting at 20, covers the lower part.
        Panel(Place("Handle Hole", holder, 0f, 9f, 26f, 26f), HeaderTop, 13f);
        Panel(Place("Shadow", holder, 2f, 24f, 66f, 52f), Color.Black.WithAlpha(0.3f), 12f);
        var body = VerticalGradient(Place("Body", holder, 0f, 20f, 66f, 52f), Hex("#F08C00"), Hex("#FFD43B"));
        body.CornerRadius = 12f;
        ShopItemArt.Icon(Place("Star", holder, 0f, 30f, 34f, 34f), CurrencyIcons.For(nameof(AirportCurrency.upgrade), 34f));
    }

    /// <summary>Soft light dots over the backdrop, placed by a fixed pattern.</summary>
    private static void Sparkles(SceneObject layer)
    {
        (float x, float top, float d, float a)[] dots =
        [
            (-210f, 180f, 120f, 0.05f), (190f, 320f, 180f, 0.05f), (-150f, 560f, 90f, 0.06f), (220f, 700f, 140f, 0.04f),
            (-60f, 820f, 60f, 0.06f), (120f, 150f, 40f, 0.08f), (-240f, 420f, 30f, 0.1f), (60f, 480f, 24f, 0.1f),
        ];
        // A radius of half the size turns each square panel into a circle.
        foreach (var (x, top, d, a) in dots) Panel(Place("Dot", layer, x, top, d, d), Color.White.WithAlpha(a), d / 2f);
    }

    /// <summary>One section: its ribbon, then a grid of tiles or, when paged, a page row with its markers.</summary>
    private static ShopCategoryView Section(SceneObject content, string category, bool paged)
    {
        // Children keep the sizes they set themselves, and the fitter takes the section's height
        // from them. A paged section with its markers showing comes to 46 + 10 + BundleHeight + 10
        // + 22, that is BundleHeight + 88.
        var section = UIObject.Create("Section " + category, content)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Spacing = 10f;
                g.ChildForceExpandHeight = false;
                g.ChildForceExpandWidth = false;
                g.ChildControlWidth = false;
                g.ChildControlHeight = false;
                g.ChildAlignment = ChildAlignment.UpperCenter;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        section.RequireRectTransform().SizeDelta = new Vector2(SectionWidth, 0f);
        var view = section.AddComponent<ShopCategoryView>();
        // This is the key ShopScreen.Scroll matches against, and the same text completes the
        // ribbon's localization key.
        view.category = category;
        Ribbon(section, Loc("shop/category/" + category));

        if (paged)
        {
            // The mask clips the neighbouring pages, leaving one section's width visible.
            var pages = UIObject.Create("Pages", section).With<RectMask>();
            pages.RequireRectTransform().SizeDelta = new Vector2(SectionWidth, ShopItemTemplates.BundleHeight);
            pages.AddComponent<Image>().Color = Color.Clear;
            var pageContent = UIObject.Create("Page Content", pages);
            var contentRect = pageContent.RequireRectTransform();
            // Anchored to the left edge and stretched to the full height, with the pivot on the
            // left, so that the content grows to the right as pages widen it from zero.
            contentRect.AnchorMin = new Vector2(0f, 0f);
            contentRect.AnchorMax = new Vector2(0f, 1f);
            contentRect.Pivot = new Vector2(0f, 0.5f);
            contentRect.SizeDelta = Vector2.Zero;
            var pager = pages.AddComponent<PagedScrollRect>();
            pager.Content = contentRect;
            pager.PageSpacing = 0f;
            // The pager moves the same object that the view fills with items, so Content and
            // shopItemContainer must stay the same object.
            view.snappingContainer = pager;
            view.shopItemContainer = pageContent;

            var pips = UIObject.Create("Markers", section)
                .With<HorizontalLayoutGroup>(g =>
                {
                    g.Spacing = 12f;
                    g.ChildAlignment = ChildAlignment.MiddleCenter;
                    g.ChildForceExpandWidth = false;
                    g.ChildForceExpandHeight = false;
                    g.ChildControlWidth = false;
                    g.ChildControlHeight = false;
                });
            pips.RequireRectTransform().SizeDelta = new Vector2(SectionWidth, 22f);
            view.pipContainer = pips;
            view.pipTemplate = Pip;
            view.disableIfNothingInCategory = [pips];
        }
        else
        {
            // The padding of 10 adds to the section's spacing of 10, so the first row starts 20
            // below the ribbon.
            view.shopItemContainer = TileGrid(section, top: 10);
        }
        return view;
    }

    /// <summary>A section's tiles, three to a row, growing with their count.</summary>
    internal static SceneObject TileGrid(SceneObject section, int top)
    {
        var grid = UIObject.Create("Tiles", section)
            .With<GridLayoutGroup>(g =>
            {
                g.CellSize = new Vector2(ShopItemTemplates.TileWidth, ShopItemTemplates.TileHeight);
                g.Spacing = new Vector2(16f, 18f);
                g.Constraint = GridConstraint.FixedColumnCount;
                // Seven tiles take three rows, so with a top padding of 10 the grid is 10 + 3 ×
                // TileHeight + 2 × 18 + 6 high.
                g.ConstraintCount = 3;
                g.ChildAlignment = ChildAlignment.UpperCenter;
                g.Padding = new Padding(0, 0, top, 6);
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        grid.RequireRectTransform().SizeDelta = new Vector2(SectionWidth, 0f);
        return grid;
    }

    /// <summary>The section's title on a gold ribbon with folded ends.</summary>
    private static void Ribbon(SceneObject section, string title)
    {
        var ribbon = UIObject.Create("Ribbon", section);
        ribbon.RequireRectTransform().SizeDelta = new Vector2(SectionWidth, RibbonHeight);
        // Each fold spans 120 to 180 from the centre and the face reaches 140, so 40 shows and 20
        // is tucked behind. The folds must be created before the face for this.
        Panel(Place("Fold Left", ribbon, -150f, 12f, 60f, 30f), Hex("#C77700"), 8f);
        Panel(Place("Fold Right", ribbon, 150f, 12f, 60f, 30f), Hex("#C77700"), 8f);
        Panel(Place("Ribbon Shadow", ribbon, 0f, 6f, 280f, 38f), Color.Black.WithAlpha(0.25f), 12f);
        // The painter is given the size as well as the holder, so both pairs of numbers must
        // change together.
        ShopFacePainter.Face(Place("Ribbon Face", ribbon, 0f, 2f, 280f, 38f), 280f, 38f, 12f, Hex("#F59F00"), Hex("#FFD43B"));
        Text(Place("Title", ribbon, 0f, 2f, 260f, 38f), title, GameFonts.Title, 22f, Hex("#5C2D00"));
    }

    /// <summary>A page marker: a gold dot for the page shown, a pale one for the others; a tap turns to its page.</summary>
    private static ScrollSnapPip Pip(SceneObject parent)
    {
        var root = UIObject.Create("Marker", parent);
        // Markers start hidden; whoever creates one activates it, as StaffShopCategoryView does.
        root.SetActive(false);
        root.RequireRectTransform().SizeDelta = new Vector2(22f, 22f);
        root.AddComponent<Image>().Color = Color.Clear;
        var active = Stretch("Active", root);
        Panel(Stretch("Ring", active), Color.White, 11f);
        // Insets of 3 leave 22 - 6 = 16, which a radius of 8 makes round; the pale dot's insets of
        // 5 leave 12, with a radius of 6.
        Panel(Stretch("Dot", active, 3f, 3f, 3f, 3f), Hex("#FFC400"), 8f);
        var inactive = Stretch("Inactive", root);
        Panel(Stretch("Dot", inactive, 5f, 5f, 5f, 5f), Color.White.WithAlpha(0.45f), 6f);
        var pip = root.AddComponent<ScrollSnapPip>();
        pip.activeRoot = active;
        pip.inactiveRoot = inactive;
        root.AddComponent<Button>().OnClick.AddListener(pip.Click);
        return pip;
    }

    /// <summary>
    /// Text is looked up once, while building, so labels made from it do not follow a later
    /// language change.
    /// </summary>
    private static string Loc(string key) => LocalizationSystem.localizer.Localize(key);
}
