/*
 * Checks the staff numbers, which fall into two groups: readers that recompute from the airport's
 * ranks and cards, and counters that add up events. Tests set up ranks and cards first, create the
 * number, then change the wallet, upgrade a card, dispatch a message or switch airports. Changes
 * records announcements from the moment it is called, so its place in a test decides which ones
 * are seen. Numbers differ in how they treat a switch: StaffCard and EarnStaffCard move to the new
 * airport's wallet, while StaffCardAllTime keeps its first one.
 */
using Orvia.DynamicNumbers;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

public class StaffNumberTests : PlayerNumberFixture
{
    /// <summary>
    /// Puts the staff airport in play and writes the ranks directly, without paying cards or
    /// dispatching a message. Call it before creating a number, which then finds the ranks in
    /// place. An id left out is a card not owned, whereas rank 0 is owned.
    /// </summary>
    private AirportController PlayWithRanks(params (string id, int rank)[] ranks)
    {
        var airport = Play(StaffModel());
        foreach (var (id, rank) in ranks) airport.staffRanks[id] = rank;
        return airport;
    }

    /// <summary>
    /// Over all cards, chief at 0 and clerk at 2 give -1 + 1 + 3 = 3. The pilot has a model but no
    /// rank, so it gives -1 like an unknown card.
    /// </summary>
    [Theory]
    [InlineData("", "chief:0,clerk:2", 3)]
    [InlineData("", "", -1)]
    [InlineData("staff=clerk", "chief:0,clerk:2", 3)]
    [InlineData("staff=chief", "chief:0,clerk:2", 1)]
    [InlineData("staff=pilot", "chief:0,clerk:2", -1)]
    public void Staff_rank_is_the_rank_plus_one_or_the_sum_counted_from_minus_one(string argument, string ranks, double expected)
    {
        PlayWithRanks(Parse(ranks));
        Assert.Equal(expected, Create(StaffRankDynamicNumber.DYNAMIC_NUMBER_ID, argument).value);
    }

    /// <summary>
    /// Bounds are inclusive and test the stored rank, not rank plus one: clerk at 2 passes
    /// maxRank=2 and fails minRank=3. With maxRank=1 only temp, at rank 0, is left.
    /// </summary>
    [Theory]
    [InlineData("", 2)]                    // workers only: clerk and temp
    [InlineData("type=manager", 1)]
    [InlineData("type=crew", 1)]
    [InlineData("type=Manager", 2)]        // not a name of the type: workers
    [InlineData("type=1", 2)]
    [InlineData("minRank=1", 1)]
    [InlineData("maxRank=1", 1)]
    [InlineData("minRank=0&maxRank=2", 2)]
    [InlineData("minRank=3", 0)]
    [InlineData("minRank=x", 2)]           // an unreadable bound does not test
    [InlineData("type=manager&minRank=2", 0)]
    public void Staff_at_rank_counts_owned_cards_of_the_type_within_the_bounds(string argument, double expected)
    {
        var airport = PlayWithRanks(("chief", 1), ("clerk", 2), ("pilot", 0), ("ghost", 1));
        // A second worker, at rank 0, lets the lower and upper bounds each pick out a different
        // card.
        airport.model!.workerModels!["temp"] = new WorkerModel { id = "temp", staffType = StaffType.worker };
        airport.staffRanks["temp"] = 0;
        // "ghost" has no worker model and never counts.
        Assert.Equal(expected, Create(StaffAtRankDynamicNumber.DYNAMIC_NUMBER_ID, argument).value);
    }

    [Fact]
    public void Without_a_current_airport_the_staff_readers_give_their_empty_answers()
    {
        GameState.current.currentAirportID = null;
        Assert.Equal(-1, Create(StaffRankDynamicNumber.DYNAMIC_NUMBER_ID, "staff=chief").value);
        Assert.Equal(-1, Create(StaffRankDynamicNumber.DYNAMIC_NUMBER_ID).value);
        Assert.Equal(0, Create(StaffAtRankDynamicNumber.DYNAMIC_NUMBER_ID).value);
        Assert.Equal(0, Create(StaffCardDynamicNumber.DYNAMIC_NUMBER_ID).value);
        // Even with migrate=true there are no ranks to start from, so the counter begins at 0.
        Assert.Equal(0, Create(StaffRankUpDynamicNumber.DYNAMIC_NUMBER_ID, "migrate=true").value);
    }

    [Fact]
    public void Staff_readers_change_after_an_upgrade_and_an_unlock_but_only_when_the_value_moves()
    {
        var airport = PlayWithRanks(("chief", 0));
        airport.staffCardWallet.Change("chief", 10);
        var rank = Create(StaffRankDynamicNumber.DYNAMIC_NUMBER_ID, "staff=chief");
        var atRank = Create(StaffAtRankDynamicNumber.DYNAMIC_NUMBER_ID, "type=manager&minRank=1");
        var rankChanges = Changes(rank);
        var atRankChanges = Changes(atRank);

        // Nothing has changed yet, so the message makes the numbers look again without announcing
        // anything.
        Messenger.Dispatch(NumberMessages.STAFF_UNLOCKED);
        Assert.Empty(rankChanges);

        // The chief goes from rank 0 to 1: its rank value moves from 1 to 2, and the count of
        // managers at rank 1 or more from 0 to 1.
        Assert.True(airport.UpgradeWorkerRank(airport.model!.workerModels!["chief"], "tx"));
        airport.staffRanks["clerk"] = 0; // a new card, announced as unlocked
        Messenger.Dispatch(NumberMessages.STAFF_UNLOCKED);
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);

