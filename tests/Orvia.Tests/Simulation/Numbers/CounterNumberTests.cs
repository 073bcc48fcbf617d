/*
 * Checks the numbers that count events, such as levels bought, facilities opened or aircraft
 * boosted. The constructor puts one airport in play with two facilities and two aircraft, which
 * the parameter strings of the rows refer to. A test creates a counter, sends it a message and
 * compares the value or the reported changes. The other tests cover restoring a saved value
 * through SetValue and the effect of Dispose, including a Dispose that happens while a message is
 * being delivered.
 */
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

// The counters start at 0 and add on their events; their owner saves them and gives the value back.
public class CounterNumberTests : NumberFixture
{
    private const string LevelsBought = "facilityLevelsBought";
    private const string Opened = "facilityOpened";
    private const string Consumed = "facilityConsumed";
    private const string RankUpgraded = "facilityRankUpgraded";
    private const string UnlockCosmetic = "MESSAGE_UNLOCK_COSMETIC";
    private const string UpgradeCosmetic = "MESSAGE_UPGRADE_COSMETIC";

    /// <summary>
    /// Facility b also answers to the id x, which lets the rows test a filter that names a replaced
    /// facility. The aircraft models must be set before Play, and the controllers are added by hand
    /// so that both aircraft are owned at level 1.
    /// </summary>
    public CounterNumberTests()
    {
        var model = Model(Facility("a", 1), StandingInFor(Facility("b", 1), "x"));
        model.aircraftModels = [Aircraft("islander"), Aircraft("commuter")];
        var airport = Play(model);
        foreach (var row in model.aircraftModels) airport.aircrafts.generators.Add(new AircraftController(row) { rawLevel = 1 });
    }

    /// <summary>
    /// The amount comes from the message where it carries one, and a missing, zero or unreadable
    /// levelsBought counts as 1. A filter on a@test ignores an event of b, while a filter on x@test
    /// accepts it, giving 3. A filtered facility counter also ignores an event that names no
    /// facility. AirportRankUp needs an airport argument that matches the current airport and stays
    /// at 0 without one. CosmeticRankUp counts facility openings and rank ups too, but just while
    /// it has no cosmetic filter.
    /// </summary>
    [Theory]
    [InlineData("FacilityLevelUp", "", LevelsBought, "facilityController=@a&levelsBought=3", 3)]
    [InlineData("FacilityLevelUp", "", LevelsBought, "facilityController=@a&levelsBought=0", 1)]
    [InlineData("FacilityLevelUp", "", LevelsBought, "facilityController=@a", 1)]
    [InlineData("FacilityLevelUp", "", LevelsBought, "facilityController=@a&levelsBought=some", 1)]
    [InlineData("FacilityLevelUp", "facility=a@test", LevelsBought, "facilityController=@b&levelsBought=3", 0)]
    [InlineData("FacilityLevelUp", "facility=x@test", LevelsBought, "facilityController=@b&levelsBought=3", 3)]
    [InlineData("FacilityLevelUp", "facility=a@test", Opened, "facilityController=@a", 1)]
    [InlineData("FacilityLevelUp", "facility=a@test", Consumed, "facilityController=@a", 1)]
    [InlineData("FacilityLevelUp", "facility=a@test", Opened, "", 0)]
    [InlineData("FacilityRankUp", "", RankUpgraded, "facilityController=@b", 1)]
    [InlineData("FacilityRankUp", "facility=a@test", RankUpgraded, "facilityController=@b", 0)]
    [InlineData("FacilityRankUp", "facility=x@test", RankUpgraded, "facilityController=@b", 1)]
    [InlineData("FacilitiesOpened", "", Opened, "facilityController=@a", 1)]
    [InlineData("FacilitiesOpened", "", Consumed, "facilityController=@a", 1)]
    [InlineData("AirportRankUp", "airport=test", "airportRankIncreased", "", 1)]
    [InlineData("AirportRankUp", "airport=elsewhere", "airportRankIncreased", "", 0)]
    [InlineData("AirportRankUp", "", "airportRankIncreased", "", 0)]
    [InlineData("AircraftBoosted", "", "boostStarted", "boostAircraftID=commuter", 1)]
    [InlineData("AircraftBoosted", "aircraft=islander", "boostStarted", "boostAircraftID=islander", 1)]
    [InlineData("AircraftBoosted", "aircraft=islander", "boostStarted", "boostAircraftID=commuter", 0)]
    [InlineData("AircraftLevelUp", "", "aircraftLevelsIncreased", "aircraftController=@commuter&levels=4", 4)]
    [InlineData("AircraftLevelUp", "aircraft=islander", "aircraftLevelsIncreased", "aircraftController=@islander&levels=4", 4)]
    [InlineData("AircraftLevelUp", "aircraft=islander", "aircraftLevelsIncreased", "aircraftController=@commuter&levels=4", 0)]
    [InlineData("AircraftRankUp", "", "aircraftRankUpgraded", "aircraftController=@commuter", 1)]
    [InlineData("AircraftRankUp", "aircraft=islander", "aircraftRankUpgraded", "aircraftController=@commuter", 0)]
    [InlineData("AircraftUnlockedAllTime", "", "aircraftAwarded", "aircraftController=@commuter", 1)]
    [InlineData("CosmeticRankUp", "cosmetic=fountain@test", UnlockCosmetic, "PARAM_COSMETIC_ID=fountain@test", 1)]
    [InlineData("CosmeticRankUp", "cosmetic=fountain@test", UpgradeCosmetic, "PARAM_COSMETIC_ID=fountain@test", 1)]
    [InlineData("CosmeticRankUp", "cosmetic=fountain@test", UpgradeCosmetic, "PARAM_COSMETIC_ID=lights@test", 0)]
    [InlineData("CosmeticRankUp", "cosmetic=fountain@test", Opened, "facilityController=@a", 0)]
    [InlineData("CosmeticRankUp", "", UpgradeCosmetic, "PARAM_COSMETIC_ID=lights@test", 1)]
    [InlineData("CosmeticRankUp", "", Opened, "facilityController=@a", 1)]
    [InlineData("CosmeticRankUp", "", RankUpgraded, "facilityController=@a", 1)]
    [InlineData("CosmeticRanksPurchased", "", "map_item_upgraded", "", 1)]
    public void A_counter_adds_for_each_matching_event(string typeID, string argument, string message, string parameters, double expected)
    {
        var counter = Create(typeID, argument);
        // Creation alone must count nothing, even though the airport already holds open facilities
        // and owned aircraft.
        Assert.Equal(0, counter.value);

        Send(message, parameters);

        Assert.Equal(expected, counter.value);
    }

