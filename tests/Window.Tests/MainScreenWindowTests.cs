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
using static Window.Tests.SceneQuery;

namespace Window.Tests;

/// <summary>
/// The main screen in the window after the real boot, played through taps on its named targets: run a
/// manual facility, buy levels with x1 and max, claim a milestone, open a goal's details and claim it,
/// and rank up through the presentation.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MainScreenWindowTests
{
    private static readonly Vector2 rest = new(270, 20);

    private const string Security = "security@1_regional";

    /// <summary>The check-in desks' card, first on the list; none while the main screen is not there.</summary>
    private static OwnedFacilityView? FirstCard() => Find<MainScreenView>()?.ownedFacilities.FirstOrDefault();

    private static RankUpPopup? RankUp() => Find<RankUpPopup>();

    private static double Stars() => GameState.current.GetCurrency(AirportCurrency.upgrade);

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
        void Shot(string name) => script.Shot(name);
        void At(Action check) => script.At(check);

        Step(260);
        var startFrame = script.frame;
        Shot("main-1-start.png");
        var ring = default(Rect);
        At(() => ring = Find<MainScreenView>()!.avatarContainerImage!.SceneObject.RequireRectTransform().WorldRect);

        double cashBefore = 0;
        At(() => cashBefore = GameState.current.GetCurrency(AirportCurrency.cash));

        // Run: the check-in desks are manual; a tap on their icon runs one cycle.
        script.Tap("the check-in desks' run button", () => FirstCard()?.runButton?.SceneObject);
        Step(40);
        Shot("main-2-running.png");
        var runningMidCycle = false;
        At(() => runningMidCycle = FirstCard()!.controller!.isRunning);
        // The running cycle is brought to its last moment, so the amount it produces is seen rising.
        At(() => FirstCard()!.controller!.elapsedCycle = Math.Max(FirstCard()!.controller!.elapsedCycle, FirstCard()!.controller!.cycleDuration - 0.02));
        Step(8);
        Shot("main-2b-output-pop.png");
        script.Until("the cycle's cash in the wallet", () => GameState.current.GetCurrency(AirportCurrency.cash) > cashBefore, 112);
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
        At(() => levelBefore = FirstCard()!.controller!.level);
        script.Tap("the check-in desks' buy button", () => FirstCard()?.buyLevelButton?.SceneObject);
        Step(10);
        At(() => levelAfterOne = FirstCard()!.controller!.level);
        Shot("main-3-bought-one.png");

        // Cycle the multiplier to max and buy.
        for (var i = 0; i < 3; i++)
        {
            script.Tap("the buy multiplier", () => Find<BuyMultiplierWidget>()?.SceneObject);
            Step(4);
        }
        Shot("main-4-multiplier-max.png");
        script.Tap("the check-in desks' buy button", () => FirstCard()?.buyLevelButton?.SceneObject);
        Step(20);
        At(() => levelAfterMax = FirstCard()!.controller!.level);
        Shot("main-5-bought-max.png");

        // Claim the milestone the levels reached.
        double starsBefore = 0, starsAfter = 0;
        At(() => starsBefore = Stars());
        script.Tap("the check-in desks' milestone claim button", () => FirstCard()?.milestoneClaimButton?.SceneObject);
        Step(30);
        Shot("main-6a-milestone-flight.png");
        script.Until("the milestone's stars in the wallet", () => Stars() > starsBefore, 150);
        At(() => starsAfter = Stars());
        Shot("main-6-milestone-claimed.png");

        // The security lanes' offer card takes the player to the map, where their popup's buy button opens them;
        // the main tab brings the player back.
        var securityOpened = false;
        bool SecurityOnMainScreen() => Find<MainScreenView>()?.ownedFacilities.Any(c => c.controller?.id?.originalString == Security) == true;
        script.Tap("the security lanes' offer card", () => Find<MainScreenView>()?.unownedFacilities.FirstOrDefault()?.buyButton?.SceneObject);
        script.Until("the security lanes' popup on the map", () => Find<MapSlidePopup>()?.upgradeUnlockLevelButton is { SceneObject.ActiveInHierarchy: true }, 60);
        Shot("main-6b-security-popup.png");
        script.Tap("the security lanes' buy button", () => Find<MapSlidePopup>()?.upgradeUnlockLevelButton?.SceneObject);
        Step(60);
        script.Tap("the Main Tab", () => BottomBarTabs.ShownFace("Main Tab"));
        script.Until("the security lanes' card on the main screen", SecurityOnMainScreen, 40);
        At(() => securityOpened = SecurityOnMainScreen());
        Shot("main-6c-security-opened.png");

        // The finished goal's luggage opens its details; its button claims it.
        int claimedBefore = 0, claimedAfter = 0;
        At(() => claimedBefore = GameState.current.currentAirport!.goalsCompleted);
        script.Tap("a finished goal on the belt", () => ReadyGoal()?.SceneObject);
        script.Until("the goal details", () => Find<GoalDetailsPopup>() is not null, 20);
        Shot("main-7-goal-details.png");
        GoalDetailsPopup? details = null;
        At(() => details = Find<GoalDetailsPopup>());
        script.Tap("the goal details' button", () => Find<GoalDetailsPopup>()?.button?.SceneObject);
        script.Until("the goal claimed", () => GameState.current.currentAirport!.goalsCompleted > claimedBefore, 60);
        At(() => claimedAfter = GameState.current.currentAirport!.goalsCompleted);
        Shot("main-8-goal-claimed.png");
        Rewards.RewardPopupTaps.StepThrough(script);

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
        // As many goals as the rank has on the belt, each claimed while no rank-up covers it.
        for (var i = 0; i < 6; i++)
        {
            script.TapWhileThere("a finished goal on the belt", () => RankUp() is null ? ReadyGoal()?.SceneObject : null);
            Step(20);
            script.TapWhileThere("the goal details' button", () => RankUp() is null ? Find<GoalDetailsPopup>()?.button?.SceneObject : null);
            Step(130);
            // The goal's rewards are revealed before the next goal is tapped.
            Rewards.RewardPopupTaps.StepThrough(script);
        }
        At(() =>
        {
            var airport = GameState.current.currentAirport!;
            foreach (var goal in airport.activeGoals.ToList()) if (airport.goalsCompleted < (airport.rankModel?.minimumNonStoryGoals ?? 0)) airport.ClaimGoal(goal, skipRewardPopup: true);
        });
        script.Until("the rank-up popup", () => RankUp() is not null, 100);
        Shot("main-10-rank-up-newspaper.png");
        int rankAfter = 0;
        At(() => rankAfter = GameState.current.currentAirport!.rank);
        Step(60);
        script.Tap("the rank-up popup's newspaper", () => RankUp()?.SceneObject);
        Step(12);
        var cardsEarly = -1;
        At(() => cardsEarly = RankUp()?.landedStaffCards.Count ?? -1);
        Step(80);
        Shot("main-10b-rank-up-new-staff.png");
        var cardsLanded = 0;
        At(() => cardsLanded = RankUp()?.landedStaffCards.Count ?? 0);
        // The luggage skydives in, bursts open and shows each reward; the last tap brings the summary.
        for (var i = 0; i < 6; i++)
        {
            script.TapWhileThere("the rank-up popup before its summary", () => RankUp() is { hasSpawnedSummary: false } popup ? popup.SceneObject : null);
            Step(40);
        }
        Shot("main-11-rank-up-rewards.png");
        script.Tap("the summary's close button", () => RankUp()?.closeButton);
        script.Until("the rank-up popup closed", () => RankUp() is null, 80);
        Shot("main-12-after-rank-up.png");
        var popupGone = false;
        At(() => popupGone = RankUp() is null);
        Step(2);
        // A goal's rewards still waiting for the main screen are revealed now.
        Rewards.RewardPopupTaps.StepThrough(script);

        // The check-in desks hired: a manager with two workers, one of them ready for an upgrade.
        At(() =>
        {
            var card = FirstCard()!;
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
        At(() => staffShown = FirstCard()?.staffPanel is { staffObject.ActiveInHierarchy: true, workerUpgradeArrow.ActiveInHierarchy: true });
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
        At(() => scrollBefore = CardList()!.VerticalNormalizedPosition);
        // Over the list itself: newly opened cards come in at the top, so the first owned card may lie out of view.
        script.Scroll(() => script.targets.Centre(CardList()?.SceneObject, "the card list"), new Vector2(0f, -3f));
        Step(30);
        At(() => scrollAfter = CardList()!.VerticalNormalizedPosition);
        Shot("main-14-wheel-scrolled.png");
        Step(2);

        var pixels = script.Capture(window);

        // The ring around the player's portrait is in the home airport's own hue, a sky blue.
        var ringColour = pixels[startFrame].At(ring.X + 2f, ring.Center.Y);
        Assert.True(ringColour.B8 > ringColour.R8 + 80 && ringColour.B8 > ringColour.G8, $"the avatar frame is not in the home airport's blue ({ringColour})");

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

    private static ScrollRect? CardList() => Find<MainScreenView>()?.scrollRect;

    private static GoalView? ReadyGoal() =>
        EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller is { isComplete: true } && !v.IsAnimatingOut && v.SceneObject.ActiveInHierarchy);
}
