/*
 * Sends awards, messages and direct calls into the running analytics observer and compares the
 * economy events that come out. Most tests go the whole way: Sent reads the events back from the
 * analytics file, which already holds those of the start, so a test picks out its own by a fresh
 * transaction id or by skipping the count taken before it acted. The tests of id splitting and of
 * sink values call the observer's Create methods and inspect the returned events without the file.
 * Wallet, inventory and worker models are changed on the current GameState, so they must be set up
 * before the event is made.
 */
using Newtonsoft.Json.Linq;
using Orvia.Analytics;
using Orvia.Economy;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Analytics;

/// <summary>
/// The economy events of the game started as the app starts it: awards through the real awarder and messages
/// through the real bus, read back from the data folder's analytics file as DeltaDNA receives them.
/// </summary>
public sealed class EconomyAnalyticsTests : IDisposable
{
    /// <summary>
    /// The item id that marks the summary event, which reports several kinds of reward in fixed
    /// slots.
    /// </summary>
    private const string Misc = OrviaAnalyticsObserver.MISC_SOURCE_ITEM_IDS;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts its own
    /// game and leaves no wallet or file contents to the next.
    /// </summary>
    private readonly GameStart game = new();

    public EconomyAnalyticsTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Reads the file afresh on each call and keeps its order, which the Skip(before) calls rely
    /// on. Lines for other consumers are left out, so an event is not counted once per consumer.
    /// </summary>
    private List<JObject> Sent(string name) =>
        [.. File.ReadAllLines(Path.Combine(game.Data.Path, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName))
            .Select(JObject.Parse)
            .Where(l => (string?)l["consumer"] == DesktopDeltaDna.ConsumerName && (string?)l["name"] == name)
            .Select(l => (JObject)l["properties"]!)];

    private static OrviaAnalyticsObserver Observer => Assert.IsType<OrviaAnalyticsObserver>(OrviaAnalyticsObserver.instance);

    private static AirportModel Model => GameState.current.currentAirport!.model!;

    [Fact]
    public void A_fresh_start_reports_its_initial_rewards_as_economy_sources()
    {
        var sources = Sent("economySource");
        Assert.NotEmpty(sources);
        foreach (var source in sources)
            foreach (var key in new[] { "economy_item_id", "economy_item_type", "economy_item_new_balance_s", "economy_item_quantity_s",
                "economy_item_rarity", "economy_source_reason", "economy_source_reason_id", "economy_transaction_id" })
                Assert.True(source.ContainsKey(key), "economySource lacks " + key);
        // At least one of the initial rewards must have gone through the summary event.
        Assert.Contains(sources, s => (string?)s["economy_item_id"] == Misc);
    }

