using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Goals still to claim before the current airport can rank up; negative once more are claimed.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class GoalsRemainingDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "GoalsRemaining";

    public override void Initialize(string? argument)
    {
        Evaluate();
        Observe(GoalController.MESSAGE_GOAL_COMPLETED, Evaluate);
        Observe(GoalController.MESSAGE_GOAL_CLAIMED, Evaluate);
        Observe(SaveSystem.MESSAGE_GAME_LOADED, Evaluate);
        // A rank-up brings a new requirement and keeps only the surplus claims.
        Observe(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, Evaluate);
    }

    private void Evaluate()
    {
        var airport = currentAirport;
        value = airport is null ? 0 : (airport.rankModel?.minimumNonStoryGoals ?? 0) - airport.goalsCompleted;
    }
}