        // One entry each: the clerk is neither the chief nor a manager, so the two later messages
        // find both values unmoved.
        Assert.Equal([2.0], rankChanges);
        Assert.Equal([1.0], atRankChanges);
    }

    /// <summary>
    /// The one upgrade is of the chief, a manager usable at a@test. Filters combine, so a single
    /// mismatch, as in staff=chief with type=crew, gives 0.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("staff=chief", 1)]
    [InlineData("staff=clerk", 0)]
    [InlineData("facility=a@test", 1)]
    [InlineData("facility=b@test", 0)]
    [InlineData("type=manager", 1)]
    [InlineData("type=worker", 0)]
    [InlineData("type=nonsense", 1)]       // an unreadable type does not test
    [InlineData("staff=chief&facility=a@test&type=manager", 1)]
    [InlineData("staff=chief&type=crew", 0)]
    public void Staff_rank_up_counts_upgrades_of_matching_cards(string argument, double expected)
    {
        var airport = PlayWithRanks(("chief", 0));
        airport.staffCardWallet.Change("chief", 10);
        var counter = Create(StaffRankUpDynamicNumber.DYNAMIC_NUMBER_ID, argument);

        airport.UpgradeWorkerRank(airport.model!.workerModels!["chief"], "tx");
        Messenger.Dispatch(AirportController.MESSAGE_WORKER_UPGRADED); // without a card: never counts

        Assert.Equal(expected, counter.value);
    }

    /// <summary>
    /// Migration adds up the ranks themselves, since a card at rank 2 has been upgraded twice: 1 +
    /// 2 = 3. The flag ignores case but accepts only "true", and the pilot, not owned, adds 0.
    /// </summary>
    [Theory]
    [InlineData("migrate=true", 3)]
    [InlineData("migrate=TRUE&staff=clerk", 2)]
    [InlineData("migrate=true&staff=pilot", 0)]
    [InlineData("migrate=yes", 0)]
    [InlineData("", 0)]
    public void Staff_rank_up_with_migrate_starts_from_the_ranks_owned(string argument, double expected)
    {
        PlayWithRanks(("chief", 1), ("clerk", 2));
        var counter = Create(StaffRankUpDynamicNumber.DYNAMIC_NUMBER_ID, argument);
        Assert.Equal(expected, counter.value);

        // The owner's saved value replaces the migrated one.
        ((IPersistentDynamicNumber)counter).SetValue(7);
        Assert.Equal(7, counter.value);
    }

    /// <summary>
    /// The argument is the bare card id here, not a "staff=" pair; empty means the sum, 3 + 2 = 5.
    /// </summary>
    [Theory]
    [InlineData("", 5)]
    [InlineData("chief", 3)]
    [InlineData("pilot", 0)]
    public void Staff_card_reads_the_cards_held_of_one_card_or_all(string argument, double expected)
    {
        var airport = Play(StaffModel());
        airport.staffCardWallet.Change("chief", 3);
        airport.staffCardWallet.Change("clerk", 2);
        Assert.Equal(expected, Create(StaffCardDynamicNumber.DYNAMIC_NUMBER_ID, argument).value);
    }

    [Fact]
    public void Staff_card_of_one_card_hears_only_that_card()
    {
        var airport = Play(StaffModel());
        var chief = Create(StaffCardDynamicNumber.DYNAMIC_NUMBER_ID, "chief");
        var all = Create(StaffCardDynamicNumber.DYNAMIC_NUMBER_ID, "");
        var chiefChanges = Changes(chief);
        var allChanges = Changes(all);

        airport.staffCardWallet.Change("clerk", 2);
        airport.staffCardWallet.Change("chief", 1);
        // Storing the same amount must add no entry to either list.
        airport.staffCardWallet["chief"] = 1; // stored again unchanged

        Assert.Equal([1.0], chiefChanges);
        Assert.Equal([2.0, 3.0], allChanges);
    }

    [Fact]
    public void Staff_card_follows_every_airport_switch_and_leaves_the_old_wallet()
    {
        var home = Play(StaffModel());
        var away = new AirportController(StaffModel("away"));
        home.staffCardWallet.Change("chief", 1);
        away.staffCardWallet.Change("chief", 4);
        var cards = Create(StaffCardDynamicNumber.DYNAMIC_NUMBER_ID, "chief");

        SwitchTo(away);
        Assert.Equal(4, cards.value);
        // Going home and back visits the away wallet twice; a subscription left over from an
        // earlier visit would show in the list below.
        SwitchTo(home);
        SwitchTo(away);
        Assert.Equal(4, cards.value);

        // Recorded only after the switches, so the list shows that home's ten cards go unheard and
        // that away's one card is announced once, as 4 + 1 = 5.
        var changes = Changes(cards);
        home.staffCardWallet.Change("chief", 10);
        away.staffCardWallet.Change("chief", 1);
        Assert.Equal([5.0], changes);
    }

    /// <summary>
    /// At the home airport the total is rebuilt from the cost of the ranks reached plus the cards
    /// held, so cards gained before the number existed count too: 3 spent, 5 and 1 held, 9 in all.
    /// </summary>
    [Fact]
    public void Staff_card_all_time_at_the_home_airport_recounts_spent_and_held_cards()
    {
        var airport = Play(StaffModel(GameState.DefaultAirportID));
        airport.staffRanks["chief"] = 1;   // ranks 0 and 1 cost 1 + 2
        airport.staffRanks["ghost"] = 2;   // no worker model: nothing spent
        airport.staffCardWallet.Change("chief", 5);
        airport.staffCardWallet.Change("ghost", 1);

        var counter = Create(StaffCardAllTimeDynamicNumber.DYNAMIC_NUMBER_ID);
        Assert.Equal(3 + 5 + 1, counter.value);

        // An upgrade moves 4 cards from the wallet into rank 2: the recount stays at the total.
        var changes = Changes(counter);
        Assert.True(airport.UpgradeWorkerRank(airport.model!.workerModels!["chief"], "tx"));
        Assert.Equal(9, counter.value);
        // The list holds only 11, so the upgrade announced no passing total, such as the 5 left if
        // the wallet were reduced before the rank rose.
        airport.staffCardWallet.Change("clerk", 2);
        Assert.Equal([11.0], changes);
    }

    /// <summary>
    /// Away from the home airport there is no recount: the counter starts at 0 despite 3 cards
    /// spent and 5 held. Of the later changes only the +2 counts; the loss and the amount stored
    /// directly do not.
    /// </summary>
    [Fact]
    public void Staff_card_all_time_elsewhere_only_counts_cards_added()
    {
        var airport = Play(StaffModel());
        airport.staffRanks["chief"] = 1;
        airport.staffCardWallet.Change("chief", 5);
        var counter = Create(StaffCardAllTimeDynamicNumber.DYNAMIC_NUMBER_ID);
        Assert.Equal(0, counter.value);

        airport.staffCardWallet.Change("chief", 2);
        airport.staffCardWallet.Change("chief", -4);
        airport.staffCardWallet["clerk"] = 9;
        Assert.Equal(2, counter.value);

        // It stays with the wallet it started with.
        var away = new AirportController(StaffModel("away"));
        SwitchTo(away);
        away.staffCardWallet.Change("chief", 3);
        Assert.Equal(2, counter.value);
    }

    /// <summary>
    /// Only the two positive changes count, 2 for the chief and 4 for the clerk. A facility filter
    /// goes by where the card is usable; "jet" fits the pilot alone, which receives no cards here.
    /// </summary>
    [Theory]
    [InlineData("", 6)]
    [InlineData("staff=chief", 2)]
    [InlineData("staff=clerk", 4)]
    [InlineData("facility=a@test", 2)]
    [InlineData("facility=b@test", 4)]
    [InlineData("facility=jet", 0)]        // "ghost" is usable nowhere: it has no model
    [InlineData("staff=chief&facility=b@test", 0)]
    public void Earn_staff_card_counts_cards_added_of_matching_cards(string argument, double expected)
    {
        var airport = Play(StaffModel());
        var counter = Create(EarnStaffCardDynamicNumber.DYNAMIC_NUMBER_ID, argument);

        airport.staffCardWallet.Change("chief", 2);
        airport.staffCardWallet.Change("clerk", 4);
        airport.staffCardWallet.Change("chief", -1);
        airport.staffCardWallet["chief"] = 50;

        Assert.Equal(expected, counter.value);
    }

    [Fact]
    public void Earn_staff_card_counts_at_each_airport_switched_to_and_not_between()
    {
        var home = Play(StaffModel());
        var away = new AirportController(StaffModel("away"));
        var counter = Create(EarnStaffCardDynamicNumber.DYNAMIC_NUMBER_ID, "staff=chief");

        // The steps of SwitchTo are written out so that a card can be added between the two
        // messages. That card and the 5 added to the old wallet afterwards are ignored, which
        // leaves the 3 earned away.
        Messenger.Dispatch(NumberMessages.CHANGING_AIRPORT);
        home.staffCardWallet.Change("chief", 1);   // the old airport is being torn down
        Install(away);
        Messenger.Dispatch(NumberMessages.CHANGED_AIRPORT);
        away.staffCardWallet.Change("chief", 3);
        home.staffCardWallet.Change("chief", 5);

        Assert.Equal(3, counter.value);
    }

    /// <summary>
    /// Turns "chief:0,clerk:2" into (chief, 0) and (clerk, 2). Empty text is handled apart, because
    /// splitting it yields one empty piece with no rank to read.
    /// </summary>
    private static (string, int)[] Parse(string ranks) =>
        ranks.Length == 0
            ? []
            : [.. ranks.Split(',').Select(pair => (pair.Split(':')[0], int.Parse(pair.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture)))];
}
