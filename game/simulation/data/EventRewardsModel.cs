using Newtonsoft.Json;

namespace Orvia;

/// <summary>An event airport's leaderboard tiers and rank milestones.</summary>
public class EventRewardsModel
{
    [JsonProperty("leaderboard")]
    public List<LeaderboardRewardModel>? leaderboardRewardModels = [];

    [JsonProperty("ranks")]
    public List<MilestoneRewardModel>? milestoneRewardModels = [];
}
