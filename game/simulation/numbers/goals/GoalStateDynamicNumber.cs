using System.Globalization;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Where a goal of the current airport stands, as the number of its <see cref="GoalState"/>. The
/// argument is the goal's index, or its id when it does not read as an integer.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class GoalStateDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "GoalState";

    public int? specificGoalIndex;
    public HashedString? specificGoal;

    public override void Initialize(string? argument)
    {
        if (int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)) specificGoalIndex = index;
        else specificGoal = argument ?? string.Empty;
        Evaluate();
        Observe(GoalController.MESSAGE_GOAL_CLAIMED, Evaluate);
        Observe(AirportController.MESSAGE_GOAL_STARTED, Evaluate);
        Observe(GoalController.MESSAGE_GOAL_COMPLETED, Evaluate);
    }

    private void Evaluate()
    {
        var airport = currentAirport;
        if (airport is null)
        {
            value = (int)GoalState.notAvailable;
            return;
        }
        value = (int)(specificGoalIndex is { } index ? airport.GetGoalState(index) : airport.GetGoalState(specificGoal));
    }
}
