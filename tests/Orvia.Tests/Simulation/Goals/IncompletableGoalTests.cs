/*
 * Checks when GoalUtility judges a spend goal impossible to finish because nothing is left to buy,
 * and that RefreshGoals then forces such a goal complete with a warning. The tests change the
 * fixture's airport and model, mainly through Max and NothingToBuy, before the goal is judged.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Tests.Simulation.Goals;

public class IncompletableGoalTests : GoalEstimateFixture
{
    /// <summary>
    /// The third column is an action on the test instance, because this static data is built
    /// without one and the fixture can be changed only inside the running test. The last column
    /// says whether the goal is stuck.
    /// </summary>
    public static TheoryData<string, string, Action<IncompletableGoalTests>, bool> Cases => new()
    {
        { "named facility below its top", "facility=a@test", _ => { }, false },
        { "named facility at its top", "facility=a@test", t => t.Max(A), true },
        { "nothing named", "", t => t.Max(A), false },
        { "customers with levels to buy", "currency=customer", _ => { }, false },
        { "customers with every level bought", "currency=customer", t => t.Max(A), true },
        // Facility b can still be opened for cash.
        { "cash with a facility to open", "currency=cash", t => t.Max(A), false },
        { "cash with nothing left to buy", "currency=cash", t => t.NothingToBuy(), true },
        { "another currency", "currency=gems", t => t.NothingToBuy(), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SpendGoalsAreStuckWhenNothingIsLeftToSpendOn(string _, string arguments, Action<IncompletableGoalTests> arrange, bool expected)
    {
        arrange(this);

        Assert.Equal(expected, GoalUtility.IsGoalIncompletable(Goal(Sub("SpendCurrency", arguments, 100))));
    }

    [Fact]
    public void OnlySingleOpenSpendGoalsOfALoadedGameAreJudged()
    {
        // With facility a at its top, one spend goal on it would be stuck. The checks below each
        // change one thing that stops the verdict: a second sub-goal, another type, a target of 0,
        // a game still initializing.
        Max(A);

        Assert.False(GoalUtility.IsGoalIncompletable(Goal(Sub("SpendCurrency", "facility=a@test", 100), Sub("SpendCurrency", "facility=a@test", 100))));
        Assert.False(GoalUtility.IsGoalIncompletable(Goal(Sub("FacilityLevel", "facility=a@test", 100))));
        Assert.False(GoalUtility.IsGoalIncompletable(Goal(Sub("SpendCurrency", "facility=a@test", 0))));

        SaveSystem.instance!.systemStatus = SystemStatus.initializing;
        Assert.False(GoalUtility.IsGoalIncompletable(Goal(Sub("SpendCurrency", "facility=a@test", 100))));
    }

    [Fact]
    public void AStuckGoalIsForcedCompleteWhenGoalsAreRefreshed()
    {
        Max(A);
        ModelData.goals = [new GoalModel { id = "spend", subGoals = [Sub("SpendCurrency", "facility=a@test", 100)], awardables = [] }];

        Airport.RefreshGoals();

        var goal = Assert.Single(Airport.activeGoals);
        Assert.True(goal!.isComplete);
        Assert.True(Log.Contains("The goal GoalController(0, spend) is incompletable. Forcing it complete.", LogLevel.Warning));
    }

    [Fact]
    public void AGoalStillOpenToSpendingIsLeftAlone()
    {
        // The same goal as in the forced case, but without Max(A), so there are still levels to
        // spend on.
        ModelData.goals = [new GoalModel { id = "spend", subGoals = [Sub("SpendCurrency", "facility=a@test", 100)], awardables = [] }];

        Airport.RefreshGoals();

        Assert.False(Airport.activeGoals[0]!.isComplete);
    }

    private void Max(string id) => Facility(id).rawLevel = Facility(id).maxLevel;

    // Every open facility full and at its last rank, the closed one out of reach, no aircraft or
    // cosmetic to buy.
    private void NothingToBuy()
    {
        Max(A);
        Facility(A).rawRank = 2;
        // Repeated because maxLevel is read at the moment of the call and may differ at the new
        // rank.
        Max(A);
        ModelData.facilities![1].ranks[0].requiredAirportRank = 5;
        ModelData.aircraftModels!.Clear();
        Airport.cosmeticControllers.Clear();
    }
}
