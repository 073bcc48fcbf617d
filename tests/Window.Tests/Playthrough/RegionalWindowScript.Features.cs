using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// The home airport's other features, visited from the main screen when there is something to do there:
/// the prize wheel whenever a spin is free; the shop for the free pack, a staff pack for diamonds, a rotating
/// staff slot and once a paid restock; the Staff tab, sorted, with a member trained from it; a route boosted by
/// the video and the hangar opened once on the aircraft screen; an aircraft deal accepted when it can be paid.
/// Each screen is photographed the first time it is played.
/// </summary>
internal sealed partial class RegionalWindowScript
{
    private const string FreePackTile = ShopItemView.FREE_GACHA_ID;
    private const string CrateTile = "Gachapon.basic_crate";
    public const double CratePrice = 60, RestockPrice = 30;

    /// <summary>The staff draws' cards so far, for the pacing table; the test fills it with its draw counter's total.</summary>
    public Func<double>? cardsDrawn { get; set; }

    /// <summary>Per rank reached (0 = the first): what the player had drawn, spent, taken and claimed by then.</summary>
    public Dictionary<int, RankFigures> rankFigures { get; } = [];

    public int spinsTaken { get; private set; }

    public double diamondsSpent { get; private set; }

    public int freePacksTaken { get; private set; }

    public int cratesBought { get; private set; }

    public int slotsBought { get; private set; }

    public int restocksBought { get; private set; }

    public int dealsAccepted { get; private set; }

    public int dealsDeclined { get; private set; }

    public int boostsTaken { get; private set; }

    public int aircraftBought { get; private set; }

    public int collectionsSeen { get; private set; }

    public bool staffScreenSorted { get; private set; }

    public int staffTrainedFromScreen { get; private set; }

    /// <summary>Whether the hangar was opened, or skipped because the aircraft screen has no hangar tab.</summary>
    public bool hangarVisited { get; private set; }

    public bool hangarSkipped { get; private set; }

    private const int TripSpacingFrames = 600, StuckShadeFrames = 300;
    private int waitShadeSince = -1;
    private bool stuckShadeReported;
    private readonly Dictionary<string, int> lastTripFrame = [];
    private readonly HashSet<string> shotsTaken = [];
    private readonly HashSet<AircraftCollectionPopup> collectionsCounted = [];
    private const string RewardShot = "playthrough-reward.png", CollectionShot = "playthrough-collection.png";
    private const int SettleFrames = 40;
    private int busyUntilFrame, rewardCardsShownAt = -1, collectionShownAt, shopShownAt = -1;
    private bool staffTripDone, trainingFromStaffScreen, hangarOpen, buyingInShop, crewTabOpened;
    private double lastDiamonds = double.NaN;

    private static double Diamonds => GameState.current.wallet[nameof(Orvia.Economy.Currency.diamonds)];

    /// <summary>Called after every step: diamonds that left the wallet are counted as spent.</summary>
    private void TrackSpending()
    {
        var now = Diamonds;
        if (now < lastDiamonds) diamondsSpent += lastDiamonds - now;
        lastDiamonds = now;
        mostDiamonds = Math.Max(mostDiamonds, now);
    }

    private void RecordFigures(int rank) =>
        rankFigures[rank] = new(cardsDrawn?.Invoke() ?? 0, diamondsSpent, spinsTaken, lettersClaimed, milestonesClaimed, giftsClaimed, interstitialsShown, AnalyticsEventsSent());

    /// <summary>The lines the analytics stand-ins have written to their file so far: the events sent.</summary>
    public static int AnalyticsEventsSent()
    {
        var path = Platform.Services.AnalyticsEventFile.Shared.FilePath;
        return File.Exists(path) ? File.ReadLines(path).Count() : 0;
    }

    /// <summary>A screenshot under that name the first time it is asked for; null afterwards.</summary>
    private PlayerStep? ShotOnce(string fileName) => shotsTaken.Add(fileName) ? PlayerStep.Shot(fileName) : null;

    /// <summary>A tap that starts something (a purchase, a video, a spin): the next steps wait a moment for it to show.</summary>
    private PlayerStep Start(SceneObject target, int settleFrames = 30)
    {
        busyUntilFrame = frame() + settleFrames;
        return PlayerStep.Tap(Centre(target));
    }

