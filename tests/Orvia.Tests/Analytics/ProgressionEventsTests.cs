/*
 * Drives player progress through a started game, by dispatching messages or by really buying,
 * ranking up and claiming, and checks what comes out: events in the in-memory capture, and
 * publisher calls and attribution tokens in the data folder's analytics file. The constructor
 * clears the captures and stores the file's line count in `start`, and `Since`, `Publisher` and
 * `Tokens` look past that mark. Airport rank and goal reports wait in an attention queue for the
 * main screen, so their tests move frames on with `ShowMainScreen`. State is set straight on the
 * live airport, which each test case gets anew.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Orvia.Achievements;
using Orvia.Analytics;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.DravikBackend;
using Vantor.Storyboard;
using Vantor.Testing;

namespace Orvia.Tests.Analytics;

/// <summary>
/// The player's progress as the analytics services hear it, in the game started as the app starts it: each
/// message through the real bus and observer gives its event, its publisher call and its attribution events,
/// read back from the data folder's analytics file as the stand-ins receive them.
/// </summary>
public sealed class ProgressionEventsTests : IDisposable
{
    /// <summary>
    /// Both ids must exist in the game's content: the tests fetch their controllers with `!`, so a
    /// missing one would surface as a null reference.
    /// </summary>
    private const string Checkin = "checkin@1_regional", Islander = "islander";

    private readonly LogCapture log = new();
    private readonly PlayingGame game = new();
    private readonly AnalyticsCapture analytics = new();
    /// <summary>
    /// The number of lines in the analytics file when the test body begins, which keeps calls made
    /// during start-up out of the results.
    /// </summary>
    private readonly int start;

    public ProgressionEventsTests()
    {
        // The first tutorial would hold the attention queue that the delayed reports wait in: this player skipped it.
        foreach (var sequence in StoryboardSystem.instance!.Sequences) StoryboardSystem.instance.CancelSequence(sequence.id!, "test");
        // The condition never holds, so this just runs frames until the limits stop it, giving the
        // cancelled sequences time to finish before the baselines are taken.
        game.Game.RunUntil(() => false, maxFrames: 3, maxSeconds: 0);
        // Cancelling a sequence can itself send events and log lines, so the captures are emptied
        // and the file is measured after those frames, not before.
        analytics.events.Clear();
        log.Sink.Clear();
        start = Lines().Count;
    }

    public void Dispose()
    {
        analytics.Dispose();
        game.Dispose();
        log.Dispose();
    }

    private AirportController Airport => game.Airport;

    private static OrviaDistractionMonitors Monitors => OrviaDistractionMonitors.instance!;

    /// <summary>What the player looks at, which the taps are placed in.</summary>
    private static DistractionMonitor Monitor => Monitors.primaryDistractionMonitor!;

    /// <summary>Where the delayed reports wait.</summary>
    private static DistractionMonitor ReportQueue => Monitors.secondaryDistractionMonitor!;

    /// <summary>The player now looks at that view alone, as both queues see it.</summary>
    private static void Show(HashedString view)
    {
        // Each queue keeps its own list of views, so all are cleared before the view is added;
        // without the clear, older views would stay underneath it.
        Monitors.AllDistractionMonitorsForEach(monitor => monitor.Clear());
        Monitors.AllAddView(view);
    }

    /// <summary>Every call the stand-ins received since the test began, in order.</summary>
    private List<JObject> Lines() =>
        [.. File.ReadAllLines(Path.Combine(game.Game.Data.Path, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName))
            .Select(line => JObject.Load(new Newtonsoft.Json.JsonTextReader(new StringReader(line)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None }))];

    /// <summary>
    /// Reads the file again on every call, so the result is current at that moment; a null name
    /// matches all of the consumer's calls.
    /// </summary>
    private List<JObject> Since(string consumer, string? name = null) =>
        [.. Lines().Skip(start).Where(l => (string?)l["consumer"] == consumer && (name is null || (string?)l["name"] == name))];

    /// <summary>
    /// Unwraps each line to its properties in file order, so callers can index the call's own
    /// fields and compare sequences.
    /// </summary>
    private List<JObject> Publisher(string call) => [.. Since(DesktopPublisherAnalytics.ConsumerName, call).Select(l => (JObject)l["properties"]!)];

    /// <summary>The Adjust tokens tracked since the test began; the staff unlocks' only when asked (a rank's rewards can unlock staff).</summary>
    private List<string?> Tokens(bool withStaffUnlocks = false) =>
        [.. Since(DesktopAttributionService.ConsumerName, "trackEvent").Select(l => (string?)l["properties"]!["token"])
            .Where(t => withStaffUnlocks || t != "stf1a0")];

    /// <summary>
    /// The shape shared by the facility, cosmetic, aircraft and staff calls. The client event name
    /// in the additional data ties the publisher's call to the analytics event sent for the same
    /// message, and the session must be the current one.
    /// </summary>
    private static void AssertItemActioned(JObject call, string action, string id, string name, string type, string clientEventName)
    {
        Assert.Equal((action, id, name, type), ((string?)call["action"], (string?)call["item_id"], (string?)call["item_name"], (string?)call["item_type"]));
        Assert.Equal(clientEventName, (string?)call["additional_data"]!["client_event_name"]);
        Assert.Equal(Identity.sessionID, (string?)call["additional_data"]!["sessionID"]);
    }

    /// <summary>
    /// The main screen becomes the player's view, and stays it (whatever else the queue presents is closed at
    /// once), until the condition holds.
    /// </summary>
    private void ShowMainScreen(Func<bool> until)
    {
        // Used as the run's condition, so it also acts between frames: when either queue has moved
        // to another view, it puts the main screen back before asking whether the report has come
        // out. It leaves the queues alone while both already show the main screen.
        bool OnMainScreen()
        {
            if (Monitor.currentView != UIConstants.screen_main || ReportQueue.currentView != UIConstants.screen_main) Show(UIConstants.screen_main);
            return until();
        }
        // A report that stays queued fails here with a clear message, within 60 frames or 2
        // seconds, instead of at a later assertion.
        Assert.True(game.Game.RunUntil(OnMainScreen, maxFrames: 60, maxSeconds: 2), "the main screen never ran the queued report");
    }

    /// <summary>
    /// Takes the player off the main screen, so a report that requires that screen has to stay in
    /// its queue.
    /// </summary>
    private static void ShowMap() => Show(UIConstants.screen_map);

    [Theory]
    // content id → unlock_id, unlock_category
    [InlineData("tutorial/core", "core", "tutorial")]
    [InlineData("bonus", "bonus", "unknown")]
    [InlineData("1_regional/shop/deals", "deals", "1_regional/shop")]
    [InlineData(null, "", "unknown")]
    public void A_content_state_change_is_split_at_its_last_slash(string? contentID, string unlockID, string category)
    {
        // "1_regional/shop/deals" is cut at the last slash into the id "deals" and the category
        // "1_regional/shop". "bonus" has no slash, so all of it is the id and the category is
        // "unknown". A null row leaves the key out and gives an empty id.
        var parameters = new SmartDictionary();
        if (contentID is not null) parameters[LockedContentSystem.PARAM_CONTENT_ID] = (HashedString)contentID;

        Messenger.Dispatch(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, parameters);

        var sent = Assert.Single(analytics.Named("contentUnlockReached"));
        Assert.Equal((unlockID, category), ((string?)sent["unlock_id"], (string?)sent["unlock_category"]));
        // The publisher gets the same pair under its own field names.
        var call = Assert.Single(Publisher("featureUnlocked"));
        Assert.Equal((unlockID, category), ((string?)call["feature_name"], (string?)call["feature_type"]));
        Assert.Equal("contentUnlockReached", (string?)call["additional_data"]!["client_event_name"]);
    }

    [Theory]
    // level before, levels bought, the facility's milestones → the milestone levels reported, in order
    [InlineData(8, 10, new[] { 10, 15, 25 }, new[] { 10, 15 })]
    [InlineData(10, 5, new[] { 15, 10 }, new[] { 15 })]
    [InlineData(10, 1, new[] { 10 }, new int[0])]
    [InlineData(3, 1, new[] { 4, 4 }, new[] { 4, 4 })]
    public void Bought_levels_report_each_milestone_they_passed(int before, int bought, int[] milestones, int[] reported)
    {
        // A milestone counts when it lies above the old level and no higher than the new one. From
        // 8, buying 10 reaches 18, so 10 and 15 are reported and 25 is not; from 10, buying 5
        // reports 15 but not the 10 already held. Two milestones at level 4 are reported twice.
        var facility = Airport.GetFacilityController(Checkin)!;
        // Taken from an existing milestone before the list is replaced, so the made-up milestones
        // carry a modifier that belongs to the game's content.
        var modifier = facility.model!.milestones[0].modifier;
        facility.model.milestones = [.. milestones.Select(level => new FacilityMilestoneModel { unlockLevel = level, modifier = modifier })];
        // The raw level leaves out the free levels, so they are subtracted to make the facility's
        // level equal `before`.
        facility.rawLevel = before - facility.freeLevels;
        // Enough of both currencies that the purchase is not refused for its price, whatever the
        // row's level.
        GameState.current.wallet.Change(PlayingGame.Key(AirportCurrency.cash), 1e15);
        GameState.current.wallet.Change(PlayingGame.Key(AirportCurrency.customer), 1e15);

        Assert.True(facility.BuyLevels(bought));

        var events = analytics.Named("facilityLevelReached").ToList();
        // Compares whole sequences, so the order and any repeats matter as well as the levels.
        Assert.Equal(reported, events.Select(e => (int)e["facility_level_reached"]!));
        Assert.All(events, e => Assert.Equal(Checkin, e["facility_id"]));
        var calls = Publisher("itemActioned");
        Assert.Equal(reported, calls.Select(c => (int)c["additional_data"]!["newLevel"]!));
        foreach (var call in calls) AssertItemActioned(call, "LevelReached", Checkin, "Check-in Desks", "facility", "facilityLevelReached");
    }

    [Theory]
    // message, the facility's raw rank → event, its id key, action, the name of that rank
    [InlineData("facilityOpened", 0, "facilityUnlocked", "unlocked_facility_id", "Unlock", "Check-in Desks")]
    [InlineData("facilityRankUpgraded", 1, "facilityRankUp", "upgraded_facility_id", "RankUp", "Self-Service Kiosks")]
    public void An_opened_or_ranked_up_facility_is_reported_under_its_rank_s_name(string message, int rawRank, string eventName, string idKey, string action, string name)
    {
        var facility = Airport.GetFacilityController(Checkin)!;
        // The rank is set without an upgrade, because the handler takes the display name from the
        // facility's present rank: 0 gives "Check-in Desks" and 1 gives "Self-Service Kiosks".
        facility.rawRank = rawRank;

        Messenger.Dispatch(message, new SmartDictionary { [FacilityController.PARAM_FACILITY_CONTROLLER] = facility });

        var sent = Assert.Single(analytics.Named(eventName));
        Assert.Equal(Checkin, sent[idKey]);
        var call = Assert.Single(Publisher("itemActioned"));
        AssertItemActioned(call, action, Checkin, name, "facility", eventName);
        // The rank is checked for a rank-up alone; the opening row makes no claim about a rank or
        // a new level.
        if (action == "RankUp")
        {
            Assert.Equal(rawRank, sent["upgraded_facility_new_rank"]);
            Assert.Equal(rawRank, (int)call["additional_data"]!["newLevel"]!);
        }
    }

    [Theory]
    // message, cosmetic id, its bought rank in the save → the new rank sent and the name of that rank's entry (null: nothing sent)
    [InlineData("MESSAGE_UNLOCK_COSMETIC", "flowerbeds@1_regional", 1, 0, "Flowerbeds")]
    [InlineData("MESSAGE_UPGRADE_COSMETIC", "flowerbeds@1_regional", 3, 2, "Botanic Walk")]
    [InlineData("MESSAGE_UPGRADE_COSMETIC", "flowerbeds@1_regional", 9, 8, "Botanic Walk")]
    [InlineData("MESSAGE_UNLOCK_COSMETIC", "flowerbeds@1_regional", 0, -1, "Flowerbeds")]
    [InlineData("MESSAGE_UNLOCK_COSMETIC", "fountain@elsewhere", 1, 0, null)]
    public void A_bought_cosmetic_rank_is_named_by_its_entry(string message, string cosmeticID, int bought, int newRank, string? name)
    {
        // The save counts bought ranks from one, while the event counts from zero: 3 bought is
        // sent as 2, and 0 bought as -1. Names hold at the ends of the list, so rank 8 is still
        // "Botanic Walk" and -1 is "Flowerbeds", like rank 0.
        Airport.cosmeticRank[cosmeticID] = bought;

        Messenger.DispatchWithNamedParameters(message, CosmeticMapController.PARAM_COSMETIC_ID, cosmeticID, CosmeticMapController.PARAM_COSMETIC_LEVEL, bought);

        var sent = analytics.Named("cosmeticUpgrade").ToList();
        // The unknown cosmetic has a bought rank in the save too, so it is the missing entry that
        // must stop both the event and the publisher call.
        if (name is null)
        {
            Assert.Empty(sent);
            Assert.Empty(Publisher("itemActioned"));
            return;
        }
        // `Assert.Single` is evaluated first, so a missing event fails there and not at the index
        // in the same line.
        Assert.Equal((cosmeticID, newRank), ((string?)Assert.Single(sent)["upgraded_cosmetic_id"], (int)sent[0]["upgraded_cosmetic_new_rank"]!));
        var call = Assert.Single(Publisher("itemActioned"));
        AssertItemActioned(call, "Upgrade", cosmeticID, name, "cosmetic", "cosmeticUpgrade");
        Assert.Equal(newRank, (int)call["additional_data"]!["newLevel"]!);
    }

    [Theory]
    // the award's reason and source (null: no context) → reported, with the values sent
    [InlineData("goalReward", "checkin_level_10", true, "goalReward", "checkin_level_10")]
    [InlineData(null, null, true, "unknown", "unknown")]
    [InlineData("Migration", "save", false, null, null)]
    public void An_unlocked_aircraft_is_reported_then_attributed_then_told_to_the_publisher(string? reason, string? source, bool reported,
        string? sentReason, string? sentSource)
    {
        var aircraft = Airport.aircrafts.GetGeneratorController(Islander)!;
        var parameters = new SmartDictionary { [AircraftAwardableHandler.PARAM_AIRCRAFT_CONTROLLER] = aircraft };
        // A null reason means no context is attached at all, and both the reason and its source
        // are then sent as "unknown".
        if (reason is not null) parameters[AircraftAwardableHandler.PARAM_AWARDABLE_CONTEXT] = new AwardContext(reason, source, "tx");

        Messenger.Dispatch(AircraftAwardableHandler.MESSAGE_AIRCRAFT_UNLOCKED, parameters);

        // An award with the reason "Migration" must stay silent on all three channels, not just in
        // the event.
        if (!reported)
        {
            Assert.Empty(analytics.Named("aircraftUnlocked"));
            Assert.Empty(Tokens());
            Assert.Empty(Publisher("itemActioned"));
            return;
        }
        var sent = Assert.Single(analytics.Named("aircraftUnlocked"));
        Assert.Equal((Islander, sentReason, sentSource),
            ((string?)sent["aircraft_id"], (string?)sent["unlocked_aircraft_reason"], (string?)sent["unlocked_aircraft_reason_id"]));
        var call = Assert.Single(Publisher("itemActioned"));
        AssertItemActioned(call, "Unlock", Islander, "Island Shuttle", "aircraft.normal", "aircraftUnlocked");
        Assert.Equal((sentReason, sentSource), ((string?)call["additional_data"]!["reason"], (string?)call["additional_data"]!["reasonID"]));
        // The event, then the attribution event, then the publisher call.
        var order = Lines().Skip(start).Select(l => ((string?)l["consumer"], (string?)l["name"])).ToList();
        // `IndexOf` gives -1 for a missing call. Asking that the event's position is at least 0
        // and that the positions rise from one call to the next therefore also proves that all
        // three calls were made.
        var eventAt = order.IndexOf((DesktopDeltaDna.ConsumerName, "aircraftUnlocked"));
        var tokenAt = order.IndexOf((DesktopAttributionService.ConsumerName, "trackEvent"));
        var publisherAt = order.IndexOf((DesktopPublisherAnalytics.ConsumerName, "itemActioned"));
        Assert.True(eventAt >= 0 && eventAt < tokenAt && tokenAt < publisherAt, $"order: event {eventAt}, Adjust {tokenAt}, publisher {publisherAt}");
        // The exact list, so a second tracked token would fail the test as well.
        Assert.Equal(["acu1a0"], Tokens());
    }

    [Theory]
    // message, "newRank" given, raw rank, flies premium → event, rank sent, action
    [InlineData("aircraftRankUpgraded", 3, 1, false, "aircraftRankUp", 3, "RankUp")]
    [InlineData("aircraftRankUpgraded", null, 2, true, "aircraftRankUp", 2, "RankUp")]
    [InlineData("aircraftVariationUpgraded", 3, 1, true, "aircraftUpgrade", 1, "Upgrade")]
    public void An_aircraft_rank_or_variant_is_reported_with_its_reason(string message, int? newRank, int rawRank, bool premium, string eventName,
        int rank, string action)
    {
        // For a rank-up, the message's rank wins over the aircraft's: 3 given with a raw rank of 1
        // sends 3, and with none given the raw rank 2 is sent. For a variation upgrade the given 3
        // is passed over and the raw rank 1 is sent.
        var aircraft = Airport.aircrafts.GetGeneratorController(Islander)!;
        aircraft.rawRank = rawRank;
        aircraft.isPremiumVariant = premium;
        var parameters = new SmartDictionary
        {
            [AircraftController.PARAM_AIRCRAFT_CONTROLLER] = aircraft,
            [AircraftController.PARAM_CONTEXT] = new AwardContext("Economy Purchase", "AN02_islander", null),
        };
        // Left out when null, which is what makes the second row fall back to the aircraft's own
        // rank.
        if (newRank is not null) parameters[AircraftAwardableHandler.PARAM_NEW_RANK] = newRank;

        Messenger.Dispatch(message, parameters);

        var sent = Assert.Single(analytics.Named(eventName));
        Assert.Equal(Islander, sent["upgraded_aircraft_id"]);
        Assert.Equal(rank, sent["upgraded_aircraft_rank"]);
        // The variant appears twice in different forms: as "Premium" or "Normal" in the event, and
        // as the suffix of the item type in the publisher's call.
        Assert.Equal(premium ? "Premium" : "Normal", sent["upgraded_aircraft_variation"]);
        Assert.Equal(("Economy Purchase", "AN02_islander"), ((string?)sent["upgraded_aircraft_reason"], (string?)sent["upgraded_aircraft_reason_id"]));
        var call = Assert.Single(Publisher("itemActioned"));
        AssertItemActioned(call, action, Islander, "Island Shuttle", premium ? "aircraft.premium" : "aircraft.normal", eventName);
        var extra = (JObject)call["additional_data"]!;
        Assert.Equal((rank, "Economy Purchase", "AN02_islander"), ((int)extra["newLevel"]!, (string?)extra["reason"], (string?)extra["reasonID"]));
    }

    [Fact]
    public void A_paid_aircraft_rank_up_is_reported_before_its_cost()
    {
        var aircraft = Airport.aircrafts.GetGeneratorController(Islander)!;
        // The cost travels in the same message as the rank-up, so a single dispatch must give both
        // the rank-up event and the economy sink, in that order.
        Messenger.DispatchWithNamedParameters(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, AircraftController.PARAM_AIRCRAFT_CONTROLLER, aircraft,
            AircraftController.PARAM_COST, new SingleCurrencyCost(AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable("upgrade")!, 10), AircraftController.PARAM_CONTEXT, new AwardContext("Economy Purchase", "AN02_islander", null));

        // Keeps the lines of one consumer, so the positions compare events with events and not
        // with the publisher or attribution calls written between them.
        var order = Lines().Skip(start).Where(l => (string?)l["consumer"] == DesktopDeltaDna.ConsumerName).Select(l => (string?)l["name"]).ToList();
        var rankUpAt = order.IndexOf("aircraftRankUp");
        var sinkAt = order.IndexOf("economySink");
        // A rank-up position of at least 0 that is below the sink's position shows that both
        // events are there.
        Assert.True(rankUpAt >= 0 && rankUpAt < sinkAt, $"order: {string.Join(", ", order)}");
    }

    [Theory]
    // staff id → rarity, type, generators, name (null: no staff model, nothing sent)
    [InlineData("manager_checkin", "common", "manager", "checkin@1_regional", "Dana")]
    [InlineData("worker_barista", "common", "worker", "cafe@1_regional,lounge@1_regional", "Bea")]
    [InlineData("nobody", null, null, null, null)]
    public void An_unlocked_staff_member_is_reported_then_attributed(string staffID, string? rarity, string? type, string? generators, string? name)
    {
        Messenger.Dispatch(StaffCardAwardableHandler.MESSAGE_STAFF_UNLOCKED, new SmartDictionary { [StaffCardAwardableHandler.PARAM_STAFF_ID] = (HashedString)staffID });

        // With no staff model for the id, neither an event nor a token may go out. The token check
        // asks for staff unlocks explicitly, because `Tokens` hides that token by default and
        // would let a wrong one pass.
        if (name is null)
        {
            Assert.Empty(analytics.Named("staffUnlocked"));
            Assert.Empty(Tokens(withStaffUnlocks: true));
            return;
        }
        var sent = Assert.Single(analytics.Named("staffUnlocked"));
        // Several generators are sent as one comma-separated text, as the barista's two show.
        Assert.Equal((staffID, rarity, type, generators), ((string?)sent["unlocked_staff_id"], (string?)sent["unlocked_staff_rarity"],
            (string?)sent["unlocked_staff_type"], (string?)sent["unlocked_staff_generator"]));
        var call = Assert.Single(Publisher("itemActioned"));
        AssertItemActioned(call, "Unlock", staffID, name, "staff." + type, "staffUnlocked");
        var extra = (JObject)call["additional_data"]!;
        Assert.Equal((generators, rarity, type), ((string?)extra["generator"], (string?)extra["rarity"], (string?)extra["unlocked_staff_type"]));
        Assert.Equal(["stf1a0"], Tokens(withStaffUnlocks: true));
    }

    [Theory]
    // staff id, owned rank (-1: not owned), upgrade currency spent → the rank sent
    [InlineData("manager_checkin", 2, 40.5, 2)]
    [InlineData("worker_barista", -1, 0.0, -1)]
    public void A_staff_rank_up_reports_the_rank_held_now_and_its_price(string staffID, int owned, double spent, int rank)
    {
        // The message carries no rank, so the handler has to read it from the airport's staff
        // ranks: 2 when that is stored, and -1 for a member the player does not own.
        var staff = Airport.model!.workerModels![staffID];
        // A negative value writes nothing, which leaves the staff member absent from the save.
        if (owned >= 0) Airport.staffRanks[staffID] = owned;

        Messenger.Dispatch(AirportController.MESSAGE_WORKER_UPGRADED, new SmartDictionary
        {
            [AirportController.PARAM_WORKER_MODEL] = staff,
            [AirportController.PARAM_CARDS_SPENT] = 3.0,
            [AirportController.PARAM_CURRENCY_SPENT] = spent,
            [AirportController.PARAM_ECONOMY_TRANSACTION_ID] = "tx-staff",
        });

        var sent = Assert.Single(analytics.Named("staffRankUp"));
        // The cost sent is the currency spent, 40.5 or 0, and not the 3 cards that are in the
        // message as well.
        Assert.Equal((staffID, rank, spent), ((string?)sent["upgraded_staff_id"], (int)sent["upgraded_staff_new_rank"]!, (double)sent["upgraded_staff_cost"]!));
        // The row gives just the id, so rarity, type, generators and name are all expected from
        // the loaded staff model.
        Assert.Equal(staff.rarityID!.originalString, sent["upgraded_staff_rarity"]);
        Assert.Equal(staff.staffType.ToString(), sent["upgraded_staff_type"]);
        Assert.Equal(string.Join(",", staff.usableGenerators.Select(g => g.originalString)), sent["upgraded_staff_generator"]);
        var call = Assert.Single(Publisher("itemActioned"));
        AssertItemActioned(call, "RankUp", staffID, LocalizationSystem.localizer.Localize(staff.nameLocalizationKey!), "staff." + staff.staffType, "staffRankUp");
        Assert.Equal(rank, (int)call["additional_data"]!["newLevel"]!);
    }

    /// <summary>
    /// The report is about the rank after the rank-up, one above the number in the row. Reaching 5
    /// tracks all three tokens, reaching 3 tracks the first two, and reaching 6 only the first. The
    /// last row also reaches 5, but with another airport current it gets the first token alone.
    /// </summary>
    public static TheoryData<string?, int, string[]> RankUpCases => new()
    {
        // the airport current when the report runs (null: the home airport), the home airport's rank before → Android tokens, in order
        { null, 4, ["r4nk0a", "r4nkt2", "lvl5a0"] },
        { null, 2, ["r4nk0a", "r4nkt2"] },
        { null, 5, ["r4nk0a"] },
        { "2_elsewhere", 4, ["r4nk0a"] },
    };

    [Theory]
    [MemberData(nameof(RankUpCases))]
    public void An_airport_rank_up_is_told_to_the_publisher_at_once_and_reported_once_the_main_screen_shows(string? airportWhenSeen, int rankBefore,
        string[] tokens)
    {
        // Must come before the rank-up: on the main screen the report could run at once, and the
        // checks on the waiting entry would find nothing.
        ShowMap();
        // Rank and permission are set by hand, so `RankUp` succeeds without the goals having been
        // played.
        Airport.rank = rankBefore;
        Airport.canAdvanceRank = true;

        Assert.True(Airport.RankUp());
        // Lets frames pass on the map, so the empty results below mean that the report is held
        // back and not just late.
        game.Game.RunUntil(() => false, maxFrames: 3, maxSeconds: 0);
        // It waits for the main screen in the reports' queue, leaving the presentations' queue to the rank-up's own.
        var waiting = Assert.Single(ReportQueue.attentionEntries, e => e.name == "AirportRankUp");
        Assert.Equal(0, waiting.priority);
        Assert.Equal([UIConstants.screen_main], waiting.requiredViews!);
        Assert.DoesNotContain(Monitor.attentionEntries, e => e.name == "AirportRankUp");

        var levelUp = Assert.Single(Publisher("levelUp"));
        // The publisher's name joins the airport id and the new rank, so a rank of 4 before gives
        // "1_regional::5".
        var name = "1_regional::" + (rankBefore + 1);
        Assert.Equal(name, (string?)levelUp["level_up_name"]);
        Assert.Equal(name, (string?)levelUp["reward"]!["name"]);
        Assert.Equal("AirportRankUp", (string?)levelUp["additional_data"]!["client_event_name"]);
        // The publisher has heard of the rank-up by now, while the event and the tokens still wait
        // with the queued report.
        Assert.Empty(analytics.Named("airportRankUp"));
        Assert.Empty(Tokens());

        // Switched after the rank-up but before the report runs, which shows that the report goes
        // by the airport current when it runs.
        if (airportWhenSeen is not null) GameState.current.currentAirportID = airportWhenSeen;
        ShowMainScreen(() => analytics.Named("airportRankUp").Any());

        // The other rank events carry keys that begin with "upgraded"; this one must have none of
        // them.
        Assert.DoesNotContain(Assert.Single(analytics.Named("airportRankUp")), p => p.Key.StartsWith("upgraded", StringComparison.Ordinal));
        Assert.Equal(tokens, Tokens());
        // The threshold line belongs with the "r4nkt2" token: it is expected for new ranks 5 and 3
        // on the home airport, and must be absent in the other two cases.
        Assert.Equal(airportWhenSeen is null && tokens.Contains("r4nkt2"), log.Contains("[OrviaAnalyticsObserver] Reached rank up threshold for rank " + (rankBefore + 1)));
    }

    [Fact]
    public void A_claimed_goal_goes_to_the_publisher_at_once_and_is_reported_back_on_the_main_screen()
    {
        // Off the main screen, so the goal's event stays queued while the publisher's call is
        // checked.
        ShowMap();
        // The list of active goals can hold null slots, hence the null-conditional access.
        var goal = Airport.activeGoals.First(g => g?.goalID == "checkin_level_10")!;
        // Marks the goal as completed without playing it, so that it can be claimed.
        goal.ForceComplete();

        Assert.True(Airport.ClaimGoal(goal));

        var call = Assert.Single(Publisher("achievement"));
        Assert.Equal(("checkin_level_10", "goal::Reach level 10 on Check-in Desks", "goalCompleted"),
            ((string?)call["achievement_id"], (string?)call["achievement_name"], (string?)call["additional_data"]!["client_event_name"]));
        Assert.Equal("checkin_level_10", (string?)call["reward"]!["name"]);
        // Rewards are sorted by kind: the staff card goes among the items and the upgrade currency
        // among the virtual currencies. `Contains` leaves room for other rewards beside them.
        var product = (JObject)call["reward"]!["product"]!;
        Assert.Contains(product["items"]!, i => (string?)i["name"] == "manager_checkin" && (string?)i["type"] == "staffCard" && (int)i["amount"]! == 1);
        Assert.Contains(product["virtualCurrencies"]!, i => (string?)i["name"] == "upgrade" && (int)i["amount"]! == 2);
        // Together with the wait below, this shows that the event comes from the main screen and
        // not from the claim itself.
        Assert.Empty(analytics.Named("goalCompleted"));

        ShowMainScreen(() => analytics.Named("goalCompleted").Any());
        Assert.Equal("checkin_level_10", Assert.Single(analytics.Named("goalCompleted"))["goal_id"]);
    }

    [Fact]
    public void A_goal_without_an_id_is_named_by_its_index_and_first_condition()
    {
        // The model has no goal id, so one is made from the index given to the controller and the
        // type on the first condition's left side: 4 and "FacilityLevel" give "4_FacilityLevel".
        var model = new GoalModel { subGoals = [new SubGoalModel { lhsType = "FacilityLevel", lhsArguments = "facility=" + Checkin, rhsType = "Constant", rhsArguments = "10" }] };
        using var goal = new GoalController(model, 4);

        Messenger.Dispatch(GoalController.MESSAGE_GOAL_CLAIMED, new SmartDictionary { [GoalController.PARAM_GOAL] = goal });

        // The id is built for the publisher's call at once and again has to match in the event
        // that waits for the main screen.
        Assert.Equal("4_FacilityLevel", (string?)Assert.Single(Publisher("achievement"))["achievement_id"]);
        ShowMainScreen(() => analytics.Named("goalCompleted").Any());
        Assert.Equal("4_FacilityLevel", Assert.Single(analytics.Named("goalCompleted"))["goal_id"]);
    }

    [Fact]
    public void A_claimed_achievement_milestone_is_reported_and_counted_by_the_publisher_as_a_goal()
    {
        var achievement = OrviaAchievementService.Registered!.AchievementControllers["achievement_facility_levels_1_regional"];

        // Claiming index 1 adds ".01" to the achievement's id, with the number padded to two
        // digits.
        achievement.SetClaimedMilestoneIndex(1);

        Assert.Equal("achievement_facility_levels_1_regional.01", Assert.Single(analytics.Named("achievementCompleted"))["achievement_id"]);
        var call = Assert.Single(Publisher("achievement"));
        // The publisher's call names "goalCompleted" as its client event although the analytics
        // event is "achievementCompleted"; the "achievement::" prefix of the name is what tells it
        // from a goal.
        Assert.Equal(("achievement_facility_levels_1_regional.01", "achievement::Builder", "goalCompleted"),
            ((string?)call["achievement_id"], (string?)call["achievement_name"], (string?)call["additional_data"]!["client_event_name"]));
        // The reward key must be present with a JSON null; a missing key would give no token to
        // read a type from.
        Assert.Equal(JTokenType.Null, call["reward"]!.Type);
    }

    [Theory]
    // test id, group id → reported
    [InlineData("checkout_test", "B", true)]
    [InlineData("checkout_test", "None", false)]
    [InlineData("", "B", false)]
    [InlineData(null, "B", false)]
    public void An_A_B_assignment_is_reported_and_the_publisher_hears_every_current_one(string? testID, string groupID, bool reported)
    {
        var parameters = new SmartDictionary { [ABSystem.PARAM_GROUP_ID] = (HashedString)groupID };
        // A null test id is left out of the message, and an empty one is sent as it is; neither
        // may be reported.
        if (testID is not null) parameters[ABSystem.PARAM_TEST_ID] = (HashedString)testID;

        Messenger.Dispatch(ABSystem.MESSAGE_ASSIGNED_TO_GROUP, parameters);

        var sent = analytics.Named("abGroupAssigned").ToList();
        var cohorts = Publisher("abCohort");
        // The group "None" counts as no assignment, so it silences the publisher too, just as a
        // missing or empty test id does.
        if (!reported)
        {
            Assert.Empty(sent);
            Assert.Empty(cohorts);
            return;
        }
        Assert.Equal((testID, groupID), ((string?)Assert.Single(sent)["test_id"], (string?)sent[0]["test_group"]));
        // One assignment makes the publisher hear all the current groups, so the expected list
        // comes from the A/B system and not from the message.
        var current = ABSystem.instance!.GetCurrentGroups().Select(g => (g.testId.originalString, g.group.GroupId?.originalString)).ToList();
        // Without this check, two empty lists would compare as equal and the test would prove
        // nothing.
        Assert.NotEmpty(current);
        Assert.Equal(current, cohorts.Select(c => ((string)c["experiment_name"]!, (string?)c["experiment_cohort"])));
    }

    [Theory]
    // event id of the started event (null: no event object) → the event's id, the publisher's id
    [InlineData("lte_summer_2_event", "lte_summer_2_event", "lte_summer_2_event")]
    [InlineData(null, "unknown", "")]
    public void A_started_live_event_is_reported_and_fired_to_the_publisher(string? eventID, string sentID, string publisherID)
    {
        // Without an event object the two channels differ: the analytics event says "unknown",
        // while the publisher is sent an empty id.
        var parameters = new SmartDictionary();
        if (eventID is not null) parameters[WorldService.PARAM_EVENT_OBJECT] = new EventObject { EventID = eventID };

        Messenger.Dispatch(WorldService.MESSAGE_EVENT_STARTED, parameters);

        Assert.Equal(sentID, Assert.Single(analytics.Named("limitedTimeEventStarted"))["lte_event_id"]);
        var call = Assert.Single(Publisher("gameEvent"));
        Assert.Equal(publisherID, (string?)call["parameters"]!["lte_event_id"]);
        Assert.True((bool)call["called_explicitly"]!);
        Assert.Empty(call["targets"]!);
        Assert.Equal("limitedTimeEventStarted", (string?)call["additional_data"]!["client_event_name"]);
    }

    [Fact]
    public void An_ended_live_event_is_reported_and_its_rewards_fired_to_the_publisher()
    {
        // Both messages lack what their handlers need, the event's data in the first and the
        // rewards in the second, so neither channel may hear anything.
        Messenger.Dispatch(EventObserver.MESSAGE_CURRENT_EVENT_ENDED, new SmartDictionary());
        Messenger.Dispatch(EventObserver.MESSAGE_EVENT_REWARDS_GIVEN, new SmartDictionary { [EventObserver.PARAM_EVENT_ID] = "lte_1" });
        Assert.Empty(analytics.Named("limitedTimeEventEnded"));
        Assert.Empty(Publisher("gameEvent"));

        // The two messages feed different channels: the end of the event gives the analytics
        // event, and the handing out of rewards gives the publisher's call.
        Messenger.Dispatch(EventObserver.MESSAGE_CURRENT_EVENT_ENDED, new SmartDictionary { [EventObserver.PARAM_EVENT_DATA] = new EventObject { EventID = "lte_1" } });
        Messenger.Dispatch(EventObserver.MESSAGE_EVENT_REWARDS_GIVEN, new SmartDictionary
        {
            [EventObserver.PARAM_EVENT_ID] = "lte_1",
            [EventObserver.PARAM_REWARDS_GIVEN] = new List<Awardable> { new("currency", 25, null, "diamonds") },
        });

        Assert.Equal("lte_1", Assert.Single(analytics.Named("limitedTimeEventEnded"))["lte_event_id"]);
        var call = Assert.Single(Publisher("gameEvent"));
        Assert.Equal("lte_1", (string?)call["parameters"]!["lte_event_id"]);
        // The reward has an empty name, and the 25 diamonds are placed by their awardable type
        // under the virtual currencies.
        var reward = call["parameters"]!["rewards"]!;
        Assert.Equal("", (string?)reward["name"]);
        var diamonds = Assert.Single(reward["product"]!["virtualCurrencies"]!);
        Assert.Equal(("diamonds", 25), ((string?)diamonds["name"], (int)diamonds["amount"]!));
        Assert.Equal("limitedTimeEventEnded", (string?)call["additional_data"]!["client_event_name"]);
    }

    [Theory]
    // views open (last is current), primary rank override (-1: none), premium → ui_location, ui_name
    [InlineData(new[] { "screen_main", "screen_aircraft", "popup_aircraft" }, -1, false, "screen_aircraft.AN00_islander", "favourite_aircraft.AN00_islander")]
    [InlineData(new[] { "screen_aircraft", "popup_aircraft" }, 1, true, "screen_aircraft.AP01_islander", "favourite_aircraft.AP01_islander")]
    [InlineData(new[] { "popup_aircraft" }, -1, false, ".AN00_islander", "favourite_aircraft.AN00_islander")]
    public void Making_an_aircraft_primary_is_a_tap_in_the_view_below_the_popup(string[] views, int overrideRank, bool premium, string location, string name)
    {
        var aircraft = Airport.aircrafts.GetGeneratorController(Islander)!;
        // Without an override the aircraft's code is AN00; an override of rank 1 in premium
        // changes it to AP01 in both the location and the name.
        if (overrideRank >= 0) aircraft.primaryAircraftOverride = new PrimaryAircraftOverride { rank = overrideRank, isPremium = premium };
        Monitor.Clear();
        // Added in order, so the last view is the current one and the tap is placed in the one
        // below it. With just the popup open there is no view below, and the location begins with
        // the bare dot.
        foreach (var view in views) Monitor.AddView(view);

        Messenger.Dispatch(AircraftController.MESSAGE_PRIMARY_AIRCRAFT_CHANGED, new SmartDictionary { [AircraftController.PARAM_AIRCRAFT_CONTROLLER] = aircraft });

        var sent = Assert.Single(analytics.Named("uiInteraction"));
        Assert.Equal(("tap", location, name, "button"), ((string?)sent["ui_action"], (string?)sent["ui_location"], (string?)sent["ui_name"], (string?)sent["ui_type"]));
    }

    [Theory]
    [InlineData(true, "toggle on")]
    [InlineData(false, "toggle off")]
    public void Toggling_a_goal_s_notification_is_a_tap_in_the_current_view(bool subscribed, string type)
    {
        var goal = Airport.activeGoals.First(g => g?.goalID == "checkin_level_10")!;
        // The handler gets no on or off value in the message; it reads the goal's state, which
        // therefore has to be set before the dispatch.
        goal.isSubscribedToNotification = subscribed;
        Monitor.Clear();
        Monitor.AddView(UIConstants.screen_main);
        // The popup is the current view and is itself the tap's location, unlike the primary
        // aircraft's tap, which is placed one view lower.
        Monitor.AddView(UIConstants.popup_goal_details);

        Messenger.Dispatch(GoalDetailsPopup.MESSAGE_GOAL_NOTIFICATION_STATE_CHANGED, new SmartDictionary { [GoalDetailsPopup.PARAM_GOAL_CONTROLLER] = goal });

        var sent = Assert.Single(analytics.Named("uiInteraction"));
        Assert.Equal(("tap", "popup_goal_details.checkin_level_10", "notify goal complete", type),
            ((string?)sent["ui_action"], (string?)sent["ui_location"], (string?)sent["ui_name"], (string?)sent["ui_type"]));
    }

    public static TheoryData<string, string, object?> BadParameters
    {
        get
        {
            var cases = new TheoryData<string, string, object?>();
            (string message, string key)[] reads =
            [
                ("contentStateChanged", "contentID"), ("airportRankIncreased", "rewards"), ("facilityLevelsBought", "facilityController"),
                ("facilityLevelsBought", "levelsBought"), ("facilityRankUpgraded", "facilityController"), ("facilityOpened", "facilityController"),
                ("MESSAGE_UNLOCK_COSMETIC", "PARAM_COSMETIC_ID"), ("MESSAGE_UPGRADE_COSMETIC", "PARAM_COSMETIC_ID"), ("aircraftUnlocked", "aircraftController"),
                ("aircraftUnlocked", "context"), ("goalClaimed", "goal"), ("achievementClaimed", "achievement"),
                ("goalNotificationStateChanged", "goalController"), ("staffUnlocked", "staffID"), ("workerUpgraded", "workerModel"),
                ("workerUpgraded", "currenySpent"), ("aircraftRankUpgraded", "aircraftController"), ("aircraftRankUpgraded", "newRank"),
                ("aircraftVariationUpgraded", "aircraftController"), ("eventStarted", "eventObject"), ("currentEventEnded", "eventData"),
                ("eventRewardsGiven", "rewardsGiven"), ("eventRewardsGiven", "eventID"), ("assignedToABGroup", "testID"),
                ("assignedToABGroup", "groupID"), ("primaryAircraftChanged", "aircraftController"),
            ];
            // Crosses 26 message and key pairs with four values, which makes 104 cases. Each case
            // sends a single key, so the message's other parameters are missing at the same time.
            foreach (var (message, key) in reads)
                foreach (var value in new object?[] { null, "not what it should be", 42, new object() })
                    cases.Add(message, key, value);
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(BadParameters))]
    public void A_missing_or_wrongly_typed_parameter_is_logged_or_reported_and_never_breaks_the_dispatch(string message, string key, object? value)
    {
        var listener = new Listener();
        var reached = false;
        // A running total and not the queue's length, so a report that was queued and has already
        // run still counts.
        var queuedBefore = ReportQueue.attentionActionsQueuedToDate;
        // Registered after the game's own observers, to show whether the message still gets past
        // them when a handler meets a bad value.
        Messenger.RegisterObserver(message, listener, () => reached = true);
        try
        {
            Messenger.Dispatch(message, new SmartDictionary { [key] = value });
        }
        finally
        {
            // Removed even if the dispatch throws, so the listener does not stay registered on the
            // bus.
            Messenger.RemoveObserver(listener);
        }

        Assert.True(reached, "the dispatch stopped before the next listener");
        // The error messages are passed along as the failure text, so a failing case shows what
        // was logged.
        Assert.False(log.Contains("Could not report"), string.Join("\n", log.Messages(LogLevel.Error)));
        // The handler either reported what it could ("unknown" where a value was missing), queued its report for
        // the main screen, or said why it sent nothing.
        var logged = new[] { "[AnalyticsObserver]", "[OrviaAnalyticsObserver]", "[SmartDictionary]" }.Any(prefix => log.Contains(prefix));
        // Any one of the three outcomes is enough, because which one applies depends on the
        // message, the key and the value.
        Assert.True(analytics.events.Count > 0 || ReportQueue.attentionActionsQueuedToDate > queuedBefore || logged,
            $"\"{message}\" with \"{key}\" = {value ?? "null"} sent nothing and logged nothing");
    }

    /// <summary>
    /// Has no members because it just serves as the owner under which the callback is registered
    /// and later removed.
    /// </summary>
    private sealed class Listener : IMessageObserver;

    [Fact]
    public void A_played_rank_leaves_its_progression_events_in_the_analytics_file()
    {
        var facility = Airport.GetFacilityController(Checkin)!;
        // One milestone, two levels up, so buying three levels passes it once and must give one
        // event. The old list's modifier is read before the new list is assigned.
        facility.model!.milestones = [new FacilityMilestoneModel { unlockLevel = facility.level + 2, modifier = facility.model.milestones[0].modifier }];
        GameState.current.wallet.Change(PlayingGame.Key(AirportCurrency.cash), 1e15);
        GameState.current.wallet.Change(PlayingGame.Key(AirportCurrency.customer), 1e15);
        // Worked out before the purchase, since the facility's level changes with it.
        var reached = facility.level + 2;

        Assert.True(facility.BuyLevels(3));
        // Played on to the top level, at the airport rank the next facility rank asks for.
        facility.rawLevel = facility.maxLevel - facility.freeLevels;
        // Rank 2 serves two steps: the facility's rank upgrade requires it, and the airport's
        // rank-up from it reaches 3, which gives the two tokens expected at the end.
        Airport.rank = 2;
        Assert.True(facility.UpgradeRank());
        ShowMap();
        Airport.canAdvanceRank = true;
        Assert.True(Airport.RankUp());
        // Waits for the line in the file and not for the in-memory event, as the assertions below
        // read the file.
        ShowMainScreen(() => Since(DesktopDeltaDna.ConsumerName, "airportRankUp").Count > 0);

        // `Assert.Single` makes each lookup also prove that the file holds exactly one such event
        // from the whole run.
        JObject Sent(string name) => (JObject)Assert.Single(Since(DesktopDeltaDna.ConsumerName, name))["properties"]!;
        Assert.Equal((Checkin, reached), ((string?)Sent("facilityLevelReached")["facility_id"], (int)Sent("facilityLevelReached")["facility_level_reached"]!));
        Assert.Equal((Checkin, facility.rank), ((string?)Sent("facilityRankUp")["upgraded_facility_id"], (int)Sent("facilityRankUp")["upgraded_facility_new_rank"]!));
        Assert.Equal(Airport.rank, (int)Sent("airportRankUp")["current_airport_rank"]!);
        // Staff unlock tokens are left out, because the rank's rewards may unlock staff and add
        // tokens of their own.
        Assert.Equal(["r4nk0a", "r4nkt2"], Tokens());
    }
}
