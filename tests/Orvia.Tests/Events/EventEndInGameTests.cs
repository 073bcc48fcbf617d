using Engine.Scenes;
using Orvia.Backend;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Offers;

namespace Orvia.Tests.Events;

/// <summary>
/// The end of a joined event in the game as the app starts it, with its own studio server: the event ends
/// when the server stops listing it, the ended popup shows, and once it is closed the rewards are paid
/// once, saved with the removed record, and the leaderboard popup follows; also across quits at any point.
/// </summary>
public sealed class EventEndInGameTests
{
    private const string EventAirport = "lte_island";
    private const int RankReached = 3;

    private static OrviaEventBackendSystem Backend => OrviaEventBackendSystem.instance!;

    private static double Diamonds => GameState.current.wallet["diamonds"];

    private static bool IsOpen(string id) =>
        UISystem.instance!.GetEntityByID(id) is { state: not (UIEntityState.despawning or UIEntityState.destroyed) };

    /// <summary>Starts the game with the event popups' templates, its main screen announced, as the app's main scene would.</summary>
    internal static GameStart Start(string? folder = null)
    {
        var game = new GameStart(dataFolder: folder, withDownloads: true);
        game.Data.keep = true;
        EventPopupTemplates.Register(game.Host.Runtime.Templates);
        RewardPopupTemplate.Register(game.Host.Runtime.Templates);
        Assert.True(game.RunUntilLoaded());
        Assert.True(game.RunUntil(() => OrviaEventBackendSystem.instance is { dataSettings.isLogin: true } backend && backend.GetActiveEvents().Any(), 600, 30));
        MainScreenMessages.AnnounceLoaded(GameState.current.currentAirportID);
        return game;
    }

    /// <summary>Joins the running event, plays its airport to rank 3 with points, and waits until the server knows the player's place.</summary>
    internal static string JoinAndPlay(GameStart game)
    {
        var running = Backend.GetActiveEvents().Single();
        Assert.True(WorldService.instance!.StartEvent(running.EventID));
        var model = GameplayDataSystem.instance!.LoadAirportModel(EventAirport)!;
        var airport = new AirportController(model);
        GameState.current.airports[model.id!] = airport;
        GameState.current.currentAirportID = model.id;
        CurrentAirport.instance = airport;
        airport.Initialize();
        airport.rank = RankReached;
        GameState.current.wallet[model.pointCurrency] = 5000;
        var eventID = running.EventID!;
        Assert.True(game.RunUntil(() => GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(eventID) is { doesKnowLeaderboardPosition: true }, 900, 30));
        return eventID;
    }

    /// <summary>The server stops listing the event (as after its end): the observer ends it and the ended popup opens.</summary>
    private static EventRewardsData EndByDelisting(GameStart game, string eventID)
    {
        Backend.CurrentEvents.RemoveAll(e => e.EventID == eventID);
        Assert.True(game.RunUntil(() => IsOpen(UIConstants.popup_event_ended)), "the event-ended popup did not open");
        Assert.False(GameState.current.participatingEvents.ContainsKey(eventID));
        return GameState.current.inProgressEventRewardsDatas[eventID];
    }

    /// <summary>The diamonds the record pays: the milestones below the rank reached and the tiers its place reaches.</summary>
    private static double DiamondsOf(EventRewardsData record) =>
        record.GetAllRewards().Where(r => r.kind == "currency" && r.components is ["diamonds"]).Sum(r => r.quantity);

    /// <summary>Closes the ended popup at home (the player is already on the home airport) and waits for the leaderboard popup of the flow.</summary>
    private static void CloseEndedPopupAtHome(GameStart game)
    {
        GameState.current.currentAirportID = GameState.DefaultAirportID;
        UISystem.instance!.DespawnID(UIConstants.popup_event_ended);
        Assert.True(game.RunUntil(() => IsOpen(UIConstants.popup_event_ended_leaderboard)), "the ended leaderboard popup did not open");
    }

