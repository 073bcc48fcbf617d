/*
 * Drives one long scripted run in which each stage sets up the next: join the event, jump its
 * airport to the last rank, climb the leaderboard, end the event, go home and play the reveal.
 * Waits, checks, taps and shots are added to a single TapScript, and stages hand values on through
 * captured locals such as the event's ID, the place and the diamonds before. Game state is written
 * directly where playing would take too long, while the popups are worked with taps. The order
 * matters, because each baseline is read just before the change it is compared with.
 */
using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Backend;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Events;

/// <summary>
/// The game as the app starts it, joined to the running event on its own studio server: the event
/// airport's leaderboard bar and popup with its two tabs, then the end of the event through the real
/// input path: the ended popup, the way home, the ended leaderboard and the reward popup, with the
/// rewards in the wallet.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EventEndWindowTests
{
    /// <summary>
    /// Has no members of its own: the instance is only the key under which the spawn handler is
    /// registered and later removed.
    /// </summary>
    private sealed class Observer : IMessageObserver;

    /// <summary>
    /// Turns a missing component into a test failure that names it, so callers get a non-null
    /// result; called alone, it serves as the check that a popup is open.
    /// </summary>
    private static T Require<T>(string what) where T : Component => Find<T>() ?? throw new Xunit.Sdk.XunitException($"{what} is not open");

    [SkippableFact]
    public void The_leaderboard_popup_opens_from_the_bar_and_the_events_end_plays_its_three_popups_and_pays()
    {
        using var window = WindowSession.Open("event-end");
        // The event airport is a download: this test starts with it already downloaded.
        window.InstallPublishedDownloads();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        // Filled once the server's list is in, then used to start the event, to take it off the
        // list and to check that the player has left it.
        string? eventID = null;
        double diamondsBefore = 0;
        var notices = new Observer();
        var noticesShown = 0;
        var placeBefore = 0;
        script.Until("the running event on the studio server's list", StudioAnswers.RunningEventListed, 420);
        script.At(() =>
        {
            var backend = OrviaEventBackendSystem.instance ?? throw new Xunit.Sdk.XunitException("no event backend");
            Assert.True(backend.dataSettings.isLogin, "The game did not log in to its studio server in time");
            var running = backend.GetActiveEvents().FirstOrDefault() ?? throw new Xunit.Sdk.XunitException("no running event listed");
            eventID = running.EventID;
            Assert.True(WorldService.instance!.StartEvent(eventID));
        });
        // Both conditions are needed: the home airport has a main screen too, so a loaded one
        // alone would not show that the journey is over.
        script.Until("the event airport's main screen", () => GameState.current.currentAirportID != GameState.DefaultAirportID && Find<MainScreenView>() is { isLoaded: true }, 240);
        script.At(() =>
        {
            // The airport played to its last rank with the rank's goals done: the leaderboard bar replaces the goals.
            var airport = GameState.current.currentAirport ?? throw new Xunit.Sdk.XunitException("no event airport");
            // Ranks count from zero, so with five ranks the last is 4. The rank is set before the
            // goal number is read from rankModel.
            airport.rank = airport.model!.ranks!.Count - 1;
            airport.goalsCompleted = airport.rankModel!.minimumNonStoryGoals;
            // The last rank's celebration is not what this test looks at: it counts as played.
            airport.lastTriggeredRankUp = airport.rank;
            airport.finishedFinalMilestoneGoals = true;
            // A single point gives the player a low standing to start from, which the large sum
            // added later has to beat.
            GameState.current.AddCurrency(Orvia.Economy.AirportCurrency.point, 1);
            Require<MainScreenTopBar>("the top bar").RefreshLeaderboard();
            // Registered before the large sum of points is added, so the notification that sum
            // brings is counted. A message without a controller falls back to null, fails the
            // pattern and is ignored.
            Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, notices, spawned =>
            {
                if (spawned.GetValue<object?>(UISystem.PARAM_CONTROLLER, null) is UIEntityController { id.originalString: UIConstants.overlay_leaderboard_notifier }) noticesShown++;
            });
        });
        // Position 0 counts as no place yet, so the wait needs both a response and a place other
        // than 0.
        script.Until("the leaderboard bar's standing", () => Find<LeaderboardProgressBar>() is { shownStatus: { response: not null, position: not 0 } }, 300);
        script.At(() =>
        {
            var bar = Require<LeaderboardProgressBar>("the leaderboard progress bar");
            Assert.True(bar.shownStatus is { response: not null }, "The progress bar never showed a standing");
            Assert.NotEqual(0, bar.shownStatus!.Value.position);
            // A better place is a smaller number: from 40, the next wait ends at 39 or less. The
            // starting place must therefore be 2 or worse.
            placeBefore = bar.shownStatus!.Value.position;
            // More than the keenest rival earns in a whole event, so the place improves whenever the test runs.
            GameState.current.AddCurrency(Orvia.Economy.AirportCurrency.point, 100_000);
        });
        script.Until("the better place on the leaderboard bar", () => Find<LeaderboardProgressBar>() is { shownStatus: { } status } && status.position < placeBefore, 420);
        script.At(() =>
        {
            var bar = Require<LeaderboardProgressBar>("the leaderboard progress bar");
            Assert.True(bar.shownStatus!.Value.position < placeBefore, "The place did not improve after the points were uploaded");
            Assert.True(bar.fill > 0f);
            // The count only goes up, so a notification that has already slid out again still
            // counts here.
            Assert.True(noticesShown > 0, "Passing a tier did not slide in the notification");
        });
        script.Shot("event-leaderboard-bar.png");
        script.Tap("the leaderboard bar", () => Find<MainScreenTopBar>()?.leaderboardBarRoot);
        script.Until("the leaderboard popup's milestones", () => Find<LeaderboardMilestonePopup>() is { milestoneEntries.Count: > 0 }, 90);
        script.At(() =>
        {
            var popup = Require<LeaderboardMilestonePopup>("the leaderboard popup");
            Assert.False(popup.isLeaderboardTabSelected);
            Assert.NotEmpty(popup.milestoneEntries);
            // Passes when there is no wait popup at all, since null does not match the pattern,
            // and also when one is already despawning or destroyed.
            Assert.False(UISystem.instance!.GetEntityByID(UIConstants.popup_simple_wait) is { state: not (UIEntityState.despawning or UIEntityState.destroyed) }, "The wait popup is still open");
        });
        script.Tap("the leaderboard tab", () => Find<LeaderboardMilestonePopup>()?.SceneObject.FindChild("Card/Face/Header/Leaderboard Tab"));
        script.Until("the leaderboard tab's page", () => Find<LeaderboardMilestonePopup>() is { isLeaderboardTabSelected: true }, 60);
        script.At(() =>
        {
            var popup = Require<LeaderboardMilestonePopup>("the leaderboard popup");
            Assert.True(popup.isLeaderboardTabSelected);
            Assert.Contains(popup.leaderboardEntries, e => e.isReached);
        });
        script.Shot("event-leaderboard.png");
        script.Tap("the leaderboard popup's close button", () => Find<LeaderboardMilestonePopup>()?.SceneObject.FindChild("Card/Face/Header/Close"));
        script.Step(60);
        script.At(() =>
        {
            // Read before the event is taken off the list, as its end is what pays the rewards.
            diamondsBefore = GameState.current.wallet["diamonds"];
            // The server stops listing the event, as after its end.
            OrviaEventBackendSystem.instance!.CurrentEvents.RemoveAll(e => e.EventID == eventID);
        });
        script.Until("the event-ended popup", () => Find<EventEndedPopup>() is not null, 120);
        script.At(() =>
        {
            Require<EventEndedPopup>("the event-ended popup");
            Assert.False(GameState.current.participatingEvents.ContainsKey(eventID!));
        });
        script.Shot("event-ended.png");
        script.Tap("the event-ended popup's button", () => Find<EventEndedPopup>()?.SceneObject.FindChild("Card/Face/Close Button"));
        // The running and the ended leaderboard share one popup class, so isEventEndedPopup tells
        // them apart; the airport check makes sure the way home is finished.
        script.Until("the ended leaderboard popup at home", () => GameState.current.currentAirportID?.originalString == GameState.DefaultAirportID && Find<LeaderboardMilestonePopup>() is { isEventEndedPopup: true }, 480);
        script.At(() =>
        {
            Assert.Equal(GameState.DefaultAirportID, GameState.current.currentAirportID?.originalString);
            var ended = Require<LeaderboardMilestonePopup>("the ended leaderboard popup");
            Assert.True(ended.isEventEndedPopup);
            Assert.Empty(GameState.current.inProgressEventRewardsDatas);
            // The rewards are already in the wallet here, before the reward popup opens, so the
            // reveal further down only presents them.
            Assert.True(GameState.current.wallet["diamonds"] > diamondsBefore, "The event's rewards are not in the wallet");
        });
        script.Tap("the ended popup's leaderboard tab", () => Find<LeaderboardMilestonePopup>()?.SceneObject.FindChild("Card/Face/Header/Leaderboard Tab"));
        script.Until("the ended popup's leaderboard", () => Find<LeaderboardMilestonePopup>() is { isLeaderboardTabSelected: true }, 60);
        script.Shot("event-ended-leaderboard.png");
        script.Tap("the ended leaderboard popup's close button", () => Find<LeaderboardMilestonePopup>()?.SceneObject.FindChild("Card/Face/Header/Close"));
        script.Until("the event-ended reward popup", () => Find<EventEndedRewardPopup>() is not null, 180);
        script.At(() => Require<EventEndedRewardPopup>("the event-ended reward popup"));
        // Taps burst the suitcase and move the reveal on, milestone by milestone, into the leaderboard's boxes.
        for (var i = 0; i < 18; i++)
        {
            // The number of taps is fixed, 18 with 50 frames after each, or 900 frames. The popup
            // has to stay open throughout, as the checks after the loop still read it.
            script.Tap("the reward popup", () => Find<EventEndedRewardPopup>()?.SceneObject.FindChild("Tap Catcher"));
            script.Step(50);
            // The index starts at zero, so this shot comes after the second tap and its 50 frames,
            // and is taken once.
            if (i == 1) script.Shot("event-ended-reward-milestone.png");
        }
        script.At(() =>
        {
            var popup = Require<EventEndedRewardPopup>("the event-ended reward popup");
            Assert.True(popup.currentMilestoneRank > 0, "No milestone was revealed");
            Assert.True(popup.hasSpawnedLeaderboardRewards, "The reveal did not reach the leaderboard rewards");
            // Must stand beside the next check, because Assert.All passes on an empty collection
            // and would prove nothing without any boxes.
            Assert.NotEmpty(popup.spawnedLeaderboardBoxes);
            Assert.All(popup.spawnedLeaderboardBoxes, box => Assert.True(box.hasLanded, "A leaderboard box did not land"));
            Assert.True(popup.hasSpawnedSummary, "The reveal did not end on its summary");
        });
        script.Shot("event-ended-reward.png");

        var shots = script.Capture(window);

        // The observer stays registered until the capture is done, since the notifications are
        // counted while the script plays.
        Messenger.RemoveObserver(notices);
        // Five shots stand outside the loop and one is taken inside it, so adding or dropping a
        // Shot means changing this number.
        Assert.Equal(6, shots.Count);
    }
}
