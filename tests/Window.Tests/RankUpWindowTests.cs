using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// The rank-up presentation in the window after the real boot, stepped through by taps: the newspaper with
/// its fireworks, the new staff's job cards, the reward luggage skydiving in on its parachute, each reward's
/// showcase on the reward popup's own card and item views, the summary of reward widgets, and the main screen after it with the new rank's luggage settled on the belt.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RankUpWindowTests
{
    internal static readonly Vector2 rest = new(270, 20);

    internal static Vector2 Centre(SceneObject? obj) => obj!.RequireRectTransform().WorldRect.Center;

    internal static RankUpPopup? Popup() => SceneQuery.Find<RankUpPopup>();

    /// <summary>The rank-up popup, tapped anywhere on it to move it on.</summary>
    internal static SceneObject? OnPopup() => Popup()?.SceneObject;

    internal static GoalView? ReadyGoal() =>
        EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller is { isComplete: true } && !v.IsAnimatingOut && v.SceneObject.ActiveInHierarchy);

    [SkippableFact]
    public void The_rank_up_plays_the_newspaper_the_new_staff_the_skydive_and_each_reward_before_the_summary()
    {
        using var window = WindowSession.Open("rank-up");
        var script = new TapScript(window.StartGame(), rest);
        void Step(int frames) => script.Step(frames);
        void Shot(string name) => script.Shot(name);
        void At(Action check) => script.At(check);

        Step(260);
        // Every goal of rank 1 finished; the player claims them from the belt, which starts the rank-up.
        At(() =>
        {
            LockedContentSystem.instance!.UnlockContent(RankUpPopup.WORKER_UNLOCK_CONTENT);
            foreach (var goal in GameState.current.currentAirport!.activeGoals) goal?.ForceComplete();
        });
        Step(30);
        // As many goals as the rank has on the belt, each claimed while no rank-up covers it.
        for (var i = 0; i < 6; i++)
        {
            script.TapWhileThere("a finished goal on the belt", () => Popup() is null ? ReadyGoal()?.SceneObject : null);
            Step(20);
            script.TapWhileThere("the goal details' button", () => Popup() is null ? SceneQuery.Find<GoalDetailsPopup>()?.button?.SceneObject : null);
            Step(130);
            // The goal's rewards are revealed first: burst the suitcase, step through, continue.
            Rewards.RewardPopupTaps.StepThrough(script);
        }
        At(() =>
        {
            var airport = GameState.current.currentAirport!;
            foreach (var goal in airport.activeGoals.ToList()) if (airport.goalsCompleted < (airport.rankModel?.minimumNonStoryGoals ?? 0)) airport.ClaimGoal(goal, skipRewardPopup: true);
        });
        // The intro and the newspaper's drop: the fireworks salute its landing.
        script.Until("the rank-up popup", () => Popup() is not null, 120);
        Shot("rankup-1-newspaper.png");
        var fireworksOverPaper = 0;
        At(() => fireworksOverPaper = Popup()?.fireworkContainer?.ChildCount ?? 0);
        Step(10);

        // The new staff's job cards, centred in their row.
        script.Tap("the rank-up popup's newspaper", OnPopup);
        Step(100);
        Shot("rankup-2-new-staff.png");
        var cardCentres = new List<float>();
        At(() =>
        {
            foreach (var card in Popup()!.landedStaffCards) cardCentres.Add(Centre(card).X);
        });
        Step(2);

        // The luggage floats down on its parachute.
        script.Tap("the rank-up popup's new staff", OnPopup);
        Step(40);
        Shot("rankup-3-skydive.png");
        float fallingY = 0, landedY = 0;
        At(() => fallingY = Centre(Popup()!.skydiveRoot).Y);
        Step(100);
        At(() => landedY = Centre(Popup()!.skydiveRoot).Y);
        Shot("rankup-4-landed.png");
        Step(2);

        // A tap bursts it open on the first reward; every further tap shows the next one.
        var showcased = new List<string>();
        var onBaseShowcase = new List<bool>();
        var rewardCount = 0;
        At(() => rewardCount = Popup()!.rewards.Count);
        script.Tap("the rank-up popup's luggage", OnPopup);
        Step(10);
        Shot("rankup-5-burst.png");
        Step(30);
        Shot("rankup-6-showcase.png");
        for (var i = 0; i < 4; i++)
        {
            At(() =>
            {
                if (Popup() is not { showcasedReward: { } reward } popup) return;
                showcased.Add($"{reward.kind}:{string.Join(",", reward.components ?? [])}");
                // The reward popup's own showcases draw it: a card on the reward card view, anything else on the item widget.
                onBaseShowcase.Add(reward.kind == "staffCard"
                    ? popup is { staffShowcaseRoot.ActiveInHierarchy: true, staffRewardWidget: RewardStaffCardView card } && card.workerModel?.id == reward.components?[0]
                    : popup is { nonCardShowcaseRoot.ActiveInHierarchy: true, nonCardRewardWidget: { } widget } && widget.item.Equals(reward));
            });
            // One tap a reward: as many as the rank gives, up to its summary.
            script.TapWhileThere("the rank-up popup's next reward", () => Popup() is { hasSpawnedSummary: false } popup ? popup.SceneObject : null);
            Step(40);
        }
        Shot("rankup-7-summary.png");
        var summaryRows = 0;
        var summaryOnWidgets = false;
        At(() =>
        {
            summaryRows = Popup()?.summaryObjects.Count ?? 0;
            // The summary's cells are the reward widgets of the same spawner, in the summary's order.
            var items = Popup()?.summaryObjects.Select(o => o.GetComponentInChildren<IRewardWidget>(true)?.item).ToList() ?? [];
            summaryOnWidgets = items.Count > 0 && items.SequenceEqual(Popup()!.rewardsToSummary.Take(items.Count).Select(r => (Awardable?)r));
        });
        script.Tap("the summary's close button", () => Popup()?.closeButton);
        Step(150);
        Shot("rankup-8-after.png");
        var popupGone = false;
        var luggageOnScreen = true;
        At(() =>
        {
            popupGone = Popup() is null;
            foreach (var view in EngineObject.FindObjectsOfType<GoalView>())
            {
                var rect = view.SceneObject.RequireRectTransform().WorldRect;
                luggageOnScreen &= rect.X >= 0 && rect.X + rect.Width <= 540;
            }
        });
        Step(2);

        script.Capture(window);

        Assert.True(fireworksOverPaper > 0, "no fireworks over the newspaper");
        Assert.Equal(2, cardCentres.Count);
        // Two cards sit either side of the middle, not from the left.
        Assert.InRange(cardCentres[0] + cardCentres[1], 2 * 270 - 4, 2 * 270 + 4);
        // World y grows upwards.
        Assert.True(fallingY > landedY + 50, $"the luggage did not fall: {fallingY} then {landedY}");
        Assert.Equal(rewardCount, showcased.Count);
        Assert.StartsWith("staffCard", showcased[0]);
        Assert.Equal(rewardCount, summaryRows);
        Assert.All(onBaseShowcase, Assert.True);
        Assert.True(summaryOnWidgets, "the summary is not drawn by the reward widgets");
        Assert.True(popupGone, "the rank-up popup did not close");
        Assert.True(luggageOnScreen, "a goal's luggage is cut by the window's edge once the belt is still");
    }
}
