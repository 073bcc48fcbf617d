/*
 * Opens the airport record inside a running game and drives it through its real popup, panel and
 * achievement service. A test usually writes an achievement's indexes with Reach, opens the record
 * so that its rows are laid out from them, taps stamps through their buttons and then runs frames
 * until the landings are over. The tooltip and missing-argument tests build the row or panel from
 * its template instead, with no popup around it. The service, the UI and the message system are
 * shared through statics, so the tests act on whatever game is running at the time.
 */
using System.Globalization;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Achievements;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Achievements;

/// <summary>
/// The airport record in the running game: its tabs, its rows of stamps, claims by tapping, the scroll
/// arrows, the date tooltip, a record opened with missing arguments, and the completion toast.
/// </summary>
public sealed class AirportRecordTests : IDisposable
{
    private const string Home = "1_regional";
    private const string Levels = "achievement_facility_levels_1_regional";
    private const string CheckIn = "achievement_checkin_level_1_regional";
    private const string Renovations = "achievement_perform_renovations_1_regional";

    /// <summary>
    /// Each test case gets its own running game, so claims and unlocked content do not carry over
    /// to the next one.
    /// </summary>
    private readonly PlayingGame game = new();

    /// <summary>
    /// The templates have to be known to the game's runtime before a test opens a record or spawns
    /// a toast.
    /// </summary>
    public AirportRecordTests()
    {
        WorldMapTemplate.Register(game.Game.Host.Runtime.Templates);
        AchievementCompletionNotifier.Register(game.Game.Host.Runtime.Templates);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use and not kept, because the registered service belongs to the game that
    /// is running now.
    /// </summary>
    private static OrviaAchievementService Service => OrviaAchievementService.Registered!;

    private static OrviaAchievementController Achievement(string id) => Service.GetAchievementById(id)!;

    /// <summary>
    /// Opening takes several frames, so this waits until the popup exists and its achievements
    /// panel is active, then runs three more frames for what follows the opening, such as the
    /// arrows' first count. Last picks the newest record if several controllers share the id.
    /// </summary>
    private AirportRecordPopup Open(string airport)
    {
        PassportItem.OpenRecord(airport, new PassportItem.Colours());
        var controller = UISystem.instance!.entityControllers.Last(c => c.id == UIConstants.popup_airport_record);
        Assert.True(game.Game.RunUntil(() => controller.entity is AirportRecordPopup { _achievementsPanel.SceneObject.ActiveSelf: true }), "the record did not open its achievements");
        game.Game.Host.RunFrames(3);
        return (AirportRecordPopup)controller.entity!;
    }

    /// <summary>
    /// Single makes the test fail at once if the achievement has no row or has more than one.
    /// </summary>
    private static AchievementGroupItem Row(AirportRecordPopup popup, string id) =>
        popup._achievementsPanel!._achievementGroups.Single(g => g.Achievement?.Id?.originalString == id);

    /// <summary>
    /// Invokes the button's click handler directly, so neither pointer input nor the stamp's place
    /// on the screen matters, and two taps can come within one frame.
    /// </summary>
    private static void Tap(AchievementStampItem stamp) => stamp._button!.OnClick.Invoke();

    /// <summary>
    /// Writes the indexes straight into the controller, past the progress count and the claim
    /// itself. Call it before Open, as the rows take their looks from these values when the record
    /// is laid out.
    /// </summary>
    private static void Reach(string id, int current, int claimed, bool completed = false)
    {
        var controller = Achievement(id);
        controller.CurrentMilestoneIndex = current;
        controller.ClaimedMilestoneIndex = claimed;
        controller.IsCompleted = completed;
    }

    [Theory]
    [InlineData(Home, false)]
    [InlineData("lte_island", true)]
    public void A_record_opens_on_its_achievements_and_only_an_event_airports_has_statistics(string airport, bool statistics)
    {
        using var log = new LogCapture();
        var popup = Open(airport);

        Assert.True(popup._achievementsPanel!.SceneObject.ActiveSelf);
        Assert.False(popup._statisticsPanel!.SceneObject.ActiveSelf);
        Assert.Equal(statistics, popup._statisticsTabButton!.SceneObject.ActiveSelf);
        Assert.Equal(RecordPopupTab.achievements, popup._currentTab);
        // The arrows' first count runs a frame after the opening, from the open record, not from its hidden panel.
        Assert.False(log.Contains("[RoutineRunner]"), "a routine of the record could not start");
    }

    /// <summary>
    /// The expected total is summed from the service, so the test holds when achievements are added
    /// to the game's data. The claimed index of 1 puts two claimed milestones into the count.
    /// </summary>
    [Fact]
    public void Every_achievement_of_the_airport_is_a_row_of_one_stamp_per_milestone_under_the_claimed_count()
    {
        Reach(Levels, 3, 1);
        var achievements = Service.GetAchievementsByAirport(Home);

        var popup = Open(Home);

        var rows = popup._achievementsPanel!._achievementGroups;
        Assert.Equal(achievements.Select(a => a.Id), rows.Select(r => r.Achievement!.Id));
        Assert.All(rows, row => Assert.Equal(row.Achievement!.GetMilestoneCount(), row._stampItems.Count));
        var claimed = achievements.Sum(a => a.GetClaimedMilestoneCount());
        Assert.Equal($"{claimed} / {achievements.Sum(a => a.GetMilestoneCount())}", popup._achievementsPanel._achievementsCountValue!.Text);
        Assert.Equal(LocalizationSystem.localizer.Localize("achievement/facility_levels/short"), Row(popup, Levels)._achievementNameLabel!.Text);
    }

    /// <summary>
    /// The note has to show exactly when the list of rows is empty, so both airports go through the
    /// same checks.
    /// </summary>
    [Theory]
    [InlineData(Home, false)]
    [InlineData("lte_island", true)]
    public void An_airport_without_achievements_shows_nothing_of_nothing_and_says_so(string airport, bool empty)
    {
        var popup = Open(airport);

        var panel = popup._achievementsPanel!;
        Assert.Equal(empty, panel._emptyNote!.ActiveSelf);
        Assert.Equal(empty, panel._achievementGroups.Count == 0);
        if (empty) Assert.Equal("0 / 0", panel._achievementsCountValue!.Text);
    }

    /// <summary>
    /// With current 4 and claimed 1, stamps 2 and 3 are both reached. Claiming 2 has to make 3
    /// claimable at once, since no frame runs between the two taps.
    /// </summary>
    [Fact]
    public void Two_stamps_tapped_quickly_are_both_claimed_and_each_landing_frees_the_list_again()
    {
        Reach(Levels, 4, 1);
        var popup = Open(Home);
        var row = Row(popup, Levels);
        var scroll = popup._achievementsPanel!._scrollRect!;

        Tap(row._stampItems[2]);
        // This and the scroll state are read before any frame runs, as both change again once the
        // second tap and the landings are done.
        var nextClaimable = row._stampItems[3].CurrentState;
        var listHeld = !scroll.Enabled;
        Tap(row._stampItems[3]);
        // Each landing is an animation object of its own, so none left means that both have ended.
        // The list may scroll again only after that.
        Assert.True(game.Game.RunUntil(() => EngineObject.FindObjectsOfType<AchievementStampAnimation>().Count == 0, 120), "a landing never ended");

        Assert.Equal(AchievementStampState.TapToClaim, nextClaimable);
        Assert.True(listHeld, "the list scrolled while a stamp was landing");
        Assert.True(scroll.Enabled, "the list stayed frozen after the landings");
        Assert.Equal(3, Achievement(Levels).ClaimedMilestoneIndex);
        Assert.Equal(AchievementStampState.InProgress, row._stampItems[4].CurrentState);
        // The tooltip date is in the short form of the current culture, so the expected text is
        // built the same way and not written out.
        Assert.Equal(DateTime.Now.ToString("d", CultureInfo.CurrentCulture), row._stampItems[3].ToolTipDateText);
        Assert.False(row._notification!.ActiveSelf, "the row still calls for a claim");
    }

    /// <summary>
    /// Current 2 and claimed -1 leave milestones 0 and 1 waiting, so the badge goes from 2 to 1. No
    /// frame runs after the tap, so the badge has to follow the claim itself.
    /// </summary>
    [Fact]
    public void A_stamp_claimed_in_the_record_takes_its_milestone_off_the_airports_badge()
    {
        Reach(Levels, 2, -1);
        var badge = AchievementBadge.Attach(UIObject.Create("Holder"), 0f, 0f);
        badge.Initialize(Home);
        var before = badge.IndicatorLabel!.text;
        var popup = Open(Home);

        Tap(Row(popup, Levels)._stampItems[0]);

        Assert.Equal("2", before);
        Assert.Equal("1", badge.IndicatorLabel!.text);
    }

    [Fact]
    public void A_tap_on_a_stamp_that_cannot_be_claimed_claims_nothing()
    {
        Reach(Levels, 4, 1);
        var popup = Open(Home);
        var row = Row(popup, Levels);
        // Stamp 3 is reached, but stamp 2 comes first, so it cannot be claimed yet. Taking the
        // listener from the panel tests the panel's own refusal, whether or not the stamp's button
        // would have let the tap through.
        var listener = popup._achievementsPanel!.StampListener(row, 3, Achievement(Levels).Id);

        listener();

        Assert.Equal(1, Achievement(Levels).ClaimedMilestoneIndex);
    }

    [Fact]
    public void Tapping_a_rows_last_stamp_lays_the_whole_row_out_as_all_claimed_and_marks_it_complete()
    {
        using var log = new LogCapture();
        // The current index stays at 3, the last milestone, so the completed flag is needed to
        // make the fourth stamp claimable.
        Reach(CheckIn, 3, 2, completed: true);
        var popup = Open(Home);
        var row = Row(popup, CheckIn);

        Tap(row._stampItems[3]);
        // The row is marked complete by a fade, so the test waits for it to be almost opaque
        // before it looks at the stamps.
        Assert.True(game.Game.RunUntil(() => row._completeCanvasGroup!.Alpha >= 0.99f, 120), "the row was never marked complete");

        Assert.All(row._stampItems, stamp => Assert.Equal(AchievementStampState.AllClaimed, stamp.CurrentState));
        Assert.All(row._stampItems, stamp => Assert.True(stamp._claimedState!.ActiveSelf));
        // The landings, the claim and the row's completion run without a warning.
        Assert.Empty(log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// One milestone waits in each of two rows that do not fit in view together. From the top, the
    /// levels row is visible and the renovations row counts as below; from the bottom, the levels
    /// row counts as above.
    /// </summary>
    [Fact]
    public void The_arrows_count_the_claimable_rows_above_and_below_the_visible_list()
    {
        Reach(Levels, 1, -1);
        Reach(Renovations, 1, -1);
        var popup = Open(Home);
        var panel = popup._achievementsPanel!;
        // Taken as a tuple of values, because scrolling overwrites the panel's counters.
        var atTop = (panel.topIndicatorCount, panel.botIndicatorCount, panel._botIndicator!.ActiveSelf);

        panel._scrollRect!.VerticalNormalizedPosition = 0f;
        // The counts are renewed as frames run, not by setting the scroll position.
        game.Game.Host.RunFrames(3);
        var atBottom = (panel.topIndicatorCount, panel.botIndicatorCount, panel._topIndicator!.ActiveSelf, panel._botIndicator.ActiveSelf);

        Assert.Equal((0, 1, true), atTop);
        Assert.Equal((1, 0, true, false), atBottom);
        Assert.Equal("1", panel._topIndicatorLabel!.Text);
    }

    [Theory]
    [InlineData(null, "01/01/1970")]
    [InlineData("3/4/2026", "3/4/2026")]
    public void A_claimed_stamps_tooltip_tells_its_date_and_one_without_a_date_the_default(string? date, string shown)
    {
        var stamp = AchievementsPanelTemplate.BuildRow(UIObject.Create("List"), 1)._stampItems[0];
        stamp.ToolTipDateText = date;

        stamp.UpdateToolTip();

        Assert.True(stamp._tooltipHandler!.Enabled);
        // The handler is given a finished sentence, so localizing it again would look that
        // sentence up as a key.
        Assert.False(stamp._tooltipHandler.applyLocalizationToTheText);
        Assert.Equal(LocalizationSystem.localizer.Localize(AchievementStampItem.TOOLTIP_LOC_KEY, new TextReplacer { ["date"] = shown }), stamp._tooltipHandler.localizationTooltipLabelKey);
        // The line before runs the same localizer on both sides and would pass even if the text
        // had no place for the date, so the date is looked for separately.
        Assert.Contains(shown, stamp._tooltipHandler.localizationTooltipLabelKey);
    }

    /// <summary>
    /// Only the service is passed in. The panel falls back to the home airport and fills its rows
    /// as usual.
    /// </summary>
    [Fact]
    public void A_record_opened_without_an_airport_logs_it_and_shows_the_home_airport()
    {
        using var log = new LogCapture();
        var panel = AchievementsPanelTemplate.Build(UIObject.Create("Face"), 0f, 480f, 700f);

        panel.SetInitialValues(new SmartDictionary { [AchievementsPanel.ARG_ACHIEVEMENT_SERVICE] = Service });

        Assert.Equal(Home, panel._mapID);
        Assert.True(log.Contains($"Debug init to '{Home}'"));
        Assert.Equal(Service.GetAchievementsByAirport(Home).Count, panel._achievementGroups.Count);
    }

    /// <summary>
    /// Without the service there is nowhere to read achievements from, so the panel logs the
    /// problem and builds no rows, even though the airport is known.
    /// </summary>
    [Fact]
    public void A_record_opened_without_the_service_logs_it_and_stays_empty()
    {
        using var log = new LogCapture();
        var panel = AchievementsPanelTemplate.Build(UIObject.Create("Face"), 0f, 480f, 700f);

        panel.SetInitialValues(new SmartDictionary { [AchievementsPanel.ARG_AIRPORT_MAPID] = Home });

        Assert.True(log.Contains("AchievementsPopup could not find OrviaAchievementService"));
        Assert.Empty(panel._achievementGroups);
    }

    /// <summary>
    /// The message is the same in both cases; whether a toast appears depends on the content lock
    /// alone. The locked case removes the id first, so it does not rely on what the running game
    /// has already unlocked.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_reached_milestone_drops_the_toast_with_the_achievements_name_once_achievements_are_unlocked(bool unlocked, bool shown)
    {
        if (unlocked) LockedContentSystem.instance!.UnlockContent(AchievementCompletionNotifier.CONTENT_LOCK);
        else LockedContentSystem.instance!.RemoveContentIDsWithPrefix(AchievementCompletionNotifier.CONTENT_LOCK);

        AchievementCompletionNotifier.SpawnFor(new SmartDictionary { [OrviaAchievementController.PARAM_ACHIEVEMENT] = Achievement(Levels) });
        game.Game.Host.RunFrames(5);

        // Toasts that have already been destroyed are passed over, so a leftover one does not
        // count as shown.
        var toast = EngineObject.FindObjectsOfType<AchievementCompletionNotifier>().FirstOrDefault(t => t.IsAlive);
        Assert.Equal(shown, toast is not null);
        if (shown) Assert.Equal(LocalizationSystem.localizer.Localize("achievement/facility_levels/short"), toast!.desc!.Text);
    }
}
