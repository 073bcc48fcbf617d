/*
 * Drives one slide-up purchase panel, for either a facility or a cosmetic. OnStart takes the
 * tapped item from the arguments, fills header and body, sets up the video button and requirement
 * bar, and starts the slide-in; when that ends, the item is framed and lifted. From then on
 * OnUpdate compares the purchase test with its last result and repaints the buy button on a
 * change. A purchase result, the close button, the back key and the close message meet in
 * StartClosing, which gives the item back and runs the slide-out that despawns the panel. The
 * isAnimating and closing flags keep these paths apart.
 */
using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The panel that slides up over the map when the player taps an item that can be bought, opened, ranked up or
/// (a resettable cosmetic) sent off: its name, level, what the purchase brings, its price and one buy button,
/// which follows the purchase test every frame; a resettable cosmetic that wants a refuel offers its rewarded
/// video instead. A purchase, the close button, the back key or "map_closse_popup" slides it away again.
/// </summary>
public class MapSlidePopup : UIEntityView, IMessageObserver
{
    /// <summary>
    /// This message and the next are sent from here, one when the slide-in has finished and one
    /// after a successful purchase. The third is listened for. The strings are the keys both sides
    /// match on, so their spelling has to stay as it is.
    /// </summary>
    public const string MESSAGE_SLIDE_UP_ANIMATION_OVER = "map_popup_animation_over";
    public const string MESSAGE_UPGRADED_ITEM_ON_MAP = "map_item_upgraded";
    public const string MESSAGE_CLOSE_POPUP_MAP_POPUP = "map_closse_popup";

    /// <summary>A facility's rank as the header and its upgrade row write it ("Rank 2"), and at its last rank.</summary>
    public const string FACILITY_RANK_KEY = "map_item_rank", FACILITY_MAX_RANK_KEY = "map_item_max_rank";
    /// <summary>
    /// The caller passes one of these two. If both arrive, the facility wins, because OnStart then
    /// leaves the cosmetic null.
    /// </summary>
    public const string PARAM_FACILITY_MAP_CONTROLLER = FacilityMapController.PARAM_FACILITY_MAP_CONTROLLER;
    public const string PARAM_COSMETIC_CONTROLLER = CosmeticMapController.PARAM_COSMETIC_CONTROLLER;

    /// <summary>The tapped item's object on the map, lifted above the shade while the popup is open; the map screen passes it.</summary>
    public const string PARAM_SHOWCASE_OBJECT = "PARAM_SHOWCASE_OBJECT";

    /// <summary>How far the highlight frame reaches past the items it frames, in map units: round one item, round several.</summary>
    public const float StencilMarginSingle = 100f, StencilMarginGroup = 170f;
    public const string AD_ORIGIN = "HeliTourMapPopup";
    public const string AD_REASON = "heliTour";
    public const string KEY_AD_LOADING = "boost_screen/ad_loading";
    /// <summary>
    /// In seconds, the same for sliding in and sliding out.
    /// </summary>
    public const float SlideDuration = 0.3f;

    /// <summary>
    /// Each pair holds the first and second colour of the button's gradient; DrawButtonColours
    /// picks the pair.
    /// </summary>
    public static readonly Color UnlockColor1Cash = Hex("#FFCA40"), UnlockColor2Cash = Hex("#FF9300");
    public static readonly Color UpgradeColor1Cash = Hex("#CDFF00"), UpgradeColor2Cash = Hex("#0BCC79");
    public static readonly Color Color1Diamonds = Hex("#07C8F5"), Color2Diamonds = Hex("#A24EFF");
    public static readonly Color DisabledColor = Hex("#7D989A");
    public static readonly Color CashTextColor = Hex("#C0FFB0"), DiamondTextColor = Hex("#A9EFFF"), UpgradeTextColor = Hex("#F6E881"), CustomerTextColor = Hex("#FFFFFF");

    /// <summary>
    /// The widgets from here on are assigned by MapSlidePopupTemplate.Build. They are nullable
    /// because a layout may leave some out, so code that touches one directly has to test it first.
    /// </summary>
    public Label? nameLabel, levelLabel, upgradeUnlockLabel, upgradeCostLabel;
    public Label? titleBody, subTitle1, subTitle2, levelFromText, levelToText, earningsFromText, earningsToText, cycleFromText, cycleToText;
    public Label? currentCashPerHour, nextCashPerHour, earningText, cycleText;
    public SceneObject? facilityUnlockBody, facilityUpgradeBody, popupBlocker, facilityBody;
    public SceneObject? cosmeticBody, cosmeticUnlockBody, cosmeticUpgradeBody, cosmeticTitleUnlockGO, showAddButtonContainer, positiveButtonContainer, rewardsContainer;
    public Label? cosmeticTitleUnlock, cosmeticLevel, cosmeticLevelFrom, cosmeticLevelTo, cosmeticTextDescription;
    public Button? requirementButton;
    public Label? progressLabel;
    public RectTransform? progressFill;

