/*
 * Checks the staff rank and earned cash numbers against the home airport's real goal data instead
 * of a hand-made model. The constructor points the content root at the repository, registers the
 * variables, then loads, installs and initializes the airport. Tests pick a subgoal by type and
 * arguments, wrap it in a condition, play towards it and watch its left-hand number and whether it
 * is satisfied.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.DynamicNumbers;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

// The shipped home airport's goals that ask for staff ranks and earned cash.
public class HomeAirportGoalNumberTests : PlayerNumberFixture
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the switch.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly AirportController airport;
    private readonly List<NumberCondition> conditions = [];

    public HomeAirportGoalNumberTests()
    {
        Resources.ContentRoot = RepositoryContent.Root;
        var variables = JsonSerializer.DeserializeObject<Dictionary<HashedString, object?>>(RepositoryContent.ReadText("StaticData/OrphanVariables.json"));
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(variables));
        var model = new AirportModelLoader(new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()), () => string.Empty)
            .LoadAirportModel(GameState.DefaultAirportID)!;
        airport = Install(new AirportController(model));
        airport.Initialize();
    }

    /// <summary>
    /// Conditions are disposed while the airport and services still stand, then the shared static
    /// root is put back for other tests, and the fixture's own cleanup comes last.
    /// </summary>
    public override void Dispose()
    {
        foreach (var condition in conditions) condition.Dispose();
        Resources.ContentRoot = previousRoot;
        base.Dispose();
    }

    /// <summary>
    /// The argument text must match the goal data exactly; without a match First throws and the
    /// test fails here.
    /// </summary>
    private NumberCondition Condition(string lhsType, string lhsArguments)
    {
        var sub = airport.model!.goals!.SelectMany(g => g.subGoals)
            .First(s => s.lhsType == lhsType && s.lhsArguments == lhsArguments);
        var condition = new NumberCondition(sub);
        conditions.Add(condition);
        return condition;
    }

    [Theory]
    [InlineData(StaffRankDynamicNumber.DYNAMIC_NUMBER_ID, typeof(StaffRankDynamicNumber))]
    [InlineData(EarnCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, typeof(EarnCurrencyDynamicNumber))]
    public void Every_goal_of_the_kind_makes_its_number(string typeID, Type expected)
    {
        var subs = airport.model!.goals!.SelectMany(g => g.subGoals).Where(s => s.lhsType == typeID).ToList();
        Assert.NotEmpty(subs);
        foreach (var sub in subs)
        {
            var condition = new NumberCondition(sub);
            conditions.Add(condition);
            Assert.IsType(expected, condition.lhs);
        }
        // The type check shows that a number was made, and the log check that no warning or worse
        // came with it.
        Assert.DoesNotContain(Log.Sink.Lines, l => l.Level >= LogLevel.Warning && l.Message.StartsWith("[DynamicNumber]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_check_in_manager_at_rank_one_completes_its_goal()
    {
        var goal = Condition(StaffRankDynamicNumber.DYNAMIC_NUMBER_ID, "staff=manager_checkin");
        Assert.Equal(-1, goal.lhs!.value);

        airport.staffCardWallet.Change("manager_checkin", 100);
        // The rank is written directly, so the unlock message has to be sent by hand. Raw rank 0
        // reads as 1, up from -1 for a locked manager, and is not yet enough.
        airport.staffRanks["manager_checkin"] = 0;
        Messenger.Dispatch(NumberMessages.STAFF_UNLOCKED);
        Assert.Equal(1, goal.lhs.value);
        Assert.False(goal.isSatisfied);

        GameState.current.wallet.Change("upgrade@1_regional", 1e6);
        // The upgrade brings raw rank 1, which reads as 2 and satisfies the goal.
        Assert.True(airport.UpgradeWorkerRank(airport.model!.workerModels!["manager_checkin"], "tx"));
        Assert.Equal(2, goal.lhs.value);
        Assert.True(goal.isSatisfied);
    }

    [Fact]
    public void Cash_earned_at_the_home_airport_completes_its_goal_and_spending_does_not_undo_it()
    {
        var goal = Condition(EarnCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "currency=cash");
        var checkin = airport.GetFacilityController("checkin@1_regional")!;
        var start = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        checkin.isRunning = true;
        airport.Update(start, false);
        // Two updates one minute apart give the running facility time to produce cash.
        airport.Update(start.AddMinutes(1), false);
        var produced = GameState.current.wallet["cash@1_regional"];
        Assert.True(produced > 0);
        Assert.Equal(produced, goal.lhs!.value, 9);

        // Tops the earned total up to 60000, which satisfies the goal. Taking 50000 away leaves
        // 10000 in the wallet, yet the goal stays satisfied because the number follows earnings,
        // not the balance.
        GameState.current.wallet.Change("cash@1_regional", 60000 - produced);
        Assert.True(goal.isSatisfied);
        GameState.current.RemoveCurrency(Orvia.Economy.AirportCurrency.cash, 50000);
        Assert.True(goal.isSatisfied);
    }
}
