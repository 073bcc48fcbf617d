/*
 * Checks how single aircraft and the aircraft group turn time into customers and stars, how ranks
 * are bought, and what survives saving. Each test builds its aircraft from the Islander model,
 * whose powers of ten make it visible which variants went into a sum. The constructor swaps the
 * static game state, current airport, service provider and message observers for fresh ones, and
 * Dispose puts the earlier state back. Group tests set the fake airport's model before Initialize,
 * because that is where generators are bound to models, and then call Update twice, since the
 * first call only starts the clock.
 */
using Engine.Diagnostics;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation;

public class AircraftTests : IDisposable
{
    /// <summary>
    /// The first Update of a group is given this moment, so the elapsed time in a test is exactly
    /// what it adds to it.
    /// </summary>
    private static readonly DateTime start = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the state from before the
    /// test and not the fresh one assigned there.
    /// </summary>
    private readonly GameState previous = GameState.current;
    private readonly FakeAirport airport = new() { vaultHoursCapacity = 1 };
    private readonly LogCapture log = new();

    public AircraftTests()
    {
        // Wallet balances and the auto-claim flag live in this object, so a fresh one lets tests
        // assert exact balances without subtracting what another test left behind.
        GameState.current = new GameState();
        // The fake was made before the fresh state; it is the fresh state's current airport.
        CurrentAirport.instance = airport;
        // A test that needs variables adds its own provider to this empty one. With none added,
        // the group's output in the capacity test comes from its aircraft alone.
        ServiceProvider.DefaultProvider = new ServiceProvider();
        Messenger.RemoveAllObservers();
    }

    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so this runs between
    /// the rows of a theory too. The provider is replaced again so that variables registered by one
    /// test do not reach the next.
    /// </summary>
    public void Dispose()
    {
        GameState.current = previous;
        ServiceProvider.DefaultProvider = new ServiceProvider();
        airport.Dispose();
        log.Dispose();
    }

    // Rank r: normal output 10^r, premium output 2 × 10^r, stars r + 1, a 10-second cycle.
    private static AircraftModel Islander(int ranks = 3, bool linear = true) => new()
    {
        id = "islander",
        isLinear = linear,
        tags = ["propeller"],
        ranks = [.. Enumerable.Range(0, ranks).Select(r => new AircraftRankModel
        {
            normalVariant = new AircraftVariantModel { rank = r, primaryOutput = Math.Pow(10, r), secondaryOutput = r + 1, cycleDuration = 10, portraitID = "islander_" + r },
            premiumVariant = new AircraftVariantModel { rank = r, isPremium = true, primaryOutput = 2 * Math.Pow(10, r), cycleDuration = 10 },
            cost = new SingleCurrencyCost("cash@1_regional", 100 * (r + 1)),
        })],
    };

    /// <summary>
    /// Flying the premium variant of rank 2 puts five variants below it: the normal ones of ranks
    /// 0, 1 and 2, which come with the rank, and the premium ones of ranks 0 and 1, which count
    /// because they are listed as owned. The flown variant itself is left out of the sum.
    /// </summary>
    [Fact]
    public void Variants_owned_below_the_flown_one_carry_over()
    {
        var aircraft = new AircraftController(Islander()) { rawRank = 2, isPremiumVariant = true, premiumVariantionsOwned = [0, 1] };
        aircraft.RecalculateCarriedOverOutput();
        // normal 0 + premium 0 + normal 1 + premium 1 + normal 2
        Assert.Equal(1 + 2 + 10 + 20 + 100, aircraft.carriedOverPrimaryOutput);
        // The premium variants of the Islander model set no secondary output, so only the normal
        // ones add stars: 1 + 2 + 3 = 6.
        Assert.Equal(1 + 2 + 3, aircraft.carriedOverSecondaryOutput);
    }

    /// <summary>
    /// The base output of 3, the carried-over 2 and the flat 1 add up to 6 for each level, and ten
    /// levels give 60. Were the bonus added once to the total, the result would be 51. The boost of
    /// 2 compares that 60 with the 30 which the variant's own output makes at level 10.
    /// </summary>
    [Fact]
    public void A_flat_output_bonus_counts_once_per_bought_level()
    {
        var model = Islander();
        model.ranks[0].normalVariant = model.ranks[0].normalVariant with { primaryOutput = 3 };
        var aircraft = new AircraftController(model) { rawLevel = 10, carriedOverPrimaryOutput = 2 };
        var modifiers = new ModifierDictionary();
        modifiers.AddModifier(new Modifier("output", StackableNumber.Flat(1), "aircraft", "test"));
        aircraft.Modify(modifiers);
        Assert.Equal(60, aircraft.outputPerCycle);
        Assert.Equal(2, aircraft.boostMultiplier);
        // Modifiers find an aircraft through these targets: its tags, the general "aircraft" and
        // its own id. The modifier above is aimed at "aircraft".
        Assert.Equal(["propeller", "aircraft", "islander"], aircraft.GetMyTargets().Select(t => t.originalString));
    }

