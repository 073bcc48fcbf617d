/*
 * Checks an airport from its first Initialize to Dispose: the initial rewards, the choice of free
 * gachapon, the developer menu, the teardown, and buying aircraft. Tests that need a saved rank or
 * index set it between Install and Initialize, as Initialize acts on those values. Rewards and
 * bought aircraft both pass through the game's awarder, so the fixture's Grants list shows what
 * was given, why and from where.
 */
using Engine.Device;
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Tests.Simulation.Airport;

public class AirportLifecycleTests : AirportFixture
{
    /// <summary>
    /// Holds one reward for the wallet and one for the airport itself: 20 diamonds and 2 hours of
    /// vault capacity.
    /// </summary>
    private const string InitialRewards = """[{"kind":"currency","quantity":20.0,"components":["diamonds"]},{"kind":"vaultCapacity","quantity":2.0,"components":["offlineTime"]}]""";

    /// <summary>
    /// Replaces the fixture's entries with an empty set and adds back only what is given. Null
    /// leaves an entry out altogether, which the airport treats differently from an empty list.
    /// </summary>
    private static AirportModel WithOrphans(string? initialRewards, string? freeGachapons)
    {
        var model = Model(Facility("a", 1));
        model.orphanData = [];
        if (initialRewards is not null) model.orphanData[AirportConstants.initialRewards] = initialRewards;
        if (freeGachapons is not null) model.orphanData[AirportConstants.freeGachaponList] = freeGachapons;
        return model;
    }

    /// <summary>
    /// Both rewards arrive in a single grant. The flag set with it is what a later Initialize can
    /// go by, so the second call grants nothing.
    /// </summary>
    [Fact]
    public void Initial_rewards_are_granted_once_at_rank_zero()
    {
        var airport = Play(WithOrphans(InitialRewards, "[\"g\"]"));

        var grant = Assert.Single(Grants);
        Assert.Equal(("initial rewards", "GameStateService"), (grant.Reason, grant.Source));
        Assert.Equal(20, GameState.current.wallet["diamonds"]);
        Assert.Equal(2, airport.vaultHoursCapacity);
        Assert.True(airport.hasAwardedInitialRewards);

        airport.Initialize();
        Assert.Single(Grants);
    }

    [Fact]
    public void An_airport_above_rank_zero_is_given_no_initial_rewards()
    {
        // The rank has to be in place before Initialize, which is where the rewards are decided.
        // The flag stays false, as nothing was handed out.
        var airport = Install(new AirportController(WithOrphans(InitialRewards, "[\"g\"]")) { rank = 1 });
        airport.Initialize();

        Assert.Empty(Grants);
        Assert.False(airport.hasAwardedInitialRewards);
    }

