/*
 * Checks the numbers that read a currency or total what was earned, earned while away, or spent.
 * Wallet tests change the wallet directly, while production tests use Producing and move time on
 * by passing explicit moments or seconds to Update. The airport's own cash is stored under the key
 * cash@test, apart from a global cash amount, and the tests rely on that difference. Earning and
 * spending counters follow either a currency or the facility or aircraft they are bound to, and
 * that binding may happen only after the number is created.
 */
using Orvia.DynamicNumbers;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

public class CurrencyNumberTests : PlayerNumberFixture
{
    /// <summary>
    /// A fixed moment keeps production independent of the real clock. Just the distances between
    /// the moments passed to Update matter.
    /// </summary>
    private static readonly DateTime start = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Looked up on each use, so it follows whichever game state is current.
    /// </summary>
    private static EnumWallet<Currency> wallet => GameState.current.wallet;

    // Facilities a (open) and b (closed, 5 cash to open) making 1 cash every 2 seconds each once running;
    // c stands in for "x@test".
    private AirportController Producing()
    {
        var model = Model(Facility("a", 1), Facility("b", 0, Rank(price: 5)), Facility("c", 1));
        model.facilities![2].polymorphIDs = ["x@test"];
        model.aircraftModels = [Jet()];
        var airport = Play(model);
        foreach (var facility in airport.facilities) Automate(facility);
        airport.vaultHoursCapacity = 1;
        return airport;
    }

    private static void Automate(FacilityController facility)
    {
        facility.isAutomated = true;
        facility.isRunning = true;
    }

    /// <summary>
    /// One unit of output every 10 seconds at level 1, so an update of 30 seconds yields 3 times
    /// the level.
    /// </summary>
    private static AircraftModel Jet() => new()
    {
        id = "jet@test",
        ranks = [new AircraftRankModel { normalVariant = new AircraftVariantModel { primaryOutput = 1, cycleDuration = 10 } }],
    };

    /// <summary>
    /// The plain name cash resolves to the airport's key and reads 7, not the global 100. Diamonds
    /// are read from the global key, and a currency with nothing stored or an empty name reads 0.
    /// </summary>
    [Theory]
    [InlineData("cash", 7)]
    [InlineData("cash@test", 7)]
    [InlineData("diamonds", 3)]
    [InlineData("customer", 0)]
    [InlineData("", 0)]
    public void Currency_reads_the_current_airports_currency_or_a_global_one(string argument, double expected)
    {
        Play(Model(Facility("a", 1)));
        wallet.Change("cash@test", 7);
        wallet.Change("cash", 100);        // a global cash amount is not the airport's
        wallet.Change("diamonds", 3);
        Assert.Equal(expected, Create(CurrencyDynamicNumber.DYNAMIC_NUMBER_ID, argument).value);
    }

    [Fact]
    public void Currency_follows_every_store_of_its_key_and_no_other()
    {
        Play(Model(Facility("a", 1)));
        var cash = Create(CurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "cash");
        var changes = Changes(cash);

        wallet.Change("cash@test", 5);
        wallet["cash@test"] = 2;
        // Storing the value that is already there must not be reported, so the list ends at 2.
        wallet["cash@test"] = 2;
        wallet.Change("diamonds", 9);

        Assert.Equal([5.0, 2.0], changes);
    }

    [Fact]
    public void Without_a_current_airport_currency_gives_zero()
    {
        // The wallet holds 3 diamonds, so the 0 comes from the missing airport even for a global
        // currency.
        wallet.Change("diamonds", 3);
        GameState.current.currentAirportID = null;
        Assert.Equal(0, Create(CurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "diamonds").value);
    }

    [Fact]
    public void Earn_currency_of_a_currency_counts_additions_only()
    {
        Play(Model(Facility("a", 1)));
        var earned = Create(EarnCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "currency=cash");

        wallet.Change("cash@test", 5);
        wallet.Change("cash@test", -3);
        wallet["cash@test"] = 1000;        // stored directly: not earned
        wallet.Change("cash", 4);          // the global cash is another key
        // A negative amount passed to AddCurrency still counts by its size: 5 from the first
        // change and 2 from here make 7.
        GameState.current.AddCurrency(AirportCurrency.cash, -2);

        Assert.Equal(7, earned.value);
    }