    /// <summary>
    /// The generator has a chance of 0.25 and pays 4 per hit. Up to and including 20 cycles, each
    /// takes one draw, and a draw equal to the chance is a hit: 0.25 and 0.3 taken in turn over 8
    /// cycles give 4 hits, so 1 + 4 × 4 = 17 stars. For 40 cycles nothing is drawn, and 40 × 0.25 =
    /// 10 hits are paid.
    /// </summary>
    [Theory]
    // completed cycles, draws, hits
    [InlineData(8, new[] { 0.25f, 0.3f }, 4)]
    [InlineData(20, new[] { 0.1f }, 20)]
    [InlineData(40, new[] { 0f }, 10)]
    [InlineData(0, new[] { 0f }, 0)]
    public void Periodic_generators_roll_few_cycles_and_use_the_expected_hits_beyond_twenty(long cycles, float[] draws, int hits)
    {
        using var random = new ScriptedRandom(draws);
        var aircraft = new AircraftController(Islander()) { periodicCurrencyGenerators = [new PeriodicCurrencyGenerator(0.25f, 4)] };
        var result = aircraft.CalculatePeriodGenerators(new GeneratorProduceResult { effectiveCyclesCompleted = cycles, secondaryCurrencyProduced = 1 });
        Assert.Equal(1 + 4 * hits, result.secondaryCurrencyProduced);
        // The draw count tells the two ways apart. A change to the limit of twenty must change
        // this line together with the rows above.
        Assert.Equal(cycles <= 20 ? cycles : 0, random.DrawCount);
    }

    /// <summary>
    /// Thirty seconds hold three 10-second cycles, and level 2 doubles the single customer and
    /// single star of rank 0, so both come to 6. The stars are also added to cachedCurrency, where
    /// they wait until the group moves them to the wallet.
    /// </summary>
    [Fact]
    public void Stars_are_banked_on_the_aircraft()
    {
        var aircraft = new AircraftController(Islander()) { rawLevel = 2 };
        var result = aircraft.Update(30, true);
        Assert.Equal(3 * 2, result.primaryCurrencyProduced);
        Assert.Equal(3 * 2, result.secondaryCurrencyProduced);
        Assert.Equal(6, aircraft.cachedCurrency);
    }

    /// <summary>
    /// One level 1 aircraft makes 1 customer in 10 seconds, so 2000 seconds offer 200. With 950 of
    /// 1000 held only 50 fit. A balance already above the cap gains nothing but is not cut down,
    /// and a cap of 0 means no cap at all.
    /// </summary>
    [Theory]
    // capacity, held, uncapped, added
    [InlineData(1000, 950, false, 50)]
    [InlineData(1000, 1200, false, 0)]
    [InlineData(1000, 950, true, 200)]
    [InlineData(0, 950, false, 200)]
    public void Customers_stop_at_the_airports_capacity(double capacity, double held, bool uncapped, double added)
    {
        airport.model = new AirportModel { id = "1_regional", aircraftModels = [Islander()] };
        GameState.current.wallet.Change("customer@1_regional", held);
        var group = new AircraftGroupController { primaryCurrencyCap = capacity, generators = [new AircraftController(Islander()) { rawLevel = 1 }] };
        group.Initialize();
        group.Update(start, uncapped);

        Assert.Equal(added, group.Update(start.AddSeconds(2000), uncapped));
        Assert.Equal(held + added, GameState.current.wallet["customer@1_regional"]);
    }

    /// <summary>
    /// The baseline is a rate per second, paid on top of the aircraft: 10 seconds give 10 × 0.5 =
    /// 5, plus 1 from one finished cycle. The 7 stars already banked stay on the aircraft until
    /// auto-claim is switched on. Then they move together with the star of the new cycle, which
    /// makes 8 in the wallet.
    /// </summary>
    [Fact]
    public void The_group_pays_a_baseline_rate_and_moves_banked_stars_when_told()
    {
        ServiceProvider.DefaultProvider.AddService<IVariableProvider>(new OrphanVariables(new() { ["baseCustomerProductionRate"] = 0.5 }));
        airport.model = new AirportModel { id = "1_regional", aircraftModels = [Islander()] };
        var aircraft = new AircraftController(Islander()) { rawLevel = 1, cachedCurrency = 7 };
        var group = new AircraftGroupController { generators = [aircraft] };
        group.Initialize();

        Assert.Equal(0, group.Update(start, false));
        Assert.Equal(7, aircraft.cachedCurrency);

        GameState.current.autoClaimAircraftSecondaryOutput = true;
        Assert.Equal(10 * 0.5 + 1, group.Update(start.AddSeconds(10), false));
        Assert.Equal(0, aircraft.cachedCurrency);
        Assert.Equal(8, GameState.current.wallet["upgrade@1_regional"]);
        // Simulating 100 seconds gives 50 from the baseline and 10 from ten cycles. The baseline
        // produces customers only, so the stars come to 10.
        Assert.Equal(100 * 0.5 + 10, group.SimulateProduce(100, true));
        Assert.Equal(10, group.SimulateSecondaryProduce(100, true));
    }

