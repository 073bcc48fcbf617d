using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>
/// One goal of an airport. Its index in the airport's goal list is its identity in the save.
/// A member written as null in the data keeps its default.
/// </summary>
public class GoalModel
{
    /// <summary>Goal id; may be empty, in which case the goal is named by its index.</summary>
    [JsonProperty("id", NullValueHandling = NullValueHandling.Ignore)]
    public HashedString? id;

    /// <summary>Content ids unlocked when the goal starts.</summary>
    [JsonProperty("unlocks", NullValueHandling = NullValueHandling.Ignore)]
    public string[] unlockContentOnStart = [];

    /// <summary>The goal's conditions; all must hold.</summary>
    [JsonProperty("subs", NullValueHandling = NullValueHandling.Ignore)]
    public SubGoalModel[] subGoals = [];

    /// <summary>Granted when the goal is claimed.</summary>
    [JsonProperty("rewards", NullValueHandling = NullValueHandling.Ignore)]
    public Awardable[] awardables = [];

    [JsonProperty("shortDesc", NullValueHandling = NullValueHandling.Ignore)]
    public string? shortDescriptionKey;

    [JsonProperty("longDesc", NullValueHandling = NullValueHandling.Ignore)]
    public string? longDescriptionKey;

    [JsonProperty("iconOverride", NullValueHandling = NullValueHandling.Ignore)]
    public string? iconOverride;

    /// <summary>A copy with its own sub-goal rows and its own arrays of the same rewards and content ids.</summary>
    public GoalModel Clone()
    {
        var copy = (GoalModel)MemberwiseClone();
        copy.subGoals = subGoals.Select(s => s.Clone()).ToArray();
        copy.awardables = [.. awardables];
        copy.unlockContentOnStart = [.. unlockContentOnStart];
        return copy;
    }
}
