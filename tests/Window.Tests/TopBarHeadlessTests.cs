/*
 * Drives the main screen's top bar without a window and checks how its conveyor, pips, labels and
 * leaderboard react. The tests go through WithTopBar, which boots the main screen, waits for the
 * conveyor to idle and hands over the host, the bar and the current airport. From there a test
 * edits live state or dispatches a message, lets the host run frames, and reads the bar's own
 * fields. The bar, the monitors, the messenger and the game state are reached through statics, so
 * the class joins the start scene's collection and does not run beside the other tests there.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Window.Tests;

/// <summary>
/// The main screen's top bar after the app's real boot, run headless: the move queue and its animation
/// states, the pause for a rank-up, the last rank's pips, the pop-in reward offer, the event
/// leaderboard and the luggage's guidance tags.
/// </summary>
[Collection(StartSceneCollection.Name)]
public class TopBarHeadlessTests
{
    /// <summary>Runs the test on the booted main screen once its conveyor has come to rest.</summary>
    internal static void WithTopBar(Action<HeadlessHost, MainScreenTopBar, AirportController> test) => HeadlessMainScreen.Run((host, _) =>
    {
        var topBar = MainScreenTopBar.instance!;
        // The wait is bounded in frames, not in time. Starting from idle matters because the tests
        // compare positions and states against a settled belt.
        Assert.True(host.RunUntil(() => topBar.GetAnimatingState() == MainScreenTopBar.STATE_IDLE, 600), "the conveyor never came to rest after the boot");
        test(host, topBar, GameState.current.currentAirport!);
    });

    private static void AssertEveryViewInItsSlot(MainScreenTopBar topBar)
    {
        // Without this check an empty list would skip the loop and pass. View i is then held to
        // slot i with exact equality, so call this only once the belt is idle.
        Assert.NotEmpty(topBar.goalViews);
        for (var i = 0; i < topBar.goalViews.Count; i++)
            Assert.Equal(topBar.goalViewSlots[i].AnchoredPosition, topBar.goalViews[i].SceneObject.RequireRectTransform().AnchoredPosition);
    }

    /// <summary>
    /// The same rule as AssertEveryViewInItsSlot, but as a condition that RunUntil can poll without
    /// failing. The count is tested first because All is true for an empty list, which would end a
    /// wait before any luggage had appeared.
    /// </summary>
    private static bool InTheirSlots(MainScreenTopBar topBar) =>
        topBar.goalViews.Count > 0 && topBar.goalViews.Select((v, i) => v.SceneObject.RequireRectTransform().AnchoredPosition == topBar.goalViewSlots[i].AnchoredPosition).All(x => x);

    /// <summary>Claims the goal of the rightmost luggage and lets the luggage end its hide, as its animation would.</summary>
    private static GoalController ClaimFirstGoal(HeadlessHost host, MainScreenTopBar topBar, AirportController airport)
    {
        // Both are read before the claim, because the view is destroyed by the time this method
        // returns; callers get the goal back to tell it from its successor.
        var view = topBar.goalViews[0];
        var goal = view.controller!;
        goal.ForceComplete();
        Assert.True(airport.ClaimGoal(goal, skipRewardPopup: true), $"{goal.goalID} complete={goal.isComplete} claimed={goal.isClaimed} active={airport.goals.Contains(goal)} malformed={goal.isMalformed} alive={view.IsAlive}");
        view.OnGoalHidden();
        // The view is destroyed at the end of the frame.
        host.RunFrame();
        return goal;
    }

    /// <summary>
    /// The horizontal place in the same anchored coordinates as the slots, so the two can be
    /// compared directly.
    /// </summary>
    private static float X(GoalView view) => view.SceneObject.RequireRectTransform().AnchoredPosition.X;

    [Fact]
    public void A_goal_started_while_another_view_is_current_waits_off_screen_until_the_main_screen_is_current_again()
    {
        WithTopBar((host, topBar, airport) =>
        {
            using var number = DynamicNumber.CreateInstance("GoalsAnimating", null)!;
            var states = new List<int>();
            // Subscribed while the number is already idle, so the list holds only the changes the
            // test causes and not the starting state.
            number.onValueChanged += n => states.Add((int)n.value);
            Assert.Equal(MainScreenTopBar.STATE_IDLE, (int)number.value);

            var monitors = OrviaDistractionMonitors.instance!;
            // Adds a view on top in the distraction monitors, so the main screen is no longer the
            // current one. It has to come before the claim, or the new luggage could start moving
            // at once.
            monitors.AllAddView("test_cover");
            var claimed = ClaimFirstGoal(host, topBar, airport);
            host.RunFrames(90);

            var newcomer = topBar.goalViews.Last();
            Assert.NotEqual(claimed, newcomer.controller);
            // Luggage enters from the left, so a view that has not moved in has a smaller x than
            // the last slot. The empty index list below shows that it is not queued as moving
            // either.
            Assert.True(X(newcomer) < topBar.goalViewSlots[^1].AnchoredPosition.X, "the new luggage left its place off the belt while the main screen was covered");
            Assert.Empty(topBar.animatingGoalIndexes);
            Assert.Equal(MainScreenTopBar.STATE_WAITING, topBar.GetAnimatingState());
            Assert.Equal(MainScreenTopBar.STATE_WAITING, (int)number.value);

            monitors.AllRemoveView("test_cover");
            Assert.True(host.RunUntil(() => topBar.GetAnimatingState() == MainScreenTopBar.STATE_IDLE, 600));
            AssertEveryViewInItsSlot(topBar);
            // The whole sequence is compared, so a skipped state, a repeated notification or a
            // brief extra move would fail here even though the final state is idle.
            Assert.Equal([MainScreenTopBar.STATE_WAITING, MainScreenTopBar.STATE_MOVING, MainScreenTopBar.STATE_IDLE], states);
        });
    }

    [Fact]
    public void The_rank_up_pauses_the_conveyor_and_its_end_moves_every_goal_in_again_under_the_new_ranks_pips()
    {
        WithTopBar((host, topBar, airport) =>
        {
            var required = airport.rankModel!.minimumNonStoryGoals;
            var rank = airport.rank;
            for (var i = 0; i < required; i++)
            {
                ClaimFirstGoal(host, topBar, airport);
                // The wait is left out after the last claim, since that one can set off the
                // rank-up, which pauses the conveyor short of idle. With three goals required, the
                // waits follow the first and second claims only.
                if (i < required - 1) Assert.True(host.RunUntil(() => topBar.GetAnimatingState() == MainScreenTopBar.STATE_IDLE, 600));
            }
            host.RunFrames(30);
            // The airport announces the rank-up itself once the main screen is up; else it is started here.
            if (!topBar.isAnimationPaused) airport.StartRankUp();
            Assert.True(topBar.isAnimationPaused);
            Assert.True(host.RunUntil(() => UISystem.instance!.GetEntityByID(UIConstants.popup_rank_up) is not null, 300));
            host.RunFrames(60);
            // Taken once the popup is up and the belt has had 60 frames to stop. It serves twice:
            // the offset must equal this while paused and differ from it after the luggage has
            // moved in again.
            var belt = topBar.beltTextureOffset;

            // A goal that leaves meanwhile: the views behind it wait where they are; the belt stands still.
            Assert.True(topBar.goalViews.Count >= 2, "the fixture needs a goal left behind the one that leaves");
            // Skips the view about to leave. Once that view is gone the others shift down one
            // index, so old views 1 and 2 are compared with new views 0 and 1; Take leaves out any
            // view added behind them.
            var behind = topBar.goalViews.Skip(1).Select(X).ToList();
            ClaimFirstGoal(host, topBar, airport);
            host.RunFrames(60);
            Assert.Equal(behind, topBar.goalViews.Take(behind.Count).Select(X).ToList());
            Assert.Equal(MainScreenTopBar.STATE_WAITING, topBar.GetAnimatingState());
            Assert.Equal(belt, topBar.beltTextureOffset);

            // The rank was read before the first claim, so exactly one step up is expected, and it
            // must happen while the popup is still open. Only then is the popup despawned, which
            // lets the pause end.
            Assert.True(host.RunUntil(() => airport.rank == rank + 1, 300), "the rank-up popup did not rank the airport up");
            UISystem.instance!.DespawnID(UIConstants.popup_rank_up);
            Assert.True(host.RunUntil(() => !topBar.isAnimationPaused, 300));
            Assert.Equal(topBar.GetRemainingGoalCountThisRank(), topBar.pips.Count);
            // The luggage, all placed off the belt, moves in again once the main screen is current.
            Assert.True(host.RunUntil(() => topBar.GetAnimatingState() == MainScreenTopBar.STATE_IDLE && InTheirSlots(topBar), 900),
                $"the luggage did not move in again; current view {OrviaDistractionMonitors.instance!.primaryDistractionMonitor!.currentView}");
            Assert.NotEqual(belt, topBar.beltTextureOffset);
        });
    }

    [Theory]
    [InlineData(false, -1, 0)]
    [InlineData(true, -1, 1)]
    [InlineData(true, 0, 1)]
    [InlineData(true, 99, 0)]
    public void At_the_last_rank_with_fewer_goals_left_than_it_asks_the_pips_count_the_done_and_the_remaining_goals(bool lastRank, int remainingOffset, int completed)
    {
        WithTopBar((host, topBar, airport) =>
        {
            var model = airport.model!;
            airport.rank = lastRank ? model.ranks!.Count - 1 : 0;
            // A rank that asks for three goals, whatever the airport's last rank asks.
            var required = airport.rankModel!.minimumNonStoryGoals = 3;
            // The goals still to do: active ones plus the rows not started yet.
            var remaining = Math.Max(0, required + remainingOffset);
            var active = airport.goals.Count(g => g is not null);
            // Solves active + goals.Count - nextGoalIndex = remaining for the index. With 3 active
            // goals, 20 rows and 2 wanted, the index becomes 21, past the last row, and the sum
            // still gives 2.
            airport.nextGoalIndex = Math.Max(0, active + model.goals!.Count - remaining);
            // Counted again because the clamp to zero can leave fewer goals than asked for: the
            // offset of 99 wants 102, and an airport with fewer gets index 0 and all it has.
            remaining = active + model.goals.Count - airport.nextGoalIndex;
            airport.goalsCompleted = completed;

            // Only the last rank with too few goals left departs from the required count. For the
            // row (true, -1, 1), 2 remaining is below 3, so the total is 2 + 1 = 3; with offset 0,
            // 3 remaining is not below 3 and the required count stands.
            var expected = lastRank && remaining < required ? remaining + completed : required;
            Assert.Equal(expected, topBar.GetRemainingGoalCountThisRank());
            // No popup is opened here: its despawn message alone is sent, with a controller
            // carrying the popup's id, and the pips and labels are read one frame later.
            Messenger.Dispatch(UISystem.MESSAGE_ENTITY_DESPAWNED, new SmartDictionary
            {
                [UISystem.PARAM_CONTROLLER] = new UIEntityController(new UIEntityData { id = UIConstants.popup_rank_up }, []),
            });
            host.RunFrame();
            Assert.Equal(expected, topBar.pips.Count);
            // A pip at full alpha stands for a finished goal, so the filled ones must match the
            // completed count, capped at the number of pips.
            Assert.Equal(Math.Min(completed, expected), topBar.pips.Count(p => p.GetComponent<Engine.UI.CanvasGroup>()!.Alpha == 1f));
            Assert.Equal($"{completed}/{expected} goals", topBar.rankProgressLabel!.Text);
            // The rank is stored from zero and shown from one, so rank 0 reads "Rank 1".
            Assert.Equal($"Rank {airport.rank + 1}", topBar.rankLabel!.Text);
        });
    }

    [Theory]
    [InlineData(1, 0.7f)]
    [InlineData(2, 0.85f)]
    [InlineData(3, 1f)]
    public void Short_rows_settle_faster_and_coinciding_slots_share_the_screen_width(int foregroundGoals, float factor)
    {
        WithTopBar((_, topBar, airport) =>
        {
            airport.rankModel!.maximumActiveGoals = foregroundGoals;
            // The input time of 3 is scaled by the constant and by the row's factor, so a
            // single-goal row settles in 0.7 of the time a three-goal row takes. Compared to five
            // decimals because the product is a float.
            Assert.Equal(3 * MainScreenTopBar.GOAL_SPEED_SMOOTH_FACTOR * factor, topBar.GetRelativeSmoothTime(3f), 5);

            var spacing = Math.Abs(topBar.goalViewSlots[1].AnchoredPosition.X - topBar.goalViewSlots[0].AnchoredPosition.X);
            // While the first two slots are apart, their distance is the answer whatever the goal
            // count.
            Assert.Equal(spacing, topBar.SpacingWithFallback(foregroundGoals));
            topBar.goalViewSlots[1].AnchoredPosition = topBar.goalViewSlots[0].AnchoredPosition;
            var width = (int)Engine.Hosting.EngineRuntime.Current!.ScreenSize.X;
            // With both slots in one place the distance is zero, so the width is divided instead,
            // in whole units: 1000 across 3 goals would give 333. A count of zero must give 0, not
            // a division by zero.
            Assert.Equal(width / foregroundGoals, topBar.SpacingWithFallback(foregroundGoals));
            Assert.Equal(0f, topBar.SpacingWithFallback(0));
        });
    }

    [Fact]
    public void A_pop_in_reward_on_offer_holds_new_luggage_back_and_covers_the_main_screen_until_it_ends()
    {
        WithTopBar((host, topBar, airport) =>
        {
            var before = topBar.goalViews.Count;
            Assert.True(before > 0);
            Messenger.Dispatch(PIRPrompt.MESSAGE_PIR_READY);
            host.RunFrame();
            Assert.True(topBar.isPIRAnimationActive);
            Assert.All(topBar.goalViews, view => Assert.True(view.isPIRAnimating));
            Assert.Equal(MainScreenTopBar.VIEW_PIR, OrviaDistractionMonitors.instance!.primaryDistractionMonitor!.currentView?.originalString);
            // A goal claimed meanwhile leaves its place empty until the offer ends, once its luggage has hidden.
            var goal = topBar.goalViews[0].controller!;
            goal.ForceComplete();
            airport.ClaimGoal(goal);
            topBar.goalViews[0].OnGoalHidden();
            host.RunFrames(60);
            // The claimed goal is filtered out by its controller, so the count covers only the
            // other luggage, whether or not the claimed view is gone yet.
            var during = topBar.goalViews.Count(v => v.IsAlive && v.controller != goal);
            Assert.Equal(before - 1, during);
            // Proves that the airport did start a successor. Otherwise the unchanged view count
            // would say nothing about luggage being held back.
            Assert.True(airport.foregroundGoals.Count() > during, "the claim started no goal to hold back");
            Messenger.Dispatch(PIRPrompt.MESSAGE_PIR_HIDE);
            host.RunFrames(5);
            Assert.False(topBar.isPIRAnimationActive);
            Assert.All(topBar.goalViews, view => Assert.False(view.isPIRAnimating));
            Assert.NotEqual(MainScreenTopBar.VIEW_PIR, OrviaDistractionMonitors.instance.primaryDistractionMonitor.currentView?.originalString);
            // After the offer the bar fills up again, limited by whichever is smaller, its slots
            // or the foreground goals.
            Assert.Equal(Math.Min(topBar.goalViewSlots.Count, airport.foregroundGoals.Count()), topBar.goalViews.Count(v => v.IsAlive && v.controller != goal));
        });
    }

    [Fact]
    public void An_offer_announced_twice_is_uncovered_by_its_one_end()
    {
        WithTopBar((host, topBar, _) =>
        {
            Messenger.Dispatch(PIRPrompt.MESSAGE_PIR_READY);
            Messenger.Dispatch(PIRPrompt.MESSAGE_PIR_READY);
            // One end must undo both announcements. If each announcement had stacked its own
            // cover, one would remain and the main screen would not be current in both monitors.
            Messenger.Dispatch(PIRPrompt.MESSAGE_PIR_HIDE);
            host.RunFrame();
            Assert.Equal(UIConstants.screen_main, OrviaDistractionMonitors.instance!.primaryDistractionMonitor!.currentView?.originalString);
            Assert.Equal(UIConstants.screen_main, OrviaDistractionMonitors.instance.secondaryDistractionMonitor!.currentView?.originalString);
        });
    }

    [Fact]
    public void At_an_event_airports_last_rank_with_its_goals_done_the_leaderboard_replaces_the_goal_bar()
    {
        WithTopBar((host, topBar, airport) =>
        {
            // The baseline before any event is joined: goal bar shown, leaderboard bar and strip
            // hidden.
            topBar.RefreshLeaderboard();
            Assert.True(topBar.goalBarRoot!.ActiveSelf);
            Assert.False(topBar.leaderboardBarRoot!.ActiveSelf);
            Assert.False(topBar.leaderboardStrip!.ActiveSelf);

            GameState.current.participatingEvents["test_event"] = new EventObject { EventID = "test_event", Data = new OrviaEventData { airportID = airport.id } };
            // The tiers' progress shows all through the event, before the last rank too.
            topBar.RefreshLeaderboard();
            Assert.True(topBar.leaderboardStrip.ActiveSelf);
            Assert.True(topBar.goalBarRoot.ActiveSelf);
            // A waiting pop-in gift sits where the strip is; the strip comes back once the gift is gone.
            Messenger.Dispatch(PIRPrompt.MESSAGE_PIR_READY);
            // No frame runs between the dispatch and this check, so the strip has to react within
            // the message itself.
            Assert.False(topBar.leaderboardStrip.ActiveSelf);
            Messenger.Dispatch(PIRPrompt.MESSAGE_PIR_HIDE);
            Assert.True(topBar.leaderboardStrip.ActiveSelf);
            airport.rank = airport.model!.ranks!.Count - 1;
            // The swap needs both the last rank and its required goals done; the event joined
            // above supplies the third condition by naming this airport.
            airport.goalsCompleted = airport.rankModel?.minimumNonStoryGoals ?? 0;
            topBar.RefreshLeaderboard();
            Assert.False(topBar.goalBarRoot.ActiveSelf);
            Assert.True(topBar.leaderboardBarRoot.ActiveSelf);
            Messenger.Dispatch(MainScreenTopBar.MESSAGE_LEADERBOARD_POINTS_UPDATED, new SmartDictionary
            {
                [MainScreenTopBar.PARAM_LEADERBOARD_POSITION] = 3,
                [MainScreenTopBar.PARAM_LEADERBOARD_TOTAL_MEMBERS] = 50,
            });
            Assert.Contains("#3 of 50", topBar.leaderboardLabel!.Text);
        });
    }

    [Fact]
    public void The_leaderboard_label_makes_its_text_again_only_for_a_new_place_or_a_language_loaded()
    {
        WithTopBar((_, topBar, airport) =>
        {
            GameState.current.participatingEvents["test_event"] = new EventObject { EventID = "test_event", Data = new OrviaEventData { airportID = airport.id } };
            airport.rank = airport.model!.ranks!.Count - 1;
            airport.goalsCompleted = airport.rankModel?.minimumNonStoryGoals ?? 0;
            var place = new SmartDictionary
            {
                [MainScreenTopBar.PARAM_LEADERBOARD_POSITION] = 3,
                [MainScreenTopBar.PARAM_LEADERBOARD_TOTAL_MEMBERS] = 50,
            };
            // The first dispatch makes the text, so the measurement below sees only repeats. The
            // dictionary is built beforehand and reused, so the test adds no allocations of its
            // own.
            Messenger.Dispatch(MainScreenTopBar.MESSAGE_LEADERBOARD_POINTS_UPDATED, place);
            var shown = topBar.leaderboardLabel!.Text;

            // The same place again, as most uploads answer: the same text, none made.
            var bytes = TestSupport.SteadyAllocations.Fewest(() => Messenger.Dispatch(MainScreenTopBar.MESSAGE_LEADERBOARD_POINTS_UPDATED, place));
            Assert.Equal(0, bytes);
            // Checks for the same string object, not just equal text, so rebuilding an identical
            // label would fail.
            Assert.Same(shown, topBar.leaderboardLabel.Text);

            var localizer = LocalizationSystem.localizer;
            var locale = localizer.currentLocale!;
            // A copy, since the localizer is shared by the whole process: the finally block loads
            // it back so later tests see the normal texts.
            var original = new Dictionary<HashedString, string>(localizer.localizationLookup);
            try
            {
                localizer.LoadLanguage(locale, new Dictionary<HashedString, string>(original) { ["leaderboard_bar/position"] = "Place <number key=position format=0>" });
                // The place is still 3, so only the newly loaded language can explain a changed
                // label.
                Messenger.Dispatch(MainScreenTopBar.MESSAGE_LEADERBOARD_POINTS_UPDATED, place);
                Assert.Equal("Place 3", topBar.leaderboardLabel.Text);
            }
            finally
            {
                localizer.LoadLanguage(locale, original);
            }
            place[MainScreenTopBar.PARAM_LEADERBOARD_POSITION] = 2;
            Messenger.Dispatch(MainScreenTopBar.MESSAGE_LEADERBOARD_POINTS_UPDATED, place);
            Assert.Contains("#2 of 50", topBar.leaderboardLabel.Text);
        });
    }

    [Fact]
    public void Guidance_finds_each_goals_luggage_by_its_id_and_its_index()
    {
        WithTopBar((_, topBar, _) =>
        {
            foreach (var view in topBar.goalViews)
            {
                var goal = view.controller!;
                // An id must lead to exactly one tagged object, while the index query below only
                // has to include this view among its results.
                var byId = GameObjectTag.FindObjectsMatchingQuery($"goal_view?id={goal.goalID}");
                Assert.Equal(view.SceneObject, Assert.Single(byId).SceneObject);
                var byIndex = GameObjectTag.FindObjectsMatchingQuery($"goal_view?goal_index={goal.index}");
                Assert.Contains(byIndex, tag => tag.SceneObject == view.SceneObject);
            }
        });
    }
}
