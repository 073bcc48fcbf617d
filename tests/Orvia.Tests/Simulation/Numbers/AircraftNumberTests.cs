/*
 * Checks the dynamic numbers that read the player's aircraft: landings, rank, variants owned and
 * premium variants. The constructor starts play with a model of three aircraft, and Own puts a
 * controller straight into the airport's group without sending a message. That split matters,
 * because these numbers look again when a message, a requirement change or an output report
 * reaches them, not when the data itself changes. Tests therefore change the state first, send the
 * message second, and then compare the value or the recorded changes.
 */
using Orvia.Tests.Simulation.Goals;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

public class AircraftNumberTests : NumberFixture
{
    private readonly AirportModel model;
    private readonly AirportController airport;

    // islander: linear, three ranks. jumbo: not linear. rare: bought once "seats" reaches 1.
    public AircraftNumberTests()
    {
        model = Model(Facility("a", 1));
        model.aircraftModels = [Aircraft("islander", 3), Aircraft("jumbo", 3, linear: false), Aircraft("rare", 2)];
        model.aircraftModels[2].ranks[0].conditionInits =
        [
            new AircraftConditionModel { lhsType = "TestValue", lhsArguments = "seats", rhsType = ConstantNumber.DYNAMIC_NUMBER_ID, rhsArguments = "1", comparison = MathComparisonOperator.greaterThanEquals },
        ];
        airport = Play(model);
    }

    /// <summary>
    /// Adds to whatever group the airport holds at that moment, so a test that swaps the group must
    /// do so before calling this. Null variant lists become empty ones.
    /// </summary>
    private AircraftController Own(string id, int rawRank = 0, int[]? premium = null, int[]? normal = null)
    {
        var aircraft = new AircraftController(model.aircraftModels!.First(a => a.id == id))
        {
            rawLevel = 1,
            rawRank = rawRank,
            premiumVariantionsOwned = [.. premium ?? []],
            normalVariationsOwned = [.. normal ?? []],
        };
        airport.aircrafts.generators.Add(aircraft);
        return aircraft;
    }

    /// <summary>
    /// Landings are whole cycles: 95 / 40 = 2.375 counts 2, 80 / 40 counts 2 and 39 / 40 counts 0.
    /// A number for a named aircraft ignores reports from another, and an output of 0 per cycle
    /// counts nothing.
    /// </summary>
    [Theory]
    [InlineData(40, "", 95, 2)]
    [InlineData(40, "aircraft=islander", 80, 2)]
    [InlineData(40, "aircraft=islander", 39, 0)]
    [InlineData(40, "aircraft=jumbo", 95, 0)]
    [InlineData(0, "", 95, 0)]
    public void Aircraft_landed_counts_the_whole_cycles_that_an_output_report_stands_for(double outputPerCycle, string argument, double amount, double expected)
    {
        var group = new ReportingAircraftGroup();
        airport.aircrafts = group;
        var islander = Own("islander");
        islander.outputModifier = new StackableNumber(0, 0, null, outputPerCycle);
        var landed = Create("AircraftLanded", argument);

        group.Report(islander, amount);

        Assert.Equal(expected, landed.value);
    }

    [Fact]
    public void Aircraft_landed_stays_with_the_group_it_was_created_with_until_disposed()
    {
        var group = new ReportingAircraftGroup();
        airport.aircrafts = group;
        var islander = Own("islander");
        islander.outputModifier = new StackableNumber(0, 0, null, 10);
        var landed = Create("AircraftLanded");
        // With no current airport left to look up, 30 / 10 = 3 can be counted only through the
        // group found at creation.
        GameState.current.currentAirportID = null;

        group.Report(islander, 30);
        Assert.Equal(3, landed.value);

        landed.Dispose();
        group.Report(islander, 30);
        // Disposing brings the value to 0, and the report that follows does not raise it.
        Assert.Equal(0, landed.value);
    }

    [Fact]
    public void Aircraft_rank_is_rank_plus_one_when_owned_and_follows_upgrades()
    {
        var islander = Own("islander", rawRank: 1);
        var rank = Create("AircraftRank", "aircraft=islander");
        var changes = Changes(rank);
        // rawRank counts from zero, so 1 reads as 2.
        Assert.Equal(2, rank.value);

        islander.rawRank = 2;
        // Sent after the rank is raised, because the number reads the new rank when the message
        // arrives.
        Send("aircraftRankUpgraded", "aircraftController=@islander");

        Assert.Equal([3.0], changes);
    }

    [Fact]
    public void Aircraft_rank_of_an_unowned_aircraft_is_minus_one_until_it_is_unlocked()
    {
        var rank = Create("AircraftRank", "aircraft=rare");
        Assert.Equal(-1, rank.value);

        Own("rare");
        // The aircraft is in the group now, but nothing has told the number to look. The unlock
        // message does, and rawRank 0 then reads as 1.
        Assert.Equal(-1, rank.value);
        Send("aircraftUnlocked", "aircraftController=@rare");

        Assert.Equal(1, rank.value);
    }

