using Engine.Hosting;
using Engine.Scenes;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;
using Vantor.Guidance;

namespace Window.Tests.Guidance;

/// <summary>Guidance's progress kept across a quit and a start of the game, as the app starts it, on one data folder.</summary>
[Collection(StartSceneCollection.Name)]
public class GuidanceRestartTests
{
    private const string Target = "claim_goal_open_security";

    /// <summary>Starts the game as the app does and runs it until the main screen is up; the runtime ends with the host.</summary>
    private static HeadlessHost Boot()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
        var host = new HeadlessHost();
        // The systems load partly on workers (files, sounds): the wait is bounded in time, not in headless frames.
        var up = StartScene.Load(host.Runtime, storyboard: false)
            && host.RunUntil(() => SystemLoader.instance is { isLoadingComplete: true } && EngineObject.FindFirstObjectOfType<MainScreenView>() is not null, TimeSpan.FromSeconds(60));
        if (up) return host;
        // A start that did not come up is ended here: its systems would live on into the next test's game.
        using (new RuntimeShutdown(host.Runtime)) host.Dispose();
        Assert.Fail("the game did not start");
        return host;
    }

    [Fact]
    public void A_completed_target_stays_completed_after_the_game_is_quit_and_started_again()
    {
        var previousRoot = Engine.Assets.Resources.ContentRoot;
        using var data = new TestSupport.TemporaryDataFolder();
        try
        {
            Engine.Assets.Resources.ContentRoot = Path.Combine(RepositoryPaths.Root, "content");
            using (var host = Boot())
            using (new RuntimeShutdown(host.Runtime))
            {
                var airport = GameState.current.currentAirport!;
                GameState.current.wallet["cash@" + GameState.DefaultAirportID] = 100;
                Assert.NotNull(airport.OpenFacility("security@1_regional"));
                Assert.True(host.RunUntil(() => GuidanceSystem.instance!.activeTarget?.id?.originalString == Target, 300), "the finished goal's target did not become active");
                var goal = airport.activeGoals.First(g => g?.model?.id == "open_security")!;
                airport.ClaimGoal(goal, skipRewardPopup: true);
                Assert.True(host.RunUntil(() => GuidanceSystem.instance!.IsTargetComplete(Target), 120));
                // Completing a target saves the game; the quit is the runtime's end, without a further save.
                host.RunFrames(5);
            }

            using var log = new Engine.Diagnostics.LogCapture();
            using (var host = Boot())
            using (new RuntimeShutdown(host.Runtime))
            {
                var restored = GuidanceSystem.instance!.GetGuidanceTargetController(Target)!;
                Assert.Equal(GuidanceTargetState.completed, restored.state);
                host.RunFrames(30);
                Assert.NotEqual(Target, GuidanceSystem.instance.activeTarget?.id?.originalString);
                // Loaded as completed, not run again and completed anew by the goal's saved state.
                Assert.False(log.Contains($"Starting action \"{Target}."), "the completed target ran again after the start");
                Assert.Equal(GuidanceTargetState.incomplete, GuidanceSystem.instance.GetGuidanceTargetController("buy_levels_checkin")!.state);
            }
        }
        finally
        {
            Engine.Assets.Resources.ContentRoot = previousRoot;
        }
    }
}
