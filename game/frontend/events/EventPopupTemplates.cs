/*
 * Builds object trees in code for five popup and overlay ids and stores the created labels, images
 * and containers in fields of the view component on each root. Register hands the builders to the
 * template registry, which gets a fresh tree from each call. Rows, reward tiles and boxes are
 * passed to the views as delegates, so the views can create as many as their data needs. The
 * animation clips find their targets by object name or path, so a name used in a builder must
 * match the one in its Track calls.
 */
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

namespace Orvia.Frontend;

/// <summary>
/// Builds the popups of an event's leaderboard and end: the ended notice over a drawn island splash, the
/// leaderboard and milestone popup with its two tabs (also in its ended form), and the ended reward reveal
/// with the milestone bar over it. Colours follow the event airport: lagoon teal and sunset coral.
/// </summary>
public static class EventPopupTemplates
{
    public static readonly Color Lagoon = Color.FromBytes(23, 163, 152), DeepLagoon = Color.FromBytes(10, 90, 100), Coral = Color.FromBytes(255, 138, 91),
        Sand = Color.FromBytes(255, 236, 196), Night = Color.FromBytes(16, 40, 60);

    // A coral button's band of light: a paler coral, so a white label over it still reads.
    private static readonly Color CoralShine = Color.FromBytes(255, 176, 140);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.popup_event_ended), BuildEnded);
        // One builder serves two ids. The lambda passes the id on, because the root is created
        // under it and the registry expects a builder without parameters.
        templates.Register(UITemplatePath.Of(UIConstants.popup_leaderboard_milestone), () => BuildLeaderboard(UIConstants.popup_leaderboard_milestone));
        templates.Register(UITemplatePath.Of(UIConstants.popup_event_ended_leaderboard), () => BuildLeaderboard(UIConstants.popup_event_ended_leaderboard));
        templates.Register(UITemplatePath.Of(UIConstants.popup_event_ended_reward), BuildEndedReward);
        templates.Register(UITemplatePath.Of(UIConstants.overlay_leaderboard_notifier), BuildNotification);
    }

    /// <summary>A drawn island at sunset: sky, sun, sea, sand and two palms.</summary>
    public static SceneObject Splash(SceneObject parent, string name)
    {
        // The layers are created from back to front: sky, sun, sea, island and palms. Changing the
        // order would put the sky or sea over the island.
        var splash = Stretch(name, parent);
        VerticalGradient(Stretch("Sky", splash), Coral, Color.FromBytes(120, 70, 160));
        Circle(splash, "Sun", 0f, 300f, 220f, Color.FromBytes(255, 214, 120, 230));
        var sea = Stretch("Sea", splash, 0f, 0f, 480f, 0f);
        VerticalGradient(sea, DeepLagoon, Lagoon);
        // The five glints run from x -160 to 160 in steps of 80, and their y alternates between 40
        // and 90.
        for (var i = 0; i < 5; i++) Panel(Place($"Glint {i}", sea, -160f + i * 80f, 40f + i % 2 * 50f, 60f, 6f), Color.White with { A = 0.35f }, 3f);
        // The island spans y 440 to 550 while the sea starts at 480, so its top 40 units stand
        // above the waterline.
        var island = Place("Island", splash, 0f, 440f, 420f, 110f);
        Panel(island, Sand, 55f);
        foreach (var x in new[] { -90f, 110f })
        {
            // A trunk ends at y 470, 30 units below the island's top edge, so no gap shows at its
            // foot.
            Panel(Place($"Trunk {x}", splash, x, 300f, 16f, 170f), Color.FromBytes(130, 80, 40), 8f);
            // Three leaves sit at -44, 0 and 44 from the trunk. Math.Abs places the outer two 12
            // units lower, at 298 instead of 286, which makes the crown droop.
            for (var leaf = -1; leaf <= 1; leaf++)
                Panel(Place($"Leaf {x} {leaf}", splash, x + leaf * 44f, 286f + Math.Abs(leaf) * 12f, 100f, 30f), Color.FromBytes(40, 150, 70), 15f);
        }
        return splash;
    }

    public static SceneObject BuildEnded()
    {
        var root = EntityRoot(UIConstants.popup_event_ended, out EventEndedPopup view);
        var splash = Splash(root, "Splash");
        // The bundled image is on the splash object itself, with the drawn scene as its children.
        view.backgroundImage = splash.AddComponent<AssetBundledImage>();
        var veil = Stretch("Veil", root);
        // The tint is built after the splash and before the card, so it colours the scene but not
        // the card.
        view.tertiaryImage = Panel(veil, Coral with { A = 0.18f });
        var card = Place("Card", root, 0f, 560f, 460f, 300f);
        var face = Card(card, MainScreenPalette.Popup, 28f);
        var ribbon = Place("Ribbon", card, 0f, -36f, 420f, 80f);
        view.primaryImage = Panel(ribbon, Lagoon, 24f);
        Text(Place("Title", ribbon, 0f, 0f, 400f, 80f), OwnedFacilityView.Localize("event_end/title"), GameFonts.Title, 34f, Color.White);
        // The airport and rank labels start empty because their text depends on the event; the
        // view holds the references needed to fill them.
        view.airportNameLabel = Text(Place("Airport", face, 0f, 62f, 420f, 44f), "", GameFonts.Title, 30f, Night);
        view.rankLabel = Text(Place("Rank", face, 0f, 112f, 420f, 60f), "", GameFonts.Body, 24f, DeepLagoon);
        var button = Place("Close Button", face, 0f, 196f, 260f, 70f);
        RaisedButton(button, Coral, CoralShine, 22f).OnClick.AddListener(() => view.Despawn(true));
        Text(Stretch("Label", button), OwnedFacilityView.Localize("event_end/continue"), GameFonts.Title, 28f, Color.White);
        view.animator = root.AddComponent<Engine.Animation.Animator>();
        // The controller moves a child named "Card", so that object's name cannot change without
        // changing the clips in EndedAnimator.
        view.animator.Controller = EndedAnimator();
        return root;
    }

    /// <summary>The ended card waits a little small while the splash loads, then settles to its size with a bounce.</summary>
    private static Engine.Animation.AnimatorController EndedAnimator()
    {
        var controller = new Engine.Animation.AnimatorController("Event Ended")
            .AddParameter(EventEndedPopup.PARAM_DONE_LOADING, Engine.Animation.AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        // The popup sets this flag when loading is done; until then the looping Loading state
        // holds the card at 0.9.
        var loaded = new Engine.Animation.AnimatorCondition(EventEndedPopup.PARAM_DONE_LOADING, Engine.Animation.AnimatorConditionMode.If);
        layer.AddState(new Engine.Animation.AnimatorState("Loading", new Engine.Animation.AnimationClip("loading",
        [
            Track("Card", "scale.x", (0f, 0.9f)),
            Track("Card", "scale.y", (0f, 0.9f)),
        ]), loop: true)).AddTransition(new Engine.Animation.AnimatorTransition("Shown", [loaded]));
        // The first key repeats the 0.9 of Loading, so the card does not jump on the change. It
        // overshoots to 1.04 at 0.14 seconds and rests at 1 from 0.24. There is no transition
        // back.
        layer.AddState(new Engine.Animation.AnimatorState("Shown", new Engine.Animation.AnimationClip("shown",
        [
            Track("Card", "scale.x", (0f, 0.9f), (0.14f, 1.04f), (0.24f, 1f)),
            Track("Card", "scale.y", (0f, 0.9f), (0.14f, 1.04f), (0.24f, 1f)),
        ]), loop: false));
        return controller;
    }

    /// <summary>The leaderboard card's top edge and height: from under the top bar down to just above the bottom bar.</summary>
    public const float LeaderboardTop = 70f, LeaderboardHeight = 960f - LeaderboardTop - MainScreenTemplate.BottomBarHeight - 12f;

    /// <summary>
    /// Makes the same tree for the running and the ended leaderboard; only the root's id differs.
    /// Both tab bodies are built here, and their rows come later through the template delegates.
    /// </summary>
    public static SceneObject BuildLeaderboard(string id)
    {
        var root = EntityRoot(id, out LeaderboardMilestonePopup view);
        TapOutsideCloses(root, () => view.Despawn(true));
        // The bottom bar stays over every popup: the card ends above it, so its foot (the place pointer at
        // the slider's low end) is not cut off.
        var card = Place("Card", root, 0f, LeaderboardTop, 500f, LeaderboardHeight);
        var face = Card(card, Color.FromBytes(236, 250, 248), 30f);
        var header = Place("Header", face, 0f, 0f, 500f, 150f);
        VerticalGradient(header, DeepLagoon, Lagoon).CornerRadius = 30f;
        // The shade is a translucent layer over the header's gradient, and it is built before the
        // labels so that it does not tint them.
        view.shadeImage = Panel(Stretch("Shade", header), Coral with { A = 0.25f }, 30f);
        view.airportTitle = Text(Place("Airport", header, 0f, 14f, 460f, 44f), "", GameFonts.Title, 32f, Color.White);
        view.timerLabel = Text(Place("Timer", header, 0f, 58f, 460f, 30f), "", GameFonts.Body, 20f, Sand);
        var close = Place("Close", header, 214f, 10f, 48f, 48f);
        RaisedButton(close, Coral, CoralShine, 24f).OnClick.AddListener(() => view.Despawn(true));
        Text(Stretch("X", close), "X", GameFonts.Title, 24f, Color.White);

        // Each tab is 226 wide and centred 118 from the middle, so their inner edges lie at -5 and
        // 5 with a gap of 10 between them.
        var milestoneTab = Place("Milestone Tab", header, -118f, 96f, 226f, 50f);
        view.milestoneButtonImage = Panel(milestoneTab, Color.White, 16f);
        milestoneTab.AddComponent<Button>().OnClick.AddListener(view.PressMilestone);
        Text(Stretch("Label", milestoneTab), OwnedFacilityView.Localize("leaderboard_popup/milestones_tab"), GameFonts.Title, 22f, DeepLagoon);
        var leaderboardTab = Place("Leaderboard Tab", header, 118f, 96f, 226f, 50f);
        view.leaderboardButtonImage = Panel(leaderboardTab, Color.White, 16f);
        leaderboardTab.AddComponent<Button>().OnClick.AddListener(view.PressLeaderboard);
        Text(Stretch("Label", leaderboardTab), OwnedFacilityView.Localize("leaderboard_popup/leaderboard_tab"), GameFonts.Title, 22f, DeepLagoon);
        // A button is pressed through a graphic that accepts raycasts, so both tab panels have
        // that switched on explicitly.
        view.milestoneButtonImage.RaycastTarget = view.leaderboardButtonImage.RaycastTarget = true;

        view.rankHeaderLabel = Text(Place("Rank Header", face, 0f, 158f, 460f, 32f), "", GameFonts.Title, 22f, DeepLagoon);
        var wallet = Place("Wallet Points", face, 0f, 190f, 460f, 34f);
        Panel(wallet, Sand, 17f);
        // The wallet object is stored as well as its label, so the whole strip can be shown or
        // hidden, not just its text.
        view.walletPointObj = wallet;
        view.walletPointLabel = Text(Stretch("Label", wallet), "", GameFonts.Body, 19f, Night);

        // This body and the leaderboard body below have the same insets and cover the same area,
        // so just one of them should be visible at a time. Each goes into the view's list for its
        // own tab. The top inset of 230 starts below the wallet strip, which ends at 224.
        var milestones = Stretch("Milestones", face, 10f, 10f, 230f, 20f);
        var (milestoneScroll, milestoneContent) = CardList("Milestone List", milestones, 0f, 0f, 6f);
        view.milestoneScrollRect = milestoneScroll;
        view.milestoneContainer = milestoneContent;
        // The view calls this once for each row it needs and passes the container; no milestone
        // rows exist after the build.
        view.milestoneTemplate = parent => MilestoneRow(parent);
        view.pressedMilestoneObjs.Add(milestones);

        var board = Stretch("Leaderboard", face, 10f, 10f, 230f, 20f);
        var slider = Stretch("Slider", board, 6f, 0f, 20f, 20f).RequireRectTransform();
        // The anchors are narrowed to the board's left edge over its full height. With those
        // anchors, SizeDelta makes the track 14 wide and 40 shorter than the board. It replaces
        // the insets given to Stretch, so edit these lines to move the track.
        slider.AnchorMin = new Vector2(0f, 0f);
        slider.AnchorMax = new Vector2(0f, 1f);
        slider.SizeDelta = new Vector2(14f, -40f);
        slider.AnchoredPosition = new Vector2(14f, 0f);
        Panel(slider.SceneObject, Color.FromBytes(200, 225, 222), 7f);
        view.leaderboardSlider = slider.SceneObject.AddComponent<Slider>();
        // The pointer hangs right of the slider, clear of the tier rows beside it.
        var handle = Place("Pointer", slider.SceneObject, 40f, 0f, 88f, 40f);
        Panel(handle, Coral, 14f);
        // Hidden until the player's place is known: an empty coral tag would read as broken.
        handle.SetActive(false);
        view.pointerObject = handle;
        view.pointerLabel = Text(Stretch("Label", handle, 4f, 4f), "", GameFonts.Title, 18f, Color.White);
        // The text stays on one line and shrinks from size 18 to as little as 11, so a long place
        // number still fits the 88-unit tag.
        view.pointerLabel.WordWrap = false;
        view.pointerLabel.AutoSize = true;
        view.pointerLabel.MaxFontSize = 18f;
        view.pointerLabel.MinFontSize = 11f;
        // The slider moves the tag as its handle, with low values at the foot. It is not
        // interactable because it displays the player's place and must not be dragged.
        view.leaderboardSlider.HandleRect = handle.RequireRectTransform();
        view.leaderboardSlider.Direction = SliderDirection.BottomToTop;
        view.leaderboardSlider.Interactable = false;
        // The left inset of 90 reserves a strip for the slider and its pointer, which is why tier
        // rows are 370 wide and milestone rows 440.
        var (boardScroll, boardContent) = CardList("Tier List", Stretch("Tiers", board, 90f, 0f, 0f, 0f), 0f, 0f, 6f);
        view.leaderboardScrollRect = boardScroll;
        view.leaderboardContainer = boardContent;
        view.leaderboardTemplate = parent => TierRow(parent);
        // This strip lives in the same container as the tier rows, so it scrolls with them. It is
        // there before the first row, and code that clears, counts or orders the children must
        // allow for it.
        var toNext = Place("Points To Next Tier", boardContent, 0f, 0f, 360f, 40f);
        // The list takes the strip's height from the layout element, as it does for the rows.
        toNext.AddComponent<LayoutElement>().PreferredHeight = 40f;
        Panel(toNext, Coral with { A = 0.9f }, 14f);
        view.pointsToNextRankLabel = Text(Stretch("Label", toNext), "", GameFonts.Body, 19f, Color.White);
        view.leaderboardPointsTilNextRank = toNext;
        // It starts hidden, as there is no next tier to name until the player's points are known.
        toNext.SetActive(false);
        view.pressedLeaderboardObjs.Add(board);
        return root;
    }

    /// <summary>A reward as a small tile: its colour, icon and amount.</summary>
    public static SceneObject RewardTile(Awardable? reward, float size = 76f)
    {
        // The tile is created without a parent, so the caller has to attach the returned object.
        var cell = UIObject.Create("Reward", null);
        cell.RequireRectTransform().SizeDelta = new Vector2(size, size);
        var element = cell.AddComponent<LayoutElement>();
        // The size is set on the rectangle and on the layout element, so the tile keeps it whether
        // or not a layout group controls its children.
        element.PreferredWidth = element.PreferredHeight = size;
        // An aircraft shows its drawn plane, not a generic icon with a count of one.
        RewardWidget widget = reward?.kind == nameof(Orvia.Economy.AwardableKind.aircraft) ? cell.AddComponent<ShopRewardChipWidget>() : cell.AddComponent<RewardWidget>();
        widget.backgroundImage = VerticalGradient(Stretch("Face", cell), Color.FromBytes(240, 140, 0), Color.FromBytes(255, 200, 90));
        widget.backgroundImage.CornerRadius = 14f;
        // Measures scale with size. For a tile of 52 the icon is 31.2 wide and starts 3.12 down,
        // the amount starts at 33.28, and its font size is 12.48.
        var icon = Place("Icon", cell, 0f, size * 0.06f, size * 0.6f, size * 0.6f).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        widget.iconImage = icon;
        widget.quantityLabel = Text(Place("Quantity", cell, 0f, size * 0.64f, size, size * 0.32f), "", GameFonts.Title, size * 0.24f, Color.White);
        widget.enableTooltip = false;
        // Initialize runs last because the widget's image and label fields must be set before it
        // can fill them. A null reward leaves the tile as a plain face.
        if (reward is { } given) widget.Initialize(given, null, null);
        return cell;
    }

    /// <summary>
    /// Adds the parts that milestone and tier rows share and fills the matching fields of the
    /// entry. The component must already be on its object, since the row is built on
    /// entry.SceneObject.
    /// </summary>
    private static SceneObject RowBase(RankBaseEntry entry, float width, out SceneObject face)
    {
        var row = entry.SceneObject;
        row.RequireRectTransform().SizeDelta = new Vector2(width, 124f);
        row.AddComponent<LayoutElement>().PreferredHeight = 124f;
        face = Stretch("Face", row);
        entry.entryBackground = VerticalGradient(face, Color.White, Color.FromBytes(226, 244, 240));
        entry.entryBackground.CornerRadius = 20f;
        // The offset keeps the left edge 14 units inside the row at either width. At 440 the
        // centre is -86 and the label starts at -206, against a row edge of -220; at 370 it starts
        // at -171, against -185.
        entry.titleLabel = Text(Place("Title", row, -(width - 260f) / 2f + 4f, 10f, 240f, 32f), "", GameFonts.Title, 22f, Night, TextHorizontalAlignment.Left);
        entry.placementLabel = Text(Place("Placement", row, -(width - 260f) / 2f + 4f, 40f, 240f, 26f), "", GameFonts.Body, 17f, DeepLagoon, TextHorizontalAlignment.Left);
        var rewards = Place("Rewards", row, 0f, 66f, width - 28f, 54f);
        var layout = rewards.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        // The group positions the tiles without resizing or stretching them, so each keeps the
        // size RewardTile gave it and they line up from the left.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = ChildAlignment.MiddleLeft;
        entry.rewardContainer = rewards;
        // InitializeReward gets its tiles from here. The second argument is not needed, and 52
        // fits the strip's height of 54.
        entry.rewardWidget = (reward, _) => RewardTile(reward, 52f);
        return row;
    }

    public static EventMilestoneEntry MilestoneRow(SceneObject parent)
    {
        var entry = UIObject.Create("Milestone", parent).AddComponent<EventMilestoneEntry>();
        RowBase(entry, 440f, out _);
        var light = Place("Reached Mark", entry.SceneObject, 186f, 10f, 44f, 44f);
        Panel(light, Lagoon, 24f);
        Text(Stretch("Tick", light), "✓", GameFonts.Title, 28f, Color.White);
        // Hidden until EventMilestoneEntry.ViewComplete switches it through lightObj.
        light.SetActive(false);
        entry.lightObj = light;
        entry.secondaryLabel = Text(Place("Progress", entry.SceneObject, 120f, 40f, 180f, 24f), "", GameFonts.Body, 16f, Coral, TextHorizontalAlignment.Right);
        // Stays hidden for milestones that are neither current nor complete; the entry turns it on
        // when it writes progress or the completed text.
        entry.secondaryLabel.SceneObject.SetActive(false);
        return entry;
    }

    public static EventLeaderboardEntry TierRow(SceneObject parent)
    {
        var entry = UIObject.Create("Tier", parent).AddComponent<EventLeaderboardEntry>();
        RowBase(entry, 370f, out _);
        var wallet = Place("Points", entry.SceneObject, 100f, 12f, 150f, 30f);
        Panel(wallet, Sand, 15f);
        entry.pointsWallet = wallet;
        entry.pointsLabel = Text(Stretch("Label", wallet), "", GameFonts.Body, 15f, Night);
        // Hidden until EventLeaderboardEntry.SetupPoints runs for the player's own tier, so the
        // other rows show no wallet.
        wallet.SetActive(false);
        return entry;
    }

    /// <summary>The colour of a tier's box, after the luggage it names.</summary>
    public static Color BoxColour(string? luggage) => luggage switch
    {
        "luggage_legendary" => Color.FromBytes(255, 190, 40),
        "luggage_epic" => Color.FromBytes(170, 90, 230),
        "luggage_rare" => Color.FromBytes(60, 140, 240),
        _ => Color.FromBytes(90, 190, 110),
    };

    /// <summary>
    /// A tier's reward box: a strapped crate in the tier's colour with its handle, ready to fall onto its slot.
    /// The crate is drawn; the tier's sprite takes its place when the shop bundle has it.
    /// </summary>
    public static LeaderboardBoxFallAnimation LeaderboardBox(SceneObject container, LeaderboardRewardModel tier)
    {
        var box = UIObject.Create("Box " + tier.id, container);
        var rect = box.RequireRectTransform();
        // Anchors and pivot are all at the centre, so a box is positioned from the middle of its
        // container and its squash scales around its own middle.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(86f, 74f);
        var colour = BoxColour(tier.luggageSpriteID);
        // The glow starts with alpha 0 and zero scale and appears when the open clip raises both.
        // At 120 across and y -23 its centre is at 37, the middle of the 74-high box.
        var glow = Circle(box, "Glow", 0f, -23f, 120f, Color.FromBytes(255, 240, 170, 0)).SceneObject;
        glow.RequireRectTransform().LocalScale = Vector3.Zero;
        // All drawn parts sit under one object, so the open clip can scale them together and the
        // fall component can hide them together.
        var art = Stretch("Art", box);
        Panel(Place("Handle", art, 0f, -12f, 40f, 20f), Color.FromBytes(60, 40, 30), 8f);
        Panel(Place("Shadow", art, 0f, 6f, 86f, 74f), Color.FromBytes(60, 20, 0, 90), 16f);
        VerticalGradient(Stretch("Body", art), Color.Lerp(colour, Color.Black, 0.25f), colour).CornerRadius = 16f;
        Panel(Place("Strap", art, 0f, 0f, 16f, 74f), Color.FromBytes(255, 255, 255, 90), 4f);
        Panel(Place("Lid", art, 0f, 24f, 86f, 5f), Color.FromBytes(0, 0, 0, 60), 0f);
        var sprite = Place("Sprite", box, 0f, -10f, 110f, 110f).AddComponent<Image>();
        sprite.PreserveAspect = true;
        sprite.RaycastTarget = false;
        // The sprite is inactive until the fall component has art for it; it gets both this image
        // and the drawn crate so that it can swap them.
        sprite.SceneObject.SetActive(false);
        var fall = box.AddComponent<LeaderboardBoxFallAnimation>();
        fall.boxImage = sprite;
        fall.drawnBox = art;
        return fall;
    }

    /// <summary>A box's own states: at rest, the squash of its landing, and bursting open in a flash of light.</summary>
    public static Engine.Animation.AnimatorController LeaderboardBoxAnimator()
    {
        var controller = new Engine.Animation.AnimatorController("Leaderboard Box");
        var layer = controller.AddLayer("Base");
        // Closed has an empty clip and moves nothing, which leaves a falling box to be positioned
        // by other code.
        layer.AddState(new Engine.Animation.AnimatorState("Closed", new Engine.Animation.AnimationClip("closed", []), loop: true));
        // The empty path means the box object itself. Width and height move in opposite
        // directions, 1.3 against 0.7 and then 0.94 against 1.06, so the box seems to keep its
        // volume. At the end of the clip it returns to Closed.
        layer.AddState(new Engine.Animation.AnimatorState(LeaderboardBoxFallAnimation.STATE_SQUISH, new Engine.Animation.AnimationClip("squish",
        [
            Track("", "scale.x", (0f, 1f), (0.08f, 1.3f), (0.18f, 0.94f), (0.28f, 1f)),
            Track("", "scale.y", (0f, 1f), (0.08f, 0.7f), (0.18f, 1.06f), (0.28f, 1f)),
        ]), loop: false)).AddTransition(new Engine.Animation.AnimatorTransition("Closed", exitTime: 1f));
        // Art and Sprite have the same keys because either may be the visible one. Both reach zero
        // at 0.3 and are held there to 0.6 while the glow grows to 2.2 and fades. Nothing leads
        // out of this state, so an opened box stays gone.
        layer.AddState(new Engine.Animation.AnimatorState(EventEndedRewardPopup.STATE_BOX_OPEN, new Engine.Animation.AnimationClip("open",
        [
            Track("Art", "scale.x", (0f, 1f), (0.15f, 1.25f), (0.3f, 0f), (0.6f, 0f)),
            Track("Art", "scale.y", (0f, 1f), (0.15f, 0.8f), (0.3f, 0f), (0.6f, 0f)),
            Track("Sprite", "scale.x", (0f, 1f), (0.15f, 1.25f), (0.3f, 0f), (0.6f, 0f)),
            Track("Sprite", "scale.y", (0f, 1f), (0.15f, 0.8f), (0.3f, 0f), (0.6f, 0f)),
            Track("Glow", "scale.x", (0f, 0f), (0.2f, 1f), (0.6f, 2.2f)),
            Track("Glow", "scale.y", (0f, 0f), (0.2f, 1f), (0.6f, 2.2f)),
            Track("Glow", "alpha", (0f, 0f), (0.2f, 1f), (0.6f, 0f)),
        ]), loop: false));
        return controller;
    }

    /// <summary>
    /// The event popup's own states on top of the reward popup's: a bare stage, the suitcase growing in for a
    /// milestone, the flash of the opening boxes (which moves the reveal on) and the dark fade behind it.
    /// </summary>
    private static Engine.Animation.AnimatorController EndedRewardAnimator()
    {
        // The base controller is extended, not replaced, so its states stay usable. Layers 0 and 1
        // are reached by index below, so their order in RewardPopupTemplate.CreateAnimator matters
        // here.
        var controller = RewardPopupTemplate.CreateAnimator();
        var clicked = new Engine.Animation.AnimatorCondition(RewardPopupBase.TRIGGER_CLICKED_LUGGAGE, Engine.Animation.AnimatorConditionMode.If);
        var main = controller.Layers[0];
        // Holds the suitcase, its shadow and the clothes at zero scale. For the last two, zero
        // width alone is enough to make them vanish.
        main.AddState(new Engine.Animation.AnimatorState(EventEndedRewardPopup.STATE_EMPTY, new Engine.Animation.AnimationClip("empty",
        [
            Track("Content/Luggage", "scale.x", (0f, 0f), (0.1f, 0f)), Track("Content/Luggage", "scale.y", (0f, 0f), (0.1f, 0f)),
            Track("Content/Luggage Shadow", "scale.x", (0f, 0f), (0.1f, 0f)), Track("Content/Clothes", "scale.x", (0f, 0f), (0.1f, 0f)),
        ]), loop: false));
        // The suitcase stays at y -360 while it grows to 1.15 and settles at 1, with the clothes
        // kept hidden. When the clip ends it moves to the idle state, but a tap during the growth
        // goes straight to the burst.
        main.AddState(new Engine.Animation.AnimatorState(EventEndedRewardPopup.STATE_LUGGAGE_GROW_IN, new Engine.Animation.AnimationClip("grow in",
        [
            Track("Content/Luggage", "position.y", (0f, -360f), (0.45f, -360f)),
            Track("Content/Luggage", "scale.x", (0f, 0f), (0.3f, 1.15f), (0.45f, 1f)),
            Track("Content/Luggage", "scale.y", (0f, 0f), (0.3f, 1.15f), (0.45f, 1f)),
            Track("Content/Luggage Shadow", "scale.x", (0f, 0f), (0.45f, 1f)),
            Track("Content/Clothes", "scale.x", (0f, 0f), (0.45f, 0f)),
        ], [new Engine.Animation.AnimationEvent(0.1f, nameof(RewardPopup.PlaySound_DropLand))]), loop: false))
            .AddTransition(new Engine.Animation.AnimatorTransition(RewardPopupBase.STATE_IDLE_LUGGAGE, exitTime: 1f))
            .AddTransition(new Engine.Animation.AnimatorTransition(RewardPopupTemplate.STATE_BURST, [clicked]));
        // The second layer gets a state of the same name with no tracks, so it too can be sent to
        // the empty state without moving anything.
        controller.Layers[1].AddState(new Engine.Animation.AnimatorState(EventEndedRewardPopup.STATE_EMPTY, new Engine.Animation.AnimationClip("empty", []), loop: true));
        // The flash has a layer of its own, so it can play over whatever state the main layer is
        // in.
        var flash = controller.AddLayer("Explosion");
        flash.AddState(new Engine.Animation.AnimatorState("Rest", new Engine.Animation.AnimationClip("rest", []), loop: true));
        // The Advance event at 0.6 seconds comes when the flash has faded to 0. Dropping it, or
        // shortening the clip below that time, would stop the flash from moving the reveal on.
        flash.AddState(new Engine.Animation.AnimatorState(EventEndedRewardPopup.STATE_REWARD_EXPLOSION, new Engine.Animation.AnimationClip("explosion",
        [
            Track("Content/Box Flash", "scale.x", (0f, 0.2f), (0.5f, 3f)),
            Track("Content/Box Flash", "scale.y", (0f, 0.2f), (0.5f, 3f)),
            Track("Content/Box Flash", "alpha", (0f, 0f), (0.15f, 1f), (0.6f, 0f)),
        ],
        [
            new Engine.Animation.AnimationEvent(0.05f, nameof(RewardPopupBase.PlaySound_CaseExplosion)),
            new Engine.Animation.AnimationEvent(0.6f, nameof(RewardPopupBase.Advance)),
        ]), loop: false)).AddTransition(new Engine.Animation.AnimatorTransition("Rest", exitTime: 1f));
        var fade = controller.AddLayer("Fade");
        fade.AddState(new Engine.Animation.AnimatorState("Clear", new Engine.Animation.AnimationClip("clear", []), loop: true));
        // Fading in stops at alpha 0.6 and fading out starts from 0.6, so the two must change
        // together to avoid a jump. Neither state has a transition, so the darkness holds until
        // code plays the other one.
        fade.AddState(new Engine.Animation.AnimatorState(EventEndedRewardPopup.STATE_BLACK_FADE_IN,
            new Engine.Animation.AnimationClip("fade in", [Track("Black Fade", "alpha", (0f, 0f), (0.2f, 0.6f))]), loop: false));
        fade.AddState(new Engine.Animation.AnimatorState(EventEndedRewardPopup.STATE_BLACK_FADE_OUT,
            new Engine.Animation.AnimationClip("fade out", [Track("Black Fade", "alpha", (0f, 0.6f), (0.4f, 0f))]), loop: false));
        return controller;
    }

    /// <summary>
    /// Turns pairs of time in seconds and value into one curve for one property of the object at
    /// the path. The keys are passed on as written, so list them by rising time.
    /// </summary>
    private static Engine.Animation.AnimationTrack Track(string path, string property, params (float Time, float Value)[] keys) =>
        new(path, property, new Engine.Animation.AnimationCurve([.. keys.Select(k => new Engine.Animation.Keyframe(k.Time, k.Value))]));

    /// <summary>The tier banner: a lagoon ribbon under the top bar with the reward's coin and the text.</summary>
    public static SceneObject BuildNotification()
    {
        var root = EntityRoot(UIConstants.overlay_leaderboard_notifier, out LeaderboardNotification view);
        // The banner opts out of the back action, so showing it does not take the back press from
        // the screen below.
        view.registerBackAction = false;
        var banner = Place("Banner", root, 0f, 170f, 480f, 84f);
        Panel(Place("Shadow", banner, 0f, 6f, 480f, 84f), Color.FromBytes(0, 30, 40, 90), 26f);
        VerticalGradient(Stretch("Face", banner), DeepLagoon, Lagoon).CornerRadius = 26f;
        Panel(Stretch("Rim", banner, 4f, 4f, 4f, 4f), Color.White with { A = 0.12f }, 22f);
        // The coin covers y 10 to 74 and the icon 18 to 66, so both are centred at 42, the middle
        // of the banner. The text begins at x -150, 8 units right of the coin.
        Circle(banner, "Coin", -190f, 10f, 64f, Coral);
        var icon = Place("Icon", banner, -190f, 18f, 48f, 48f).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        view.icon = icon;
        view.desc = Text(Place("Text", banner, 40f, 12f, 380f, 60f), "", GameFonts.Title, 24f, Color.White, TextHorizontalAlignment.Left);
        view.banner = banner;
        return root;
    }

    public static SceneObject BuildEndedReward()
    {
        // The shared reward template builds the stage, suitcase and tap catcher with the event's
        // own view type; the rest of this method adds to that tree and rewires parts of it.
        var root = RewardPopupTemplate.Build<EventEndedRewardPopup>(UIConstants.popup_event_ended_reward, out var view);
        var headerRoot = Place("Milestone Header", root, 0f, 150f, 500f, 120f);
        Panel(headerRoot, Night with { A = 0.75f }, 24f);
        var header = headerRoot.AddComponent<EventEndedMilestoneHeader>();
        header.milestoneNameLabel = Text(Place("Milestone Name", headerRoot, 0f, 6f, 460f, 30f), "", GameFonts.Title, 22f, Sand);
        var bar = Place("Bar", headerRoot, 0f, 44f, 460f, 16f);
        header.milestoneBarFill = Bar(bar, Color.FromBytes(60, 80, 100), Coral, 8f);
        header.milestoneBarTranslation = 0f;
        var entries = Place("Entries", headerRoot, 0f, 62f, 460f, 56f);
        var layout = entries.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 4f;
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        header.milestoneEntryContainer = entries;
        // Makes one coin for each milestone on the bar. The second argument is ignored, and
        // rewardWidget is the whole cell, so the coin and both labels are handled as one object.
        header.milestoneEntryTemplate = (container, _) =>
        {
            var cell = UIObject.Create("Milestone Entry", container);
            cell.RequireRectTransform().SizeDelta = new Vector2(52f, 52f);
            var entry = cell.AddComponent<EventEndedRewardMilestoneEntry>();
            entry.rewardBackground = Panel(Stretch("Coin", cell), Coral, 26f);
            entry.rankLabel = Text(Place("Rank", cell, 0f, 4f, 48f, 22f), "", GameFonts.Title, 16f, Color.White);
            entry.rewardAmount = Text(Place("Amount", cell, 0f, 26f, 48f, 22f), "", GameFonts.Body, 14f, Color.White);
            // A radius of 26 on a cell of 52 makes the panel round.
            entry.rewardWidget = cell;
            return entry;
        };
        view.milestoneHeader = header;
        // The root is kept beside its component so that the view can switch the whole header. It
        // covers y 150 to 270 and the leaderboard header 160 to 224, so they would overlap if both
        // were shown.
        view.milestoneHeaderRoot = headerRoot;

        var leaderboardHeader = Place("Leaderboard Header", root, 0f, 160f, 460f, 64f);
        Panel(leaderboardHeader, Lagoon, 24f);
        view.bestLeaderboardLabel = Text(Stretch("Best Tier", leaderboardHeader), "", GameFonts.Title, 26f, Color.White);
        view.leaderboardHeader = leaderboardHeader;
        // Under the boxes: it darkens the stage while they burst.
        var black = Stretch("Black Fade", root);
        // It starts fully transparent, as the fade-in clip does, and ignores raycasts; otherwise
        // this full-screen image would catch the taps meant for the tap catcher.
        black.AddComponent<Image>().Color = Color.Black with { A = 0f };
        black.GetComponent<Image>()!.RaycastTarget = false;
        var boxes = Place("Leaderboard Boxes", root, 0f, 620f, 500f, 160f);
        view.leaderboardAnimationParentContainer = boxes;
        // The start is 700 above the container's top, which itself is at 620, so boxes begin at y
        // -80, above the popup's top edge.
        view.leaderboardBoxStartPosition = Place("Box Start", boxes, 0f, -700f, 10f, 10f);
        // Slot m − 1 takes the best tier: a raised middle, the lower tiers stepping down to either side.
        (float X, float Y)[] slots = [(200f, 70f), (-200f, 70f), (100f, 55f), (-100f, 55f), (0f, 35f)];
        // The list keeps the order of the slots, while the names count from 1: index 4 is "Box
        // Slot 5" at (0, 35). Since y grows downward, 35 is higher than the 55 and 70 of its
        // neighbours.
        view.leaderboardBoxEndPositions = [.. slots.Select((p, i) => Place($"Box Slot {i + 1}", boxes, p.X, p.Y, 10f, 10f))];
        view.leaderboardBoxTemplate = LeaderboardBox;
        // One controller is built here and given to the view for its boxes, so the states are not
        // built again for each box.
        view.leaderboardBoxAnimatorRuntimeController = LeaderboardBoxAnimator();
        // These lookups rely on the names used by the shared reward template; renaming a child
        // there would give null here and stop the build.
        var content = root.FindChild("Content")!;
        // The flash must be a child of Content because the explosion clip finds it as "Content/Box
        // Flash". It starts invisible, with zero scale and alpha.
        var flash = Circle(content, "Box Flash", 0f, 590f, 220f, Color.FromBytes(255, 244, 190, 0)).SceneObject;
        flash.RequireRectTransform().LocalScale = Vector3.Zero;
        view.animator!.Controller = EndedRewardAnimator();
        var luggage = root.FindChild("Content/Luggage")!;
        // The children are listed before the event case is added below. Taken later, the list
        // would include the case sprite, and hiding the drawn suitcase would hide its replacement
        // too.
        view.drawnLuggage = [.. luggage.Children];
        // Negative insets let the sprite reach beyond the suitcase's rectangle by 20 at the sides,
        // 40 at the top and 10 at the bottom.
        var caseSprite = Stretch("Event Case", luggage, -20f, -20f, -40f, -10f).AddComponent<Image>();
        caseSprite.PreserveAspect = true;
        caseSprite.RaycastTarget = false;
        caseSprite.SceneObject.SetActive(false);
        view.luggageSprite = caseSprite;
        // Taps go through the event popup: a waiting suitcase opens, and a milestone's summary moves on.
        var tap = root.FindChild("Tap Catcher")!.GetComponent<Button>()!;
        // The listeners set by the shared template are removed first; otherwise one tap would run
        // both the base handler and the event popup's handler.
        tap.OnClick.RemoveAllListeners();
        tap.OnClick.AddListener(view.OnRewardTapped);
        return root;
    }
}
