using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.State;

// A new player's airport is initialised while the systems start; its initial rewards unlock the goals.
public class GameStateServiceTests : AirportFixture
{
    private const string UnlockGoals = """[{"kind":"contentUnlock","quantity":1.0,"components":["tutorial/goals"]}]""";

    private static AirportModel WithGoals(int count, int activeLimit)
    {
        var model = Model(Facility("a", 1));
        model.orphanData![AirportConstants.initialRewards] = UnlockGoals;
        model.ranks![0].maximumActiveGoals = activeLimit;
        model.goals = [.. Enumerable.Range(0, count).Select(i => new GoalModel
        {
            id = $"goal{i}",
            subGoals = [new SubGoalModel { lhsType = "Constant", lhsArguments = "0", rhsType = "Constant", rhsArguments = "1", comparison = MathComparisonOperator.greaterThanEquals }],
        })];
        return model;
    }

    private void FinishLoading()
    {
        var loader = Scope.Add<SystemLoader>();
        Assert.True(Scope.Host.RunUntil(() => loader.isLoadingComplete));
    }

    [Fact]
    public void A_new_players_first_goals_start_once_every_system_has_started()
    {
        Scope.Add<GameStateService>();
        var airport = Play(WithGoals(count: 5, activeLimit: 2));
        Assert.True(Content.IsContentUnlocked(AirportController.CONTENT_LOCK_GOALS));
        Assert.Empty(airport.activeGoals);

        FinishLoading();

        Assert.Equal([0, 1], airport.activeGoals.Select(g => g!.index));

        // Only the first finish of the process: a later batch of systems starts no goals.
        airport.model!.ranks![0].maximumActiveGoals = 3;
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        Assert.Equal(2, airport.activeGoals.Count);
    }

    [Fact]
    public void Finishing_without_a_current_airport_does_nothing()
    {
        Scope.Add<GameStateService>();
        FinishLoading();
        Assert.Null(GameState.current.currentAirport);
    }
}
