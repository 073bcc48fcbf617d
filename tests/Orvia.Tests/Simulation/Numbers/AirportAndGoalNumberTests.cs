/*
 * Checks the numbers that report on an airport as a whole: its rank, vault, offline cash and
 * goals. A test puts an airport in play, creates a number from a type name and an argument string,
 * and compares its value or the list of changes it reported. Where a test edits a controller
 * directly, it then sends a message, since that is what makes the number read the state again. The
 * goal tests share PlayGoals, whose three goals are driven through TestValues.
 */
using Orvia.DynamicNumbers;
using Orvia.Economy;
using Orvia.Tests.Simulation.Goals;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

public class AirportAndGoalNumberTests : NumberFixture
{
    private const string RankIncreased = "airportRankIncreased";

    /// <summary>
    /// The number keeps a maximum. When the other airport drops from 3 to 1 nothing is reported,
    /// and its rise to 4 is picked up with the loader message, so the change list holds 4 alone.
    /// </summary>
    [Theory]
    [InlineData("AirportRank")]
    [InlineData("AirportRankAlltime")]
    public void Airport_rank_keeps_the_highest_rank_seen_of_any_of_the_players_airports(string typeID)
    {
        Play(Model(Facility("a", 1)));
        var other = new AirportController(Model()) { id = "other", rank = 3 };
        GameState.current.airports["other"] = other;
        var rank = Create(typeID, "airport=other");
        var changes = Changes(rank);
        Assert.Equal(3, rank.value);

        other.rank = 1;
        Send(RankIncreased);
        other.rank = 4;
        Send(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED.originalString);

        Assert.Equal([4.0], changes);
    }

    /// <summary>
    /// An airport that is not found offers no rank to compare with, so the restored 6 survives the
    /// rank message instead of falling to 0.
    /// </summary>
    [Theory]
    [InlineData("airport=unknown")]
    [InlineData("")]
    public void Airport_rank_of_an_airport_the_player_does_not_have_stays_where_it_is(string argument)
    {
        Play(Model(Facility("a", 1)));
        var rank = Create("AirportRankAlltime", argument);
        ((IPersistentDynamicNumber)rank).SetValue(6);

        Send(RankIncreased);

        Assert.Equal(6, rank.value);
    }

    [Fact]
    public void Vault_capacity_reads_the_current_airports_vault_when_it_changes()
    {
        var airport = Play(Model(Facility("a", 1)));
        airport.vaultHoursCapacity = 2;
        var vault = Create("VaultCapacity");
        var changes = Changes(vault);
        Assert.Equal(2, vault.value);

        // Assigning the capacity notifies nobody. The number reports 3.5 once the message arrives,
        // which is why the change list is checked on both sides of Send.
        airport.vaultHoursCapacity = 3.5;
        Assert.Empty(changes);
        Send(VaultCapacityAwardableHandler.MESSAGE_VAULT_CAPACITY_CHANGED);

        Assert.Equal([3.5], changes);
    }

    /// <summary>
    /// The expected value is the shorter of span and vault, in seconds, divided by 2, with a floor
    /// of 1. A day against half an hour of vault gives 1800 / 2 = 900. A zero span, a vault of 0
    /// hours and text that is no time span all end at the floor.
    /// </summary>
    [Theory]
    [InlineData("01:00:00", 1, 1800)]
    [InlineData("00:30:00", 1, 900)]
    [InlineData("0.02:00:00", 1, 1800)]
    [InlineData("1.00:00:00", 0.5, 900)]
    [InlineData("01:00:00", 0, 1)]
    [InlineData("00:00:00", 1, 1)]
    [InlineData("an hour", 1, 1)]
    [InlineData("", 1, 1)]
    public void Offline_cash_is_what_the_facilities_make_over_the_span_within_the_vault_and_at_least_one(string argument, double vaultHours, double expected)
    {
        // One automated facility paying 1 cash every 2 seconds.
        var airport = Play(Model(Facility("a", 1)));
        airport.vaultHoursCapacity = vaultHours;
        var facility = airport.GetFacilityController("a@test")!;
        facility.isAutomated = true;
        facility.isRunning = true;

        var cash = Create("OfflineCash", argument);
        Assert.Equal(expected, cash.value, 9);

        // Taken once: a later vault does not change it.
        airport.vaultHoursCapacity = 10;
        // In the row with a two-hour span, reading the vault again would give 7200 / 2 = 3600
        // instead of 1800.
        Send(VaultCapacityAwardableHandler.MESSAGE_VAULT_CAPACITY_CHANGED);
        Assert.Equal(expected, cash.value, 9);
    }

