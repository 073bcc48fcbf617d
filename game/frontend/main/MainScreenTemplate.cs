using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds <c>screen_main</c>: a sky backdrop, the header with the airport's name plate and the boost and
/// wheel buttons, the top bar with rank, pips and the luggage conveyor, the buy multiplier and the
/// scrolling list of facility cards above the bottom bar.
/// </summary>
public static class MainScreenTemplate
{
    public const float HeaderHeight = 96f;
    public const float TopBarTop = 96f;
    public const float TopBarHeight = 176f;
    public const float ListTop = 320f;
    /// <summary>The menu button's centre and size on its row above the facility list, and the deal's centre beside it.</summary>
    public const float MenuX = -226f, MenuSize = 50f;
    public const float DealX = MenuX + MenuSize / 2f + 16f + AircraftDealButtonTemplate.RibbonWidth / 2f;
    public const float BottomBarHeight = 92f;

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.screen_main), Build);
        templates.Register(UITemplatePath.Of(UIConstants.screen_bottombar), BottomBarTemplate.Build);
        templates.Register(UITemplatePath.Of(UIConstants.popup_goal_details), GoalDetailsTemplate.Build);
        templates.Register(UITemplatePath.Of(UIConstants.popup_rank_up), RankUpTemplate.Build);
        GoalCompletedNotification.Register(templates);
        AchievementCompletionNotifier.Register(templates);
    }

    /// <summary>An important letter waits for the rank-up, reward and welcome-back popups, and goes before pop-in rewards.</summary>
    public const int ImportantMailPriority = 25;

    public static SceneObject Build()
    {
        var root = UIObject.Create(UIConstants.screen_main);
        root.RequireRectTransform().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var view = root.AddComponent<MainScreenView>();
        root.AddComponent<MainScreenAudioController>();
        view.registerBackAction = true;
        view.backAction = Vantor.UIEntityView.BackAction.custom;
        view.canvasGroupObjects.Add(group);
        var sky = Stretch("Sky", root);
        VerticalGradient(sky, P.SkyBottom, P.SkyTop);
        MainScreenAmbienceArt.Build(sky);
        var safe = Stretch("Safe Area", root).With<SafeAreaRect>();

        BuildCardList(safe, view);
        BuildTopBar(safe);
        BuildHeader(safe, view);
        EventTimer.Attach(safe, -70f, 74f);
        var icons = BuildWallet(safe);
        MainScreenPopIns.Attach(safe);
        // Letters marked to show themselves open over the main screen, once the player knows the game.
        root.AddComponent<ImportantMailSpawner>().userAttentionPriority = ImportantMailPriority;
        // The reward flights head for the wallet's icons, in the flights' order of reward types.
        CurrencyRewardParticleArt.BuildAnimator(root, [icons["cash"], icons["diamonds"], icons["upgrade"], icons["customer"], null, null, null]);
        return root;
    }

    private static void BuildHeader(SceneObject parent, MainScreenView view)
    {
        var header = Place("Header", parent, 0f, 0f, 540f, HeaderHeight);
        VerticalGradient(Stretch("Band", header), P.HeaderEdge, P.Header);

        // The name plate: a white pill with the avatar disc at its left end.
        var plate = Place("Name Plate", header, -70f, 18f, 300f, 60f);
        Panel(Stretch("Plate Shadow", plate, 0f, 0f, 4f, -4f), Color.FromBytes(0, 0, 0, 60), 30f);
        Panel(plate, P.Plate, 30f);
        var avatar = Circle(plate, "Avatar Frame", -122f, 2f, 56f, P.AvatarFrame);
        view.avatarContainerImage = avatar;
        // The player's portrait; a tap opens the avatar picker.
        AvatarArt.PlaceWidget(avatar.SceneObject, 4f, 4f, 48f);
        avatar.RaycastTarget = true;
        var avatarButton = avatar.SceneObject.AddComponent<Button>();
        avatarButton.TargetGraphic = avatar;
        avatarButton.OnClick.AddListener(AvatarSelectPopup.OpenFromSettings);
        var title = Text(Place("Airport Name", plate, 24f, 0f, 220f, 60f), "", GameFonts.Title, 24f, P.PlateText);
        // One line: a long name shrinks to fit rather than breaking in two.
        title.WordWrap = false;
        title.AutoSize = true;
        title.MinFontSize = 14f;
        title.MaxFontSize = 24f;
        view.titleLabels.Add(title);

        // The boost: a green button with its timer bar under it.
        var boost = Place("Boost Button", header, 140f, 16f, 88f, 64f);
        var boostButton = RaisedButton(boost, P.Claim, Color.FromBytes(150, 240, 150), 16f);
        boostButton.OnClick.AddListener(view.SpawnBoostScreen);
        view.boostCTA = Text(Place("Boost Label", boost, 0f, 6f, 84f, 28f), "", GameFonts.Title, 18f, Color.White);
        view.boostInactive = Text(Place("Boost Multiplier", boost, 0f, 30f, 84f, 26f), "×2", GameFonts.Title, 20f, Color.FromBytes(255, 250, 200)).SceneObject;
        view.boostActive = Place("Boost Active", boost, 0f, 34f, 76f, 22f);
        view.boostProgressBar = Bar(Place("Boost Bar", view.boostActive, 0f, 0f, 76f, 10f), Color.FromBytes(0, 60, 0, 120), P.PipOn, 5f);
        view.boostTimer = Text(Place("Boost Timer", view.boostActive, 0f, 8f, 76f, 16f), "", GameFonts.Body, 12f, Color.White);
        view.boostActive.SetActive(false);
        view.boostInfiniteIcon = InfiniteMark(boost);

        // The prize wheel: a disc of coloured wedges drawn as rings, with the spin counter.
        var wheel = Place("Wheel Button", header, 228f, 14f, 68f, 68f);
        var wheelButton = wheel.AddComponent<Button>();
        wheelButton.OnClick.AddListener(view.SpawnSpinWheelScreen);
        var wheelFace = Panel(Stretch("Rim", wheel), P.PipOn, 34f);
        wheelFace.RaycastTarget = true;
        wheelButton.TargetGraphic = wheelFace;
        Circle(wheel, "Wedges", 0f, 6f, 56f, Color.FromBytes(230, 80, 90));
        Circle(wheel, "Inner", 0f, 16f, 36f, Color.FromBytes(80, 160, 240));
        Circle(wheel, "Hub", 0f, 27f, 14f, Color.White);
        var spin = Place("Spin Badge", wheel, 0f, 52f, 76f, 22f);
        Panel(spin, P.CantAfford, 11f);
        view.spinLabel = Text(Stretch("Spin Label", spin), "", GameFonts.Title, 13f, Color.White);
    }

    /// <summary>The mark of a boost that never ends (the ad remover's): a gold disc at the button's corner with a figure of eight of two rings.</summary>
    private static SceneObject InfiniteMark(SceneObject boost)
    {
        var mark = Place("Boost Infinite", boost, 38f, -8f, 30f, 30f);
        Panel(mark, P.PipOn, 15f);
        foreach (var x in new[] { -5.5f, 5.5f })
        {
            var ring = Circle(mark, "Ring", x, 8f, 14f, P.PlateText);
            Circle(ring.SceneObject, "Hole", 0f, 3f, 8f, P.PipOn);
        }
        mark.SetActive(false);
        return mark;
    }

    /// <summary>
    /// The wallet strip under the top bar: cash, passengers, stars and diamonds, each a pill with its coin; the
    /// airport's own three show its earning rates while held.
    /// </summary>
    private static Dictionary<string, Transform?> BuildWallet(SceneObject parent)
    {
        var strip = Place("Wallet", parent, 0f, TopBarTop + TopBarHeight + 4f, 540f, 38f);
        var icons = new Dictionary<string, Transform?>();
        (string currency, bool airport, float x)[] pills =
        [
            ("cash", true, -196f),
            ("customer", true, -66f),
            ("upgrade", true, 64f),
            ("diamonds", false, 194f),
        ];
        foreach (var (currency, airport, x) in pills)
        {
            var pill = Place(currency + " Pill", strip, x, 2f, 124f, 34f);
            Panel(pill, Color.FromBytes(20, 40, 84, 210), 17f);
            var coin = CurrencyIcons.Place(pill, "Coin", -45f, -5f, 44f, currency);
            icons[currency] = coin.SceneObject.Transform;
            var amount = Text(Place("Amount", pill, 18f, 0f, 84f, 34f), "0", GameFonts.Title, 18f, Color.White, TextHorizontalAlignment.Right);
            // The longest balance ("179.76 dt", near the largest the wallet keeps) is wider than the pill at
            // full size: it shrinks on one line rather than breaking its name onto a second.
            amount.WordWrap = false;
            amount.AutoSize = true;
            amount.MinFontSize = 12f;
            amount.MaxFontSize = 18f;
            // Configured while inactive: the widget reads its currency when it is created.
            pill.SetActive(false);
            var widget = pill.AddComponent<OrviaWalletWidget>();
            widget._currencyID = currency;
            widget.isAirportCurrency = airport;
            widget.localizationKey = "shorten_number_int";
            // Its tag shows at most two decimals of the shortened balance, and a balance below a thousand floored.
            widget.shownText = new Vantor.ShortNumberText(decimals: 2, wholeWithoutName: true);
            widget.label = new Vantor.AnyTextLabel(amount);
            if (currency == "customer") AddCapacityMark(pill, amount);
            if (airport) TooltipWalletTemplate.Attach(pill, TooltipWalletTemplate.ShiftFromLeftEdge(x, 540f));
            pill.SetActive(true);
        }
        return icons;
    }

    public const string KEY_CUSTOMER_CAP_MAX = "wallet_customer_cap_max";

    /// <summary>
    /// The passengers' MAX mark, in the band above the pill's balance: it blinks, and the balance turns
    /// red, while passengers fill the airport's cap and no more can board.
    /// </summary>
    private static void AddCapacityMark(SceneObject pill, Label amount)
    {
        // Dark on the sky between the top bar and the wallet, where the mark stands.
        var mark = Text(Place("Max", pill, 30f, -17f, 64f, 20f), OwnedFacilityView.Localize(KEY_CUSTOMER_CAP_MAX), GameFonts.Title, 16f, CapacityMark with { A = 0f }, bold: true);
        mark.WordWrap = false;
        var indicator = pill.AddComponent<CustomerCapacityMaxIndicator>();
        indicator.maxedColor = CapacityMaxed;
        indicator.maxLabel = new Vantor.AnyTextLabel(mark);
        indicator.walletLabel = new Vantor.AnyTextLabel(amount);
    }

    private static readonly Color CapacityMaxed = Color.FromBytes(255, 107, 92);
    private static readonly Color CapacityMark = Color.FromBytes(196, 28, 40);

    private static readonly Color TopBarBack = Color.FromBytes(30, 60, 116);

    private static void BuildTopBar(SceneObject parent)
    {
        var bar = Place("Top Bar", parent, 0f, TopBarTop, 540f, TopBarHeight);
        var topBar = bar.AddComponent<MainScreenTopBar>();
        Panel(Stretch("Back", bar), TopBarBack, 0f);

        var rank = Place("Rank Badge", bar, -214f, 8f, 96f, 40f);
        Panel(rank, P.LevelFill, 20f);
        topBar.rankLabel = Text(Stretch("Rank Label", rank), "", GameFonts.Title, 19f, Color.White);
        topBar.rankProgressLabel = Text(Place("Rank Progress", bar, 196f, 8f, 130f, 40f), "", GameFonts.Title, 18f, Color.White, TextHorizontalAlignment.Right);
        var pips = Place("Pips", bar, 6f, 22f, 254f, 12f);
        Panel(pips, P.PipOff, 5f);
        var layout = pips.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 0f;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = true;
        topBar.progressBarContainer = pips;
        topBar.progressBarFill = Pip;
        topBar.progressBarDivider = PipDivider;

        // The goal bar: a dark belt with stripes that scroll while luggage rides on it.
        var goalBar = Stretch("Goal Bar", bar);
        topBar.goalBarRoot = goalBar;
        var belt = Place("Conveyor", goalBar, 0f, 128f, 540f, 40f);
        Panel(belt, P.Belt, 0f);
        var stripes = Stretch("Stripes", belt).With<RectMask>();
        for (var i = -1; i < 15; i++)
        {
            var stripe = UIObject.Create($"Stripe {i + 2}", stripes);
            Panel(stripe, P.BeltStripe, 3f);
            var rect = stripe.RequireRectTransform();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 0.5f);
            rect.SizeDelta = new Vector2(14f, 30f);
            rect.AnchoredPosition = new Vector2(i * topBar.beltStripeSpacing, 0f);
            topBar.beltStripes.Add(rect);
        }
        Panel(Place("Belt Edge", belt, 0f, 0f, 540f, 4f), Color.FromBytes(120, 130, 150), 0f);
        Panel(Place("Belt Edge Low", belt, 0f, 36f, 540f, 4f), Color.FromBytes(24, 28, 36), 0f);

        var container = Place("Goals", goalBar, 0f, 44f, 540f, 120f).With<RectMask>();
        topBar.goalContainer = container;
        for (var i = 0; i < 3; i++)
        {
            var slot = UIObject.Create($"Slot {i}", container).RequireRectTransform();
            slot.AnchorMin = slot.AnchorMax = new Vector2(0.5f, 1f);
            slot.Pivot = new Vector2(0.5f, 1f);
            slot.SizeDelta = new Vector2(GoalViewTemplate.Width, GoalViewTemplate.Height);
            slot.AnchoredPosition = new Vector2(176f - i * 176f, 0f);
            topBar.goalViewSlots.Add(slot);
        }
        topBar.goalViewTemplate = GoalViewTemplate.Build;
        LeaderboardBar(topBar, bar);
        // Between the deal and the buy multiplier, over the facility list.
        topBar.leaderboardStrip = LeaderboardProgressBarArt.BuildStrip(parent, -8f, ListTop + 6f);
    }

    /// <summary>One pip of the rank's progress: a lit face over the dark track, shown by its canvas group once its goal is done.</summary>
    private static SceneObject Pip(SceneObject container)
    {
        var pip = UIObject.Create("Pip", container);
        pip.AddComponent<LayoutElement>().FlexibleWidth = 1f;
        Panel(pip, P.PipOn, 5f);
        pip.AddComponent<CanvasGroup>().Alpha = 0f;
        return pip;
    }

    /// <summary>A notch in the bar's colour that parts one pip from the next.</summary>
    private static SceneObject PipDivider(SceneObject container)
    {
        var divider = UIObject.Create("Pip Divider", container);
        var element = divider.AddComponent<LayoutElement>();
        element.PreferredWidth = element.MinWidth = 4f;
        Panel(divider, TopBarBack, 0f);
        return divider;
    }

    /// <summary>The leaderboard bar an event airport shows in place of the goals once its last rank is done: a trophy and the player's place.</summary>
    private static void LeaderboardBar(MainScreenTopBar topBar, SceneObject bar)
    {
        var board = Place("Leaderboard Bar", bar, 0f, 56f, 500f, 104f);
        topBar.leaderboardBarRoot = board;
        Panel(board, Color.FromBytes(18, 40, 84), 20f);
        Panel(Stretch("Rim", board, 4f, 4f, 4f, 4f), Color.FromBytes(36, 72, 140), 16f);
        var trophy = Place("Trophy", board, -186f, 14f, 76f, 76f);
        Panel(trophy, Color.FromBytes(255, 196, 40), 38f);
        Panel(Place("Cup", trophy, 0f, 14f, 38f, 30f), Color.FromBytes(255, 236, 150), 12f);
        Panel(Place("Stem", trophy, 0f, 42f, 10f, 12f), Color.FromBytes(255, 236, 150), 0f);
        Panel(Place("Foot", trophy, 0f, 52f, 30f, 8f), Color.FromBytes(255, 236, 150), 3f);
        // The tiers' progress is the strip over the facility list, shown all through the event.
        Text(Place("Title", board, 40f, 18f, 380f, 30f), OwnedFacilityView.Localize("leaderboard_bar/title"), GameFonts.Title, 22f, P.PipOn, TextHorizontalAlignment.Left);
        topBar.leaderboardLabel = Text(Place("Position", board, 40f, 54f, 380f, 30f), "", GameFonts.Title, 20f, Color.White, TextHorizontalAlignment.Left);
        // The whole bar is the button that opens the leaderboard.
        board.GetComponent<Image>()!.RaycastTarget = true;
        board.AddComponent<Button>().OnClick.AddListener(LeaderboardProgressBarArt.OpenLeaderboard);
        board.SetActive(false);
    }

    private static void BuildCardList(SceneObject parent, MainScreenView view)
    {
        // The buy multiplier sits over the list's top right corner.
        var (scroll, content) = CardList("Card List", parent, ListTop, BottomBarHeight, 64f);
        view.scrollRect = scroll;
        view.facilityContainer = content;
        view.ownedCardTemplate = FacilityCardTemplate.Build;
        view.unownedCardTemplate = FacilityCardTemplate.BuildUnowned;

        // The menu: a round button with three bars across from the buy multiplier.
        const float menuX = MenuX, menuSize = MenuSize;
        var menu = Place("Menu Button", parent, menuX, ListTop + 8f, menuSize, menuSize);
        RaisedButton(menu, P.Header, Color.FromBytes(90, 130, 200), 25f).OnClick.AddListener(() => GameUI.Spawn(UIConstants.popup_menu));
        for (var i = -1; i <= 1; i++) Panel(Place($"Menu Bar {i + 2}", menu, 0f, 22f + i * 9f, 24f, 5f), Color.White, 2.5f);
        MailBadge.Attach<MainScreenIndicator>(menu, menuSize / 2f - 4f, -8f);
        // The deal sits on the menu's row with a clear gap: its ribbon is wider than its disc.
        AircraftDealButtonTemplate.Build(parent, DealX, ListTop + 4f);

        var multiplier = Place("Buy Multiplier", parent, 180f, ListTop + 12f, 152f, 42f);
        var button = RaisedButton(multiplier, P.Header, Color.FromBytes(90, 130, 200), 21f);
        var widget = multiplier.AddComponent<BuyMultiplierWidget>();
        widget.entries =
        [
            new BuyMultiplierWidget.Entry { localizationKey = "buy_multiplier_x1", multiplier = 1 },
            new BuyMultiplierWidget.Entry { localizationKey = "buy_multiplier_x10", multiplier = 10 },
            new BuyMultiplierWidget.Entry { localizationKey = "buy_multiplier_milestone", multiplier = FacilityController.SPECIAL_MULTIPLIER_NEXT },
            new BuyMultiplierWidget.Entry { localizationKey = "buy_multiplier_max", multiplier = FacilityController.SPECIAL_MULTIPLIER_MAX },
        ];
        widget.label = new Vantor.AnyTextLabel(Text(Stretch("Multiplier Label", multiplier), "", GameFonts.Title, 18f, Color.White));
        button.OnClick.AddListener(widget.AdvanceMultiplier);
    }
}
