/*
 * Drives the rank-up popup by direct calls in a headless host, without a window or real input, and
 * checks its state as it moves from the newspaper through the showcased rewards to the summary.
 * Tests enter through WithMainScreen, which supplies the host, the main screen and the current
 * airport; those about the popup then open it, mostly through OpenRankUp. Airport rank, staff
 * ranks and event data must be set before the popup is opened, because it builds its pages from
 * them. After that, Advance, OnContinuePressed and OnBackAction stand for the player's taps and
 * back key, and running frames lets animations and timers pass.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests;

/// <summary>The rank-up presentation and the main screen around it after the app's real boot, run headless.</summary>
[Collection(StartSceneCollection.Name)]
public class RankUpHeadlessTests
{
    /// <summary>
    /// JoinEvent puts made-up rows on the airport's model, so the reference to its rewards is taken
    /// before the test and put back in the finally block, which also runs when an assertion throws.
    /// A test that changes another field of the model has to restore that field itself.
    /// </summary>
    private static void WithMainScreen(Action<HeadlessHost, MainScreenView, AirportController> test) => HeadlessMainScreen.Run((host, screen) =>
    {
        var airport = GameState.current.currentAirport!;
        var eventRewards = airport.model!.eventRewards;
        try
        {
            test(host, screen, airport);
        }
        finally
        {
            airport.model.eventRewards = eventRewards;
        }
    });

    /// <summary>Spawns the rank-up popup as the main screen does, and lets its intro play to the newspaper.</summary>
    private static RankUpPopup OpenRankUp(HeadlessHost host, List<Awardable>? rewards = null)
    {
        // A null list becomes an empty one, so a caller that has no interest in rewards can leave
        // them out. Both waits end on canAdvance, so the popup comes back ready for an immediate
        // Advance; if it is not ready within 300 frames the assertion fails here rather than later
        // in the test.
        UISystem.instance!.Spawn(UIConstants.popup_rank_up, new SmartDictionary { [RankUpPopup.PARAM_REWARDS] = rewards ?? [] });
        Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectOfType<RankUpPopup>() is { canAdvance: true }, 300));
        var popup = EngineObject.FindFirstObjectOfType<RankUpPopup>()!;
        // The staff the rank unlocks come first, when the airport introduces them.
        if (popup.SetupNewStaffCards()) Assert.True(host.RunUntil(() => popup.canAdvance, 300));
        return popup;
    }

    private static Awardable Currency(string component, double quantity) => new() { kind = "currency", components = [component], quantity = quantity };

    /// <summary>Makes the current airport an event airport whose event has the given milestone rows.</summary>
    private static void JoinEvent(AirportController airport, params MilestoneRewardModel[] rows)
    {
        // The event counts for this airport because its data carries the airport's own id. The
        // rows replace those of the model, so their position in the argument list is their index
        // in the event.
        GameState.current.participatingEvents["test_event"] = new EventObject { EventID = "test_event", Data = new OrviaEventData { airportID = airport.id } };
        airport.model!.eventRewards = new EventRewardsModel { milestoneRewardModels = [.. rows] };
    }

    /// <summary>
    /// The quantity is one more than the rank, so the row for rank 0 still gives one diamond.
    /// Without a reward the row keeps one list with nothing in it, which is the case of a row that
    /// exists but awards nothing.
    /// </summary>
    private static MilestoneRewardModel Milestone(int rank, bool withReward = true) => new()
    {
        rankRequired = rank,
        titleLoc = "rank_up/rewards",
        awardableLists = withReward ? [[Currency("diamonds", rank + 1)]] : [[]],
    };

    [Fact]
    public void A_facility_the_new_rank_allows_gets_its_offer_card_at_once()
    {
        WithMainScreen((host, screen, airport) =>
        {
            // Picks a facility whose first rank asks for exactly one airport rank more than the
            // present one; First throws if the content has none. The check before the change shows
            // that the card comes from the rank-up and was not there already.
            var gated = airport.model!.facilities!.First(f => f.ranks.Count > 0 && f.ranks[0].requiredAirportRank == airport.rank + 1);
            Assert.DoesNotContain(screen.unownedFacilities, card => card.model == gated);
            airport.rank++;
            // Setting the rank alone is not the whole event: the message is dispatched by hand as
            // well. No frame runs before the next check, so the card has to be added while the
            // message is being handled.
            Messenger.Dispatch(AirportController.MESSAGE_AIRPORT_RANK_INCREASED);
            Assert.Contains(screen.unownedFacilities, card => card.model == gated);
        });
    }

    /// <summary>
    /// Cards are 150 apart and each row is centred by the number of cards it really holds. Index 4
    /// of 5 is the second card in a second row of two, so it stands at (1 - 0.5) * 150 = 75, while
    /// index 3 of 4 is alone in its row and stands at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(0, 2, -75f)]
    [InlineData(1, 2, 75f)]
    [InlineData(0, 3, -150f)]
    [InlineData(2, 3, 150f)]
    [InlineData(3, 4, 0f)]
    [InlineData(4, 5, 75f)]
    public void Job_cards_are_centred_in_their_row_of_three(int index, int count, float x) =>
        Assert.Equal(x, RankUpPopup.JobCardX(index, count, 150f), 3);

    [Fact]
    public void Each_reward_is_shown_alone_rarest_staff_cards_first_equal_items_merged_then_the_summary_pages_and_closes()
    {
        WithMainScreen((host, _, airport) =>
        {
            // Seven different workers are needed because equal items are merged; the count is
            // checked so that content with fewer workers fails here and not in the page arithmetic
            // further down.
            var workers = airport.model!.workerModels!.Keys.Take(7).Select(k => k.originalString).ToList();
            Assert.Equal(7, workers.Count);
            // Seven diamond items are one reward of their sum; with seven cards that makes eight, two pages of six.
            var rewards = Enumerable.Range(0, 7).Select(i => Currency("diamonds", i + 1))
                .Concat(workers.Select(w => new Awardable { kind = "staffCard", components = [w], quantity = 1 })).ToList();
            var popup = OpenRankUp(host, rewards);
            var summaries = 0;
            Messenger.RegisterObserver(RankUpPopup.MESSAGE_REWARD_SUMMARY, new Observer(), () => summaries++);
            // The first advance only leaves the newspaper for the skydive. The luggage opens on
            // the next one, which also puts the first reward on show, so eight rewards take eight
            // turns of the loop below.
            popup.Advance();
            Assert.NotNull(popup.skydiveRoot);
            Assert.True(popup.skydiveRoot!.ActiveSelf);
            var shown = new List<Awardable>();
            for (var i = 0; i < 8; i++)
            {
                // A reward on show locks the advance for a while; lifting the lock by hand lets
                // the reveal go on without running frames.
                popup.UnlockAdvance();
                popup.Advance();
                shown.Add(popup.showcasedReward!.Value);
            }
            Assert.True(popup.hasOpenedLuggage);
            Assert.Equal([.. Enumerable.Repeat("staffCard", 7), "currency"], shown.Select(r => r.kind?.originalString));
            var order = shown.Select(RewardPopupBase.OrderAwardable).ToList();
            // The sort keys must already be in ascending order as shown. The merged diamonds come
            // last with 1 + 2 + ... + 7 = 28.
            Assert.Equal(order.Order(), order);
            Assert.Equal(28, shown[^1].quantity);
            popup.UnlockAdvance();
            popup.Advance();
            Assert.True(popup.hasSpawnedSummary);
            // Eight rewards fill a first page of six and leave two for the second. The button
            // reads MORE while a page remains, and the summary message is sent once per page,
            // hence two in the end.
            Assert.Equal(6, popup.summaryObjects.Count);
            Assert.Equal("MORE", popup.continueLabel!.Text);
            popup.OnContinuePressed();
            Assert.Equal(2, popup.summaryObjects.Count);
            Assert.Equal(2, summaries);
            Assert.Equal("Continue", popup.continueLabel.Text);
            popup.OnContinuePressed();
            host.RunFrames(60);
            Assert.Null(EngineObject.FindFirstObjectOfType<RankUpPopup>());
        });
    }

    [Theory]
    // stars in the list beside the card's 40, the separate star item then shown
    [InlineData(100, 60.0)]
    [InlineData(40, null)]
    public void A_maxed_card_of_a_rank_up_turns_into_its_stars_as_in_every_reward_reveal(double stars, double? separate)
    {
        WithMainScreen((host, _, airport) =>
        {
            // The worker's card carries 40 stars, and the list has a star item beside it. With 100
            // stars in the list, 100 - 40 = 60 are left to be shown separately; with 40 nothing is
            // left, so the next advance goes straight to the summary.
            var worker = airport.model!.workerModels!.Keys.First().originalString;
            var upgrade = "upgrade@" + airport.id;
            var popup = OpenRankUp(host, [new Awardable("staffCard", 3, "40", worker), Currency(upgrade, stars)]);
            popup.Advance();
            popup.Advance();

            Assert.Equal("staffCard", popup.showcasedReward?.kind?.originalString);
            popup.StartStarConversion();
            Assert.True(popup.showcaseStarRoot!.ActiveSelf);
            Assert.Equal(40, popup.starConversionRewardWidget!.item.quantity);
            popup.UnlockAdvance();
            popup.Advance();
            if (separate is { } rest)
            {
                Assert.Equal(rest, popup.showcasedReward?.quantity);
                popup.UnlockAdvance();
                popup.Advance();
            }
            Assert.True(popup.hasSpawnedSummary);
            // The summary shows the stars whole and not the card they came from.
            Assert.Equal([$"currency:{upgrade}:{stars}"], popup.rewardsToSummary.Select(r => $"{r.kind}:{r.components![0]}:{r.quantity}"));
        });
    }

    [Fact]
    public void The_back_key_is_kept_by_the_rank_up_and_once_a_reward_is_on_show_moves_the_reveal_on()
    {
        WithMainScreen((host, _, _) =>
        {
            var popup = OpenRankUp(host, [Currency("diamonds", 10), Currency("cash", 100)]);

            // A true answer means the popup has used the key, so nothing behind it reacts. On the
            // newspaper the key is used up without moving on; with a reward on show it acts like a
            // tap.
            Assert.True(popup.OnBackAction());
            Assert.False(popup.hasSpawnedShowcase);
            popup.Advance();
            popup.Advance();
            Assert.Equal(10, popup.showcasedReward?.quantity);
            popup.UnlockAdvance();
            Assert.True(popup.OnBackAction());
            Assert.Equal(100, popup.showcasedReward?.quantity);
            popup.UnlockAdvance();
            Assert.True(popup.OnBackAction());
            Assert.True(popup.hasSpawnedSummary);
            // On the summary the key is still used up but does not close the popup, which is there
            // after 30 more frames.
            Assert.True(popup.OnBackAction());
            host.RunFrames(30);
            Assert.NotNull(EngineObject.FindFirstObjectOfType<RankUpPopup>());
        });
    }

    [Fact]
    public void The_luggage_opens_by_itself_after_the_wait_and_a_tap_during_it_cancels_that()
    {
        WithMainScreen((host, _, _) =>
        {
            var popup = OpenRankUp(host, [Currency("diamonds", 10), Currency("cash", 100)]);
            popup.Advance();
            Assert.True(popup.canAutoOpenLuggage);
            // The content waits four seconds.
            host.RunFrames(200);
            // The two checks stand on either side of the wait: still shut after 200 frames, open
            // after 260. At sixty frames a second four seconds are 240 frames.
            Assert.False(popup.hasOpenedLuggage);
            host.RunFrames(60);
            Assert.True(popup.hasOpenedLuggage);
            Assert.Equal(10, popup.showcasedReward?.quantity);
        });
        WithMainScreen((host, _, _) =>
        {
            var popup = OpenRankUp(host, [Currency("diamonds", 10), Currency("cash", 100)]);
            popup.Advance();
            host.RunFrames(30);
            popup.Advance();
            var log = new MemoryLogSink();
            // The 300 frames carry play past the moment the timer would have opened the luggage,
            // and the log is collected over just that stretch, since the warning is written when
            // the timer finds the luggage already open.
            using (Log.BeginScope(log)) host.RunFrames(300);
            Assert.True(log.Contains("Can't auto open luggage", LogLevel.Warning));
            // Opened once, by the tap: the first reward is still the one on show.
            Assert.Equal(10, popup.showcasedReward?.quantity);
        });
    }

    [Fact]
    public void In_an_event_airport_the_continue_button_plays_the_milestone_bar_before_closing()
    {
        WithMainScreen((host, _, airport) =>
        {
            JoinEvent(airport, Milestone(0), Milestone(1), Milestone(2), Milestone(3), Milestone(4));
            var popup = OpenRankUp(host, [Currency("diamonds", 10), Currency("cash", 100)]);
            Assert.True(popup.isInEvent);
            Assert.Equal(4, popup.eventEndedHeader!.milestoneEntries.Count);
            // Two rewards need four advances: off the newspaper, the first reward, the second, the
            // summary. The limit of six ends the loop with a failed assertion if the summary never
            // comes.
            for (var i = 0; i < 6 && !popup.hasSpawnedSummary; i++) popup.Advance();
            Assert.True(popup.hasSpawnedSummary);
            // In an event the first press starts the milestone page instead of closing, so the
            // popup must still exist. The page and then its bar need frames to play, and only the
            // second press closes.
            popup.OnContinuePressed();
            Assert.True(popup.didShowEventMilestone);
            Assert.NotNull(EngineObject.FindFirstObjectOfType<RankUpPopup>());
            host.RunFrames(60);
            Assert.True(popup.milestonePage!.ActiveInHierarchy);
            host.RunFrames(60);
            Assert.Equal(0.25f, popup.eventEndedHeader.milestoneBarFill!.Value, 3);
            Assert.True(popup.closeButton!.ActiveSelf);
            popup.OnContinuePressed();
            host.RunFrames(60);
            Assert.Null(EngineObject.FindFirstObjectOfType<RankUpPopup>());
        });
    }

    /// <summary>Event data with fewer milestone rows than the rank, or a row without a reward: logged and left out, the popup goes on.</summary>
    [Theory]
    [InlineData(6, 5, -1, 3, false)]
    [InlineData(2, 4, -1, 2, true)]
    [InlineData(4, 0, 1, 3, false)]
    [InlineData(0, 2, -1, 0, true)]
    public void Short_or_empty_event_milestone_rows_are_logged_and_skipped(int rows, int rank, int emptyRow, int entries, bool titleMissing)
    {
        WithMainScreen((host, _, airport) =>
        {
            // An emptyRow of -1 matches no index, so each row then has its reward. The title is
            // missing where the rank is no valid row index: rank 5 of 6 rows finds one, rank 4 of
            // 2 rows does not.
            JoinEvent(airport, [.. Enumerable.Range(0, rows).Select(i => Milestone(i, i != emptyRow))]);
            airport.rank = rank;
            var log = new MemoryLogSink();
            RankUpPopup popup;
            // Both errors are written while the popup is being opened, so the log is collected
            // around that call alone.
            using (Log.BeginScope(log)) popup = OpenRankUp(host, [Currency("diamonds", 10)]);
            Assert.Equal(entries, popup.eventEndedHeader!.milestoneEntries.Count);
            Assert.Equal(titleMissing, log.Contains("[RankUpPopup] The event of the airport", LogLevel.Error));
            Assert.Equal(emptyRow >= 0, log.Contains("[EventEndedMilestoneHeader] The milestone", LogLevel.Error));
        });
    }

    /// <summary>
    /// Has nothing to implement; it only gives RegisterObserver an object to register the callback
    /// under.
    /// </summary>
    private sealed class Observer : IMessageObserver;

    [Fact]
    public void Salutes_over_the_newspaper_burst_behind_it_and_beside_it_never_over_the_headline()
    {
        WithMainScreen((host, screen, airport) =>
        {
            // Spawned here and not through OpenRankUp, which may go on to the new staff cards,
            // while this test needs the newspaper still up.
            UISystem.instance!.Spawn(UIConstants.popup_rank_up, new SmartDictionary { [RankUpPopup.PARAM_REWARDS] = new List<Awardable>() });
            Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectOfType<RankUpPopup>() is { canAdvance: true }, 300));
            var popup = EngineObject.FindFirstObjectOfType<RankUpPopup>()!;
            Assert.True(popup.newspaperPage!.ActiveInHierarchy, "the newspaper is not up");
            // The paper has dropped in and landed.
            for (var i = 0; i < 60; i++) host.RunFrame();
            popup.SpawnFireworks(12);
            host.RunFrame();

            var order = DrawOrder.Of(popup.SceneObject);
            var bursts = popup.fireworkContainer!.Children.Where(c => c.ActiveSelf && c.GetComponent<Firework>() is not null).ToList();
            // Without a burst the loop below would pass with nothing checked.
            Assert.NotEmpty(bursts);
            var headline = popup.newspaperHeader!.SceneObject;
            // Holds the whole rectangle of the paper, not just its centre; the edges are what the
            // last check uses.
            var paperCentre = popup.newspaperPage.RequireRectTransform().WorldRect;
            foreach (var burst in bursts)
            {
                Assert.True(order.IndexOf(burst) < order.IndexOf(popup.newspaperPage), "a burst draws over the newspaper");
                Assert.True(order.IndexOf(burst) < order.IndexOf(popup.rankUpHeader!.SceneObject), "a burst draws over the header");
                var at = burst.RequireRectTransform().WorldRect.Center;
                Assert.False(headline.RequireRectTransform().WorldRect.Contains(at), "a burst is hidden in the middle of the headline");
                // A burst's centre must lie left or right of the paper or beyond its YMax, with
                // one unit of tolerance at each edge. A burst past YMin alone does not count as
                // visible.
                Assert.True(at.X <= paperCentre.XMin + 1f || at.X >= paperCentre.XMax - 1f || at.Y >= paperCentre.YMax - 1f,
                    $"a burst at {at} is hidden behind the paper");
            }
        });
    }

    /// <summary>How far apart two portraits look: the mean difference of their pixels' colour, 0 to 255.</summary>
    private static double PortraitDistance(Engine.Assets.Sprite a, Engine.Assets.Sprite b)
    {
        byte[] pa = a.Texture.Pixels, pb = b.Texture.Pixels;
        // Bytes are compared by position, so both textures must have the same size. Buffers of 10,
        // 20 and 40, 20 give (30 + 0) / 2 = 15, which is over the 12 the staff test asks for.
        Assert.Equal(pa.Length, pb.Length);
        double sum = 0;
        for (var i = 0; i < pa.Length; i++) sum += Math.Abs(pa[i] - pb[i]);
        return sum / pa.Length;
    }

    [Fact]
    public void The_new_staff_to_hire_show_their_rarity_what_they_do_their_cards_their_own_face_and_where_they_work()
    {
        WithMainScreen((host, _, airport) =>
        {
            // The rank whose row brings a manager nobody has hired yet and a worker already holding a card.
            LockedContentSystem.instance!.UnlockContent(RankUpPopup.WORKER_UNLOCK_CONTENT);
            var row = airport.model!.workerUnlockRankModel!.First(r => r.requiredRank >= 1 && r.ids.Count >= 2);
            // The popup introduces the staff of the rank being reached, so the airport is put one
            // below the row's rank; the row must ask for at least 1 to keep this from going
            // negative. Clearing the row's staff first makes the outcome independent of the ranks
            // the airport started with.
            airport.rank = row.requiredRank - 1;
            foreach (var id in row.ids) airport.staffRanks.Remove(id);
            airport.staffRanks[row.ids[1]] = 0;
            var popup = OpenRankUp(host);
            var cards = popup.landedStaffCards.Select(c => c.GetComponent<RankUpNewStaffView>()!).ToList();
            Assert.Equal(row.ids.Count, cards.Count);
            foreach (var card in cards)
            {
                var name = card.workerModel!.id!.originalString;
                Assert.False(string.IsNullOrWhiteSpace(card.rarityLabel!.Text), $"{name}'s rarity pill is empty");
                Assert.False(string.IsNullOrWhiteSpace(card.effectShortLabel!.Text), $"{name} has no description");
                Assert.True(card.progressBar!.ActiveInHierarchy, $"{name} has no card bar");
                Assert.False(string.IsNullOrWhiteSpace(card.expLabel!.Text), $"{name}'s card bar has no count");
                // No cards are dealt here: the card shows no "×N" pill, empty or not.
                Assert.False(card.quantityLabel!.SceneObject.ActiveInHierarchy && string.IsNullOrWhiteSpace(card.quantityLabel.Text), $"{name}'s ×N pill is empty");
                Assert.NotNull(card.generatorIcon);
                Assert.False(string.IsNullOrWhiteSpace(card.generatorIcon!.nameLabel!.Text), $"{name} does not say where they work");
                Assert.NotEmpty(card.generatorIcon.iconImage!.Children);
            }
            var faces = cards.Select(c => c.portraitImage!.Sprite).ToList();
            Assert.All(faces, Assert.NotNull);
            // Not the same drawing twice: the portraits differ in far more than a few pixels.
            Assert.True(PortraitDistance(faces[0]!, faces[1]!) > 12, $"{cards[0].workerModel!.id} and {cards[1].workerModel!.id} share one face");
        });
    }
}
