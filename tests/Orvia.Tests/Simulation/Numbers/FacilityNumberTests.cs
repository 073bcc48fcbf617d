/*
 * Checks the numbers that read facilities: levels, ranks, prices, and counts of open or levellable
 * facilities. Most tests build a small airport model, make it current with Play, create a number
 * by type id and argument, and compare its value. Others then buy levels, open facilities or send
 * messages, and use the list from Changes to see which new values were announced. The expected
 * figures come from the levels, ranks and prices in the shared models, so a change to a model must
 * be carried through the rows that use it.
 */
using Orvia.DynamicNumbers;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

public class FacilityNumberTests : NumberFixture
{
    // a: open at level 10. b: open at level 5, fused from c at level 3, standing in for c and x.
    // c: listed with two ranks (top level 40), not open. y: neither listed nor stood in for.
    private static AirportModel LevelsModel() => Model(
        Facility("a", 10, Rank(50)),
        StandingInFor(WithComponents(Facility("b", 5, Rank(50)), ("c", 3)), "c", "x"),
        Facility("c", 0, Rank(25), Rank(40)));

    [Theory]
    [InlineData("", 18)]
    [InlineData("offset=1", 21)]
    [InlineData("facility=a@test", 10)]
    [InlineData("facility=a@test&offset=2", 12)]
    [InlineData("facility=a@test&offset=two", 10)]
    [InlineData("facility=c@test", 40)]
    [InlineData("facility=c@test&offset=1", 41)]
    [InlineData("facility=x@test", 5)]
    [InlineData("facility=x@test&offset=-1", 4)]
    [InlineData("facility=y@test", 0)]
    public void Facility_level_reads_one_facility_or_sums_all_with_their_fused_components(string argument, double expected)
    {
        Play(LevelsModel());

        Assert.Equal(expected, Create("FacilityLevel", argument).value);
    }

    /// <summary>
    /// The empty value depends on the number: counts and level sums give 0, prices give
    /// NothingToBuy, and a rank gives -1 because 0 already means that the facility can be opened.
    /// </summary>
    [Theory]
    [InlineData("FacilityLevel", "", 0)]
    [InlineData("FacilityLevelCost", "facility=a@test", NothingToBuy)]
    [InlineData("FacilitiesAtLevel", "", 0)]
    [InlineData("LevellableFacilities", "", 0)]
    [InlineData("FacilityRank", "facility=a@test", -1)]
    [InlineData("FacilityRankCost", "facility=a@test", NothingToBuy)]
    [InlineData("FacilitiesOpened", "", 0)]
    public void Without_a_current_airport_the_facility_readers_take_their_empty_value(string typeID, string argument, double expected)
    {
        GameState.current.currentAirportID = null;

        Assert.Equal(expected, Create(typeID, argument).value);
    }

    [Fact]
    public void A_facility_price_reads_again_once_the_player_has_moved_to_another_airport()
    {
        Play(LevelsModel());
        var number = Create("FacilityLevelCost", "facility=a@test");
        // Shows that a real price was read first; otherwise the final check could pass without any
        // new reading.
        Assert.NotEqual(NothingToBuy, number.value);

        // The facility belongs to the airport left behind: at the new one there is nothing of it to read.
        GameState.current.currentAirportID = null;
        // The id above is set directly, so the test sends the switch message itself to make the
        // number read again.
        Messenger.Dispatch(AirportSwitcher.MESSAGE_CHANGED_AIRPORT);

        Assert.Equal(NothingToBuy, number.value);
    }

    /// <summary>
    /// Buying levels of b leaves the number for a silent, although both purchases concern the same
    /// airport. Two levels of a bought in one call are announced once, with the final 12.
    /// </summary>
    [Fact]
    public void Facility_level_announces_only_real_changes_after_a_purchase()
    {
        var airport = Play(LevelsModel());
        Give("cash", 1000);
        var level = Create("FacilityLevel", "facility=a@test");
        var changes = Changes(level);

        airport.GetFacilityController("b@test")!.BuyLevels(2);
        Assert.Empty(changes);

        airport.GetFacilityController("a@test")!.BuyLevels(2);
        Assert.Equal([12.0], changes);
    }

