/*
 * Shows one worker on a reusable card, reading rank, cards and currency from the airport
 * controller and GameState. Both Initialize overloads store the worker and airport and lead to
 * Refresh; the reward overload then adds the quantity and names. Refresh writes the effect texts,
 * settles whether the worker is hidden, and hands over to RefreshHidden or RefreshShown, which
 * share SetCardDim and ProgressDisplay. The texts draw on one shared number replacer, so a value
 * has to be stored there before the text using it is localized. OnEnterPool resets part of the
 * card before its next use.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The pooled card of one staff member: rarity background, portrait, name, level, card progress,
/// effect, lock state, upgrade readiness and the "new" badge; crew cards also name their aircraft.
/// The display mode decides when the card hides who the member is (a dark portrait on a dimmed card).
/// </summary>
public class StaffCardView : PoolableObject, IRewardWidget
{
    public enum ObfuscationBehaviour { normal = 0, dontObfuscate = 1, forceObfuscate = 2, dontObfuscateAndBuyable = 3 }

    /// <summary>
    /// Decides the "new" badge: normal looks in the airport's unseen staff, rewardable compares the
    /// reward with the cards owned. Initializing from a reward turns normal into rewardable but
    /// leaves hidden alone.
    /// </summary>
    public enum NewContentBehaviour { normal = 0, hidden = 1, rewardable = 2 }

    public const string SOUND_CARD_TAP = "{0b6d3f62-3f0a-4e8c-9a43-51f1c6a0c101}",
        SOUND_LOCKED_TAP = "{0b6d3f62-3f0a-4e8c-9a43-51f1c6a0c102}",
        SOUND_UNREACHABLE_TAP = "{0b6d3f62-3f0a-4e8c-9a43-51f1c6a0c103}";

    public Image? portraitImage, expFillImage, aircraftMask;

    /// <summary>The fill's light upper band, tinted with the top colour.</summary>
    public Image? expFillTop;
    public GradientImage? cardImage, cardBackground;
    public Label? levelLabel, expLabel, effectLabel, effectShortLabel, modifierLabel, unlockRankLabel, nameLabel, rarityLabel, quantityLabel, crewName;
    public SceneObject? ownedContent, unownedContent, lockContent, newContent, progressBar, canUpgradeRoot, canUpgradeParticleRoot, upgradeAnimationParent, aircraftEntry, tooltip;
    public List<SceneObject> crewObjectsToTurnOn = [], crewObjectsToTurnOff = [], objectsToTurnOffIfCardIsNotFound = [];
    public Engine.Assets.Sprite? emptySprite;

    /// <summary>Card faces by the rarity's place in the front-end rarity order: (bottom, top) colours.</summary>
    public (Color Bottom, Color Top)[] cardRarityImages = [];

    public Color unownedPortraitColor = Color.FromBytes(24, 30, 52);
    public Color canUpgradeTopColor = Color.FromBytes(120, 226, 110), canUpgradeBottomColor = Color.FromBytes(30, 170, 70);
    public Color cantUpgradeTopColor = Color.FromBytes(120, 190, 255), cantUpgradeBottomColor = Color.FromBytes(40, 120, 220);
    public Color specialColor = Color.FromBytes(170, 192, 214), rareColor = Color.FromBytes(86, 176, 255), epicColor = Color.FromBytes(196, 108, 240), legendaryColor = Color.FromBytes(255, 206, 70);
    public ObfuscationBehaviour obfuscationBehaviour = ObfuscationBehaviour.normal;
    public NewContentBehaviour newContentBehaviour = NewContentBehaviour.normal;
    public bool showRequiredAircraft = true;
    public float tooltipTimeLimit = 2f;

    public Awardable item { get; protected set; }
    public IRewardContext? RewardContext { get; protected set; }
    public WorkerModel? workerModel { get; protected set; }
    public AirportModel? airportModel { get; protected set; }
    public AirportController? airportController { get; protected set; }
    public bool isToolTipShowing { get; private set; }
    public float currentTooltipTimer { get; private set; }
    /// <summary>
    /// While true, a reward that brings excess cards makes RefreshShown replace the card count with
    /// the "maxed" text.
    /// </summary>
    public bool hasBeenAwardedQuantity = true;
    public event Action<StaffCardView>? onClicked;

    protected readonly NumberReplacer numbers = new();
    protected readonly TextReplacer replacement = new();

    /// <summary>Whether the look of the card is the hidden one right now (for tests and owners).</summary>
    public bool isShowingHidden { get; private set; }

    public bool isCrew => workerModel?.staffType == StaffType.crew;

    /// <summary>
    /// Ranks count from 0; -1 stands for a worker not owned, and also for a card without a worker
    /// or airport.
    /// </summary>
    public virtual int rank => workerModel?.id is { } id && airportController is { } airport ? airport.GetWorkerRank(id) : -1;

    /// <summary>
    /// With 5 rank rows the top rank is 4. A card without a worker has rank -1 against a limit of
    /// -1, so it counts as maxed, which makes both costs 0 and isUpgradable false.
    /// </summary>
    public virtual bool isMaxRank => rank >= (workerModel?.ranks.Count ?? 0) - 1;

    public virtual double cardsOwned => workerModel?.id is { } id ? airportController?.staffCardWallet[id] ?? 0 : 0;

    /// <summary>
    /// The cost is on the row of the rank to be reached: rank 2 reads row 3. An unowned worker is
    /// treated as rank 0 and reads row 1, which is why at least two rows are required. The index
    /// stays in range because the top rank has already returned 0.
    /// </summary>
    public virtual double cardsNeeded =>
        isMaxRank || workerModel is not { ranks.Count: >= 2 } worker ? 0 : worker.ranks[Math.Max(rank, 0) + 1].cardCost;

    public virtual double currencyOwned => GameState.current.GetCurrency(AirportCurrency.upgrade);

    /// <summary>
    /// Unlike cardsNeeded, this does not raise an unowned worker to rank 0: rank -1 reads the
    /// currency cost of row 0, rank 0 that of row 1.
    /// </summary>
    public virtual double currencyNeeded
    {
        get
        {
            if (isMaxRank || workerModel is not { } worker) return 0;
            var row = rank + 1;
            return row < worker.ranks.Count ? worker.ranks[row].upgradeCurrencyCost : 0;
        }
    }

    public virtual bool isUpgradable => !isMaxRank && cardsOwned >= cardsNeeded && currencyOwned >= currencyNeeded;

    public virtual bool shouldObfuscate => obfuscationBehaviour switch
    {
        ObfuscationBehaviour.dontObfuscate or ObfuscationBehaviour.dontObfuscateAndBuyable => false,
        ObfuscationBehaviour.forceObfuscate => true,
        _ => LockStateOf() != LockState.owned,
    };

    /// <summary>
    /// A card without a worker counts as locked, so under the normal behaviour it is also hidden.
    /// </summary>
    private LockState LockStateOf() => workerModel?.GetLockState() ?? LockState.locked;

    public virtual int? GetUnlockRank() => workerModel?.GetUnlockRank();

    public virtual void Initialize(WorkerModel? worker, AirportModel? airport, IRewardContext? context)
    {
        RewardContext = context;
        workerModel = worker;
        airportModel = airport ?? GameState.current.currentAirport?.model;
        var id = airportModel?.id;
        // Falls back to the player's current airport when the given one has no controller among
        // the airports, so rank and card counts then come from the current airport.
        airportController = (id is not null ? GameState.current.airports.GetValueOrDefault(id) : null) ?? GameState.current.currentAirport;
        // The context and airport are already replaced at this point, but without a worker nothing
        // is redrawn and the previous look stays.
        if (worker is null) return;
        var rarityIndex = FrontendDataSystem.instance?.rarityOrder.IndexOf(worker.rarityID ?? "") ?? -1;
        if (rarityIndex < 0) rarityIndex = RarityView.IndexOf(worker.rarityID);
        // An unknown rarity, or one beyond the colour table, keeps the face colours the card
        // already had. They must be set before Refresh below, since SetCardDim paints from them.
        if (rarityIndex >= 0 && rarityIndex < cardRarityImages.Length) faceColours = cardRarityImages[rarityIndex];
        if (Rarity() is { } rarity && unlockRankLabel is not null) unlockRankLabel.Color = RewardWidget.ParseColor(rarity.colorHexCode);
        if (portraitImage is not null)
            portraitImage.Sprite = (worker.iconKey is { } icon ? FrontendDataSystem.instance?.LoadStaffIcon(icon) : null) ?? emptySprite;
        Refresh();
    }

    public virtual void Initialize(Awardable reward, Action? callback, IRewardContext? context)
    {
        // Any other kind of reward, or one without components, leaves the card untouched, and the
        // callback is not invoked.
        if (reward.kind != "staffCard" || reward.components is not { Length: > 0 }) return;
        var (airport, worker) = StaffCardAwardableHandler.ParseAwardable(reward);
        if (worker is null) return;
        // The reward and the badge mode are stored before the inner Initialize because its Refresh
        // already reads them for the "new" badge and the excess cards.
        item = reward;
        if (newContentBehaviour != NewContentBehaviour.hidden) newContentBehaviour = NewContentBehaviour.rewardable;
        Initialize(worker, airport, null);
        numbers["number"] = reward.quantity;
        OwnedFacilityView.SetText(quantityLabel, StaffView.Localize("x_number", numbers));
        OwnedFacilityView.SetText(nameLabel, StaffView.Localize(worker.nameLocalizationKey));
        RefreshCrewComponents();
        ShowRarityName();
        callback?.Invoke();
    }

    /// <summary>The rarity label shows the rarity's name in its colour; unchanged without a rarity record.</summary>
    protected void ShowRarityName()
    {
        if (Rarity() is not { } rarity || rarityLabel is null) return;
        rarityLabel.Text = StaffView.Localize(rarity.nameLocalizationKey);
        rarityLabel.Color = RewardWidget.ParseColor(rarity.colorHexCode);
    }

    protected RarityModel? Rarity() =>
        workerModel?.rarityID is { } id && FrontendDataSystem.instance?.rarityModels.TryGetValue(id, out var model) == true ? model : null;

    public virtual void Refresh()
    {
        if (workerModel is not { } worker) return;
        // Looks at cards only, not currency: it colours the progress fill, while the upgrade mark
        // in RefreshShown also asks for enough currency. A maxed worker counts as full.
        var full = isMaxRank || cardsOwned >= cardsNeeded;
        var lockState = LockStateOf();
        // Must come before the three effect texts, which read these numbers. An unowned worker
        // gets the values of rank 0.
        StaffView.SetEffectNumbers(numbers, worker, Math.Max(rank, 0));
        var owned = lockState == LockState.owned;
        OwnedFacilityView.SetText(modifierLabel, owned ? StaffView.Localize(worker.modifierDescLocKey, numbers, replacement) : "");
        OwnedFacilityView.SetText(effectLabel, owned ? StaffView.Localize(worker.effectDescLocKey, numbers, replacement) : "");
        OwnedFacilityView.SetText(effectShortLabel, owned ? StaffView.Localize(worker.effectShortDescLocKey, numbers, replacement) : "");
        progressBar?.SetActive(rank >= 0);
        isShowingHidden = shouldObfuscate;
        if (isShowingHidden) RefreshHidden(lockState);
        else RefreshShown(full);
        // Runs after isShowingHidden is settled, because the crew name is blanked on a hidden
        // card.
        RefreshCrewComponents();
    }

    private void RefreshHidden(LockState lockState)
    {
        ownedContent?.SetActive(false);
        progressBar?.SetActive(false);
        lockContent?.SetActive(false);
        unownedContent?.SetActive(true);
        var unlockRank = GetUnlockRank();
        if (unlockRankLabel is not null && unlockRank is { } needed)
        {
            // Players count ranks from 1, the data from 0.
            numbers["unlockRank"] = needed + 1;
            unlockRankLabel.Text = StaffView.Localize("staff_card/unlock_rank", numbers);
        }
        else if (unlockRankLabel is not null && isCrew)
        {
            ChangeMaskColor();
            aircraftMask?.SceneObject.SetActive(true);
            // Crew name aircraft tags as their generators; the crew-unlock rows name the aircraft itself.
            var aircraftID = workerModel!.usableGenerators.FirstOrDefault();
            // The crew's own aircraft lookup comes first; the fallback matches the first usable
            // generator id against the airport's aircraft models.
            var aircraft = workerModel.GetAircraftForCrew()
                ?? (aircraftID is null ? null : airportModel?.aircraftModels?.FirstOrDefault(a => a.id == aircraftID));
            if (aircraft is null) Engine.Diagnostics.Log.Error($"[StaffCardView] Unknown aircraft for crew \"{workerModel.id}\"");
            aircraftEntry?.SetActive(aircraft is not null);
            unlockRankLabel.Text = "";
        }
        newContent?.SetActive(false);
        // The hidden look: a dark silhouette on a dimmed card.
        if (portraitImage is not null) portraitImage.Color = Color.Lerp(Color.White, unownedPortraitColor, 0.65f) with { A = 1f };
        SetCardDim(0.55f);
        if (lockState == LockState.locked)
        {
            lockContent?.SetActive(true);
            if (isCrew && !showRequiredAircraft) unownedContent?.SetActive(false);
            return;
        }
        ProgressDisplay();
        ownedContent?.SetActive(true);
        unownedContent?.SetActive(false);
        // RefreshShown does not turn these back on; OnEnterPool does when the card returns to the
        // pool.
        foreach (var obj in objectsToTurnOffIfCardIsNotFound) obj.SetActive(false);
    }

    private void RefreshShown(bool full)
    {
        if (obfuscationBehaviour == ObfuscationBehaviour.dontObfuscateAndBuyable)
        {
            // A buyable card is never hidden, so rank alone picks the content: -1 shows the
            // unowned part, 0 and up the owned part. The lock object is not touched in this
            // branch.
            ownedContent?.SetActive(rank >= 0);
            unownedContent?.SetActive(rank < 0);
        }
        else
        {
            ownedContent?.SetActive(true);
            unownedContent?.SetActive(false);
            lockContent?.SetActive(false);
        }
        newContent?.SetActive(ShouldShowNewContentObject());
        SetCardDim(1f);
        if (portraitImage is not null) portraitImage.Color = Color.White;
        if (expFillImage is not null)
        {
            expFillImage.Color = full ? canUpgradeBottomColor : cantUpgradeBottomColor;
            if (expFillTop is not null) expFillTop.Color = (full ? canUpgradeTopColor : cantUpgradeTopColor) with { A = 0.6f };
        }
        var ready = full && !isMaxRank && currencyOwned >= currencyNeeded;
        canUpgradeRoot?.SetActive(ready);
        canUpgradeParticleRoot?.SetActive(ready);
        // Only a staff-card reward contributes cards here; a card initialized from a worker alone
        // has a default item and adds 0.
        var adding = item.kind == "staffCard" ? (int)item.quantity : 0;
        var excess = workerModel?.id is { } id && airportController is { } airport ? AirportController.GetExcessWorkerCards(id, adding, airport) : 0;
        ProgressDisplay();
        // Has to follow ProgressDisplay, which writes the same label and would overwrite the
        // "maxed" text.
        if (excess > 0 && hasBeenAwardedQuantity) OwnedFacilityView.SetText(expLabel, StaffView.Localize("staff_card/exp_maxed", numbers));
    }

    /// <summary>
    /// Undimmed colours. SetCardDim blends from these rather than from what is on screen, so
    /// repeated refreshes do not darken the card further and brightness 1 restores it.
    /// </summary>
    private (Color Bottom, Color Top) faceColours = (Color.White, Color.White), backColours = (Color.White, Color.White);
    private bool backColoursKept;

    /// <summary>The card's face brightness: 1 shows it as it is, less darkens it toward night blue.</summary>
    private void SetCardDim(float brightness)
    {
        // The background colours are captured once, before the first blend overwrites them. Later
        // calls must not capture again, or a dimmed colour would become the base.
        if (cardBackground is not null && !backColoursKept)
        {
            backColours = (cardBackground.Color, cardBackground.SecondColor);
            backColoursKept = true;
        }
        var night = Color.FromBytes(30, 36, 64);
        if (cardImage is not null)
        {
            // Brightness is the share of the face colour: a red channel of 230 at 0.55 becomes 30
            // + 0.55 × 200 = 140.
            cardImage.Color = Color.Lerp(night, faceColours.Bottom, brightness);
            cardImage.SecondColor = Color.Lerp(night, faceColours.Top, brightness);
        }
        if (cardBackground is not null)
        {
            cardBackground.Color = Color.Lerp(night, backColours.Bottom, brightness);
            cardBackground.SecondColor = Color.Lerp(night, backColours.Top, brightness);
        }
    }

    /// <summary>
    /// Writes level, card count and fill from the current rank and wallet. Levels are shown from 1,
    /// so ranks -1 and 0 both read "1" and rank 3 reads "4".
    /// </summary>
    protected void ProgressDisplay()
    {
        var shownRank = Math.Max(0, rank);
        numbers["cardsOwned"] = cardsOwned;
        numbers["cardsNeeded"] = cardsNeeded;
        numbers["rank"] = shownRank;
        OwnedFacilityView.SetText(levelLabel, (shownRank + 1).ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
        OwnedFacilityView.SetText(expLabel, StaffView.Localize(isMaxRank ? "staff_card/exp_maxed" : "staff_card/exp", numbers));
        // A maxed worker or a rank without a card cost fills the bar, which also avoids dividing
        // by zero. Otherwise 3 cards of 12 give 0.25, and a surplus stops at 1.
        SetFill(isMaxRank ? 1f : cardsNeeded <= 0 ? 1f : Math.Clamp((float)(cardsOwned / cardsNeeded), 0f, 1f));
    }

    /// <summary>
    /// The fill image's width as a share of its parent's. It is held as the fill's right anchor, so the
    /// share stays right when the card is laid out after it was drawn (a grid cell sized later).
    /// </summary>
    protected void SetFill(float share)
    {
        if (expFillImage is null) return;
        var rect = expFillImage.SceneObject.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMin with { X = 0f };
        rect.AnchorMax = rect.AnchorMax with { X = Math.Clamp(share, 0f, 1f) };
        // With no extra width of its own, the fill is exactly as wide as the span between its
        // anchors.
        rect.SizeDelta = rect.SizeDelta with { X = 0f };
    }

    /// <summary>The fill's current share of its parent's width.</summary>
    public float fillShare => expFillImage?.SceneObject.RequireRectTransform().AnchorMax.X ?? 0f;

    public void RefreshCrewComponents()
    {
        if (isCrew) OwnedFacilityView.SetText(crewName, isShowingHidden ? "" : StaffView.Localize(workerModel!.nameLocalizationKey));
        // A rarity colour that cannot be parsed makes the crew name fully transparent; without a
        // rarity record the colour stays as it was.
        if (crewName is not null && Rarity() is { } rarity)
            crewName.Color = ColorUtility.TryParseHtmlString(rarity.colorHexCode ?? "", out var colour) ? colour : Color.Clear;
        foreach (var obj in crewObjectsToTurnOn) obj.SetActive(isCrew);
        foreach (var obj in crewObjectsToTurnOff) obj.SetActive(!isCrew);
    }

    public void ChangeMaskColor()
    {
        // The rarity id has to match an enum name including its case. If it does not, or the
        // rarity has no colour below, the mask keeps its present colour.
        if (aircraftMask is null || !Enum.TryParse<global::Orvia.Rarity>(workerModel?.rarityID?.originalString, false, out var rarity)) return;
        aircraftMask.Color = rarity switch
        {
            global::Orvia.Rarity.common => specialColor,
            global::Orvia.Rarity.rare => rareColor,
            global::Orvia.Rarity.epic => epicColor,
            global::Orvia.Rarity.legendary => legendaryColor,
            _ => aircraftMask.Color,
        };
    }

    public virtual bool ShouldShowNewContentObject() => newContentBehaviour switch
    {
        NewContentBehaviour.hidden => false,
        NewContentBehaviour.rewardable => item.quantity > 0 && item.quantity >= cardsOwned && rank < 1,
        _ => workerModel?.id is { } id && GameState.current.currentAirport?.unseenStaff.Contains(id) == true,
    };

    public void Click()
    {
        var first = workerModel?.usableGenerators.FirstOrDefault();
        var hasAircraft = first is not null && GameState.current.currentAirport?.aircrafts.GetGeneratorController(first) is not null;
        // Listeners run before the lock state is read, so a change they make to it decides which
        // sound plays. The aircraft check above was already taken before they ran.
        onClicked?.Invoke(this);
        if (LockStateOf() == LockState.locked)
        {
            ShowTooltip();
            var unlockRank = GetUnlockRank();
            var playerRank = GameState.current.currentAirport?.rank ?? 0;
            // An unlock rank of 0 or none does not count as reached. With unlock rank 3, a player
            // at rank 3 hears the locked sound and one at rank 2 the unreachable one, unless the
            // worker is owned or its aircraft is present.
            var reachable = (unlockRank is > 0 && playerRank >= unlockRank) || rank >= 0;
            RankUpHelper.PlaySound(hasAircraft || reachable ? SOUND_LOCKED_TAP : SOUND_UNREACHABLE_TAP);
            return;
        }
        RankUpHelper.PlaySound(SOUND_CARD_TAP);
    }

    public void ShowTooltip()
    {
        // Only crew cards have a tooltip. Once shown, OnUpdate counts the time and closes it
        // again.
        if (!isCrew) return;
        isToolTipShowing = true;
        tooltip?.SetActive(true);
    }

    public virtual void OpenPreviewDetailsPopup()
    {
        // The popup opens only for the airport the player is in, and always with upgrading turned
        // off.
        if (airportModel is null || airportModel != GameState.current.currentAirport?.model) return;
        Vantor.UISystem.instance?.Spawn(UIConstants.popup_staff_details, new SmartDictionary
        {
            [StaffDetailsPopup.ARG_WORKER_MODEL] = workerModel,
            [StaffDetailsPopup.ARG_CAN_UPGRADE] = false,
            [StaffDetailsPopup.ARG_AIRPORT_MODEL] = airportModel,
        });
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!isToolTipShowing) return;
        // The timer starts again from 0 only when the limit is reached, so another tap while the
        // tooltip is open does not extend it.
        currentTooltipTimer += Engine.Time.DeltaTime;
        if (currentTooltipTimer < tooltipTimeLimit) return;
        currentTooltipTimer = 0f;
        isToolTipShowing = false;
        tooltip?.SetActive(false);
    }

    public override void OnEnterPool()
    {
        base.OnEnterPool();
        if (portraitImage is not null) portraitImage.Sprite = emptySprite;
        // Drops the previous owner's listeners, so the next use of this card does not report its
        // taps to them.
        onClicked = null;
        // Returns the crew switches to the non-crew layout and restores what RefreshHidden turned
        // off; the next Refresh sets the crew objects again for its worker.
        foreach (var obj in crewObjectsToTurnOff) obj.SetActive(true);
        foreach (var obj in objectsToTurnOffIfCardIsNotFound) obj.SetActive(true);
        foreach (var obj in crewObjectsToTurnOn) obj.SetActive(false);
        lockContent?.SetActive(false);
        upgradeAnimationParent?.SetActive(false);
        aircraftMask?.SceneObject.SetActive(false);
        aircraftEntry?.SetActive(false);
    }
}