    /// <summary>While a video plays or a started purchase settles: nothing to tap.</summary>
    private bool Settling() => frame() < busyUntilFrame || EngineObject.FindFirstObjectOfType<AdOverlay>()?.isPlaying == true;

    /// <summary>
    /// While a purchase's or a video's wait shade shows. One still up long after its video is over is reported and no
    /// longer waited for.
    /// </summary>
    private bool WaitingForShade()
    {
        if (!Spawned(UIConstants.popup_simple_wait_shade))
        {
            waitShadeSince = -1;
            return false;
        }
        if (waitShadeSince < 0) waitShadeSince = frame();
        if (frame() - waitShadeSince < StuckShadeFrames) return true;
        if (!stuckShadeReported) Log.Warning($"[RegionalWindowScript] The wait shade has stayed up for {StuckShadeFrames} frames with no video playing");
        stuckShadeReported = true;
        return false;
    }

    private static bool Spawned(string id) => UISystem.instance?.GetEntityByID(id) is not null;

    private static SceneObject? NamedButton(SceneObject? root, string name) =>
        root?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy && b.IsInteractable())?.SceneObject;

    private static SceneObject? NamedButtonOrParent(SceneObject? root, string name) =>
        root?.GetComponentsInChildren<Button>().FirstOrDefault(b => (b.SceneObject.Name == name || b.SceneObject.Parent?.Name == name) && b.SceneObject.ActiveInHierarchy && b.IsInteractable())?.SceneObject;

    private static SceneObject? PopupButton(string popupID, string name) => NamedButton(UISystem.instance?.GetEntityByID(popupID)?.entity?.SceneObject, name);

    /// <summary>The offline earnings shown on a return to the game: collected, as a player does before playing on.</summary>
    private PlayerStep? WelcomeBackStep() =>
        UISystem.instance?.GetEntityByID(UIConstants.popup_welcome_back) is { state: UIEntityState.visible, entity: { } popup } && NamedButton(popup.SceneObject, "Collect") is { } collect
            ? Start(collect, 30)
            : null;

    /// <summary>The questions a started purchase asks, answered yes; an okay note closed.</summary>
    private PlayerStep? QuestionStep()
    {
        if (PopupButton(UIConstants.popup_simple_yes_no, "Yes") is { } yes) return Start(yes);
        if (PopupButton(UIConstants.popup_simple_okay, "Okay") is { } okay) return Start(okay, 10);
        return null;
    }

    /// <summary>The reward popup: photographed once while it reveals staff cards, then stepped through.</summary>
    private PlayerStep RewardStep(RewardPopup popup)
    {
        if (!shotsTaken.Contains(RewardShot) && popup.SceneObject.GetComponentsInChildren<StaffCardView>().Any(c => c.SceneObject.ActiveInHierarchy))
        {
            // The card flies in and grows first: the picture is of it at rest.
            if (rewardCardsShownAt < 0) rewardCardsShownAt = frame();
            return frame() - rewardCardsShownAt < SettleFrames ? PlayerStep.Wait(5) : ShotOnce(RewardShot)!.Value;
        }
        // The popup fades out after its last tap: a moment before the screen under it is read or photographed.
        busyUntilFrame = frame() + 12;
        return PlayerStep.Tap(Rewards.RewardPopupTaps.Next(new(270, 480), new(270, 480)));
    }

    /// <summary>An offer over the main screen: an aircraft deal the wallet covers is bought, anything else declined with the back key.</summary>
    private PlayerStep OfferStep(ShopConfirmationPopup popup)
    {
        var deal = popup.shopItemView?.purchasable?.tags.Contains("AircraftDeal") == true
            || popup.offer?.categories.Any(c => c.originalString == "aircraft_deal") == true;
        if (deal && popup.shopItemView?.costView is { } price && popup.shopItemView.purchasable?.cost is Vantor.SingleCurrencyCost cost
            && cost.CanAfford(GameState.current.wallet) && !TakesCrateDiamonds(cost.currencyID, cost.currencyAmount)
            && price.SceneObject.ActiveInHierarchy && OnScreen(price.SceneObject))
        {
            dealsAccepted++;
            return Start(price.SceneObject, 40);
        }
        if (deal) dealsDeclined++;
        // A purchase started in the shop that asks on its own popup: its price there buys it.
        if (!deal && buyingInShop && popup.shopItemView?.costView is { } confirm && confirm.SceneObject.ActiveInHierarchy && OnScreen(confirm.SceneObject))
        {
            buyingInShop = false;
            Log.Info($"[RegionalWindowScript] Confirms {popup.shopItemView.shopItem?.id} on its popup");
            return Start(confirm.SceneObject, 40);
        }
        return PlayerStep.Back();
    }

    // ---- The prize wheel ----

    private static SpinWheel? Wheel => UISystem.instance?.GetEntityByID(UIConstants.screen_spin_wheel)?.entity as SpinWheel;

    private PlayerStep? WheelStep()
    {
        if (Wheel is not { } wheel || !wheel.SceneObject.ActiveInHierarchy) return null;
        if (wheel.rewardSequenceObj is { ActiveInHierarchy: true } reveal)
            return NamedButton(reveal, "Collect Button") is { } collect ? Start(collect, 20) : PlayerStep.Wait(5);
        if (wheel.isSpinning) return PlayerStep.Wait(10);
        if (Airport is { hasFreeSpin: true } && NamedButton(wheel.SceneObject, "Spin Button") is { } spin)
        {
            spinsTaken++;
            return Start(spin);
        }
        if (ShotOnce("playthrough-wheel.png") is { } shot) return shot;
        return NamedButton(wheel.SceneObject, "Close") is { } close ? Start(close, 20) : PlayerStep.Back();
    }

    private static SceneObject? WheelButton(MainScreenView main) => NamedButton(main.SceneObject, "Wheel Button");

    // ---- The shop ----

    private static ShopScreen? Shop => UISystem.instance?.GetEntityByID(UIConstants.screen_shop)?.entity as ShopScreen;

    private static ShopItemView? Tile(string id) =>
        EngineObject.FindObjectsOfType<ShopItemView>().FirstOrDefault(v => v.IsAlive && v.shopItem?.id == id && v.categoryView is not null && v.SceneObject.ActiveInHierarchy);

    // The count by id answers "no limit" for an id the shop does not hold (an event airport's shop has no free
    // pack): only a pack the shop sells is worth the trip.
    private static bool FreePackReady() =>
        ShopSystem.exists && ShopSystem.instance!.GetShopItemModel(FreePackTile) is not null && ShopItemView.GetTimesCanBuy(FreePackTile) >= 1;

    private RotationalShopEntry? SlotToBuy() =>
        Airport?.currentShopRotation.FirstOrDefault(e => !e.hasPurchased
            && (HashedString.IsNullOrEmpty(e.currencyCostType) || (GameState.current.wallet[e.currencyCostType!] >= e.costAmount
                && !(saveDiamonds && e.currencyCostType == nameof(Orvia.Economy.Currency.diamonds))
                && !TakesCrateDiamonds(e.currencyCostType, e.costAmount))));

    private bool WantsCrate() => !saveDiamonds && cratesBought == 0 && Diamonds >= CratePrice;

    /// <summary>
    /// A crate or restock the diamonds cover and not yet bought, or its purchase still on its way (its popup, its
    /// settling): the play does not end on it.
    /// </summary>
    private bool DiamondPurchasePending() =>
        WantsCrate() || WantsRestock() || (diamondTapFrame >= 0 && frame() - diamondTapFrame < PurchaseSettleFrames && (buyingInShop || Settling()));

    private const int PurchaseSettleFrames = 300;

    /// <summary>
    /// Frames past the play's budget that a pending crate or restock may take: a shop trip may wait out the spacing after the
    /// last one, then the shop slides in and the tile is scrolled to and bought.
    /// </summary>
    public const int DiamondGraceFrames = TripSpacingFrames + 900;

    private int diamondTapFrame = -1;

    /// <summary>
    /// Whether paying that cost would take diamonds meant for the crate: once they cover it, nothing else bought
    /// with diamonds may bring them below its price before it is bought.
    /// </summary>
    private bool TakesCrateDiamonds(HashedString? currency, double amount) =>
        WantsCrate() && currency?.originalString == nameof(Orvia.Economy.Currency.diamonds) && Diamonds - amount < CratePrice;

    private bool WantsSlot() => slotsBought == 0 && SlotToBuy() is not null;

    // Diamonds go to a staff crate first, then to one restock of the rotating shop.
    private bool WantsRestock() => !saveDiamonds && restocksBought == 0 && slotsBought > 0 && cratesBought > 0 && Diamonds >= RestockPrice && Airport?.currentShopRotation.Count > 0;

    /// <summary>The most diamonds held at once: whether a crate was ever within reach.</summary>
    public double mostDiamonds { get; private set; }

    private bool WantsShop() => FreePackReady() || WantsCrate() || WantsSlot() || WantsRestock();

    private PlayerStep? ShopStep()
    {
        if (Shop is not { } shop || !shop.SceneObject.ActiveInHierarchy)
        {
            shopShownAt = -1;
            return null;
        }
        // The shop slides in and builds its tiles: a tap waits until they are in place.
        if (shopShownAt < 0) shopShownAt = frame();
        if (shop.isScrolling || frame() - shopShownAt < SettleFrames) return PlayerStep.Wait(5);
        if (FreePackReady() && Tile(FreePackTile)?.costView is { } pack)
            return Reach(pack.SceneObject, shop, () => freePacksTaken++);
        if (WantsCrate() && Tile(CrateTile)?.costView is { } crate)
            return Reach(crate.SceneObject, shop, () =>
            {
                cratesBought++;
                diamondTapFrame = frame();
            });
        var section = EngineObject.FindObjectsOfType<StaffShopCategoryView>().FirstOrDefault(s => s.IsAlive && s.SceneObject.ActiveInHierarchy);
        if (WantsSlot() && SlotToBuy() is { } entry
            && section?.shopItemEntries.OfType<RotatingShopItemView>().FirstOrDefault(t => t.IsAlive && t.rotatingEntry == entry)?.costView is { } slot)
        {
            if (OnScreen(slot.SceneObject, shop.verticalScrollRect) && ShotOnce("playthrough-shop.png") is { } shot) return shot;
            return Reach(slot.SceneObject, shop, () => slotsBought++);
        }
        if (WantsRestock() && section?.restockButton is { } restock)
            return Reach(restock.SceneObject, shop, () =>
            {
                restocksBought++;
                diamondTapFrame = frame();
            });
        if (ShotOnce("playthrough-shop.png") is { } last) return last;
        buyingInShop = false;
        return TapTab("Main Tab");
    }

    /// <summary>A tap on the target once it is in the list's view, counted; a wheel notch towards it before.</summary>
    private PlayerStep Reach(SceneObject target, ShopScreen shop, Action counted)
    {
        if (!OnScreen(target, shop.verticalScrollRect)) return ScrollTowards(target, shop.verticalScrollRect);
        counted();
        taps++;
        buyingInShop = true;
        Log.Info($"[RegionalWindowScript] Taps {target.Parent?.Name}/{target.Name} in the shop with {Diamonds} diamonds");
        return Start(target, 40);
    }

    // ---- The staff screen ----

    private static StaffScreen? Staff => UISystem.instance?.GetEntityByID(UIConstants.screen_staff)?.entity as StaffScreen;

    private static bool AnyTrainable() => Airport?.staffRanks.Keys.Any(id => GameState.current.CanUpgradeWorker(id.originalString)) == true;

    /// <summary>The first visit from rank 2, and later ones while no member has been trained from the screen and one can be.</summary>
    private bool WantsStaffScreen() => (Airport?.rank ?? 0) >= 1 && (!staffTripDone || (staffTrainedFromScreen == 0 && AnyTrainable()));

    private PlayerStep? StaffScreenStep()
    {
        if (Staff is not { } staff || !staff.SceneObject.ActiveInHierarchy) return null;
        if (trainingFromStaffScreen)
        {
            // Back from the details the card led to.
            trainingFromStaffScreen = false;
            staffTrainedFromScreen++;
        }
        if (!staffScreenSorted && NamedButton(staff.SceneObject, "Sort Button") is { } sort)
        {
            staffScreenSorted = true;
            return Start(sort, 10);
        }
        if (ShotOnce("playthrough-staff.png") is { } shot) return shot;
        var card = staff.ownedCards.FirstOrDefault(c => c.IsAlive && c.SceneObject.ActiveInHierarchy && c.workerModel?.id is { } id && CanTrain(id));
        // A crew card to train is on the other tab.
        if (card is null && !crewTabOpened && AnyTrainable() && NamedButtonOrParent(staff.SceneObject, "Crew Tab") is { } crew)
        {
            crewTabOpened = true;
            return Start(crew, 20);
        }
        if (card is not null)
        {
            var list = staff.SceneObject.GetComponentsInChildren<ScrollRect>().FirstOrDefault();
            if (!OnScreen(card.SceneObject, list)) return ScrollTowards(card.SceneObject, list);
            trainingFromStaffScreen = true;
            taps++;
            return Start(card.SceneObject, 20);
        }
        staffTripDone = true;
        crewTabOpened = false;
        return TapTab("Main Tab");
    }

    /// <summary>From the idle main screen: the wheel, the shop or the staff screen when one of them has something to do.</summary>
    private PlayerStep? FeatureTripStep(MainScreenView main)
    {
        if (Airport is { hasFreeSpin: true } && WheelButton(main) is { } wheel && OnScreen(wheel) && TripDue("wheel")) return Start(wheel, 30);
        if (WantsShop() && BottomBarTabs.ShownFace("Shop Tab") is not null && TripDue("shop")) return TapTab("Shop Tab");
        if (WantsStaffScreen() && BottomBarTabs.ShownFace("Staff Tab") is not null && TripDue("staff")) return TapTab("Staff Tab");
        return null;
    }

    /// <summary>
    /// Whether a visit to that screen may start now: one that left something undone (a purchase that did not go
    /// through, a card the screen does not show) waits a few minutes of play before it is tried again.
    /// </summary>
    private bool TripDue(string screenName)
    {
        if (lastTripFrame.TryGetValue(screenName, out var last) && frame() - last < TripSpacingFrames) return false;
        lastTripFrame[screenName] = frame();
        return true;
    }

    // ---- The aircraft screen's extras ----

    /// <summary>The collection, counted and photographed the first time it opens after a purchase, then put away.</summary>
    private PlayerStep CollectionStep(AircraftCollectionPopup collection)
    {
        if (collectionsCounted.Add(collection))
        {
            collectionsSeen++;
            collectionShownAt = frame();
        }
        // The first time, the pictures of the aircraft are given a moment to load and the fireworks to go off.
        if (!shotsTaken.Contains(CollectionShot))
            return frame() - collectionShownAt < SettleFrames * 2 ? PlayerStep.Wait(5) : ShotOnce(CollectionShot)!.Value;
        return PlayerStep.Back();
    }

    /// <summary>An owned route whose boost is ready, boosted by the video.</summary>
    private PlayerStep? BoostStep(AircraftScreen routes)
    {
        var boost = routes.entries.Where(e => e.IsAlive).Select(e => e.boostButton).FirstOrDefault(b => b is not null && Interactable(b));
        if (boost is null || !OnScreen(boost.SceneObject, routes.scrollRect)) return null;
        boostsTaken++;
        taps++;
        return Start(boost.SceneObject, 30);
    }

    /// <summary>
    /// The hangar, opened once from its tab on the aircraft screen, photographed, and left by the routes tab. An
    /// aircraft screen without a hangar tab is noted, and the test fails on it.
    /// </summary>
    private PlayerStep? HangarStep(AircraftScreen routes)
    {
        if (hangarVisited) return null;
        var tabs = routes.SceneObject.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        static bool Named(Button b, string word) =>
            b.SceneObject.Name.Contains(word, StringComparison.Ordinal) || b.SceneObject.Parent?.Name.Contains(word, StringComparison.Ordinal) == true;
        if (hangarOpen)
        {
            if (ShotOnce("playthrough-hangar.png") is { } shot) return shot;
            hangarVisited = true;
            return tabs.FirstOrDefault(b => Named(b, "Routes")) is { } back ? Start(back.SceneObject, 20) : null;
        }
        if (tabs.FirstOrDefault(b => Named(b, "Hangar") && b.IsInteractable()) is not { } hangar)
        {
            Log.Info("[RegionalWindowScript] The aircraft screen has no hangar tab");
            hangarVisited = hangarSkipped = true;
            return null;
        }
        hangarOpen = true;
        taps++;
        return Start(hangar.SceneObject, 40);
    }
}

/// <summary>A row of the pacing table: what the player had drawn, spent, taken and claimed by the time a rank was reached.</summary>
internal readonly record struct RankFigures(double Cards, double DiamondsSpent, int Spins, int LettersClaimed, int MilestonesClaimed, int PopInsTaken, int InterstitialsShown, int AnalyticsEvents);
