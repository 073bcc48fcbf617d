/*
 * Checks the economy events that staff upgrades and milestone claims leave behind in a fully
 * loaded game. A test either buys a rank through the airport controller or dispatches the message
 * on the bus itself, then reads the analytics file back from disk. Loading may already have
 * written events, so a test counts the matching lines first, acts, and looks at what was appended
 * after that count. DeltaDNA's lines and the publisher's lines are read from the same file and
 * told apart by their consumer field.
 */
using Newtonsoft.Json.Linq;
using Orvia.Analytics;
using Orvia.Economy;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Analytics;

/// <summary>
/// The economy the game's own messages report, in the game started as the app starts it: a staff rank bought and
/// milestone currency claimed, sent through the real bus and read back from the data folder's analytics file as
/// DeltaDNA and the publisher's SDK receive them.
/// </summary>
public sealed class EconomyMessageEventsTests : IDisposable
{
    private readonly GameStart game = new();

    /// <summary>
    /// Loading has to finish before a test body runs, because the bodies use the current airport,
    /// its models and the analytics file straight away.
    /// </summary>
    public EconomyMessageEventsTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Reads the whole file anew on each call and keeps the file's order, so skipping the earlier
    /// count leaves the new events, oldest first. The result holds the properties object alone,
    /// without the consumer and name used for filtering.
    /// </summary>
    private List<JObject> Lines(string consumer, string name) =>
        [.. File.ReadAllLines(Path.Combine(game.Data.Path, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName))
            .Select(JObject.Parse)
            .Where(l => (string?)l["consumer"] == consumer && (string?)l["name"] == name)
            .Select(l => (JObject)l["properties"]!)];

    private List<JObject> Sent(string name) => Lines(DesktopDeltaDna.ConsumerName, name);

    private static AirportController Airport => GameState.current.currentAirport!;

    private static string UpgradeKey => AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable("upgrade")!;

    /// <summary>
    /// Packs a sink into a tuple so that one assertion compares all seven fields. The quantity and
    /// balance casts throw when the property is absent, whereas a missing string becomes null and
    /// fails the comparison.
    /// </summary>
    private static (string?, string?, int, int, string?, string?, string?) Sink(JObject sink) => ((string?)sink["economy_item_id"],
        (string?)sink["economy_item_type"], (int)sink["economy_item_quantity"]!, (int)sink["economy_item_new_balance"]!,
        (string?)sink["economy_sink_reason"], (string?)sink["economy_sink_reason_id"], (string?)sink["economy_transaction_id"]);

    [Fact]
    public void A_staff_rank_bought_reports_its_currency_and_its_cards_as_two_sinks_of_one_transaction()
    {
        // The worker is put at rank 1 below, so the purchase pays the costs held at ranks[2]. A
        // worker without currency cost there could not show a meaningful currency sink.
        var worker = Airport.model!.workerModels!.Values.First(w => w.ranks.Count > 2 && w.ranks[2].upgradeCurrencyCost > 0);
        var staffID = worker.id!.originalString;
        Airport.staffCardWallet[worker.id] = 50;
        Airport.staffRanks[worker.id] = 1;
        GameState.current.wallet[UpgradeKey] = 1000;
        var cards = (int)worker.ranks[2].cardCost;
        var currency = (int)worker.ranks[2].upgradeCurrencyCost;
        // Counted after the wallets are filled and just before the purchase, so nothing the setup
        // reports is mistaken for the purchase's events.
        var before = (Sent("economySink").Count, Lines(DesktopPublisherAnalytics.ConsumerName, "economy").Count);

        Assert.True(Airport.UpgradeWorkerRank(worker, "tx-staff"));

        var sinks = Sent("economySink").Skip(before.Item1).ToList();
        Assert.Equal(2, sinks.Count);
        // The currency sink comes first and the card sink second. Both balances are what remains
        // after paying, 1000 less the currency and 50 less the cards, and both carry the caller's
        // transaction ID.
        Assert.Equal(("upgrade", "currency", currency, 1000 - currency, "staffUpgrade", staffID, "tx-staff"), Sink(sinks[0]));
        Assert.Equal((staffID, "staffCard", cards, 50 - cards, "staffUpgrade", staffID, "tx-staff"), Sink(sinks[1]));
        var publisher = Lines(DesktopPublisherAnalytics.ConsumerName, "economy").Skip(before.Item2).ToList();
        Assert.Equal(2, publisher.Count);
        // The publisher gets the same two payments as spent virtual currencies, one call for each,
        // with the staff cards listed as a currency too.
        Assert.Equal([("upgrade", "currency", currency), (staffID, "staffCard", cards)], publisher.Select(p =>
        {
            var spent = (JObject)p["spent"]!["virtualCurrencies"]![0]!;
            return ((string?)spent["name"], (string?)spent["type"], (int)spent["amount"]!);
        }));
        Assert.All(publisher, p => Assert.Equal(("staffUpgrade", "economySink", "tx-staff"),
            ((string?)p["additional_data"]!["economy_sink_reason"], (string?)p["additional_data"]!["client_event_name"], (string?)p["transaction_id"])));
    }

