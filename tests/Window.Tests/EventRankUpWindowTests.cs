using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.RankUpWindowTests;

namespace Window.Tests;

/// <summary>
/// The rank-up presentation in an event airport, after the real boot: once its summary closes, the
/// milestone bar moves on to the new rank. Beside the home airport's rank-up, in a class of its own so
/// the two can run side by side.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EventRankUpWindowTests
{
    [SkippableFact]
    public void In_an_event_airport_the_milestone_bar_moves_to_the_new_rank_after_the_summary()
    {
        using var window = WindowSession.Open("rank-up-event");
        var script = new TapScript(window.StartGame(), rest);
        void Step(int frames) => script.Step(frames);
        void Shot(string name) => script.Shot(name);
        void At(Action check) => script.At(check);

        EventRewardsModel? ownRewards = null;
        AirportController? airport = null;
        // The studio server's event list, once it comes, replaces the backend's events: the test's own is added after it.
        script.Until(StudioAnswers.RunningEventListed, 260);
        At(() =>
        {
            airport = GameState.current.currentAirport!;
            ownRewards = airport.model!.eventRewards;
            // A running event the studio backend lists, so the event observer keeps it open.
            var now = TimeSystem.trustedTime ?? DateTime.UtcNow;
            var running = new EventObject { EventID = "window_event", Data = new OrviaEventData { airportID = airport.id }, EventStartDate = now.AddHours(-1), EventEndDate = now.AddHours(5) };
            GameState.current.participatingEvents["window_event"] = running;
            Orvia.Backend.OrviaEventBackendSystem.instance?.CurrentEvents.Add(running);
            airport.model.eventRewards = new EventRewardsModel
            {
                milestoneRewardModels = [.. Enumerable.Range(0, 6).Select(i => new MilestoneRewardModel
                {
                    rankRequired = i,
                    titleLoc = "rank_up/rewards",
                    awardableLists = [[new Awardable { kind = "currency", components = [i % 2 == 0 ? "diamonds" : "cash"], quantity = 10 * (i + 1) }]],
                })],
            };
            // The rank's goals done at once: the rank-up starts.
            foreach (var goal in airport.activeGoals.ToList())
            {
                goal?.ForceComplete();
                if (goal is not null && airport.goalsCompleted < (airport.rankModel?.minimumNonStoryGoals ?? 0)) airport.ClaimGoal(goal, skipRewardPopup: true);
            }
        });
        script.Until("the rank-up popup", () => Popup() is not null, 150);
        // Its newspaper, staff, luggage and rewards, a tap each while it takes one, up to its summary.
        for (var i = 0; i < 8; i++)
        {
            script.TapWhileThere("the rank-up popup, before its summary", () => Popup() is { hasSpawnedSummary: false, canAdvance: true } popup ? popup.SceneObject : null);
            Step(i == 0 ? 100 : 40);
        }
        Shot("rankup-9-event-summary.png");
        script.Tap("the summary's continue button", () => Popup()?.closeButton);
        var phaseStarted = false;
        At(() => phaseStarted = Popup() is { didShowEventMilestone: true });
        Step(45);
        Shot("rankup-10-milestone-bar.png");
        Step(60);
        Shot("rankup-11-milestone-reached.png");
        float fill = 0;
        At(() => fill = Popup()?.eventEndedHeader?.milestoneBarFill?.Value ?? -1);
        script.Tap("the milestones' close button", () => Popup()?.closeButton);
        script.Until("the rank-up popup closed", () => Popup() is null, 90);
        var popupGone = false;
        At(() =>
        {
            popupGone = Popup() is null;
            // Later, at the event's last rank with its goals done, the leaderboard takes the belt's place.
            airport!.rank = airport.model!.ranks!.Count - 1;
            airport.goalsCompleted = airport.rankModel?.minimumNonStoryGoals ?? 0;
            Messenger.Dispatch(AirportController.MESSAGE_AIRPORT_RANK_INCREASED);
            Messenger.Dispatch(MainScreenTopBar.MESSAGE_LEADERBOARD_POINTS_UPDATED, new SmartDictionary
            {
                [MainScreenTopBar.PARAM_LEADERBOARD_POSITION] = 7,
                [MainScreenTopBar.PARAM_LEADERBOARD_TOTAL_MEMBERS] = 120,
            });
        });
        Step(20);
        Shot("rankup-12-leaderboard.png");
        var leaderboardShown = false;
        At(() =>
        {
            leaderboardShown = MainScreenTopBar.instance?.leaderboardBarRoot is { ActiveInHierarchy: true };
            airport!.model!.eventRewards = ownRewards;
        });
        Step(2);

        script.Capture(window);

        Assert.True(phaseStarted, "the continue button closed the popup instead of showing the milestones");
        // From the first rank-up the bar goes to milestone 1 of the four shown.
        Assert.Equal(0.25f, fill, 3);
        Assert.True(popupGone, "the second press did not close the popup");
        Assert.True(leaderboardShown, "the leaderboard bar did not replace the goals");
    }
}
