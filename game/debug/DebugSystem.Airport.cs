using System.Globalization;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>The category "Airport": goals, staff cards, aircraft, content locks and production estimates of the current airport.</summary>
public partial class DebugSystem
{
    public const string BUILD_MODIFIERS = "Build Modifiers";
    public const string REFRESH_GOALS = "Refresh Goals";
    public const string CHECK_INCOMPLETABLE_GOALS = "Check 4 Incompletable Goals";
    public const string GIVE_WORKER = "Give Worker";
    public const string SIMULATE_2HR_CASH = "Simulate 2HR Cash";
    public const string SIMULATE_2HR_UPGRADE = "Simulate 2HR Upgrade";
    public const string SIMULATE_2HR_CUSTOMER = "Simulate 2HR Customer";
    public const string UNLOCK_CONTENT = "Unlock Content";
    public const string FORCE_COMPLETE_GOAL = "Force Complete Goal";
    public const string GOAL_DETAILS = "Goal Details";
    public const string FORCE_RANK_UP = "Force Rank Up";
    public const string GIVE_AIRCRAFT = "Give Aircraft";
    public const string MAX_EVENT_AIRCRAFT = "Max Event Aircraft";
    public const string DROP_AIRCRAFT_REQUIREMENT = "Drop Aircraft Requirement";
    public const string GIVE_CONCOURSE_COMPONENTS = "Give Component Facility Concourse";
    public const string GIVE_TOURISM_COMPONENTS = "Give Component Facility Tourism";
    public const string GIVE_LUXURY_COMPONENTS = "Give Component Facility Luxury";

    public const string ALL_STAFF = "All Staff";
    public const string ALL_WORKERS = "All Workers";
    public const string ALL_MANAGERS = "All Managers";
    public const string ALL_CREW = "All Crew";
    public const string ALL = "All";
    public const string EVENT_TAG = "Event";
    public const string KIND_STAFF_CARD = "staffCard";
    public const string KIND_AIRCRAFT = "aircraft";
    public const string ARG_GOAL_CONTROLLER = "goalController";

    /// <summary>The span of the three production estimates, in seconds.</summary>
    public const double ESTIMATE_SECONDS = 7200;

    public static readonly string[] goalOptions = ["0", "1", "2", ALL];
    public static readonly string[] goalDetailOptions = ["0", "1", "2"];
    public static readonly string[] concourseFacilities = ["ATM@1_regional", "shoeshine@1_regional", "currency_exchange@1_regional", "charging_station@1_regional"];
    public static readonly string[] tourismFacilities = ["souvenir_shop@1_regional", "limo@1_regional", "car_rental@1_regional"];
    public static readonly string[] luxuryFacilities = ["luggage_shop@1_regional", "jewelry_shop@1_regional", "massage_chair@1_regional", "motel@1_regional"];

    private static AirportController? Airport => GameState.current.currentAirport;

    private static void RegisterAirport(DebugUI? menu)
    {
        menu.AddAction(CATEGORY_AIRPORT, BUILD_MODIFIERS, () => Airport?.BuildModifiers());
        menu.AddAction(CATEGORY_AIRPORT, REFRESH_GOALS, () => Airport?.RefreshGoals());
        menu.AddAction(CATEGORY_AIRPORT, CHECK_INCOMPLETABLE_GOALS, () => Airport?.CheckForIncompletableGoals());
        menu.AddMultiAction(CATEGORY_AIRPORT, GIVE_WORKER, GetUnownedWorkers(), AwardWorker, false);
        // "Simulate 7d offline" is registered once more after the estimates; the row keeps its first place.
        foreach (var (label, seconds) in OfflineSimulations) menu.AddAction(CATEGORY_AIRPORT, label, () => SimulateOfflineProgress(seconds));
        menu.AddAction(CATEGORY_AIRPORT, SIMULATE_2HR_CASH, CalculateCashCurrencyOutput);
        menu.AddAction(CATEGORY_AIRPORT, SIMULATE_2HR_UPGRADE, CalculateUpgradeCurrencyOutput);
        menu.AddAction(CATEGORY_AIRPORT, SIMULATE_2HR_CUSTOMER, CalculateCustomerCurrencyOutput);
        menu.AddAction(CATEGORY_AIRPORT, SIMULATE_7D_OFFLINE, () => SimulateOfflineProgress(SEVEN_DAYS_SECONDS));
        menu.AddMultiAction(CATEGORY_AIRPORT, UNLOCK_CONTENT, GetLockedContent(), UnlockContent, true);
        menu.AddMultiAction(CATEGORY_AIRPORT, FORCE_COMPLETE_GOAL, goalOptions, CompleteGoal, false);
        menu.AddMultiAction(CATEGORY_AIRPORT, GOAL_DETAILS, goalDetailOptions, OpenGoalDetails, true);
        menu.AddAction(CATEGORY_AIRPORT, FORCE_RANK_UP, () => Airport?.StartRankUp());
        menu.AddMultiAction(CATEGORY_AIRPORT, GIVE_AIRCRAFT, GetAircraftIDs(true, false), GiveAircraft, false);
        menu.AddMultiAction(CATEGORY_AIRPORT, MAX_EVENT_AIRCRAFT, GetOwnedEventAircraftIDs(), MaxEventAircraft, false);
        menu.AddMultiAction(CATEGORY_AIRPORT, DROP_AIRCRAFT_REQUIREMENT, GetAircraftIDs(true, false), DropAircraftRequirement, false);
        menu.AddAction(CATEGORY_AIRPORT, GIVE_CONCOURSE_COMPONENTS, () => AddConsumedFacilities(concourseFacilities));
        menu.AddAction(CATEGORY_AIRPORT, GIVE_TOURISM_COMPONENTS, () => AddConsumedFacilities(tourismFacilities));
        menu.AddAction(CATEGORY_AIRPORT, GIVE_LUXURY_COMPONENTS, () => AddConsumedFacilities(luxuryFacilities));
    }

