using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// One staff member inside a larger view: its rank, what the next rank costs in cards and upgrade
/// currency, whether it can be upgraded now, its name, level, effect, card progress and where it works,
/// and the upgrade itself. The staff details popup's content derives from it.
/// </summary>
public class StaffView : BaseBehaviour, IMessageObserver
{
    public const string DEFAULT_LEVEL_LOC = "staff_details/level";

    public Label? nameLabel, effectLabel, effectShortLabel, modifierLabel, assignmentLabel, upgradeCostLabel, levelLabel, cardsLabel;
    public Button? upgradeButton;
    public Image? iconImage;
    public SceneObject? assignmentIcon, upgradeArrowObj;
    public List<SceneObject> upgradeAnimObject = [];

    /// <summary>The level label's text key; empty shows the bare level number.</summary>
    public string levelLoc = DEFAULT_LEVEL_LOC;

    public WorkerModel? workerModel { get; protected set; }
    public AirportModel? airportModel { get; protected set; }
    public AirportController? airportController { get; protected set; }
    public bool isOwned { get; protected set; }
    public bool allowedToUpgrade { get; protected set; } = true;
    public IRewardContext? RewardContext { get; protected set; }
    public List<StaffView> staffViewsForScrolling { get; private set; } = [];

    protected readonly NumberReplacer numbers = new();
    protected readonly TextReplacer replacements = new();
    private bool observingModifiers;

    private static AirportController? CurrentAirportController => GameState.current.currentAirport;

    /// <summary>The worker's rank at the current airport, counting an unowned member as rank 0.</summary>
    public int rank => Math.Max(0, workerModel?.id is { } id ? CurrentAirportController?.GetWorkerRank(id) ?? -1 : -1);

    public bool isMaxRank => rank >= (workerModel?.ranks.Count ?? 0) - 1;

    public double cardsOwned => workerModel?.id is { } id ? CurrentAirportController?.staffCardWallet[id] ?? 0 : 0;

    public double cardsNeeded => isMaxRank ? 0 : workerModel!.ranks[rank + 1].cardCost;

    public double currencyOwned => GameState.current.GetCurrency(AirportCurrency.upgrade);

    public double currencyNeeded => isMaxRank ? 0 : workerModel!.ranks[rank + 1].upgradeCurrencyCost;

    public virtual void Initialize(WorkerModel? workerModel, AirportModel? airportModel, bool forceUnlockState, bool canUpgrade, IRewardContext? rewardContext)
    {
        RewardContext = rewardContext;
        allowedToUpgrade = canUpgrade;
        Initialize(workerModel, airportModel, forceUnlockState);
    }

    /// <summary>Binds the view to a staff member of that airport (the current one when none is given) and draws it.</summary>
    public virtual void Initialize(WorkerModel? workerModel, AirportModel? airportModel, bool forceUnlockState)
    {
        this.workerModel = workerModel;
        this.airportModel = airportModel ?? CurrentAirportController?.model;
        var id = this.airportModel?.id;
        airportController = (id is not null ? GameState.current.airports.GetValueOrDefault(id) : null) ?? CurrentAirportController;
        if (airportController is { model: null }) airportController.Initialize();
        isOwned = cardsOwned > 0 || (workerModel?.id is { } workerID && airportController?.staffRanks.ContainsKey(workerID) == true);
        if (workerModel is null) return;
        Refresh();
        if (iconImage is not null && workerModel.iconKey is { } icon) iconImage.Sprite = FrontendDataSystem.instance?.LoadStaffIcon(icon) ?? iconImage.Sprite;
        // One listener serves every member the view is re-initialised for.
        if (observingModifiers) return;
        observingModifiers = true;
        Messenger.RegisterObserver(AirportController.MESSAGE_MODIFIERS_BUILT, this, RefreshCost);
    }

    public bool CanUpgrade() => allowedToUpgrade && workerModel is not null && HasEnoughCards() && HasEnoughCurrency() && !isMaxRank;

    public bool HasEnoughCards() => cardsOwned >= cardsNeeded;

    public bool HasEnoughCurrency() => currencyOwned >= currencyNeeded;

    /// <summary>Raises the member one rank through the gameplay data service, which checks and spends both costs.</summary>
    public virtual void Upgrade(string? transactionID)
    {
        if (GameplayDataSystem.instance is { } data) data.UpgradeWorkerRank(workerModel, transactionID);
        else CurrentAirportController?.UpgradeWorkerRank(workerModel, transactionID);
        Refresh();
    }

    public void SetStaffViewList(List<StaffView> list) => staffViewsForScrolling = list;