    /// <summary>The requirement rows of a facility's next rank, watched while the popup is open.</summary>
    public List<GoalViewInfo> requeriments = [];

    /// <summary>Draws one reward of a cosmetic rank under the rewards container.</summary>
    public Action<SceneObject, Awardable, int>? rewardTemplate;
    public GradientImage? positiveButtonColor;
    public Button? upgradeUnlockLevelButton;
    public OrviaCostUIView? price;
    public RectTransform? baseContent;

    /// <summary>Lifts the tapped item above the shade; the highlight frame lies under it in its own container.</summary>
    public ShowcaseLayer? showcaseLayer;
    /// <summary>
    /// PlaceStencil moves the stencil into this container and sizes it against the container's
    /// scale; RestoreShowcase hides it again.
    /// </summary>
    public RectTransform? stencil, backgroundStencilContainer;
    public SceneObject? showCasedGameObject;

    public FacilityMapController? facilityMapController;
    public CosmeticMapController? cosmeticMapController;
    public List<CosmeticMapController>? showCasedObjects;
    /// <summary>
    /// isAnimating holds back buying, the video and the back key during a slide. previousCanBuy is
    /// what the button was last painted for. freezeRequirementBar stops the bar from redrawing
    /// during and after a purchase.
    /// </summary>
    public bool isAnimating, canBuy, previousCanBuy, freezeRequirementBar;

    /// <summary>
    /// The three replacers are shared by the fill methods and keep their values between calls. A
    /// method must therefore write the keys its text uses before it calls Localize, or the text
    /// shows what an earlier one left behind.
    /// </summary>
    private readonly TextReplacer textReplacer = new();
    private readonly ShortNumberReplacer shortNumberReplacer = new();
    private readonly NumberReplacer numberReplacer = new();

    /// <summary>Raised when closing starts, so the map can move back.</summary>
    public event Action? OnStarClosing;

    /// <summary>L: the facility's current rank index, or the number of ranks a cosmetic owns.</summary>
    private int Level => facilityMapController?.CurrentLevel ?? cosmeticMapController?.CurrentLevel ?? 0;

    /// <summary>
    /// False also when neither controller was passed, so code for the cosmetic case still has to
    /// test cosmeticMapController.
    /// </summary>
    public bool isFacility => facilityMapController is not null;

    /// <summary>
    /// Null for a facility and for an ordinary cosmetic, so a null test on it is how the rest of
    /// the class tells the resettable kind apart.
    /// </summary>
    private CosmeticMapControllerVariant? Resettable => cosmeticMapController as CosmeticMapControllerVariant;

    /// <summary>
    /// An item counts as unlocked when it is both enabled and unlocked; with no item at all the
    /// answer is false.
    /// </summary>
    private bool ItemUnlocked => facilityMapController is { } f ? f.IsEnabled() && f.Unlocked() : cosmeticMapController is { } c && c.IsEnabled() && c.Unlocked();

    private bool ItemMaxedOut => facilityMapController?.isMaxOut ?? cosmeticMapController?.isMaxOut ?? false;

    /// <summary>The price of the cosmetic's next rank, or none.</summary>
    private SingleCurrencyCost? CosmeticCost => cosmeticMapController?.GetRankCost(Level);

    /// <summary>The bare currency name of the price: cash for a facility or a cosmetic rank without a price.</summary>
    private string Currency => isFacility ? nameof(AirportCurrency.cash)
        : AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(CosmeticCost?.currencyID?.originalString) ?? nameof(AirportCurrency.cash);

    /// <summary>
    /// The controllers are read before anything else because Level, isFacility, Currency and the
    /// fill methods all derive from them.
    /// </summary>
    protected override void OnStart()
    {
        base.OnStart();
        facilityMapController = arguments.GetValue<FacilityMapController?>(PARAM_FACILITY_MAP_CONTROLLER, null);
        cosmeticMapController = facilityMapController is null ? arguments.GetValue<CosmeticMapController?>(PARAM_COSMETIC_CONTROLLER, null) : null;
        showCasedObjects = arguments.GetValue<List<CosmeticMapController>?>(MapScreen.PARAM_ITEMS_TO_UNLOCK, null);
        showCasedGameObject = arguments.GetValue<SceneObject?>(PARAM_SHOWCASE_OBJECT, null);
        cosmeticBody?.SetActive(!isFacility);
        facilityBody?.SetActive(isFacility);
        if (facilityMapController is not null)
        {
            FillHeader();
            FillFacilityBody();
        }
        else if (cosmeticMapController is not null)
        {
            FillCosmeticHeader();
            FillCosmeticBody();
        }

        // Has to follow FillCosmeticBody: for a resettable cosmetic it replaces the rank's
        // description with the refuel or send text.
        RefreshAdButton();
        ShowRequirementBar();

        // canBuy is still false here, so the button starts grey and untappable until an OnUpdate
        // finds the purchase possible.
        DrawButtonColours();
        Messenger.RegisterObserver(MESSAGE_CLOSE_POPUP_MAP_POPUP, this, () => StartClosing());
        StartRoutine(Slide(show: true));
    }

