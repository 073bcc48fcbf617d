using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>The game's economy data: the time-warp items by id and the diamond prices of the missed-event-rewards offer.</summary>
[DependsOnSystem(typeof(AssetLoader))]
public class EconomyDataSystem : BehaviourSystem<EconomyDataSystem>
{
    public string timeWarpsPath = "StaticData/TimeWarps";

    public string eventMissedPlaneCostsPath = "StaticData/EventMissedPlaneCosts";

    public Dictionary<HashedString, TimeWarpModel> timeWarpModels = [];

    /// <summary>Entry k is the price of the missed-rewards offer when k + 1 ranks were missed.</summary>
    public List<double> eventMissedPlaneOfferCosts = [];

    /// <summary>Keys the time warps by id, a later record replacing an earlier one; without the file the system fails.</summary>
    public override void InitializeSystem()
    {
        var records = AssetLoader.instance?.LoadJson<List<TimeWarpModel?>>(timeWarpsPath);
        if (records is null)
        {
            Log.Error($"[EconomyDataSystem] Could not load the time warps \"{timeWarpsPath}\"");
            systemStatus = SystemStatus.failed;
            return;
        }
        timeWarpModels = [];
        foreach (var record in records)
        {
            if (record is null || HashedString.IsNullOrEmpty(record.id)) continue;
            timeWarpModels[record.id!] = record;
        }
        // Without the file no missed-rewards offer is priced, so none is made.
        eventMissedPlaneOfferCosts = AssetLoader.instance?.LoadJson<List<double>>(eventMissedPlaneCostsPath) ?? [];
        systemStatus = SystemStatus.ready;
    }

    /// <summary>The offer's price for that many missed ranks; none below 1 or beyond the price list.</summary>
    public double? GetEventMissedPlaneOfferCost(int missingRanks) =>
        missingRanks >= 1 && missingRanks <= eventMissedPlaneOfferCosts.Count ? eventMissedPlaneOfferCosts[missingRanks - 1] : null;
}
