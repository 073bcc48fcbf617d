using Vantor;

namespace Orvia.Economy;

/// <summary>An unowned worker or manager can be drawn only from the airport rank at which it unlocks.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public class WorkerUnlockByRankRule : StaffItemRule
{
    public override bool IsValid(IGachaponPullData data)
    {
        var item = data.GetNewestGachaponItem();
        if (!StaffFacts.HasRewards(item)) return false;
        var staffID = StaffFacts.StaffID(item);
        if (StaffFacts.HasRankEntry(staffID) || StaffFacts.Worker(staffID) is not { } worker) return true;
        if (worker.staffType is not (StaffType.worker or StaffType.manager)) return true;
        var rank = StaffFacts.Rank(data);
        foreach (var row in StaffFacts.Airport?.model?.workerUnlockRankModel ?? [])
            if (row is not null && row.requiredRank <= rank && row.ids.Contains(staffID!)) return true;
        return false;
    }
}
