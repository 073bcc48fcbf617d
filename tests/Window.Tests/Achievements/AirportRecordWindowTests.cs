/*
 * Plays the home airport's achievement record from the main screen to the end of its scrolled
 * list. The test queues steps on a TapScript, which plays them when Capture runs, and the steps
 * copy what they see into locals for the assertions at the end. Progress is written straight into
 * the achievement controllers before the world map opens, so each row starts in a known state. The
 * order matters: each claim changes the state that the next tap relies on.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Achievements;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Achievements;

/// <summary>
/// The home airport's record in the window, opened from its passport: stamps are claimed by tapping them,
/// the stamp slams down, a finished row turns complete, a claimed stamp tells its date, and a milestone
/// reached on the main screen drops the completion toast over the drifting clouds and skyline.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AirportRecordWindowTests
{
    private const string Home = "1_regional";
    private const string Levels = "achievement_facility_levels_1_regional";
    private const string CheckIn = "achievement_checkin_level_1_regional";
    private const string Cash = "achievement_cash_1_regional";
    private const string Goals = "achievement_goals_1_regional";
    private static readonly Vector2 rest = new(270, 20);

    /// <summary>
    /// Throws for a missing registry as well as an unknown ID, so callers can use the result
    /// without a null check.
    /// </summary>
    private static OrviaAchievementController Achievement(string id) =>
        OrviaAchievementService.Registered?.GetAchievementById(id) ?? throw new Xunit.Sdk.XunitException("no achievement " + id);

    /// <summary>
    /// Looked up afresh on each call and null while the record is closed, which lets the waiting
    /// conditions below poll it before the popup exists.
    /// </summary>
    private static AchievementsPanel? Panel() => Find<AirportRecordPopup>()?._achievementsPanel;

    private static AchievementGroupItem? Row(string id) => Panel()?._achievementGroups.FirstOrDefault(g => g.Achievement?.Id?.originalString == id);

    /// <summary>
    /// The index counts from zero, so the "third stamp" in the steps is index 2; an index past the
    /// end gives null instead of throwing.
    /// </summary>
    private static AchievementStampItem? Stamp(string id, int index) => Row(id)?._stampItems.ElementAtOrDefault(index);

    /// <summary>
    /// Taps aim at the button inside the stamp, not at the stamp's own object.
    /// </summary>
    private static SceneObject? StampHit(string id, int index) => Stamp(id, index)?._button?.SceneObject;

    private static SceneObject? Child(Component? parent, string name) =>
        parent?.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject).FirstOrDefault(o => o.Name == name);

    /// <summary>
    /// Null while the row or stamp is absent. Null equals no state, so a wait on a state simply
    /// goes on.
    /// </summary>
    private static AchievementStampState? State(string id, int index) => Stamp(id, index)?.CurrentState;

    [SkippableFact]
    public void Stamps_are_claimed_by_tapping_them_in_the_home_airports_record()
    {
        using var window = WindowSession.Open("airport-record");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);
        var states = new List<AchievementStampState?>();
        string? count = null, tooltip = null, toast = null;
        var landingSeen = false;
        // Starts as true, so the check that the tab is hidden can pass only if the step that reads
        // it has run.
        var statisticsTabShown = true;
        var bottomArrow = 0;
        float? cloudAt = null, cloudMoved = null;
        var topArrowShown = false;
        var topArrow = 0;
        int diamondsBefore = 0, diamondsAfter = 0;

        script.Until("the main screen", () => Find<MainScreenView>() is { isLoaded: true }, 600);
        script.Step(30);
        script.At(() => cloudAt = Find<LoopingCloud>()?.Transform.Position.X);
        script.Shot("record-main-ambience.png");
        script.Step(60);
        // Movement since the first reading, at least 60 frames earlier. If no cloud was found
        // either time the difference is null, and the later "greater than zero" check fails.
        script.At(() => cloudMoved = Find<LoopingCloud>()?.Transform.Position.X - cloudAt);
        // A milestone reached on the main screen, once achievements are open to the player, drops the toast.
        script.At(() =>
        {
            // Checked first so that a locked feature is reported as such, and not as a toast that
            // never came.
            Assert.True(LockedContentSystem.instance!.IsContentUnlocked(AchievementCompletionNotifier.CONTENT_LOCK), "a new game has not unlocked the achievements");
            Assert.True(Achievement(Goals).TrySetAchievementProgressToNextMilestone(), "the goals achievement took no progress");
        });
        script.Until("the completion toast", () => Find<AchievementCompletionNotifier>() is not null, 60);
        script.Step(20);
        script.At(() => toast = Find<AchievementCompletionNotifier>()?.desc?.Text);
        script.Shot("record-completion-toast.png");
        script.Step(200);

        script.At(() =>
        {
            // Claimed up to the second, reached up to the fifth; the check-in desks' last one waits alone.
            var levels = Achievement(Levels);
            levels.CurrentMilestoneIndex = 4;
            levels.ClaimedMilestoneIndex = 1;
            var checkIn = Achievement(CheckIn);
            // The claimed index is put one behind the final one, so exactly one stamp is left and
            // a single tap can complete the row.
            checkIn.CurrentMilestoneIndex = checkIn.FinalMilestoneIndex;
            checkIn.IsCompleted = true;
            checkIn.ClaimedMilestoneIndex = checkIn.FinalMilestoneIndex - 1;
            Achievement(Cash).CurrentMilestoneIndex = 1;
            UISystem.instance!.Spawn(UIConstants.screen_world_map);
        });
        script.Until("the world map", () => Child(Find<WorldMapScreen>(), "Passports Button") is { ActiveInHierarchy: true }, 300);
        script.Tap("the passports button", () => Child(Find<WorldMapScreen>(), "Passports Button"));
        script.Until("the passport list", () => Child(Find<PassportListPopup>(), "Passport " + Home) is { ActiveInHierarchy: true }, 150);
        script.Step(20);
        script.Tap("the home airport's passport", () => Child(Find<PassportListPopup>(), "Passport " + Home));
        script.Until("the home airport's record", () => Row(Levels) is not null, 60);
        script.Step(40);
        script.At(() =>
        {
            // Stamps open for claiming one at a time. With claimed index 1 and current index 4,
            // stamps 0 and 1 are Claimed and 2 is TapToClaim, while 3 and 4 still show InProgress
            // although their milestones are reached.
            states.AddRange(Enumerable.Range(0, 5).Select(i => State(Levels, i)));
            count = Panel()?._achievementsCountValue?.Text;
            statisticsTabShown = Find<AirportRecordPopup>()!._statisticsTabButton!.SceneObject.ActiveInHierarchy;
            // Read before scrolling, while the claimable rows further down are still out of view.
            bottomArrow = Panel()!.botIndicatorCount;
            // The balance before the first claim; it is compared with the one read after three
            // stamps have been claimed.
            diamondsBefore = (int)GameState.current.wallet["diamonds"];
        });
        script.Shot("record-open.png");

        // The first claimable stamp, then the next one at once while the first is still landing.
        script.Tap("the third facility-levels stamp", () => StampHit(Levels, 2));
        script.Step(8);
        // Read only 8 frames after the tap, because the landing animation exists for a short time
        // and is waited out further down.
        script.At(() => landingSeen = Find<AchievementStampAnimation>() is not null);
        script.Shot("record-stamp-landing.png");
        // The limit of 10 frames is part of the test: the next stamp has to open almost at once,
        // without waiting for the landing to end.
        script.Until("the fourth stamp claimable", () => State(Levels, 3) == AchievementStampState.TapToClaim, 10);
        script.Tap("the fourth facility-levels stamp", () => StampHit(Levels, 3));
        // Both animations must be gone before the next tap, so that what follows is not mixed up
        // with these landings.
        script.Until("both landings done", () => Find<AchievementStampAnimation>() is null, 120);

        // The check-in desks' last stamp finishes its row.
        script.Tap("the last check-in stamp", () => StampHit(CheckIn, 3));
        // Waits for the fade to be all but finished; a row or group that is missing compares as
        // false and keeps the wait going.
        script.Until("the check-in row complete", () => Row(CheckIn)?._completeCanvasGroup?.Alpha >= 0.99f, 120);
        script.Step(10);
        script.Shot("record-row-complete.png");

        // The same stamp as the first claim. Now that it is claimed, a tap shows its date and pays
        // nothing more.
        script.Tap("the claimed third stamp", () => StampHit(Levels, 2));
        script.Until("the date tooltip", () => Find<StampTooltip>() is { SceneObject.ActiveInHierarchy: true }, 30);
        script.At(() =>
        {
            tooltip = Find<StampTooltip>()?.SceneObject.FindChild(StampTooltip.LabelName)?.GetComponent<Engine.UI.Label>()?.Text;
            diamondsAfter = (int)GameState.current.wallet["diamonds"];
        });
        script.Shot("record-date-tooltip.png");
        script.Step(150);

        // Down to the leaderboard's rows: the goals row that waits for a claim is now above, and its arrow says so.
        script.Scroll(() => script.targets.Centre(Panel()?._scrollRect?.SceneObject, "the record's list"), new Vector2(0f, -40f));
        // The normalized position falls towards 0 at the end of the list, and 0.02 leaves room for
        // a scroll that settles just short of it.
        script.Until("the record scrolled to its end", () => Panel()?._scrollRect?.VerticalNormalizedPosition < 0.02f, 90);
        script.Step(30);
        // Both values are taken in one step, so the arrow and its count belong to the same moment.
        script.At(() => (topArrowShown, topArrow) = (Panel()!._topIndicator!.ActiveInHierarchy, Panel()!.topIndicatorCount));
        script.Shot("record-scrolled.png");
        script.Step(2);
        script.At(() =>
        {
            // Asserted inside a step because State reads the live popup. In a finished row the
            // stamps change from Claimed to AllClaimed, all four of them.
            Assert.Equal(
                [AchievementStampState.AllClaimed, AchievementStampState.AllClaimed, AchievementStampState.AllClaimed, AchievementStampState.AllClaimed],
                Enumerable.Range(0, 4).Select(i => State(CheckIn, i)));
            // Two claims moved the index from 1 to 3, which is the fourth stamp.
            Assert.Equal(3, Achievement(Levels).ClaimedMilestoneIndex);
        });
        script.Capture(window);

        Assert.True(cloudMoved > 0f, "the main screen's clouds stand still");
        // Compared with the localized text, so the check holds in whichever language the game
        // runs.
        Assert.Equal(Vantor.LocalizationSystem.localizer.Localize("achievement/goals/short"), toast);
        Assert.Equal(
            [AchievementStampState.Claimed, AchievementStampState.Claimed, AchievementStampState.TapToClaim, AchievementStampState.InProgress, AchievementStampState.InProgress],
            states);
        Assert.False(statisticsTabShown, "the home airport's record offers a statistics tab");
        // A count that was never read becomes an empty string and fails the pattern, which wants a
        // form like "12 / 40".
        Assert.Matches(@"^\d+ / \d+$", count ?? "");
        Assert.True(bottomArrow > 0, "no arrow counts the claimable rows below the list");
        Assert.True(landingSeen, "no stamp slammed down on the tapped milestone");
        Assert.True(topArrowShown && topArrow > 0, "no arrow counts the claimable rows scrolled above the list");
        // The stamp was claimed during this run, so its tooltip must hold today's date in the
        // current culture's short form.
        Assert.Contains(DateTime.Now.ToString("d", CultureInfo.CurrentCulture), tooltip ?? "");
        Assert.True(diamondsAfter > diamondsBefore, "claiming the stamps paid nothing");
        runtime.Shutdown();
    }
}
