/*
 * Checks what goal progress looks like after it is written to JSON and read back. Some tests save
 * a live airport through Reload, while others start from hand-written JSON that stands for a
 * partial or damaged save. For an airport, the model is assigned after deserializing and before
 * InitializeGoals, which binds the saved goals to the model's rows by index. Live quantities come
 * from the static TestValues, so what a test sets there before loading is still in force
 * afterwards.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor;

namespace Orvia.Tests.Simulation.Goals;

public class GoalSaveTests : GoalFixture
{
    /// <summary>
    /// Saves, reads back and binds again. The model has to be in place before InitializeGoals,
    /// since a saved goal carries an index into the goal rows but no id. Passing another model
    /// plays through game data that changed between save and load.
    /// </summary>
    private static AirportController Reload(AirportController airport, AirportModel? model = null)
    {
        var loaded = JsonSerializer.DeserializeObject<AirportController>(JsonSerializer.SerializeObject(airport));
        loaded.model = model ?? airport.model;
        loaded.InitializeGoals();
        return loaded;
    }

    [Fact]
    public void AGoalWritesOnlyItsSavedMembers()
    {
        var goal = new GoalController(new GoalModel { id = "g", subGoals = [Sub("a", 5)] }, 3) { notificationDescription = "done" };

        var json = JObject.Parse(JsonSerializer.SerializeObject(goal));

        // The names are sorted before comparing, so their order in the JSON does not matter, but
        // an extra or a missing member fails.
        Assert.Equal(
            ["completed", "continuousTimeFinished", "continuousTimeStarted", "estimatedTimeToComplete", "index",
             "isClaimed", "isSubscribedToNotification", "notificationDescription", "subGoals"],
            json.Properties().Select(p => p.Name).Order());
        Assert.Equal(["completed", "lhsValue", "rhsValue"],
            ((JObject)json["subGoals"]![0]!).Properties().Select(p => p.Name).Order());
    }

    [Fact]
    public void MembersGivenAsNullKeepTheirDefaults()
    {
        var goal = JsonSerializer.DeserializeObject<GoalController>(
            """{"index":null,"completed":null,"isClaimed":null,"estimatedTimeToComplete":null,"subGoals":[{"lhsValue":null,"rhsValue":4,"completed":null}]}""");

        Assert.Equal(0, goal.index);
        Assert.False(goal.completed);
        Assert.Equal(TimeSpan.Zero, goal.estimatedTimeToComplete);
        var sub = Assert.Single(goal.subGoals!)!;
        Assert.Equal(0, sub.lhsValue);
        // Only the members given as null fall back to defaults; this one had a value and keeps it.
        Assert.Equal(4, sub.rhsValue);
        Assert.True(sub.isFromSaveFile);
    }

    [Fact]
    public void ProgressSurvivesASaveAndLoad()
    {
        var row = new GoalModel { id = "pair", subGoals = [Sub("a", 5), Sub("b", 3)] };
        var airport = Airport(Model([Rank(5, 1)], [row]));
        TestValues.Set("a", 6);
        airport.activeGoals[0]!.isSubscribedToNotification = true;
        // Sub-goal a was met at 6. Dropping the live value to 0 means the checks below can pass
        // only from saved progress, not from a fresh reading.
        TestValues.Set("a", 0);

        var loaded = Reload(airport);

        var goal = loaded.activeGoals[0]!;
        Assert.True(goal.isSubscribedToNotification);
        Assert.True(goal.subGoals![0]!.isComplete);
        Assert.Equal(6, goal.subGoals[0]!.lhsValue);
        Assert.Equal(GoalState.inProgress, loaded.GetGoalState(0));
        // Sub-goal a is already complete from the save, so meeting b finishes the whole goal.
        TestValues.Set("b", 3);
        Assert.True(goal.completed);
        Assert.Equal(1, loaded.nextGoalIndex);
    }

    [Fact]
    public void APersistentCounterIsGivenItsSavedCountBack()
    {
        var row = new GoalModel { id = "landings", subGoals = [Sub("landed", 10, lhsType: "TestCounter")] };
        var airport = Airport(Model([Rank(5, 1)], [row]));
        TestValues.Bump("landed", 4);
        Assert.Equal(4, airport.activeGoals[0]!.subGoals![0]!.lhsValue);

        var loaded = Reload(airport);
        // The reloaded counter resumes at the saved 4, so 6 more make exactly 10. Had it restarted
        // at 0, it would stop at 6 and the goal would stay open.
        TestValues.Bump("landed", 6);

        Assert.True(loaded.activeGoals[0]!.completed);
    }

    [Fact]
    public void ASavedCountThatAlreadyMeetsTheConditionCompletesTheSubGoalOnLoad()
    {
        var saved = """{"id":"test_airport","nextGoalIndex":1,"activeGoals":[{"index":0,"subGoals":[{"lhsValue":12,"rhsValue":10}]}]}""";
        var loaded = JsonSerializer.DeserializeObject<AirportController>(saved);
        loaded.model = Model([Rank(5, 1)], [new GoalModel { subGoals = [Sub("landed", 10, lhsType: "TestCounter")] }]);

        // The save holds 12 of 10 but no completed flag, so completion has to be worked out while
        // the goal is being bound.
        loaded.InitializeGoals();

        var sub = loaded.activeGoals[0]!.subGoals![0]!;
        Assert.True(sub.completed);
        Assert.Equal(12, sub.lhsValue);
        Assert.True(loaded.ClaimGoal(loaded.activeGoals[0]));
    }

    [Fact]
    public void AGoalWhoseRowChangedItsSubGoalCountStartsAgain()
    {
        var airport = Airport(Model([Rank(5, 1)], [new GoalModel { id = "g", subGoals = [Sub("a", 5)] }]));
        TestValues.Set("a", 5);
        // Back to 0, so that sub-goal a cannot complete again from the live value once its
        // progress has been reset.
        TestValues.Set("a", 0);
        var longer = Model([Rank(5, 1)], [new GoalModel { id = "g", subGoals = [Sub("a", 5), Sub("b", 1)] }]);

        var loaded = Reload(airport, longer);

        Assert.True(Log.Contains("[GoalController] Initialize: This goal used to have 1 sub-goals, but now has 2. Resetting progress to be safe.", LogLevel.Warning));
        Assert.All(loaded.activeGoals[0]!.subGoals!, s => Assert.False(s!.isComplete));
    }

    [Fact]
    public void ASavedGoalOutsideTheGoalFileStaysUnboundAndCannotBeClaimed()
    {
        var saved = """{"id":"test_airport","nextGoalIndex":9,"activeGoals":[{"index":7,"completed":true,"subGoals":[{"completed":true}]}]}""";
        var loaded = JsonSerializer.DeserializeObject<AirportController>(saved);
        loaded.model = Model([Rank(5, 1)], [Goal(0)]);

        loaded.InitializeGoals();

        // Index 7 lies past the model's single row, so there is nothing to bind to. The saved
        // completed flags do not help: ClaimGoal still refuses the goal.
        Assert.True(Log.Contains("[AirportController] Initialize: The goal 7 is not in bounds", LogLevel.Error));
        Assert.True(loaded.activeGoals[0]!.isMalformed);
        Assert.False(loaded.ClaimGoal(loaded.activeGoals[0]));
    }

    [Fact]
    public void GapsInADamagedSaveAreRepairedRatherThanBlockingGoalsForever()
    {
        // Two gaps: a null goal in the first slot and a null second sub-goal in goal 1.
        var saved = """{"id":"test_airport","nextGoalIndex":2,"activeGoals":[null,{"index":1,"subGoals":[{"completed":true,"lhsValue":1,"rhsValue":1},null]}]}""";
        var loaded = JsonSerializer.DeserializeObject<AirportController>(saved);
        var row = new GoalModel { id = "g1", subGoals = [Sub("a", 1), Sub("b", 1)], awardables = [Gift("x")] };
        loaded.model = Model([Rank(5, 2)], [Goal(0), row, Goal(2)]);

        loaded.InitializeGoals();

        // The null goal is dropped. The rank allows two active goals, so the free slot goes to row
        // 2, the next index; row 0 is not started again.
        Assert.Equal([1, 2], loaded.activeGoals.Select(g => g!.index));
        var goal = loaded.activeGoals[0]!;
        Assert.False(goal.isMalformed);
        Assert.True(goal.subGoals![0]!.completed);
        // The missing sub-goal was rebuilt from the row's b, so it can now be met and the goal
        // claimed.
        TestValues.Set("b", 1);
        Assert.True(loaded.ClaimGoal(goal));
    }
}
