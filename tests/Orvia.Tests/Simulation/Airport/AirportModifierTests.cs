/*
 * Checks what a built airport does with its modifiers, its customer cap and its producers. Each
 * test makes a model with the fixture's helpers, gets a live controller from Play or Install, sets
 * the inputs on that controller or on GameState.current, and then reads the result back from the
 * controller. The first two tests call BuildModifiers themselves, because changing an input field
 * is not expected to change the result by itself. The last one leaves that call out and so relies
 * on the award to apply the card.
 */
using Vantor;

namespace Orvia.Tests.Simulation.Airport;

public class AirportModifierTests : AirportFixture
{
    /// <summary>
    /// Describes one facility to the modifier lookup by its kind, its airport and its own id;
    /// Facility("a") gets the id "a@test" in the test airport.
    /// </summary>
    private static readonly HashedString[] facilityTargets = ["facility", AirportID, "a@test"];

    [Theory]
    [InlineData(1.0, false, 0.0, false, 1.0)]
    [InlineData(3.0, false, 0.0, true, 3.0)]
    [InlineData(1.0, true, 0.0, true, 1.0)]   // the remover keeps the boost's slot at multiplier 1
    [InlineData(1.0, false, 30.0, true, 1.0)] // a temporary remover too
    [InlineData(2.0, true, 0.0, true, 2.0)]
    public void The_ad_boost_multiplies_facility_output(double multiplier, bool permanentRemover, double temporarySeconds, bool hasModifier, double output)
    {
        var airport = Play(Model(Facility("a", 1)));
        GameState.current.hasPermanentAdRemover = permanentRemover;
        GameState.current.temporaryAdRemoverSecondsRemaining = temporarySeconds;
        airport.currentAdBoostMultiplier = multiplier;

        airport.BuildModifiers();

        var boosts = airport.modifiers.GetModifiers(ModifierConstants.MODIFIER_OUTPUT, facilityTargets).ToList();
        // Looks for the boost by its source and not by its value, since a slot held at multiplier
        // 1 would not show in the output.
        Assert.Equal(hasModifier, boosts.Any(m => m.source == AirportController.AD_BOOST_SOURCE));
        Assert.Equal(output, airport.GetFacilityController("a@test")!.outputMultiplier, 9);
        // The message has to be the last one sent, so a listener that reacts to it finds the
        // modifiers complete.
        Assert.Equal(AirportController.MESSAGE_MODIFIERS_BUILT, Messages[^1].Name);
    }

    [Theory]
    [InlineData(0L, 25.0, 0.0, 123.0)]    // no cap of its own: neither capacity is touched
    [InlineData(500L, 0.0, 500.0, 500.0)]
    [InlineData(500L, 25.0, 525.0, 525.0)]
    public void The_customer_capacity_is_the_airport_cap_plus_what_rewards_added(long initialCap, double bonus, double expectedCap, double expectedGroupCap)
    {
        var model = Model(Facility("a", 1));
        model.orphanData![AirportController.INITIAL_CUSTOMER_CAP_KEY] = (int)initialCap;
        var airport = Install(new AirportController(model));
        // 123 is a marker: if it is still there after the build, the group's capacity was not
        // written.
        airport.aircrafts.primaryCurrencyCap = 123;
        airport.bonusCustomerCapacityEarned = bonus;

        airport.BuildModifiers();

        // The bonus alone makes no cap: with an initial cap of 0 and a bonus of 25, customerCap
        // stays 0. With 500 and 25 both capacities become 525.
        Assert.Equal(initialCap > 0, airport.hasCustomerCap);
        Assert.Equal(expectedCap, airport.customerCap);
        Assert.Equal(expectedGroupCap, airport.aircrafts.primaryCurrencyCap);
    }

    [Fact]
    public void Facilities_donate_before_aircraft_and_every_producer_is_modified()
    {
        var model = Model(Facility("a", 1), Facility("b", 1));
        model.aircraftModels = [new AircraftModel { id = "jet@test", ranks = [new AircraftRankModel()] }];
        var airport = Play(model);
        // Added straight to the list, so no purchase or reward takes part in the test.
        airport.aircrafts.generators.Add(new AircraftController(model.aircraftModels[0]));

        Assert.Equal(["a@test", "b@test", "jet@test"], airport.GetModifierDonators().Select(d => ((IGenerator)d).id!.originalString));
        // Compares the two sequences in order, so a producer missing from either one, or placed
        // differently, fails here.
        Assert.Equal(airport.GetModifierDonators(), airport.GetModifiables().Cast<IModifierDonator>());
    }

    [Fact]
    public void A_staff_card_that_automates_runs_its_facility_once_built()
    {
        var model = Model(Facility("a", 1));
        model.workerModels = new()
        {
            ["chief"] = new WorkerModel
            {
                id = "chief", doesAutomate = true, staffType = StaffType.manager, usableGenerators = ["a@test"],
                ranks = [new WorkerRankModel { cardCost = 1, modifier = new Modifier("output", StackableNumber.Percent(0.5), "{thisGenerator}", "chief") }],
            },
        };
        var airport = Play(model);
        var facility = airport.GetFacilityController("a@test")!;
        Assert.False(facility.isAutomated);

        // One card meets the cardCost of 1. Nothing rebuilds or updates the airport after this
        // call, so the award itself must automate and start the facility and apply the 50 percent,
        // 1 + 0.5 = 1.5.
        Orvia.Economy.OrviaRewardSystem.Awarder!.Award("staff", "test", "tx", new Awardable("staffCard", 1, null, "chief"));

        Assert.True(facility.isAutomated);
        Assert.True(facility.isRunning);
        Assert.Equal(1.5, facility.outputMultiplier, 9);
    }
}
