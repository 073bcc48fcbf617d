/*
 * Builds the staff details popup in code and registers it along with the staff screen and the
 * upsell popup. Build creates the root with its StaffDetailsPopup, then the content with its
 * StaffDetailsView, and passes both to helpers that each add one section and store its widgets in
 * their fields. Labels that depend on the member start empty, since the templates know no worker.
 * Order matters: colours are set before the sections that read them, and siblings added later are
 * drawn over earlier ones. Some object names are also animation paths in StaffDetailsAnimations.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds <c>popup_staff_details</c>: a card with a band in the member's rarity colours, the portrait in a
/// rarity ring, name, job and rarity, the level with one pip per rank, the card bar, the effect now and after
/// the next rank, the price in cards and stars and the upgrade button; paging arrows sit beside the card.
/// </summary>
public static class StaffDetailsTemplate
{
    /// <summary>
    /// The rarity band takes its width from this and the close button its corner position; the
    /// other sections use fixed sizes chosen to fit within 440 by 690.
    /// </summary>
    public const float CardWidth = 440f;
    public const float CardHeight = 690f;
    /// <summary>
    /// Level places pips 30 units apart from -108, so the eighth is centred at 102 and ends at 113,
    /// inside the row's half width of 120. A ninth would end at 143, outside it.
    /// </summary>
    public const int MaxPips = 8;

    /// <summary>Rarity styles, common to unique: band top and bottom colours.</summary>
    public static readonly (Color Top, Color Bottom)[] RarityStyles =
    [
        (Color.FromBytes(170, 192, 214), Color.FromBytes(112, 136, 164)),
        (Color.FromBytes(86, 176, 255), Color.FromBytes(36, 108, 220)),
        (Color.FromBytes(196, 108, 240), Color.FromBytes(120, 44, 180)),
        (Color.FromBytes(255, 206, 70), Color.FromBytes(240, 140, 10)),
        (Color.FromBytes(255, 110, 110), Color.FromBytes(200, 30, 40)),
    ];

    public static readonly Color Star = Color.FromBytes(255, 196, 30);

    /// <summary>
    /// Hands over the build methods themselves, so this class is the one place where all three
    /// staff templates are tied to their paths.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.popup_staff_details), Build);
        templates.Register(UITemplatePath.Of(UIConstants.popup_staff_upsell_upgrade), StaffUpsellTemplate.Build);
        templates.Register(UITemplatePath.Of(UIConstants.screen_staff), StaffScreenTemplate.Build);
    }

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_staff_details, out StaffDetailsPopup popup);

        // The two markers have no graphic. StaffDetailsPopup.Slide reads only their X, as the
        // places where the content leaves and enters.
        popup.leftPosition = Place("Left Position", root, -560f, 140f, 10f, 10f).RequireRectTransform();
        popup.rightPosition = Place("Right Position", root, 560f, 140f, 10f, 10f).RequireRectTransform();
        var content = Place("Content", root, 0f, 130f, CardWidth, CardHeight);
        // Slide moves this object, so whatever is placed under it travels along, while children of
        // the root stay where they are.
        popup.popupContent = content.RequireRectTransform();
        var view = content.AddComponent<StaffDetailsView>();
        popup.staffDetailsView = view;
        // One component fills both fields, so the popup's Initialize calls on staffView reach the
        // same view that its paging check asks about a running upgrade.
        popup.staffView = view;
        // The level badge carries its caption; the label shows the bare number, which the upgrade turns gold.
        view.levelLoc = "";
        // Must come before Progress and Effect, which build their gradients from the view's
        // colours; later, they would start with whatever the fields held before.
        SetColours(view);

        var face = Card(content, P.Popup, 30f);
        Band(view, face);
        // The portrait's holder is kept because InfoTooltip, the last section, makes it pressable.
        var portrait = Portrait(popup, view, face);
        Identity(view, face);
        Level(view, face);
        Progress(view, face);
        Effect(view, face);
        Cost(view, face);
        UpgradeButton(popup, view, face);
        Glow(view, content);
        Close(popup, content);
        Arrows(popup, root);
        Tooltip(popup, face);
        InfoTooltip(view, face, portrait);

        // Sits on the content, not the root, because the clips' paths begin at Face, the content's
        // child.
        view.animator = content.AddComponent<Animator>();
        view.animator.Controller = StaffDetailsAnimations.CreateViewAnimator();
        return root;
    }

    /// <summary>
    /// Gives the view its colour pairs for affordable and unaffordable prices and for upgradable
    /// and other members. The bar and the effect panel are built with the second kind.
    /// </summary>
    private static void SetColours(StaffDetailsView view)
    {
        view.canAffordColor = P.CardText;
        view.cantAffordColor = P.CantAfford;
        view.canUpgradeTopColor = Color.FromBytes(120, 226, 110);
        view.canUpgradeBottomColor = Color.FromBytes(30, 170, 70);
        view.cantUpgradeTopColor = Color.FromBytes(120, 190, 255);
        view.cantUpgradeBottomColor = Color.FromBytes(40, 120, 220);
        view.canUpgradePanelColor = Color.FromBytes(255, 236, 170);
        view.cantUpgradePanelColor = Color.FromBytes(232, 240, 252);
    }

    /// <summary>The rarity band across the card's top, with soft diagonal stripes.</summary>
    private static void Band(StaffDetailsView view, SceneObject face)
    {
        // The band is 190 high with rounded corners all round. The foot covers its last 40 units,
        // from 150 to 190, so that the lower edge runs straight across the card.
        var band = Place("Rarity Band", face, 0f, 0f, CardWidth, 190f);
        var gradient = VerticalGradient(band, RarityStyles[0].Bottom, RarityStyles[0].Top);
        gradient.CornerRadius = 30f;
        view.rarityViews.Add(Rarity(band, gradient));
        var foot = Place("Band Foot", face, 0f, 150f, CardWidth, 40f);
        var footGradient = VerticalGradient(foot, RarityStyles[0].Bottom, RarityStyles[0].Bottom);
        // The foot needs its own rarity view, or it would keep the first style's colour when the
        // band changes.
        view.rarityViews.Add(Rarity(foot, footGradient, bottomOnly: true));
        // Soft light bubbles give the band some depth.
        (float X, float Top, float D)[] bubbles = [(-170f, 20f, 90f), (-110f, 110f, 50f), (150f, 12f, 70f), (190f, 96f, 110f), (90f, 130f, 36f)];
        foreach (var (x, top, d) in bubbles) Circle(band, $"Bubble {x}", x, top, d, Color.White with { A = 0.1f });
    }

    /// <summary>
    /// Adds a component holding one colour pair for each entry of RarityStyles, in the same order,
    /// so a position in one is the same rarity in the other. With bottomOnly both ends get the
    /// bottom colour, which gives a flat area.
    /// </summary>
    private static RarityView Rarity(SceneObject obj, Graphic graphic, bool bottomOnly = false)
    {
        var rarity = obj.AddComponent<RarityView>();
        rarity.graphic = graphic;
        rarity.entries = [.. RarityStyles.Select(s => new RarityView.Entry(s.Bottom, bottomOnly ? s.Bottom : s.Top))];
        return rarity;
    }

    /// <summary>The portrait in a white ring on a rarity-coloured disc; the new rank's glow rises behind it.</summary>
    private static SceneObject Portrait(StaffDetailsPopup popup, StaffDetailsView view, SceneObject face)
    {
        // Each layer's radius is half its side, which makes it a circle: 170 gives 85 for the
        // ring, an inset of 8 leaves 154 and 77 for the disc, and an inset of 12 leaves 146 and 73
        // for the picture. Change size, inset and radius together.
        var holder = Place("Portrait", face, 0f, 34f, 170f, 170f);
        Panel(Place("Shadow", holder, 0f, 8f, 170f, 170f), P.CardShadow, 85f);
        Panel(Stretch("Ring", holder), Color.White, 85f);
        var disc = Stretch("Disc", holder, 8f, 8f, 8f, 8f);
        view.rarityViews.Add(Rarity(disc, VerticalGradient(disc, RarityStyles[0].Bottom, RarityStyles[0].Top)));
        disc.GetComponent<GradientImage>()!.CornerRadius = 77f;
        var picture = Stretch("Picture", holder, 12f, 12f, 12f, 12f);
        var image = picture.AddComponent<Image>();
        image.CornerRadius = 73f;
        image.PreserveAspect = true;
        // The picture does not take presses itself; InfoTooltip gives the holder a hit area for
        // that.
        image.RaycastTarget = false;
        view.iconImage = image;
        popup.staffImage = image;

        // Same inset and radius as the picture, so the dark veil covers it exactly. The padlock is
        // made of plain shapes whose order counts: the hole turns the shackle into a loop, and the
        // body, starting at 70, hides the loop's lower end.
        var locked = Stretch("Lock", holder, 12f, 12f, 12f, 12f);
        Panel(locked, Color.FromBytes(20, 24, 40, 150), 73f);
        Panel(Place("Shackle", locked, 0f, 36f, 46f, 50f), Color.White, 23f);
        Panel(Place("Shackle Hole", locked, 0f, 46f, 28f, 40f), Color.FromBytes(60, 66, 90), 14f);
        Panel(Place("Body", locked, 0f, 70f, 70f, 54f), Color.White, 10f);
        Circle(locked, "Keyhole", 0f, 86f, 14f, Color.FromBytes(60, 66, 90));
        // Hidden until the popup's CheckAndDeactivateLockedObjects finds a locked member and turns
        // on what is in this list.
        locked.SetActive(false);
        popup.lockObjectsToTurnOn.Add(locked);
        return holder;
    }

    private static void Identity(StaffDetailsView view, SceneObject face)
    {
        view.nameLabel = Text(Place("Name", face, 0f, 208f, 400f, 40f), "", GameFonts.Title, 32f, P.CardText);
        var job = Place("Assignment", face, 0f, 248f, 400f, 30f);
        // The icon spans -109 to -83 and the label starts at -76, so the text keeps clear of it;
        // move or resize them as a pair.
        var icon = Place("Assignment Icon", job, -96f, 2f, 26f, 26f);
        view.assignmentIcon = icon;
        view.assignmentLabel = Text(Place("Assignment Label", job, 50f, 0f, 252f, 30f), "", GameFonts.Body, 18f, P.CardSubtle, TextHorizontalAlignment.Left);
        // The icon goes into the list for members outside a crew and the route tag, below, into
        // the one for crew members, so the view can switch them without knowing the layout.
        view.disableIfCrew.Add(icon);
        var route = Place("Route Tag", face, -118f, 16f, 180f, 28f);
        Panel(route, Color.FromBytes(20, 30, 60, 110), 14f);
        view.routeName = Text(Stretch("Route", route, 8f, 8f, 0f, 0f), "", GameFonts.Title, 14f, Color.White);
        view.enableIfCrew.Add(route);
        var pill = Place("Rarity Pill", face, 0f, 282f, 130f, 28f);
        Panel(pill, Color.FromBytes(30, 40, 70), 14f);
        view.rarityLabel = Text(Stretch("Rarity", pill), "", GameFonts.Title, 16f, Color.White);
    }

    /// <summary>A navy level badge ("LEVEL" over the number) and one pip per rank, lit up to the current one.</summary>
    private static void Level(StaffDetailsView view, SceneObject face)
    {
        var badge = Place("Level Badge", face, -130f, 318f, 110f, 40f);
        Panel(badge, P.Header, 20f);
        Text(Place("Caption", badge, -18f, 0f, 60f, 40f), OwnedFacilityView.Localize("staff_details/level_caption"), GameFonts.Title, 13f, Color.FromBytes(170, 190, 230));
        view.levelLabel = Text(Place("Level", badge, 30f, 0f, 40f, 40f), "", GameFonts.Title, 24f, Color.White);
        // Lets markup within the level text take effect instead of showing as characters.
        view.levelLabel.RichText = true;
        var pips = Place("Rank Pips", face, 70f, 327f, 240f, 22f);
        for (var i = 0; i < MaxPips; i++)
        {
            var pip = Place($"Pip {i + 1}", pips, -108f + i * 30f, 0f, 22f, 22f);
            Panel(pip, P.PipOff, 11f);
            var lit = Panel(Stretch("Lit", pip, 3f, 3f, 3f, 3f), P.PipOn, 8f);
            // Both lists grow in step, so the same index in each is the same pip. The pip and its
            // light are kept apart so that a rank can be shown without being lit.
            view.rankPips.Add(pip);
            view.rankPipLights.Add(lit.SceneObject);
        }
    }

    /// <summary>The card bar: a card glyph, the bar with "held/needed", and the hint under it.</summary>
    private static void Progress(StaffDetailsView view, SceneObject face)
    {
        var bar = Place("Card Bar", face, 18f, 366f, 340f, 34f);
        Panel(bar, P.Track, 17f);
        var fill = Stretch("Fill", bar, 3f, 3f, 3f, 3f);
        var fillRect = fill.RequireRectTransform();
        // Pulling the right anchor to the left edge makes the bar start empty. Its X is the filled
        // share: with the insets of 3, a value of 0.5 on the 340 wide bar gives 164 units and 1
        // gives 334.
        fillRect.AnchorMax = new Vector2(0f, 1f);
        view.expFillImage = VerticalGradient(fill, view.cantUpgradeBottomColor, view.cantUpgradeTopColor);
        view.expFillImage.CornerRadius = 14f;
        // Added after the fill, so the count stays readable over it.
        view.expLabel = Text(Stretch("Cards", bar), "", GameFonts.Title, 19f, Color.White);
        CardGlyph(Place("Card Glyph", face, -178f, 360f, 34f, 46f));

        var hint = Place("Hint", face, 0f, 406f, 400f, 26f);
        view.needsCardHintRoot = hint;
        view.cardsNeededHintLabel = Text(Stretch("Hint Label", hint), "", GameFonts.Body, 16f, P.CardSubtle);
        // Takes exactly the same place as the hint above, so only one of the two roots should be
        // active at a time.
        var ready = Place("Ready Hint", face, 0f, 406f, 400f, 26f);
        view.canUpgradeHintRoot = ready;
        Text(Stretch("Ready Label", ready), OwnedFacilityView.Localize("staff_details/ready_hint"), GameFonts.Title, 16f, P.Claim);
    }

    /// <summary>A little staff card, as reward chips show one: the card fills the slot's height.</summary>
    public static void CardGlyph(SceneObject obj)
    {
        // Reads the height from SizeDelta, so the object must have a fixed size, as Place gives
        // it; for a stretched one SizeDelta is not the height. A slot of 34 by 46 gives a card 46
        // high.
        var h = obj.RequireRectTransform().SizeDelta.Y;
        CurrencyIcons.Place(obj, "Card Icon", 0f, 0f, h, CurrencyIcons.StaffCard);
    }

    /// <summary>The effect: what it does, then the factor now, an arrow and the factor after the next rank.</summary>
    private static void Effect(StaffDetailsView view, SceneObject face)
    {
        var panel = Place("Effect Panel", face, 0f, 440f, 400f, 104f);
        view.modifierPanelImage = VerticalGradient(panel, view.cantUpgradePanelColor, Color.White);
        view.modifierPanelImage.CornerRadius = 18f;
        view.effectLabel = Text(Place("Effect", panel, 0f, 6f, 380f, 40f), "", GameFonts.Body, 16f, P.CardText);
        // The effect text may need more than one line in the 380 by 40 area; the two factor labels
        // below wrap for the same reason.
        view.effectLabel.WordWrap = true;
        var now = Place("Now", panel, -100f, 50f, 176f, 46f);
        Panel(now, P.Header, 14f);
        view.modifierLabel = Text(Stretch("Modifier", now, 6f, 6f, 0f, 0f), "", GameFonts.Title, 18f, Color.White);
        view.modifierLabel.RichText = true;
        view.modifierLabel.WordWrap = true;
        var arrow = Place("Arrow", panel, 0f, 59f, 28f, 28f);
        Panel(arrow, P.Claim, 14f);
        Sprite(Stretch("Glyph", arrow, 5f, 5f, 5f, 5f), ArrowSprite(up: false));
        var next = Place("Next", panel, 100f, 50f, 176f, 46f);
        Panel(next, Color.FromBytes(40, 170, 80), 14f);
        view.upgradedModifierLabel = Text(Stretch("Upgraded Modifier", next, 6f, 6f, 0f, 0f), "", GameFonts.Title, 18f, Color.White);
        view.upgradedModifierLabel.WordWrap = true;
        // The arrow and the green pill go with the preview they frame, so an unowned or maxed member shows no empty pill.
        view.upgradedModifierObjects.Add(arrow);
        view.upgradedModifierObjects.Add(next);
    }

    /// <summary>The price of the next rank: cards and stars, each with its glyph.</summary>
    private static void Cost(StaffDetailsView view, SceneObject face)
    {
        var cost = Place("Cost", face, 0f, 554f, 360f, 38f);
        Panel(cost, Color.FromBytes(236, 242, 250), 19f);
        view.costContainer = cost;
        CardGlyph(Place("Card Cost Glyph", cost, -150f, 6f, 20f, 27f));
        Panel(Place("Divider", cost, 0f, 7f, 2f, 24f), P.Track, 1f);
        view.cardCostLabel = Text(Place("Card Cost", cost, -76f, 2f, 120f, 34f), "", GameFonts.Title, 20f, P.CardText, TextHorizontalAlignment.Left);
        var star = Place("Star Cost Glyph", cost, 40f, 4f, 30f, 30f);
        StarGlyph(star);
        view.currencyCostLabel = Text(Place("Star Cost", cost, 116f, 2f, 120f, 34f), "", GameFonts.Title, 20f, P.CardText, TextHorizontalAlignment.Left);
        // The same row is stored as cost container and as wallet, so hiding it through one field
        // hides it for the other too.
        view.contexualWallet = cost;
    }

    /// <summary>The upgrade currency's star, as the wallet shows it.</summary>
    public static void StarGlyph(SceneObject obj) =>
        Sprite(obj, CurrencyIcons.For("upgrade", obj.RequireRectTransform().SizeDelta.X));

    /// <summary>
    /// Adds a picture that keeps its proportions and ignores presses, so a glyph on a button does
    /// not catch the press meant for the button.
    /// </summary>
    internal static Image Sprite(SceneObject obj, Engine.Assets.Sprite sprite)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A fat arrow pointing right (or up), painted once.</summary>
    internal static Engine.Assets.Sprite ArrowSprite(bool up)
    {
        // The outline lies in a square from 0 to 1: a shaft from 0.08 to 0.52, then a head ending
        // in the tip at (0.94, 0.5).
        Vector2[] shape = [new(0.08f, 0.36f), new(0.52f, 0.36f), new(0.52f, 0.12f), new(0.94f, 0.5f), new(0.52f, 0.88f), new(0.52f, 0.64f), new(0.08f, 0.64f)];
        // A quarter turn about the centre: the tip moves from (0.94, 0.5) to (0.5, 0.94), which is
        // the top because Y grows upwards here.
        if (up) shape = [.. shape.Select(p => new Vector2(1f - p.Y, p.X))];
        // Each direction has its own name, since the two pictures differ. Points outside the
        // outline get no colour.
        return CurrencyIconPainter.PaintShape(up ? "staff arrow up" : "staff arrow right", p => CurrencyIconPainter.Inside(shape, p) ? Color.White : null);
    }

    private static void UpgradeButton(StaffDetailsPopup popup, StaffDetailsView view, SceneObject face)
    {
        var holder = Place("Upgrade Button", face, 0f, 604f, 280f, 66f);
        // The top inset of 5 and the bottom inset of -5 shift the shadow down by 5 without
        // changing its size.
        Panel(Stretch("Base", holder, 0f, 0f, 5f, -5f), Color.FromBytes(0, 0, 0, 70), 22f);
        // The face is a child drawn over the shadow (a widget's own graphic is drawn under its children).
        var gradient = VerticalGradient(Stretch(MainScreenArt.RaisedButtonFaceName, holder), Color.White, Color.White);
        gradient.CornerRadius = 22f;
        // The button's graphic is this child and not the holder, so the child has to accept
        // presses and is also what the button tints.
        gradient.RaycastTarget = true;
        var button = holder.AddComponent<Button>();
        button.TargetGraphic = gradient;
        button.Colors = ColorBlock.Default with { Disabled = Color.FromBytes(200, 200, 210) };
        button.OnClick.AddListener(view.OnClickUpgrade);
        view.upgradeButton = button;
        view.upgradeButtonImage = gradient;
        OrviaUITools.SetActionButtonGradient(gradient);
        view.upgradeCostLabel = Text(Stretch("Label", holder, 20f, 20f, 0f, 4f), "", GameFonts.Title, 26f, Color.White);
        // A green badge with an arrow on the button's corner while the upgrade is at hand.
        var arrow = Place("Can Upgrade Arrow", holder, 132f, -14f, 40f, 40f);
        Panel(arrow, Color.White, 20f);
        Panel(Stretch("Disc", arrow, 3f, 3f, 3f, 3f), P.Claim, 17f);
        Sprite(Stretch("Glyph", arrow, 9f, 9f, 9f, 9f), ArrowSprite(up: true));
        view.upgradeArrowObj = arrow;
        // Not hired yet: a line over the button saying where the card is found, and the button names the shop.
        var goTo = Stretch("Go To Shop", face);
        Text(Place("Go To Shop Hint", goTo, 0f, 582f, 360f, 22f), OwnedFacilityView.Localize("staff_details/go_to_shop"), GameFonts.Body, 15f, P.CardSubtle);
        var caption = Text(Place("Go To Shop Caption", goTo, 0f, 604f, 260f, 62f), OwnedFacilityView.Localize("staff_details/go_to_shop_button"), GameFonts.Title, 26f, Color.White);
        // The caption lies over the button but belongs to the face, so it must let presses through
        // to the button beneath.
        caption.RaycastTarget = false;
        view.goToLabel = goTo;
        // Only the button's holder is listed, with its shadow, label and badge. A popup opened
        // with canUpgrade false loses these, while the price row is not affected by this list.
        popup.upgradeObjects.Add(holder);
    }

    /// <summary>Eight balls that burst out from the portrait when a rank is reached.</summary>
    private static void Glow(StaffDetailsView view, SceneObject content)
    {
        // Lies under the content, beside the face, because it has its own animator whose paths
        // start at this object.
        var glow = Place("Glow Balls", content, 0f, 40f, 160f, 160f);
        for (var i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees. Y counts downwards from the top, so the sine is
            // subtracted: ball 1 is at (100, 62) on the right and ball 3 at (0, -38) above. The
            // glow animator scales this circle of radius 100.
            var angle = i * MathF.Tau / 8f;
            var ball = Place($"Ball {i + 1}", glow, MathF.Cos(angle) * 100f, 62f - MathF.Sin(angle) * 100f, 30f, 30f);
            // Even steps are gold and odd ones blue, so the colours alternate all the way round.
            Panel(ball, (i % 2 == 0 ? Star : Color.FromBytes(120, 200, 255)) with { A = 0.9f }, 15f);
        }
        var animator = glow.AddComponent<Animator>();
        animator.Controller = StaffDetailsAnimations.CreateGlowAnimator();
        glow.SetActive(false);
        // The view gets the object that carries the animator, not the component, and so can also
        // activate it; it starts inactive.
        view.glowBallsAnimator = glow;
    }

    private static void Close(StaffDetailsPopup popup, SceneObject content)
    {
        // The centre lies at 208, so the 52 wide button reaches 234, which is 14 past the card's
        // edge at 220, and it stands 14 above the top as well.
        var close = Place("Close Button", content, CardWidth / 2f - 12f, -14f, 52f, 52f);
        var button = RaisedButton(close, P.CantAfford, Color.FromBytes(255, 150, 140), 26f);
        button.OnClick.AddListener(popup._Despawn);
        Text(Stretch("X", close), "X", GameFonts.Title, 24f, Color.White);
    }

    /// <summary>
    /// Placed on the root, so the arrows keep still while the content slides. At 246 and 44 wide
    /// they begin at 224, just outside the card's edge at 220.
    /// </summary>
    private static void Arrows(StaffDetailsPopup popup, SceneObject root)
    {
        popup.leftArrow = Arrow(root, "Left Arrow", -246f, popup.PressedLeft, left: true);
        popup.rightArrow = Arrow(root, "Right Arrow", 246f, popup.PressedRight, left: false);
    }

    private static Button Arrow(SceneObject root, string name, float x, Action pressed, bool left)
    {
        var holder = Place(name, root, x, 420f, 44f, 70f);
        var button = RaisedButton(holder, P.Run, P.RunShine, 16f);
        button.OnClick.AddListener(pressed);
        var glyph = Text(Stretch("Glyph", holder), left ? "<" : ">", GameFonts.Title, 30f, Color.White);
        glyph.RaycastTarget = false;
        // Hidden from the start; the popup's OnStart shows it when there is a list to page
        // through.
        holder.SetActive(false);
        return button;
    }

    /// <summary>A press on the portrait explains the card in a bubble under it.</summary>
    private static void InfoTooltip(StaffDetailsView view, SceneObject face, SceneObject portrait)
    {
        // A button needs a graphic to be hit, and the holder has none of its own. A fully clear
        // image makes its whole 170 by 170 area pressable without being seen.
        var press = portrait.AddComponent<Button>();
        var hit = portrait.AddComponent<Image>();
        hit.Color = Color.Clear;
        press.TargetGraphic = hit;
        press.OnClick.AddListener(view.ShowInfoTooltip);
        (view.tooltip, view.tooltipLabel) = Bubble(face, "Info Tooltip", 198f, 390f, 80f);
    }

    /// <summary>Where a locked crew member's aircraft stands, over the line that points to the shop: the aircraft comes first.</summary>
    private static void Tooltip(StaffDetailsPopup popup, SceneObject face) =>
        (popup.tooltipObj, popup.tooltipLabel) = Bubble(face, "Crew Tooltip", 560f, 400f, 44f);

    /// <summary>A hidden dark bubble with wrapped white text.</summary>
    private static (SceneObject Bubble, Label Text) Bubble(SceneObject face, string name, float top, float width, float height)
    {
        // Serves both tooltips. The callers give a fixed size, and nothing here adapts the height
        // to the text, so longer wording may need a larger one.
        var bubble = Place(name, face, 0f, top, width, height);
        Panel(bubble, Color.FromBytes(30, 40, 70), 14f);
        // Half of the 16 unit square stands above the bubble's top edge, in the same colour, and
        // so points to what is above it.
        Panel(Place("Pointer", bubble, 0f, -8f, 16f, 16f), Color.FromBytes(30, 40, 70), 3f);
        var label = Text(Stretch("Text", bubble, 12f, 12f, 4f, 4f), "", GameFonts.Body, 15f, Color.White);
        label.WordWrap = true;
        // Starts hidden; the owner that receives the returned pair decides when to show it and
        // what it says.
        bubble.SetActive(false);
        return (bubble, label);
    }
}
