/*
 * Writes the whole reveal down as a script of waits, taps, screenshots and checks, which runs only
 * when Capture is called at the end. Code inside a lambda therefore runs during the capture, while
 * the lines around it run beforehand and only queue steps. The At callbacks copy what the popup
 * shows into locals, because the popup is gone by the time the assertions read them. The steps
 * depend on each other: a changed wait shifts everything queued after it.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Rewards;

/// <summary>
/// A goal's rewards revealed in the window after the real boot: the goal is claimed with taps, the suitcase
/// drops out of the duct and bursts, the staff cards come one by one rarest first, a maxed card turns its
/// surplus into stars, the summary pops in a page at a time, Escape advances like a tap and Continue closes.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RewardPopupWindowTests
{
    /// <summary>The rarest card of the list, at its top rank: it comes first and all its cards become stars.</summary>
    private const string Maxed = "manager_tower";
    /// <summary>
    /// Steps after the first card: one Escape press and 13 taps. They must be enough to bring the
    /// popup to its summary before screenshot 8.
    /// </summary>
    private const int Taps = 14;
    private static readonly Vector2 rest = new(270, 20);
    private static readonly Vector2 popupTap = new(270, 700);

    /// <summary>
    /// Throws rather than returning null, so a step that expects the popup fails with a clear
    /// message.
    /// </summary>
    private static RewardPopup Popup() => Find<RewardPopup>() ?? throw new InvalidOperationException("no reward popup is open");

    /// <summary>
    /// An inactive object is refused as well as a missing one, so a tap is never aimed at something
    /// the player cannot see.
    /// </summary>
    private static Vector2 Centre(SceneObject? obj, string name) =>
        obj is { ActiveInHierarchy: true } ? obj.RequireRectTransform().WorldRect.Center : throw new InvalidOperationException($"\"{name}\" is not on screen");

    /// <summary>
    /// A card whose rarity cannot be read counts as -1, which places it after the known rarities in
    /// the order check.
    /// </summary>
    private static int RarityOf(Awardable card) =>
        Enum.TryParse<Rarity>(Orvia.Economy.StaffCardAwardableHandler.ParseAwardable(card).workerModel?.rarityID?.originalString, out var r) ? (int)r : -1;

    [SkippableFact]
    public void A_goals_staff_draw_is_revealed_card_by_card_then_summarised_page_by_page()
    {
        using var window = WindowSession.Open("reward-popup");
        // Escape is sent as a real key press through X, so without that extension the test is
        // skipped before the game starts.
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var script = new TapScript(window.StartGame(), rest);
        void Step(int frames) => script.Step(frames);
        void Tap(Func<Vector2> at) => script.Tap(at);
        void Shot(string name) => script.Shot(name);
        void At(Action check) => script.At(check);

        Step(260);
        GoalView? goalView = null;
        Awardable[]? ownRewards = null;
        GoalModel? goalModel = null;
        At(() =>
        {
            var airport = GameState.current.currentAirport!;
            // The rank is raised before the claim, so that both cards of this kind in the rewards
            // below are surplus.
            airport.staffRanks[Maxed] = 4;
            var goal = airport.activeGoals.First(g => g is not null)!;
            goalModel = goal.model!;
            // The goal's own rewards are kept, because the list is replaced on its model and has
            // to be put back after the claim.
            ownRewards = goalModel.awardables;
            // The rarest card is deliberately not first, so the reveal has to sort. The list is
            // long enough to leave more than six summary items, which the second page needs.
            goalModel.awardables =
            [
                new Awardable("gachaponPull", 1, null, "free_staff_1_regional"),
                new Awardable("staffCard", 2, null, Maxed),
                new Awardable("staffCard", 3, null, "worker_barista"),
                new Awardable("staffCard", 4, null, "worker_porter"),
                new Awardable("currency", 500, null, "cash@1_regional"),
                new Awardable("currency", 40, null, "customer@1_regional"),
                new Awardable("currency", 20, null, "diamonds"),
                new Awardable("inventoryItem", 1, null, "timewarp_1hr"),
            ];
            goal.ForceComplete();
            goalView = EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller == goal);
        });
        Step(40);
        // goalView is still null while the script is being written; the lambda reads it only when
        // the tap is due, after the callback above has set it.
        Tap(() => Centre(goalView?.SceneObject, "the finished goal"));
        Step(30);
        Tap(() => Centre(Find<GoalDetailsPopup>()?.button?.SceneObject, "the goal's claim button"));
        // Queued after the claim tap, so the claim has already used the replaced rewards.
        At(() => goalModel!.awardables = ownRewards!);
        Step(24);
        Shot("reward-popup-1-drop.png");
        Step(60);
        Shot("reward-popup-2-luggage.png");
        var idle = false;
        var summaryItemsBefore = 0;
        // Read before the next tap, which ends the idle state.
        At(() =>
        {
            idle = Popup().animator!.GetCurrentStateInfo(0).IsName(RewardPopupBase.STATE_IDLE_LUGGAGE);
            summaryItemsBefore = Popup().rewardsToSummary.Count;
        });
        Step(2);

        // The tap bursts the case; the rarest card comes out of it, and its surplus turns into stars.
        Tap(() => popupTap);
        Step(14);
        Shot("reward-popup-3-burst.png");
        Step(40);
        Shot("reward-popup-4-first-card.png");
        Step(100);
        Shot("reward-popup-5-stars.png");
        var shown = new List<Awardable>();
        var starsShown = false;
        var maxedShown = false;
        At(() =>
        {
            var popup = Popup();
            // The first entry; the loop below compares each later card with the last one in this
            // list, so it must not be empty.
            shown.Add(popup.maxedShowcaseItem);
            starsShown = popup.showcaseStarRoot is { ActiveInHierarchy: true };
            maxedShown = popup.maxedOutTitle is { ActiveInHierarchy: true };
        });
        Step(2);

        // Every further step shows the next card, then the other items; the second step is the back key.
        var escapeFrame = 0;
        for (var i = 0; i < Taps; i++)
        {
            if (i == 0)
            {
                // The key press is not a script step: its frame is noted here, falls within the
                // four frames queued next, and is handed to EscapeKeyScript at the end.
                escapeFrame = script.frame + 1;
                Step(4);
            }
            else Tap(() => popupTap);
            Step(60);
            if (i == 1) Shot("reward-popup-6-next-card.png");
            if (i == 6) Shot("reward-popup-7-item.png");
            At(() =>
            {
                var popup = Popup();
                // Compares the component arrays by reference, so a card still on show is not
                // listed twice, while a new award with equal contents would be. Steps that show
                // other items add nothing.
                if (popup.staffShowcaseRoot is { ActiveInHierarchy: true } && !ReferenceEquals(popup.maxedShowcaseItem.components, shown[^1].components))
                    shown.Add(popup.maxedShowcaseItem);
            });
            Step(2);
        }
        Shot("reward-popup-8-summary.png");
        var firstPage = 0;
        string? firstLabel = null;
        var summaryHasMaxedCard = true;
        At(() =>
        {
            var popup = Popup();
            firstPage = popup.summaryObjects.Count;
            firstLabel = popup.continueLabel?.Text;
            summaryHasMaxedCard = popup.rewardsToSummary.Any(r => r.kind == "staffCard" && r.components?[0] == Maxed);
        });
        Step(2);
        // The same button turns the page and closes the popup; its label, MORE or CONTINUE, tells
        // which.
        Tap(() => Centre(Popup().closeButton, "the continue button"));
        Step(60);
        Shot("reward-popup-9-page-two.png");
        var secondPage = 0;
        string? secondLabel = null;
        var total = 0;
        At(() =>
        {
            var popup = Popup();
            secondPage = popup.summaryObjects.Count;
            secondLabel = popup.continueLabel?.Text;
            total = popup.totalRewardsIndex;
        });
        Step(2);
        Tap(() => Centre(Popup().closeButton, "the continue button"));
        Step(60);
        var closed = false;
        At(() => closed = Find<RewardPopup>() is null);
        Step(2);

        // Runs the queued script, with the Escape press wrapped around its pointer input.
        // escapeFrame has its final value by now, as the loop that sets it ran while queuing.
        script.Capture(window, pointer => new EscapeKeyScript(pointer, keyboard!, escapeFrame));

        Assert.True(idle, "the suitcase did not land and wait to be tapped");
        Assert.Equal(Maxed, shown[0].components?[0]);
        Assert.True(maxedShown, "the maxed card showed no maxed-out title");
        Assert.True(starsShown, "the maxed card's surplus did not turn into stars");
        Assert.True(shown.Count >= 3, $"only {shown.Count} staff cards were shown one by one");
        var rarities = shown.Select(RarityOf).ToList();
        // Equal only if the cards already came in falling order: rarities 3, 1, 1 pass, while 1,
        // 3, 1 would sort to 3, 1, 1 and fail.
        Assert.Equal(rarities.OrderByDescending(r => r), rarities);
        Assert.False(summaryHasMaxedCard, "the card whose surplus became stars is summarised as a card too");
        Assert.Equal(6, firstPage);
        Assert.Equal("MORE", firstLabel);
        // The second page holds the remainder: with 9 rewards in total it must show 3.
        Assert.Equal(total - 6, secondPage);
        Assert.Equal("CONTINUE", secondLabel);
        Assert.True(summaryItemsBefore > 6, $"{summaryItemsBefore} items make no second page");
        Assert.True(closed, "Continue on the last page did not close the popup");
    }
}
