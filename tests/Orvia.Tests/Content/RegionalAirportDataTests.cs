/*
 * Loads the shipped home airport and checks its rows, the output and prices its controllers
 * compute from them, and the references between them. The constructor redirects the static content
 * root to the repository, which LoadRegional relies on, and Dispose restores it. Tests of facility
 * output attach the loaded model to a fake airport and run real controllers on it. The last tests
 * check the stored types of the airport's tunables and of the remote variables, because readers
 * ask for an exact kind.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Content;

// The shipped home airport, read the way the game reads it: every file must load into its rows.
public class RegionalAirportDataTests : IDisposable
{
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly LogCapture log = new();

    public RegionalAirportDataTests() => Resources.ContentRoot = RepositoryContent.Root;

    public void Dispose()
    {
        Resources.ContentRoot = previousRoot;
        log.Dispose();
    }

    /// <summary>
    /// Each call loads a fresh model, so a test can hand it to controllers without affecting
    /// another. A null result becomes an exception here, which spares the callers a null check.
    /// </summary>
    private static AirportModel LoadRegional() =>
        new AirportModelLoader(new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()), () => string.Empty).LoadAirportModel("1_regional")
        ?? throw new InvalidOperationException("The home airport's main file is missing");

    [Fact]
    public void Every_file_of_the_home_airport_loads_without_errors()
    {
        var model = LoadRegional();

        // Warnings fail the test as well as errors, so a problem the loader only logs is still
        // noticed.
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal("1_regional", model.id!.originalString);
        Assert.NotEmpty(model.facilities!);
        Assert.NotEmpty(model.ranks!);
        Assert.NotEmpty(model.goals!);
        Assert.NotNull(model.cosmetics);
        Assert.NotEmpty(model.aircraftModels!);
        Assert.NotEmpty(model.workerModels!);
        Assert.NotNull(model.workerUnlockRankModel);
        Assert.NotNull(model.crewUnlockModel);
        Assert.NotNull(model.rotatingShopModels);
        Assert.NotNull(model.eventRewards!.leaderboardRewardModels);
        Assert.NotNull(model.eventRewards.milestoneRewardModels);
        Assert.NotNull(model.orphanData);
    }

    [Fact]
    public void Producers_have_rank_rows_with_positive_cycles()
    {
        var model = LoadRegional();
        Assert.All(model.facilities!, f =>
        {
            Assert.Equal("1_regional", f.airportID!.originalString);
            Assert.NotEmpty(f.ranks);
            Assert.All(f.ranks, r => Assert.True(r.cycleDuration > 0, $"{f.id} has a rank without a positive cycle"));
        });
        Assert.All(model.aircraftModels!, a => Assert.NotEmpty(a.ranks));
        // At least one facility must come with free levels, or a new airport would have nothing
        // producing at the start.
        Assert.Contains(model.facilities!, f => f.initialLevel > 0);
    }

    [Fact]
    public void Every_facility_rank_produces_and_has_a_price()
    {
        using var airport = new FakeAirport { model = LoadRegional() };
        foreach (var model in airport.model.facilities!)
        {
            for (var rank = 0; rank < model.ranks.Count; rank++)
            {
                // Level, rank and the running and automated flags are set before Initialize, so
                // the figures read below belong to this rank. A new controller per rank keeps
                // state from one rank out of the next.
                using var facility = new FacilityController(model) { rawLevel = 1, rawRank = rank, isRunning = true, isAutomated = true };
                facility.Initialize(airport);
                Assert.True(facility.outputPerSecond > 0, $"{model.id} rank {rank} produces nothing");
                Assert.True(facility.GetCashCostToBuyLevels(1) > 0, $"{model.id} rank {rank} sells levels for nothing");
                // A maximum of 1 would leave nothing to buy, as the controller already stands at
                // level 1.
                Assert.True(facility.maxLevel > 1, $"{model.id} rank {rank} has no levels to buy");
            }
        }
        // Checked after the loops, so it covers what the controllers logged as well as the
        // loading.
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Starting_facilities_produce_from_their_free_levels_alone()
    {
        // A new airport buys no level of the facilities it starts with: their output is read one
        // index below the first bought level, so the first rank's output curve must reach there.
        using var airport = new FakeAirport { model = LoadRegional() };
        var starting = airport.model.facilities!.Where(f => f.initialLevel > 0).ToList();
        Assert.NotEmpty(starting);
        foreach (var model in starting)
        {
            using var facility = new FacilityController(model) { isRunning = true };
            facility.Initialize(airport);
            // The raw level counts bought levels only: it stays 0 here although initialLevel is
            // above 0.
            Assert.Equal(0, facility.rawLevel);
            Assert.True(facility.outputPerSecond > 0, $"{model.id} earns nothing at its free level");
        }
    }

    [Fact]
    public void Every_aircraft_rank_flies_and_has_a_price()
    {
        var model = LoadRegional();
        foreach (var aircraftModel in model.aircraftModels!)
        {
            for (var rank = 0; rank < aircraftModel.ranks.Count; rank++)
            {
                using var aircraft = new AircraftController(aircraftModel) { rawLevel = 1, rawRank = rank };
                // Output is recalculated explicitly before it is read, as this controller is never
                // initialized with an airport.
                aircraft.RecalculateCarriedOverOutput();
                Assert.True(aircraft.outputPerSecond > 0, $"{aircraftModel.id} rank {rank} brings no customers");
                // A rank with no cost at all yields a null currency and fails here too. Only the
                // currency is checked, not the amount.
                Assert.False(HashedString.IsNullOrEmpty(aircraftModel.ranks[rank].cost?.currencyID), $"{aircraftModel.id} rank {rank} has no price");
            }
        }
    }

    [Fact]
    public void Staff_and_goals_point_at_known_rows()
    {
        var model = LoadRegional();
        // The worker models' keys are the reference set: an id unlocked by a staff rank or by a
        // crew rank must be among them, so renaming a worker means changing both unlock tables.
        var staffIDs = model.workerModels!.Keys.ToHashSet();
        Assert.All(model.workerUnlockRankModel!.SelectMany(u => u.ids), id => Assert.Contains(id, staffIDs));
        Assert.All(model.crewUnlockModel!.SelectMany(c => c.unlockIDAtRank.Values.SelectMany(ids => ids)), id => Assert.Contains(id, staffIDs));
        var aircraftIDs = model.aircraftModels!.Select(a => a.id).ToHashSet();
        Assert.All(model.crewUnlockModel!, c => Assert.Contains(c.aircraft, aircraftIDs));
        // Only the presence of a left-hand type is checked for a subgoal, not whether the game
        // knows that type.
        Assert.All(model.goals!, g => Assert.All(g.subGoals, s => Assert.False(string.IsNullOrEmpty(s.lhsType))));
    }

    [Fact]
    public void The_airports_own_tunables_hold_the_kinds_their_readers_ask_for()
    {
        var data = LoadRegional().orphanData!;
        // These tunables hold a list as JSON text inside a string value, so they are read in two
        // steps: the string first, then the list within it.
        foreach (var jsonKey in new[] { AirportConstants.freeGachaponList, AirportConstants.rotationalCardSlotOne, AirportConstants.rotationalCardSlotSix })
            Assert.NotEmpty(JsonSerializer.DeserializeObject<List<string>>(data.GetValue<string?>(jsonKey, null)!));
        Assert.NotEmpty(JsonSerializer.DeserializeObject<List<Awardable>>(data.GetValue<string?>(AirportConstants.initialRewards, null)!));
        AssertKind<long>(data, "rotationalCardRankUnlocks", "initialCustomerCap", "shopUnlockRank", "fallbackMilestoneSpacing");
        AssertKind<double>(data, "routeBoostMultiplier", "routeBoostDurationSeconds", "routeBoostCooldownHr", "fallbackMilestoneReward", "avatarContainerHue");
    }

    [Fact]
    public void The_home_airport_starts_with_vault_hours()
    {
        var rewards = JsonSerializer.DeserializeObject<List<Awardable>>(LoadRegional().orphanData!.GetValue<string?>(AirportConstants.initialRewards, null)!);
        // Having initial rewards is not enough: one must be of kind "vaultCapacity" with a
        // quantity above zero.
        Assert.Contains(rewards, r => r.kind == "vaultCapacity" && r.quantity > 0);
    }

    [Fact]
    public void Remote_variables_hold_the_kinds_their_readers_ask_for()
    {
        // The raw table is kept beside its wrapper: the getters read through the wrapper, while
        // the kind checks below need the stored objects themselves.
        var values = JsonSerializer.DeserializeObject<Dictionary<HashedString, object?>>(RepositoryContent.ReadText("StaticData/OrphanVariables.json"));
        var variables = new OrphanVariables(values);

        var airports = JsonSerializer.DeserializeObject<List<HashedString>>(variables.GetString(OrphanConstants.airports, null)!);
        // The starting airport must also be in the list of airports, so changing one variable
        // means checking the other.
        Assert.Contains((HashedString)"1_regional", airports);
        Assert.Equal("1_regional", variables.GetString(OrphanConstants.initialAirport, null));
        foreach (var key in new[] { OrphanConstants.goalUpgradeTypes, OrphanConstants.goalUnlockTypes, OrphanConstants.adRemovalShowList })
            JsonSerializer.DeserializeObject<List<string>>(variables.GetString(key, null)!);
        // The conversion table must have exactly five entries.
        Assert.Equal(5, JsonSerializer.DeserializeObject<List<int>>(variables.GetString(OrphanConstants.staffStarConversion, null)!).Count);

        // Whole numbers are never read as doubles: each of these must be written with a decimal point.
        AssertKind<double>(values,
            OrphanConstants.baseFacilityCritChance, OrphanConstants.baseFacilityCritMultiplier, OrphanConstants.baseCustomerProductionRate,
            OrphanConstants.fallbackMilestoneReward, OrphanConstants.vaultTimeMaxHours, OrphanConstants.welcomeBackMinAwaySeconds,
            OrphanConstants.adBoostMultiplier, OrphanConstants.adBoostDuration, OrphanConstants.adBoostMaximumDuration,
            OrphanConstants.adBoostMaxHoursForNewBoost, OrphanConstants.rotationRefreshTimeHours, OrphanConstants.freeGachaponCooldownHour);
        AssertKind<long>(values, OrphanConstants.fallbackMilestoneSpacing, OrphanConstants.adMaxSpin, OrphanConstants.minCashAwardable);
    }

    /// <summary>
    /// Tests the runtime type of the boxed value, and "is" does no numeric conversion: 2 is stored
    /// as a long and fails for double, while 2.0 passes. A missing key and a null value fail with
    /// different messages.
    /// </summary>
    private static void AssertKind<T>(IDictionary<HashedString, object?> values, params string[] keys)
    {
        foreach (var key in keys)
        {
            Assert.True(values.TryGetValue(key, out var value), $"\"{key}\" is missing");
            Assert.True(value is T, $"\"{key}\" holds {value?.GetType().Name ?? "null"}, not {typeof(T).Name}");
        }
    }
}