    /// <summary>
    /// A save can name aircraft that the airport's model no longer lists, or hold a null entry.
    /// Initialize drops both and keeps the rest, with the saved cap untouched. The dropped id is
    /// logged as an error.
    /// </summary>
    [Fact]
    public void Aircraft_without_a_model_are_removed_when_the_group_binds()
    {
        airport.model = new AirportModel { id = "1_regional", aircraftModels = [Islander()] };
        var group = JsonSerializer.DeserializeObject<AircraftGroupController>(
            """{"generators":[{"id":"islander","rawLevel":3},{"id":"retired"},null],"lastTimeUpdated":"2026-01-01T00:00:00Z","primaryCurrencyCap":500.0}""");
        group.Initialize();

        Assert.Equal(["islander"], group.generators.Select(a => a.id!.originalString));
        Assert.NotNull(group.generators[0].model);
        Assert.Equal(500, group.primaryCurrencyCap);
        Assert.True(log.Contains("[AircraftGroupController] Removing null aircraft: retired", LogLevel.Error));
    }

    /// <summary>
    /// The price is that of the rank being reached: rank 1 costs 100 × 2 = 200, which leaves 50 of
    /// 250. Only the normal variant of rank 0 carries over, with an output of 1, because the
    /// premium one was flown but is not in the owned list. Rank 2 would cost 300, so the second
    /// call is refused.
    /// </summary>
    [Fact]
    public void Upgrading_a_rank_pays_its_price_and_flies_the_normal_variant()
    {
        var aircraft = new AircraftController(Islander()) { rawLevel = 1, isPremiumVariant = true };
        GameState.current.wallet.Change("cash@1_regional", 250);
        var upgraded = new List<SmartDictionary>();
        Messenger.RegisterObserver(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, new Observer(), p => upgraded.Add(p));

        Assert.True(aircraft.UpgradeRank("test", "unit"));
        Assert.Equal(1, aircraft.rank);
        Assert.False(aircraft.isPremiumVariant);
        Assert.Equal(50, GameState.current.wallet["cash@1_regional"]);
        Assert.Equal(1, aircraft.carriedOverPrimaryOutput);
        Assert.Single(upgraded);

        Assert.False(aircraft.UpgradeRank("test", "unit"));
        Assert.True(log.Contains("[AircraftController] Cannot upgrade islander because the player doesn't have enough cash", LogLevel.Error));
    }

    /// <summary>
    /// The refusal is logged twice, first for the wrong kind of aircraft and then as an unmet
    /// condition.
    /// </summary>
    [Fact]
    public void A_non_linear_aircraft_is_never_upgraded_by_rank()
    {
        var aircraft = new AircraftController(Islander(linear: false));
        Assert.False(aircraft.UpgradeRank(null, null));
        Assert.True(log.Contains("[AircraftController] Cannot call UpgradeRank() on non-linear aircrafts such as islander", LogLevel.Error));
        Assert.True(log.Contains("[AircraftController] Cannot upgrade islander because the airport reported that one of its conditions were not met", LogLevel.Error));
    }

    /// <summary>
    /// The prefix is "N" for premium and "P" for normal. Saved games hold these keys, so the
    /// letters must stay as they are. Marking the same variant twice keeps one key.
    /// </summary>
    [Theory]
    [InlineData(true, 3, "N3")]
    [InlineData(false, 3, "P3")]
    public void Unseen_variant_keys(bool premium, int rank, string key)
    {
        var aircraft = new AircraftController(Islander());
        aircraft.SetVariantUnseen(premium, rank);
        aircraft.SetVariantUnseen(premium, rank);
        Assert.Equal([key], aircraft.unseenVariants.Select(v => v.originalString));
        Assert.True(aircraft.IsVariantUnseen(premium, rank));
        aircraft.ClearUnseen();
        Assert.Equal(0, aircraft.UnseenVariantCount());
    }

    /// <summary>
    /// The property name is spelled "premiumVariantionsOwned" in the saved text, so renaming it in
    /// code without keeping that name would lose owned variants on load. The test never sets
    /// isAutomated, yet it reads true after the round trip.
    /// </summary>
    [Fact]
    public void Saved_form_keeps_owned_variants_under_their_saved_names()
    {
        var aircraft = new AircraftController(Islander()) { rawLevel = 2, cachedCurrency = 3.5, premiumVariantionsOwned = [0], primaryAircraftOverride = new() { rank = 1, isPremium = true } };
        var json = JsonSerializer.SerializeObject(aircraft);
        Assert.Contains("\"premiumVariantionsOwned\":[0]", json);
        var read = JsonSerializer.DeserializeObject<AircraftController>(json);
        Assert.Equal(3.5, read.cachedCurrency);
        Assert.True(read.primaryAircraftOverride!.isPremium);
        Assert.True(read.isAutomated);
    }

    /// <summary>
    /// Registering a callback needs an observer as its owner. The interface asks for no members, so
    /// an empty class is enough.
    /// </summary>
    private sealed class Observer : IMessageObserver;
}
