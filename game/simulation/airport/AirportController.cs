using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>
/// The runtime and saved state of one airport. This part holds only the identity, model, rank and
/// goal members that the goal and rank-up operations (AirportController.Goals.cs) work on; the
/// production group, facilities, aircraft, staff, map and shop members live in the rest of the class.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public partial class AirportController
{
    public const string CONTENT_LOCK_GOALS = "tutorial/goals";
    public const string CONTENT_LOCK_RANK_UP = "tutorial/rankUp";

    [JsonProperty("id")]
    public HashedString? id;

    /// <summary>An index into the model's ranks.</summary>
    [JsonProperty("rank")]
    public int rank;

    /// <summary>Goals claimed in the current rank.</summary>
    [JsonProperty("goalsCompleted")]
    public int goalsCompleted;

    /// <summary>Index of the next goal row to start.</summary>
    [JsonProperty("nextGoalIndex")]
    public int nextGoalIndex;

    /// <summary>Started goals that are not claimed yet.</summary>
    [JsonProperty("activeGoals")]
    public List<GoalController?> activeGoals = [];

    /// <summary>The shop unlock of the rank-up has happened.</summary>
    [JsonProperty("hasUnlockedShop")]
    public bool hasUnlockedShop;

    /// <summary>The final-milestone rank-up of an event airport has fired.</summary>
    [JsonProperty("finishedFinalMilestoneGoals")]
    public bool finishedFinalMilestoneGoals;

    /// <summary>Static data, bound at initialisation.</summary>
    public AirportModel? model;

    /// <summary>A rank-up has been started and may be performed.</summary>
    public bool canAdvanceRank;

    /// <summary>Set when the main screen starts; rank-ups wait for it.</summary>
    public bool readyToRankUp;

    /// <summary>Rank at which the last rank-up was started; none since the airport was loaded.</summary>
    public int? lastTriggeredRankUp;

    /// <summary>The JSON reader's constructor.</summary>
    public AirportController()
    {
    }

    public AirportController(AirportModel model)
    {
        this.model = model;
        id = model.id;
    }

    /// <summary>The rank row of the current rank, clamped to the rows there are; none without rows.</summary>
    public AirportRankModel? rankModel =>
        model?.ranks is { Count: > 0 } ranks ? ranks[Math.Clamp(rank, 0, ranks.Count - 1)] : null;

    public bool isMaxRank => rank >= (model?.ranks?.Count ?? 0) - 1;

    public int numberForegroundGoals => rankModel?.maximumActiveGoals ?? 0;

    public List<GoalController?> goals => activeGoals;

    /// <summary>Loads the model from the static data when it is not bound yet.</summary>
    private void BindModelIfNeeded()
    {
        if (model is null && id is not null) model = GameplayDataSystem.instance?.LoadAirportModel(id);
    }
}
