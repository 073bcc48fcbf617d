using Vantor.Storyboard;

namespace Vantor.Guidance;

/// <summary>
/// An authored condition group of a target or an action: its operation, when the live group is built
/// (guidance knows only "immediately" and "whenPrimary") and its number conditions.
/// </summary>
public sealed class GuidanceConditionGroupInit
{
    public ConditionGroup.Operation operation = ConditionGroup.Operation.and;
    public ConditionGroupStartTime checkConditionsTime = ConditionGroupStartTime.immediately;
    public List<NumberConditionModel> conditions = [];

    public GuidanceConditionGroupInit()
    {
    }

    public GuidanceConditionGroupInit(ConditionGroup.Operation operation) => this.operation = operation;

    /// <summary>A new group over fresh conditions at every call: an empty "and" is satisfied, an empty "or" is not.</summary>
    public ConditionGroup ToConditionGroup() => new(NumberCondition.FromList(conditions ?? []), operation);
}