    [Fact]
    public void Aircraft_rank_looks_again_when_the_first_ranks_requirements_change()
    {
        var rank = Create("AircraftRank", "aircraft=rare");
        // Owned without any message; the requirement group's change makes the number look.
        Own("rare");

        // Meets rare's condition of at least one seat, which changes its requirement group.
        TestValues.Set("seats", 1);

        Assert.Equal(1, rank.value);
    }

    [Fact]
    public void Aircraft_rank_without_an_aircraft_stays_at_zero()
    {
        Own("islander");
        var rank = Create("AircraftRank", "");
        var changes = Changes(rank);

        Send("aircraftUnlocked", "aircraftController=@islander");
        Send(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED.originalString);

        // With no aircraft named, the value is 0 and not the -1 of an unowned aircraft, and
        // neither message moves it.
        Assert.Equal(0, rank.value);
        Assert.Empty(changes);
    }

    [Fact]
    public void Aircraft_rank_stops_listening_to_the_requirements_when_disposed()
    {
        var rank = Create("AircraftRank", "aircraft=rare");
        // Kept so that the end of the test can confirm the requirements really changed; otherwise
        // a group that never reacted would pass as well.
        var group = model.aircraftModels![2].ranks[0].conditions!;
        Own("rare");

        rank.Dispose();
        TestValues.Set("seats", 1);

        Assert.True(group.isSatisfied);
        Assert.Equal(0, rank.value);
    }

    [Fact]
    public void Aircraft_owned_keeps_its_highest_count_of_variants()
    {
        // islander at rank 2 with one premium: 3 + 1. jumbo with two normal variants and one premium: 2 + 1.
        Own("islander", rawRank: 2, premium: [0]);
        var jumbo = Own("jumbo", premium: [1], normal: [0, 2]);
        var owned = Create("AircraftOwned");
        var changes = Changes(owned);
        Assert.Equal(7, owned.value);

        // Jumbo falls from 3 to 1 and the total from 7 to 5, yet the number keeps its high of 7
        // and reports no change.
        jumbo.normalVariationsOwned.Clear();
        Send("aircraftAwarded");
        Assert.Empty(changes);

        // Back to 7 changes nothing; 8 is a new high.
        Own("rare", rawRank: 1);
        // islander's 4, jumbo's 1 and rare's 2 add up to 7.
        Send("aircraftAwarded");
        Assert.Empty(changes);
        airport.aircrafts.GetGeneratorController("rare")!.premiumVariantionsOwned.Add(0);
        Send("aircraftAwarded");
        Assert.Equal([8.0], changes);
    }

    [Fact]
    public void Premium_planes_sum_the_premium_variants_owned()
    {
        Own("islander", premium: [0, 1]);
        var jumbo = Own("jumbo", premium: [2]);
        var premium = Create("PremiumPlanes");
        var changes = Changes(premium);
        // 2 + 1 = 3; the ranks held add nothing here, unlike in AircraftOwned.
        Assert.Equal(3, premium.value);

        jumbo.premiumVariantionsOwned.Add(0);
        Send("aircraftVariationUpgraded", "aircraftController=@jumbo");

        Assert.Equal([4.0], changes);
    }

    /// <summary>
    /// Without an airport the rank takes the -1 of an unowned aircraft, while the counts take 0.
    /// </summary>
    [Theory]
    [InlineData("AircraftRank", "aircraft=islander", -1)]
    [InlineData("AircraftOwned", "", 0)]
    [InlineData("PremiumPlanes", "", 0)]
    [InlineData("AircraftLanded", "", 0)]
    public void Without_a_current_airport_the_aircraft_numbers_take_their_empty_value(string typeID, string argument, double expected)
    {
        // Owned with a premium variant, so that rank, owned and premium would read 1, 2 and 1 if
        // the airport were still found.
        Own("islander", premium: [0]);
        GameState.current.currentAirportID = null;

        Assert.Equal(expected, Create(typeID, argument).value);
    }

    /// <summary>
    /// The ranks carry no conditions or cost; a test that needs them adds them to the result, as
    /// the constructor does for rare.
    /// </summary>
    private static AircraftModel Aircraft(string id, int ranks, bool linear = true) => new()
    {
        id = id,
        isLinear = linear,
        ranks = [.. Enumerable.Range(0, ranks).Select(_ => new AircraftRankModel
        {
            normalVariant = new AircraftVariantModel { primaryOutput = 1, cycleDuration = 10 },
            premiumVariant = new AircraftVariantModel { isPremium = true, primaryOutput = 2, cycleDuration = 10 },
        })],
    };

    /// <summary>An aircraft group whose output reports the test makes itself.</summary>
    private sealed class ReportingAircraftGroup : AircraftGroupController
    {
        /// <summary>
        /// Opens the base class's raise method to the test, so output can be reported without
        /// running production over time.
        /// </summary>
        public void Report(AircraftController aircraft, double amount) => RaisePrimaryCurrencyGenerated(aircraft, amount);
    }
}
