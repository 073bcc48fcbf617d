/*
 * Takes a healthy game state as a JSON tree, damages one path in it, loads it through
 * PersistentData and checks both the resulting values and the logged error. SavedState builds the
 * tree, and LoadAndPlay loads it, makes it the static current state and runs its airport for a
 * further step. Tests that concern reading alone load the document themselves and skip the play
 * step. Each damaged path must exist in the healthy tree, because a path that selects nothing
 * makes the test fail on a null token.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.State;

/// <summary>
/// A saved game state damaged where no play writes (null collections, null elements, numbers out of
/// range) loads, initialises and updates; the damage is logged and everything else is kept.
/// </summary>
public class SavedFormRepairTests : AirportFixture
{
    /// <summary>
    /// The saved airport is updated at this moment and the loaded one an hour later, so the outcome
    /// does not depend on the real clock.
    /// </summary>
    private static readonly DateTime start = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Built anew for saving and for loading. LoadAndPlay hands the model to the loaded airport
    /// itself, so the ids here have to match those in the saved tree.
    /// </summary>
    private static AirportModel TestAirport()
    {
        var model = Model(Facility("a", 1));
        model.aircraftModels = [new AircraftModel { id = "jet@test", ranks = [new AircraftRankModel()] }];
        return model;
    }

    private JObject SavedState()
    {
        var model = TestAirport();
        var airport = Play(model);
        // These entries give the damaged paths something to hit, and the 5 diamonds and the
        // chief's rank of 2 serve as the undamaged values that must survive.
        airport.aircrafts.generators.Add(new AircraftController(model.aircraftModels![0]) { rawLevel = 3 });
        airport.staffRanks["chief"] = 2;
        GameState.current.wallet["diamonds"] = 5;
        airport.Update(start, false);
        // Going through text gives the tests a detached tree, so damaging it cannot touch the live
        // state.
        return JObject.Parse(JsonSerializer.SerializeObject(GameState.current));
    }

    private GameState LoadAndPlay(JObject saved)
    {
        var document = new PersistentData();
        document.SaveObject("gameState", saved);
        var state = document.LoadObject<GameState>("gameState", null!);
        Assert.NotNull(state);
        // The airport played to make the save is disposed while the current state still leads to
        // it; after the next line it could no longer be reached this way.
        GameState.current.currentAirport?.Dispose();
        GameState.current = state;
        // The airport can be missing, for instance when the whole "airports" collection was nulled
        // and reads as empty.
        if (state.airports.TryGetValue(AirportID, out var airport))
        {
            // The model is set before Initialize, and the update then runs an hour of play over
            // the repaired data, so damage that only shows in use fails here too.
            airport.model = TestAirport();
            airport.Initialize();
            airport.Update(start.AddHours(1), false);
        }
        return state;
    }

    [Theory]
    [InlineData("wallet")]
    [InlineData("inventory")]
    [InlineData("airports")]
    [InlineData("boughtAircraftDeals")]
    [InlineData("airports.test.generators")]
    [InlineData("airports.test.aircrafts")]
    [InlineData("airports.test.aircrafts.generators")]
    [InlineData("airports.test.activeGoals")]
    [InlineData("airports.test.staffRanks")]
    [InlineData("airports.test.staffCardWallet")]
    [InlineData("airports.test.consumedFacilities")]
    [InlineData("airports.test.cosmeticRank")]
    [InlineData("airports.test.cosmeticVariantData")]
    [InlineData("airports.test.unseenStaff")]
    [InlineData("airports.test.currentShopRotation")]
    [InlineData("airports.test.currentWheelRotation")]
    [InlineData("airports.test.shopCooldowns")]
    [InlineData("airports.test.pendingAircraftDeals")]
    [InlineData("airports.test.resettablePurchases")]
    [InlineData("airports.test.rotationalCardIndex")]
    public void A_null_collection_reads_as_empty_and_the_game_starts(string path)
    {
        var saved = SavedState();
        saved.SelectToken(path)!.Replace(JValue.CreateNull());

        var state = LoadAndPlay(saved);

        Assert.NotNull(state.wallet);
        Assert.NotNull(state.inventory);
        // The log names just the last part of the path: "airports.test.staffRanks" is reported as
        // "staffRanks".
        Assert.True(Log.Contains($"\"{path.Split('.')[^1]}\" is null in the data", LogLevel.Error), path);
        // When the wallet itself was nulled its diamonds are gone with it, so that case is left
        // out.
        if (path != "wallet") Assert.Equal(5, state.wallet["diamonds"]);
    }

    [Theory]
    [InlineData("airports.test.generators")]
    [InlineData("airports.test.aircrafts.generators")]
    [InlineData("airports.test.consumedFacilities")]
    [InlineData("boughtAircraftDeals")]
    public void Null_elements_are_dropped_and_the_others_kept(string path)
    {
        var saved = SavedState();
        var list = (JArray)saved.SelectToken(path)!;
        // Counted before the nulls go in at both ends. A list of n entries is saved with n + 2 and
        // must come back with n after loading, playing and serializing again.
        var kept = list.Count;
        list.Insert(0, JValue.CreateNull());
        list.Add(JValue.CreateNull());

        LoadAndPlay(saved);

        Assert.Equal(kept, ((JArray)JObject.Parse(JsonSerializer.SerializeObject(GameState.current)).SelectToken(path)!).Count);
        Assert.True(Log.Contains($"Dropping 2 null entries of \"{path.Split('.')[^1]}\"", LogLevel.Error), path);
    }

    [Theory]
    [InlineData("airports.test.rank", "\"first\"")]
    [InlineData("airports.test.generators[0].rawLevel", "123456789012345678901234567890")]
    [InlineData("airports.test.staffRanks", "[1,2]")]
    [InlineData("airports.test.aircrafts.generators[0]", "{\"$type\":\"Engine.Diagnostics.FileLogSink, Engine\"}")]
    [InlineData("numberRankUpsCompleted", "{}")]
    public void One_unreadable_value_is_skipped_and_the_rest_of_the_game_state_is_kept(string path, string value)
    {
        var saved = SavedState();
        var marker = "\"__damaged__\"";
        // A marker string is planted first and then swapped, quotes included, for the raw JSON of
        // the case. This lets a case insert any fragment, such as a 30-digit number or an object
        // where a number belongs.
        saved.SelectToken(path)!.Replace("__damaged__");
        var document = new PersistentData();
        document.SaveObject("gameState", JToken.Parse(saved.ToString().Replace(marker, value)));

        var state = document.LoadObject<GameState>("gameState", null!);

        Assert.NotNull(state);
        Assert.Equal(5, state.wallet["diamonds"]);
        // When the staff ranks are the damaged value the entry may be absent, and the fallback of
        // 2 accepts that; in the other cases a surviving entry must still hold 2.
        Assert.Equal(2, state.airports["test"].staffRanks.GetValueOrDefault("chief", 2));
        Assert.True(Log.Contains("[PersistentData] Skipping the unreadable", LogLevel.Error));
        // The repaired state must also survive being saved again, loaded and played.
        LoadAndPlay(JObject.Parse(JsonSerializer.SerializeObject(state)));
    }

    [Fact]
    public void A_null_airport_entry_is_dropped()
    {
        var saved = SavedState();
        ((JObject)saved["airports"]!)["broken"] = JValue.CreateNull();
        var state = LoadAndPlay(saved);
        Assert.Equal(["test"], state.airports.Keys.Select(k => k.originalString));
    }

    [Theory]
    [InlineData("airports.test.rank", -3, 0)]
    [InlineData("airports.test.rank", int.MaxValue, AirportController.MAX_SAVED_RANK)]
    [InlineData("airports.test.staffRanks.chief", -1, 0)]
    [InlineData("airports.test.staffRanks.chief", int.MaxValue, AirportController.MAX_SAVED_RANK)]
    [InlineData("airports.test.generators[0].rawRank", -7, 0)]
    [InlineData("airports.test.generators[0].rawLevel", -7, 0)]
    [InlineData("airports.test.nextGoalIndex", -1, 0)]
    [InlineData("airports.test.goalsCompleted", -2, 0)]
    public void Ranks_no_player_reaches_are_clamped_with_a_log(string path, long saved, long expected)
    {
        var json = SavedState();
        json.SelectToken(path)!.Replace(saved);
        var document = new PersistentData();
        document.SaveObject("gameState", json);

        var state = document.LoadObject<GameState>("gameState", null!);

        // The value is read back at the same path after loading alone, without play, so the
        // clamping has to happen during the load: -7 becomes 0 and int.MaxValue becomes
        // MAX_SAVED_RANK.
        Assert.Equal(expected, (long)JObject.Parse(JsonSerializer.SerializeObject(state)).SelectToken(path)!);
        Assert.True(Log.Contains("is out of range", LogLevel.Error));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-4.0)]
    public void Vault_hours_that_are_not_a_usable_number_read_as_none(double hours)
    {
        var json = SavedState();
        // NaN compares false with every number, so a plain "less than zero" test would let it
        // through; infinity and a negative value cover the other two ways to be unusable.
        json.SelectToken("airports.test.vaultHoursCapacity")!.Replace(hours);

        var state = LoadAndPlay(json);

        Assert.Equal(0, state.airports["test"].vaultHoursCapacity);
        Assert.True(Log.Contains("is not a usable number", LogLevel.Error));
    }

}
