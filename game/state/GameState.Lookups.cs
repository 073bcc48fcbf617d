using System.Globalization;
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>Aircraft deals, joined events, and the aircraft, staff and goals of the saved airports.</summary>
public partial class GameState
{
    /// <summary>The id of a premium aircraft variant deal: "{airport}:{aircraft}:{rank, at least two digits}".</summary>
    public static HashedString GetAircraftDealID(HashedString airportID, HashedString aircraftID, int rank) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2:D2}", airportID, aircraftID, rank);

    public bool HasBoughtAircraftDeal(HashedString airportID, HashedString aircraftID, int rank) =>
        boughtAircraftDeals.Contains(GetAircraftDealID(airportID, aircraftID, rank));

    /// <summary>Records the deal as bought; a second record changes nothing.</summary>
    public void SetBoughtAircraftDeal(HashedString airportID, HashedString aircraftID, int rank)
    {
        var id = GetAircraftDealID(airportID, aircraftID, rank);
        if (!boughtAircraftDeals.Contains(id)) boughtAircraftDeals.Add(id);
    }

    public bool isParticipatingInEvent => participatingEvents.Count > 0;

    /// <summary>The first joined event, in dictionary order, whose game data names that airport; none otherwise.</summary>
    public EventObject? FindParticipatingEventForAirportID(HashedString? airportID)
    {
        foreach (var joined in participatingEvents.Values)
        {
            if (OrviaEventData.Of(joined) is { } data && data.airportID == airportID) return joined;
        }
        return null;
    }

    public EventObject? eventForCurrentAirport => FindParticipatingEventForAirportID(currentAirportID);

    /// <summary>The first saved airport, in dictionary order, that owns the aircraft, with that aircraft; (none, none) otherwise.</summary>
    public (AircraftController? aircraft, AirportController? airport) GetAircraftController(HashedString aircraftID)
    {
        foreach (var airport in airports.Values)
        {
            if (airport?.aircrafts?.GetGeneratorController(aircraftID) is { } aircraft) return (aircraft, airport);
        }
        return (null, null);
    }

    /// <summary>The first facility of the airport (the current one when none is given) that the staff member can equip.</summary>
    public FacilityController? GetWorkerEquippedFacility(WorkerModel worker, AirportController? airport = null)
    {
        airport ??= currentAirport;
        if (airport is null) return null;
        foreach (var id in worker.usableGenerators)
        {
            if (airport.GetFacilityController(id) is { } facility) return facility;
        }
        return null;
    }

    /// <summary>The first aircraft of the airport (the current one when none is given) that the staff member can equip.</summary>
    public AircraftController? GetWorkerEquippedAircraft(WorkerModel worker, AirportController? airport = null)
    {
        airport ??= currentAirport;
        if (airport?.aircrafts is not { } group) return null;
        foreach (var id in worker.usableGenerators)
        {
            if (group.GetGeneratorController(id) is { } aircraft) return aircraft;
        }
        return null;
    }

    /// <summary>The ids of the current airport's staff that the airport owns (rank 0 or more), in the staff data's order.</summary>
    public IEnumerable<HashedString> GetOwnedWorkers()
    {
        var airport = currentAirport;
        if (airport?.model?.workerModels is not { } workers) yield break;
        foreach (var id in workers.Keys)
        {
            if (airport.GetWorkerRank(id) >= 0) yield return id;
        }
    }

    public IEnumerable<string> GetOwnedCrewWorkers() => OwnedWorkersWhere(type => type == StaffType.crew);

    public IEnumerable<string> GetOwnedNonCrewWorkers() => OwnedWorkersWhere(type => type != StaffType.crew);

    private static IEnumerable<string> OwnedWorkersWhere(Func<StaffType, bool> typeMatches)
    {
        foreach (var (id, worker) in GameplayDataSystem.instance?.workerModels ?? [])
        {
            if (worker is not null && typeMatches(worker.staffType) && GameplayDataSystem.GetWorkerRank(id) >= 0)
                yield return id.originalString;
        }
    }

    /// <summary>
    /// Whether the owned staff member can move to its next rank: enough of its cards and of the
    /// airport's upgrade currency for that rank's row. False at its last rank or when not owned.
    /// </summary>
    public bool CanUpgradeWorker(string workerID)
    {
        var airport = currentAirport;
        if (airport?.model?.workerModels?.GetValueOrDefault(workerID) is not { } worker)
        {
            Log.Error($"[GameState] Cannot tell whether {workerID} can be upgraded: it is not staff of the current airport");
            return false;
        }
        var rank = airport.GetWorkerRank(workerID);
        if (rank < 0 || rank >= worker.ranks.Count - 1) return false;
        var next = worker.ranks[rank + 1];
        return airport.staffCardWallet[workerID] >= next.cardCost && GetCurrency(AirportCurrency.upgrade) >= next.upgradeCurrencyCost;
    }

    /// <summary>Recomputes the estimated completion of the current airport's goals that a notification waits on.</summary>
    public void CurrentAirportRecalculateGoalsCompletionDate()
    {
        foreach (var goal in currentAirport?.activeGoals ?? [])
        {
            if (goal is { isSubscribedToNotification: true }) goal.RecalculateCompletionDate();
        }
    }
}
