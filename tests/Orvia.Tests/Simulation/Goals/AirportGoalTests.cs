/*
 * Checks how AirportController starts, tracks, claims and disposes of its goals. The tests build
 * an airport from the GoalFixture helpers, which start its goals at once, then meet a goal by
 * setting its "v{index}" test value and claim it through ClaimGoal. Results are read from the
 * controller and from what the fixture records: grants, messages and log lines. Positions in
 * activeGoals and goal indexes differ once a goal has been claimed, so the tests compare indexes
 * through ActiveIndexes.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Tests.Simulation.Goals;

public class AirportGoalTests : GoalFixture
{
    /// <summary>
    /// Maps the active list to goal file indexes, keeping list order, so a test sees both which
    /// goals run and where a newly started one was placed.
    /// </summary>
    private static int[] ActiveIndexes(AirportController airport) => airport.activeGoals.Select(g => g!.index).ToArray();

    [Fact]
    public void GoalsStartInFileOrderUpToTheRankLimitAndAClaimStartsTheNext()
    {
        var airport = Airport(10, Rank(5, 3));

        Assert.Equal([0, 1, 2], ActiveIndexes(airport));
        // nextGoalIndex is the first row not yet started: three of ten goals run under a limit of
        // 3, so it is 3.
        Assert.Equal(3, airport.nextGoalIndex);
        Assert.Equal(["goal0", "goal1", "goal2"], Sent(AirportController.MESSAGE_GOAL_STARTED)
            .Select(p => ((GoalController)p[AirportController.PARAM_GOAL_CONTROLLER]!).goalID!.originalString));
        Assert.True(Log.Contains("[AirportController] Creating new goal test_airport:goal0"));

        Assert.True(CompleteAndClaim(airport, 1));

        // Claiming goal 1 frees one place under the limit. Row 3 fills it at the end of the list,
        // and nextGoalIndex moves on to 4.
        Assert.Equal([0, 2, 3], ActiveIndexes(airport));
        Assert.Equal(4, airport.nextGoalIndex);
    }

    [Fact]
    public void ANullRowInTheGoalFileIsPassedOverAndCountsAsClaimed()
    {
        // The list is parsed from JSON rather than built with Goal, so the null row arrives as it
        // would from a file.
        var rows = JsonSerializer.DeserializeObject<List<GoalModel>>(
            """[{"id":"a","subs":[{"lhsType":"TestValue","lhsArguments":"v0","rhsType":"Constant","rhsArguments":"1","comparison":5}]},""" +
            """{"id":"b","subs":[{"lhsType":"TestValue","lhsArguments":"v1","rhsType":"Constant","rhsArguments":"1","comparison":5}]},""" +
            """null,""" +
            """{"id":"d","subs":[{"lhsType":"TestValue","lhsArguments":"v3","rhsType":"Constant","rhsArguments":"1","comparison":5}]}]""");

        var airport = Airport(Model([Rank(5, 3)], rows));

        // The limit of 3 counts started goals, not rows read: the null at index 2 takes no place,
        // so row 3 starts as the third goal.
        Assert.Equal([0, 1, 3], ActiveIndexes(airport));
        Assert.Equal(GoalState.claimed, airport.GetGoalState(2));
    }

    [Fact]
    public void NoGoalStartsWhileGoalsAreLocked()
    {
        // The fixture unlocks goals in its constructor, so the lock must be put back before the
        // airport is built, because Airport starts goals immediately.
        Content.TemporarilyLockContent(AirportController.CONTENT_LOCK_GOALS);
        var airport = Airport(10, Rank(5, 3));
        Assert.Empty(airport.activeGoals);

        Content.UnlockContent(AirportController.CONTENT_LOCK_GOALS);
        // The test asks for a refresh after unlocking, and that call fills the empty list up to
        // the limit.
        airport.RefreshGoals();

        Assert.Equal([0, 1, 2], ActiveIndexes(airport));
    }

    [Fact]
    public void StartingAGoalUnlocksItsContent()
    {
        var row = Goal(0);
        row.unlockContentOnStart = ["map/hangar", "shop/daily"];

        Airport(Model([Rank(1, 1)], [row]));

        Assert.True(Content.IsContentUnlocked("map/hangar"));
        Assert.True(Content.IsContentUnlocked("shop/daily"));
    }

    [Theory]
    [InlineData(0, GoalState.claimed)]
    [InlineData(1, GoalState.completed)]
    [InlineData(2, GoalState.inProgress)]
    [InlineData(3, GoalState.waitingToStart)]
    [InlineData(99, GoalState.waitingToStart)]
    [InlineData(-1, GoalState.notAvailable)]
    public void GoalStatesByIndex(int goalIndex, GoalState expected)
    {
        // Goals 0 to 2 start, and claiming goal 0 brings in goal 3. Setting v1 then completes goal
        // 1 and leaves goal 2 in progress.
        var airport = Airport(5, Rank(5, 3));
        CompleteAndClaim(airport, 0);
        TestValues.Set("v1", 1);
        // Hold the fourth goal back so index 3 has not been reached.
        airport.activeGoals.RemoveAll(g => g!.index == 3);
        // Must go back together with the removal above: an index below nextGoalIndex that is no
        // longer active reads as claimed, so leaving it at 4 would misreport goal 3. Index 99
        // shows that anything from nextGoalIndex upwards is waiting, even past the last row.
        airport.nextGoalIndex = 3;

        Assert.Equal(expected, airport.GetGoalState(goalIndex));
    }

    [Fact]
    public void AnIndexBelowTheNextGoalButPastTheGoalFileIsNotAvailable()
    {
        var airport = Airport(2, Rank(5, 3));
        // Puts index 3 below nextGoalIndex yet outside the two-row file, where the answer is
        // notAvailable instead of claimed.
        airport.nextGoalIndex = 5;

        Assert.Equal(GoalState.notAvailable, airport.GetGoalState(3));
    }

    [Theory]
    [InlineData("goal1", GoalState.inProgress)]
    [InlineData("goal4", GoalState.waitingToStart)]
    [InlineData("noSuchGoal", GoalState.notAvailable)]
    [InlineData(null, GoalState.notAvailable)]
    public void GoalStatesById(string? goalID, GoalState expected) =>
        Assert.Equal(expected, Airport(5, Rank(5, 3)).GetGoalState(goalID));

    [Fact]
    public void ClaimingPaysTheExpandedRewardsOnceAndCountsTheGoal()
    {
        var row = Goal(0);
        // The bundle is expanded into the gifts "a" and "b" when it is granted, so two awardables
        // on the row become three granted items.
        row.awardables = [new Awardable(TestBundleHandler.Kind, 2), Gift("extra")];
        var airport = Airport(Model([Rank(5, 1)], [row, Goal(1)]));
        var goal = airport.activeGoals[0]!;
        TestValues.Set("v0", 1);

        Assert.True(airport.ClaimGoal(goal));
        // The second claim of the same controller is refused, which is why a single grant and a
        // goalsCompleted of 1 are expected below.
        Assert.False(airport.ClaimGoal(goal));

        var grant = Assert.Single(Grants);
        Assert.Equal(["a", "b", "extra"], grant.Items.Select(i => i.components![0]));
        Assert.Equal("goalCompleted", grant.Reason);
        Assert.Equal("goal0", grant.Source);
        Assert.True(Guid.TryParse(grant.Transaction, out _));
        Assert.True(goal.isClaimed);
        Assert.Equal(1, airport.goalsCompleted);
        var claimed = Assert.Single(Sent(GoalController.MESSAGE_GOAL_CLAIMED));
        Assert.Same(goal, claimed[GoalController.PARAM_GOAL]);
        Assert.Equal(grant.Items, (List<Awardable>)claimed[AirportController.PARAM_REWARDS]!);
        Assert.Equal(false, claimed[GoalController.PARAM_SKIP_REWARD_POPUP]);
    }

    [Fact]
    public void RewardsAlreadyExpandedByTheCallerAreGrantedAsGiven()
    {
        var airport = Airport(2, Rank(5, 1));
        TestValues.Set("v0", 1);

        // The list passed in replaces the row's own awardables: the grant holds the single gift of
        // 7, and goal 0's usual gift is absent.
        airport.ClaimGoal(airport.activeGoals[0], expandedRewards: [Gift("landed", 7)]);

        var item = Assert.Single(Assert.Single(Grants).Items);
        Assert.Equal(7, item.quantity);
    }

    [Fact]
    public void AGoalWithoutAnIdIsNamedByAirportAndIndex()
    {
        var row = Goal(0);
        row.id = null;
        var airport = Airport(Model([Rank(5, 1)], [row]));
        TestValues.Set("v0", 1);

        airport.ClaimGoal(airport.activeGoals[0]);

        Assert.Equal("test_airport.0", Assert.Single(Grants).Source);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void TheRewardPopupIsSkippedWhenAskedOrWhenEveryRewardIsHidden(bool allHidden, bool skipAsked, bool expected)
    {
        var row = Goal(0);
        // The first gift is hidden in each case, so the row with allHidden false has one visible
        // reward left, and that is enough to keep the popup.
        row.awardables = [Gift("a", hidden: true), Gift("b", hidden: allHidden)];
        var airport = Airport(Model([Rank(5, 1)], [row]));
        TestValues.Set("v0", 1);

        airport.ClaimGoal(airport.activeGoals[0], skipAsked);

        Assert.Equal(expected, Assert.Single(Sent(GoalController.MESSAGE_GOAL_CLAIMED))[GoalController.PARAM_SKIP_REWARD_POPUP]);
    }

    [Fact]
    public void AClaimWithoutRewardsStartsNoGoalUntilTheNextRefresh()
    {
        var row = Goal(0);
        // An empty reward list still allows the claim, but the freed place stays empty until
        // RefreshGoals is called, unlike a claim that grants something.
        row.awardables = [];
        var airport = Airport(Model([Rank(5, 1)], [row, Goal(1)]));

        Assert.True(CompleteAndClaim(airport, 0));
        Assert.Empty(airport.activeGoals);

        airport.RefreshGoals();
        Assert.Equal([1], ActiveIndexes(airport));
    }

    public enum Refusal { none, notComplete, malformed, claimedElsewhere }

    [Theory]
    [InlineData(Refusal.none)]
    [InlineData(Refusal.notComplete)]
    [InlineData(Refusal.malformed)]
    [InlineData(Refusal.claimedElsewhere)]
    public void ClaimsThatAreRefusedChangeNothing(Refusal refusal)
    {
        var airport = Airport(3, Rank(5, 2));
        GoalController? goal = refusal switch
        {
            Refusal.none => null,
            Refusal.notComplete => airport.activeGoals[0],
            Refusal.malformed => airport.activeGoals[0]!.Also(g => g.subGoals!.Clear()),
            _ => new GoalController(Goal(0), 0),
        };
        // Meets the condition, so the claim is not refused merely for being incomplete. It is set
        // after the switch so that the new controller is already listening.
        if (refusal == Refusal.claimedElsewhere) TestValues.Set("v0", 1);

        Assert.False(airport.ClaimGoal(goal));

        Assert.Empty(Grants);
        Assert.Equal(0, airport.goalsCompleted);
        Assert.Equal(2, airport.activeGoals.Count);
        Assert.Empty(Sent(GoalController.MESSAGE_GOAL_CLAIMED));
    }

    [Fact]
    public void AMalformedGoalRowIsReportedWhenItStarts()
    {
        // The row has an id but no sub-goals. It still takes a place in activeGoals, and the error
        // is logged as it starts.
        var airport = Airport(Model([Rank(5, 1)], [new GoalModel { id = "broken" }]));

        Assert.True(airport.activeGoals[0]!.isMalformed);
        Assert.True(Log.Contains("[AirportController] The goal 0:broken of test_airport is malformed", LogLevel.Error));
    }

    [Fact]
    public void IncompletableGoalsAreForcedCompleteOnRefresh()
    {
        // Built directly because the Airport helper creates a plain AirportController;
        // InitializeGoals must therefore be called here.
        var airport = new SecondGoalStuckAirport(Model([Rank(5, 2)], Enumerable.Range(0, 3).Select(Goal)));
        airport.InitializeGoals();

        Assert.True(airport.activeGoals[1]!.completed);
        Assert.False(airport.activeGoals[0]!.isComplete);
        Assert.True(Log.Contains("The goal GoalController(1, goal1) is incompletable. Forcing it complete.", LogLevel.Warning));
    }

    [Theory]
    [InlineData(3, new[] { 1, 2, 3 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(0, new[] { 1 })]
    public void ForegroundGoalsAreTheFirstUnclaimedGoalsAndAtLeastOne(int limit, int[] expected)
    {
        var airport = Airport(5, Rank(5, 4));
        // Set on the goal directly instead of through ClaimGoal, so the claimed goal stays in
        // activeGoals and has to be filtered out.
        airport.activeGoals[0]!.isClaimed = true;
        // Lowered only after the goals have started, since the same limit decides how many start.
        // Four are active, one is claimed, and a limit of 0 still yields goal 1.
        airport.model!.ranks![0].maximumActiveGoals = limit;

        Assert.Equal(expected, airport.foregroundGoals.Select(g => g.index));
    }

    [Fact]
    public void GoalsReadyCountsCompleteGoalsAndGoalsDueNow()
    {
        var airport = Airport(4, Rank(5, 4));
        TestValues.Set("v0", 1);
        airport.activeGoals[1]!.estimatedTimeToComplete = TimeSpan.Zero;
        airport.activeGoals[2]!.estimatedTimeToComplete = TimeSpan.FromHours(1);
        airport.activeGoals[3]!.index = 40;

        // Goal 0 counts as complete and goal 1 because its remaining time is zero. Goal 2 is an
        // hour away, and goal 3 now has an index beyond the four-row file.
        Assert.Equal(2, airport.GetTotalGoalsReady());
    }

    [Fact]
    public void DisposedGoalsNoLongerCompleteOrCount()
    {
        var airport = Airport(3, Rank(5, 2));
        CompleteAndClaim(airport, 0);
        // Goal 0 has been claimed, so the first active goal is now the one with index 1, which
        // listens to v1.
        var goal = airport.activeGoals[0]!;
        // Drops goal 0's completion message, so the empty check below concerns only what happens
        // after disposal.
        Messages.Clear();

        airport.DisposeGoals();
        TestValues.Set("v1", 1);

        Assert.Empty(airport.activeGoals);
        Assert.Equal(0, airport.goalsCompleted);
        Assert.Empty(Sent(GoalController.MESSAGE_GOAL_COMPLETED));
        Assert.Null(goal.model);
    }

    /// <summary>An airport whose second goal can no longer be met.</summary>
    private sealed class SecondGoalStuckAirport(AirportModel model) : AirportController(model)
    {
        protected override bool IsGoalIncompletable(GoalController goal) => goal.index == 1;
    }
}

internal static class TestObjectExtensions
{
    /// <summary>
    /// Runs a change on a value and returns the same value, so an object can be altered inside an
    /// expression such as a switch arm.
    /// </summary>
    public static T Also<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }

}
