/*
 * Judges the newest drawn item by ownership first, aircraft progress second: crew without a rank
 * entry need one unlock row whose aircraft has reached the listed rank.
 */
using Vantor;

namespace Orvia.Economy;

/// <summary>An unowned crew member can be drawn only once its aircraft has reached the rank that unlocks it.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public class OwnAircraftRule : StaffItemRule
{
    public override bool IsValid(IGachaponPullData data)
    {
        var item = data.GetNewestGachaponItem();
        if (!StaffFacts.HasRewards(item)) return false;
        var staffID = StaffFacts.StaffID(item);
        // Past this check staffID and the airport are non-null, since Worker found its model
        // through both.
        if (StaffFacts.HasRankEntry(staffID) || StaffFacts.Worker(staffID) is not { } worker) return true;
        if (worker.staffType != StaffType.crew) return true;
        var airport = StaffFacts.Airport!;
        foreach (var row in airport.model?.crewUnlockModel ?? [])
        {
            if (row?.aircraft is not { } aircraftID) continue;
            foreach (var (aircraftRank, ids) in row.unlockIDAtRank)
            {
                if (ids is null || !ids.Contains(staffID!)) continue;
                if (airport.aircrafts.GetGeneratorController(aircraftID) is { } aircraft && aircraft.rank >= aircraftRank) return true;
            }
        }
        // Crew in no unlock row, or listed only at rank 3 of an aircraft at rank 2, end here.
        return false;
    }
}
