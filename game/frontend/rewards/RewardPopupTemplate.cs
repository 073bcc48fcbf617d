/*
 * Builds the object tree of a reward popup in code and the animation controllers that drive it.
 * Build creates the layers from back to front, stores the parts the popup needs in fields of the
 * view, and puts the animator on the root. Clips find their targets by object path from that root,
 * so names such as "Content/Luggage" tie the tree to the tracks. Clip events call hooks on the
 * popup by method name, and triggers set on the animator choose the next reveal. The showcase
 * builders and the showcase-only controller are public, so a popup with another intro can reuse
 * them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds <c>popup_reward</c>: a sunburst under the baggage duct, the suitcase that drops out of it and
/// bursts, the staff card and item showcases with the star conversion, the summary grid, the skip and
/// continue buttons. Its timeline calls the popup's hooks.
/// </summary>
public static class RewardPopupTemplate
{
    /// <summary>
    /// These names serve both as state names and as transition targets. The idle and skip-duct
    /// states use names from RewardPopupBase instead.
    /// </summary>
    public const string STATE_DROP = "Drop Luggage", STATE_BURST = "Burst Luggage", STATE_CARD = "Card Reveal", STATE_ITEM = "Item Reveal", STATE_SKIP = "Skip";
    /// <summary>
    /// Keys and events are placed at fractions of the drop and burst lengths, so changing one moves
    /// its sounds and locks too: the landing is at 0.7 * 0.8 = 0.56. In Reveal only the final key
    /// follows RevealLength, so it must stay above 1.5, the time of the last event there.
    /// </summary>
    public const float DropLength = 0.7f, BurstLength = 0.5f, RevealLength = 1.6f;
    /// <summary>
    /// Timeline declares these names as trigger parameters and AddShowcases leads them to the card
    /// state, so a trigger added here is wired in both places.
    /// </summary>
    public static readonly string[] CardTriggers = ["CommonCardReveal", "RareCardReveal", "EpicCardReveal", "LegendaryCardReveal", "UniqueCardReveal", RewardPopupBase.TRIGGER_CARD_NO_FLASH];

    /// <summary>A summary cell is as tall as a staff card of its width, and an item tile fills the same cell.</summary>
    public const float SummaryCellHeight = 146f / StaffCardTemplate.Width * StaffCardTemplate.Height + 12f;

    /// <summary>
    /// Hands over Build as a method, so the tree is made when the registry calls it and not at
    /// registration.
    /// </summary>
    public static void Register(TemplateRegistry templates) => templates.Register(UITemplatePath.Of(UIConstants.popup_reward), Build);

    public static SceneObject Build() => Build<RewardPopup>(UIConstants.popup_reward, out _);

    /// <summary>The reward popup's tree with a view of type <typeparamref name="T"/>, for popups that reveal rewards their own way.</summary>
    public static SceneObject Build<T>(string id, out T built) where T : RewardPopup
    {
        // The view's type comes from T, so a subclass of RewardPopup gets the same tree and the
        // same wiring below.
        var root = EntityRoot(id, out T view);
        built = view;
        view.backAction = Vantor.UIEntityView.BackAction.custom;
        view.animationDelay = 0.1f;

        var backdrop = Stretch("Backdrop", root);
        VerticalGradient(backdrop, Color.FromBytes(200, 90, 20), Color.FromBytes(255, 190, 80));
        // Negative insets push the sunburst past the root's edges, by 240 on two sides and 100 on
        // the other two.
        var burst = Stretch("Sunburst", root, -240f, -240f, -100f, -100f);
        view.backgroundImage = burst.AddComponent<Image>();
        view.backgroundImage.Color = Color.White with { A = 0.85f };
        view.backgroundImage.RaycastTarget = false;
        Panel(Stretch("Vignette", root), Color.FromBytes(40, 10, 0, 40));

        // A full-screen button with a clear image as its surface. It is made before Content, so
        // the skip and continue buttons built later lie above it and get their own taps.
        var tap = Stretch("Tap Catcher", root);
        tap.AddComponent<Image>().Color = Color.Clear;
        tap.AddComponent<Button>().OnClick.AddListener(view.OnPopupTapped);

        // The name Content is the first part of the clips' paths; renaming it, or putting a parent
        // between it and the root, leaves the tracks without a target.
        var content = Stretch("Content", root).With<SafeAreaRect>();
        // The calls set the drawing order: later parts cover earlier ones, so the case falls in
        // front of the duct and the buttons stay on top of the showcases and the summary.
        Duct(view, content);
        Luggage(view, content);
        StaffShowcase(view, content, 140f);
        ItemShowcase(view, content, 210f);
        Summary(view, content);
        Buttons(view, content);

        // The animator must sit on the root, because the track paths start there.
        view.animator = root.AddComponent<Animator>();
        view.animator.Controller = CreateAnimator();
        view.summaryItemAnimation = PopIn();
        view.summaryRewardWidgetSpawner = SummarySpawner();
        return root;
    }

    /// <summary>The summary's widgets: a small staff card for a card, a tile for anything else.</summary>
    public static RewardWidgetSpawner SummarySpawner() => new()
    {
        entries = [new(AwardableKind.staffCard, SummaryCard)],
        fallbackWidget = SummaryTile,
    };

    /// <summary>The baggage duct the suitcase drops out of, at the top of the screen.</summary>
    private static void Duct(RewardPopup view, SceneObject content)
    {
        // Place takes x from the parent's centre and y downwards from its top, so -10 lifts the
        // duct a little over the top edge of the content.
        var duct = Place("Duct", content, 0f, -10f, 250f, 150f);
        Panel(Place("Duct Shadow", duct, 0f, 8f, 250f, 150f), Color.FromBytes(60, 20, 0, 80), 24f);
        var body = Panel(duct, Color.FromBytes(86, 96, 120), 24f);
        view.ductImage = body;
        Panel(Place("Mouth", duct, 0f, 96f, 210f, 44f), Color.FromBytes(30, 34, 48), 18f);
        // The flaps stand at x = -84, -42, 0, 42 and 84. At 36 wide on a step of 42 they leave
        // gaps of 6 and span -102 to 102, just inside the mouth's 210.
        for (var i = 0; i < 5; i++) Panel(Place($"Flap {i + 1}", duct, -84f + i * 42f, 100f, 36f, 40f), Color.FromBytes(50, 56, 74), 6f);
    }

    /// <summary>The suitcase: a red case with straps and a handle, the clothes that fly out when it bursts, and its shadow.</summary>
    private static void Luggage(RewardPopup view, SceneObject content)
    {
        // The shadow is a sibling of the case, not its child, so it stays on the ground while the
        // case drops and bounces. The case rests with its lower edge at 360 + 190 = 550, just
        // above it.
        var shadow = Place("Luggage Shadow", content, 0f, 560f, 200f, 30f);
        Panel(shadow, Color.FromBytes(80, 30, 0, 70), 15f);
        view.shadowRoot = shadow;
        var flash = Place("Burst Flash", content, 0f, 290f, 300f, 300f);
        Panel(flash, Color.FromBytes(255, 250, 220), 150f).Color = Color.FromBytes(255, 250, 220, 0);
        // Zero scale keeps the flash out of sight until the burst clip's scale tracks open it.
        flash.RequireRectTransform().LocalScale = Vector3.Zero;

        // The 360 here is the resting place that the drop and idle clips give as position.y -360,
        // since tracks count upwards. Move one and the others must follow, or the case jumps when
        // a clip starts.
        var luggage = Place("Luggage", content, 0f, 360f, 220f, 190f);
        // The handle reaches from -34 to 16 in the case's space. It is built before the case,
        // which covers its lowest 16 units and makes it look attached.
        var handle = Place("Handle", luggage, 0f, -34f, 90f, 50f);
        Panel(handle, Color.FromBytes(50, 40, 40), 18f);
        Panel(Place("Handle Hole", handle, 0f, 12f, 58f, 40f), Color.Clear, 10f);
        // The opening in the handle is painted: an orange from the backdrop's range laid over the
        // dark handle.
        Panel(Place("Handle Inner", handle, 0f, 12f, 58f, 30f), Color.FromBytes(255, 170, 60), 10f);
        Panel(Place("Case Shadow", luggage, 0f, 8f, 220f, 190f), Color.FromBytes(90, 20, 10, 110), 26f);
        var body = VerticalGradient(Stretch("Case", luggage), Color.FromBytes(200, 40, 50), Color.FromBytes(250, 90, 90));
        body.CornerRadius = 26f;
        Panel(Place("Lid Line", luggage, 0f, 60f, 220f, 6f), Color.FromBytes(150, 24, 36), 0f);
        // The offset is also part of the object names, which keeps the two straps and the two
        // buckles distinct.
        foreach (var x in new[] { -56f, 56f })
        {
            Panel(Place($"Strap {x}", luggage, x, 0f, 22f, 190f), Color.FromBytes(110, 60, 40), 4f);
            Panel(Place($"Buckle {x}", luggage, x, 50f, 30f, 26f), Color.FromBytes(255, 206, 70), 6f);
        }
        Circle(luggage, "Sticker", 0f, 96f, 64f, Color.FromBytes(255, 255, 255, 230));
        Text(Place("Sticker Label", luggage, 0f, 96f, 64f, 64f), "ORV", GameFonts.Title, 20f, Color.FromBytes(200, 40, 50));

        // The pieces hang on one small holder, so scaling the holder both enlarges them and throws
        // them outwards: at the burst's final scale of 1.4 the sock's offset of -130 becomes -182.
        var clothes = Place("Clothes", content, 0f, 400f, 10f, 10f);
        (string Name, float X, float Y, Color Colour, List<Image> Group)[] items =
        [
            ("Sock", -130f, -40f, Color.FromBytes(90, 170, 255), view.socks),
            ("Sandal", 140f, -20f, Color.FromBytes(255, 210, 90), view.sandals),
            ("Shirt", -90f, -150f, Color.FromBytes(120, 220, 130), view.shirts),
            ("Panties", 110f, -140f, Color.FromBytes(255, 130, 200), view.panties),
        ];
        foreach (var (name, x, y, colour, group) in items)
        {
            var piece = Place(name, clothes, x, y, 56f, 48f);
            // Adds to lists the view already holds, one per kind of clothing, so those lists must
            // exist before this runs.
            group.Add(Panel(piece, colour, 14f));
        }
        // The clothes stay hidden at zero scale until the burst clip raises the holder's x and y
        // scale.
        clothes.RequireRectTransform().LocalScale = Vector3.Zero;
    }

    /// <summary>The staff card showcase: the card with its rarity sheen, the maxed-out title and the stars it turned into.</summary>
    public static void StaffShowcase(RewardPopupBase view, SceneObject content, float top)
    {
        // The names "Staff Showcase", "Card", "Maxed Out" and "Star Conversion" are used in the
        // showcase clips' paths, so a caller has to pass a content object named Content directly
        // under its animator's root.
        var root = Place("Staff Showcase", content, 0f, top, 300f, 600f);
        view.staffShowcaseRoot = root;
        var halo = Circle(root, "Halo", 0f, 20f, 380f, Color.White with { A = 0.25f });
        halo.RaycastTarget = false;
        var card = StaffCardTemplate.Build<RewardStaffCardView>(root, "Card", 0f, 40f, 1.1f);
        // The count starts 0.6 seconds after the card is initialised, longer than the 0.4 the
        // pop-in takes. The 1.2 seconds are then shared among the new cards: four cards take about
        // 0.3 each.
        card.animationStartupDelay = 0.6f;
        card.animationDuration = 1.2f;
        // Zero makes RewardStaffCardView swell the count text from the label's own font size
        // instead of its default of 62.5.
        card.textOriginalAmount = 0f;
        card.obfuscationBehaviour = StaffCardView.ObfuscationBehaviour.dontObfuscate;
        // The reveal scales the card, and scaling works around the pivot, so a centred pivot makes
        // it grow from its middle.
        card.SceneObject.RequireRectTransform().Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot would shift the card, so its position is worked out again: 40 down to
        // the top edge plus half the scaled height. A height of 200, for instance, would give -40
        // - 110 = -150.
        card.SceneObject.RequireRectTransform().AnchoredPosition = new Vector2(0f, -40f - StaffCardTemplate.Height * 1.1f / 2f);
        view.staffRewardWidget = card;
        var overlay = Stretch("Overlay", card.SceneObject, 8f, 8f, 8f, 8f);
        // The overlay starts with zero alpha, so the card shows through unchanged until the
        // overlay is given a colour.
        view.staffShowcaseOverlay = VerticalGradient(overlay, Color.White with { A = 0f }, Color.White with { A = 0f });
        view.staffShowcaseOverlay.CornerRadius = 20f;

        var maxed = Place("Maxed Out", root, 0f, 478f, 260f, 48f);
        Panel(maxed, Color.FromBytes(255, 206, 70), 22f);
        Text(Stretch("Maxed Label", maxed), StaffView.Localize("reward_popup/maxed_out"), GameFonts.Title, 24f, Color.FromBytes(110, 50, 0));
        // The pulse clip only changes scale, so the title must be made active by code before its
        // pulse can be seen.
        maxed.SetActive(false);
        view.maxedOutTitle = maxed;
        var stars = Place("Star Conversion", root, 0f, 536f, 220f, 60f);
        Panel(stars, Color.FromBytes(30, 60, 120, 220), 28f);
        var widget = stars.AddComponent<RewardWidget>();
        widget.iconImage = Place("Star Icon", stars, -70f, 4f, 52f, 52f).AddComponent<Image>();
        widget.iconImage.PreserveAspect = true;
        widget.quantityLabel = Text(Place("Star Amount", stars, 24f, 0f, 140f, 60f), "", GameFonts.Title, 34f, Color.White);
        widget.preserveOriginalColor = true;
        // Keeps RewardWidget.OnIconLoaded from replacing the icon's scale with the one in the
        // reward's model.
        widget.scaleIcon = false;
        view.starConversionRewardWidget = widget;
        // This is the same label the widget fills on Initialize, so text written through either
        // field replaces the other's.
        view.starConversionAmount = widget.quantityLabel;
        stars.SetActive(false);
        view.showcaseStarRoot = stars;
        // The showcase starts inactive, and no track here turns it on; the popup has to do so for
        // a reveal to show.
        root.SetActive(false);
    }

    /// <summary>The showcase of one other item: its icon on a glowing disc, its amount, name and description.</summary>
    public static void ItemShowcase(RewardPopupBase view, SceneObject content, float top)
    {
        var root = Place("Item Showcase", content, 0f, top, 360f, 420f);
        view.nonCardShowcaseRoot = root;
        var widget = root.AddComponent<RewardWidget>();
        Circle(root, "Halo", 0f, -10f, 300f, Color.White with { A = 0.3f });
        // The reveal scales only the disc. The icon, aircraft and face are its children and pop
        // with it, while the halo, badge and texts under the root stay still.
        var disc = Place("Disc", root, 0f, 20f, 240f, 240f);
        Panel(Place("Disc Shadow", disc, 0f, 8f, 240f, 240f), Color.FromBytes(90, 30, 0, 90), 120f);
        Panel(Stretch("Disc Ring", disc), Color.White, 120f);
        // The face is inset by 10 on a disc of 240, which makes it 220 wide with a radius of 110
        // and leaves a white ring 10 wide around it.
        widget.backgroundImage = VerticalGradient(Stretch("Disc Face", disc, 10f, 10f, 10f, 10f), Color.FromBytes(240, 140, 0), Color.FromBytes(255, 200, 90));
        widget.backgroundImage.CornerRadius = 110f;
        var icon = Stretch("Icon", disc, 40f, 40f, 40f, 40f).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        widget.iconImage = icon;
        // Centred on the disc, as 45 + 150 / 2 = 120. RewardWidget activates it and clears the
        // icon's colour for an aircraft with a known variant, then swaps back if a picture for the
        // item loads.
        widget.aircraftArt = Place("Aircraft Art", disc, 0f, 45f, 150f, 150f);
        widget.aircraftArt.SetActive(false);
        widget.quantityLabel = ShadowedText(root, "Quantity", 270f, 360f, 60f, "", GameFonts.Title, 50f, Color.White, Color.FromBytes(120, 40, 0, 140));
        // Without this, RewardWidget.Initialize would paint the amount white whatever colour the
        // label was given.
        widget.preserveOriginalColor = true;
        widget.nameLabel = Text(Place("Name", root, 0f, 330f, 360f, 40f), "", GameFonts.Title, 30f, Color.White);
        widget.descriptionLabel = Text(Place("Description", root, 0f, 370f, 340f, 50f), "", GameFonts.Body, 19f, Color.FromBytes(255, 248, 230));
        widget.descriptionLabel.WordWrap = true;
        var isNew = Place("New", root, 96f, 20f, 84f, 34f);
        Panel(isNew, Color.FromBytes(240, 62, 62), 17f);
        Text(Stretch("New Label", isNew), StaffView.Localize("staff_card/new"), GameFonts.Title, 18f, Color.White).ShrinkToFit();
        // RewardWidget.Initialize switches the badge off, so turning it on has to come after that
        // call.
        widget.newContentObject = isNew;
        view.nonCardRewardWidget = widget;
        root.SetActive(false);
    }

    /// <summary>The summary: its title and a grid of three columns.</summary>
    private static void Summary(RewardPopup view, SceneObject content)
    {
        var header = Place("Summary Header", content, 0f, 110f, 440f, 70f);
        Panel(Place("Ribbon Shadow", header, 0f, 6f, 440f, 70f), Color.FromBytes(90, 20, 0, 90), 20f);
        Panel(header, Color.FromBytes(226, 60, 60), 20f);
        Text(Stretch("Title", header), StaffView.Localize("reward_popup/summary"), GameFonts.Title, 36f, Color.White);
        header.SetActive(false);
        view.summaryHeader = header;
        var grid = Place("Summary Rewards", content, 0f, 200f, 480f, 560f).With<GridLayoutGroup>(g =>
        {
            // Three cells of 146 and two gaps of 14 make 466, which fits the grid's 480. The same
            // 146 is used for the cell height, the small card's scale and the tile, so change them
            // together.
            g.CellSize = new Vector2(146f, SummaryCellHeight);
            g.Spacing = new Vector2(14f, 14f);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.ChildAlignment = ChildAlignment.UpperCenter;
        });
        view.summaryRewardContainer = grid;
    }

    /// <summary>The skip button in the corner, the tap hint and the continue button.</summary>
    private static void Buttons(RewardPopup view, SceneObject content)
    {
        var skip = Place("Skip Button", content, 190f, 20f, 120f, 52f);
        // The button calls the view and sets no animator trigger itself, so the view decides
        // whether and how the intro is skipped.
        RaisedButton(skip, Color.FromBytes(40, 60, 110), Color.FromBytes(120, 150, 220), 26f).OnClick.AddListener(view.SkipIntro);
        Text(Stretch("Skip Label", skip), StaffView.Localize("reward_popup/skip"), GameFonts.Title, 22f, Color.White);
        skip.SetActive(false);
        view.skipIntroButton = skip;
        var hint = Place("Tap Hint", content, 0f, 800f, 420f, 40f);
        ShadowedText(hint, "Hint", 0f, 420f, 40f, StaffView.Localize("reward_popup/tap"), GameFonts.Title, 24f, Color.White, Color.FromBytes(120, 40, 0, 140));
        view.callToAction = hint;
        // The button takes the same spot as the tap hint, 800 down, so it starts inactive while
        // the hint starts visible. Showing both would overlap them.
        var close = Place("Continue Button", content, 0f, 800f, 300f, 76f);
        RaisedButton(close, P.Claim, Color.FromBytes(140, 240, 150), 28f).OnClick.AddListener(view.OnContinuePressed);
        view.continueLabel = Text(Stretch("Label", close), "", GameFonts.Title, 30f, Color.White);
        close.SetActive(false);
        view.closeButton = close;
    }

    /// <summary>A small staff card of the summary grid; the cell answers as the card's reward widget.</summary>
    public static SceneObject SummaryCard(SceneObject parent)
    {
        var cell = UIObject.Create("Summary Card", parent);
        // The card's own widget is on a child, so the proxy stands on the cell, the object
        // returned to the caller.
        cell.AddComponent<RewardWidgetProxy>();
        // Scales the card to 146 wide; its height then comes to SummaryCellHeight - 12, the same
        // as a tile's.
        var s = 146f / StaffCardTemplate.Width;
        var card = StaffCardTemplate.Build<StaffCardView>(cell, "Card", 0f, 0f, s);
        card.obfuscationBehaviour = StaffCardView.ObfuscationBehaviour.dontObfuscate;
        card.hasBeenAwardedQuantity = false;
        return cell;
    }

    /// <summary>A tile of the summary grid: the item's colour, its icon, amount and name.</summary>
    public static SceneObject SummaryTile(SceneObject parent)
    {
        var cell = UIObject.Create("Summary Tile", parent);
        // Leaves out the 12 units that SummaryCellHeight adds, so tiles and staff cards end at the
        // same height and the rest of the cell is a gap above the next row.
        var tile = Place("Tile", cell, 0f, 0f, 146f, SummaryCellHeight - 12f);
        var widget = cell.AddComponent<RewardWidget>();
        Panel(Place("Shadow", tile, 0f, 6f, 146f, SummaryCellHeight - 12f), Color.FromBytes(90, 30, 0, 90), 22f);
        var frame = Panel(Stretch("Frame", tile), Color.White, 22f);
        widget.backgroundImage = VerticalGradient(Stretch("Face", tile, 6f, 6f, 6f, 6f), Color.FromBytes(240, 140, 0), Color.FromBytes(255, 200, 90));
        widget.backgroundImage.CornerRadius = 17f;
        Circle(tile, "Glow", 0f, 22f, 110f, Color.White with { A = 0.22f });
        var icon = Place("Icon", tile, 0f, 30f, 94f, 94f).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        widget.iconImage = icon;
        widget.aircraftArt = Place("Aircraft Art", tile, 0f, 30f, 100f, 100f);
        widget.aircraftArt.SetActive(false);
        widget.quantityLabel = Text(Place("Quantity", tile, 0f, 132f, 136f, 34f), "", GameFonts.Title, 28f, Color.White);
        widget.nameLabel = Text(Place("Name", tile, 0f, 166f, 136f, 26f), "", GameFonts.Body, 17f, Color.White);
        var isNew = Place("New", tile, 44f, -8f, 66f, 28f);
        Panel(isNew, Color.FromBytes(240, 62, 62), 14f);
        Text(Stretch("New Label", isNew), StaffView.Localize("staff_card/new"), GameFonts.Title, 15f, Color.White).ShrinkToFit();
        widget.newContentObject = isNew;
        // A tap on a tile opens the item's details (an aircraft's, for one); its tooltip opens only when asked.
        frame.RaycastTarget = true;
        var tap = tile.AddComponent<Button>();
        tap.TargetGraphic = frame;
        // Click tells the widget's listeners first, then opens details for an aircraft or a staff
        // card; for other kinds it does nothing more.
        tap.OnClick.AddListener(widget.Click);
        var tip = Stretch("Tooltip Anchor", tile);
        // SetupTooltip deactivates this element when the item has no known tooltip key, so it must
        // be a child of its own; using the tile would hide the whole item.
        widget.tooltipHandler = tip;
        TooltipTemplate.Attach(tip, tip).tooltipHandle = TooltipHandleType.Custom;
        return cell;
    }

    /// <summary>The reveal's timeline: the drop, the idle bounce, the burst, each showcase and the skip; the events call the popup's hooks.</summary>
    public static AnimatorController CreateAnimator()
    {
        // The normal path is Drop, Idle, Burst, then a reveal. A click or a skip may leave Drop or
        // Idle at once, and the reveals can be entered from any state.
        var (controller, layer) = Timeline("Reward Popup");
        var clicked = new AnimatorCondition(RewardPopupBase.TRIGGER_CLICKED_LUGGAGE, AnimatorConditionMode.If);
        var skip = new AnimatorCondition(RewardPopupBase.TRIGGER_SKIP_SHOWCASE, AnimatorConditionMode.If);

        // The case falls from 400 above the top to its resting place, lands at 0.56 squashed to
        // 0.86 with the landing sound, hops by 20 and settles at 0.7. Advancing is locked until
        // then.
        var drop = new AnimationClip("drop",
        [
            Track("Content/Luggage", "position.y", (0f, 400f), (DropLength * 0.8f, -360f), (DropLength * 0.9f, -340f), (DropLength, -360f)),
            Track("Content/Luggage", "scale.y", (0f, 1.1f), (DropLength * 0.8f, 0.86f), (DropLength, 1f)),
        ],
        [new AnimationEvent(0f, nameof(RewardPopupBase.LockAdvance)), new AnimationEvent(DropLength * 0.8f, nameof(RewardPopup.PlaySound_DropLand)), new AnimationEvent(DropLength, nameof(RewardPopupBase.UnlockAdvance))]);
        // Exit time 1 plays the whole drop before the idle. A click or skip cuts it short and
        // misses its UnlockAdvance, but the burst clip both states play has an unlock of its own.
        layer.AddState(new AnimatorState(STATE_DROP, drop, loop: false))
            .AddTransition(new AnimatorTransition(RewardPopupBase.STATE_IDLE_LUGGAGE, exitTime: 1f))
            .AddTransition(new AnimatorTransition(STATE_BURST, [clicked]))
            .AddTransition(new AnimatorTransition(STATE_SKIP, [skip]));
        // Starts and ends at -360 and scale 1, matching the end of the drop, so neither the
        // hand-over nor the loop shows a jump. The sound event sits at 0 and so plays again with
        // each pass.
        var idle = new AnimationClip("idle",
            [Track("Content/Luggage", "position.y", (0f, -360f), (0.4f, -340f), (0.8f, -360f)), Track("Content/Luggage", "scale.y", (0f, 1f), (0.4f, 1.03f), (0.8f, 1f))],
            [new AnimationEvent(0f, nameof(RewardPopup.PlaySound_BoundIdle))]);
        layer.AddState(new AnimatorState(RewardPopupBase.STATE_IDLE_LUGGAGE, idle, loop: true))
            .AddTransition(new AnimatorTransition(STATE_BURST, [clicked]))
            .AddTransition(new AnimatorTransition(STATE_SKIP, [skip]));
        // There is no transition onwards at the end: the clip's last event calls Advance, and the
        // state holds its final frame until a reveal trigger or a skip arrives.
        layer.AddState(new AnimatorState(STATE_BURST, BurstClip(BurstLength, nameof(RewardPopupBase.Advance)), loop: false))
            .AddTransition(new AnimatorTransition(STATE_SKIP, [skip]));
        // The same burst squeezed into 0.3, ending in SkipSkydive instead of Advance. The unlock
        // comes at 90 percent of the clip, before the final hook.
        layer.AddState(new AnimatorState(STATE_SKIP, BurstClip(0.3f, nameof(RewardPopupBase.SkipSkydive)), loop: false));
        // No transition here leads to this state, so it has to be entered by name. Its clip keeps
        // the case, shadow and clothes at zero scale, as if the burst were over.
        layer.AddState(new AnimatorState(RewardPopupBase.STATE_SKIP_DUCT, Opened(), loop: false));
        AddShowcases(controller, layer, luggage: true);
        return controller;
    }

    /// <summary>
    /// The showcase timeline alone, for a popup with an intro of its own (the rank-up's skydive): it rests
    /// until a reveal trigger, then plays the same card and item reveals with the same hooks.
    /// </summary>
    public static AnimatorController CreateShowcaseAnimator(string name)
    {
        var (controller, layer) = Timeline(name);
        // An empty clip moves nothing, so the popup's own intro is left alone until a reveal
        // trigger arrives.
        layer.AddState(new AnimatorState("Rest", new AnimationClip("rest", []), loop: true));
        // Leaves out the tracks for the case, its shadow and the clothes, which a popup with
        // another intro need not have.
        AddShowcases(controller, layer, luggage: false);
        return controller;
    }

    private static (AnimatorController, AnimatorLayer) Timeline(string name)
    {
        var controller = new AnimatorController(name);
        // Declares the triggers for both controllers, so the popup can set the same names on
        // either. A trigger used in a new condition must be added to this chain.
        foreach (var trigger in CardTriggers.Append(RewardPopupBase.TRIGGER_NON_CARD).Append(RewardPopupBase.TRIGGER_CLICKED_LUGGAGE)
                     .Append(RewardPopupBase.TRIGGER_SKIP_SHOWCASE).Append(RewardPopupBase.TRIGGER_MAXED_OUT).Append(RewardPopupBase.TRIGGER_STAR_CONVERSION))
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        return (controller, controller.AddLayer("Base"));
    }

    private static void AddShowcases(AnimatorController controller, AnimatorLayer layer, bool luggage)
    {
        layer.AddState(new AnimatorState(STATE_CARD, Reveal("Content/Staff Showcase/Card", true, luggage), loop: false));
        layer.AddState(new AnimatorState(STATE_ITEM, Reveal("Content/Item Showcase/Disc", false, luggage), loop: false));
        // The card triggers all lead to the same state, so this timeline plays alike for every
        // rarity. With canTransitionToSelf a second card in a row restarts the clip, and with it
        // the locks, sounds and hooks.
        foreach (var trigger in CardTriggers)
            layer.AddAnyStateTransition(new AnimatorTransition(STATE_CARD, [new AnimatorCondition(trigger, AnimatorConditionMode.If)], canTransitionToSelf: true));
        layer.AddAnyStateTransition(new AnimatorTransition(STATE_ITEM, [new AnimatorCondition(RewardPopupBase.TRIGGER_NON_CARD, AnimatorConditionMode.If)], canTransitionToSelf: true));

        // The maxed-out title and the stars swell on a layer of their own, over the card's reveal.
        var fx = controller.AddLayer("Showcase Effects");
        fx.AddState(new AnimatorState("Rest", new AnimationClip("rest", []), loop: true));
        // Returns to the empty Rest state when the pulse ends.
        fx.AddState(new AnimatorState("Maxed", Pulse("Content/Staff Showcase/Maxed Out"), loop: false)).AddTransition(new AnimatorTransition("Rest", exitTime: 1f));
        fx.AddState(new AnimatorState("Stars", Pulse("Content/Staff Showcase/Star Conversion"), loop: false)).AddTransition(new AnimatorTransition("Rest", exitTime: 1f));
        fx.AddAnyStateTransition(new AnimatorTransition("Maxed", [new AnimatorCondition(RewardPopupBase.TRIGGER_MAXED_OUT, AnimatorConditionMode.If)]));
        fx.AddAnyStateTransition(new AnimatorTransition("Stars", [new AnimatorCondition(RewardPopupBase.TRIGGER_STAR_CONVERSION, AnimatorConditionMode.If)]));
    }

    /// <summary>The case swells and vanishes in a flash, the clothes fly out, and the hook moves on.</summary>
    private static AnimationClip BurstClip(float length, string hook) => new("burst",
    [
        Track("Content/Luggage", "scale.x", (0f, 1f), (length * 0.5f, 1.3f), (length * 0.6f, 0f), (length, 0f)),
        Track("Content/Luggage", "scale.y", (0f, 1f), (length * 0.5f, 1.25f), (length * 0.6f, 0f), (length, 0f)),
        Track("Content/Luggage Shadow", "scale.x", (0f, 1f), (length * 0.6f, 0f), (length, 0f)),
        Track("Content/Burst Flash", "scale.x", (0f, 0f), (length * 0.5f, 0.4f), (length, 3f)),
        Track("Content/Burst Flash", "scale.y", (0f, 0f), (length * 0.5f, 0.4f), (length, 3f)),
        Track("Content/Burst Flash", "alpha", (0f, 0f), (length * 0.5f, 1f), (length, 0f)),
        Track("Content/Clothes", "scale.x", (0f, 0f), (length * 0.5f, 0.3f), (length, 1.4f)),
        Track("Content/Clothes", "scale.y", (0f, 0f), (length * 0.5f, 0.3f), (length, 1.4f)),
    ],
    [
        new AnimationEvent(0f, nameof(RewardPopupBase.LockAdvance)),
        new AnimationEvent(length * 0.5f, nameof(RewardPopupBase.PlaySound_CaseExplosion)),
        new AnimationEvent(length * 0.9f, nameof(RewardPopupBase.UnlockAdvance)),
        new AnimationEvent(length, hook),
    ]);

    /// <summary>The case already open: nothing of the intro left on screen.</summary>
    private static AnimationClip Opened() => new("opened",
    [
        Track("Content/Luggage", "scale.x", (0f, 0f), (0.1f, 0f)), Track("Content/Luggage", "scale.y", (0f, 0f), (0.1f, 0f)),
        Track("Content/Luggage Shadow", "scale.x", (0f, 0f), (0.1f, 0f)), Track("Content/Clothes", "scale.x", (0f, 0f), (0.1f, 0f)),
    ]);

    /// <summary>A showcase pops in with an overshoot; the clothes drift away. A card then plays its maxed title and star conversion.</summary>
    private static AnimationClip Reveal(string path, bool card, bool luggage)
    {
        // The pop is over at 0.4, but the last key at RevealLength stretches the clip to 1.6 so
        // that the later card events still fall inside it.
        var tracks = new List<AnimationTrack>
        {
            Track(path, "scale.x", (0f, 0.2f), (0.25f, 1.12f), (0.4f, 1f), (RevealLength, 1f)),
            Track(path, "scale.y", (0f, 0.2f), (0.25f, 1.12f), (0.4f, 1f), (RevealLength, 1f)),
        };
        if (luggage)
        {
            // Starts from 1.4, the scale at which the burst leaves the clothes, and shrinks them
            // away while the showcase pops in.
            tracks.Add(Track("Content/Clothes", "scale.x", (0f, 1.4f), (0.4f, 0f), (RevealLength, 0f)));
            tracks.Add(Track("Content/Clothes", "scale.y", (0f, 1.4f), (0.4f, 0f), (RevealLength, 0f)));
            // Zero width is enough to hide the case. The track repeats what the burst ended with,
            // so the case does not come back once that state is left.
            tracks.Add(Track("Content/Luggage", "scale.x", (0f, 0f), (RevealLength, 0f)));
            tracks.Add(Track("Content/Luggage Shadow", "scale.x", (0f, 0f), (RevealLength, 0f)));
        }
        // The popup may advance again from 0.4, when the pop has settled. A reveal left before 0.9
        // or 1.5 therefore never reaches the card hooks below.
        var events = new List<AnimationEvent>
        {
            new(0f, nameof(RewardPopupBase.LockAdvance)),
            new(0.05f, nameof(RewardPopupBase.PlaySound_ShowcaseItemSpawned)),
            new(0.4f, nameof(RewardPopupBase.UnlockAdvance)),
        };
        if (card)
        {
            // The maxed title and the star conversion are 0.6 apart, longer than a pulse of 0.35.
            // That matters because both pulses share one layer, where starting one replaces the
            // other.
            events.Add(new(0.9f, nameof(RewardPopupBase.PlayMaxedLabel)));
            events.Add(new(1.5f, nameof(RewardPopupBase.StartStarConversion)));
        }
        return new AnimationClip(card ? "card reveal" : "item reveal", tracks, events);
    }

    /// <summary>
    /// The 0.35 pulse swells from 0.3 over 1.15 to the normal size, and ends at exactly 1 so that
    /// nothing jumps on the return to Rest.
    /// </summary>
    private static AnimationClip Pulse(string path) => new("pulse",
    [
        Track(path, "scale.x", (0f, 0.3f), (0.2f, 1.15f), (0.35f, 1f)),
        Track(path, "scale.y", (0f, 0.3f), (0.2f, 1.15f), (0.35f, 1f)),
    ]);

    /// <summary>A summary item pops in from nothing with a small overshoot.</summary>
    public static AnimatorController PopIn()
    {
        // The empty track path means the object that carries the animator, so one controller fits
        // a summary card and a tile alike, whatever their children are called.
        var controller = new AnimatorController("Summary Pop");
        controller.AddLayer("Base").AddState(new AnimatorState("Pop", new AnimationClip("pop",
        [
            Track("", "scale.x", (0f, 0f), (0.18f, 1.12f), (0.3f, 1f)),
            Track("", "scale.y", (0f, 0f), (0.18f, 1.12f), (0.3f, 1f)),
        ]), loop: false));
        return controller;
    }

    /// <summary>
    /// Turns the pairs into keyframes in the order given, without sorting them, so callers list
    /// times in ascending order.
    /// </summary>
    private static AnimationTrack Track(string path, string property, params (float Time, float Value)[] keys) =>
        new(path, property, new AnimationCurve([.. keys.Select(k => new Keyframe(k.Time, k.Value))]));
}
