/*
 * Covers how argument texts are parsed and how every listed game number copes with them. The first
 * theories call NumberArguments directly and fix the fallback for each kind of key. The later ones
 * create numbers from the ids in GameTypeIDs, so a type id added there gets both the class name
 * check and the bad input check.
 */
using Orvia.DynamicNumbers;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

public class NumberArgumentTests : NumberFixture
{
    /// <summary>
    /// Keys may come in any order, and text up to a question mark is skipped. An empty value counts
    /// as missing. The default 7 appears in no argument, so reading it proves the fallback: 2.5 is
    /// no integer and gives 7, whereas the leading space in " 3" is accepted.
    /// </summary>
    [Theory]
    [InlineData("facility=a@test&offset=2", "a@test", 2)]
    [InlineData("offset=2&facility=a@test", "a@test", 2)]
    [InlineData("facility=&offset=", null, 7)]
    [InlineData("offset=2.5", null, 7)]
    [InlineData("offset= 3", null, 3)]
    [InlineData("offset", null, 7)]
    [InlineData("name?facility=a@test", "a@test", 7)]
    [InlineData("", null, 7)]
    [InlineData(null, null, 7)]
    public void Text_and_integer_keys_read_their_value_or_give_an_empty_selection_and_the_default(string? argument, string? facility, int offset)
    {
        var arguments = NumberArguments.Parse(argument);

        Assert.Equal(facility, arguments.GetText(GameDynamicNumber.ARG_FACILITY)?.originalString);
        Assert.Equal(offset, arguments.GetInt(GameDynamicNumber.ARG_OFFSET, 7));
    }

    [Theory]
    [InlineData("migrate=true", true)]
    [InlineData("migrate=True", true)]
    [InlineData("migrate=TRUE", true)]
    [InlineData("migrate=false", false)]
    [InlineData("migrate=1", false)]
    [InlineData("migrate=yes", false)]
    [InlineData("migrate=", false)]
    [InlineData("", false)]
    public void Boolean_keys_are_true_only_for_the_text_true_in_any_letter_case(string argument, bool expected) =>
        Assert.Equal(expected, NumberArguments.Parse(argument).GetBool(GameDynamicNumber.ARG_MIGRATE));

    /// <summary>
    /// Negative bounds are valid. 9999999999 lies above the int maximum of 2147483647 and gives
    /// null instead of an overflow or a clamped value.
    /// </summary>
    [Theory]
    [InlineData("minLevel=3", 3, null)]
    [InlineData("maxLevel=-2", null, -2)]
    [InlineData("minLevel=three&maxLevel=9999999999", null, null)]
    public void Nullable_bounds_are_absent_unless_given_as_integers(string argument, int? min, int? max)
    {
        var arguments = NumberArguments.Parse(argument);

        Assert.Equal((min, max), (arguments.GetNullableInt(GameDynamicNumber.ARG_MIN_LEVEL), arguments.GetNullableInt(GameDynamicNumber.ARG_MAX_LEVEL)));
    }

    public static TheoryData<string> GameTypeIDs => new()
    {
        "FacilityLevel", "FacilityLevelUp", "FacilityLevelCost", "FacilitiesAtLevel", "LevellableFacilities",
        "FacilitiesOpened", "FacilityRank", "FacilityRankUp", "FacilityRankCost", "AirportRank",
        "AirportRankAlltime", "AirportRankUp", "VaultCapacity", "OfflineCash", "GoalState", "GoalsRemaining",
        "GoalsAnimating", "AircraftBoosted", "AircraftLanded", "AircraftLevelUp", "AircraftOwned", "AircraftRank",
        "AircraftRankUp", "AircraftUnlockedAllTime", "PremiumPlanes", "CosmeticRankCost", "CosmeticRank",
        "CosmeticRankUp", "CosmeticRanksPurchased", "StaffRank", "EarnCurrency",
    };

    /// <summary>
    /// The class name must be the type id followed by DynamicNumber, in the namespace of
    /// GameDynamicNumber.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameTypeIDs))]
    public void Each_type_id_creates_its_own_class(string typeID)
    {
        var number = Create(typeID);

        Assert.Equal(typeof(GameDynamicNumber).Namespace, number.GetType().Namespace);
        Assert.Equal(typeID + "DynamicNumber", number.GetType().Name);
    }

    [Theory]
    [MemberData(nameof(GameTypeIDs))]
    public void Bad_arguments_and_messages_are_neither_thrown_nor_logged(string typeID)
    {
        var model = Model(Facility("a", 1));
        // Gives the cosmetic id used in the last argument a model to find, so that the lookup gets
        // past the missing case.
        model.cosmetics = [new CosmeticMapModel { id = "c@test" }];
        Play(model);
        // Drops what the setup may have logged, because the final check accepts no line of any
        // level.
        Log.Sink.Clear();

        foreach (var argument in new[] { "&&==&facility=&offset=x&minLevel=1.5&migrate=maybe&levels=-", "%3D?=?", "facility=a@test&aircraft=none&cosmetic=c@test&airport=nowhere" })
        {
            Create(typeID, argument);
            // Each argument is tried with and without a current airport; the id is restored
            // afterwards so that the next round and the messages below run with one.
            GameState.current.currentAirportID = null;
            Create(typeID, argument);
            GameState.current.currentAirportID = AirportID;
        }
        // The numbers made above are not disposed here, so those that listen to these messages
        // receive the wrongly typed parameters.
        foreach (var message in new[] { "facilityLevelsBought", "facilityOpened", "facilityRankUpgraded", "aircraftRankUpgraded", "aircraftLevelsIncreased", "boostStarted", "MESSAGE_UNLOCK_COSMETIC", "workerUpgraded" })
        {
            // Parameters of the wrong types.
            Messenger.Dispatch(message, new SmartDictionary { ["facilityController"] = "a", ["aircraftController"] = 3, ["levelsBought"] = new object(), ["levels"] = "many", ["boostAircraftID"] = 1.5, ["PARAM_COSMETIC_ID"] = null });
        }

        Assert.Empty(Log.Sink.Lines);
    }
}
