using Engine.Diagnostics;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The front-end data the reward presentation reads: widget models by reward id and rarity models.</summary>
[DependsOnSystem(typeof(AssetLoader))]
public class FrontendDataSystem : BehaviourSystem<FrontendDataSystem>
{
    public string rewardWidgetsPath = "StaticData/Reward Widgets";
    public string raritiesPath = "StaticData/Rarities";

    public Dictionary<HashedString, RewardWidgetModel> rewardWidgetModels = [];
    public Dictionary<HashedString, RarityModel> rarityModels = [];

    public override void InitializeSystem()
    {
        var loader = AssetLoader.instance;
        rewardWidgetModels = [];
        foreach (var model in loader?.LoadJson<List<RewardWidgetModel>>(rewardWidgetsPath) ?? [])
        {
            if (HashedString.IsNullOrEmpty(model.id)) continue;
            rewardWidgetModels[model.id!] = model;
        }
        rarityModels = [];
        foreach (var model in loader?.LoadJson<List<RarityModel>>(raritiesPath) ?? [])
        {
            if (model is null || HashedString.IsNullOrEmpty(model.id)) continue;
            rarityModels[model.id!] = model;
        }
        if (rewardWidgetModels.Count == 0) Log.Warning($"[FrontendDataSystem] No reward widget models in \"{rewardWidgetsPath}\"");
        systemStatus = SystemStatus.ready;
    }
}
