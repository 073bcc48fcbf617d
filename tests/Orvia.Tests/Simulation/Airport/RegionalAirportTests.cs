/*
 * Runs the real content files through the loader and a new player's first steps: initial rewards,
 * goals, production, staff, rank-up and aircraft. The constructor points the content root at the
 * repository, registers the variables, loads the model and initialises the airport, which also
 * pays the initial rewards. The test framework builds a new instance for each test, so each starts
 * from that same state. The expected amounts come from the shipped data, so a change of balance
 * there can fail these tests without any change of code.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation.Airport;

// The shipped home airport, played headlessly from its static data and remote variables.
public class RegionalAirportTests : AirportFixture
{
    private const string Checkin = "checkin@1_regional";
    private static readonly DateTime start = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the old root before it is
    /// replaced.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly AirportController airport;

    public RegionalAirportTests()
    {
        Resources.ContentRoot = RepositoryContent.Root;
        var variables = JsonSerializer.DeserializeObject<Dictionary<HashedString, object?>>(RepositoryContent.ReadText("StaticData/OrphanVariables.json"));
        // Registered before the controller is created and initialised, so that both find the
        // shipped variables.
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(variables));
        // The empty suffix selects the plain files and not a test variant of them.
        var model = new AirportModelLoader(new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()), () => string.Empty)
            .LoadAirportModel("1_regional")!;
        airport = Install(new AirportController(model));
        airport.Initialize();
    }

    public override void Dispose()
    {
        // The root is static and outlives this instance; left changed, it would affect tests that
        // run later.
        Resources.ContentRoot = previousRoot;
        base.Dispose();
    }

    /// <summary>
    /// Read from the current state on each use, so it gives the balance at that moment.
    /// </summary>
    private static double Cash => GameState.current.wallet["cash@1_regional"];

    private FacilityController checkin => airport.GetFacilityController(Checkin)!;

    [Fact]
    public void A_new_player_starts_with_the_check_in_desk_and_the_initial_rewards()
    {
        Assert.Equal([Checkin], airport.facilities.Select(f => f.id!.originalString));
        // Its level is the free one; none is bought.
        Assert.Equal((0, 1), (checkin.rawLevel, checkin.level));
        Assert.Equal(20, GameState.current.wallet["diamonds"]);
        Assert.Equal(2, airport.vaultHoursCapacity);
        Assert.True(Content.IsContentUnlocked(AirportController.CONTENT_LOCK_RANK_UP));
        Assert.Equal("goal_complete_basic", airport.freeGachaponID);
        // Both capacities equal the airport's own cap, because no reward has added to it yet.
        Assert.Equal(1000, airport.customerCap);
        Assert.Equal(1000, airport.aircrafts.primaryCurrencyCap);
        // The aircraft conditions name game numbers that are built elsewhere; the airport itself reports nothing.
        Assert.DoesNotContain(Log.Sink.Lines, l => l.Level >= LogLevel.Warning && l.Message.StartsWith("[AirportController]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_goals_start_when_the_game_has_loaded()
    {
        // The airport was initialised before its initial rewards unlocked the goals.
        Assert.Empty(airport.activeGoals);
        // The goals are started by the loading sequence, so the test adds the state service and
        // the loader and then runs the host until loading reports that it is complete.
        Scope.Add<GameStateService>();
        var loader = Scope.Add<SystemLoader>();

        Assert.True(Scope.Host.RunUntil(() => loader.isLoadingComplete));

        Assert.Equal(airport.rankModel!.maximumActiveGoals, airport.activeGoals.Count);
        // The goals are taken in the order of the model, from index 0 without gaps.
        Assert.Equal(Enumerable.Range(0, airport.activeGoals.Count), airport.activeGoals.Select(g => g!.index));
    }

    [Fact]
    public void The_initial_rewards_take_effect_through_the_game_handlers()
    {
        // The rewards are kept as JSON text inside the variables, so they are parsed a second time
        // here. They were already granted in the constructor; this list is only used to look up
        // their handlers.
        var rewards = JsonSerializer.DeserializeObject<List<Awardable>>(airport.model!.orphanData!.GetValue<string?>(AirportConstants.initialRewards, null)!)!;
        var awarder = Orvia.Economy.OrviaRewardSystem.Awarder!;

        // A reward kind with no handler of its own would otherwise be dropped without the player
        // getting it.
        Assert.All(rewards, r => Assert.IsAssignableFrom<Orvia.Economy.TerminalAwardableHandler>(awarder.GetHandlerForAwardable(r)));
        Assert.True(Content.IsContentUnlocked(AirportController.CONTENT_LOCK_GOALS));
        Assert.True(Content.IsContentUnlocked(AirportController.CONTENT_LOCK_RANK_UP));
        Assert.True(airport.vaultHoursCapacity > 0);
        // The vault did grow, but a new player must not be shown the starting size as a change.
        Assert.False(GameState.current.hasUnseenVaultChanges);
        Assert.DoesNotContain(Log.Sink.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("AwardableHandler]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desk_produces_levels_up_in_bulk_and_pays_its_milestones()
    {
        // Running but not automated: the desk stops after one cycle, so the minute that follows
        // pays only once.
        checkin.isRunning = true;
        airport.Update(start, false);
        airport.Update(start.AddMinutes(1), false);
        // One manual cycle of 1 cash, criticals at their expected value: 0.95 + 0.05 × 3.
        Assert.Equal(1.1, Cash, 9);

        // Enough cash to reach the top level with some left to open the next facility below.
        GameState.current.wallet.Change("cash@1_regional", 1e6);
        Assert.True(checkin.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX));

        Assert.True(checkin.isMaxLevel);
        Assert.Equal(1.5 * 2, checkin.outputMultiplier, 9); // the milestones at 10 and 25
        // The call returns the amount it pays, and the wallet must rise by the same 7.
        Assert.Equal(7, checkin.ClaimMilestoneCurrency(false));
        Assert.Equal(7, GameState.current.wallet["upgrade@1_regional"]);
        Assert.NotNull(airport.OpenFacility("security@1_regional"));
    }

    [Fact]
    public void The_desk_manager_automates_and_its_ranks_apply()
    {
        Orvia.Economy.OrviaRewardSystem.Awarder!.Award("test", "test", "tx", new Awardable("staffCard", 3, null, "manager_checkin"));
        Assert.True(checkin.isAutomated);
        // The bonus of the manager's rank 0. The first card gives that rank, and the other two are
        // kept for the upgrade.
        Assert.Equal(1.1, checkin.outputMultiplier, 9);

        GameState.current.wallet.Change("upgrade@1_regional", 10);
        Assert.True(airport.UpgradeWorkerRank(airport.model!.workerModels!["manager_checkin"], "tx"));

        Assert.Equal(1, airport.GetWorkerRank("manager_checkin"));
        // Rank 1 gives 1.25 in place of the earlier 1.1, not multiplied with it.
        Assert.Equal(1.25, checkin.outputMultiplier, 9);
        Assert.Equal(0, GameState.current.wallet["upgrade@1_regional"]);

        // Automated, the desk is paid for the whole absence up to the vault, however long it was.
        airport.Update(start, false);
        var paid = airport.Update(start.AddYears(100), false);
        // A two-hour vault holds 7200 / 2 = 3600 cycles. The 1.1 here is the expected value of
        // criticals, not the rank 0 bonus, and 1.25 is the manager's rank 1, which gives 4950.
        Assert.Equal(2 * 3600 / 2.0 * 1.1 * 1.25, paid, 6);
    }

    [Fact]
    public void Claimed_goals_rank_the_airport_up_with_its_rewards_and_unlock_facilities()
    {
        Assert.False(airport.CanOpenFacility("baggage@1_regional"));
        airport.goalsCompleted = airport.rankModel!.minimumNonStoryGoals;
        airport.readyToRankUp = true;
        // Drops the grants recorded during setup, so the single one counted below belongs to the
        // rank-up.
        Grants.Clear();

        // The update has to come first, as it is what turns a ready airport into one that can
        // advance; RankUp then does the change.
        airport.Update(start, false);
        Assert.True(airport.RankUp());

        Assert.Equal(1, airport.rank);
        Assert.Equal(1, GameState.current.playerRank);
        // The initial 20 plus 10 from the rank. The vault grows in the same way, from 2 hours to
        // 3.
        Assert.Equal(30, GameState.current.wallet["diamonds"]);
        Assert.Equal(3, airport.vaultHoursCapacity);
        // Rank 0 and not -1: the rank-up rewards included this worker's card.
        Assert.Equal(0, airport.GetWorkerRank("worker_porter"));
        Assert.Single(Grants);
        Assert.True(airport.CanOpenFacility("baggage@1_regional"));
    }

    [Fact]
    public void A_goal_paying_a_staff_card_raises_that_cards_count_and_unlocks_the_member()
    {
        // Paid as a claim pays: expanded once, then granted. (The goal's numbers are built elsewhere.)
        var goal = airport.model!.goals!.First(g => g.id == "checkin_level_10");
        var awarder = Orvia.Economy.OrviaRewardSystem.Awarder!;
        // The expanded list is fixed with ToList before it is granted, so that what is awarded is
        // exactly what was expanded.
        awarder.Award(awarder.Expand(goal.awardables).ToList(), "goalCompleted", goal.id!.originalString, "tx");

        // The card must show up in every place that tracks staff: the count, the rank, the unseen
        // list, the number of unique staff and the automated desk.
        Assert.Equal(1, airport.staffCardWallet["manager_checkin"]);
        Assert.Equal(0, airport.GetWorkerRank("manager_checkin"));
        Assert.Contains((HashedString)"manager_checkin", airport.unseenStaff);
        Assert.Equal(1, GameState.current.numberUniqueStaffOwned);
        Assert.True(checkin.isAutomated);
    }

    [Fact]
    public void Opening_an_aircraft_creates_its_producer_and_pays_its_customers_and_capacity()
    {
        var islander = airport.model!.aircraftModels!.First(a => a.id == "islander");
        // Exactly the price, so a balance of 0 afterwards shows that the full cost was taken.
        GameState.current.wallet.Change("cash@1_regional", 50);

        Assert.True(airport.OpenAircraft(islander));

        var producer = Assert.IsType<AircraftController>(airport.GetOwnedAircraft("islander"));
        Assert.Equal((1, 0, false), (producer.rawLevel, producer.rawRank, producer.isPremiumVariant));
        Assert.Equal(6, GameState.current.wallet["customer@1_regional"]);
        // The capacity is recorded as an earned bonus, separate from the airport's initial cap,
        // which BuildModifiers adds to it.
        Assert.Equal(500, airport.bonusCustomerCapacityEarned);
        Assert.Equal(0, Cash);
        Assert.Equal(1, GameState.current.timesBoughtUniqueAircraft);
    }

    [Fact]
    public void A_goal_draw_without_a_gachapon_system_is_reported_and_the_goals_other_rewards_are_paid()
    {
        var goal = airport.model!.goals!.First(g => g.awardables.Any(a => a.kind == "gachaponPull"));
        var awarder = Orvia.Economy.OrviaRewardSystem.Awarder!;

        // The draw is resolved during expansion, so that is where it drops out; Award then sees
        // only the rewards that are left.
        var granted = awarder.Expand(goal.awardables).ToList();
        awarder.Award(granted, "goalCompleted", goal.id!.originalString, "tx");

        Assert.DoesNotContain(granted, a => a.kind == "gachaponPull");
        // Holds as long as the chosen goal has a single draw and each of its other rewards expands
        // to one grant.
        Assert.Equal(goal.awardables.Length - 1, granted.Count);
        Assert.Contains("[GachaponAwardableHandler] There is no gachapon system to draw \"goal_complete_basic\": gachaponPull, goal_complete_basic, x1 grants nothing",
            Log.Messages(LogLevel.Error));
    }
}
