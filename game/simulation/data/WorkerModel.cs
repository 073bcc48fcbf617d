using Vantor;

namespace Orvia;

/// <summary>One staff card of an airport.</summary>
public class WorkerModel
{
    public HashedString? id;

    /// <summary>The event airport the card belongs to, if any.</summary>
    public HashedString? eventAirportID;

    public StaffType staffType;

    /// <summary>Equipping the card automates its producer.</summary>
    public bool doesAutomate;

    /// <summary>Producer ids or tags the card may be equipped to.</summary>
    public List<HashedString> usableGenerators = [];

    public List<WorkerRankModel> ranks = [];
    public string? nameLocalizationKey;
    public string? modifierDescLocKey;
    public string? effectDescLocKey;
    public string? effectShortDescLocKey;
    public string? positionLocKey;
    public string? iconKey;
    public HashedString? rarityID;

    public virtual LockState GetLockState()
    {
        var airport = CurrentAirport.instance;
        if (airport is not null && id is not null && airport.GetWorkerRank(id) >= 0) return LockState.owned;
        return IsUnlocked() ? LockState.available : LockState.locked;
    }

    public virtual bool IsUnlocked() => staffType == StaffType.crew ? IsCrewUnlocked() : IsWorkerUnlocked();

    /// <summary>The airport rank at which the card unlocks, or none when no unlock row lists it.</summary>
    public virtual int? GetUnlockRank()
    {
        var rows = CurrentAirport.instance?.model?.workerUnlockRankModel;
        if (rows is null || id is null) return null;
        foreach (var row in rows)
        {
            if (row.ids.Contains(id)) return row.requiredRank;
        }
        return null;
    }

    public bool IsWorkerUnlocked()
    {
        var unlockRank = GetUnlockRank();
        var airport = CurrentAirport.instance;
        return unlockRank.HasValue && airport is not null && airport.rank >= unlockRank.Value;
    }

    public bool IsCrewUnlocked()
    {
        var (rank, aircraft) = GetCrewAircraftUnlockRank();
        return aircraft is not null && aircraft.rank >= rank;
    }

    /// <summary>
    /// The first crew-unlock entry listing this card under an aircraft the airport owns: that rank
    /// and that aircraft. Entries under aircraft not owned are passed over.
    /// </summary>
    public (int rank, IGenerator? aircraft) GetCrewAircraftUnlockRank()
    {
        var airport = CurrentAirport.instance;
        var rows = airport?.model?.crewUnlockModel;
        if (airport is null || rows is null || id is null) return (-1, null);
        foreach (var row in rows)
        {
            foreach (var (rank, ids) in row.unlockIDAtRank)
            {
                if (!ids.Contains(id) || row.aircraft is null) continue;
                var owned = airport.GetOwnedAircraft(row.aircraft);
                if (owned is not null) return (rank, owned);
            }
        }
        return (-1, null);
    }

    /// <summary>The first aircraft of the airport whose crew-unlock row lists this card.</summary>
    public AircraftModel? GetAircraftForCrew()
    {
        var model = CurrentAirport.instance?.model;
        if (model?.crewUnlockModel is null || model.aircraftModels is null || id is null) return null;
        foreach (var row in model.crewUnlockModel)
        {
            if (!row.unlockIDAtRank.Values.Any(ids => ids.Contains(id))) continue;
            var aircraft = model.aircraftModels.FirstOrDefault(a => a.id == row.aircraft);
            if (aircraft is not null) return aircraft;
        }
        return null;
    }

    /// <summary>A copy under another id whose rank rows donate in that id's name.</summary>
    public WorkerModel Clone(HashedString newID)
    {
        var copy = (WorkerModel)MemberwiseClone();
        copy.id = newID;
        copy.usableGenerators = [.. usableGenerators];
        copy.ranks = ranks.Select(r => r with
        {
            modifier = new Modifier(r.modifier.kind, r.modifier.number, r.modifier.target, newID),
        }).ToList();
        return copy;
    }
}
