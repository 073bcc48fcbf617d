/*
 * Builds a complete widget scene in code: the constructor creates the canvas, then runs one Build
 * method per block, and the parts a caller may want to inspect are kept in properties. Place
 * positions objects from the top-left of their parent, Write adds their text, and Configure adds
 * components whose fields have to be filled before they start up. The Build methods share state
 * through those properties, so their order counts: the cap indicator needs the customer label, the
 * edge arrows need the scroll rect, and the showcase needs the badges. Once construction is done,
 * ShowTutorialStep and EndTutorialStep switch the dimmed tutorial state on and off.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;
using static Window.Tests.Gallery.WidgetGallery;

namespace Window.Tests.Gallery;

/// <summary>
/// The game's shared widgets on one portrait screen, as a player meets them: the wallet bar with its
/// balances and the blinking customer cap, price tickets in every style, badges on tab buttons, the
/// gradient button looks, a tooltip open next to its info button, a banner in the airport's theme
/// colours and a snapped strip of cards with edge arrows. Above it sit a shade and a showcase layer
/// that can lift one object over the shade.
/// </summary>
internal sealed class OrviaWidgetGallery
{
    public const double StartCash = 250;
    public const double CustomerCap = 500;

    private static readonly Color background = GalleryPalette.Hex("#0F1B2D");
    private static readonly Color panel = GalleryPalette.Hex("#18263D");
    private static readonly Color pill = GalleryPalette.Hex("#0A1424");
    private static readonly Color caption = GalleryPalette.Hex("#8FA3BF");
    private static readonly Color text = GalleryPalette.Hex("#EEF3FA");

    /// <summary>A badge whose value the gallery sets, as a game badge computes its own.</summary>
    public sealed class CountBadge : UIIndicator
    {
        public int? count;

        /// <summary>
        /// Passes the field on as it stands, null included, so a new count reaches the indicator
        /// only when RefreshValue runs again.
        /// </summary>
        public override void RefreshValue() => SetValue(count);
    }

    /// <summary>
    /// Canvas has to be assigned first because Section and BuildWalletBar parent their objects to
    /// it. BuildShowcase must come after BuildBadgesAndButtons, since it picks its target out of
    /// Badges by index.
    /// </summary>
    public OrviaWidgetGallery()
    {
        Canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        Place("Background", Canvas, 0, 0, 540, 960).With<Image>(i => i.Color = background);

        BuildWalletBar();
        // The two numbers are the top and height within the 960-high screen, chosen to leave 12
        // between panels: 88 + 262 = 350 and the next starts at 362, and so on down to 818 + 130 =
        // 948, with 12 left at the bottom. Changing one height means moving the panels below it.
        BuildTickets(Section("Price tickets", 88, 262));
        BuildBadgesAndButtons(Section("Badges and buttons", 362, 178));
        BuildTooltip(Section("Tooltip", 552, 150));
        BuildThemeBanner(Section("Airport theme", 714, 92));
        BuildStrip(Section("Snapped strip", 818, 130));
        BuildShowcase();
    }

    public SceneObject Canvas { get; }

    /// <summary>
    /// The null! defaults below only quiet the compiler. The Build methods assign the real objects
    /// during construction, except for Pointer, which waits for ShowTutorialStep.
    /// </summary>
    public Label CashLabel { get; private set; } = null!;
    public Label DiamondLabel { get; private set; } = null!;
    public Label CustomerLabel { get; private set; } = null!;
    public Label MaxLabel { get; private set; } = null!;
    /// <summary>
    /// Keyed by the row captions in BuildTickets, so rewording a caption there changes the key a
    /// lookup must use.
    /// </summary>
    public Dictionary<string, OrviaCostUIView> Tickets { get; } = [];
    /// <summary>
    /// Kept in tab order (Mail, Shop, Goals). BuildShowcase relies on this when it takes index 2
    /// for Goals.
    /// </summary>
    public List<CountBadge> Badges { get; } = [];
    public UIIndicatorGroup BadgeGroup { get; private set; } = null!;
    public List<GradientImage> PresetButtons { get; } = [];
    public TooltipSpawner TooltipSpawner { get; private set; } = null!;
    public SceneObject TooltipAnchor { get; private set; } = null!;
    public GradientImage ThemeBanner { get; private set; } = null!;
    public ScrollRect Strip { get; private set; } = null!;
    public CanvasGroup LeftArrow { get; private set; } = null!;
    public CanvasGroup RightArrow { get; private set; } = null!;
    public SceneObject Shade { get; private set; } = null!;
    public OrviaShowcaseLayer Showcase { get; private set; } = null!;
    /// <summary>
    /// Stays null until ShowTutorialStep has run, and EndTutorialStep doesn't clear it.
    /// </summary>
    public SceneObject Pointer { get; private set; } = null!;
    public SceneObject ShowcaseTarget { get; private set; } = null!;

    /// <summary>A component set up before its creation hook runs, as a scene's authored values are.</summary>
    public static T Configure<T>(SceneObject obj, Action<T> setup) where T : Component
    {
        // The object's own state is remembered, not assumed: one that was already inactive stays
        // inactive at the end, and its component starts up only when something activates it later.
        var active = obj.ActiveSelf;
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        // Runs while the object is inactive, so a component lookup in the callback that skips
        // inactive objects can miss this object's children. If the callback throws, the object is
        // left switched off.
        setup(component);
        obj.SetActive(active);
        return component;
    }

    /// <summary>
    /// Adds the text as a stretched child, so the label takes its size from the parent and callers
    /// size that parent, often a Place made just for the purpose. The bold flag swaps the font for
    /// the whole label, while callers that want only part of it bold put b tags in the value.
    /// </summary>
    public static Label Write(SceneObject parent, string value, float size, Color color, TextHorizontalAlignment align = TextHorizontalAlignment.Left, bool bold = false)
    {
        var label = UIObject.Create("Text", parent).With<Label>(l =>
        {
            l.Text = value;
            l.FontSize = size;
            l.Color = color;
            l.HorizontalAlignment = align;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            // Keeps the text out of pointer hits, so a click on a caption reaches the button or
            // image beneath it.
            l.RaycastTarget = false;
            if (bold) l.Font = FontStyles.Bold(null);
        }).GetComponent<Label>()!;
        label.SceneObject.RequireRectTransform().Stretch();
        return label;
    }

    /// <summary>
    /// Returns the panel itself, so a Build method's coordinates count from the panel's corner. The
    /// title box covers 6 to 30 from the top, which is why section content starts at 34 or lower.
    /// </summary>
    private SceneObject Section(string title, float top, float height)
    {
        var section = Place(title, Canvas, 12, top, 516, height).With<Image>(i => { i.Color = panel; i.CornerRadius = 14; });
        Write(Place("Title", section, 16, 6, 480, 24), title.ToUpperInvariant(), 13, caption, bold: true);
        return section;
    }

    private void BuildWalletBar()
    {
        var bar = Place("Wallet Bar", Canvas, 0, 0, 540, 76)
            .With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = GalleryPalette.Hex("#0B1730"); g.SecondColor = GalleryPalette.Hex("#1D3B6E"); });
        // Pills are 160 wide and start 178 apart, which leaves gaps of 18; the last ends at 368 +
        // 160 = 528, giving the same margin of 12 as on the left.
        CashLabel = WalletPill(bar, "Cash", 12, CurrencyIcons.For("cash"), "cash", airport: true);
        DiamondLabel = WalletPill(bar, "Diamonds", 190, CurrencyIcons.For("diamonds"), "diamonds", airport: false);
        CustomerLabel = WalletPill(bar, "Customers", 368, CurrencyIcons.For("customer"), "customer", airport: true);

        // Covers 470 to 526 across and 4 to 24 down, so it overlaps the top right of the customer
        // pill, which starts at 18. It is placed on the bar after that pill, not inside it.
        var max = Place("Max", bar, 470, 4, 56, 20).With<Image>(i => { i.Color = GalleryPalette.Hex("#E03131"); i.CornerRadius = 10; });
        MaxLabel = Write(max, "MAX", 13, Color.White, TextHorizontalAlignment.Center, bold: true);
        var maxImage = max.GetComponent<Image>()!;
        // Sits on the bar but drives two labels, so both CustomerLabel and MaxLabel must exist by
        // now. The normal colour is the same one WalletPill gives its amounts.
        Configure<CustomerCapacityMaxIndicator>(bar, c =>
        {
            c.maxLabel = new AnyTextLabel(MaxLabel);
            c.walletLabel = new AnyTextLabel(CustomerLabel);
            c.normalColor = text;
            c.maxedColor = GalleryPalette.Hex("#FF8787");
        });
        // The badge behind the word blinks with it.
        Configure<MaxBadgeFollower>(max, f => { f.badge = maxImage; f.label = MaxLabel; });
    }

    /// <summary>Keeps the MAX pill's opacity with its label's, which the cap indicator blinks.</summary>
    public sealed class MaxBadgeFollower : Component
    {
        public Image? badge;
        public Label? label;

        /// <summary>
        /// Copies only the alpha, so the pill keeps its own red while it fades. Working in the late
        /// update lets it pick up an alpha set on the label during that frame's ordinary update.
        /// With either field unset it does nothing.
        /// </summary>
        protected override void OnLateUpdate()
        {
            if (badge is not null && label is not null) badge.Color = badge.Color with { A = label.Color.A };
        }
    }

    /// <summary>
    /// Builds the pill, its icon and an empty amount label, then hands that label to the wallet
    /// widget, which is left to fill in the text. The corner radius of 22 is half the height of 44
    /// and gives round ends.
    /// </summary>
    private static Label WalletPill(SceneObject bar, string name, float x, Sprite icon, string currency, bool airport)
    {
        var pillObject = Place(name, bar, x, 18, 160, 44).With<Image>(i => { i.Color = pill; i.CornerRadius = 22; });
        Place("Icon", pillObject, 2, 2, 40, 40).With<Image>(i => { i.Sprite = icon; i.PreserveAspect = true; });
        var label = Write(Place("Amount", pillObject, 50, 0, 100, 44), "", 22, text, bold: true);
        // The currency and label are set through Configure so that the widget already knows them
        // when it starts up.
        Configure<OrviaWalletWidget>(pillObject, w =>
        {
            w._currencyID = currency;
            w.isAirportCurrency = airport;
            w.label = new AnyTextLabel(label);
        });
        return label;
    }

    private void BuildTickets(SceneObject section)
    {
        // Each caption serves as object name, visible text and key in Tickets, so it must be
        // unique: a repeated one would replace the earlier entry without an error. The setups that
        // write to textLabel do so after Initialize, so that their text is the one that stays. The
        // last entry initializes one view twice, 100 and then 9000, to show that a ticket can be
        // reused.
        var rows = new (string caption, Action<OrviaCostUIView> setup)[]
        {
            ("Cash, affordable", v => v.Initialize(new SingleCurrencyCost("cash", 200))),
            ("Cash, too dear", v => v.Initialize(new SingleCurrencyCost("cash", 5400))),
            ("Diamonds", v => v.Initialize(new SingleCurrencyCost("diamonds", 40))),
            ("Upgrade stars", v => v.Initialize(new SingleCurrencyCost("upgrade", 12))),
            ("In-app price", v => { v.Initialize(new InAppPurchaseCost()); v.textLabel!.text = "$4.99"; }),
            ("Watch an ad", v => { v.Initialize(new RewardedVideoCost()); v.textLabel!.text = "Watch"; }),
            ("Free", v => { v.Initialize(new FreeCost()); v.textLabel!.text = "Free"; }),
            ("Reused, now too dear", v => { v.Initialize(new SingleCurrencyCost("cash", 100)); v.Initialize(new SingleCurrencyCost("cash", 9000)); }),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // Fills two columns row by row. For i = 5 the column is 1 and the row 2, so the cell
            // lands at x = 16 + 252 = 268 and top = 36 + 108 = 144. Eight entries make four rows
            // ending at 36 + 162 + 48 = 246, inside the section's 262; a fifth row would run out
            // of it.
            var column = i % 2;
            var row = i / 2;
            var cell = Place(rows[i].caption, section, 16 + column * 252, 36 + row * 54, 236, 48);
            Write(Place("Caption", cell, 0, 0, 96, 48), rows[i].caption, 14, caption);
            var holder = Place("Ticket Holder", cell, 96, 2, 140, 44);
            var view = CostTicket.Create(holder, 140, 44);
            view.SceneObject.RequireRectTransform().Stretch();
            // Set before the setup runs, so that Initialize already finds the flag on.
            view.greyOutIfCantAfford = true;
            rows[i].setup(view);
            // Has to follow the setup, because StyleIcon reads the currency from the initialized
            // view.
            StyleIcon(view);
            Tickets[rows[i].caption] = view;
        }
    }

    /// <summary>The ticket's currency icon, as the game's purchase processor gives it (the gallery runs without one).</summary>
    private static void StyleIcon(OrviaCostUIView view)
    {
        // Needs both a currency and an icon image; a view lacking either keeps its icon as it is.
        if (view.currencyID is { } currency && view.iconImage is { } icon) icon.Sprite = CurrencyIcons.For(currency.originalString, 30f);
    }

    private void BuildBadgesAndButtons(SceneObject section)
    {
        // The count becomes the badge value. Shop's 0 covers the empty case, and Goals' 12 a
        // number with two digits.
        var tabs = new (string name, int count)[] { ("Mail", 3), ("Shop", 0), ("Goals", 12) };
        for (var i = 0; i < tabs.Length; i++)
        {
            var tab = Place(tabs[i].name, section, 16 + i * 124, 38, 112, 52)
                .With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = GalleryPalette.Hex("#22395E"); g.SecondColor = GalleryPalette.Hex("#2F4F80"); });
            Write(tab, tabs[i].name, 18, text, TextHorizontalAlignment.Center, bold: true);
            Badges.Add(Badge(tab, tabs[i].count));
        }

        // Takes the fourth slot of the tab row: 16 + 3 × 124 = 388. Adding a tab would put it on
        // top of this button.
        var menu = Place("Menu", section, 388, 38, 112, 52).With<Image>(i => { i.Color = GalleryPalette.Hex("#3B4A66"); i.CornerRadius = 12; });
        Write(menu, "All", 18, text, TextHorizontalAlignment.Center, bold: true);
        var groupBadge = BadgeGraphic(menu);
        // Runs after the loop because it takes the badges collected there. The spread makes a new
        // collection, so a badge added to Badges later would not join the group. With the counts
        // given above, the sum is 3 + 0 + 12 = 15.
        BadgeGroup = Configure<UIIndicatorGroup>(groupBadge, g =>
        {
            g.UIIndicators = [.. Badges];
            g.Behaviour = ValueBehaviour.Sum;
            g.IndicatorRoot = groupBadge;
            // The search must include inactive objects: Configure has switched groupBadge off
            // while this callback runs, and the label is its child. Badge avoids the matter by
            // finding its label before it calls Configure.
            g.IndicatorLabel = new AnyTextLabel(groupBadge.GetComponentInChildren<Label>(includeInactive: true));
        });

        // The order matters to the loop below, which recognises the disabled look by its index.
        var presets = new (string name, Action<GradientImage> apply)[]
        {
            ("Regular", OrviaUITools.SetRegularButtonGradient),
            ("Money", OrviaUITools.SetMoneyButtonGradient),
            ("Action", OrviaUITools.SetActionButtonGradient),
            ("Negative", OrviaUITools.SetNegativeButtonGradient),
            ("Disabled", OrviaUITools.SetDisabledButtonGradient),
        };
        for (var i = 0; i < presets.Length; i++)
        {
            // Buttons of 90 start 98 apart, so the fifth ends at 16 + 392 + 90 = 498 of the
            // panel's 516. The image is created without colours, and the preset then applies its
            // gradient.
            var button = Place(presets[i].name, section, 16 + i * 98, 112, 90, 48).With<GradientImage>().With<Button>();
            var image = button.GetComponent<GradientImage>()!;
            presets[i].apply(image);
            // Index 4 is the Disabled entry, which gets a duller caption. Reordering the presets
            // means changing this number.
            Write(button, presets[i].name, 15, i == 4 ? GalleryPalette.Hex("#E6ECEC") : Color.White, TextHorizontalAlignment.Center, bold: true);
            PresetButtons.Add(image);
        }
    }

    /// <summary>
    /// Hangs the badge over the top right corner. On a tab 112 wide it starts at 112 - 24 = 88 and
    /// ends at 122, so it sticks out by 10 on the right and, with a top of -10, by 10 above. The
    /// width is read from SizeDelta, so the carrier needs a fixed size, as Place gives the tabs and
    /// menu here.
    /// </summary>
    private static SceneObject BadgeGraphic(SceneObject on)
    {
        var badge = Place("Badge", on, on.RequireRectTransform().SizeDelta.X - 24, -10, 34, 26)
            .With<Image>(i => { i.Color = GalleryPalette.Hex("#FA5252"); i.CornerRadius = 13; });
        Write(badge, "", 15, Color.White, TextHorizontalAlignment.Center, bold: true);
        return badge;
    }

    /// <summary>
    /// The badge object is both the component's host and its indicator root. The label search
    /// starts from the badge and not from the tab, so it can't pick up the tab's own caption.
    /// </summary>
    private static CountBadge Badge(SceneObject on, int count)
    {
        var badge = BadgeGraphic(on);
        var label = badge.GetComponentInChildren<Label>()!;
        return Configure<CountBadge>(badge, b =>
        {
            b.count = count;
            b.indicatorRoot = badge;
            b.IndicatorLabel = new AnyTextLabel(label);
        });
    }

    private void BuildTooltip(SceneObject section)
    {
        var card = Place("Coffee Stand", section, 16, 72, 300, 64).With<Image>(i => { i.Color = GalleryPalette.Hex("#22395E"); i.CornerRadius = 12; });
        Place("Icon", card, 10, 10, 44, 44).With<Image>(i => { i.Sprite = CurrencyIcons.For("cash", 44f); });
        Write(Place("Name", card, 64, 8, 180, 26), "<b>Coffee Stand</b>", 18, text);
        Write(Place("Level", card, 64, 32, 180, 24), "Level 12  ·  4 s cycle", 14, caption);

        var info = Place("Info", card, 252, 14, 36, 36).With<Image>(i => { i.Color = GalleryPalette.Hex("#4DABF7"); i.CornerRadius = 18; });
        var infoRect = info.RequireRectTransform();
        // Moving the pivot to the centre alone would shift the button by half its size. Adding
        // (18, -18), half of 36 with y pointing up, puts it back on the same spot, now positioned
        // by its centre.
        infoRect.Pivot = new Vector2(0.5f, 0.5f);
        infoRect.AnchoredPosition += new Vector2(18, -18);
        Write(info, "i", 20, Color.White, TextHorizontalAlignment.Center, bold: true);
        TooltipAnchor = info;

        var template = TooltipTemplate(section);
        // The spawner sits on the info button and opens the tooltip inside the section. The anchor
        // is the middle of the button's right side, and the offset of 12 leaves room for the
        // arrow, which is 12 wide.
        TooltipSpawner = Configure<TooltipSpawner>(info, s =>
        {
            s.tooltip = template;
            s._tooltipContainer = section.RequireRectTransform();
            s.tooltipHandle = TooltipHandleType.Click;
            s.anchorPosition = PivotPosition.centerRight;
            s.toolTipOffset = new Vector2(12, 0);
            s.pointerEnabled = true;
            s.localizationTooltipLabelKey = "gallery_tooltip_cash";
            s.numberLocalizationKeys = [new KeyNumberReplacer("cash", 120)];
        });
    }

    private static Tooltip TooltipTemplate(SceneObject parent)
    {
        var root = UIObject.Create("Tooltip", parent);
        root.RequireRectTransform().SizeDelta = new Vector2(170, 70);
        // Switched off before the children and the Tooltip component are added, so the template
        // itself doesn't show or start up.
        root.SetActive(false);
        var arrow = UIObject.Create("Arrow", root).With<Image>(i => { i.Sprite = IconArt.PointerLeft(); i.Color = GalleryPalette.Hex("#F8F9FA"); });
        var arrowRect = arrow.RequireRectTransform();
        // Pins the arrow to the middle of the tooltip's left edge by its own right side. Shifted
        // by 1, it spans -11 to 1 and overlaps the body by one unit, so no gap shows between them.
        arrowRect.AnchorMin = arrowRect.AnchorMax = new Vector2(0f, 0.5f);
        arrowRect.Pivot = new Vector2(1f, 0.5f);
        arrowRect.SizeDelta = new Vector2(12, 20);
        arrowRect.AnchoredPosition = new Vector2(1, 0);
        var body = UIObject.Create("Body", root).With<Image>(i => { i.Color = GalleryPalette.Hex("#F8F9FA"); i.CornerRadius = 10; });
        body.RequireRectTransform().Stretch();
        var label = Write(body, "", 15, GalleryPalette.Hex("#1B2A41"));
        label.WordWrap = true;
        var labelRect = label.SceneObject.RequireRectTransform();
        // Insets the text by 12 at the sides and 6 above and below, leaving 146 × 58 of the 170 ×
        // 70 box for wrapping. OffsetMax is negative because it counts inwards from the top right
        // corner.
        labelRect.OffsetMin = new Vector2(12, 6);
        labelRect.OffsetMax = new Vector2(-12, -6);
        // A plain AddComponent is enough here: the root is already inactive, so the fields can
        // still be filled before the component starts up.
        var tooltip = root.AddComponent<Tooltip>();
        tooltip.pointerObject = arrow;
        tooltip.tooltipLabel = new AnyTextLabel(label);
        tooltip.tooltipData = new TooltipData { pointerRotationLeft = 0f };
        return tooltip;
    }

    private void BuildThemeBanner(SceneObject section)
    {
        // White at both ends is only the starting state; the decorator added below is given the
        // keys of the two theme colours.
        var banner = Place("Banner", section, 16, 34, 484, 46).With<GradientImage>(g => { g.Mode = GradientMode.Horizontal; g.Color = Color.White; g.SecondColor = Color.White; });
        Write(Place("Name", banner, 16, 0, 460, 46), "<b>Regional Airport</b>  ·  home colours", 18, Color.White);
        ThemeBanner = banner.GetComponent<GradientImage>()!;
        Configure<ColorThemeDecorator>(banner, d => { d.primaryColorKey = "themePrimary"; d.secondaryColorKey = "themeSecondary"; });
    }

    private void BuildStrip(SceneObject section)
    {
        // The viewport covers 54 to 462, which leaves 8 on each side to the arrows at 14 to 46 and
        // 470 to 502. RectMask clips the cards that lie outside it.
        var view = Place("Strip", section, 54, 34, 408, 84).With<Image>(i => { i.Color = GalleryPalette.Hex("#101C2E"); i.CornerRadius = 10; }).With<RectMask>();
        Strip = view.AddComponent<ScrollRect>();
        Strip.Vertical = false;
        var content = UIObject.Create("Content", view).RequireRectTransform();
        // With anchors and pivot in the top left corner, card positions count from the start of
        // the strip and added width extends it to the right.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        // Ten cards of 104, each with a gap of 8 before it, and a closing margin of 8 make 1128.
        // The last card starts at 8 + 9 × 112 = 1016 and ends at 1120. The 10 has to match the
        // number of names below, or the strip's scroll range won't fit its cards.
        content.SizeDelta = new Vector2(10 * 112 + 8, 84);
        string[] names = ["Dash", "Islander", "CityLiner", "Freighter", "Jumbo", "Heavy", "Sprinter", "Comet", "Arrow", "Falcon"];
        for (var i = 0; i < names.Length; i++)
        {
            var card = UIObject.Create(names[i], content.SceneObject).With<GradientImage>(g =>
            {
                g.Mode = GradientMode.Vertical;
                g.Color = GalleryPalette.Hex(i == 3 ? "#F08C00" : "#1C7ED6");
                g.SecondColor = GalleryPalette.Hex(i == 3 ? "#FFD43B" : "#74C0FC");
            });
            var rect = card.RequireRectTransform();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
            rect.SizeDelta = new Vector2(104, 68);
            rect.AnchoredPosition = new Vector2(8 + i * 112, -8);
            Write(card, $"<b>{names[i]}</b>", 16, Color.White, TextHorizontalAlignment.Center);
        }
        Strip.Content = content;
        // Both arrows come after Strip and its Content are set, because EdgeArrow hands Strip to
        // their indicators.
        LeftArrow = EdgeArrow(section, "Left Arrow", 14, "<", RectEdge.Left);
        RightArrow = EdgeArrow(section, "Right Arrow", 470, ">", RectEdge.Right);
    }

    /// <summary>
    /// Needs Strip to be assigned. The arrow gets a CanvasGroup before the indicator is added, and
    /// that group is returned so that a caller can read the arrow's visibility.
    /// </summary>
    private CanvasGroup EdgeArrow(SceneObject section, string name, float x, string glyph, RectEdge edge)
    {
        var arrow = Place(name, section, x, 56, 32, 40).With<Image>(i => { i.Color = GalleryPalette.Hex("#2F4F80"); i.CornerRadius = 10; }).With<CanvasGroup>();
        Write(arrow, $"<b>{glyph}</b>", 22, Color.White, TextHorizontalAlignment.Center);
        var indicator = Configure<ScrollRectMaskedContentIndicator>(arrow, m => { m.scrollRect = Strip; m.edge = edge; });
        // Called only after Configure has filled in the scroll rect and the edge.
        indicator.Reset();
        return arrow.GetComponent<CanvasGroup>()!;
    }

    private void BuildShowcase()
    {
        // Sort order 10 here and 20 for the showcase canvas put the shade over the gallery and a
        // showcased object over the shade.
        var shadeCanvas = UIObject.Create("Shade Canvas").With<Canvas>(c => c.SortOrder = 10).With<CanvasScaler>();
        Shade = Place("Shade", shadeCanvas, 0, 0, 540, 960).With<Image>(i => i.Color = new Color(0.02f, 0.04f, 0.08f, 0.78f));
        var hint = Place("Hint", Shade, 40, 470, 460, 60).With<Image>(i => { i.Color = GalleryPalette.Hex("#FFF3BF"); i.CornerRadius = 14; });
        Write(hint, "<b>Tap Goals</b> to see what to do next!", 19, GalleryPalette.Hex("#5C3B00"), TextHorizontalAlignment.Center);
        // Hides the whole canvas, so the shade and its hint go together and the tutorial methods
        // have one object to switch.
        shadeCanvas.SetActive(false);

        var layerCanvas = UIObject.Create("Showcase Canvas").With<Canvas>(c => c.SortOrder = 20).With<CanvasScaler>();
        var layer = UIObject.Create("Tutorial Layer", layerCanvas);
        layer.RequireRectTransform().Stretch();
        // The pointer template waits under an inactive holder; the pool's copies show while they are out.
        var templates = UIObject.Create("Templates", layerCanvas);
        templates.SetActive(false);
        var pointerTemplate = UIObject.Create("Pointer", templates).With<Image>(i => { i.Sprite = IconArt.ArrowDown(); i.RaycastTarget = false; });
        pointerTemplate.RequireRectTransform().SizeDelta = new Vector2(56, 56);
        // The component makes the pointer usable as a pool template, and the pool has to exist
        // before the layer below, which takes it as its indicator source.
        var template = pointerTemplate.AddComponent<PoolableObject>();
        template.deactivateInPool = true;
        var pointers = Configure<ObjectPool>(UIObject.Create("Pointer Pool", layerCanvas), p => { p.template = template; p.initialSize = 1; });
        Showcase = Configure<OrviaShowcaseLayer>(layer, l => { l.layerID = "tutorial"; l.indicatorPool = pointers; });
        // The badge's parent is the tab it hangs on, so index 2 leads to the Goals tab and the
        // badge is lifted along with it.
        ShowcaseTarget = Badges[2].SceneObject.Parent!;
    }

    /// <summary>Dims the screen and lifts the Goals tab over the shade with a pointer above it, as a tutorial step does.</summary>
    public void ShowTutorialStep()
    {
        // The shade's parent is the shade canvas, which BuildShowcase left inactive.
        Shade.Parent!.SetActive(true);
        Showcase.ShowcaseObject(ShowcaseTarget, SmartDictionary.ConstructFromQuery("showcaseObject?indicator=true&indicatorPosY=62"));
        // Takes the layer's last child as the pointer, which holds only while the indicator is the
        // last thing ShowcaseObject adds there. Read it right after that call, before anything
        // else joins the layer.
        Pointer = Showcase.SceneObject.Children[^1];
    }

    /// <summary>
    /// Undoes ShowTutorialStep: showcased objects are restored first and the shade goes after them.
    /// The gallery can then show the step again.
    /// </summary>
    public void EndTutorialStep()
    {
        Showcase.RestoreAllObjects();
        Shade.Parent!.SetActive(false);
    }
}
