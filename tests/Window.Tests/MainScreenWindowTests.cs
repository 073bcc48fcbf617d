using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// The main screen in the window after the real boot, played through taps at screen positions: run a
/// manual facility, buy levels with x1 and max, claim a milestone, open a goal's details and claim it,
/// and rank up through the presentation.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MainScreenWindowTests
{
    private static readonly Vector2 rest = new(270, 20);

    /// <summary>Off the window: a tap that reaches nothing, for steps whose target is not there.</summary>
    private static readonly Vector2 nowhere = new(-100, -100);

    private static T Find<T>() where T : Component => EngineObject.FindFirstObjectOfType<T>()!;

    private static OwnedFacilityView FirstCard() => Find<MainScreenView>().ownedFacilities[0];

    private static Vector2 Centre(SceneObject? obj) => obj!.RequireRectTransform().WorldRect.Center;

    [SkippableFact]
    public void A_player_runs_buys_claims_and_ranks_up_on_the_main_screen()
    {
        using var window = WindowSession.Open("main-screen");
        // The checks below count frames at 60 a second (a cycle still running 40 frames after its tap):
        // the game's clock follows the frames, not the wall clock of a slow, busy machine.
        var clock = window.UseFrameClock();
        var runtime = window.StartGame();

        var script = new TapScript(runtime, rest, clock);
        void Step(int frames) => script.Step(frames);
        void Tap(Func<Vector2> at) => script.Tap(at);
        void Shot(string name) => script.Shot(name);
        void At(Action check) => script.At(check);

        Step(260);
        Shot("main-1-start.png");

        double cashBefore = 0;
        At(() => cashBefore = GameState.current.GetCurrency(AirportCurrency.cash));

        // Run: the check-in desks are manual; a tap on their icon runs one cycle.
        Tap(() => Centre(FirstCard().runButton!.SceneObject));
        Step(40);
        Shot("main-2-running.png");
        var runningMidCycle = false;
        At(() => runningMidCycle = FirstCard().controller!.isRunning);
        // The running cycle is brought to its last moment, so the amount it produces is seen rising.
        At(() => FirstCard().controller!.elapsedCycle = Math.Max(FirstCard().controller!.elapsedCycle, FirstCard().controller!.cycleDuration - 0.02));
        Step(8);
        Shot("main-2b-output-pop.png");
        Step(112);
        double cashAfterRun = 0;
        At(() =>
        {
            cashAfterRun = GameState.current.GetCurrency(AirportCurrency.cash);
            // Enough cash for the purchases that follow.
            GameState.current.AddCurrency(AirportCurrency.cash, 5000);
        });

        // Buy one level with x1.
        int levelBefore = 0, levelAfterOne = 0, levelAfterMax = 0;
        Step(10);
        At(() => levelBefore = FirstCard().controller!.level);
        Tap(() => Centre(FirstCard().buyLevelButton!.SceneObject));
        Step(10);
        At(() => levelAfterOne = FirstCard().controller!.level);
        Shot("main-3-bought-one.png");

        // Cycle the multiplier to max and buy.
        for (var i = 0; i < 3; i++)
        {
            Tap(() => Centre(Find<BuyMultiplierWidget>().SceneObject));
            Step(4);
        }
        Shot("main-4-multiplier-max.png");
        Tap(() => Centre(FirstCard().buyLevelButton!.SceneObject));
        Step(20);
        At(() => levelAfterMax = FirstCard().controller!.level);
        Shot("main-5-bought-max.png");

        // Claim the milestone the levels reached.
        double starsBefore = 0, starsAfter = 0;
        At(() => starsBefore = GameState.current.GetCurrency(AirportCurrency.upgrade));
        Tap(() => Centre(FirstCard().milestoneClaimButton!.SceneObject));
        Step(30);
        Shot("main-6a-milestone-flight.png");
        Step(150);
        At(() => starsAfter = GameState.current.GetCurrency(AirportCurrency.upgrade));
        Shot("main-6-milestone-claimed.png");

        // The security lanes' offer card takes the player to the map, where their popup's buy button opens them;
        // the main tab brings the player back.
        var securityOpened = false;
        Tap(() => Find<MainScreenView>().unownedFacilities.FirstOrDefault()?.buyButton is { } open ? Centre(open.SceneObject) : nowhere);
        Step(60);
        Shot("main-6b-security-popup.png");
        Tap(() => EngineObject.FindFirstObjectOfType<MapSlidePopup>()?.upgradeUnlockLevelButton is { } buy ? Centre(buy.SceneObject) : nowhere);
        Step(60);
        Tap(() => BottomBarTabs.Centre("Main Tab"));
        Step(40);
        At(() => securityOpened = Find<MainScreenView>().ownedFacilities.Any(c => c.controller?.id?.originalString == "security@1_regional"));
        Shot("main-6c-security-opened.png");

        // The finished goal's luggage opens its details; its button claims it.
        int claimedBefore = 0, claimedAfter = 0;
        At(() => claimedBefore = GameState.current.currentAirport!.goalsCompleted);
        Tap(() => Centre(ReadyGoal()?.SceneObject ?? Find<MainScreenTopBar>().SceneObject));
        Step(20);
        Shot("main-7-goal-details.png");
        GoalDetailsPopup? details = null;
        At(() => details = EngineObject.FindFirstObjectOfType<GoalDetailsPopup>());
        Tap(() => Centre(EngineObject.FindFirstObjectOfType<GoalDetailsPopup>()?.button?.SceneObject ?? Find<MainScreenTopBar>().SceneObject));
        Step(60);
        At(() => claimedAfter = GameState.current.currentAirport!.goalsCompleted);
        Shot("main-8-goal-claimed.png");
        Rewards.RewardPopupTaps.StepThrough(script, rest with { Y = 480 }, nowhere);

        // The rest of the rank's goals: finished here, claimed by tapping their luggage.
        int rankBefore = 0;
        At(() =>
        {
            rankBefore = GameState.current.currentAirport!.rank;
            // The rank-up introduces the staff the new rank unlocks.
            LockedContentSystem.instance!.UnlockContent(RankUpPopup.WORKER_UNLOCK_CONTENT);
            foreach (var goal in GameState.current.currentAirport.activeGoals) goal?.ForceComplete();
        });
        Step(30);
        Shot("main-9-goals-ready.png");
        for (var i = 0; i < 6; i++)
        {
            Tap(() => EngineObject.FindFirstObjectOfType<RankUpPopup>() is null && ReadyGoal() is { } goal ? Centre(goal.SceneObject) : nowhere);
            Step(20);
            Tap(() => EngineObject.FindFirstObjectOfType<GoalDetailsPopup>()?.button is { } b ? Centre(b.SceneObject) : nowhere);
            Step(130);
            // The goal's rewards are revealed before the next goal is tapped.
            Rewards.RewardPopupTaps.StepThrough(script, rest with { Y = 480 }, nowhere);
        }
        At(() =>
        {
            var airport = GameState.current.currentAirport!;
            foreach (var goal in airport.activeGoals.ToList()) if (airport.goalsCompleted < (airport.rankModel?.minimumNonStoryGoals ?? 0)) airport.ClaimGoal(goal, skipRewardPopup: true);
        });
        Step(100);
        Shot("main-10-rank-up-newspaper.png");
        int rankAfter = 0;
        At(() => rankAfter = GameState.current.currentAirport!.rank);
        Step(60);
        Tap(() => rest with { Y = 480 });
        Step(12);
        var cardsEarly = -1;
        At(() => cardsEarly = EngineObject.FindFirstObjectOfType<RankUpPopup>()?.landedStaffCards.Count ?? -1);
        Step(80);
        Shot("main-10b-rank-up-new-staff.png");
        var cardsLanded = 0;
        At(() => cardsLanded = EngineObject.FindFirstObjectOfType<RankUpPopup>()?.landedStaffCards.Count ?? 0);
        // The luggage skydives in, bursts open and shows each reward; the last tap brings the summary.
        for (var i = 0; i < 6; i++)
        {
            Tap(() => EngineObject.FindFirstObjectOfType<RankUpPopup>() is { hasSpawnedSummary: false } ? rest with { Y = 480 } : nowhere);
            Step(40);
        }
        Shot("main-11-rank-up-rewards.png");
        Tap(() => EngineObject.FindFirstObjectOfType<RankUpPopup>()?.closeButton is { } c ? Centre(c) : nowhere);
        Step(80);
        Shot("main-12-after-rank-up.png");
        var popupGone = false;
        At(() => popupGone = EngineObject.FindFirstObjectOfType<RankUpPopup>() is null);
        Step(2);
        // A goal's rewards still waiting for the main screen are revealed now.
        Rewards.RewardPopupTaps.StepThrough(script, rest with { Y = 480 }, nowhere);

        // The check-in desks hired: a manager with two workers, one of them ready for an upgrade.
        At(() =>
        {
            var card = FirstCard();
            var desks = card.controller!;
            desks.isAutomated = desks.isRunning = true;
            desks.workers.AddRange(["worker_porter", "worker_cleaner"]);
            desks.managers.Add("manager_checkin");
            card.staffPanel!.SetupStaffViews();
            card.RefreshCosts();
            GameState.current.AddCurrency(AirportCurrency.upgrade, 1e9);
            CurrentAirport.instance!.staffCardWallet.Change("worker_cleaner", 1000);
        });
        Step(30);
        Shot("main-13-staff-on-duty.png");
        var staffShown = false;
        At(() => staffShown = FirstCard().staffPanel is { staffObject.ActiveInHierarchy: true, workerUpgradeArrow.ActiveInHierarchy: true });
        Step(2);

        // More facilities open than the list shows: the mouse wheel over the cards scrolls them.
        At(() =>
        {
            var airport = GameState.current.currentAirport!;
            airport.rank = 9;
            GameState.current.AddCurrency(AirportCurrency.cash, 1e15);
            foreach (var facility in airport.model!.facilities!) if (airport.CanOpenFacility(facility.id)) airport.OpenFacility(facility.id);
        });
        Step(30);
        float scrollBefore = 0, scrollAfter = 0;
        At(() => scrollBefore = CardList().VerticalNormalizedPosition);
        // Over the list itself: newly opened cards come in at the top, so the first owned card may lie out of view.
        script.Scroll(() => Centre(CardList().SceneObject), new Vector2(0f, -3f));
        Step(30);
        At(() => scrollAfter = CardList().VerticalNormalizedPosition);
        Shot("main-14-wheel-scrolled.png");
        Step(2);

        var pixels = script.Capture(window);

        Assert.True(runningMidCycle, "the run tap did not start a cycle");
        Assert.True(cashAfterRun > cashBefore, "the cycle paid no cash");
        Assert.Equal(levelBefore + 1, levelAfterOne);
        Assert.True(levelAfterMax > levelAfterOne + 1, $"max bought only {levelAfterMax - levelAfterOne} levels");
        Assert.True(starsAfter > starsBefore, "the milestone paid no stars");
        Assert.True(securityOpened, "the offer card did not open the security lanes");
        Assert.NotNull(details);
        Assert.Equal(claimedBefore + 1, claimedAfter);
        Assert.Equal(rankBefore + 1, rankAfter);
        Assert.Equal(0, cardsEarly);
        Assert.Equal(2, cardsLanded);
        Assert.True(popupGone, "the rank-up popup did not close");
        Assert.True(staffShown, "the staff on duty or their upgrade arrow did not show");
        Assert.True(scrollAfter < scrollBefore - 0.05f, $"the wheel moved the card list from {scrollBefore} to {scrollAfter}");
        // The header's navy band across the top of the first shot.
        pixels[260].AssertNear(MainScreenPalette.Header, 20, 960 - 8, "the header band", 40);
    }

    private static ScrollRect CardList() => EngineObject.FindFirstObjectOfType<MainScreenView>()!.scrollRect!;

    private static GoalView? ReadyGoal() =>
        EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller is { isComplete: true } && !v.IsAnimatingOut && v.SceneObject.ActiveInHierarchy);
}