    /// <summary>
    /// One argument serves each type here: AirportRankUp needs it, and the others still count their
    /// events with it. Several rows send no parameters, so these counters add 1 without knowing
    /// which facility or aircraft the event was about.
    /// </summary>
    [Theory]
    [InlineData("FacilityLevelUp", LevelsBought, "facilityController=@a&levelsBought=2", 2)]
    [InlineData("FacilitiesOpened", Opened, "", 1)]
    [InlineData("FacilityRankUp", RankUpgraded, "facilityController=@a", 1)]
    [InlineData("AirportRankUp", "airportRankIncreased", "", 1)]
    [InlineData("AircraftBoosted", "boostStarted", "boostAircraftID=islander", 1)]
    [InlineData("AircraftLevelUp", "aircraftLevelsIncreased", "aircraftController=@islander&levels=2", 2)]
    [InlineData("AircraftRankUp", "aircraftRankUpgraded", "aircraftController=@islander", 1)]
    [InlineData("AircraftUnlockedAllTime", "aircraftAwarded", "", 1)]
    [InlineData("CosmeticRankUp", UnlockCosmetic, "PARAM_COSMETIC_ID=fountain@test", 1)]
    [InlineData("CosmeticRanksPurchased", "map_item_upgraded", "", 1)]
    public void A_restored_counter_counts_on_from_its_saved_value_and_stops_when_disposed(string typeID, string message, string parameters, double step)
    {
        // The change list is attached before SetValue, so the restored value is itself expected as
        // the first change. With a step of 2 the list reads 5, 7.
        var counter = Create(typeID, "airport=test");
        var changes = Changes(counter);

        ((IPersistentDynamicNumber)counter).SetValue(5);
        Send(message, parameters);
        Assert.Equal([5, 5 + step], changes);

        // After Dispose the value is back at 0, and neither an event nor a restore may move it.
        // The change list must also stay as it was, so the drop to 0 is not reported.
        counter.Dispose();
        Send(message, parameters);
        ((IPersistentDynamicNumber)counter).SetValue(9);
        Assert.Equal(0, counter.value);
        Assert.Equal([5, 5 + step], changes);
    }

    /// <summary>
    /// Removing a number from the messenger may come too late for a message already on its way, so
    /// the number itself has to ignore the event once it is disposed. Otherwise the value would be
    /// 1.
    /// </summary>
    [Fact]
    public void A_number_disposed_during_a_dispatch_is_not_changed_by_it()
    {
        var observer = new Observer();
        // The callback captures this variable and not its present value, so it must be assigned
        // before the message is sent.
        DynamicNumber? counter = null;
        // Registered first, so it runs before the number in the same dispatch.
        Messenger.RegisterObserver(Opened, observer, () => counter!.Dispose());
        counter = Create("FacilityLevelUp");

        Send(Opened, "facilityController=@a");

        Assert.Equal(0, counter.value);
        // The messenger is shared, so an observer left behind would run again whenever a later
        // test sends the same message.
        Messenger.RemoveObserver(observer);
    }

    private static AircraftModel Aircraft(string id) => new()
    {
        id = id,
        ranks = [new AircraftRankModel { normalVariant = new AircraftVariantModel { primaryOutput = 1, cycleDuration = 10 } }],
    };

    /// <summary>
    /// Has no behaviour of its own; it is the identity under which the callback is registered and
    /// later removed.
    /// </summary>
    private sealed class Observer : IMessageObserver;
}
