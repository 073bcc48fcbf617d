/*
 * Checks how GoalController and its sub-goals turn changing numbers into completion. Most tests
 * create a goal directly, without an airport, and drive it through TestValues, whose changes reach
 * the sub-goals while they are listening. A met condition is frozen, and the goal sends its
 * completion message once, when the last one is met. Creation order matters: values set before the
 * controller exists are judged at construction, later ones as changes.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Tests.Simulation.Goals;

public class GoalCompletionTests : GoalFixture
{
    /// <summary>
    /// Needs a ≥ 5 and b ≥ 3. Each call returns a fresh row, so tests cannot affect each other
    /// through it.
    /// </summary>
    private static GoalModel TwoSubGoals() => new() { id = "pair", subGoals = [Sub("a", 5), Sub("b", 3)] };

    [Fact]
    public void AGoalCompletesOnceWhenItsLastConditionIsMet()
    {
        var goal = new GoalController(TwoSubGoals(), 4);

        TestValues.Set("a", 5);
        Assert.False(goal.isComplete);
        TestValues.Set("b", 3);

        Assert.True(goal.completed);
        var sent = Assert.Single(Sent(GoalController.MESSAGE_GOAL_COMPLETED));
        Assert.Same(goal, sent[GoalController.PARAM_GOAL]);
        Assert.True(Log.Contains("[GoalController] Completed goal 4:pair"));
        // A further change to an already met number must not announce the goal a second time.
        TestValues.Set("a", 6);
        Assert.Single(Sent(GoalController.MESSAGE_GOAL_COMPLETED));
    }

    [Fact]
    public void ASubGoalThatAlreadyHoldsLetsTheGoalCompleteWhenTheOtherIsMet()
    {
        TestValues.Set("b", 3);
        // The b condition is met during construction and a is still open, so nothing is announced
        // until a arrives.
        var goal = new GoalController(TwoSubGoals(), 0);
        Assert.Empty(Sent(GoalController.MESSAGE_GOAL_COMPLETED));

        TestValues.Set("a", 5);

        Assert.Single(Sent(GoalController.MESSAGE_GOAL_COMPLETED));
        Assert.True(goal.completed);
    }

    [Fact]
    public void AGoalWhoseConditionsHoldAtStartIsCompleteWithoutAnnouncingIt()
    {
        TestValues.Set("a", 9);
        TestValues.Set("b", 9);

        var goal = new GoalController(TwoSubGoals(), 0);

        Assert.True(goal.isComplete);
        // isComplete follows the conditions, whereas completed is set by the completion step that
        // sends the message. That step does not run for conditions already met at construction, so
        // the two differ here.
        Assert.False(goal.completed);
        Assert.Empty(Sent(GoalController.MESSAGE_GOAL_COMPLETED));
    }

    [Fact]
    public void AMetConditionStaysMetWhenItsNumberFallsBackAndKeepsTheValuesOfThatMoment()
    {
        var goal = new GoalController(TwoSubGoals(), 0);
        TestValues.Set("a", 7);

        TestValues.Set("a", 0);

        var first = goal.subGoals![0]!;
        Assert.True(first.isComplete);
        // The values are those of the moment the condition was met, 7 against 5, not the later 0.
        Assert.Equal(7, first.lhsValue);
        Assert.Equal(5, first.rhsValue);
        Assert.True(first.numberCondition!.isSatisfied);
    }

    [Fact]
    public void NumberChangesAreRelayedUntilTheConditionIsFrozen()
    {
        var goal = new GoalController(TwoSubGoals(), 0);
        var changes = 0;
        goal.onValueChanged += () => changes++;

        TestValues.Set("a", 1);
        TestValues.Set("a", 5);
        TestValues.Set("a", 8);

        // The changes to 1 and 5 are relayed. Reaching 5 also meets and freezes the condition, so
        // the change to 8 is not.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void CompletionRecordsThePlayTimeOfStartAndFinish()
    {
        var tracker = Scope.Add<ContinuousTimeTracker>();
        // The start time is read when the goal is constructed, so the tracker must exist and be
        // set beforehand; the finish time is read at completion.
        tracker.inGameTime = TimeSpan.FromMinutes(3);
        var goal = new GoalController(TwoSubGoals(), 0);
        tracker.inGameTime = TimeSpan.FromMinutes(10);

        TestValues.Set("a", 5);
        TestValues.Set("b", 3);

        Assert.Equal(TimeSpan.FromMinutes(3), goal.continuousTimeStarted);
        Assert.Equal(TimeSpan.FromMinutes(10), goal.continuousTimeFinished);
    }

    [Fact]
    public void WithoutATrackerTheFinishTimeIsTheStartTime()
    {
        // The initialiser runs after the constructor, so it replaces whatever start time was
        // recorded there.
        var goal = new GoalController(TwoSubGoals(), 0) { continuousTimeStarted = TimeSpan.FromSeconds(42) };

        goal.ForceComplete();

        Assert.Equal(TimeSpan.FromSeconds(42), goal.continuousTimeFinished);
    }

    [Fact]
    public void ForceCompleteFreezesOpenConditionsAtTheirLastValues()
    {
        var goal = new GoalController(TwoSubGoals(), 2);
        TestValues.Set("a", 2);

        goal.ForceComplete();

        Assert.True(goal.completed);
        Assert.Single(Sent(GoalController.MESSAGE_GOAL_COMPLETED));
        Assert.True(Log.Contains("[GoalController] Completed goal 2"));
        Assert.All(goal.subGoals!, s => Assert.True(s!.completed));
        // The sub-goal is marked completed although 2 is short of its target of 5; forcing keeps
        // the last value instead of raising it.
        Assert.Equal(2, goal.subGoals![0]!.lhsValue);
        goal.ForceComplete();
        Assert.Single(Sent(GoalController.MESSAGE_GOAL_COMPLETED));
    }

    [Fact]
    public void ARecalculatedGoalOpensAgainAndAnnouncesItsNextCompletion()
    {
        var goal = new GoalController(TwoSubGoals(), 0);
        goal.ForceComplete();

        // Neither test value was ever set, so judging the conditions afresh finds both unmet and
        // reopens the goal.
        goal.ForceRecalculate();
        Assert.False(goal.isComplete);
        TestValues.Set("a", 5);
        TestValues.Set("b", 3);

        Assert.True(goal.completed);
        // One message comes from the forced completion and one from the real completion after
        // reopening.
        Assert.Equal(2, Sent(GoalController.MESSAGE_GOAL_COMPLETED).Count());
    }

    /// <summary>
    /// Each row has a label, used only to name the test case, and one way for a goal to be
    /// malformed: the row itself, its list, a list entry, a number type or a comparison.
    /// </summary>
    public static TheoryData<string, GoalModel?> MalformedGoals() => new()
    {
        { "no row", null },
        { "no sub-goals", new GoalModel { id = "empty", subGoals = [] } },
        { "a missing sub-goal row", new GoalModel { id = "hole", subGoals = [Sub("a", 1), null!] } },
        { "an unknown number type", new GoalModel { id = "unknown", subGoals = [Sub("a", 1, lhsType: "NoSuchNumber")] } },
        { "an unknown comparison", new GoalModel { id = "op", subGoals = [Sub("a", 1, (MathComparisonOperator)42)] } },
    };

    [Theory]
    [MemberData(nameof(MalformedGoals))]
    public void AMalformedGoalIsNeverCompleteAndCannotBeForced(string _, GoalModel? row)
    {
        // Exceeds the target of 1 used in these rows, so an unmet number cannot be what keeps the
        // goal incomplete.
        TestValues.Set("a", 10);
        var goal = new GoalController(row, 0);

        goal.ForceComplete();

        Assert.True(goal.isMalformed);
        Assert.False(goal.isComplete);
        Assert.Empty(Sent(GoalController.MESSAGE_GOAL_COMPLETED));
    }

    [Fact]
    public void AnUnknownComparisonIsLoggedByTheSubGoal()
    {
        _ = new SubGoalController(Sub("a", 1, (MathComparisonOperator)42));

        Assert.True(Log.Contains("[SubGoalController] Unknown comparison 42", LogLevel.Error));
    }

    [Fact]
    public void HiddenSubGoalsCountButAreNotListed()
    {
        var hidden = Sub("b", 1);
        hidden.isHidden = true;
        var goal = new GoalController(new GoalModel { subGoals = [Sub("a", 1), hidden, Sub("c", 1)] }, 0);

        TestValues.Set("a", 1);
        TestValues.Set("b", 1);

        // Only a and c are listed, and of those only a is met; b is met too but stays out of both
        // counts. The unmet c keeps the goal open.
        Assert.Equal(2, goal.visibleSubGoalCount);
        Assert.Equal(1, goal.completedVisibleSubGoalCount);
        Assert.False(goal.isComplete);
    }

    [Fact]
    public void DisposingAGoalStopsItListening()
    {
        var goal = new GoalController(TwoSubGoals(), 0);
        var changes = 0;
        goal.onValueChanged += () => changes++;

        goal.Dispose();
        // These values would complete the goal if it were still subscribed.
        TestValues.Set("a", 5);
        TestValues.Set("b", 3);

        Assert.Equal(0, changes);
        Assert.Empty(Sent(GoalController.MESSAGE_GOAL_COMPLETED));
        Assert.Null(goal.subGoals);
        Assert.Null(goal.model);
    }

    [Fact]
    public void TheTextFormNamesIndexAndId() =>
        Assert.Equal("GoalController(3, pair)", new GoalController(TwoSubGoals(), 3).ToString());
}
