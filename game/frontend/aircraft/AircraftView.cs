using System.Globalization;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// One entry of the aircraft screen: the route an aircraft flies. Owned, it shows the flown variant's output
/// per cycle, the cycle bar and time left, the stars banked on the aircraft (a tap claims them), the owned
/// count and the upgrade to the next rank. Unowned, it shows the first rank's look and its requirements or
/// price, and buys it.
/// </summary>
public partial class AircraftView : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_WORKER_UPGRADED = "workerUpgraded";
    public const string CLAIMED_ALL = "claimed all";
    public const string CLAIMED_SINGLE = "claimed single";

    public Label? routeNameLabel, aircraftNameLabel, rankLabel, timerLabel, cycleDurationLabel, cachedOutputLabel, ownedCountLabel;
    public Label? customerAmount, starOutputLabel, requirementProgressLabel, costCTALabel, nextRankLabel;
    public SceneObject? icon, newContentObject, hasRequirementsRoot, maxRankRoot, lockedRankRoot, objectToTag;
    public ProgressBar? progressBar, requirementProgressBar;
    public List<SceneObject> cachedOutputRoots = [], canUpgradeRoots = [], enableIfHasStarOutput = [];
    public Image? aircraftNameContainerImage;

    /// <summary>The unowned entry's background and frame: shaded full for an aircraft an event gives, muted for one on sale.</summary>
    public GradientImage? backgroundImage, frameImage;

    /// <summary>The colour strength of the unowned entry's shading: full for an event aircraft, muted otherwise.</summary>
    public const float EventEntryShade = 1f, RegularEntryShade = 0.8f;
    public RarityView? rarityView;
    public Color regularNameContainerColor = Color.White, canUpgradeNameContainerColor = Color.White;
    public OrviaCostUIView? costView, upgradeCostView;
    public Button? buyButton, upgradeButton;
    public Image? upgradeButtonFace;
    public Color upgradeAffordableColor = Color.White, upgradeUnaffordableColor = Color.White;

    public AircraftController? controller { get; set; }
    public AircraftModel? model { get; set; }
    public AircraftRankModel? rankModel { get; set; }
    public AircraftVariantModel variantModel { get; set; }
    public AircraftScreen? screen;
    public OrviaEventData? requiredEvent;
    public bool couldUpgrade;

    private readonly NumberReplacer numberReplacer = new();
    private readonly ShortNumberReplacer shortNumberReplacer = new();
    private bool subscribed;
    private double shownCachedCurrency = double.NaN;
    private string? shownTimerKey;
    private double shownTimerSeconds = double.NaN;

    /// <summary>Whether the owned aircraft's next rank may be bought now (its conditions are met).</summary>
    public bool isUpgradable => controller is { areNextRankConditionsMet: true };

    public HashedString? aircraftID => model?.id;

    /// <summary>Sets up the owned form for the primary variant the player chose.</summary>
    public void Initialize(AircraftController aircraft, AircraftScreen? owner)
    {
        screen = owner;
        controller = aircraft;
        if (aircraft.model is not { } aircraftModel || aircraft.GetPrimaryRank() is not { } primary)
        {
            Log.Error("[AircraftView] Null controller");
            return;
        }
        Tag("aircraft_owned_entry_");
        InitializeShared(aircraftModel, primary, aircraft.GetPrimaryVariant());
        RefreshLabels();
        BuildCrew(aircraft);
        ObserveContentLocks();
        newContentObject?.SetActive(aircraft.UnseenVariantCount() > 0);
        Messenger.RegisterObserver(MESSAGE_WORKER_UPGRADED, this, RefreshLabels);
    }

    /// <summary>Sets up the unowned form: the first rank's normal variant, its requirements or its price.</summary>
    public void InitializeAsUnowned(AircraftModel aircraftModel, AircraftScreen? owner)
    {
        screen = owner;
        if (aircraftModel.ranks.Count == 0)
        {
            Log.Error($"[AircraftView] {aircraftModel.id} has no ranks to show");
            return;
        }
        requiredEvent = AircraftAcquirer.GetEventRequirement(aircraftModel);
        if (backgroundImage is not null && frameImage is not null)
        {
            var shade = requiredEvent is not null ? EventEntryShade : RegularEntryShade;
            backgroundImage.SetMaterialProperties(0f, shade, 1f);
            frameImage.SetMaterialProperties(0f, shade, shade);
        }
        Tag("aircraft_unowned_entry_");
        var first = aircraftModel.ranks[0];
        InitializeShared(aircraftModel, first, first.normalVariant);
        RefreshRequirements();
        if (costView is not null)
        {
            if (first.cost?.currencyID is null)
            {
                costView.SceneObject.SetActive(false);
                if (requiredEvent is not null) OwnedFacilityView.SetText(costCTALabel, OwnedFacilityView.Localize("aircraft_play_event_to_get"));
            }
            else
            {
                costView.greyOutIfCantAfford = AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(first.cost.currencyID.originalString) == nameof(AirportCurrency.cash);
                costView.Initialize(first.cost);
            }
        }
        if (first.conditions is { } group)
        {
            foreach (var condition in group.conditions) if (condition is not null) condition.onSatisfactionChanged += OnConditionSatisfied;
            subscribed = true;
        }
    }

    /// <summary>
    /// Sets up the card form: only the aircraft's picture and rarity, as the current airport shows it (the owned
    /// aircraft's primary variant, else its first rank's normal variant).
    /// </summary>
    public void InitializeForCard(AircraftModel aircraftModel)
    {
        model = aircraftModel;
        if (CurrentAirport.instance?.aircrafts is not { } group) return;
        var iconID = group.GetIconIDForAircraft(aircraftModel);
        if (icon is not null && !string.IsNullOrEmpty(iconID))
        {
            var shown = aircraftModel.ranks.SelectMany(r => new[] { r.normalVariant, r.premiumVariant }).FirstOrDefault(v => v.iconID == iconID);
            AircraftIconArt.Draw(icon, aircraftModel, shown);
        }
        rarityView?.SetRarity(group.GetRarityIDForAircraft(aircraftModel));
    }

    private void InitializeShared(AircraftModel aircraftModel, AircraftRankModel row, AircraftVariantModel variant)
    {
        model = aircraftModel;
        rankModel = row;
        variantModel = variant;
        OwnedFacilityView.SetText(routeNameLabel, OwnedFacilityView.Localize(aircraftModel.routeNameLocalizationKey));
        OwnedFacilityView.SetText(aircraftNameLabel, variant.nameLocalizationKey is { } name ? OwnedFacilityView.Localize(name) : "");
        numberReplacer["rank"] = variant.rank + 1;
        OwnedFacilityView.SetText(rankLabel, OwnedFacilityView.Localize("aircraft_rank_label", numberReplacer));
        rarityView?.SetRarity(variant.rarityID);
        if (icon is not null) AircraftIconArt.Draw(icon, aircraftModel, variant, locked: controller is null);
        if (cycleDurationLabel is not null) RefreshTimerLabel(variant.cycleDuration);
        if (controller is null)
        {
            // The unowned form shows what the first rank would fly.
            shortNumberReplacer["number"] = variant.primaryOutput;
            OwnedFacilityView.SetText(customerAmount, OwnedFacilityView.Localize("shorten_number_int", shortNumberReplacer));
            shortNumberReplacer["number"] = variant.secondaryOutput;
            OwnedFacilityView.SetText(starOutputLabel, OwnedFacilityView.Localize("aircraft_stars_per_cycle", shortNumberReplacer));
        }
        OnUpdate();
    }

    private void Tag(string kind)
    {
        if (objectToTag is null || model?.id is null && controller?.id is null) return;
        var id = (controller?.id ?? model!.id)!.originalString;
        GameObjectTag.AddTag(objectToTag, "aircraft_entry_" + id, 0, null);
        GameObjectTag.AddTag(objectToTag, kind + id, 0, null);
    }

    /// <summary>The owned form's figures, in one guard so a broken template part never stops the screen.</summary>
    public void RefreshLabels()
    {
        try
        {
            if (controller is not { } c)
            {
                Log.Error("[AircraftView] Null controller");
                return;
            }
            ownedEventRequirement = null;
            numberReplacer["numbers"] = c.rawLevel;
            shortNumberReplacer["number"] = Math.Round(c.outputPerCycle, MidpointRounding.ToEven);
            if (customerAmount is null) Log.Error("[AircraftView] Null customerAmount label");
            else OwnedFacilityView.SetText(customerAmount, OwnedFacilityView.Localize("shorten_number_int", shortNumberReplacer));
            shortNumberReplacer["number"] = c.starsPerCycle;
            if (starOutputLabel is null) Log.Error("[AircraftView] Null starOutputLabel");
            else OwnedFacilityView.SetText(starOutputLabel, OwnedFacilityView.Localize("aircraft_stars_per_cycle", shortNumberReplacer));
            foreach (var obj in enableIfHasStarOutput) obj.SetActive(c.starsPerCycle > 0);
            numberReplacer["ownedCount"] = CountOwned();
            numberReplacer["totalCount"] = CountTotalPossibleOwnable();
            if (ownedCountLabel is null) Log.Error("[AircraftView] Null ownedCount label");
            else OwnedFacilityView.SetText(ownedCountLabel, OwnedFacilityView.Localize("aircraft_owned_count_label", numberReplacer));
            if (boostButtonLabel is null) Log.Error("[AircraftView] Null boostButton label");
            else OwnedFacilityView.SetText(boostButtonLabel, OwnedFacilityView.Localize("aircraft_boost"));
            RefreshUpgrade();
            RefreshCrew();
        }
        catch (Exception exception) when (exception is NullReferenceException or InvalidOperationException or ArgumentException)
        {
            Log.Error("[AircraftView] Nullchecks failed to catch the following error:");
            Log.Error($"[AircraftView] {exception}");
        }
    }

    /// <summary>The upgrade corner: the next rank's price while it may be bought, what it waits for, or the top rank.</summary>
    private void RefreshUpgrade()
    {
        if (controller is not { model: { } m } c) return;
        couldUpgrade = ShouldShowUpgradable();
        foreach (var root in canUpgradeRoots) root.SetActive(couldUpgrade);
        if (aircraftNameContainerImage is not null) aircraftNameContainerImage.Color = couldUpgrade ? canUpgradeNameContainerColor : regularNameContainerColor;

        var next = c.rawRank + 1 < m.ranks.Count ? m.ranks[c.rawRank + 1] : null;
        maxRankRoot?.SetActive(next is null);
        upgradeButton?.SceneObject.SetActive(next is not null && isUpgradable);
        // A non-linear aircraft's ranks come from the shop, so there is no requirement to show on the plate.
        lockedRankRoot?.SetActive(next is not null && !isUpgradable && m.isLinear);
        if (next is null) return;
        if (isUpgradable && next.cost is not null)
        {
            upgradeCostView?.Initialize(next.cost);
            if (upgradeButtonFace is not null) upgradeButtonFace.Color = couldUpgrade ? upgradeAffordableColor : upgradeUnaffordableColor;
        }
        else
        {
            OwnedFacilityView.SetText(nextRankLabel, UnmetRequirementText(next));
        }
    }

    /// <summary>Upgradable: the next rank's conditions are met and the airport's cash covers its price; event aircraft also while normal variants are missing.</summary>
    public bool ShouldShowUpgradable()
    {
        var flag = controller is { areNextRankConditionsMet: true, model: { } m } c
            && c.rawRank + 1 < m.ranks.Count
            && CurrentCash() >= (m.ranks[c.rawRank + 1].cost?.currencyAmount ?? double.PositiveInfinity);
        // Asked every frame: the event that gives the aircraft is looked up once per set-up, as the rest of the entry.
        ownedEventRequirement ??= model is not null ? AircraftAcquirer.GetEventRequirement(model) ?? NoEvent : NoEvent;
        if (!ReferenceEquals(ownedEventRequirement, NoEvent))
            return flag || (controller is not null && controller.normalVariationsOwned.Count < model!.ranks.Count);
        return flag;
    }

    private static readonly OrviaEventData NoEvent = new();
    private OrviaEventData? ownedEventRequirement;

    /// <summary>The current airport's cash, read by its cached wallet key so the per-frame check builds no key.</summary>
    private static double CurrentCash() =>
        GameState.current.currentAirport?.model?.cashCurrency is { } key ? GameState.current.wallet[key] : 0;

    public int CountOwned()
    {
        if (controller is null || model is null) return 0;
        return model.isLinear ? controller.rawRank + 1 + controller.premiumVariantionsOwned.Count : controller.premiumVariantionsOwned.Count + controller.normalVariationsOwned.Count;
    }

    public int CountTotalPossibleOwnable()
    {
        if (model is null) return 0;
        if (!model.isLinear) return model.ranks.Count + model.ranks.Count(r => r.premiumVariant.HasNotableChanges(r.normalVariant));
        var current = Math.Clamp(controller?.rank ?? 0, 0, Math.Max(0, model.ranks.Count - 1));
        var total = current + 1;
        for (var i = 0; i <= current && i < model.ranks.Count; i++)
            if (model.ranks[i].premiumVariant.HasNotableChanges(model.ranks[i].normalVariant)) total++;
        return total;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (controller is not { } c) return;
        if (progressBar is not null)
        {
            RefreshBoostUI();
            progressBar.Value = c.cycleDuration > 0 ? (float)(1 - (c.cycleRemaining / c.cycleDuration)) : 1f;
            UpdateTimer();
            // The banked amount's text changes only with the amount.
            if (c.cachedCurrency != shownCachedCurrency)
            {
                shownCachedCurrency = c.cachedCurrency;
                numberReplacer["cached"] = c.cachedCurrency;
                OwnedFacilityView.SetNumber(cachedOutputLabel, c.cachedCurrency, "0.##", CultureInfo.CurrentCulture);
                foreach (var root in cachedOutputRoots) root.SetActive(c.cachedCurrency > 0);
            }
        }
        var upgradable = ShouldShowUpgradable();
        if (upgradable != couldUpgrade) RefreshUpgrade();
    }

    /// <summary>The time left in the current cycle, as days and hours, hours and minutes, minutes and seconds, or seconds.</summary>
    public void UpdateTimer()
    {
        if (controller is not { } c) return;
        var r = c.cycleDuration - c.elapsedCycle;
        var days = Math.Floor((float)(r / 86400));
        if (days >= 1) r -= days * 86400;
        var hours = Math.Floor((float)(r / 3600));
        if (hours >= 1) r -= hours * 3600;
        var minutes = Math.Floor((float)(r / 60));
        if (minutes >= 1) r -= minutes * 60;
        var key = days >= 1 ? "timer_dh" : hours >= 1 ? "timer_hm" : minutes >= 1 ? "timer_ms" : "timer_s";
        // The text is rebuilt only when the second it shows changes.
        var shown = (days * 86400) + (hours * 3600) + (minutes * 60) + Math.Floor(r);
        if (ReferenceEquals(key, shownTimerKey) && shown == shownTimerSeconds) return;
        shownTimerKey = key;
        shownTimerSeconds = shown;
        numberReplacer["days"] = days;
        numberReplacer["hours"] = hours;
        numberReplacer["minutes"] = minutes;
        numberReplacer["seconds"] = r;
        OwnedFacilityView.SetText(timerLabel, OwnedFacilityView.Localize(key, numberReplacer));
    }

    public void RefreshTimerLabel(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Truncate(seconds));
        numberReplacer.AddDefaultTimeSpanKeys(span);
        var key = span.Days > 0 ? "timer_dh" : span.Hours > 0 ? "timer_hm" : span.Minutes > 0 ? "timer_ms" : "timer_s";
        OwnedFacilityView.SetText(cycleDurationLabel, OwnedFacilityView.Localize(key, numberReplacer));
    }

    /// <summary>A tap on an owned entry: claims the banked stars, or opens the aircraft's next rank.</summary>
    public void Click()
    {
        if (controller is null) return;
        if (controller.cachedCurrency > 0) Claim(false, null);
        else OpenPopup();
    }

    /// <summary>Flies the banked stars from the icon to the wallet, which grants them on arrival; the bank empties at once.</summary>
    public void Claim(bool claimAll, string? analyticTransactionID)
    {
        if (controller is not { cachedCurrency: > 0 } c) return;
        Messenger.Dispatch(CurrencyRewardParticleAnimator.MESSAGE_AIRCRAFT_VIEW_TRIGGER, new SmartDictionary
        {
            [CurrencyRewardParticleAnimator.PARAM_START_TRANSFORM] = icon?.Transform,
            [CurrencyRewardParticleAnimator.PARAM_REWARD_TYPE] = nameof(AirportCurrency.upgrade),
            [CurrencyRewardParticleAnimator.PARAM_QUANTITY] = c.cachedCurrency,
            [CurrencyRewardParticleAnimator.PARAM_SOURCE] = string.Format(CultureInfo.InvariantCulture, "{0}: {1}", claimAll ? CLAIMED_ALL : CLAIMED_SINGLE, c.id),
            [CurrencyRewardParticleAnimator.PARAM_TRANSACTION] = analyticTransactionID,
        });
        c.cachedCurrency = 0;
    }

    /// <summary>Opens the aircraft's collection: an owned one with its upgrade preview on top when the next rank may be bought.</summary>
    public void OpenPopup()
    {
        if (controller is { } c)
        {
            OpenCollectionPopupForAircraft(c);
            return;
        }
        if (model is not null) UISystem.instance?.Spawn(UIConstants.popup_aircraft_collection, new SmartDictionary { [AircraftCollectionPopup.ARG_HIGHLIGHT_AIRCRAFT_MODEL] = model });
    }

    /// <summary>
    /// The collection on this aircraft and, when its next rank may be bought, the upgrade preview. Closing the
    /// collection marks the aircraft's crew as seen.
    /// </summary>
    public static void OpenCollectionPopupForAircraft(AircraftController aircraft)
    {
        if (UISystem.instance is not { } ui) return;
        var collection = ui.Spawn(UIConstants.popup_aircraft_collection, new SmartDictionary { [AircraftCollectionPopup.ARG_HIGHLIGHT_AIRCRAFT_MODEL] = aircraft.model });
        if (!aircraft.isMaxRank && aircraft.areNextRankConditionsMet)
            ui.Spawn(UIConstants.popup_aircraft_upgrade_preview, new SmartDictionary { [AircraftAcquirer.ARG_AIRCRAFT_CONTROLLER] = aircraft });
        collection.onDestroyed += _ =>
        {
            if (GameState.current.currentAirport is not { } airport) return;
            foreach (var staffID in aircraft.workers.ToList())
            {
                if (!airport.unseenStaff.Remove(staffID)) continue;
                Messenger.Dispatch(AircraftScreen.MESSAGE_WORKER_SEEN, new SmartDictionary { [StaffDetailsPopup.PARAM_WORKER_ID] = staffID });
            }
        };
    }

    /// <summary>Requirements done out of all, in place of the price while some are unmet.</summary>
    public void RefreshRequirements()
    {
        if (costView is null || hasRequirementsRoot is null) return;
        var conditions = rankModel?.conditions?.conditions ?? [];
        var total = conditions.Count;
        var completed = conditions.Count(c => c?.isSatisfied == true);
        var unmet = completed < total;
        costView.SceneObject.SetActive(!unmet);
        buyButton?.SceneObject.SetActive(!unmet);
        hasRequirementsRoot.SetActive(unmet);
        if (!unmet) return;
        numberReplacer["completed"] = completed;
        numberReplacer["total"] = total;
        OwnedFacilityView.SetText(requirementProgressLabel, OwnedFacilityView.Localize("aircraft_requirements_progress", numberReplacer));
        if (requirementProgressBar is not null) requirementProgressBar.Value = total == 0 ? 1f : completed / (float)total;
        OwnedFacilityView.SetText(nextRankLabel, UnmetRequirementText(rankModel!));
    }

    /// <summary>The text of the rank row's first unmet condition, with its target; empty when all are met.</summary>
    private string UnmetRequirementText(AircraftRankModel row)
    {
        var conditions = row.conditions?.conditions ?? [];
        for (var i = 0; i < conditions.Count && i < row.conditionInits.Count; i++)
        {
            if (conditions[i] is not { isSatisfied: false } unmet || row.conditionInits[i].descLocalizationKey is not { } key) continue;
            // Airport ranks count from 0 and are shown from 1, as the goals show them.
            var shownOffset = row.conditionInits[i].lhsType == Orvia.DynamicNumbers.AirportRankDynamicNumber.DYNAMIC_NUMBER_ID ? 1 : 0;
            shortNumberReplacer["rhs"] = ((unmet as NumberCondition)?.rhs?.value ?? 0) + shownOffset;
            return OwnedFacilityView.Localize(key, shortNumberReplacer);
        }
        return "";
    }

    public void OnConditionSatisfied(ICondition condition) => RefreshRequirements();

    /// <summary>A tap on the requirements: every requirement of the rank, each met or not, lined up with the bar.</summary>
    public void ViewRequirements()
    {
        if (rankModel is not { } row) return;
        GameUI.Spawn(UIConstants.overlay_requirements_block, new SmartDictionary
        {
            [RequirementsBlockTooltip.ARG_ANCHOR_OBJECT] = requirementProgressBar?.SceneObject,
            [RequirementsBlockTooltip.ARG_REQUIREMENTS] = row.GetRequirements().ToList(),
        });
    }

    /// <summary>The unowned form's buy button: the event, the shop offer, or the aircraft itself for its first rank's cost.</summary>
    public void StartPurchase()
    {
        if (controller is not null || model is null) return;
        if (requiredEvent is not null)
        {
            AircraftAcquirer.GoToEvent(requiredEvent);
            return;
        }
        if (!model.isLinear)
        {
            StartPurchaseNonLinearUnownedAircraft();
            return;
        }
        var airport = CurrentAirport.instance;
        if (airport is null || !airport.OpenAircraft(model))
        {
            AircraftAcquirer.OfferMoreCurrency(model);
            return;
        }
        if (airport.aircrafts.GetGeneratorController(model.id) is { } bought) AircraftAcquirer.ShowAircraftUnlockedPopup(bought);
    }

    public void StartPurchaseNonLinearUnownedAircraft()
    {
        if (model is null) return;
        var visible = AircraftAcquirer.GetVisibleShopItemsForAircraft().ToList();
        foreach (var row in model.ranks)
        {
            if (AircraftAcquirer.GetShopItemForAircraftPurchase(model, row.normalVariant, visible, "aircraft_screen") is { } item)
            {
                AircraftAcquirer.ShowPurchasePopup(item, model);
                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed && rankModel?.conditions is { } group)
        {
            foreach (var condition in group.conditions) if (condition is not null) condition.onSatisfactionChanged -= OnConditionSatisfied;
        }
        base.OnDestroy();
    }
}