    /// <summary>"All" and then each aircraft model of the current airport; only those the airport has when <paramref name="ownedOnly"/>.</summary>
    public static IEnumerable<string> GetAircraftIDs(bool includeAll, bool ownedOnly)
    {
        if (includeAll) yield return ALL;
        if (Airport is not { } airport) yield break;
        foreach (var model in airport.model?.aircraftModels ?? [])
        {
            if (model.id is not { } id) continue;
            if (ownedOnly && airport.aircrafts.GetGeneratorController(id) is null) continue;
            yield return id.ToString();
        }
    }

    /// <summary>The four staff groups, then every staff of the current airport the player does not own.</summary>
    public static IEnumerable<string> GetUnownedWorkers()
    {
        yield return ALL_STAFF;
        yield return ALL_WORKERS;
        yield return ALL_MANAGERS;
        yield return ALL_CREW;
        foreach (var id in Airport?.model?.workerModels?.Keys ?? Enumerable.Empty<HashedString>())
            if (GameplayDataSystem.GetWorkerRank(id) < 0) yield return id.ToString();
    }

    /// <summary>A group grants one card of each of its staff, owned or not, in one call; any other text one card of that staff.</summary>
    public static void AwardWorker(string workerID)
    {
        StaffType? group = workerID switch
        {
            ALL_WORKERS => StaffType.worker,
            ALL_MANAGERS => StaffType.manager,
            ALL_CREW => StaffType.crew,
            _ => null,
        };
        if (workerID == ALL_STAFF || group is not null)
        {
            var models = Airport?.model?.workerModels?.Values ?? Enumerable.Empty<WorkerModel>();
            AwardWorkers(models.Where(m => m.id is not null && (group is null || m.staffType == group)).Select(m => m.id!.ToString()));
            return;
        }
        Award(AWARD_REASON_BUTTON, AWARD_ORIGIN, StaffCard(workerID));
    }

    private static void AwardWorkers(IEnumerable<string> ids)
    {
        var records = ids.Select(StaffCard).ToList();
        OrviaRewardSystem.Awarder?.Award(records, AWARD_REASON_BUTTON, AWARD_ORIGIN, Guid.NewGuid().ToString());
    }

    private static Awardable StaffCard(string id) => new(KIND_STAFF_CARD, 1, AWARD_ORIGIN, id);

    /// <summary>The content locks the current airport's facilities, then its cosmetics, still wait for; each once.</summary>
    public static IEnumerable<string> GetLockedContent()
    {
        if (Airport?.model is not { facilities: { } facilities } model) yield break;
        var seen = new HashSet<HashedString>();
        var locks = facilities.SelectMany(f => f.ranks.Select(r => r.requiredContentLock))
            .Concat((model.cosmetics ?? []).SelectMany(c => c.ranks.Select(r => r.requiredContentLock)));
        foreach (var contentLock in locks)
        {
            if (HashedString.IsNullOrEmpty(contentLock) || !seen.Add(contentLock!)) continue;
            if (LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(contentLock)) continue;
            yield return contentLock!.ToString();
        }
    }

    private static void UnlockContent(string id) => LockedContentSystem.instance?.UnlockContent(id);

    /// <summary>Force-completes the active goal at that position ("All": 0, 1 and 2) and refreshes the goal views after each.</summary>
    public static void CompleteGoal(string stringIndex)
    {
        if (string.Equals(stringIndex, ALL, StringComparison.InvariantCultureIgnoreCase))
        {
            foreach (var index in goalDetailOptions) CompleteGoal(index);
            return;
        }
        if (!ForceCompleteAt(stringIndex)) return;
        foreach (var view in EngineObject.FindObjectsOfType<GoalView>()) view.RefreshProgress();
    }