    /// <summary>
    /// Both bounds are inclusive, and a bound that is not an integer counts as absent. The
    /// component c inside b is not counted, so no bounds give 2. For levels 6 to 10 the count stays
    /// 1 while its facility changes: a leaves at 12 and b enters at 6.
    /// </summary>
    [Theory]
    [InlineData("", 2, 2)]
    [InlineData("minLevel=5", 2, 2)]
    [InlineData("maxLevel=5", 1, 0)]
    [InlineData("minLevel=6&maxLevel=10", 1, 1)]
    [InlineData("minLevel=11", 0, 1)]
    [InlineData("minLevel=high", 2, 2)]
    public void Facilities_at_level_counts_the_open_facilities_within_the_bounds_given(string argument, double before, double after)
    {
        var airport = Play(LevelsModel());
        Give("cash", 1000);
        var number = Create("FacilitiesAtLevel", argument);
        Assert.Equal(before, number.value);

        // a from 10 to 12, b from 5 to 6.
        airport.GetFacilityController("a@test")!.BuyLevels(2);
        airport.GetFacilityController("b@test")!.BuyLevels(1);

        Assert.Equal(after, number.value);
    }

    // Every level costs 10 cash. a: open at level 3 of 5. full: open at its top level 2. shut: listed, not open.
    private static AirportModel PricesModel() => Model(
        Facility("a", 3, Rank(5)),
        Facility("full", 2, Rank(2)),
        Facility("shut", 0, Rank(5, price: 70)));

    /// <summary>
    /// The price covers the levels asked for, capped at those left: a has two left, so asking for 9
    /// costs 2 * 10 = 20. An unreadable amount falls back to one level. A closed facility has no
    /// level price, and its opening price of 70 is not given in its place.
    /// </summary>
    [Theory]
    [InlineData("facility=a@test", 10)]
    [InlineData("facility=a@test&levels=2", 20)]
    [InlineData("facility=a@test&levels=9", 20)]
    [InlineData("facility=a@test&levels=many", 10)]
    [InlineData("facility=full@test", NothingToBuy)]
    [InlineData("facility=shut@test", NothingToBuy)]
    [InlineData("facility=unknown@test", NothingToBuy)]
    [InlineData("", NothingToBuy)]
    public void Facility_level_cost_prices_the_next_levels_and_nothing_without_a_level_to_buy(string argument, double expected)
    {
        Play(PricesModel());

        Assert.Equal(expected, Create("FacilityLevelCost", argument).value);
    }

    [Fact]
    public void Facility_level_cost_reads_nothing_to_buy_once_the_last_level_is_bought()
    {
        var airport = Play(PricesModel());
        Give("cash", 100);
        var cost = Create("FacilityLevelCost", "facility=a@test");
        var changes = Changes(cost);

        // From level 3 to 4 the next level still costs 10, so nothing is announced. The second
        // purchase reaches the top level 5, and the price turns into NothingToBuy.
        airport.GetFacilityController("a@test")!.BuyLevels(1);
        Assert.Empty(changes);

        airport.GetFacilityController("a@test")!.BuyLevels(1);
        Assert.Equal([NothingToBuy], changes);
    }

    /// <summary>
    /// A facility counts when the wallet can pay for its next level and it has one left, so full is
    /// never counted.
    /// </summary>
    [Fact]
    public void Levellable_facilities_follow_the_wallet_and_drop_a_facility_that_reached_its_top_level()
    {
        var airport = Play(Model(Facility("a", 1, Rank(2)), Facility("full", 2, Rank(2))));
        var levellable = Create("LevellableFacilities");
        var changes = Changes(levellable);
        Assert.Equal(0, levellable.value);

        Give("cash", 25);
        // The extra coin changes the wallet but not the count, which is why the list still holds a
        // single entry.
        Give("cash", 1);
        Assert.Equal([1.0], changes);

        // The purchase takes the cash before it raises the level; the count follows the level too.
        airport.GetFacilityController("a@test")!.BuyLevels(1);
        Assert.Equal([1.0, 0.0], changes);
    }

    /// <summary>
    /// Away from home the number counts events, not the present state: it starts at 0 although a is
    /// already open.
    /// </summary>
    [Fact]
    public void Facilities_opened_count_each_opening_and_fusion_away_from_the_home_airport()
    {
        var airport = Play(Model(Facility("a", 1), Facility("b", 0, Rank(10)), WithComponents(Facility("fused", 0), ("b", 0))));
        var opened = (IPersistentDynamicNumber)Create("FacilitiesOpened");
        Assert.Equal(0, ((DynamicNumber)opened).value);
        // The seeded 4 stands for a stored count that later openings must add to: 4 + 3 = 7.
        opened.SetValue(4);

        Assert.NotNull(airport.OpenFacility("b@test"));
        Assert.NotNull(airport.OpenFacility("fused@test"));

        // b opened, b fused away, the fused facility opened.
        Assert.Equal(7, ((DynamicNumber)opened).value);
    }

