using Vantor;

namespace Orvia;

/// <summary>
/// One concrete step towards a goal, as the goal views list it: a live condition that holds while the
/// step is met and a localised label. The view that asked for it disposes it.
/// </summary>
public sealed class GoalViewInfo : IDisposable
{
    public const string ARG_LABEL = "label";
    public const string ARG_STAFF = "staff";

    public GoalViewInfo(HashedString? goalID, InferredGoalRequirementType requirementType, NumberCondition numberCondition, string label)
    {
        this.goalID = goalID;
        this.requirementType = requirementType;
        this.numberCondition = numberCondition;
        arguments[ARG_LABEL] = label;
    }

    public HashedString? goalID { get; }

    public InferredGoalRequirementType requirementType { get; }

    public NumberCondition numberCondition { get; }

    public SmartDictionary arguments { get; } = [];

    public string? label => arguments.GetValue<string?>(ARG_LABEL, null);

    public void Dispose() => numberCondition.Dispose();
}