    /// <summary>Completes the goal at that position, then opens one details popup per goal view, each of its own goal.</summary>
    public static void OpenGoalDetails(string stringIndex)
    {
        if (!ForceCompleteAt(stringIndex)) return;
        foreach (var view in EngineObject.FindObjectsOfType<GoalView>())
            GameUI.Spawn(UIConstants.popup_goal_details, new SmartDictionary { [ARG_GOAL_CONTROLLER] = view.controller });
    }

    // Fewer active goals than the index chosen (a rank that runs one or two) is a warning, not a fault of the row.
    private static bool ForceCompleteAt(string stringIndex)
    {
        if (!int.TryParse(stringIndex, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
        if (Airport is not { } airport || index >= airport.activeGoals.Count || airport.activeGoals[index] is not { } goal)
        {
            Log.Warning($"[DebugSystem] There is no active goal {stringIndex} to complete");
            return false;
        }
        goal.ForceComplete();
        return true;
    }

    /// <summary>"All" grants every aircraft model of the current airport, one call each; any other text that aircraft.</summary>
    public static void GiveAircraft(string aircraftID)
    {
        var ids = aircraftID == ALL ? GetAircraftIDs(false, false).ToList() : [aircraftID];
        foreach (var id in ids) Award(AWARD_ORIGIN, AWARD_ORIGIN, new Awardable(KIND_AIRCRAFT, 1, AWARD_ORIGIN, "aircraft=" + id));
    }

    /// <summary>"All", then the aircraft the current airport has whose model carries the event tag.</summary>
    public static IEnumerable<string> GetOwnedEventAircraftIDs()
    {
        yield return ALL;
        foreach (var aircraft in Airport?.aircrafts.generators ?? [])
            if (aircraft.model is { } model && model.tags.Contains(EVENT_TAG) && aircraft.id is { } id) yield return id.ToString();
    }

    /// <summary>Grants each normal rank variant the aircraft (every owned one for "All") lacks, one call per rank.</summary>
    public static void MaxEventAircraft(string aircraftID)
    {
        foreach (var aircraft in Airport?.aircrafts.generators.ToList() ?? [])
        {
            if (aircraftID != ALL && aircraft.id?.ToString() != aircraftID) continue;
            if (aircraft.model is not { id: { } modelID } model) continue;
            for (var rank = 0; rank < model.ranks.Count; rank++)
            {
                if (aircraft.normalVariationsOwned.Contains(rank)) continue;
                var component = string.Format(CultureInfo.InvariantCulture, "aircraft={0}&rank={1}&isPremium=false", modelID, rank);
                Award(AWARD_ORIGIN, AWARD_ORIGIN, new Awardable(KIND_AIRCRAFT, 1, AWARD_ORIGIN, component));
            }
        }
    }

    /// <summary>Disposes the rank requirements of the aircraft model (every model for "All"), so they count as met until rebuilt.</summary>
    public static void DropAircraftRequirement(string aircraftID)
    {
        foreach (var model in Airport?.model?.aircraftModels ?? [])
        {
            if (aircraftID != ALL && model.id?.ToString() != aircraftID) continue;
            foreach (var rank in model.ranks) rank.Dispose();
        }
    }

    private static void AddConsumedFacilities(IEnumerable<string> facilityIDs)
    {
        foreach (var id in facilityIDs) AddConsumedFacility(id);
    }

    /// <summary>Restores a fused component facility: it leaves the consumed list and its ranks' content locks open.</summary>
    public static void AddConsumedFacility(string facilityId)
    {
        if (Airport is not { } airport || !airport.consumedFacilities.Remove(facilityId)) return;
        if (airport.GetFacilityModel(facilityId) is not { } model)
        {
            Log.Warning($"[DebugSystem] The component facility {facilityId} has no static data; only its fusion was undone");
            return;
        }
        foreach (var rank in model.ranks)
            if (!HashedString.IsNullOrEmpty(rank.requiredContentLock)) LockedContentSystem.instance?.UnlockContent(rank.requiredContentLock);
    }

    private static void CalculateCashCurrencyOutput() =>
        LogEstimate("cash", Airport?.SimulateProduce(ESTIMATE_SECONDS, true));

    private static void CalculateUpgradeCurrencyOutput() =>
        LogEstimate("upgrade currency", Airport?.aircrafts.SimulateSecondaryProduce(ESTIMATE_SECONDS, true));

    private static void CalculateCustomerCurrencyOutput() =>
        LogEstimate("customers", Airport?.aircrafts.SimulateProduce(ESTIMATE_SECONDS, true));

    private static void LogEstimate(string what, double? amount)
    {
        if (amount is not { } value) return;
        Log.Info($"[DebugSystem] {ESTIMATE_SECONDS.ToString(CultureInfo.InvariantCulture)} seconds produce {value.ToString(CultureInfo.InvariantCulture)} {what}");
    }
}