    /// <summary>
    /// The quantities are ten slots in groups of two, five and three. A vault capacity of 2 hours
    /// appears as 120 minutes in the first slot. An award of 500 cash appears as 1, so the amount
    /// stays hidden, and for the reason goalReward cash makes no event. A negative amount and the
    /// boost item make none either.
    /// </summary>
    [Theory]
    // kind, quantity, component, reason → the summary event's quantities (null: no summary event)
    [InlineData("currency", 500, "cash", "wheelReward_3", "0,0;0,1,0,0,0;0,0,0")]
    [InlineData("currency", 500, "cash", "PIR Reward", "0,0;0,1,0,0,0;0,0,0")]
    [InlineData("currency", 500, "cash", "goalReward", null)]
    [InlineData("currency", -5, "cash", "wheelReward", null)]
    [InlineData("currency", 30, "diamonds", "goalReward", "0,0;30,0,0,0,0;0,0,0")]
    [InlineData("currency", 7, "upgrade", "Milestone", "0,0;0,0,0,0,7;0,0,0")]
    [InlineData("vaultCapacity", 2, "offlineTime", "goalReward", "120,0;0,0,0,0,0;0,0,0")]
    [InlineData("inventoryItem", 2, "timewarp_4hr", "goalReward", "0,0;0,0,0,0,0;0,2,0")]
    [InlineData("inventoryItem", 2, "boost_x2", "goalReward", null)]
    public void An_award_fills_the_summary_event_s_slots(string kind, double quantity, string component, string reason, string? quantities)
    {
        // A fresh id separates the events of this award from those sent during the start.
        var transaction = Guid.NewGuid().ToString();
        // Airport currencies are awarded under their global key; diamonds and the components of
        // other kinds are passed as they stand.
        OrviaRewardSystem.Awarder!.Award(reason, "test", transaction, new Awardable(kind, quantity, null,
            kind == "currency" && component != "diamonds" ? AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(component) : component));

        var sent = Sent("economySource").Where(s => (string?)s["economy_transaction_id"] == transaction).ToList();
        if (quantities is null)
        {
            Assert.Empty(sent);
            return;
        }
        var summary = Assert.Single(sent);
        Assert.Equal(Misc, (string?)summary["economy_item_id"]);
        Assert.Equal(OrviaAnalyticsObserver.MISC_SOURCE_ITEM_TYPES, (string?)summary["economy_item_type"]);
        Assert.Equal(quantities, (string?)summary["economy_item_quantity_s"]);
        Assert.Equal(reason, (string?)summary["economy_source_reason"]);
        Assert.Equal("test", (string?)summary["economy_source_reason_id"]);
        // Splitting at both separators flattens the groups, so a slot's number is its index in the
        // array.
        var balances = ((string)summary["economy_item_new_balance_s"]!).Split(';', ',');
        Assert.Equal(10, balances.Length);
        // The cash balance is reported as 0 whatever the wallet holds.
        Assert.Equal("0", balances[(int)MiscEconomySourceSlot.c_cash]);
        // Capacity is read after the award, so the balance must include it. The invariant culture
        // matters, as a decimal comma would not match the text of the event.
        Assert.Equal((GameState.current.vaultHoursCapacity * 60).ToString(System.Globalization.CultureInfo.InvariantCulture), balances[0]);
    }

    [Fact]
    public void Staff_cards_are_grouped_workers_then_managers_then_crew()
    {
        var staff = Model.workerModels!.Values;
        var workers = staff.Where(w => w.staffType == StaffType.worker).Take(3).ToList();
        var crew = staff.First(w => w.staffType == StaffType.crew);
        // Take(3) returns fewer without complaint, which would weaken the comparison below.
        Assert.Equal(3, workers.Count);
        var transaction = Guid.NewGuid().ToString();
        // All four cards go into one Award call, because grouping applies to the cards of a single
        // award.
        OrviaRewardSystem.Awarder!.Award("goalReward", "test", transaction,
            [.. workers.Select(w => new Awardable("staffCard", 2, null, w.id!.originalString)), new Awardable("staffCard", 1, null, crew.id!.originalString)]);

        var sent = Assert.Single(Sent("economySource"), s => (string?)s["economy_transaction_id"] == transaction);
        Assert.Equal("staff", (string?)sent["economy_item_type"]);
        // Commas part the ids within a group and semicolons the groups. With no manager awarded
        // the middle group is empty, giving the form "w1,w2,w3;;c1"; quantities and rarities below
        // follow the same layout.
        Assert.Equal(string.Join(",", workers.Select(w => w.id!.originalString)) + ";;" + crew.id!.originalString, (string?)sent["economy_item_id"]);
        Assert.Equal("2,2,2;;1", (string?)sent["economy_item_quantity_s"]);
        Assert.Equal(string.Join(",", workers.Select(w => w.rarityID?.originalString)) + ";;" + crew.rarityID?.originalString, (string?)sent["economy_item_rarity"]);
    }

