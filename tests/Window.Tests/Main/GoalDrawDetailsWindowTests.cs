using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Main;

/// <summary>
/// The details of a goal that rewards a staff draw, opened by tapping its luggage on the belt at the fifth
/// rank: the staff card entry with the draw's least cards and an "at least" mark, the goal's stars, and
/// the rare card the draw guarantees from that rank on; held, the card entry tells what the cards are.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class GoalDrawDetailsWindowTests
{
    private const string DrawGoal = "earn_cash_1";
    private static readonly Vector2 rest = new(270, 20);

    private static SceneObject? Luggage(string goalID) =>
        EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller?.model?.id == goalID && v.SceneObject.ActiveInHierarchy && !v.IsAnimatingOut)?.SceneObject;

    private sealed record Seen(bool cardShown, string cards, bool atLeast, string[] entries, string[] guaranteed);

    [SkippableFact]
    public void A_goal_that_rewards_a_staff_draw_shows_what_the_draw_holds()
    {
        using var window = WindowSession.Open("goal-draw-details");
        var script = new TapScript(window.StartGame(), rest);

        script.Step(260);
        // The goals before the draw claimed straight on the airport, the player at the fifth rank.
        script.At(() =>
        {
            Assert.True(Find<MainScreenView>() is { isLoaded: true }, "the main screen was not loaded in time");
            var airport = GameState.current.currentAirport!;
            for (var i = 0; i < 20 && !airport.activeGoals.Any(g => g?.model?.id == DrawGoal) && airport.activeGoals.FirstOrDefault() is { } goal; i++)
            {
                goal.ForceComplete();
                airport.ClaimGoal(goal, skipRewardPopup: true);
            }
            airport.goalsCompleted = 0;
            airport.rank = 4;
            foreach (var view in EngineObject.FindObjectsOfType<GoalView>().Where(v => v.controller is { isClaimed: true }))
                EngineObject.Destroy(view.SceneObject);
            Vantor.Messenger.Dispatch(GoalView.MESSAGE_GOAL_VIEW_ANIMATED_OUT);
        });
        script.Until($"the luggage of \"{DrawGoal}\" on the belt", () => Luggage(DrawGoal) is not null, 180);
        script.Step(30);
        script.Tap($"the luggage of \"{DrawGoal}\"", () => Luggage(DrawGoal));
        script.Until("the goal's details", () => Find<GoalDetailsPopup>() is not null, 60);
        script.Step(40);
        script.Shot("goal-draw-details.png");
        Seen? seen = null;
        script.At(() => seen = Find<GoalDetailsPopup>() is { } popup
            ? new Seen(
                popup.cardRewardWidget!.SceneObject.ActiveInHierarchy,
                popup.cardRewardWidget.rewardWidget!.quantityLabel!.Text,
                popup.cardRewardWidget.atLeastObject!.ActiveInHierarchy,
                [.. popup.rewardEntries.Select(e => e.rewardWidget!.quantityLabel!.Text)],
                [.. popup.guaranteedRewardLabels.Where(l => l.SceneObject.ActiveInHierarchy).Select(l => l.Text)])
            : null);
        script.Step(2);

        // Held, the card entry says what the cards are.
        string? tooltip = null;
        script.Hold(() => script.targets.Centre(Find<GoalDetailsPopup>()?.cardRewardWidget?.SceneObject, "the staff card entry"), 40,
            () => tooltip = Find<GoalDetailsPopup>()?.cardRewardWidget?.rewardWidget?.tooltipHandler?.GetComponent<Vantor.UI.TooltipSpawner>()?.tipScript?.tooltipLabel?.text,
            "goal-draw-details-card-tooltip.png");
        script.Step(2);

        script.Capture(window);

        Assert.NotNull(seen);
        Assert.Equal((true, "×3", true), (seen!.cardShown, seen.cards, seen.atLeast));
        Assert.Equal(["5"], seen.entries);
        Assert.Equal(["1× guaranteed"], seen.guaranteed);
        Assert.Equal(Vantor.LocalizationSystem.localizer.Localize(GoalDetailsPopup.KEY_TOOLTIP_CARDS, new Vantor.NumberReplacer { ["number"] = 3 }), tooltip);
    }
}
