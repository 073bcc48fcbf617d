using Engine.Hosting;
using Engine.Scenes;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;

namespace Window.Tests;

/// <summary>The main screen's top bar after the app's real boot, run headless: the pop-in reward offer, the event leaderboard and the luggage's guidance tags.</summary>
[Collection(StartSceneCollection.Name)]
public class TopBarHeadlessTests
{
    private static void WithTopBar(Action<HeadlessHost, MainScreenTopBar, AirportController> test) => HeadlessMainScreen.Run((host, _) =>
    {
        host.RunFrames(60);
        test(host, MainScreenTopBar.instance!, GameState.current.currentAirport!);
    });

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
            // A goal claimed meanwhile leaves its place empty until the offer ends.
            var goal = topBar.goalViews[0].controller!;
            goal.ForceComplete();
            airport.ClaimGoal(goal);
            host.RunFrames(60);
            var during = topBar.goalViews.Count(v => v.IsAlive && v.controller != goal);
            Assert.Equal(before - 1, during);
            Assert.True(airport.foregroundGoals.Count() > during, "the claim started no goal to hold back");
            Messenger.Dispatch(PIRPrompt.MESSAGE_PIR_HIDE);
            host.RunFrames(5);
            Assert.False(topBar.isPIRAnimationActive);
            Assert.All(topBar.goalViews, view => Assert.False(view.isPIRAnimating));
            Assert.NotEqual(MainScreenTopBar.VIEW_PIR, OrviaDistractionMonitors.instance.primaryDistractionMonitor.currentView?.originalString);
            Assert.Equal(Math.Min(topBar.goalViewSlots.Count, airport.foregroundGoals.Count()), topBar.goalViews.Count(v => v.IsAlive && v.controller != goal));
        });
    }

    [Fact]
    public void At_an_event_airports_last_rank_with_its_goals_done_the_leaderboard_replaces_the_goal_bar()
    {
        WithTopBar((host, topBar, airport) =>
        {
            topBar.RefreshLeaderboard();
            Assert.True(topBar.goalBarRoot!.ActiveSelf);
            Assert.False(topBar.leaderboardBarRoot!.ActiveSelf);

            GameState.current.participatingEvents["test_event"] = new EventObject { EventID = "test_event", Data = new OrviaEventData { airportID = airport.id } };
            airport.rank = airport.model!.ranks!.Count - 1;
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
    public void Guidance_finds_each_goals_luggage_by_its_id_and_its_index()
    {
        WithTopBar((_, topBar, _) =>
        {
            foreach (var view in topBar.goalViews)
            {
                var goal = view.controller!;
                var byId = GameObjectTag.FindObjectsMatchingQuery($"goal_view?id={goal.goalID}");
                Assert.Equal(view.SceneObject, Assert.Single(byId).SceneObject);
                var byIndex = GameObjectTag.FindObjectsMatchingQuery($"goal_view?goal_index={goal.index}");
                Assert.Contains(byIndex, tag => tag.SceneObject == view.SceneObject);
            }
        });
    }
}