    /// <summary>
    /// Five ids of 200 go out as two, two and one. Ids of 499 and 10 would make 512 characters with
    /// their comma and two semicolons, so they are parted. In the last row the short id fits beside
    /// neither neighbour, so each goes alone.
    /// </summary>
    [Theory]
    // lengths of the staff ids of one award → the id texts of the staff events, each under the limit unless alone
    [InlineData(new[] { 200, 200, 200, 200, 200 }, 3)]
    [InlineData(new[] { 499, 10 }, 2)]
    [InlineData(new[] { 600, 10, 600 }, 3)]
    public void Staff_ids_past_the_length_limit_continue_in_further_events_and_none_is_lost(int[] lengths, int events)
    {
        // A different first letter keeps ids of equal length distinct, as they become keys of the
        // model; the padding brings each to its exact length.
        var ids = lengths.Select((length, i) => (char)('a' + i) + new string('x', length - 1)).ToList();
        // Registers the made-up ids as workers, so they belong in the first group, which is the
        // one read below.
        foreach (var id in ids) Model.workerModels![id] = new WorkerModel { id = id, staffType = StaffType.worker, rarityID = "common" };

        var made = Observer.CreateStaffEconomySourceEvents([.. ids.Select(id => new Awardable("staffCard", 1, null, id))], "goalReward", "test", "tx").ToList();

        Assert.Equal(events, made.Count);
        // Joining the worker groups of all events must give back the ids in their order, which
        // rules out a lost, repeated or moved id.
        Assert.Equal(ids, made.SelectMany(e => e.sourceItemID!.Split(';')[0].Split(',')));
        foreach (var made1 in made)
        {
            Assert.Equal("staff", made1.sourceItemType);
            // Both group separators are present even when managers and crew are empty.
            Assert.Equal(2, made1.sourceItemID!.Count(c => c == ';'));
            // An id that is too long by itself cannot be divided, so an event may pass the limit
            // when it holds no comma.
            Assert.True(made1.sourceItemID!.Length < OrviaAnalyticsObserver.STAFF_SOURCE_ID_LIMIT || !made1.sourceItemID.Contains(','),
                "an event passed the limit with more than one id");
        }
    }

    /// <summary>
    /// Cash is named but its quantity and balance are 0. For the others -1 is a marker of this
    /// table, not an expected balance: the wallet is read instead.
    /// </summary>
    [Theory]
    // cost's currency, amount → the sink's id, quantity, new balance (-1: the wallet after the spend)
    [InlineData("cash", 250, "cash", 0, 0)]
    [InlineData("upgrade", 5, "upgrade", 5, -1)]
    [InlineData("diamonds", 30, "diamonds", 30, -1)]
    public void A_sink_names_the_airport_local_currency_and_hides_cash(string currency, double amount, string id, float quantity, float balance)
    {
        var key = currency == "diamonds" ? currency : AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currency)!;
        // Puts something in the wallet so that the reported balance is not simply zero. Creating
        // the event takes nothing from it.
        GameState.current.wallet.Change(key, 100);

        var sink = Observer.CreateEconomySinkEvent("diamondWelcomeBackRewardBought", "WelcomeBackPopup", "tx", new SingleCurrencyCost(key, amount), "currency", null);

