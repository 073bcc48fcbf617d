using Newtonsoft.Json;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// What the player reached and earned in one live event, kept in the game state until its rewards
/// are claimed. The reward tables and the popup flag are not saved.
/// </summary>
public class EventRewardsData
{
    /// <summary>A record with the defaults only, as the saved game state reads it.</summary>
    public EventRewardsData()
    {
    }

    /// <summary>A new record of the event, with the airport's reward tables and the rank reached.</summary>
    public EventRewardsData(EventObject eventObject, AirportModel? airportModel, int rankReached)
    {
        eventID = eventObject.EventID;
        this.rankReached = rankReached;
        eventRewardsModel = airportModel?.eventRewards;
        if (OrviaEventData.Of(eventObject) is { } data) airportID = data.airportID;
    }

    public HashedString? eventID;

    /// <summary>The event airport the event was played at.</summary>
    public HashedString? airportID;

    /// <summary>The expanded copies of the rewards are filled.</summary>
    public bool hasExpandedRewards;

    /// <summary>The event airport's reward tables; restored from the event cache, never saved.</summary>
    [JsonIgnore]
    public EventRewardsModel? eventRewardsModel;

    [JsonIgnore]
    public bool hasSeenEventEndedPopup;

    /// <summary>The airport rank reached in the event.</summary>
    public int rankReached;

    public int lastKnownGoalsCompleted;

    public int lastKnownGoalsRequired = 1;

    /// <summary>One list per milestone earned.</summary>
    public List<List<Awardable>> rewardsFromMilestones = [];

    public List<List<Awardable>> expandedRewardsFromMilestones = [];

    public bool doesKnowLeaderboardPosition;

    /// <summary>The player's place on the leaderboard, 1 for the best.</summary>
    public int lastKnownLeaderboardPosition;

    /// <summary>The number of players on the leaderboard.</summary>
    public int lastKnownLeaderboardSize;

    public double lastKnownPoints;

    /// <summary>Rewards by leaderboard tier id.</summary>
    public Dictionary<HashedString, List<Awardable>> rewardsFromLeaderboards = [];

    public Dictionary<HashedString, List<Awardable>> expandedRewardsFromLeaderboards = [];

    /// <summary>Fills the expanded copies of the rewards once; later calls keep them.</summary>
    public void ExpandRewards()
    {
        if (hasExpandedRewards) return;
        hasExpandedRewards = true;
        expandedRewardsFromMilestones = [];
        expandedRewardsFromLeaderboards = [];
        var awarder = OrviaRewardSystem.Awarder;
        foreach (var milestone in rewardsFromMilestones)
            expandedRewardsFromMilestones.Add(awarder is null ? [.. milestone] : [.. awarder.Expand(milestone)]);
        foreach (var (tier, rewards) in rewardsFromLeaderboards.ToList())
            expandedRewardsFromLeaderboards[tier] = awarder is null ? [.. rewards] : [.. awarder.Expand(rewards)];
    }

    /// <summary>Every expanded reward: the milestones' in order, then the leaderboard tiers'.</summary>
    public IEnumerable<Awardable> GetAllRewards()
    {
        ExpandRewards();
        foreach (var milestone in expandedRewardsFromMilestones)
            foreach (var reward in milestone) yield return reward;
        foreach (var rewards in expandedRewardsFromLeaderboards.Values)
            foreach (var reward in rewards) yield return reward;
    }

    public bool HasRewards() => GetAllRewards().Any();

    /// <summary>The first tier, best first, that the last known position reaches; the last tier when none does; none without tiers.</summary>
    public LeaderboardRewardModel? GetBestLeaderboardEntry()
    {
        var tiers = eventRewardsModel?.leaderboardRewardModels;
        if (tiers is null || tiers.Count == 0) return null;
        foreach (var tier in tiers)
            if (tier.IsSatisfiedByPosition(lastKnownLeaderboardPosition, lastKnownLeaderboardSize)) return tier;
        return tiers[^1];
    }
}
