using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>One condition of a goal: a number condition with the text of its requirement line.</summary>
public class SubGoalModel : NumberConditionModel
{
    /// <summary>Localisation key of the requirement line.</summary>
    [JsonProperty("desc")]
    public string? descriptionKey;

    /// <summary>A hidden sub-goal still counts but is not listed.</summary>
    [JsonProperty("hide")]
    public bool isHidden;

    public SubGoalModel Clone() => (SubGoalModel)MemberwiseClone();
}