    [Fact]
    public void Facilities_opened_at_the_home_airport_are_counted_from_the_open_facilities_and_their_components()
    {
        var model = Model(Facility("a", 1), WithComponents(Facility("fused", 1), ("x", 1), ("y", 1)));
        // The id has to be set before Play, since it is what makes this the home airport.
        model.id = GameState.DefaultAirportID;
        Play(model);

        var opened = Create("FacilitiesOpened");
        var changes = Changes(opened);
        // Two open facilities and the two components of the fused one make 4.
        Assert.Equal(4, opened.value);

        // No facility has really opened, so a recount gives 4 again and announces nothing; adding
        // one per message would have given 5.
        Send(AirportController.MESSAGE_FACILITY_OPENED);
        Assert.Empty(changes);
    }

    // open: rank 1 of 3. maxed: rank 1 of 2. ready: can be opened now. later: needs airport rank 5.
    // stand: open at rank 2 and standing in for gone.
    private static AirportModel RanksModel() => Model(
        Facility("open", 1, Rank(price: 10), Rank(price: 20), Rank(price: 30)),
        Facility("maxed", 1, Rank(price: 10), Rank(price: 20)),
        Facility("ready", 0, Rank(price: 15)),
        Facility("later", 0, Rank(price: 15, requiredAirportRank: 5)),
        StandingInFor(Facility("stand", 1, Rank(), Rank(), Rank()), "gone"),
        Facility("bare", 0));

    /// <summary>
    /// Ranks are emptied on the model before Play, while current ranks are set on the controllers,
    /// which can be fetched once the airport is playing. Raw ranks count from zero: 1 is the second
    /// rank, and therefore the last one for maxed.
    /// </summary>
    private AirportController PlayRanks()
    {
        var model = RanksModel();
        model.facilities!.Single(f => f.id == "bare@test").ranks = [];
        var airport = Play(model);
        airport.GetFacilityController("open@test")!.rawRank = 1;
        airport.GetFacilityController("maxed@test")!.rawRank = 1;
        airport.GetFacilityController("stand@test")!.rawRank = 2;
        return airport;
    }

    [Theory]
    [InlineData("facility=open@test", 2)]
    [InlineData("facility=ready@test", 0)]
    [InlineData("facility=later@test", -1)]
    [InlineData("facility=gone@test", 3)]
    [InlineData("facility=unknown@test", -1)]
    [InlineData("", -1)]
    public void Facility_rank_is_rank_plus_one_when_open_zero_when_it_can_be_opened_and_minus_one_otherwise(string argument, double expected)
    {
        PlayRanks();

        Assert.Equal(expected, Create("FacilityRank", argument).value);
    }

    /// <summary>
    /// An open facility is priced by the rank after its current one: open has raw rank 1 and costs
    /// the third price, 30. A facility ready to open costs its first rank's price, 15, and bare has
    /// no rank to price.
    /// </summary>
    [Theory]
    [InlineData("facility=open@test", 30)]
    [InlineData("facility=maxed@test", NothingToBuy)]
    [InlineData("facility=ready@test", 15)]
    [InlineData("facility=bare@test", NothingToBuy)]
    [InlineData("facility=unknown@test", NothingToBuy)]
    [InlineData("", NothingToBuy)]
    public void Facility_rank_cost_prices_the_next_rank_or_the_opening_and_nothing_at_the_last_rank(string argument, double expected)
    {
        PlayRanks();

        Assert.Equal(expected, Create("FacilityRankCost", argument).value);
    }

    [Fact]
    public void Facility_rank_and_its_cost_follow_a_rank_up_and_an_opening()
    {
        var airport = PlayRanks();
        Give("cash", 1000);
        var rank = Create("FacilityRank", "facility=open@test");
        var cost = Create("FacilityRankCost", "facility=open@test");
        var readyRank = Create("FacilityRank", "facility=ready@test");
        var readyCost = Create("FacilityRankCost", "facility=ready@test");
        var facility = airport.GetFacilityController("open@test")!;
        // Writes the top level directly rather than buying it, so the cash goes to the rank-up and
        // the opening.
        facility.rawLevel = facility.maxLevel;

        Assert.True(facility.UpgradeRank());
        airport.OpenFacility("ready@test");

        // The first facility reaches raw rank 2, its last of three, and the second opens at raw
        // rank 0 of one. Neither has a further rank to pay for.
        Assert.Equal((3, NothingToBuy), (rank.value, cost.value));
        Assert.Equal((1, NothingToBuy), (readyRank.value, readyCost.value));
    }
}
