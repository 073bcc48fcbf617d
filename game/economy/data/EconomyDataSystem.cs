using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>The game's economy data: the time-warp items by id.</summary>
[DependsOnSystem(typeof(AssetLoader))]
public class EconomyDataSystem : BehaviourSystem<EconomyDataSystem>
{
    public string timeWarpsPath = "StaticData/TimeWarps";

    public Dictionary<HashedString, TimeWarpModel> timeWarpModels = [];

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
        systemStatus = SystemStatus.ready;
    }
}