    /// <summary>
    /// The test runs every frame because cash, customers and ranks can change while the panel is
    /// open, but the widgets are touched just when the result flips.
    /// </summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        canBuy = PurchaseTest();
        if (canBuy == previousCanBuy) return;
        previousCanBuy = canBuy;
        DrawButtonColours();
    }

    protected override void OnDestroy()
    {
        // A popup torn down without closing still gives the item back: the map outlives it.
        RestoreShowcase();
        // After a normal close the slide-out has already done this; the list is empty then and the
        // second call does nothing.
        ReleaseRequirements();
        base.OnDestroy();
    }

    /// <summary>The back key is taken while the popup slides, and closes it once it rests.</summary>
    public override bool OnCustomBackAction()
    {
        // Returning true in both cases marks the key as handled, so a press during a slide is
        // swallowed rather than passed on.
        if (!isAnimating) StartClosing();
        return true;
    }

    /// <summary>
    /// Runs on a tap of the buy button. It doesn't repeat the purchase test: DrawButtonColours
    /// makes the button untappable while the test fails. The result comes back through
    /// OnBuyUpgradeCompleted.
    /// </summary>
    public void OnUpdateAction()
    {
        if (isAnimating) return;
        if (cosmeticMapController is { } cosmetic)
        {
            cosmetic.BuyUpgrade(CosmeticCost, OnBuyUpgradeCompleted);
            return;
        }

        if (facilityMapController is not { } facility) return;
        // Paying can change the very conditions the bar counts. Freezing it before the purchase
        // keeps the bar from jumping while the panel leaves; OnBuyUpgradeCompleted lifts the
        // freeze if the purchase fails.
        freezeRequirementBar = true;
        facility.BuyUpgrade(facility.GetLevelCost(Level), OnBuyUpgradeCompleted);
    }

    /// <summary>Plays the rewarded video that refuels a resettable cosmetic; with the ad remover there is nothing to watch.</summary>
    public void WatchAd()
    {
        if (GameState.current.hasAdRemover || isAnimating || Resettable is null) return;
        var request = new RewardedVideoRequest { analyticsOrigin = AD_ORIGIN, analyticsReason = AD_REASON, callback = OnAdResponse };
        // The wait shade goes up before the video is requested, so that OnAdResponse, which takes
        // it down, cannot run ahead of it.
        GameUI.Spawn(OrviaShopController.POPUP_WAIT_SHADE, new SmartDictionary { [OrviaShopController.PARAM_DESC] = Localize(KEY_AD_LOADING) });
        AdvertisementService.ShowRewardedVideo(request);
    }

    /// <summary>
    /// The answer may come after the popup is gone. The refuel is still credited to the cosmetic,
    /// while the popup's own widgets are refreshed just if it is alive. The shade is removed
    /// whether or not the video succeeded.
    /// </summary>
    private void OnAdResponse(RewardedVideoResponse response)
    {
        if (response.wasSuccessful && Resettable is { } resettable)
        {
            resettable.OnAddFinish();
            if (EngineObject.IsLive(this)) RefreshAdButton();
        }

        GameUI.DespawnID(OrviaShopController.POPUP_WAIT_SHADE);
    }

    /// <summary>A facility whose next rank asks for two things or more shows how many are met; a cosmetic shows none.</summary>
    private void ShowRequirementBar()
    {
        // Hidden first, so that each early return below leaves the bar hidden.
        requirementButton?.SceneObject.SetActive(false);
        if (facilityMapController is not { } facility) return;
        requeriments = MapUtils.RequerimentsFacilityRank(new FacilityRankUpItem(facility));
        // A list of none or one gets no bar and no subscriptions, but it stays in requeriments so
        // that ReleaseRequirements disposes of it.
        if (requeriments.Count < 2) return;
        requirementButton?.SceneObject.SetActive(true);
        // Each subscription is undone in ReleaseRequirements; without that, the conditions would
        // keep calling a closed popup.
        foreach (var info in requeriments) info.numberCondition.onSatisfactionChanged += OnRequirementChanged;
        DrawRequirementBar();
    }

    private void OnRequirementChanged(ICondition condition)
    {
        if (!freezeRequirementBar) DrawRequirementBar();
    }

    private void DrawRequirementBar()
    {
        // The count is at least two whenever this runs, since both callers depend on
        // ShowRequirementBar having passed that test, so the division is never by zero. With 2 of
        // 3 met and a track 260 wide, the fill becomes 260 * 2 / 3, about 173.
        var satisfied = requeriments.Count(i => i.numberCondition.isSatisfied);
        if (progressFill?.Parent is RectTransform track)
            progressFill.SizeDelta = new Vector2(track.Rect.Width * satisfied / requeriments.Count, progressFill.SizeDelta.Y);
        shortNumberReplacer["lhsValue"] = satisfied;
        shortNumberReplacer["rhsValue"] = requeriments.Count;
        OwnedFacilityView.SetText(progressLabel, Localize("goal_progress", shortNumberReplacer));
    }

    /// <summary>Lists the next rank's requirement rows.</summary>
    public void OpenRequerimentsOverlay() =>
        GameUI.Spawn(UIConstants.popup_map_requirements, new SmartDictionary { [MapRequirementsPopUp.PARAM_REQUERIMENTS_LIST] = requeriments });

    private void ReleaseRequirements()
    {
        foreach (var info in requeriments)
        {
            // Removing a handler that was not added does nothing, so lists too short for a bar can
            // take the same path.
            info.numberCondition.onSatisfactionChanged -= OnRequirementChanged;
            info.Dispose();
        }

        // Emptied because this runs at the end of the slide-out and again in OnDestroy; no row may
        // be disposed of twice.
        requeriments = [];
    }

    /// <summary>What the requirement rows read of the facility the popup is about.</summary>
    private sealed class FacilityRankUpItem(FacilityMapController facility) : IFacilityRankUpItem
    {
        /// <summary>
        /// The members here read through to the controller at each call and keep no copy, so the
        /// rows see its current rank and cost.
        /// </summary>
        public FacilityModel model => facility.facilityModel;

        public int CurrentLevel => facility.CurrentLevel;

        public string GetItemID() => facility.GetItemID();

        public double GetLevelCost(int level) => facility.GetLevelCost(level);

        public bool IsEnabled() => facility.IsEnabled();

        public bool Unlocked() => facility.Unlocked();
    }

    /// <summary>A resettable cosmetic that wants its refuel shows only the video button; everything else the buy button.</summary>
    private void RefreshAdButton()
    {
        // Runs in OnStart and again after a successful video. The two button containers share one
        // place on the panel and are switched as a pair, so a change to one branch needs its
        // opposite in the other.
        if (Resettable is { } resettable && !resettable._isAddShowed && resettable.ShouldShowAdds())
        {
            showAddButtonContainer?.SetActive(true);
            positiveButtonContainer?.SetActive(false);
            OwnedFacilityView.SetText(cosmeticTextDescription, Localize(CosmeticMapControllerVariant.LOCALIZATION_KEY_REFUEL));
            return;
        }

        if (Resettable is not null) OwnedFacilityView.SetText(cosmeticTextDescription, Localize(CosmeticMapControllerVariant.LOCALIZATION_KEY_SEND));
        showAddButtonContainer?.SetActive(false);
        positiveButtonContainer?.SetActive(true);
    }

    public void OnCloseAction() => StartClosing();

    /// <summary>
    /// The panel closes on failure as well as on success. On success the map item is updated before
    /// the message goes out, so that whoever hears it finds the item at its new level.
    /// </summary>
    private void OnBuyUpgradeCompleted(bool success)
    {
        StartClosing();
        if (!success)
        {
            freezeRequirementBar = false;
            return;
        }

        if (facilityMapController is not null) facilityMapController.UpdateCosmeticLevel();
        else cosmeticMapController?.UpdateCosmeticLevel();
        Messenger.Dispatch(MESSAGE_UPGRADED_ITEM_ON_MAP);
    }

    /// <summary>
    /// Set once and not cleared, as the popup is despawned after closing. Slide also reads it, to
    /// skip the showcase if closing began during the slide-in.
    /// </summary>
    private bool closing;

    /// <summary>
    /// Several triggers can arrive together, such as a purchase result and the close message. The
    /// flag lets the first one through, so OnStarClosing is raised once and one slide-out is
    /// started.
    /// </summary>
    private void StartClosing()
    {
        if (closing) return;
        closing = true;
        RestoreShowcase();
        OnStarClosing?.Invoke();
        StartRoutine(Slide(show: false));
    }

    /// <summary>
    /// Moves the panel between its resting place and one full panel height below it. The same
    /// routine serves both directions; what follows the loop differs.
    /// </summary>
    private IEnumerator Slide(bool show)
    {
        isAnimating = true;
        popupBlocker?.SetActive(true);
        // The panel's own height is the distance it travels. Without a panel it is 0, and the
        // routine still runs its time and its closing steps.
        var height = baseContent?.SizeDelta.Y ?? 0f;
        var elapsed = 0f;
        while (elapsed < SlideDuration)
        {
            var t = Math.Min(1f, elapsed / SlideDuration);
            // Fast at first and slowing towards the end. Halfway through, t = 0.5 gives 1 - 0.25 =
            // 0.75, so a panel 490 high is 122.5 below its place when sliding in and 367.5 below
            // when sliding out.
            var eased = 1f - ((1f - t) * (1f - t));
            SetPanelOffset(height * (show ? 1f - eased : eased));
            yield return null;
            elapsed += Engine.Time.DeltaTime;
        }

        // The loop stops before t reaches 1, so this line is what puts the panel exactly at its
        // end position.
        SetPanelOffset(show ? 0f : height);
        isAnimating = false;
        popupBlocker?.SetActive(false);
        if (show)
        {
            Messenger.Dispatch(MESSAGE_SLIDE_UP_ANIMATION_OVER);
            // Closing may have started during the slide-in; then the item stays on the map.
            if (!closing) Showcase();
        }
        else
        {
            // The requirement rows are let go before the despawn, so that no condition reports to
            // a popup on its way out.
            ReleaseRequirements();
            Despawn(true);
        }
    }

    /// <summary>Frames a cosmetic (or it and the cosmetics its purchase unlocks) and lifts the tapped item above the shade.</summary>
    private void Showcase()
    {
        // Facilities get no frame; their object is just lifted. The object is tested for being
        // alive because the map may have destroyed it during the slide-in.
        if (cosmeticMapController is { } cosmetic) PlaceStencil(cosmetic);
        if (showCasedGameObject is { IsAlive: true } item && showcaseLayer is not null) showcaseLayer.ShowcaseObject(item);
    }

    private void RestoreShowcase()
    {
        // Runs when closing starts and once more in OnDestroy. On teardown the layer may already
        // be destroyed, hence the test for it.
        if (showCasedGameObject is not null && showcaseLayer is { IsAlive: true } layer) layer.RestoreObject(showCasedGameObject);
        stencil?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The frame spans the main art of the framed cosmetics plus a margin, measured on the map so it scales with it,
    /// and is then laid in its container at that place on screen.
    /// </summary>
    private void PlaceStencil(CosmeticMapController cosmetic)
    {
        if (stencil is null || backgroundStencilContainer is null) return;
        // The tapped cosmetic is added to the list of unlocks, and Distinct drops it if it was
        // there already. A list holding nothing but the tapped cosmetic thus counts as one item
        // and gets the single margin of 100, not the group's 170.
        var framed = showCasedObjects is { Count: > 0 } unlocks ? unlocks.Append(cosmetic).Distinct().ToList() : [cosmetic];
        var margin = framed.Count > 1 ? StencilMarginGroup : StencilMarginSingle;
        Rect? box = null;
        var scale = 1f;
        foreach (var item in framed)
        {
            var rect = item.GetMainCosmeticImageRectransform();
            // A cosmetic without a main image is reduced to the point where its view stands, and
            // one with neither is skipped.
            var area = rect is not null ? rect.WorldRect : PointAt(item.view?.Transform);
            if (area is not { } found) continue;
            // The box grows to the smallest rectangle holding all the areas found so far; the
            // first area starts it.
            box = box is { } b ? Rect.FromMinMax(Vector2.Min(b.Min, found.Min), Vector2.Max(b.Max, found.Max)) : found;
            // The margin is in map units while the areas are in world units. The scale of the item
            // measured last converts between them, which assumes the framed items share the map's
            // scale.
            if (rect is not null || item.view is not null) scale = Math.Abs((rect ?? item.view!.Transform).LossyScale.X);
        }

        // Nothing could be measured, so the frame stays hidden.
        if (box is not { } frame) return;
        // The parent, scale and anchors are set before the size: SizeDelta equals the frame's full
        // size just when both anchors sit at one point.
        stencil.SceneObject.SetParent(backgroundStencilContainer.SceneObject, keepWorldPosition: false);
        stencil.LocalScale = Vector3.One;
        stencil.AnchorMin = stencil.AnchorMax = stencil.Pivot = new Vector2(0.5f, 0.5f);
        var containerScale = backgroundStencilContainer.LossyScale;
        // The margin is added once to the whole width, so each side gets half of it. A box 300
        // wide with margin 100, item scale 0.5 and container scale 1 gives 300 + 50 = 350, or 25
        // past each edge. Dividing by the container's scale turns world size into local size.
        stencil.SizeDelta = new Vector2(
            (frame.Width + (margin * scale)) / NonZero(containerScale.X),
            (frame.Height + (margin * scale)) / NonZero(containerScale.Y));
        stencil.Position = new Vector3(frame.Center, 0f);
        stencil.SceneObject.SetAsFirstSibling();
        stencil.SceneObject.SetActive(true);
    }

    /// <summary>
    /// A rectangle of no size: it places the item in the box without widening it by any art, so a
    /// lone item of this kind gets a frame made of the margin alone.
    /// </summary>
    private static Rect? PointAt(Transform? transform) =>
        transform is null ? null : new Rect(transform.Position.X, transform.Position.Y, 0f, 0f);

    /// <summary>
    /// For use as a divisor: 0 becomes 1, and a mirrored scale such as -0.5 becomes 0.5, so the
    /// frame's size stays finite and positive.
    /// </summary>
    private static float NonZero(float value) => value == 0f ? 1f : Math.Abs(value);

    /// <summary>
    /// Takes the distance below the resting place as a positive number; 0 is fully open. The
    /// horizontal position is kept.
    /// </summary>
    private void SetPanelOffset(float below)
    {
        if (baseContent is not null) baseContent.AnchoredPosition = new Vector2(baseContent.AnchoredPosition.X, -below);
    }

    /// <summary>The facility can be opened or ranked up now, and the cash and customers cover the price and the remaining levels.</summary>
    private bool PurchaseTest()
    {
        // A cosmetic hangs on its price alone. One without a price for the next rank, as when no
        // rank is left, cannot be bought.
        if (cosmeticMapController is not null) return CosmeticCost is { } cost && cost.CanAfford(GameState.current.wallet);
        if (facilityMapController is not { } facility || facility.terminalMap?.airController is not { } airport) return false;
        bool conditions;
        if (facility.Unlocked())
        {
            var producer = facility.facilityController!;
            // Ranking up takes a further rank, the airport's consent to it, and the last level of
            // the current rank. The index is held at the last entry: with 3 ranks and Level 2, the
            // smaller of 3 and 2 is 2, which stays inside the list.
            conditions = !producer.isMaxRank && airport.CanBuyFacilityRank(facility.facilityModel.ranks[Math.Min(Level + 1, facility.facilityModel.ranks.Count - 1)])
                && producer.level >= facility.GetRankMaxLevel(Level);
        }
        else
        {
            // The count is tested before ranks[0] is read, so a facility without ranks fails the
            // test instead of throwing.
            conditions = airport.CanOpenFacility(facility.facilityModel.id) && facility.facilityModel.ranks.Count > 0 && airport.CanBuyFacilityRank(facility.facilityModel.ranks[0]);
        }

        // Both limits include equality. With a rank price of 500 and 200 for its levels, 700 cash
        // is enough and 699 is not.
        return conditions
            && GameState.current.GetCurrency(AirportCurrency.cash) >= facility.GetLevelCost(Level) + facility.GetCostToBuyRankLevels()
            && facility.GetCustomersToBuyRankLevels() <= GameState.current.GetCurrency(AirportCurrency.customer);
    }

    private void FillHeader()
    {
        var facility = facilityMapController!;
        var id = facility.GetItemID();
        textReplacer["itemMapName"] = Localize(facility.GetLocalizationNameKey());
        textReplacer["levelPhrase"] = Localize("facility_level_phrase/" + id);
        shortNumberReplacer["level"] = Level;
        OwnedFacilityView.SetText(nameLabel, Localize(facility.GetLocalizationNameKey(), textReplacer));
        // LevelText reads -1 as the current rank, so a locked facility is labelled with the rank
        // it would open at.
        OwnedFacilityView.SetText(levelLabel, LevelText(ItemUnlocked ? Level : -1));
        OwnedFacilityView.SetText(upgradeUnlockLabel, Localize(ItemUnlocked ? "map_item_upgrade" : "map_item_unlock"));
        shortNumberReplacer["upgradeRankCost"] = facility.GetLevelCost(Level);
        OwnedFacilityView.SetText(upgradeCostLabel, Localize(facility.isMaxOut ? "map_item_max_out" : "map_item_cost", shortNumberReplacer));
        // The ticket shows the sum that PurchaseTest compares with the player's cash, that is the
        // rank price plus its levels. The currency id is tied to the facility's airport, or to the
        // default one if it has none.
        price?.Initialize(new SingleCurrencyCost(AirportCurrencyKeys.Join(AirportCurrency.cash, facility.terminalMap?.airController?.id ?? GameState.DefaultAirportID), facility.GetLevelCost(Level) + facility.GetCostToBuyRankLevels()));
    }

    private void FillCosmeticHeader()
    {
        var cosmetic = cosmeticMapController!;
        var nameKey = cosmetic.GetLocalizationNameKey();
        textReplacer["itemMapName"] = Localize(nameKey);
        textReplacer["levelPhrase"] = string.Empty;
        shortNumberReplacer["level"] = Level;
        OwnedFacilityView.SetText(nameLabel, Localize(nameKey, textReplacer));
        // Level counts the ranks owned, so it is also the index of the next one. With 3 ranks all
        // owned, index 3 is past the end and there is no row.
        var row = Level < cosmetic.model.ranks.Count ? cosmetic.model.ranks[Level] : null;
        // The label's parent is the pill around it, so the whole pill disappears. With no row the
        // comparison with true fails and the pill stays visible.
        levelLabel?.SceneObject.Parent?.SetActive(row?.IsLevelTitleTooltipHidden != true);
        if (!ItemUnlocked) OwnedFacilityView.SetText(cosmeticTitleUnlock, Localize("map_cosmetic_unlock_title", textReplacer));
        OwnedFacilityView.SetText(levelLabel, LevelText(ItemUnlocked ? Level : -1));
        // The resettable case is tested first, because such a cosmetic is sent off whether or not
        // it is unlocked.
        var action = Resettable is not null ? CosmeticMapControllerVariant.LOCALIZATION_KEY_DEPART : ItemUnlocked ? "map_item_upgrade" : "map_cosmetic_renovate";
        OwnedFacilityView.SetText(upgradeUnlockLabel, Localize(action));
        shortNumberReplacer["upgradeRankCost"] = CosmeticCost?.currencyAmount ?? 0;
        OwnedFacilityView.SetText(upgradeCostLabel, Localize(ItemMaxedOut ? "map_item_max_out" : "map_item_cost", shortNumberReplacer));
        if (upgradeCostLabel is not null) upgradeCostLabel.Color = PriceColour(Currency);
        // Without a cost the ticket is left as it was built.
        if (CosmeticCost is { } cost) price?.Initialize(cost);
    }

    /// <summary>The price's colour by its currency.</summary>
    public static Color PriceColour(string currency) => currency switch
    {
        nameof(AirportCurrency.cash) => CashTextColor,
        "diamonds" => DiamondTextColor,
        nameof(AirportCurrency.upgrade) => UpgradeTextColor,
        nameof(AirportCurrency.customer) => CustomerTextColor,
        _ => Color.White,
    };

    private void FillCosmeticBody()
    {
        var cosmetic = cosmeticMapController!;
        var rankText = cosmetic.GetRankTextKey();
        // A missing rank text is logged and the panel still opens; the branches below then choose
        // the body to show.
        if (string.IsNullOrEmpty(rankText))
        {
            Engine.Diagnostics.Log.Warning("------ the bodytext for item " + cosmetic.GetItemID() + " is null");
            ShowCosmeticBody(unlock: true);
            OwnedFacilityView.SetText(cosmeticLevel, LevelText(-1));
        }
        else
        {
            OwnedFacilityView.SetText(cosmeticTextDescription, Localize(rankText));
        }

        // Comes before the unlocked test, so a resettable cosmetic keeps the single-level layout
        // even once unlocked, with its title hidden.
        if (Resettable is not null)
        {
            ShowCosmeticBody(unlock: true);
            numberReplacer["rank"] = Level + 1;
            OwnedFacilityView.SetText(cosmeticLevel, Localize(CosmeticMapControllerVariant.LOCALIZATION_KEY_LEVEL, numberReplacer));
            cosmeticTitleUnlockGO?.SetActive(false);
        }
        else if (ItemUnlocked)
        {
            ShowCosmeticBody(unlock: false);
            // With 2 ranks owned the row reads from 2 to 3; a cosmetic's number is the count
            // itself, not an index.
            OwnedFacilityView.SetText(cosmeticLevelFrom, LevelText(Level));
            OwnedFacilityView.SetText(cosmeticLevelTo, LevelText(Level + 1));
        }
        else
        {
            ShowCosmeticBody(unlock: true);
            OwnedFacilityView.SetText(cosmeticLevel, LevelText(-1));
        }

        if (rewardsContainer is null || rewardTemplate is null) return;
        // Hidden rewards are dropped before numbering, so the indices given to the template run on
        // without gaps.
        var shown = cosmetic.GetRankUpAwardable(Level).Where(a => !a.isHidden).ToList();
        for (var i = 0; i < shown.Count; i++) rewardTemplate(rewardsContainer, shown[i], i);
    }

    private void ShowCosmeticBody(bool unlock)
    {
        cosmeticUnlockBody?.SetActive(unlock);
        cosmeticUpgradeBody?.SetActive(!unlock);
    }

    /// <summary>
    /// A rank index reads as the number one above it; -1 means the current rank. A facility's number is its
    /// rank, named so as its details name it, apart from the levels its card counts within a rank.
    /// </summary>
    private string LevelText(int n)
    {
        // The two kinds count differently. A cosmetic's n is a number of ranks and is shown as it
        // stands, with Level + 1 in place of 0 or less; a facility's n is an index and is shown
        // one higher.
        if (cosmeticMapController is { } cosmetic)
        {
            if (cosmetic.isMaxOut) return Localize("map_item_max_out");
            numberReplacer["level"] = Resettable is not null || n <= 0 ? Level + 1 : n;
            return Localize("map_item_level", numberReplacer);
        }

        if (n <= 0) n = Level;
        // At the last rank both the current and the next rank read as the maximum, so no rank
        // beyond the end is named.
        if (facilityMapController?.isMaxOut == true && n >= Level) return Localize(FACILITY_MAX_RANK_KEY);
        numberReplacer["level"] = n + 1;
        return Localize(FACILITY_RANK_KEY, numberReplacer);
    }

    private void FillFacilityBody()
    {
        var facility = facilityMapController!;
        var l = Level;
        // Level is an index, so the current rank reads l + 1 and the next one l + 2: at index 0
        // the next rank is 2.
        numberReplacer["next_level"] = l + 2;
        textReplacer["facilityName"] = Localize(facility.GetLocalizationNameKey());
        textReplacer["itemName"] = Localize(facility.GetLevelNounLocalization());
        // Speed relative to the first rank: if its cycle lasts 10 and rank r's lasts 4, the result
        // is 2.5. A duration of zero or less gives 1 instead of a division by zero.
        double Speed(int r) => facility.GetCycleDurationByRank(r) is > 0 and var d ? facility.GetCycleDurationByRank(0) / d : 1;
        numberReplacer["earnings_from"] = Speed(l);
        numberReplacer["earnings_to"] = Speed(l + 1);
        numberReplacer["cycle_from"] = facility.GetRankMaxLevel(l);
        numberReplacer["cycle_to"] = facility.GetRankMaxLevel(l + 1);
        facilityUnlockBody?.SetActive(!ItemUnlocked);
        facilityUpgradeBody?.SetActive(ItemUnlocked);
        OwnedFacilityView.SetText(subTitle1, Localize("map_subtitle1_facility_unlock", textReplacer));
        OwnedFacilityView.SetText(subTitle2, Localize("map_subtitle2_facility_unlock"));
        // A locked facility has no "now" to compare with, so two single rows are filled and the
        // rest is skipped. Here earningText carries the level cap and cycleText the speed, which
        // the template's row names match.
        if (!ItemUnlocked)
        {
            OwnedFacilityView.SetText(titleBody, Localize("map_title_facility_unlock", numberReplacer, textReplacer));
            OwnedFacilityView.SetText(earningText, Localize("map_title_facility_max_rank_level_from", numberReplacer));
            OwnedFacilityView.SetText(cycleText, Localize("map_title_facility_earnings_from", numberReplacer));
            return;
        }

        var now = facility.GetOutputPerHour(l);
        shortNumberReplacer["current_cash_per_hour"] = now;
        // Output grows as the cycle shortens: 1200 per hour with a cycle going from 10 to 8
        // becomes 1200 * 10 / 8 = 1500. If the next duration is not positive, the current figure
        // is repeated.
        shortNumberReplacer["next_cash_per_hour"] = facility.GetCycleDurationByRank(l + 1) is > 0 and var next ? now * facility.GetCycleDurationByRank(l) / next : now;
        OwnedFacilityView.SetText(currentCashPerHour, Localize("map_current_output_per_hour", shortNumberReplacer));
        OwnedFacilityView.SetText(nextCashPerHour, Localize("map_next_output_per_hour", shortNumberReplacer));
        OwnedFacilityView.SetText(titleBody, Localize("map_title_facility_upgrade", numberReplacer, textReplacer));
        // When the next rank is no faster, the row would show the same number twice, so it
        // compares output per rank instead. The keys must be overwritten before the two earnings
        // labels below are written.
        if (Speed(l) == Speed(l + 1))
        {
            OwnedFacilityView.SetText(subTitle2, Localize("map_output_cash_name"));
            numberReplacer["earnings_from"] = facility.GetOutputByRank(l);
            numberReplacer["earnings_to"] = facility.GetOutputByRank(l + 1);
        }

        OwnedFacilityView.SetText(earningsFromText, Localize("map_title_facility_earnings_from", numberReplacer));
        OwnedFacilityView.SetText(earningsToText, Localize("map_title_facility_earnings_to", numberReplacer));
        OwnedFacilityView.SetText(cycleFromText, Localize("map_title_facility_max_rank_level_from", numberReplacer));
        OwnedFacilityView.SetText(cycleToText, Localize("map_title_facility_max_rank_level_to", numberReplacer));
        OwnedFacilityView.SetText(levelFromText, LevelText(l));
        OwnedFacilityView.SetText(levelToText, LevelText(l + 1));
    }

    /// <summary>Gold for opening, green for ranking up, blue-violet for other currencies, grey and untappable while the purchase is out of reach.</summary>
    private void DrawButtonColours()
    {
        var cash = Currency == nameof(AirportCurrency.cash);
        // The order of the tests matters: out of reach beats currency, and currency beats opening
        // or ranking up. A cosmetic priced in diamonds is blue-violet whether locked or not.
        var (first, second) = !canBuy ? (DisabledColor, DisabledColor)
            : !cash ? (Color1Diamonds, Color2Diamonds)
            : ItemUnlocked ? (UpgradeColor1Cash, UpgradeColor2Cash) : (UnlockColor1Cash, UnlockColor2Cash);
        if (positiveButtonColor is not null)
        {
            positiveButtonColor.Color = first;
            positiveButtonColor.SecondColor = second;
        }

        // The price ticket has a button of its own, so both are switched together; otherwise a tap
        // on the price would follow a different rule from a tap beside it.
        if (upgradeUnlockLevelButton is not null) upgradeUnlockLevelButton.Interactable = canBuy;
        if (price?.button is { } ticket) ticket.Interactable = canBuy;
    }

    private static string Localize(string key, params ITextFormatter[] formatters) => OwnedFacilityView.Localize(key, formatters);

    /// <summary>
    /// A string that cannot be parsed gives white rather than an exception, which matters as this
    /// runs while the static fields are being set.
    /// </summary>
    private static Color Hex(string html) => ColorUtility.TryParseHtmlString(html, out var colour) ? colour : Color.White;
}
