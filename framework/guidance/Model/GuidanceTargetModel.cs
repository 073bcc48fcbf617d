namespace Vantor.Guidance;

/// <summary>A goal the pointer leads to: when it may start, when it is cancelled, and its actions by priority (index 0 is the goal).</summary>
public class GuidanceTargetModel
{
    public string name = string.Empty;
    public GuidanceConditionGroupInit startConditions = new(ConditionGroup.Operation.and);
    public GuidanceConditionGroupInit cancelConditions = new(ConditionGroup.Operation.or);
    public List<GuidanceActionModel?> actions = [];
    public bool sendAnalytics = true;

    public override string ToString() => $"GuidanceTargetModel({name})";
}
