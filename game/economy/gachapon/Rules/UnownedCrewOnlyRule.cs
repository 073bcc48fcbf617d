using Vantor;

namespace Orvia.Economy;

/// <summary>Only crew that some aircraft unlocks and that the player does not own yet can be drawn.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public class UnownedCrewOnlyRule : StaffItemRule
{
    public override bool IsValid(IGachaponPullData data)
    {
        var item = data.GetNewestGachaponItem();
        if (!StaffFacts.HasRewards(item)) return false;
        var staffID = StaffFacts.StaffID(item);
        if (StaffFacts.Worker(staffID) is not { } worker || worker.staffType != StaffType.crew) return true;
        var unlockedBySomeAircraft = (StaffFacts.Airport?.model?.crewUnlockModel ?? [])
            .Any(row => row?.unlockIDAtRank.Values.Any(ids => ids?.Contains(staffID!) == true) == true);
        return unlockedBySomeAircraft && !StaffFacts.IsOwned(staffID);
    }
}
