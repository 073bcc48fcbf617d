using Engine.Mathematics;
using Engine.Scenes;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The goal conveyor in the window after the real boot: the luggage settles in its slots, cash makes the
/// upgrade goal and the aircraft goal ready in their themes, and a goal that turns complete drops its banner in.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class GoalConveyorWindowTests
{
    private const int RestFrame = 260, ReadyFrame = 280, BannerFrame = 304, GoneFrame = 480;

    [SkippableFact]
    public void Cash_readies_the_upgrade_and_unlock_luggage_and_a_finished_goal_announces_itself()
    {
        using var window = WindowSession.Open("goal-conveyor");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new System.Numerics.Vector2(270, 20));
        GoalView? upgrade = null, unlock = null, finished = null;
        var stateAtRest = int.MinValue;
        bool upgradeReadyBefore = true, upgradeReady = false, unlockReady = false, bannerGone = false;
        Color upgradeColour = default, unlockColour = default;
        string? bannerText = null;

        script.Step(RestFrame);
        script.At(() =>
        {
            var topBar = MainScreenTopBar.instance!;
            stateAtRest = topBar.GetAnimatingState();
            upgrade = topBar.goalViews.FirstOrDefault(v => v.isUpgradeGoal);
            unlock = topBar.goalViews.FirstOrDefault(v => v.isInUnlockList && v.hasMultipleReqs);
            finished = topBar.goalViews.FirstOrDefault(v => v != upgrade && v != unlock);
            upgradeReadyBefore = upgrade?.isReady ?? true;
            GameState.current.AddCurrency(AirportCurrency.cash, 5000);
        });
        script.Step(ReadyFrame - RestFrame);
        script.Shot("goal-conveyor-1-ready.png");
        script.At(() =>
        {
            (upgradeReady, upgradeColour) = (upgrade?.isReady ?? false, upgrade?.containerColour ?? default);
            (unlockReady, unlockColour) = (unlock?.isReady ?? false, unlock?.containerColour ?? default);
            finished?.controller?.ForceComplete();
        });
        script.Step(BannerFrame - ReadyFrame);
        script.Shot("goal-conveyor-2-completed-banner.png");
        script.At(() => bannerText = EngineObject.FindFirstObjectOfType<GoalCompletedNotification>()?.desc?.Text);
        script.Step(GoneFrame - BannerFrame);
        script.At(() => bannerGone = UISystem.instance!.GetEntityByID(UIConstants.overlay_goal_complete_notifier) is null);
        script.Step(1);
        var shots = script.Capture(window);

        Assert.Equal(MainScreenTopBar.STATE_IDLE, stateAtRest);
        Assert.NotNull(upgrade);
        Assert.NotNull(unlock);
        Assert.NotNull(finished);
        Assert.False(upgradeReadyBefore);
        Assert.True(upgradeReady, "cash did not make the upgrade goal ready");
        Assert.Equal(ScreenLayout.Hex("#0CBE00"), upgradeColour);
        Assert.True(unlockReady, "cash did not make the aircraft goal ready");
        Assert.Equal(ScreenLayout.Hex("#FFB90D"), unlockColour);
        Assert.Equal(finished!.nameLabel!.Text, bannerText);
        Assert.True(bannerGone, "the banner did not leave on its own");
        // The banner's cream card covers most of its place under the top bar (y up: 290 to 366 from the top).
        var card = new Rect(60, 960 - 366, 420, 76);
        var cream = shots[BannerFrame].Count(card, c => ScreenPixels.Near(Color.FromBytes(255, 246, 214), c, 16));
        Assert.True(cream > card.Width * card.Height / 3, $"the banner is not on screen ({cream} cream pixels)");
    }

    [SkippableFact]
    public void A_complete_aircraft_goal_whose_steps_have_lapsed_reads_ready_over_a_full_bar()
    {
        using var window = WindowSession.Open("goal-conveyor-complete");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new System.Numerics.Vector2(270, 20));
        GoalView? unlock = null;
        (string? label, float bar, bool ready) shown = default;

        script.Step(RestFrame);
        script.At(() =>
        {
            // Complete, with the cash it asked for not in the wallet: as it stands after a restart once that cash is spent.
            unlock = MainScreenTopBar.instance!.goalViews.FirstOrDefault(v => v.isInUnlockList && v.hasMultipleReqs);
            unlock?.controller?.ForceComplete();
        });
        // The completion banner has come and gone.
        script.Step(GoneFrame - RestFrame);
        script.At(() => shown = (unlock?.progressLabel?.Text, unlock?.progressBar?.Value ?? 0f, unlock?.isReady ?? false));
        script.Shot("goal-conveyor-3-complete-unclaimed.png");
        script.Step(1);
        script.Capture(window);

        Assert.NotNull(unlock);
        Assert.Equal(("Ready!", 1f, true), shown);
    }
}
