/*
 * Checks which parts of an airport survive a save, and what Update pays for the time between two
 * calls. RoundTrip turns GameState.current into text and back, and Producing supplies a facility
 * with a known rate, so each expected payment can be worked out by hand. Update compares the time
 * it is given with lastTimeUpdated, so nearly every payment test first calls it once at the start
 * time to set that mark. A loaded airport has no model, and must be given one before Initialize.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor;

namespace Orvia.Tests.Simulation.Airport;

public class AirportSaveAndUpdateTests : AirportFixture
{
    /// <summary>
    /// A fixed UTC time keeps the results free of the machine's clock and lets saved times compare
    /// equal after the round trip.
    /// </summary>
    private static readonly DateTime start = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Writes the game state as its save entry, then reads it back the way a load does.</summary>
    private static GameState RoundTrip()
    {
        var saved = new PersistentData();
        saved.SaveObject("gameState", JObject.Parse(JsonSerializer.SerializeObject(GameState.current)));
        // Going through text means the loaded state can hold only what the JSON carries; no live
        // object is shared with the state that was saved.
        var text = JsonSerializer.SerializeObject(saved.ToDictionary(e => e.Key.originalString, e => e.Value));
        var loaded = new PersistentData();
        foreach (var entry in JObject.Parse(text)) loaded.SaveObject(entry.Key, entry.Value);
        return loaded.LoadObject<GameState>("gameState", null!);
    }

    // One automated facility making 1 cash every 2 seconds.
    private AirportController Producing(double vaultHours)
    {
        var airport = Play(Model(Facility("a", 1)));
        var facility = airport.GetFacilityController("a@test")!;
        // Set by hand, as no staff card is involved here. Without automation a running facility
        // makes a single cycle, and a long absence could not be paid in proportion to its length.
        facility.isAutomated = true;
        facility.isRunning = true;
        airport.vaultHoursCapacity = vaultHours;
        return airport;
    }

    [Fact]
    public void The_airport_saves_and_restores_through_the_game_state_entry()
    {
        // Facility b is given no start level, so it is not open and only a is expected in the
        // saved list.
        var model = Model(Facility("a", 1), Facility("b"));
        model.aircraftModels = [new AircraftModel { id = "jet@test", ranks = [new AircraftRankModel()] }];
        var airport = Play(model);
        airport.GetFacilityController("a@test")!.rawLevel = 12;
        airport.aircrafts.generators.Add(new AircraftController(model.aircraftModels[0]) { rawLevel = 3, cachedCurrency = 4.5 });
        airport.rank = 1;
        airport.consumedFacilities.Add("old@test");
        airport.staffRanks["chief"] = 2;
        airport.staffCardWallet.Change("chief", 7);
        airport.cosmeticRank["fountain@test"] = 3;
        airport.cosmeticVariantData["fountain@test"] = new CosmeticMapEntry { rank = 2, resetTime = start };
        airport.shopCooldowns["offer"] = start.AddHours(3);
        airport.pendingAircraftDeals.Add(new PendingDeal { aircraftID = "jet@test", goalsCompleted = 1 });
        airport.currentAdBoostMultiplier = 2;
        airport.adBoostExpireTime = start.AddHours(4);
        airport.vaultHoursCapacity = 6;
        airport.rotationalCardIndex[5] = 9;
        airport.bonusCustomerCapacityEarned = 40;
        // Sets lastTimeUpdated to the start time, which is checked after loading.
        airport.Update(start, false);
        // Set after the update so that nothing recalculates it before the save. The loaded value
        // of 0 then shows that the cap is not stored.
        airport.customerCap = 99;

        var json = JObject.Parse(JsonSerializer.SerializeObject(airport));
        var loaded = RoundTrip().airports["test"];

        Assert.Equal(["test"], RoundTrip().airports.Keys.Select(k => k.originalString));
        // The save holds progress only; the static model has to be assigned again by whoever loads
        // the airport.
        Assert.Null(loaded.model);
        Assert.Equal(1, loaded.rank);
        Assert.Equal(12, Assert.Single(loaded.facilities).rawLevel);
        Assert.Equal(3, Assert.Single(loaded.aircrafts.generators).rawLevel);
        Assert.Equal(4.5, loaded.aircrafts.generators[0].cachedCurrency);
        Assert.Equal(["old@test"], loaded.consumedFacilities.Select(f => f.originalString));
        Assert.Equal(2, loaded.staffRanks["chief"]);
        Assert.Equal(7, loaded.staffCardWallet["chief"]);
        Assert.Equal(3, loaded.cosmeticRank["fountain@test"]);
        Assert.Equal(start, loaded.cosmeticVariantData["fountain@test"].resetTime);
        Assert.Equal(start.AddHours(3), loaded.shopCooldowns["offer"]);
        Assert.Equal("jet@test", Assert.Single(loaded.pendingAircraftDeals).aircraftID!.originalString);
        Assert.Equal(2, loaded.currentAdBoostMultiplier);
        Assert.Equal(start.AddHours(4), loaded.adBoostExpireTime);
        Assert.Equal(6, loaded.vaultHoursCapacity);
        // Only index 5 was written, so the five places before it must come back as zeros for the 9
        // to keep its position.
        Assert.Equal([0, 0, 0, 0, 0, 9], loaded.rotationalCardIndex);
        // Never assigned in this test: it checks that an extreme float comes through the text form
        // unchanged.
        Assert.Equal(float.MinValue, loaded.offsetMapTop);
        Assert.Equal(start, loaded.lastTimeUpdated);
        Assert.True(loaded.hasAwardedInitialRewards);
        Assert.Equal(0, loaded.customerCap);

        // Opt-in: the saved names are written, runtime state and derived values are not.
        Assert.True(json.ContainsKey("vaultHoursCapacity"));
        // The open facilities are restored although no "facilities" key is written, as the list
        // below checks. Renaming a saved key would lose the data of existing saves.
        Assert.True(json.ContainsKey("generators"));
        Assert.True(json["aircrafts"]!.Value<JObject>()!.ContainsKey("primaryCurrencyCap"));
        foreach (var runtime in new[] { "model", "customerCap", "modifiers", "canAdvanceRank", "facilities", "rankModel", "_vaultHoursCapacity", "welcomeBackMinAwaySeconds" })
            Assert.False(json.ContainsKey(runtime), runtime);
    }

    [Fact]
    public void A_loaded_airport_binds_its_models_and_pays_the_absence_on_its_first_update()
    {
        var model = Model(Facility("a", 1));
        var airport = Producing(1);
        airport.Update(start, false);
        var state = RoundTrip();
        // The old controller is disposed before the loaded state becomes current, so that only one
        // airport is active when Initialize runs.
        airport.Dispose();
        GameState.current = state;
        var loaded = state.airports["test"];
        // Initialize binds each saved facility to its entry in this model, so the model must be in
        // place first.
        loaded.model = model;

        loaded.Initialize();
        Assert.Same(model.facilities![0], loaded.GetFacilityController("a@test")!.model);
        loaded.GetFacilityController("a@test")!.isAutomated = true;
        var paid = loaded.Update(start.AddHours(5), false);

        // Five hours away but a one-hour vault: 3600 seconds at 2 seconds a cycle is 1800 cycles
        // of 1 cash.
        Assert.Equal(1800, paid, 9);
        Assert.Equal(1800, Wallet("cash"), 9);
    }

    [Theory]
    [InlineData(1.0, 2.0, 1800.0)]                     // capped at the one-hour vault
    [InlineData(2.0, 1.0, 1800.0)]                     // a shorter absence than the vault
    [InlineData(2.0, 24.0 * 365, 3600.0)]
    [InlineData(2.0, 24.0 * 365 * 100, 3600.0)]
    [InlineData(0.0, 24.0 * 365 * 100, 0.0)]           // no vault pays nothing for an absence
    public void An_absence_is_paid_in_closed_form_up_to_the_vault(double vaultHours, double awayHours, double expected)
    {
        var airport = Producing(vaultHours);
        // Pays nothing and only marks the time from which the absence is counted.
        airport.Update(start, false);

        var paid = airport.Update(start.AddHours(awayHours), false);

        // Guards the hundred-year rows, where an overflow or a division by zero would show up as
        // infinity or NaN.
        Assert.True(double.IsFinite(paid));
        // The paid time is the shorter of absence and vault. With a two-hour vault, one hour away
        // gives 3600 / 2 = 1800 and a year gives 7200 / 2 = 3600.
        Assert.Equal(expected, paid, 6);
        Assert.Equal(expected, Wallet("cash"), 6);
        // The mark moves to the end of the whole absence, not just the paid part, so time beyond
        // the vault is lost and not paid by a later update.
        Assert.Equal(start.AddHours(awayHours), airport.lastTimeUpdated);
    }

    [Fact]
    public void The_first_update_records_the_time_and_a_clock_gone_back_pays_nothing()
    {
        var airport = Producing(1);

        Assert.Equal(0, airport.Update(start, false));
        Assert.Equal(0, airport.Update(start.AddSeconds(-5), false));

        Assert.Equal(0, Wallet("cash"));
        Assert.True(Log.Contains("[AirportController] The player has travelled back in time by -5.00 seconds", LogLevel.Warning));
        // The backward step moved the mark to -5, so -3 is two seconds later and pays one cycle.
        // Had the mark stayed at the start time, this call would also count as going back and pay
        // 0.
        Assert.Equal(1, airport.Update(start.AddSeconds(-3), false), 9);
    }

    [Fact]
    public void An_update_starts_a_due_rank_up_once()
    {
        Content.UnlockContent(AirportController.CONTENT_LOCK_RANK_UP);
        var airport = Producing(1);
        airport.goalsCompleted = 1;

        airport.Update(start, false);
        // The completed goal is not enough by itself; readyToRankUp is still unset.
        Assert.Empty(Sent(AirportController.MESSAGE_CORE_RANK_UP));

        airport.readyToRankUp = true;
        airport.Update(start.AddSeconds(1), false);
        // The airport is still ready here, so a second message would appear if the rank-up were
        // started on each update.
        airport.Update(start.AddSeconds(2), false);

        Assert.Single(Sent(AirportController.MESSAGE_CORE_RANK_UP));
        Assert.True(airport.canAdvanceRank);
    }

    [Fact]
    public void Output_per_second_is_the_expected_cash_of_an_hour()
    {
        var airport = Producing(0);
        // 1 cash every 2 seconds is 1800 in an hour, or 0.5 a second. The vault of 0 hours limits
        // payment for absences, not this rate.
        Assert.Equal(0.5, airport.PrimaryOutputPerSecond(), 9);
    }
}
