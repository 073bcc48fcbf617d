/*
 * Sets up the engine state that goal tests share and records what the game code does with it. The
 * constructor resets the static state, adds the content and reward systems, then subscribes to the
 * awarder and to the recorded messages, so Grants and Messages fill as a test acts. The static
 * builders assemble rows into an airport whose goals are already started. Dispose undoes the
 * global parts, which would otherwise leak into the next test.
 */
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation.Goals;

/// <summary>
/// A headless engine with the content locks (goals and rank-ups unlocked), the game's awarder, a
/// record of every grant and of the goal and rank messages, and builders of airport data.
/// </summary>
public class GoalFixture : IDisposable, IMessageObserver
{
    /// <summary>
    /// Messages not named here never reach Messages, so Sent returns nothing for them; add a name
    /// before testing for it.
    /// </summary>
    private static readonly string[] RecordedMessages =
    [
        AirportController.MESSAGE_GOAL_STARTED,
        GoalController.MESSAGE_GOAL_COMPLETED,
        GoalController.MESSAGE_GOAL_CLAIMED,
        AirportController.MESSAGE_CORE_RANK_UP,
        AirportController.MESSAGE_FINAL_MILESTONE_GOAL_RANK_UP,
        AirportController.MESSAGE_AIRPORT_RANK_INCREASED,
    ];

    protected EngineScope Scope { get; } = new();

    protected LogCapture Log { get; } = new();

    protected LockedContentSystem Content { get; }

    protected IAwarder Awarder { get; }

    protected List<(List<Awardable> Items, string? Reason, string? Source, string? Transaction)> Grants { get; } = [];

    protected List<(string Name, SmartDictionary Parameters)> Messages { get; } = [];

    public GoalFixture()
    {
        TestValues.Reset();
        GameState.current = new GameState();
        Content = Scope.Add<LockedContentSystem>();
        // Has to happen before an airport is built, as no goal starts while this lock is on.
        Content.UnlockContent(AirportController.CONTENT_LOCK_GOALS);
        Content.UnlockContent(AirportController.CONTENT_LOCK_RANK_UP);
        var rewards = Scope.Add<OrviaRewardSystem>();
        rewards.InitializeSystem();
        // Awarder is static and nullable, so it is read only after InitializeSystem has run.
        Awarder = OrviaRewardSystem.Awarder!;
        // Copies the items, so a later change to the awarded list cannot alter the record.
        Awarder.OnAwarded += (items, reason, source, transaction) => Grants.Add((items.ToList(), reason, source, transaction));
        foreach (var name in RecordedMessages)
        {
            // The callback receives only the parameters, so the name is captured to let Sent
            // filter by it.
            var captured = name;
            Messenger.RegisterObserver(name, this, parameters => Messages.Add((captured, parameters)));
        }
    }

    /// <summary>
    /// The query is lazy: it reads Messages when enumerated, so a kept result also reflects
    /// messages recorded or cleared later.
    /// </summary>
    protected IEnumerable<SmartDictionary> Sent(string name) => Messages.Where(m => m.Name == name).Select(m => m.Parameters);

    /// <summary>"TestValue" of the name compared with a constant target.</summary>
    protected static SubGoalModel Sub(string name, double target, MathComparisonOperator comparison = MathComparisonOperator.greaterThanEquals, string lhsType = "TestValue") => new()
    {
        lhsType = lhsType,
        lhsArguments = name,
        rhsType = ConstantNumber.DYNAMIC_NUMBER_ID,
        rhsArguments = TestNumberText.Of(target),
        comparison = comparison,
    };

    protected static Awardable Gift(string component, double quantity = 1, bool hidden = false) =>
        new(TestGiftHandler.Kind, quantity, null, component) { isHidden = hidden };

    /// <summary>A goal needing "v{index}" ≥ 1 that pays one gift named after it.</summary>
    protected static GoalModel Goal(int index) => new()
    {
        id = $"goal{index}",
        subGoals = [Sub($"v{index}", 1)],
        awardables = [Gift($"g{index}")],
    };

    protected static AirportRankModel Rank(int minimumGoals, int maximumActive, params Awardable[] rewards) => new()
    {
        minimumNonStoryGoals = minimumGoals,
        maximumActiveGoals = maximumActive,
        rankUpRewards = [.. rewards],
    };

    /// <summary>
    /// Null goal rows are accepted on purpose by the signature and passed through unchanged.
    /// </summary>
    protected static AirportModel Model(IEnumerable<AirportRankModel> ranks, IEnumerable<GoalModel?> goals, string id = "test_airport") => new()
    {
        id = id,
        ranks = ranks.ToList(),
        goals = goals.ToList()!,
    };

    /// <summary>A new airport at rank 0 whose goals have been started.</summary>
    protected static AirportController Airport(AirportModel model)
    {
        var airport = new AirportController(model);
        airport.InitializeGoals();
        return airport;
    }

    /// <summary>
    /// Numbers the goals from 0, so row i has the id "goal{i}" and waits for "v{i}".
    /// </summary>
    protected static AirportController Airport(int goalCount, params AirportRankModel[] ranks) =>
        Airport(Model(ranks, Enumerable.Range(0, goalCount).Select(Goal)));

    /// <summary>Meets the active goal of that index and claims it.</summary>
    protected static bool CompleteAndClaim(AirportController airport, int goalIndex)
    {
        TestValues.Set($"v{goalIndex}", 1);
        // Looks the goal up by index, not by list position, and throws if no active goal has it.
        return airport.ClaimGoal(airport.activeGoals.First(g => g!.index == goalIndex));
    }

    public virtual void Dispose()
    {
        // Unsubscribes first, so nothing that happens during the rest of the teardown is recorded.
        Messenger.RemoveObserver(this);
        TestValues.Reset();
        GameState.current = new GameState();
        Scope.Dispose();
        Log.Dispose();
        GC.SuppressFinalize(this);
    }
}