    // Goals 0, 1 and 2, each met when "v{index}" reaches 1 and paying 1 cash; two are active at once.
    private AirportController PlayGoals(int minimumGoals = 1, int nextMinimumGoals = 3)
    {
        Content.UnlockContent(AirportController.CONTENT_LOCK_GOALS);
        var model = Model(Facility("a", 1));
        // The first row applies at the starting rank and the second after a rank up, so a test can
        // give the two ranks different minimums.
        model.ranks = [new AirportRankModel { minimumNonStoryGoals = minimumGoals, maximumActiveGoals = 2 }, new AirportRankModel { minimumNonStoryGoals = nextMinimumGoals, maximumActiveGoals = 2 }];
        model.goals = [.. Enumerable.Range(0, 3).Select(i => new GoalModel
        {
            id = $"goal{i}",
            subGoals = [new SubGoalModel { lhsType = "TestValue", lhsArguments = $"v{i}", rhsType = ConstantNumber.DYNAMIC_NUMBER_ID, rhsArguments = "1", comparison = MathComparisonOperator.greaterThanEquals }],
            awardables = [new Awardable("currency", 1, null, "cash")],
        })];
        return Play(model);
    }

    /// <summary>
    /// The states seen here are 5 for a goal waiting for a place, 10 for an active one, 15 once
    /// met, 20 once claimed and 0 when no goal matches. Goal 2 starts at 5 because goals 0 and 1
    /// fill both places, and reaches 10 when the claim of goal 0 frees one.
    /// </summary>
    [Theory]
    [InlineData("0", 10, 15, 20)]
    [InlineData("goal0", 10, 15, 20)]
    [InlineData("1", 10, 10, 10)]
    [InlineData("2", 5, 5, 10)]
    [InlineData("goal2", 5, 5, 10)]
    [InlineData("unknown", 0, 0, 0)]
    [InlineData("-1", 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    public void Goal_state_follows_a_goal_by_index_or_id_through_completion_and_claim(string argument, double started, double completed, double claimed)
    {
        var airport = PlayGoals();
        var state = Create("GoalState", argument);
        Assert.Equal(started, state.value);

        TestValues.Set("v0", 1);
        Assert.Equal(completed, state.value);

        Assert.True(airport.ClaimGoal(airport.activeGoals.First(g => g!.index == 0)));
        Assert.Equal(claimed, state.value);
    }

    [Fact]
    public void Goals_remaining_counts_down_with_claims_and_takes_the_next_ranks_requirement_after_a_rank_up()
    {
        var airport = PlayGoals(minimumGoals: 2, nextMinimumGoals: 3);
        var remaining = Create("GoalsRemaining");
        var changes = Changes(remaining);
        Assert.Equal(2, remaining.value);

        // Claims run in index order because goal 2 is not active until an earlier goal has been
        // claimed. Three claims against a minimum of 2 leave the number at -1.
        for (var i = 0; i < 3; i++)
        {
            TestValues.Set($"v{i}", 1);
            airport.ClaimGoal(airport.activeGoals.First(g => g!.index == i));
        }
        Assert.Equal([1.0, 0.0, -1.0], changes);

        // One surplus claim is carried into the new rank, which asks for 3.
        airport.StartRankUp();
        Assert.True(airport.RankUp());
        Assert.Equal([1.0, 0.0, -1.0, 2.0], changes);
    }

    [Fact]
    public void Goals_animating_reads_the_top_bar_and_minus_one_without_it()
    {
        var animating = Create("GoalsAnimating");
        var changes = Changes(animating);
        Assert.Equal(-1, animating.value);

        var conveyor = new FakeConveyor { state = 1 };
        ServiceProvider.DefaultProvider.SetService<IGoalConveyor>(conveyor);
        try
        {
            Send(NumberMessages.GOALS_ANIMATION_STATE_CHANGED);
            // The state is still 1, so this second message must add nothing to the change list.
            Send(NumberMessages.GOALS_ANIMATION_STATE_CHANGED);
            conveyor.state = 0;
            Send(NumberMessages.GOALS_ANIMATION_STATE_CHANGED);
            ServiceProvider.DefaultProvider.RemoveService<IGoalConveyor>();
            Send(NumberMessages.GOALS_ANIMATION_STATE_CHANGED);
        }
        finally
        {
            // The default provider outlives the test, so the conveyor has to go even when a send
            // throws. After a normal run this is a second removal.
            ServiceProvider.DefaultProvider.RemoveService<IGoalConveyor>();
        }

        Assert.Equal([1.0, 0.0, -1.0], changes);
    }

    private sealed class FakeConveyor : IGoalConveyor
    {
        public int state;

        public int GetAnimatingState() => state;
    }

    /// <summary>
    /// The airport is taken away before the number is created, so the value comes from creation
    /// alone. Offline cash gives 1 rather than 0 because its floor applies here too.
    /// </summary>
    [Theory]
    [InlineData("AirportRank", "airport=test", 0)]
    [InlineData("VaultCapacity", "", 0)]
    [InlineData("OfflineCash", "01:00:00", 1)]
    [InlineData("GoalState", "0", 0)]
    [InlineData("GoalsRemaining", "", 0)]
    public void Without_a_current_airport_the_airport_and_goal_readers_take_their_empty_value(string typeID, string argument, double expected)
    {
        GameState.current.currentAirportID = null;

        Assert.Equal(expected, Create(typeID, argument).value);
    }
}