        Assert.NotNull(sink);
        Assert.Equal(id, sink.Value.sinkItemID);
        Assert.Equal(quantity, sink.Value.sinkItemQuantity);
        Assert.Equal(balance < 0 ? (float)GameState.current.wallet[key] : balance, sink.Value.sinkItemNewQuantity);
    }

    /// <summary>
    /// Null and a number stand for a missing id and one of the wrong type; neither may produce a
    /// sink.
    /// </summary>
    [Theory]
    // the message's time warp id → whether a sink is sent
    [InlineData("timewarp_1hr", true)]
    [InlineData(null, false)]
    [InlineData(42, false)]
    public void A_time_warp_used_is_an_economy_sink(object? timewarpID, bool sent)
    {
        // The message reports a use that has already happened, so the 3 set here is the balance
        // expected in the event, not 2.
        GameState.current.inventory["timewarp_1hr"] = 3;
        var before = Sent("economySink").Count;

        Messenger.Dispatch(WorldService.MESSAGE_TIME_WARP_USED, new SmartDictionary { [WorldService.PARAM_TIME_WARP_ID] = timewarpID });

        var sinks = Sent("economySink").Skip(before).ToList();
        if (!sent)
        {
            Assert.Empty(sinks);
            return;
        }
        var sink = Assert.Single(sinks);
        Assert.Equal("timewarp_1hr", (string?)sink["economy_item_id"]);
        Assert.Equal("timewarp", (string?)sink["economy_item_type"]);
        Assert.Equal(1, (int)sink["economy_item_quantity"]!);
        Assert.Equal(3, (int)sink["economy_item_new_balance"]!);
        Assert.Equal("trigger timewarp", (string?)sink["economy_sink_reason"]);
    }
    /// <summary>
    /// The messages carry their cost and context under different keys, so each row names its own
    /// pair. The row without a context checks the fallback values.
    /// </summary>
    [Theory]
    // message, cost key, context key, whether the message has a context → a sink under the context's reason
    [InlineData("aircraftUnlockCostSpent", "cost", "context", true)]
    [InlineData("aircraftRankUpgraded", "cost", "context", false)]
    [InlineData("cosmeticUnlockCostSpent", "cosmeticCostParam", "cosmeticCostParamContext", true)]
    public void A_price_paid_for_an_unlock_is_an_economy_sink(string message, string costKey, string contextKey, bool withContext)
    {
        var key = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable("upgrade")!;
        GameState.current.wallet.Change(key, 40);
        var before = Sent("economySink").Count;
        var parameters = new SmartDictionary { [costKey] = new SingleCurrencyCost(key, 12) };
        if (withContext) parameters[contextKey] = new AwardContext("aircraftPurchase", "AN00_jet", "tx-1");

        Messenger.Dispatch(message, parameters);
        // The cost here is a text, so no event may follow; the Single below covers both messages
        // and would fail on a second sink.
        Messenger.Dispatch(message, new SmartDictionary { [costKey] = "not a cost" });

        var sink = Assert.Single(Sent("economySink").Skip(before));
        // The event carries the airport's short name for the currency, although the cost was given
        // under the global key.
        Assert.Equal("upgrade", (string?)sink["economy_item_id"]);
        Assert.Equal("currency", (string?)sink["economy_item_type"]);
        Assert.Equal(12, (int)sink["economy_item_quantity"]!);
        // Read from the wallet rather than written as 40, since the start may already have put
        // some there.
        Assert.Equal((int)GameState.current.wallet[key], (int)sink["economy_item_new_balance"]!);
        // Without a context the reason becomes "unknown" and the transaction id is a newly made
        // GUID, so the event can still be told apart from others.
        Assert.Equal(withContext ? "aircraftPurchase" : "unknown", (string?)sink["economy_sink_reason"]);
        if (withContext) Assert.Equal("tx-1", (string?)sink["economy_transaction_id"]);
        else Assert.True(Guid.TryParse((string?)sink["economy_transaction_id"], out _));
    }
    /// <summary>
    /// A cost of zero or below means nothing was paid, so no sink may be sent.
    /// </summary>
    [Theory]
    // diamond cost of the welcome-back bonus → whether a sink of that many diamonds is sent
    [InlineData(30, true)]
    [InlineData(0, false)]
    [InlineData(-4, false)]
    public void A_welcome_back_bonus_bought_with_diamonds_is_an_economy_sink(double cost, bool sent)
    {
        // Counted before the message, so sinks sent during the start are skipped.
        var before = Sent("economySink").Count;

        Messenger.Dispatch("welcome_back_reward", new SmartDictionary
        {
            ["WelcomeBackPopupReason"] = "diamondWelcomeBackRewardBought",
            ["welcomeBackDiamondCost"] = cost,
        });

        var sinks = Sent("economySink").Skip(before).ToList();
        if (!sent)
        {
            Assert.Empty(sinks);
            return;
        }
        var sink = Assert.Single(sinks);
        // The 30 can be fixed here because the one row that gets this far has that cost; the
        // balance is the wallet as it stands.
        Assert.Equal(("diamonds", 30, (int)GameState.current.wallet["diamonds"]),
            ((string?)sink["economy_item_id"], (int)sink["economy_item_quantity"]!, (int)sink["economy_item_new_balance"]!));
        Assert.Equal(("diamondWelcomeBackRewardBought", "WelcomeBackPopup"), ((string?)sink["economy_sink_reason"], (string?)sink["economy_sink_reason_id"]));
    }
}