    [Fact]
    public void A_staff_rank_bought_without_a_transaction_id_shares_a_new_one_between_its_sinks()
    {
        var worker = Airport.model!.workerModels!.Values.First();
        Airport.staffCardWallet[worker.id!] = 3;
        var before = Sent("economySink").Count;

        // The message is dispatched without a purchase, so nothing is taken from the wallet: 2
        // cards are reported as spent while the balance stays at the 3 set above. The zero
        // currency cost still yields a sink, which makes two.
        Messenger.Dispatch(AirportController.MESSAGE_WORKER_UPGRADED, new SmartDictionary
        {
            [AirportController.PARAM_WORKER_MODEL] = worker,
            [AirportController.PARAM_CARDS_SPENT] = 2.0,
            [AirportController.PARAM_CURRENCY_SPENT] = 0.0,
        });

        var sinks = Sent("economySink").Skip(before).ToList();
        Assert.Equal(2, sinks.Count);
        // Parsing proves that an ID was generated; the next assertion proves that both sinks share
        // it instead of getting one apiece.
        Assert.True(Guid.TryParse((string?)sinks[0]["economy_transaction_id"], out _));
        Assert.Equal((string?)sinks[0]["economy_transaction_id"], (string?)sinks[1]["economy_transaction_id"]);
        Assert.Equal((worker.id!.originalString, 2, 3), ((string?)sinks[1]["economy_item_id"], (int)sinks[1]["economy_item_quantity"]!, (int)sinks[1]["economy_item_new_balance"]!));
    }

    [Theory]
    // animation skipped, currency produced → the summary event's quantities (null: nothing reported)
    [InlineData(true, 25.0, "0,0;0,0,0,0,25;0,0,0")]
    [InlineData(false, 25.0, null)]
    public void Milestone_currency_paid_without_its_flight_is_an_economy_source(bool skipped, double produced, string? quantities)
    {
        var facility = Airport.generators.First();
        var sources = Sent("economySource").Count;
        var publisher = Lines(DesktopPublisherAnalytics.ConsumerName, "economy").Count;

        Messenger.Dispatch(FacilityController.MESSAGE_FACILITY_MILESTONES_CLAIMED, new SmartDictionary
        {
            [FacilityController.PARAM_FACILITY_CONTROLLER] = facility,
            [FacilityController.PARAM_UPGRADE_CURRENCY_PRODUCED] = produced,
            [FacilityController.PARAM_SKIPPED_ANIMATION] = skipped,
        });

        var sent = Sent("economySource").Skip(sources).ToList();
        var calls = Lines(DesktopPublisherAnalytics.ConsumerName, "economy").Skip(publisher).ToList();
        // When the animation was not skipped, this message must add nothing for either consumer.
        if (quantities is null)
        {
            Assert.Empty(sent);
            Assert.Empty(calls);
            return;
        }
        var summary = Assert.Single(sent);
        // The 25 produced stands in the last place of the second group of quantities, and the
        // other places stay 0. The item IDs are a fixed list, so a quantity is tied to its item by
        // position.
        Assert.Equal((OrviaAnalyticsObserver.MISC_SOURCE_ITEM_IDS, quantities, "Milestone", facility.id!.originalString),
            ((string?)summary["economy_item_id"], (string?)summary["economy_item_quantity_s"], (string?)summary["economy_source_reason"],
                (string?)summary["economy_source_reason_id"]));
        Assert.True(Guid.TryParse((string?)summary["economy_transaction_id"], out _));
        var call = Assert.Single(calls);
        // A source is listed under received, where a sink is listed under spent, and the amount
        // arrives as the whole number 25.
        var received = (JObject)call["received"]!["virtualCurrencies"]![0]!;
        Assert.Equal((facility.id!.originalString, UpgradeKey, "currency", 25, "Milestone"),
            ((string?)call["purchase_name"], (string?)received["name"], (string?)received["type"], (int)received["amount"]!,
                (string?)call["additional_data"]!["economy_source_reason"]));
    }
}
