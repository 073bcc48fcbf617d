using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>
/// What the player reached and earned in one live event, kept in the game state until its rewards
/// are claimed. The reward tables and the popup flag are not saved.
/// </summary>
public class EventRewardsData
{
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
}