    /// <summary>
    /// When the argument names both a currency and a facility, the currency wins, so the last row
    /// expects the cash of the whole airport. The other rows expect the output of the one facility.
    /// </summary>
    [Theory]
    [InlineData("facility=a@test", "a@test")]
    [InlineData("facility=x@test", "c@test")]         // c stands in for x
    [InlineData("facility=b@test", "b@test")]         // opened after the number was made
    [InlineData("currency=cash&facility=b@test", null)] // the whole cash of the airport
    public void Earn_currency_of_a_facility_counts_its_output(string argument, string? facilityID)
    {
        var airport = Producing();
        // Needed to pay for opening b, and added before the number exists so that the currency row
        // does not count it as earned.
        wallet.Change("cash@test", 1000);
        var earned = Create(EarnCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, argument);
        var b = airport.OpenFacility("b@test")!;
        Automate(b);
        // Taken after b is opened, so the opening price does not lower the difference used for the
        // currency row.
        var cashBefore = wallet["cash@test"];
        // Production is totalled per facility from the airport's own event, which gives an
        // expected value that does not rely on the number under test.
        var before = airport.facilities.ToDictionary(f => f.id!.originalString, f => 0.0);
        airport.onPrimaryCurrencyGenerated += (facility, amount) => before[facility.id!.originalString] += amount;

        // The first update sets the time to count from, and the second produces 20 seconds of
        // output.
        airport.Update(start, false);
        airport.Update(start.AddSeconds(20), false);

        var expected = facilityID is null ? wallet["cash@test"] - cashBefore : before[facilityID];
        Assert.True(expected > 0);
        Assert.Equal(expected, earned.value, 9);
    }

    /// <summary>
    /// The jet has level 2, so 30 seconds give 3 cycles of 2, which is 6, and 10 seconds give 2.
    /// The first 30 seconds pass before the binding and are not counted. A double binding would
    /// count the last step twice and end at 10.
    /// </summary>
    [Fact]
    public void Earn_currency_of_an_aircraft_binds_once_the_aircraft_is_owned()
    {
        var airport = Producing();
        var earned = Create(EarnCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "aircraft=jet@test");
        var jet = new AircraftController(airport.model!.aircraftModels![0]) { rawLevel = 2 };
        airport.aircrafts.generators.Add(jet);
        jet.Update(30, true);
        Assert.Equal(0, earned.value);

        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        jet.Update(30, true);
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED); // already bound: no second binding
        jet.Update(10, true);

