/*
 * Builds the shop's cards in code and offers them to a template registry as factories, so nothing
 * is created until the registry calls one. BuildTile and BuildBundle share one course: create an
 * inactive root, add the view, lay out face, picture, texts, ribbon, price ticket and cooldown
 * pill, hand the resulting components to the view, then activate the root. Private helpers build
 * one part each and return the component that drives it. The view's component lists must be
 * assigned before the decorating steps, which append to them. Positions are written for scale 1
 * and multiplied by the scale.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The shop's tile templates by view template id: square-ish cards of a three-column grid (gift, video,
/// diamonds, currency, time warp, crate, aircraft) and the wide bundle card of the paged bundle row. Each
/// is a gradient card with its picture, texts, a ribbon, a cooldown panel and the price ticket, and can be
/// built at a larger scale for the confirmation popups.
/// </summary>
public static partial class ShopItemTemplates
{
    /// <summary>
    /// Scale 1 size of a grid tile. Offsets in BuildTile are tuned to it: the price ticket starts
    /// at 224 - 52 = 172 and is 42 high, which leaves 10 under it.
    /// </summary>
    public const float TileWidth = 156f, TileHeight = 224f;
    public const float BundleWidth = 500f, BundleHeight = 292f;

    /// <summary>How far a tile's shadow and corner badge reach past its rectangle, at scale 1.</summary>
    public const float TileOverhang = 8f;

    /// <summary>
    /// Template ids serve as the root object's name and, behind ShopCategoryView.TEMPLATE_PREFIX,
    /// as the registry key. The bundle id has no entry in the face colours, so it is registered by
    /// itself and is absent from GridTemplateIDs.
    /// </summary>
    public const string Bundle = "shop_item_bundle";
    public const string Gift = "shop_item_gift";
    public const string Video = "shop_item_video";
    public const string Diamonds = "shop_item_diamonds";
    public const string Currency = "shop_item_currency";
    public const string TimeWarp = "shop_item_timewarp";
    public const string Gachapon = "shop_item_gachapon";
    public const string FreeGachapon = "shop_item_free_gachapon";

    /// <summary>The most small reward chips the missed-event card's row holds.</summary>
    public const int MissedRewardChipsShown = 5;
    public const string Aircraft = "shop_item_aircraft";

    /// <summary>The default face colours of each grid template (bottom, top); items may tint them.</summary>
    private static readonly Dictionary<string, (Color bottom, Color top)> faces = new()
    {
        [Gift] = (Hex("#0B7285"), Hex("#3BC9DB")),
        [Video] = (Hex("#5F3DC4"), Hex("#9775FA")),
        [Diamonds] = (Hex("#1864AB"), Hex("#4DABF7")),
        [Currency] = (Hex("#2B8A3E"), Hex("#69DB7C")),
        [TimeWarp] = (Hex("#364FC7"), Hex("#748FFC")),
        [Gachapon] = (Hex("#2B8A3E"), Hex("#51CF66")),
        [FreeGachapon] = (Hex("#1C7ED6"), Hex("#4FC0FF")),
        [Aircraft] = (Hex("#1971C2"), Hex("#74C0FC")),
    };

    /// <summary>
    /// Follows the face colour table, so giving an id an entry there both lists it here and makes
    /// Register offer it as a grid tile.
    /// </summary>
    public static IEnumerable<string> GridTemplateIDs => faces.Keys;

    /// <summary>
    /// Registers factories rather than finished cards: every call of one builds a new tree at scale
    /// 1, outside a popup. Cards for popups come from calling the builders directly with another
    /// scale.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        foreach (var id in faces.Keys)
        {
            var templateID = id;
            templates.Register(ShopCategoryView.TEMPLATE_PREFIX + templateID, () => BuildTile(templateID, 1f, inPopup: false));
        }
        templates.Register(ShopCategoryView.TEMPLATE_PREFIX + Bundle, () => BuildBundle(1f, inPopup: false));
        templates.Register(ShopCategoryView.TEMPLATE_PREFIX + BundleMissedEvent, () => BuildBundle(1f, inPopup: false, missedEvent: true));
    }

    /// <summary>A grid tile at <paramref name="s"/> times its size; in a popup it buys at once.</summary>
    public static SceneObject BuildTile(string templateID, float s, bool inPopup)
    {
        // An id without colours of its own gets the currency tile's. That fallback is looked up on
        // every call, even when the id is found, so the Currency entry must stay in the table.
        var (bottom, top) = faces.GetValueOrDefault(templateID, faces[Currency]);
        float W = TileWidth * s, H = TileHeight * s;
        var root = UIObject.Create(templateID);
        // Kept inactive until the last step, so no component becomes active while its labels,
        // lists or price view are still unset.
        root.SetActive(false);
        root.RequireRectTransform().SizeDelta = new Vector2(W, H);
        // The ribbon starts 8 above the tile's top edge and the shadow ends 7 below its bottom, so
        // the declared margin has to cover both. Raise TileOverhang if either reaches further.
        root.AddComponent<DrawsWithinRect>().Margin = TileOverhang * s;
        // The view's type decides later steps: only a TimeWarpShopItemView passes the type test
        // that leads to DecorateTimeWarp. It must exist before the ticket and the tile button,
        // which bind to its StartPurchase.
        ShopItemView view = templateID switch
        {
            TimeWarp => root.AddComponent<TimeWarpShopItemView>(),
            FreeGachapon => root.AddComponent<FreeRotatingGachaponItemView>(),
            _ => root.AddComponent<ShopItemView>(),
        };
        view.openConfirmation = !inPopup;
        view.isPurchaseSFXBasedOnCost = true;
        view.defaultBuyEventReference = ShopSounds.Purchase;

        var card = Stretch("Card", root);
        Panel(Stretch("Shadow", card, -2f, -2f, 5f * s, -7f * s), Color.FromBytes(10, 6, 40, 110), 20f * s);
        var faceObj = Stretch("Face", card);
        var face = Tinted(faceObj, W, H, 20f * s, bottom, top, out var tint);
        Panel(Place("Shine", faceObj, 0f, 6f * s, W - 16f * s, 44f * s), Color.White.WithAlpha(0.14f), 16f * s);
        // Both ends of the gradient start as the same faint white, so the halo looks flat until
        // item properties recolour it. The corner radius of 59 is half of 118, which makes it a
        // circle.
        var glow = VerticalGradient(Place("Glow", faceObj, 0f, 30f * s, 118f * s, 118f * s), Color.White.WithAlpha(0.12f), Color.White.WithAlpha(0.12f));
        glow.CornerRadius = 59f * s;

        var art = Place("Art", faceObj, 0f, 28f * s, 104f * s, 104f * s);
        var artView = art.AddComponent<ShopItemPicture>();
        artView.holder = art;

        var texts = root.AddComponent<ShopItemTexts>();
        texts.amountLabel = Text(Place("Amount", faceObj, 0f, 128f * s, W - 12f * s, 30f * s), "", GameFonts.Title, 24f * s, Color.White);
        texts.nameLabel = Text(Place("Name", faceObj, 0f, 154f * s, W - 14f * s, 22f * s), "", GameFonts.Body, 14f * s, Color.White.WithAlpha(0.92f), bold: true);
        // A long name shrinks from 14 down to 9, times the scale, to fit its single 22 high line.
        texts.nameLabel.AutoSize = true;
        texts.nameLabel.MinFontSize = 9f * s;
        texts.nameLabel.MaxFontSize = 14f * s;

        var badge = Badge(root, s, W);
        var ticket = Ticket(faceObj, view, s, W - 20f * s, 42f * s, H - 52f * s);
        var oldPrice = OldPrice(faceObj, s, 104f * s, 26f * s, 127f * s);
        ticket.oldPriceUIView = oldPrice;
        // Takes the same width, height and top as the ticket, so the pill covers the price
        // exactly; change the two together. It is created after the ticket in order to lie above
        // it.
        var timer = Timer(faceObj, s, W - 20f * s, 42f * s, H - 52f * s);

        // The whole face is a button besides the ticket's own, and both lead to StartPurchase, so
        // a tap beside the price works too.
        var tileButton = faceObj.AddComponent<Button>();
        tileButton.TargetGraphic = face;
        tileButton.OnClick.AddListener(view.StartPurchase);

        // An aircraft tile draws the variant it sells, by rank, instead of the plain picture.
        view.oneTimeComponents = templateID == Aircraft ? [tint, texts, badge] : [tint, artView, texts, badge];
        view.oneTimeComponents.AddRange(DecorateGrid(templateID, faceObj, art, s, W, H));
        view.oneTimeComponents.AddRange(DecorateGridFromProperties(templateID, faceObj, art, glow, s));
        view.updatingComponents = [timer];
        view.costView = ticket;
        // Has to follow the list assignment above, because it appends its prediction spawner to
        // oneTimeComponents. It also replaces the picture's size and position set earlier, 104
        // square becoming 76.
        if (view is TimeWarpShopItemView warp) DecorateTimeWarp(warp, faceObj, art, s, W);
        if (templateID is Gachapon or FreeGachapon) DecorateGachapon(view, root, faceObj, art, texts.amountLabel, texts.nameLabel, s, W);
        root.SetActive(true);
        return root;
    }

    /// <summary>The wide bundle card at <paramref name="s"/> times its size.</summary>
    public static SceneObject BuildBundle(float s, bool inPopup, bool missedEvent = false)
    {
        float W = BundleWidth * s, H = BundleHeight * s;
        var root = UIObject.Create(missedEvent ? BundleMissedEvent : Bundle);
        root.SetActive(false);
        var rect = root.RequireRectTransform();
        rect.SizeDelta = new Vector2(W, H);
        // Both anchors sit at the parent's centre, so the card keeps its own size instead of
        // stretching with its container.
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        root.AddComponent<DrawsWithinRect>().Margin = TileOverhang * s;
        var view = root.AddComponent<ShopItemView>();
        view.openConfirmation = !inPopup;
        view.isPurchaseSFXBasedOnCost = true;
        view.defaultBuyEventReference = ShopSounds.Purchase;

        // The insets take 6 + 6 from the width and 4 + 8 from the height, so the face measures 488
        // by 280 at scale 1. The 12s subtracted below repeat these sums and must change with them.
        var card = Stretch("Card", root, 6f * s, 6f * s, 4f * s, 8f * s);
        Panel(Stretch("Shadow", card, -2f, -2f, 6f * s, -8f * s), Color.FromBytes(10, 6, 40, 120), 26f * s);
        var faceObj = Stretch("Face", card);
        var width = W - 12f * s;
        var face = Tinted(faceObj, width, H - 12f * s, 26f * s, Hex("#3A1F9E"), Hex("#7B5CFF"), out var tint);
        Panel(Place("Shine", faceObj, 0f, 8f * s, width - 20f * s, 70f * s), Color.White.WithAlpha(0.12f), 22f * s);
        // Both discs share the picture's centre line, at -244 + 100 = -144 from the middle. Tops
        // of 40 and 70 with sizes of 190 and 130 put both centres at 135, so they stay concentric.
        Panel(Place("Burst", faceObj, -width / 2f + 100f * s, 40f * s, 190f * s, 190f * s), Color.White.WithAlpha(0.13f), 95f * s);
        Panel(Place("Burst Core", faceObj, -width / 2f + 100f * s, 70f * s, 130f * s, 130f * s), Color.White.WithAlpha(0.12f), 65f * s);

        var art = Place("Art", faceObj, -width / 2f + 100f * s, 50f * s, 160f * s, 160f * s);
        var artView = art.AddComponent<ShopItemPicture>();
        artView.holder = art;
        artView.showWholeBundle = true;

        var texts = root.AddComponent<ShopItemTexts>();
        // Centre of the text column. At 280 wide it runs from -48 to 232, which leaves 16 to the
        // picture's right edge at -64 and 12 to the face's edge at 244.
        var textX = 92f * s;
        texts.nameLabel = Text(Place("Name", faceObj, textX, 22f * s, 280f * s, 40f * s), "", GameFonts.Title, 27f * s, Color.White, TextHorizontalAlignment.Left);
        texts.nameLabel.AutoSize = true;
        texts.nameLabel.MinFontSize = 14f * s;
        texts.nameLabel.MaxFontSize = 27f * s;
        texts.descriptionLabel = Text(Place("Description", faceObj, textX, 62f * s, 280f * s, 58f * s), "", GameFonts.Body, 15f * s, Color.White.WithAlpha(0.9f), TextHorizontalAlignment.Left);
        texts.descriptionLabel.WordWrap = true;

        var contents = ShopRewardChips.Row("Contents", faceObj, textX, 128f * s, 280f * s, 70f * s, s);
        contents.GetComponent<Engine.UI.HorizontalLayoutGroup>()!.Spacing = 8f * s;
        var bigChips = new RewardWidgetSpawner { fallbackWidget = parent => ShopRewardChips.BundleChip(parent, s), needsWidgetModelForFallback = false };
        ShopItemComponent list;
        if (missedEvent)
        {
            // The missed rewards vary in number: up to four big chips, more as small ones in the same row.
            var rewards = contents.AddComponent<ShopItemRewardWidgetSpawnerSwitch>();
            rewards.container = contents;
            // The ranges must join without a gap or overlap, hence the + 1. With four big chips
            // the second entry runs from 5 to 5, so raising BundleChipsShown alone would turn it
            // upside down.
            rewards.entries =
            [
                new(1, ShopRewardChips.BundleChipsShown, bigChips),
                new(ShopRewardChips.BundleChipsShown + 1, MissedRewardChipsShown, ShopRewardChips.Spawner(s * 0.75f)),
            ];
            list = rewards;
        }
        else
        {
            var rewards = contents.AddComponent<ShopItemRewardWidgetSpawner>();
            rewards.container = contents;
            rewards.spawner = bigChips;
            rewards.maxRewards = ShopRewardChips.BundleChipsShown;
            rewards.layoutGroup = contents.GetComponent<Engine.UI.HorizontalLayoutGroup>();
            // One entry more than maxRewards, all alike, so the row stays left-aligned under the
            // texts whichever entry is used.
            rewards.layoutGroupAlignments = [.. Enumerable.Repeat(Engine.UI.ChildAlignment.MiddleLeft, ShopRewardChips.BundleChipsShown + 1)];
            list = rewards;
        }

        var badge = Badge(root, s, W);
        // At scale 1 the ticket spans 32 to 232 across, ending flush with the text column, and 208
        // to 258 down. The earlier price ends at 28, just left of it, and its top of 220 gives
        // both the same middle, 233.
        var ticket = Ticket(faceObj, view, s, 200f * s, 50f * s, H - 12f * s - 72f * s, x: textX + 40f * s);
        // Beside the price, left of it: above it the earlier price would cover the row of rewards.
        var oldPrice = OldPrice(faceObj, s, 96f * s, 26f * s, H - 12f * s - 60f * s, x: textX + 40f * s - 100f * s - 52f * s);
        ticket.oldPriceUIView = oldPrice;
        var timer = Timer(faceObj, s, 200f * s, 50f * s, H - 12f * s - 72f * s, x: textX + 40f * s);

        var tileButton = faceObj.AddComponent<Button>();
        tileButton.TargetGraphic = face;
        tileButton.OnClick.AddListener(view.StartPurchase);

        view.oneTimeComponents = [tint, artView, texts, list, badge];
        view.updatingComponents = [timer];
        // Extras are appended after the common components, so the list above must already be
        // assigned.
        view.oneTimeComponents.AddRange(DecorateBundle(view, root, faceObj, art, artView, texts, s, width, textX, missedEvent));
        view.costView = ticket;
        root.SetActive(true);
        return root;
    }

    /// <summary>The card's face: a shared painted gradient that the item's colours may replace; it takes the card's taps.</summary>
    private static Image Tinted(SceneObject faceObj, float width, float height, float radius, Color bottom, Color top, out ShopItemTint tint)
    {
        var face = ShopFacePainter.Face(faceObj, width, height, radius, bottom, top);
        face.RaycastTarget = true;
        tint = faceObj.AddComponent<ShopItemTint>();
        // The tint receives the very size, radius and colours the face was painted with. Pass
        // changed measures through this method's parameters so that the painted face and the tint
        // agree.
        tint.face = face;
        (tint.width, tint.height, tint.radius, tint.bottom, tint.top) = (width, height, radius, bottom, top);
        return face;
    }

    /// <summary>
    /// Creates the price button and ties its tap to the view's purchase. Here x is measured from
    /// the middle of the face and top downwards from its upper edge, which is why top is negated
    /// for the anchored position.
    /// </summary>
    internal static OrviaCostUIView Ticket(SceneObject face, ShopItemView view, float s, float width, float height, float top, float x = 0f)
    {
        var ticket = CostTicket.Create(face, width, height, "Price");
        var rect = ticket.SceneObject.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(x, -top);
        // The price keeps its normal look when the player can't pay, and a tap still reaches
        // StartPurchase.
        ticket.greyOutIfCantAfford = false;
        ticket.button!.OnClick.AddListener(view.StartPurchase);
        return ticket;
    }

    /// <summary>A small ticket for the earlier price with a red stroke across it.</summary>
    private static OrviaCostUIView OldPrice(SceneObject face, float s, float width, float height, float top, float x = 0f)
    {
        var ticket = CostTicket.Create(face, width, height, "Old Price");
        var rect = ticket.SceneObject.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(x, -top);
        // The earlier price is only for show. Disabling its button would normally apply the
        // default disabled tint, so that colour is replaced with a slightly transparent white.
        ticket.button!.Interactable = false;
        ticket.button.Colors = ColorBlock.Default with { Disabled = Color.White.WithAlpha(0.75f) };
        // Half the height less half the stroke's thickness centres the line: on a 26 high ticket
        // it runs from 11.5 to 14.5, with 5 free at each end.
        Panel(Place("Stroke", ticket.SceneObject, 0f, height / 2f - 1.5f * s, width - 10f * s, 3f * s), Color.FromBytes(240, 62, 62), 1.5f * s);
        ticket.SceneObject.SetActive(false);
        return ticket;
    }

    /// <summary>The ribbon over the card's top edge.</summary>
    private static ShopItemBadge Badge(SceneObject root, float s, float width)
    {
        // Puts the ribbon's left edge 6 inside the card, since its centre is at 62 and half its
        // width is 56. Its parent is the root, not the face, and its rise of 8 equals
        // TileOverhang.
        var ribbon = Place("Badge", root, -width / 2f + 62f * s, -8f * s, 112f * s, 26f * s);
        Panel(Stretch("Ribbon Shadow", ribbon, -1f, -1f, 3f * s, -3f * s), Color.Black.WithAlpha(0.25f), 13f * s);
        ShopFacePainter.Face(Stretch("Ribbon", ribbon), 112f * s, 26f * s, 13f * s, Hex("#E03131"), Hex("#FF6B6B"));
        var label = Text(Stretch("Text", ribbon, 6f * s, 6f * s), "", GameFonts.Title, 13f * s, Color.White);
        label.AutoSize = true;
        label.MinFontSize = 8f * s;
        label.MaxFontSize = 13f * s;
        // Sits on the root rather than on the ribbon, so switching the ribbon off does not switch
        // off the component that controls it.
        var badge = root.AddComponent<ShopItemBadge>();
        badge.root = ribbon;
        badge.label = label;
        ribbon.SetActive(false);
        return badge;
    }

    /// <summary>
    /// The dark pill over the price while the item's next stack recharges, with a clock and the time until it
    /// comes back, and a round count of the stacks the item holds at the price's corner.
    /// </summary>
    private static ShopItemCooldown Timer(SceneObject face, float s, float width, float height, float top, float x = 0f)
    {
        var pill = Place("Cooldown", face, x, top, width, height);
        Panel(pill, Color.FromBytes(16, 12, 48, 235), height / 2f);
        // A square of 0.7 of the height, placed 0.15 down, is centred vertically. For a 42 high
        // pill that is 29.4 with 6.3 above and below; the time label's left inset of the height
        // plus 2 keeps clear of it.
        var clock = Place("Clock", pill, -width / 2f + height / 2f + 2f * s, height * 0.15f, height * 0.7f, height * 0.7f);
        ShopItemArt.Icon(clock, CurrencyIcons.For(CurrencyIcons.TimeWarp, height));
        var label = Text(Stretch("Time", pill, height + 2f * s, 8f * s), "", GameFonts.Title, height * 0.38f, Color.FromBytes(255, 224, 102));
        label.AutoSize = true;
        label.MinFontSize = 8f * s;
        label.MaxFontSize = height * 0.38f;
        // The pill is hidden through its alpha and not by deactivation, because the cooldown
        // component lives on it and stays active this way.
        var group = pill.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // Invisible, it must not take the price's taps.
        group.BlocksRaycasts = false;

        // A child of the face, not of the pill, so the group's zero alpha does not hide it and the
        // stack count can show while no countdown does.
        var bubble = Place("Stacks", face, x + width / 2f - 6f * s, top - 10f * s, 24f * s, 24f * s);
        Panel(Place("Stacks Shadow", bubble, 0f, 2f * s, 24f * s, 24f * s), Color.Black.WithAlpha(0.3f), 12f * s);
        ShopFacePainter.Face(Stretch("Stacks Face", bubble), 24f * s, 24f * s, 12f * s, Hex("#E8590C"), Hex("#FFA94D"));
        var count = Text(Stretch("Stacks Count", bubble, 2f * s, 2f * s), "", GameFonts.Title, 13f * s, Color.White);
        bubble.SetActive(false);

        var cooldown = pill.AddComponent<ShopItemCooldown>();
        cooldown.canvasGroup = group;
        cooldown.timerLabel = label;
        cooldown.countLabel = count;
        cooldown.countRoot = bubble;
        cooldown.localizationKeyHours = KEY_NEXT_IN_HOURS;
        cooldown.localizationKeyDays = KEY_NEXT_IN_DAYS;
        // The pill counts down in seconds, so it checks every second rather than every quarter minute.
        cooldown.updateLatency = 1f;
        return cooldown;
    }

    public const string KEY_NEXT_IN_HOURS = "shop/item/next_in_hours";
    public const string KEY_NEXT_IN_DAYS = "shop/item/next_in_days";
}
