/*
 * Checks the StaffRank and EarnCurrency numbers against a small airport built in memory. The tests
 * write ranks, change the wallet or run the airport's clock, and use Send where a number must be
 * told to look again. Each then compares the value with a sum that can be worked out by hand.
 */
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

public class StaffAndCurrencyNumberTests : NumberFixture
{
    /// <summary>
    /// A card's value is its rank plus one, so rank 0 gives 1 and a card not owned gives -1. The
    /// total over the cards starts at -1 as well.
    /// </summary>
    [Theory]
    [InlineData("staff=chief", 3)]
    [InlineData("staff=porter", 1)]
    [InlineData("staff=nobody", -1)]
    [InlineData("", -1 + 3 + 1)]
    public void Staff_rank_is_the_cards_rank_plus_one_or_minus_one_and_counts_from_minus_one_over_all(string argument, double expected)
    {
        var airport = Play(Model(Facility("a", 1)));
        airport.staffRanks["chief"] = 2;
        airport.staffRanks["porter"] = 0;

        Assert.Equal(expected, Create("StaffRank", argument).value);
    }

    [Fact]
    public void Staff_rank_follows_an_upgrade_and_is_minus_one_without_cards_or_airport()
    {
        var airport = Play(Model(Facility("a", 1)));
        var all = Create("StaffRank");
        var chief = Create("StaffRank", "staff=chief");
        Assert.Equal((-1, -1), (all.value, chief.value));

        // Writing the rank sends nothing by itself; after the message the chief gives 1 + 1 = 2
        // and the total -1 + 2 = 1.
        airport.staffRanks["chief"] = 1;
        Send("workerUpgraded");
        Assert.Equal((1, 2), (all.value, chief.value));

        GameState.current.currentAirportID = null;
        Assert.Equal(-1, Create("StaffRank", "staff=chief").value);
    }

    [Fact]
    public void Earn_currency_counts_additions_to_the_current_airports_currency_only()
    {
        Play(Model(Facility("a", 1)));
        var earned = Create("EarnCurrency", "currency=cash");

        Give("cash", 30);
        Give("cash", -10);
        // An amount stored through the indexer is no earning, nor is another airport's cash, and
        // the loss of 10 is not subtracted: 30 + 5 = 35.
        GameState.current.wallet["cash@test"] = 500;
        GameState.current.wallet.Change("cash@elsewhere", 7);
        Give("cash", 5);

        Assert.Equal(35, earned.value);
    }

    [Fact]
    public void Earn_currency_of_a_facility_counts_its_output_and_of_an_aircraft_once_it_is_owned()
    {
        var model = Model(StandingInFor(Facility("a", 1), "x"), Facility("b", 1));
        model.aircraftModels = [new AircraftModel { id = "islander", ranks = [new AircraftRankModel { normalVariant = new AircraftVariantModel { primaryOutput = 4, cycleDuration = 10 } }] }];
        var airport = Play(model);
        airport.vaultHoursCapacity = 1;
        foreach (var facility in airport.facilities)
        {
            facility.isAutomated = true;
            facility.isRunning = true;
        }
        // Facility "a" answers to "x@test" through its polymorphIDs.
        var byFacility = Create("EarnCurrency", "facility=x@test");
        var byAircraft = Create("EarnCurrency", "aircraft=islander");
        var start = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        airport.Update(start, false);
        airport.Update(start.AddSeconds(4), false);
        Assert.Equal(2, byFacility.value);

        var islander = new AircraftController(model.aircraftModels[0]) { rawLevel = 1 };
        airport.aircrafts.generators.Add(islander);
        // The aircraft joined after its number was created, so the message comes before it earns.
        Send("facilityOpened");
        airport.aircrafts.Update(start, false);
        airport.aircrafts.Update(start.AddSeconds(20), false);

        // Twenty seconds hold two 10-second cycles of 4 each.
        Assert.Equal(8, byAircraft.value);
    }
}