    public virtual void Refresh()
    {
        if (workerModel is not { } worker) return;
        var possible = CanUpgrade();
        SetEffectNumbers(worker, rank);
        numbers["cardsOwned"] = cardsOwned;
        numbers["cardsNeeded"] = cardsNeeded;
        numbers["rank"] = rank;

        SetText(nameLabel, Localize(worker.nameLocalizationKey));
        SetText(modifierLabel, Localize(worker.modifierDescLocKey, numbers));
        SetText(cardsLabel, Localize("staff_details/card_progress", numbers));
        SetText(levelLabel, string.IsNullOrEmpty(levelLoc) ? (rank + 1).ToString("F0", CultureInfo.InvariantCulture) : Localize(levelLoc, numbers));
        RefreshAssignment(worker);
        SetText(effectLabel, Localize(worker.effectDescLocKey, numbers, replacements));
        SetText(effectShortLabel, Localize(worker.effectShortDescLocKey, numbers, replacements));
        RefreshCost();
        upgradeArrowObj?.SetActive(possible);
        foreach (var obj in upgradeAnimObject) obj.SetActive(possible);
    }

    protected void SetEffectNumbers(WorkerModel worker, int row) => SetEffectNumbers(numbers, worker, row);

    /// <summary>"modifier": the rank row's effect as a factor (+50 % reads 1.5); "chance" for a periodic-currency effect.</summary>
    public static void SetEffectNumbers(NumberReplacer numbers, WorkerModel worker, int row)
    {
        if (row < 0 || row >= worker.ranks.Count) return;
        var modifier = worker.ranks[row].modifier;
        numbers["modifier"] = (modifier.number * StackableNumber.Flat(1)).result;
        if (modifier.kind == ModifierConstants.MODIFIER_PERIODIC_STAFF_UPGRADE_CURRENCY
            && double.TryParse(modifier.target?.originalString, NumberStyles.Float, CultureInfo.InvariantCulture, out var chance))
            numbers["chance"] = chance;
    }

    /// <summary>Where the member works: its facility, else its aircraft, else its crew position, else the whole airport.</summary>
    private void RefreshAssignment(WorkerModel worker)
    {
        var airport = airportController;
        var first = worker.usableGenerators.FirstOrDefault();
        var facilityRow = GetEquippedFacility()?.rankModel;
        if (facilityRow is null && first is not null) facilityRow = airport?.GetFacilityModel(first)?.ranks.FirstOrDefault();
        if (facilityRow is not null)
        {
            SetText(assignmentLabel, Localize(facilityRow.nameLocalizationKey));
            replacements["facilityName"] = Localize(facilityRow.nameLocalizationKey);
            if (assignmentIcon is not null) FacilityIconArt.Draw(assignmentIcon, MapVariantIDs.Choose(facilityRow.facilityIcon));
            return;
        }

        var aircraft = first is null ? null : airportModel?.aircraftModels?.FirstOrDefault(a => a.id == first);
        if (aircraft is not null && airport is not null)
        {
            var name = Localize(airport.aircrafts.GetNameLocalizationForAircraft(aircraft));
            SetText(assignmentLabel, name);
            replacements["facilityName"] = name;
            return;
        }

        if (worker.staffType == StaffType.crew)
        {
            SetText(assignmentLabel, Localize(worker.positionLocKey));
            return;
        }

        if (worker.usableGenerators.Any(g => g == GeneratorIconView.FACILITY_GENERATOR))
        {
            var airportName = Localize($"airport_name/{GameState.current.currentAirportID}");
            SetText(assignmentLabel, airportName);
            replacements["facilityName"] = airportName;
            // The airport's own icon; without it the icon of the member shown before (when paging) stayed beside the airport's name.
            if (assignmentIcon is not null) FacilityIconArt.Draw(assignmentIcon, FacilityIconArt.AirportWideIcon);
        }
    }

    public virtual void RefreshCost() =>
        SetText(upgradeCostLabel, !isOwned ? "" : Localize(isMaxRank ? "staff_details/maxed_out" : "staff_details/upgrade_cta"));

    /// <summary>True when some slot of the airport's rotating staff shop sells this member's cards.</summary>
    public bool IsStaffInCurrentShopRotation()
    {
        var id = workerModel?.id;
        if (id is null) return false;
        return CurrentAirportController?.currentShopRotation.Any(e => e.award.components is { Length: > 0 } c && c[0] == id.originalString) == true;
    }

    public FacilityController? GetEquippedFacility() =>
        workerModel is null ? null : GameState.current.GetWorkerEquippedFacility(workerModel, airportController);

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    /// <summary>The key's text with the formatters; empty for no key (optional texts of the data).</summary>
    internal static string Localize(string? key, params ITextFormatter[] formatters) =>
        string.IsNullOrEmpty(key) ? "" : LocalizationSystem.localizer.Localize(key, formatters);

    internal static void SetText(Label? label, string text) => OwnedFacilityView.SetText(label, text);
}
