using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// One crew slot of an aircraft: the crew member's portrait, rarity, new badge and lock, a tint while the
/// member is not owned, a tooltip that tells how the member unlocks, and a tap that opens the details.
/// </summary>
public class CrewView : StaffView
{
    public const string TOOLTIP_UNLOCK_AIRCRAFT = "crew_unlock_aircraft_tooltip";
    public const string TOOLTIP_AVAILABLE = "crew_available_tooltip";
    public const string TOOLTIP_IN_EVENT = "tooltip_staff_in_event";
    public const string TOOLTIP_NOT_RANKED_ENOUGH = "crew_aircraft_not_ranked_enough_tooltip";

    public Label? boostLabel;
    public SceneObject? newCrewObject, lockedRoot;
    public Color unownedOverlayColor = Color.FromBytes(40, 48, 70, 200);
    public TooltipSpawner? tooltipHandler;
    public List<RarityView> rarityViews = [];
    public readonly NumberReplacer numberReplacer = new();

    /// <summary>Whether the portrait carries the not-owned overlay.</summary>
    public bool overlayShown { get; private set; }

    private Color portraitColor = Color.White;
    private bool predicateInstalled;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (tooltipHandler is null) return;
        tooltipHandler.onShouldShowTooltip += ShouldShowTooltip;
        predicateInstalled = true;
    }

    public override void Initialize(WorkerModel? workerModel, AirportModel? airportModel, bool forceUnlockState)
    {
        if (iconImage is not null && !overlayShown) portraitColor = iconImage.Color;
        base.Initialize(workerModel, airportModel, false);
        if (workerModel is null) return;
        var lockState = workerModel.GetLockState();
        var shown = forceUnlockState ? LockState.owned : lockState;
        var unseen = IsUnseen(workerModel);
        newCrewObject?.SetActive(unseen && shown == LockState.owned);
        foreach (var rarity in rarityViews) rarity?.SetRarity(workerModel.rarityID);
        overlayShown = shown is LockState.available or LockState.locked;
        if (iconImage is not null) iconImage.Color = overlayShown ? unownedOverlayColor : portraitColor;
        lockedRoot?.SetActive(lockState == LockState.locked && !forceUnlockState);
    }

    private static bool IsUnseen(WorkerModel model) =>
        model.id is { } id && GameState.current.currentAirport?.unseenStaff.Contains(id) == true;

    /// <summary>The tooltip's text for a crew member the player does not own; an owned member shows none.</summary>
    public virtual bool ShouldShowTooltip(TooltipSpawner spawner)
    {
        if (workerModel is not { } worker || worker.GetLockState() == LockState.owned) return false;
        var airport = GameState.current.currentAirport;
        // The home airport's crew name the kinds of aircraft they fly (tags), not an aircraft id: then the
        // aircraft whose crew-unlock row lists the member is the one the tooltip names.
        var aircraft = worker.staffType == StaffType.crew ? GeneratorIconView.GetAircraftCrewBelongsTo(worker, airport?.model) ?? worker.GetAircraftForCrew() : null;
        if (tooltipHandler is null || aircraft is null || airport is null) return true;

        replacements.Clear();
        replacements["aircraftName"] = Localize(airport.aircrafts.GetNameLocalizationForAircraft(aircraft));
        replacements["routeName"] = Localize(aircraft.routeNameLocalizationKey);
        var owned = aircraft.id is not null ? airport.aircrafts.GetGeneratorController(aircraft.id) : null;
        string text;
        if (owned is null)
        {
            text = Localize(TOOLTIP_UNLOCK_AIRCRAFT, replacements);
        }
        else if (worker.GetLockState() == LockState.available)
        {
            if (HashedString.IsNullOrEmpty(worker.eventAirportID))
            {
                text = Localize(TOOLTIP_AVAILABLE, replacements);
            }
            else
            {
                replacements["eventAirportName"] = Localize("airport_name/" + worker.eventAirportID);
                text = Localize(TOOLTIP_IN_EVENT, numbers, replacements);
            }
        }
        else
        {
            var (unlockRank, unlockAircraft) = worker.GetCrewAircraftUnlockRank();
            if (unlockAircraft is AircraftController unlockController) replacements["aircraftName"] = Localize(airport.aircrafts.GetNameLocalizationForAircraft(unlockController.model ?? aircraft));
            numberReplacer["rankRequired"] = unlockRank;
            numberReplacer["upgradesRemaining"] = unlockRank - (unlockAircraft?.rank ?? owned.rank);
            text = Localize(TOOLTIP_NOT_RANKED_ENOUGH, replacements, numberReplacer);
        }
        spawner.SetLocalizationKey(text, false);
        return true;
    }

    /// <summary>Opens the member's details, paging across the aircraft's other crew slots; refreshes when they close.</summary>
    public virtual void Click()
    {
        if (workerModel is null) return;
        var popup = GameUI.Spawn(UIConstants.popup_staff_details, new SmartDictionary
        {
            [StaffDetailsPopup.ARG_WORKER_MODEL] = workerModel,
            [StaffDetailsPopup.ARG_ALL_STAFF_VIEW] = staffViewsForScrolling,
        });
        if (popup is null) return;
        popup.onDestroyed += _ =>
        {
            if (IsAlive) Refresh();
        };
    }

    /// <summary>Appends the sibling slots, in order, so the details opened here can page through them.</summary>
    public void SetCrewViewsForScrolling(IEnumerable<CrewView> views)
    {
        foreach (var view in views) staffViewsForScrolling.Add(view);
    }

    public override void Refresh()
    {
        base.Refresh();
        if (workerModel is { id: { } id } && newCrewObject is not null)
            newCrewObject.SetActive(IsUnseen(workerModel) && GameState.current.currentAirport?.GetWorkerRank(id) >= 0);
    }

    protected override void OnDestroy()
    {
        if (predicateInstalled && tooltipHandler is not null) tooltipHandler.onShouldShowTooltip -= ShouldShowTooltip;
        predicateInstalled = false;
        base.OnDestroy();
    }
}
