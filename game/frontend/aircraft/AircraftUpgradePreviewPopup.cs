/*
 * Compares an aircraft at its present rank with a controller one rank up and sells that step.
 * OnStart reads the spawn arguments, settles the next rank's model and controller, and fills the
 * two previews, the capacity line and the crew cards from them. After that only affordability
 * changes, rechecked in OnUpdate. PurchaseUpgrade passes its outcome first to ReturnResult, then
 * to the callback, and only a successful purchase goes on to Celebrate, which spawns the upgrade
 * popup.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using UISystem = Vantor.UISystem;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The "popup_aircraft_upgrade_preview" entity: the aircraft's current rank beside the next one, the passenger
/// capacity and crew the next rank brings, and its price on the buy button, which follows the wallet every frame.
/// Buying raises the rank and closes the popup with the result.
/// </summary>
public class AircraftUpgradePreviewPopup : SimplePopup
{
    public const string PURCHASE_REASON = "Economy Purchase";

    public AircraftPreview currentAircraft = new(), upgradedAircraft = new();
    public List<SceneObject> hasSecondaryOutputRoots = [];
    public OrviaCostUIView? costView;
    public ContextualWallet? wallet;
    public Button? buyButton;
    public SceneObject? staffWidgetContainer, hasCustomerCapacityRoot;
    public Func<SceneObject, WorkerModel, SceneObject>? crewTemplate;
    public Label? customerCapacityLabel, titleText;
    public VerticalLayoutGroup? baseVerticalLayouGroup;

    public AircraftController? aircraftController { get; private set; }
    public AircraftController? upgradedController { get; private set; }
    public AircraftRankModel? nextRankModel { get; private set; }
    public Action<bool>? callback;
    public CrewUnlockModel? crewUnlockModel;
    public int crewViewCount { get; private set; }

    private readonly ShortNumberReplacer shortNumbers = new();
    private readonly NumberReplacer numbers = new();
    /// <summary>
    /// Null until the first check, and null equals neither true nor false, so that first check
    /// always sets up the button and ticket.
    /// </summary>
    private bool? shownAffordable;

    protected override void OnStart()
    {
        base.OnStart();
        aircraftController = arguments.GetValue<AircraftController?>(AircraftAcquirer.ARG_AIRCRAFT_CONTROLLER, null);
        if (aircraftController?.model is not { } model) return;
        callback = arguments.GetValue<Action<bool>?>(AircraftAcquirer.ARG_CALLBACK, null);
        var given = arguments.GetValue<AircraftController?>("upgradedAircraftController", null);
        // A controller passed in by the caller decides the next rank; otherwise it is looked up by
        // index. With 5 ranks, rawRank 3 gives ranks[4], while rawRank 4 fails the bound and
        // leaves null, so no price is set up and RefreshAffordability returns early.
        nextRankModel = given?.rankModel ?? (aircraftController.rawRank + 1 < model.ranks.Count ? model.ranks[aircraftController.rawRank + 1] : null);
        upgradedController = given ?? PreviewOfNextRank(aircraftController);

        OwnedFacilityView.SetText(titleText, OwnedFacilityView.Localize(model.routeNameLocalizationKey));
        if (nextRankModel?.cost is { } cost)
        {
            costView?.Initialize(cost);
            wallet?.Initialize(cost as SingleCurrencyCost);
        }
        currentAircraft.Fill(aircraftController, numbers, shortNumbers);
        upgradedAircraft.Fill(upgradedController, numbers, shortNumbers);

        var capacity = upgradedController.variantModel.customerCapacityIncrease;
        hasCustomerCapacityRoot?.SetActive(capacity > 0);
        shortNumbers["number"] = capacity;
        OwnedFacilityView.SetText(customerCapacityLabel, OwnedFacilityView.Localize("short_plus_number", shortNumbers));

        // One side having secondary output is enough to show these roots: 0 now and 5 at the next
        // rank still counts, so the gain is visible.
        var secondary = aircraftController.variantModel.secondaryOutput > 0 || upgradedController.variantModel.secondaryOutput > 0;
        foreach (var root in hasSecondaryOutputRoots) root.SetActive(secondary);
        SetupCrew(model, upgradedController.rawRank);
        RefreshAffordability();
    }

    /// <summary>A copy of the aircraft one rank up, flying the normal variant, for the comparison.</summary>
    public static AircraftController PreviewOfNextRank(AircraftController aircraft)
    {
        var copy = new AircraftController(aircraft) { isPremiumVariant = false };
        // The rank must change before the recalculation, which takes no arguments and so can only
        // work from the copy's own state.
        copy.rawRank += 1;
        copy.RecalculateCarriedOverOutput();
        return copy;
    }

    /// <summary>The crew the next rank brings that the airport does not have yet, one card each.</summary>
    private void SetupCrew(AircraftModel model, int upgradedRank)
    {
        var airport = GameState.current.currentAirport;
        crewUnlockModel = airport?.model?.crewUnlockModel?.FirstOrDefault(row => row.aircraft == model.id);
        crewViewCount = 0;
        if (crewUnlockModel?.unlockIDAtRank.TryGetValue(upgradedRank, out var staffIDs) == true && staffWidgetContainer is not null && crewTemplate is not null)
        {
            foreach (var staffID in staffIDs)
            {
                // A row was found, so airport is not null here. An id without a worker model is
                // skipped, and so is a member whose rank is anything but -1. Of three ids, one
                // unknown and one at rank 0, a single card is made and crewViewCount ends at 1.
                if (airport!.model?.workerModels?.TryGetValue(staffID, out var worker) != true || airport.GetWorkerRank(staffID) != -1) continue;
                crewTemplate(staffWidgetContainer, worker!);
                crewViewCount++;
            }
        }
        staffWidgetContainer?.SetActive(crewViewCount > 0);
        if (crewViewCount > 0 && baseVerticalLayouGroup is not null)
            baseVerticalLayouGroup.Padding = baseVerticalLayouGroup.Padding with { Bottom = 220 };
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        RefreshAffordability();
    }

    private void RefreshAffordability()
    {
        if (nextRankModel?.cost is not { } cost || buyButton is null) return;
        var affordable = AircraftAcquirer.CanAfford(cost);
        // This runs every frame, so the work below happens only when the answer flips. Initialize
        // comes before SetCantAfford, which is applied on top of the fresh price and left out once
        // the wallet suffices again.
        if (shownAffordable == affordable) return;
        shownAffordable = affordable;
        costView?.Initialize(cost);
        buyButton.Interactable = affordable;
        if (costView?.button is { } ticket) ticket.Interactable = affordable;
        if (!affordable) costView?.SetCantAfford();
    }

    /// <summary>The buy button: raises the rank when its conditions hold, closes with the result and hands it to the caller.</summary>
    public void PurchaseUpgrade()
    {
        // && binds tighter than ||, so this leaves when there is no aircraft, or when the popup is
        // neither visible nor spawning.
        if (aircraftController is not { } aircraft || state != UIEntityState.visible && state != UIEntityState.spawning) return;
        bool bought;
        if (aircraft.areNextRankConditionsMet)
        {
            // The arguments are evaluated before the upgrade runs, so the purchase source names
            // the rank being bought: 3 for an aircraft at rawRank 2. The call can still return
            // false, and then nothing is celebrated.
            bought = aircraft.UpgradeRank(PURCHASE_REASON, AircraftAcquirer.RankPurchaseSource(aircraft.rawRank + 1, aircraft.id));
        }
        else
        {
            Log.Error("[AircraftUpgradePreviewPopup] The player doesn't meet the requirements to buy this aircraft rank");
            bought = false;
        }
        ReturnResult(bought);
        callback?.Invoke(bought);
        if (bought) Celebrate(aircraft);
    }

    /// <summary>A rank bought is celebrated on its route's page, behind the fade overlay the celebration fades out.</summary>
    public static void Celebrate(AircraftController aircraft)
    {
        if (UISystem.instance is not { } ui) return;
        // The overlay has to exist before the upgrade popup is spawned, because that popup looks
        // it up by ID in its Setup and otherwise logs an error and shows without it. One already
        // present is reused.
        if (ui.GetEntityByID(UIConstants.overlay_fade_in_out) is null) ui.Spawn(UIConstants.overlay_fade_in_out);
        ui.Spawn(UIConstants.popup_aircraft_upgrade_popup, new SmartDictionary { [AircraftAcquirer.ARG_AIRCRAFT_CONTROLLER] = aircraft });
    }
}