        Assert.Equal(6 + 2, earned.value);
        Assert.Same(jet, ((EarnCurrencyDynamicNumber)earned).aircraftController);
    }

    /// <summary>
    /// With both names in the argument, the first attempt binds the facility and its group and
    /// leaves the aircraft unbound, although it is already owned. The loader message triggers the
    /// attempt that finds it. Dispose must let go of both, so later output leaves the value at 0.
    /// </summary>
    [Fact]
    public void Earn_currency_of_a_facility_and_an_aircraft_binds_the_aircraft_on_a_later_attempt()
    {
        var airport = Producing();
        var jet = new AircraftController(airport.model!.aircraftModels![0]) { rawLevel = 1 };
        airport.aircrafts.generators.Add(jet);
        var earned = (EarnCurrencyDynamicNumber)Create(EarnCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "facility=a@test&aircraft=jet@test");
        Assert.Same(airport, earned.facilityControllerGroup);
        Assert.Same(airport.GetFacilityController("a@test"), earned.facilityController);
        Assert.Null(earned.aircraftController);

        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        Assert.Same(jet, earned.aircraftController);

        earned.Dispose();
        Assert.Null(earned.facilityControllerGroup);
        Assert.Null(earned.aircraftController);
        jet.Update(30, true);
        Assert.Equal(0, earned.value);
    }

    /// <summary>
    /// The absence runs from the update at 30 seconds to the last one, exactly 2 hours, which fits
    /// the vault and gives 7200 / 2 = 3600. The gap of 30 seconds is below the 60 second minimum.
    /// An empty argument counts cash, and customers stay at 0 because the facility makes none.
    /// </summary>
    [Theory]
    [InlineData("currency=cash", 3600)]
    [InlineData("currency=customer", 0)]
    [InlineData("", 3600)]
    public void Earn_offline_currency_counts_what_an_absence_produced(string argument, double expected)
    {
        var airport = Play(Model(Facility("a", 1)));
        Automate(airport.GetFacilityController("a@test")!);
        airport.vaultHoursCapacity = 2;
        airport.welcomeBackMinAwaySeconds = 60;
        var earned = Create(EarnOfflineCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, argument);

        airport.Update(start, false);
        airport.Update(start.AddSeconds(30), false);  // too short to be an absence
        airport.Update(start.AddHours(2).AddSeconds(30), false);

        Assert.Equal(expected, earned.value, 6);
    }

    /// <summary>
    /// The aircraft group has its own minimum absence and is updated separately from the airport.
    /// At 1 customer per second, 100 seconds away give 100, with no aircraft owned.
    /// </summary>
    [Fact]
    public void Earn_offline_currency_hears_the_aircraft_group_too()
    {
        var airport = Play(Model(Facility("a", 1)));
        airport.aircrafts.baselineCustomerProductionRate = 1;
        airport.aircrafts.welcomeBackMinAwaySeconds = 60;
        var customers = Create(EarnOfflineCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "currency=customer");

        airport.aircrafts.Update(start, false);
        airport.aircrafts.Update(start.AddSeconds(100), false);

        Assert.Equal(100, customers.value, 6);
    }

    /// <summary>
    /// The total is 12 + 3 = 15. The addition of 50 does not count, and the last change touches the
    /// global cash, which is another key.
    /// </summary>
    [Fact]
    public void Spend_currency_counts_removals_from_its_currency()
    {
        Play(Model(Facility("a", 1)));
        var spent = Create(SpendCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "currency=cash");

        wallet.Change("cash@test", 50);
        GameState.current.RemoveCurrency(AirportCurrency.cash, 12);
        wallet.Change("cash@test", -3);
        wallet["cash@test"] = 0;            // stored directly: not spent
        wallet.Change("cash", -4);

        Assert.Equal(15, spent.value);
    }

    /// <summary>
    /// Here the facility wins over a currency in the same argument, the reverse of the earning
    /// counter, so the diamonds row still counts the cash spent on b. Filtering on a gives 0, as
    /// nothing is bought there.
    /// </summary>
    [Theory]
    [InlineData("facility=b@test", 5 + 10)]          // opening price, then 1 level for 10
    [InlineData("currency=diamonds&facility=b@test", 5 + 10)]
    [InlineData("facility=a@test", 0)]
    public void Spend_currency_of_a_facility_counts_its_opening_and_purchase_prices(string argument, double expected)
    {
        var airport = Producing();
        var spent = Create(SpendCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, argument);
        wallet.Change("cash@test", 1000);

        var b = airport.OpenFacility("b@test")!;
        // Read before buying, so that it is the price of the very level bought on the next line.
        var price = b.GetCashCostToBuyLevels(1);
        Assert.True(b.BuyLevels(1));

        Assert.Equal(10, price);
        Assert.Equal(expected, spent.value);
    }

    /// <summary>
    /// The messages are sent by hand, so no level or rank is really bought and the price comes from
    /// the message alone. The second one carries no price and must add 0, leaving 250.
    /// </summary>
    [Fact]
    public void Spend_currency_of_a_facility_counts_rank_prices_and_reads_a_missing_price_as_zero()
    {
        Play(Model(Facility("a", 1)));
        var spent = Create(SpendCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "facility=a@test");
        var a = GameState.current.currentAirport!.GetFacilityController("a@test")!;

        Messenger.DispatchWithNamedParameters(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED,
            FacilityController.PARAM_FACILITY_CONTROLLER, a, FacilityController.PARAM_CASH_COST, 250.0);
        Messenger.DispatchWithNamedParameters(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT,
            FacilityController.PARAM_FACILITY_CONTROLLER, a);

        Assert.Equal(250, spent.value);
    }
}