    /// <summary>
    /// The three texts are a missing entry, an object where a list is needed, and JSON that breaks
    /// off. Each is logged and grants nothing. Leaving the flag false matters, because setting it
    /// would cost the player the rewards for good once the data is readable.
    /// </summary>
    [Theory]
    [InlineData(null, "has no \"initialRewards\"")]
    [InlineData("{\"kind\":\"currency\"}", "\"initialRewards\" of test is not a JSON list")]
    [InlineData("[{\"kind\":", "\"initialRewards\" of test is not a JSON list")]
    public void Unreadable_initial_rewards_are_reported_and_wait_for_fixed_data(string? text, string error)
    {
        var airport = Play(WithOrphans(text, "[\"g\"]"));

        Assert.Empty(Grants);
        Assert.False(airport.hasAwardedInitialRewards);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.StartsWith("[AirportController] ", StringComparison.Ordinal) && m.Contains(error));
    }

    /// <summary>
    /// An index outside the list is set back to 0 and saved that way: with two entries, both 2 and
    /// -3 become 0. An empty or missing list has nothing to choose from, so the default id is used.
    /// With the list missing, the index stays at 1.
    /// </summary>
    [Theory]
    [InlineData("[\"g0\",\"g1\"]", 1, 1, "g1")]
    [InlineData("[\"g0\",\"g1\"]", 2, 0, "g0")]  // past the end: back to the first
    [InlineData("[\"g0\",\"g1\"]", -3, 0, "g0")] // a damaged index too
    [InlineData("[]", 0, 0, "goal_complete_basic")]
    [InlineData(null, 1, 1, "goal_complete_basic")]
    public void The_free_gachapon_is_the_entry_at_the_saved_index(string? list, int index, int expectedIndex, string expectedID)
    {
        var airport = Install(new AirportController(WithOrphans("[]", list)) { freeGachaponIndex = index });
        airport.Initialize();

        Assert.Equal(expectedIndex, airport.freeGachaponIndex);
        Assert.Equal(expectedID, airport.freeGachaponID);
    }

    /// <summary>
    /// Outside production, starting the airport adds a staff wallet panel and puts the airport's
    /// four currencies into the game wallet, so they can be seen before any has been earned. In
    /// production neither happens.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_staff_wallet_and_airport_currencies_show_in_the_developer_menu_outside_production(bool production, bool shown)
    {
        // The build flag is static and outlives the test, so the old value is restored in a
        // finally block, even when an assertion fails.
        var wasProduction = ApplicationInfo.IsProductionBuild;
        ApplicationInfo.IsProductionBuild = production;
        try
        {
            // The menu has to exist before Play, because the panel is added while the airport
            // starts.
            Scope.Add<DebugUI>();
            var airport = Play(Model(Facility("a", 1)));

            var panel = DebugUI.exists ? DebugUI.instance!.FindPanel<WalletPanel>("Staff") : null;
            Assert.Equal(shown, panel is not null);
            if (shown) Assert.Same(airport.staffCardWallet, panel!.walletCategories["Staff Cards"]);
            Assert.Equal(shown, GameState.current.wallet.currencies.ContainsKey("point@test"));
            Assert.Equal(shown ? 4 : 0, GameState.current.wallet.currencies.Keys.Count(k => k.originalString.EndsWith("@test", StringComparison.Ordinal)));
        }
        finally
        {
            ApplicationInfo.IsProductionBuild = wasProduction;
        }
    }

    /// <summary>
    /// Facilities and goals are emptied, while the aircraft entry stays in its list and loses only
    /// its model. The test gives goals, count and update time real values first, as otherwise the
    /// checks for empty, zero and default would pass without any teardown.
    /// </summary>
    [Fact]
    public void Disposing_tears_the_airport_down_but_keeps_its_aircraft_entries()
    {
        var model = Model(Facility("a", 1));
        model.aircraftModels = [new AircraftModel { id = "jet@test", ranks = [new AircraftRankModel()] }];
        var airport = Play(model);
        airport.aircrafts.generators.Add(new AircraftController(model.aircraftModels[0]));
        airport.goalsCompleted = 2;
        airport.activeGoals.Add(new GoalController());
        airport.Update(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc), false);

        airport.Dispose();

        Assert.Empty(airport.facilities);
        Assert.Single(airport.aircrafts.generators);
        Assert.Null(airport.aircrafts.generators[0].model);
        Assert.Empty(airport.activeGoals);
        Assert.Equal(0, airport.goalsCompleted);
        Assert.Null(airport.id);
        Assert.Null(airport.model);
        Assert.Equal(default, airport.lastTimeUpdated);
        Assert.Null(CurrentAirport.instance);
    }

    /// <summary>
    /// The price is taken from the game-wide diamonds, 40 - 30 = 10, and the awarder then delivers
    /// the aircraft as an item, so the purchase appears in the grants like any reward. The source
    /// is "AN00_" followed by the aircraft's id, and the message about the spending carries the
    /// same one.
    /// </summary>
    [Fact]
    public void An_aircraft_is_bought_from_the_game_wallet_and_handed_over_by_the_awarder()
    {
        var jet = new AircraftModel { id = "jet", ranks = [new AircraftRankModel { cost = new SingleCurrencyCost("diamonds", 30) }] };
        var hidden = new AircraftModel { id = "ghost", visibility = Visibility.hideEverywhere, ranks = [new AircraftRankModel { cost = new SingleCurrencyCost("diamonds", 1) }] };
        var model = Model(Facility("a", 1));
        model.aircraftModels = [jet, hidden];
        var airport = Play(model);
        GameState.current.wallet.Change("diamonds", 40);
        Grants.Clear();
        // The hidden aircraft costs 1 and could be afforded, but it is not counted.
        Assert.Equal(1, airport.CountUnlockedButNotPurchasedAircrafts());

        Assert.True(airport.OpenAircraft(jet));

        Assert.Equal(10, GameState.current.wallet["diamonds"]);
        Assert.NotNull(airport.GetOwnedAircraft("jet"));
        var grant = Assert.Single(Grants);
        Assert.Equal(("Economy Purchase", "AN00_jet"), (grant.Reason, grant.Source));
        // Aircraft ids carry no airport part: the item's own "@" names the airport.
        Assert.Equal("aircraft=jet@test", Assert.Single(grant.Items).components![0]);
        var sent = Assert.Single(Sent(AirportController.MESSAGE_AIRCRAFT_UNLOCK_COST_SPENT));
        Assert.Equal(grant.Source, sent.GetValue(AirportController.PARAM_CONTEXT, default(AwardContext)).source);

        // The jet is now owned, and its price is above the 10 left. The aircraft named "other" has
        // no price but is not in the airport's model, so it cannot be opened either.
        Assert.False(airport.CanOpenAircraft(jet));
        Assert.False(airport.OpenAircraft(jet));
        Assert.False(airport.CanOpenAircraft(new AircraftModel { id = "other", ranks = [new AircraftRankModel()] }));
        Assert.Equal(10, GameState.current.wallet["diamonds"]);
    }

    /// <summary>
    /// One diamond short is enough for a refusal. Unlike a facility that cannot be paid for, this
    /// logs no error, so the caller learns of it only from the return value.
    /// </summary>
    [Fact]
    public void An_aircraft_that_cannot_be_afforded_is_not_bought_and_nothing_is_logged()
    {
        var jet = new AircraftModel { id = "jet@test", ranks = [new AircraftRankModel { cost = new SingleCurrencyCost("diamonds", 30) }] };
        var model = Model(Facility("a", 1));
        model.aircraftModels = [jet];
        var airport = Play(model);
        GameState.current.wallet.Change("diamonds", 29);
        Grants.Clear();

        Assert.False(airport.OpenAircraft(jet));

        Assert.Equal(29, GameState.current.wallet["diamonds"]);
        Assert.Empty(Grants);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }
}
