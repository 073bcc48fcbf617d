using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// What an attentive player does on the home airport, decided afresh after every step from the screen
/// as the UI tree holds it: through the rank-up presentation when it shows, claim a finished goal from
/// its luggage and its details, claim milestones, run the manual facilities, open the facilities on
/// offer, rank facilities up, train the staff a goal or a facility's next rank asks for, and buy the
/// cheapest level it can afford; cards out of view are scrolled to with the wheel. Between those it visits the wheel,
/// the shop and the staff screen when they have something for it (see the features part), and it opens and claims the
/// pop-in gifts that arrive (see the gifts part), claims the letters that open by itself and closes the interstitials
/// that show. Asked to, it also makes trips from the calm main screen: the mailbox, the record, and once the settings
/// and the developer menu (see the trips). Before all that, it answers the consent popup of a first start and plays
/// the first-time tutorial through when asked to. A screenshot is taken at every new rank. Only taps, the wheel and keys reach the game.
/// </summary>
/// <param name="playOn">While it holds, play goes on past the target rank (within the frame budget).</param>
/// <param name="saveDiamonds">Diamonds are kept for something else the caller buys: the shop gets none of them.</param>
/// <param name="withTrips">The trips to the mailbox, the record, the settings and the developer menu are made.</param>
internal sealed partial class RegionalWindowScript(int targetRank, int frameBudget, Func<int> frame, bool withTutorial = false, Func<bool>? playOn = null, bool saveDiamonds = false,
    bool withTrips = false)
{
    private static readonly Rect screen = new(0, 0, 540, 960);

    /// <summary>Game-state rank (0 = the first) at which each rank was reached, with the player's frame.</summary>
    public Dictionary<int, int> rankReachedAtFrame { get; } = [];

    public int taps { get; private set; }

    /// <summary>The first-time tutorial, played before anything else.</summary>
    public TutorialSteps tutorial { get; } = new();

    public int backPresses { get; private set; }

    public bool visitedMap { get; private set; }

    /// <summary>Staff ranks bought through the staff details' upgrade button.</summary>
    public int staffTrained { get; private set; }

    private static AirportController? Airport => GameState.current.currentAirport;

    public IEnumerable<PlayerStep> Play()
    {
        // The boot: splash, the consent popup of a first start, loading, then the main screen's cards.
        foreach (var step in Boot()) yield return step;
        // The boot's frames follow the machine's load (its waits keep the target rate): the budget is the play's.
        var bootFrames = frame();
        ListenForInterstitials();
        yield return PlayerStep.Wait(30);

        // A new player meets the first-time tutorial first and plays it through by taps.
        foreach (var step in withTutorial ? tutorial.PlayAll() : [])
        {
            if (step.Kind == PlayerStepKind.Tap) taps++;
            yield return step;
        }
        if (tutorial.failure is not null) yield break;
        yield return PlayerStep.Wait(30);
        yield return PlayerStep.Shot("playthrough-rank-1.png");
        rankReachedAtFrame[0] = frame();
        lastDiamonds = Diamonds;
        RecordFigures(0);

        // The map and back, by the bottom bar's tabs.
        yield return TapTab("Map Tab");
        yield return PlayerStep.Wait(40);
        yield return PlayerStep.Shot("playthrough-map.png");
        yield return TapTab("Main Tab");
        visitedMap = true;

        // Past the target rank, play on until its presentation is closed and its screenshot taken, and the diamonds
        // at hand are spent as the player meant to.
        // A crate or restock the diamonds came to cover near the end of a play that reached its rank still gets its shop trip:
        // the budget stretches for it, bounded (a play that runs to its budget whatever the rank does not).
        bool RankDone() => (Airport?.rank ?? 0) >= targetRank - 1 && rankReachedAtFrame.ContainsKey(Airport?.rank ?? 0);
        // A trip under way is finished, and the settings and the developer menu are visited once, before the play ends.
        while ((!RankDone() || DiamondPurchasePending() || playOn?.Invoke() == true || trip is not null || OnceTripsPending() || ChimesAwaited)
            && (frame() - bootFrames < frameBudget || (RankDone() && DiamondPurchasePending() && frame() - bootFrames < frameBudget + DiamondGraceFrames)))
        {
            var next = NextTripStep() ?? NextStep();
            if (next.Kind == PlayerStepKind.Tap) taps++;
            if (next is { Kind: PlayerStepKind.Key, Keysym: X11Keyboard.EscapeKeysym }) backPresses++;
            yield return next;
            TrackSpending();
            CheckChimes();
            if (Airport is { } airport && !rankReachedAtFrame.ContainsKey(airport.rank) && EngineObject.FindFirstObjectOfType<RankUpPopup>() is null
                && EngineObject.FindFirstObjectOfType<RewardPopup>() is null)
            {
                rankReachedAtFrame[airport.rank] = frame();
                RecordFigures(airport.rank);
                // The new rank's luggage rides in from the left edge; the picture waits until the belt is still.
                yield return PlayerStep.Wait(20);
                for (var wait = 0; wait < 20 && MainScreenTopBar.instance is { isAnimating: true }; wait++) yield return PlayerStep.Wait(5);
                yield return PlayerStep.Shot($"playthrough-rank-{airport.rank + 1}.png");
            }
        }
        // Out of frames short of the target: a picture of what held the player up.
        if ((Airport?.rank ?? 0) < targetRank - 1) yield return PlayerStep.Shot("playthrough-stalled.png");
        yield return PlayerStep.Wait(10);
    }

    private PlayerStep NextStep()
    {
        // An interstitial comes over everything and holds the game until it is closed.
        if (InterstitialStep() is { } closeAd) return closeAd;
        if (EngineObject.FindFirstObjectOfType<RankUpPopup>() is { } rankUp)
        {
            if (rankUp.closeButton is { ActiveInHierarchy: true } close && OnScreen(close)) return PlayerStep.Tap(Centre(close));
            return rankUp.canAdvance ? PlayerStep.Tap(new Vector2(270, 480)) : PlayerStep.Wait(5);
        }
        if (Settling()) return PlayerStep.Wait(5);
        // A purchase's question and the reward popup come over its wait shade: they are answered first.
        if (QuestionStep() is { } answer) return answer;
        if (WelcomeBackStep() is { } collect) return collect;
        // Rewards (a claimed goal's, a draw's, a purchase's) open the reward popup over everything: step through it first.
        if (EngineObject.FindFirstObjectOfType<RewardPopup>() is { } reward) return RewardStep(reward);
        // A letter that opened by itself (an important one) is claimed or read before the screen under it.
        if (LetterStep() is { } letter) return letter;
        if (WaitingForShade()) return PlayerStep.Wait(5);
        if (PopInGiftClaimStep() is { } claimGift) return claimGift;
        // An offer shown over the main screen: an aircraft deal the wallet covers is bought, anything else declined.
        if (EngineObject.FindFirstObjectOfType<ShopConfirmationPopup>() is { IsAlive: true } offer) return OfferStep(offer);
        if (WheelStep() is { } onTheWheel) return onTheWheel;
        if (ShopStep() is { } inTheShop) return inTheShop;
        if (AircraftScreenStep() is { } onRoutes) return onRoutes;
        if (EngineObject.FindFirstObjectOfType<StaffDetailsPopup>() is { } staffDetails) return TrainStaff(staffDetails);
        if (StaffScreenStep() is { } onStaff) return onStaff;
        if (EngineObject.FindFirstObjectOfType<GoalDetailsPopup>() is { } details)
        {
            // Details with nothing to press, or a staff goal whose member cannot be trained yet: the back key closes them.
            var untrainable = details.worker?.id is { } workerID && details.goalController is { isComplete: false } && !CanTrain(workerID);
            return details.button is { } claim && Tappable(claim) && !untrainable ? PlayerStep.Tap(Centre(claim.SceneObject)) : PlayerStep.Back();
        }
        if (MapStep() is { } onTheMap) return onTheMap;
        if (ReadyGoal() is { } goal) return PlayerStep.Tap(Centre(goal.SceneObject));
        if (AircraftGoalStep() is { } toRoutes) return toRoutes;
        if (TrainableStaffGoal() is { } staffGoal) return PlayerStep.Tap(Centre(staffGoal.SceneObject));

        var main = EngineObject.FindFirstObjectOfType<MainScreenView>();
        if (main is null) return PlayerStep.Wait(5);
        if (PopInGiftPromptStep() is { } openGift) return openGift;
        // Away from the calm main screen for a while: the mailbox, the record, and once the settings and the developer menu.
        if (withTrips && Calm(main) && (MailTripStep() ?? RecordTripStep() ?? OnceTripStep()) is { } away) return away;
        if (FeatureTripStep(main) is { } trip) return trip;
        var wanted = new List<(SceneObject Target, double Priority, string? MapTrip)>();
        foreach (var card in main.ownedFacilities.Where(c => c.IsAlive && c.controller is not null))
        {
            if (card.milestoneClaimButton is { } milestone && Interactable(milestone)) wanted.Add((milestone.SceneObject, 0, null));
            if (card.controller is { isAutomated: false, isRunning: false } && card.runButton is { } run && Interactable(run)) wanted.Add((run.SceneObject, RunPriority, null));
            var rankUpTrip = $"rank up {card.controller!.model?.id?.originalString}";
            if (card.goToButton is { } rankUpFacility && Interactable(rankUpFacility) && !MapTripFruitless(rankUpTrip)) wanted.Add((rankUpFacility.SceneObject, 2, rankUpTrip));
            if (StaffToTrain(card) is { } staffStrip) wanted.Add((staffStrip, 1.5, null));
            if (card.buyLevelButton is { } buy && Interactable(buy)) wanted.Add((buy.SceneObject, 4 + card.controller!.GetCashCostToBuyLevels(OwnedFacilityView.buyMultiplier) / Math.Max(1, Cash), null));
        }
        foreach (var card in main.unownedFacilities.Where(c => c.IsAlive))
        {
            var openTrip = $"open {card.model?.id?.originalString}";
            if (card.buyButton is { } open && Interactable(open) && !MapTripFruitless(openTrip)) wanted.Add((open.SceneObject, 3, openTrip));
        }
        if (wanted.Count == 0) return PlayerStep.Wait(4);
        var best = PickWanted(wanted);
        if (!OnScreen(best.Target, main.scrollRect)) return ScrollTowards(best.Target, main.scrollRect);
        mapTrip = best.MapTrip;
        return PlayerStep.Tap(Centre(best.Target));
    }

    /// <summary>
    /// A card's button that leads to the map, whose popup did not come there: the player plays on with the rest of
    /// the airport for a while before trying it again, instead of going back and forth between the card and the map.
    /// </summary>
    private const int FruitlessMapTripFrames = 600;
    private readonly Dictionary<string, int> fruitlessMapTripUntil = [];
    private string? mapTrip;

    private bool MapTripFruitless(string trip) => fruitlessMapTripUntil.TryGetValue(trip, out var until) && frame() < until;

    /// <summary>The map is left without the popup the last card asked for.</summary>
    private void LeaveMapWithoutPopup()
    {
        if (mapTrip is { } trip) fruitlessMapTripUntil[trip] = frame() + FruitlessMapTripFrames;
        mapTrip = null;
    }

    private const double RunPriority = 1;
    private const int RunsBeforeOtherTaps = 1;
    private int runsInARow;

    /// <summary>
    /// The most wanted tap on the main screen. On a fast clock a manual facility's cycle ends between two taps,
    /// so a run button is always there again: after a run the best other tap (a level, an opening) goes first,
    /// or the cash piles up and nothing is ever bought.
    /// </summary>
    private (SceneObject Target, double Priority, string? MapTrip) PickWanted(List<(SceneObject Target, double Priority, string? MapTrip)> wanted)
    {
        var best = wanted.MinBy(w => w.Priority);
        if (best.Priority == RunPriority && runsInARow >= RunsBeforeOtherTaps && wanted.Any(w => w.Priority != RunPriority))
            best = wanted.Where(w => w.Priority != RunPriority).MinBy(w => w.Priority);
        runsInARow = best.Priority == RunPriority ? runsInARow + 1 : 0;
        return best;
    }

    /// <summary>
    /// On the map (a card's open or rank-up button leads there): buy from the slide popup, close a popup
    /// that can't be bought from, and go back to the main screen once nothing is open.
    /// </summary>
    private const int MapPopupWaitFrames = 60;
    private int mapShownAtFrame = -1;

    private PlayerStep? MapStep()
    {
        if (EngineObject.FindFirstObjectOfType<MapScreen>() is not { screenVisible: true })
        {
            mapShownAtFrame = -1;
            return null;
        }
        if (mapShownAtFrame < 0) mapShownAtFrame = frame();
        if (EngineObject.FindFirstObjectOfType<MapSlidePopup>() is { } popup)
        {
            mapTrip = null;
            if (popup.upgradeUnlockLevelButton is { } buy && Tappable(buy)) return PlayerStep.Tap(Centre(buy.SceneObject));
            return popup.isAnimating ? PlayerStep.Wait(5) : PlayerStep.Back();
        }
        // The popup a card asked for comes once the item's art has loaded; give it a moment before leaving. A popup
        // that covers the bottom bar (a facility's details) keeps the tab from the taps: the back key closes it.
        var onMap = frame() - mapShownAtFrame;
        if (onMap < MapPopupWaitFrames) return PlayerStep.Wait(5);
        LeaveMapWithoutPopup();
        return onMap < MapPopupWaitFrames * 3 ? TapTab("Main Tab") : PlayerStep.Back();
    }

    private static double Cash => GameState.current.GetCurrency(AirportCurrency.cash);

    /// <summary>In a staff member's details: train while the button allows it, then close them with the back key.</summary>
    private PlayerStep TrainStaff(StaffDetailsPopup popup)
    {
        if (popup.staffDetailsView is not { } view) return PlayerStep.Back();
        if (view.IsUpgradeAnimating()) return PlayerStep.Wait(5);
        if (!view.CanUpgrade() || view.upgradeButton is not { } upgrade || !Tappable(upgrade)) return PlayerStep.Back();
        staffTrained++;
        return PlayerStep.Tap(Centre(upgrade.SceneObject));
    }

    private static bool CanTrain(HashedString workerID) => GameState.current.CanUpgradeWorker(workerID.originalString);

    /// <summary>The staff strip of a card whose one member on duty can be trained and is asked for by a goal or by the facility's next rank.</summary>
    private static SceneObject? StaffToTrain(OwnedFacilityView card)
    {
        if (card.staffPanel?.staffObject is not { ActiveInHierarchy: true } strip || card.controller is not { } facility) return null;
        var onDuty = facility.equippedStaff.Where(s => s?.id is not null).ToList();
        if (onDuty.Count != 1 || onDuty[0]!.id is not { } id || !CanTrain(id) || Airport is not { } airport) return null;
        var nextRank = facility.model?.ranks.ElementAtOrDefault(facility.rank + 1);
        var forRank = nextRank?.requiredStaff == id && airport.GetWorkerRank(id) < nextRank.requiredStaffRank;
        return forRank || StaffGoalAsks(id) ? strip : null;
    }

    private static bool StaffGoalAsks(HashedString workerID) =>
        Airport?.activeGoals.Any(g => g is { isComplete: false } && StaffOfGoal(g) == workerID) == true;

    private static HashedString? StaffOfGoal(GoalController goal) =>
        goal.subGoals is [{ numberCondition.lhs: Orvia.DynamicNumbers.StaffRankDynamicNumber { specificStaff: { } staff } }] ? staff : null;

    /// <summary>An unfinished staff goal on screen whose member can be trained now: its details lead to the member.</summary>
    private static GoalView? TrainableStaffGoal() =>
        EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller is { isComplete: false } goal && StaffOfGoal(goal) is { } id && CanTrain(id)
            && !v.IsAnimatingOut && v.SceneObject.ActiveInHierarchy && OnScreen(v.SceneObject));

    private PlayerStep TapTab(string tab)
    {
        if (BottomBarTabs.ShownFace(tab) is null) return PlayerStep.Wait(5);
        taps++;
        return PlayerStep.Tap(BottomBarTabs.Centre(tab));
    }

    private static GoalView? ReadyGoal() =>
        EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller is { isComplete: true } && !v.IsAnimatingOut
            && v.SceneObject.ActiveInHierarchy && OnScreen(v.SceneObject));

    private static bool Interactable(Selectable button) => button.SceneObject.ActiveInHierarchy && button.IsInteractable();

    private static bool Tappable(Selectable button) => Interactable(button) && OnScreen(button.SceneObject);

    private static bool OnScreen(SceneObject target, ScrollRect? within = null)
    {
        var centre = Centre(target);
        if (!screen.Contains(centre)) return false;
        if (within?.ViewRect is not { } view || !IsInside(target, within.SceneObject)) return true;
        // The menu button and the buy multiplier float over the list's top: a card's button under them is scrolled to, not tapped.
        return view.WorldRect.Contains(centre) && !FloatingControls().Any(c => c.Contains(centre));
    }

    private static IEnumerable<Rect> FloatingControls() =>
        EngineObject.FindObjectsOfType<Button>()
            .Where(b => b.SceneObject.Name is "Menu Button" or "Buy Multiplier" && b.SceneObject.ActiveInHierarchy)
            .Select(b => b.SceneObject.RequireRectTransform().WorldRect);

    private static bool IsInside(SceneObject target, SceneObject ancestor)
    {
        for (var at = target.Parent; at is not null; at = at.Parent) if (at == ancestor) return true;
        return false;
    }

    /// <summary>One wheel notch over the list, the way that brings the target into view (y up: a target below moves up).</summary>
    private static PlayerStep ScrollTowards(SceneObject target, ScrollRect? list)
    {
        var view = list?.ViewRect?.WorldRect ?? screen;
        return PlayerStep.Wheel(view.Center, Centre(target).Y < view.Y ? -1 : 1);
    }

    private static Vector2 Centre(SceneObject target) => target.RequireRectTransform().WorldRect.Center;
}