    [Fact]
    public void The_ended_card_settles_to_its_size_once_its_splash_is_loaded()
    {
        using var log = new LogCapture();
        using var game = Start();
        EndByDelisting(game, JoinAndPlay(game));
        var card = EngineObject.FindFirstObjectOfType<EventEndedPopup>()!.SceneObject.FindChild("Card")!;

        Assert.True(game.RunUntil(() => Math.Abs(card.Transform.LocalScale.X - 1f) < 1e-4f && Math.Abs(card.Transform.LocalScale.Y - 1f) < 1e-4f, 300),
            $"the ended card stayed at {card.Transform.LocalScale}");
        Assert.False(log.Contains("[Animator]"), string.Join("\n", log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void An_event_the_server_stops_listing_ends_pays_its_rewards_once_and_the_save_holds_them_without_the_record()
    {
        string folder;
        string eventID;
        double paid;
        double expected;
        using (var game = Start())
        {
            folder = game.Data.Path;
            eventID = JoinAndPlay(game);
            var before = Diamonds;
            var record = EndByDelisting(game, eventID);
            Assert.Equal(RankReached, record.rankReached);
            var rows = GameplayDataSystem.instance!.LoadAirportModel(EventAirport)!.eventRewards!.milestoneRewardModels!;
            Assert.Equal(rows.Count(r => r.rankRequired < RankReached), record.rewardsFromMilestones.Count);
            Assert.NotEmpty(record.rewardsFromLeaderboards);
            expected = DiamondsOf(record);
            Assert.True(expected > 0);
            // Nothing is paid while the ended popup is open.
            Assert.Equal(before, Diamonds);

            CloseEndedPopupAtHome(game);
            Assert.False(GameState.current.inProgressEventRewardsDatas.ContainsKey(eventID));
            Assert.False(GameState.current.airports.ContainsKey(EventAirport));
            paid = Diamonds;
            Assert.Equal(before + expected, paid);

            // The rest of the chain: the reward popup after the leaderboard, and nothing paid again.
            UISystem.instance!.DespawnID(UIConstants.popup_event_ended_leaderboard);
            Assert.True(game.RunUntil(() => IsOpen(UIConstants.popup_event_ended_reward)), "the ended reward popup did not open");
            MainScreenMessages.AnnounceLoaded(GameState.current.currentAirportID);
            game.Host.RunFrames(5);
            Assert.Equal(paid, Diamonds);
        }
        // Quit right after the flow started: the "eventEnded" save already holds the rewards and no record.
        using (var restarted = Start(folder))
        {
            Assert.Equal(paid, Diamonds);
            Assert.Empty(GameState.current.inProgressEventRewardsDatas);
            Assert.False(GameState.current.participatingEvents.ContainsKey(eventID));
            restarted.Host.RunFrames(10);
            Assert.False(IsOpen(UIConstants.popup_event_ended));
            Assert.Equal(paid, Diamonds);
        }
    }

    [Fact]
    public void A_quit_with_the_ended_popup_open_after_a_save_brings_the_popup_back_and_pays_once()
    {
        string folder;
        double before;
        double expected;
        using (var game = Start())
        {
            folder = game.Data.Path;
            var eventID = JoinAndPlay(game);
            before = Diamonds;
            expected = DiamondsOf(EndByDelisting(game, eventID));
            Assert.True(SaveSystem.instance!.Save("applicationPaused"));
            game.Host.RunFrames(2);
        }
        using (var restarted = Start(folder))
        {
            Assert.Equal(before, Diamonds);
            Assert.True(restarted.RunUntil(() => IsOpen(UIConstants.popup_event_ended)), "the ended popup did not come back after the restart");
            CloseEndedPopupAtHome(restarted);
            Assert.Equal(before + expected, Diamonds);
            Assert.Empty(GameState.current.inProgressEventRewardsDatas);
        }
    }

    private static EventRewardsModel Tables() => new()
    {
        leaderboardRewardModels =
        [
            new LeaderboardRewardModel { id = "first", position = 1, isAbsolute = true, awardables = [new Awardable("currency", 100, null, "diamonds")] },
            new LeaderboardRewardModel { id = "top_half", position = 50, awardables = [new Awardable("currency", 20, null, "diamonds")] },
            new LeaderboardRewardModel { id = "everyone", position = 100, awardables = [new Awardable("currency", 5, null, "diamonds")] },
        ],
        milestoneRewardModels = [],
    };

    [Theory]
    // known, place, players → tiers paid
    [InlineData(true, 1, 40, new[] { "first", "top_half", "everyone" })]
    [InlineData(true, 30, 40, new[] { "everyone" })]
    [InlineData(true, 12, 40, new[] { "top_half", "everyone" })]
    // A place never learnt pays nothing, even where a tier covers every place.
    [InlineData(false, 1, 40, new string[0])]
    [InlineData(false, int.MaxValue, 0, new string[0])]
    // A board of no players has no tiers: its percentages would all be 0 and cover everyone.
    [InlineData(true, 1, 0, new string[0])]
    [InlineData(true, 0, 40, new string[0])]
    public void Leaderboard_rewards_follow_a_known_place_on_a_board_of_players(bool known, int position, int players, string[] tiers)
    {
        var model = new AirportModel { id = EventAirport, eventRewards = Tables() };
        var record = new EventRewardsData
        {
            eventRewardsModel = model.eventRewards,
            doesKnowLeaderboardPosition = known,
            lastKnownLeaderboardPosition = position,
            lastKnownLeaderboardSize = players,
            rewardsFromLeaderboards = { ["stale"] = [new Awardable("currency", 999, null, "diamonds")] },
        };

        EventObserver.PopulateEndedEventRewards(model, record, 0, 1);

        Assert.Equal(tiers, record.rewardsFromLeaderboards.Keys.Select(k => k.originalString));
    }

    [Fact]
    public void Ending_the_same_record_twice_pays_its_milestones_once()
    {
        var model = new AirportModel
        {
            id = EventAirport,
            eventRewards = new EventRewardsModel
            {
                milestoneRewardModels =
                [
                    new MilestoneRewardModel { rankRequired = 0, awardableLists = [[new Awardable("currency", 10, null, "diamonds")]] },
                    new MilestoneRewardModel { rankRequired = 1, awardableLists = [[new Awardable("currency", 15, null, "diamonds")]] },
                ],
            },
        };
        var record = new EventRewardsData { eventRewardsModel = model.eventRewards, rankReached = 2 };

        EventObserver.PopulateEndedEventRewards(model, record, 0, 1);
        EventObserver.PopulateEndedEventRewards(model, record, 0, 1);

        Assert.Equal(2, record.rewardsFromMilestones.Count);
    }

    public static TheoryData<int, bool, int, double> MissedAircraft => new()
    {
        // rank reached (0-based), its goals done, ranks short of the last aircraft milestone, its diamond price (0: no offer)
        { 0, false, 5, 200 },
        { 3, false, 2, 90 },
        { 4, false, 1, 50 },
        { 5, true, 0, 0 },
    };

    /// <summary>
    /// The shipped event's last milestone holds an aircraft: a player who ends short of it is offered that milestone,
    /// at the price of the ranks missed, over home once the reward popup closes; one who reached it is offered nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissedAircraft))]
    public void An_event_ended_short_of_its_last_aircraft_offers_that_milestone_over_home_after_the_reward_popup(int rank, bool goalsDone, int missingRanks, double price)
    {
        using var game = Start();
        ShopConfirmationTemplates.Register(game.Host.Runtime.Templates);
        var eventID = JoinAndPlay(game);
        var island = GameState.current.airports[EventAirport]!;
        island.rank = rank;
        if (goalsDone) island.goalsCompleted = island.rankModel!.minimumNonStoryGoals;
        var rows = GameplayDataSystem.instance!.LoadAirportModel(EventAirport)!.eventRewards!.milestoneRewardModels!;
        var lastAircraftRow = rows.Last(r => r.GetAwardables().Any(a => a.kind == "aircraft"));

        EndByDelisting(game, eventID);

        var details = GameState.current.missedEventRewardDetails;
        if (price == 0) Assert.Null(details);
        else
        {
            Assert.NotNull(details);
            Assert.Equal((EventAirport, missingRanks, price), (details!.airportID?.originalString, details.missingRanks, details.diamondCost));
            Assert.Equal(lastAircraftRow.GetAwardables().Select(a => a.ToString()), details.rewards.Select(a => a.ToString()));
        }
        CloseEndedPopupAtHome(game);
        UISystem.instance!.DespawnID(UIConstants.popup_event_ended_leaderboard);
        Assert.True(game.RunUntil(() => IsOpen(UIConstants.popup_event_ended_reward)), "the ended reward popup did not open");
        // No offer while the reward popup is still showing.
        Assert.Empty(OfferService.instance!.FindActiveOffers(EventObserver.MISSED_REWARD_TAG));
        UISystem.instance!.DespawnID(UIConstants.popup_event_ended_reward);
        game.RunUntil(() => IsOpen(UIConstants.popup_shop_interstitial_event_missing_rewards), price == 0 ? 60 : 600, price == 0 ? 0 : 20);

        var offers = OfferService.instance!.FindActiveOffers(EventObserver.MISSED_REWARD_TAG).ToList();
        Assert.Equal(price == 0 ? 0 : 1, offers.Count);
        Assert.Equal(price != 0, IsOpen(UIConstants.popup_shop_interstitial_event_missing_rewards));
        if (price == 0) return;
        var item = Assert.Single(offers[0].GetGeneratedShopItems());
        Assert.True(item.IsVisible());
        var sold = item.GetPurchasable()!;
        Assert.Equal(price, Assert.IsType<Vantor.SingleCurrencyCost>(sold.cost).currencyAmount);
        Assert.Contains(sold.items, a => a.kind == "aircraft");
    }

    [Theory]
    [InlineData("lte_island")]
    [InlineData("x\" injected=\"1")]
    [InlineData("a</Offer><Offer id=\"evil")]
    [InlineData("&amp;<!--{RANK}")]
    public void The_missed_reward_offer_keeps_saved_ids_as_text(string hostileID)
    {
        using var log = new LogCapture();
        using var game = Start();
        GameState.current.currentAirportID = GameState.DefaultAirportID;
        var aircraft = GameplayDataSystem.instance!.LoadAirportModel(EventAirport)!.aircraftModels![0];
        GameState.current.missedEventRewardDetails = new MissedEventRewardDetails
        {
            airportID = hostileID,
            rewards = [new Awardable("aircraft", 1, null, aircraft.id!.originalString)],
            missingRanks = 2,
            diamondCost = 90,
        };

        using var analytics = new AnalyticsCapture();

        EventObserver.CheckIfNeeedNewMissedEventRewardOffers();

        var offer = Assert.Single(OfferService.instance!.FindActiveOffers(EventObserver.MISSED_REWARD_TAG));
        Assert.Equal("event_missed_reward_" + hostileID, offer.id?.originalString);
        // The offer is a prompt, reported with the confirmation popup its shop item opens.
        var prompt = Assert.Single(analytics.Named(Orvia.Analytics.OrviaAnalyticsObserver.EVENT_PROMPT_TRIGGERED));
        Assert.Equal(EventObserver.MISSED_REWARD_PROMPT_REASON, prompt["prompt_reason"]);
        Assert.Equal(EventObserver.DEFAULT_MISSED_REWARD_POPUP, prompt["prompt_id"]);
        Assert.False(log.Contains("Encountered error while creating missed event reward offer"));
        // A second check while it is active adds none.
        EventObserver.CheckIfNeeedNewMissedEventRewardOffers();
        Assert.Single(OfferService.instance!.FindActiveOffers(EventObserver.MISSED_REWARD_TAG));
    }

    [Theory]
    // ends in hours → ended while the studio server is down
    [InlineData(-1, true)]
    [InlineData(2, false)]
    public void With_the_server_down_a_joined_event_ends_only_once_its_own_end_date_has_passed(int endsInHours, bool ends)
    {
        using var game = Start();
        var eventID = JoinAndPlay(game);
        var joined = GameState.current.participatingEvents[eventID];
        joined.EventEndDate = (TimeSystem.trustedTime ?? DateTime.UtcNow).AddHours(endsInHours);
        Backend.hasFatalErrors = true;
        Assert.True(Backend.isDownForMaintanence);

        game.Host.RunFrames(5);

        Assert.Equal(ends, !GameState.current.participatingEvents.ContainsKey(eventID));
        Assert.Equal(ends, IsOpen(UIConstants.popup_event_ended));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_leaderboard_popups_wait_popup_closes_when_the_bar_asks_for_the_standing_at_the_same_moment(bool closeBeforeTheAnswer)
    {
        using var game = Start();
        JoinAndPlay(game);
        Backend.lastKnownLeaderboardStatus = default;
        var barAnswered = false;
        Backend.GetLeaderboardStatus(_ => barAnswered = true);
        LeaderboardProgressBarArt.OpenLeaderboard();
        // On a busy machine the bar's answer can come before the popup asks: then no wait popup is needed at all.
        Assert.True(game.RunUntil(() => IsOpen(UIConstants.popup_simple_wait) || barAnswered, 30), "neither the wait popup nor the bar's answer came");
        if (closeBeforeTheAnswer) UISystem.instance!.DespawnID(UIConstants.popup_leaderboard_milestone);

        // The popup starts on a later frame than it is asked for, so the bar's answer can land before the popup's
        // own request: an open popup is waited for until its own answer has marked its tiers.
        bool PopupAnswered() => EngineObject.FindFirstObjectOfType<LeaderboardMilestonePopup>() is { } shown && shown.leaderboardEntries.Any(e => e.isReached);
        Assert.True(game.RunUntil(() => barAnswered && !IsOpen(UIConstants.popup_simple_wait) && (closeBeforeTheAnswer || PopupAnswered()), 900, 30),
            "the wait popup stayed open, or the open popup never had its answer");
        var popup = EngineObject.FindFirstObjectOfType<LeaderboardMilestonePopup>();
        if (!closeBeforeTheAnswer) Assert.Contains(popup!.leaderboardEntries, e => e.isReached);
    }
}
