/*
 * Checks how game numbers behave across a save and after disposal. Two static tables feed the
 * theories: one pairs a type id with whether its class is persistent, the other pairs a counter
 * with an event and the amount that event adds. The tests put an airport in play first, create
 * numbers through the fixture, drive them through wallets, upgrades or messages, and then read
 * their value. The fixture disposes the created numbers again at teardown, so Dispose must bear a
 * second call.
 */
using Orvia.DynamicNumbers;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

public class PlayerNumberPersistenceTests : PlayerNumberFixture
{
    /// <summary>
    /// The flag is true where the class must implement IPersistentDynamicNumber. StaffCard reads
    /// the cards held now and is false; EarnStaffCard adds up past gains, which the wallet total
    /// does not show, and is true.
    /// </summary>
    public static TheoryData<string, bool> TypeIDs => new()
    {
        { StaffAtRankDynamicNumber.DYNAMIC_NUMBER_ID, false },
        { StaffRankDynamicNumber.DYNAMIC_NUMBER_ID, false },
        { StaffRankUpDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { StaffCardDynamicNumber.DYNAMIC_NUMBER_ID, false },
        { StaffCardAllTimeDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { EarnStaffCardDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { CurrencyDynamicNumber.DYNAMIC_NUMBER_ID, false },
        { EarnCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { EarnOfflineCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { SpendCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { EventLeaderboardDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { EventPointsDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { EventsParticipatedDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { ActiveEventsDynamicNumber.DYNAMIC_NUMBER_ID, false },
        { GachaponPullDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { HoursWarpedDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { PIRsClaimedDynamicNumber.DYNAMIC_NUMBER_ID, true },
        { WheelSpinsDynamicNumber.DYNAMIC_NUMBER_ID, true },
    };

    [Theory]
    [MemberData(nameof(TypeIDs))]
    public void Each_type_id_makes_its_own_class_and_only_counters_are_saved(string typeID, bool saved)
    {
        Play(StaffModel());
        var number = Create(typeID);
        // The id is the class name without its suffix: "StaffRank" must give
        // StaffRankDynamicNumber, so renaming a class without its id fails here.
        Assert.Equal(typeID + "DynamicNumber", number.GetType().Name);
        Assert.Equal("Orvia.DynamicNumbers", number.GetType().Namespace);
        Assert.Equal(saved, number is IPersistentDynamicNumber);
    }

    // Each counter with its argument and one event it counts, and what that event adds.
    public static TheoryData<string, string, Action<AirportController>, double> Counters => new()
    {
        { StaffRankUpDynamicNumber.DYNAMIC_NUMBER_ID, "migrate=true", a => a.UpgradeWorkerRank(a.model!.workerModels!["chief"], "tx"), 1 },
        { StaffCardAllTimeDynamicNumber.DYNAMIC_NUMBER_ID, "", a => a.staffCardWallet.Change("clerk", 2), 2 },
        { EarnStaffCardDynamicNumber.DYNAMIC_NUMBER_ID, "staff=clerk", a => a.staffCardWallet.Change("clerk", 2), 2 },
        { EarnCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "currency=cash", _ => GameState.current.wallet.Change("cash@test", 4), 4 },
        { SpendCurrencyDynamicNumber.DYNAMIC_NUMBER_ID, "currency=cash", _ => GameState.current.wallet.Change("cash@test", -4), 4 },
        { GachaponPullDynamicNumber.DYNAMIC_NUMBER_ID, "", _ => Messenger.Dispatch(NumberMessages.GACHAPON_EXPANDED), 1 },
        { HoursWarpedDynamicNumber.DYNAMIC_NUMBER_ID, "", _ => Messenger.DispatchWithNamedParameters(NumberMessages.TIME_WARP_USED, NumberMessages.PARAM_TIME_WARP_ID, "timewarp_24hr"), 24 },
        { EventsParticipatedDynamicNumber.DYNAMIC_NUMBER_ID, "", _ => Messenger.Dispatch(NumberMessages.EVENT_STARTED), 1 },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_restored_counter_goes_on_from_its_saved_value(string typeID, string argument, Action<AirportController> countedEvent, double added)
    {
        var airport = Play(StaffModel());
        // Rank 0 makes the chief an owned card, and ten cards cover the two that the step to rank
        // 1 costs in the StaffRankUp row.
        airport.staffRanks["chief"] = 0;
        airport.staffCardWallet.Change("chief", 10);
        var counter = Create(typeID, argument);

        ((IPersistentDynamicNumber)counter).SetValue(40);
        // The event follows SetValue, so it must add to the 40: a wallet change of -4 gives
        // SpendCurrency 44.
        countedEvent(airport);
        Assert.Equal(40 + added, counter.value);

        // Made again and restored, as after a load: the saved value, not a recount.
        counter.Dispose();
        // In the StaffRankUp row the chief is now at rank 1, so migrate=true starts the new
        // counter at 1; SetValue must replace that with 41, not add to it.
        var reloaded = Create(typeID, argument);
        ((IPersistentDynamicNumber)reloaded).SetValue(40 + added);
        Assert.Equal(40 + added, reloaded.value);
    }

    [Fact]
    public void A_disposed_number_neither_changes_nor_notifies()
    {
        var airport = Play(StaffModel());
        var card = Create(StaffCardDynamicNumber.DYNAMIC_NUMBER_ID, "clerk");
        var earned = Create(EarnStaffCardDynamicNumber.DYNAMIC_NUMBER_ID, "staff=clerk");
        airport.staffCardWallet.Change("clerk", 1);
        // Listening starts after the first card, when both numbers stand at 1, so the list holds
        // only what follows.
        var changes = Changes(card);

        card.Dispose();
        earned.Dispose();
        airport.staffCardWallet.Change("clerk", 1);
        Messenger.Dispatch(NumberMessages.CHANGED_AIRPORT);
        ((IPersistentDynamicNumber)earned).SetValue(9);

        // Disposal takes both values from 1 to 0 without announcing the fall, and the later card,
        // airport message and SetValue(9) leave them there.
        Assert.Empty(changes);
        Assert.Equal(0, card.value);
        Assert.Equal(0, earned.value);
    }
}
