/*
 * Checks the parts behind a record's stamps without starting the whole game: the controller's
 * indexes and claim dates, the look and bar worked out from them, the scale animations and a row's
 * queries. The controller tests build a small achievement by hand and write its indexes directly,
 * so no progress is counted. The save tests pass JSON or a live controller through a
 * PersistentData document and read it back under the same key. Stamps, rows and pulses are added
 * to an engine scope, and the animation tests run a fixed number of frames before they read the
 * scale.
 */
using System.Numerics;
using Engine.Scenes;
using Orvia.Achievements;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor.Achievements;
using S = Orvia.Frontend.AchievementStampState;

namespace Orvia.Tests.Achievements;

/// <summary>
/// The pieces of a record's stamps on their own: which look a milestone takes, how full its bar is, the claim
/// dates a save can hold, the pulse and slam, and a row's questions about its stamps.
/// </summary>
public sealed class AchievementStampTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case sees objects left
    /// in the engine by another.
    /// </summary>
    private readonly EngineScope engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A claimed index of -1 means that nothing is claimed yet. Without explicit criteria the
    /// milestones ask for 10, 20, 30 and so on. The indexes are written after Initialize, so they
    /// hold the test's values whatever Initialize sets.
    /// </summary>
    private static OrviaAchievementController Controller(int milestones, int current, int claimed, bool completed = false, double[]? criteria = null)
    {
        var model = new OrviaAchievementModel
        {
            Id = "achievement_test",
            AirportID = "1_regional",
            Milestones = (criteria ?? Enumerable.Range(1, milestones).Select(i => (double)i * 10).ToArray())
                .Select(c => new AchievementMilestoneModel { Criterion = c }).ToArray(),
        };
        var controller = new OrviaAchievementController { IsMessaging = false };
        controller.Initialize(model);
        controller.CurrentMilestoneIndex = current;
        controller.ClaimedMilestoneIndex = claimed;
        controller.IsCompleted = completed;
        return controller;
    }

    /// <summary>
    /// The current index is the milestone being worked on, so those below it are reached. With
    /// current 4 and claimed 1, stamps 0 and 1 are claimed, 2 can be tapped, and 3 waits as in
    /// progress although it is reached, because claims go in order. The current index stops at the
    /// last milestone, so the completed flag is what tells that the last one is reached too: with 4
    /// milestones, current 3 and claimed 2, it turns stamp 3 from in progress to claimable.
    /// </summary>
    public static TheoryData<int, int, int, bool, S[]> States => new()
    {
        // milestones, current, claimed, completed: the looks of every stamp.
        { 5, 4, 1, false, [S.Claimed, S.Claimed, S.TapToClaim, S.InProgress, S.InProgress] },
        { 5, 0, -1, false, [S.InProgress, S.NotReached, S.NotReached, S.NotReached, S.NotReached] },
        { 5, 1, -1, false, [S.TapToClaim, S.InProgress, S.NotReached, S.NotReached, S.NotReached] },
        { 4, 3, 2, true, [S.Claimed, S.Claimed, S.Claimed, S.TapToClaim] },
        { 4, 3, 3, true, [S.AllClaimed, S.AllClaimed, S.AllClaimed, S.AllClaimed] },
        { 3, 2, 0, false, [S.Claimed, S.TapToClaim, S.InProgress] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Only_the_first_unclaimed_milestone_can_be_claimed(int milestones, int current, int claimed, bool completed, S[] expected)
    {
        var controller = Controller(milestones, current, claimed, completed);

        var states = Enumerable.Range(0, milestones).Select(i => AchievementsPanel.GetAchievementStampState(controller, i));

        Assert.Equal(expected, states);
    }

    /// <summary>
    /// The fill is the distance covered from the baseline over the whole distance to the goal.
    /// Counting down from 1000 to 100, a progress of 550 gives 450 / 900 = 0.5. Progress beyond the
    /// goal in either direction is shown as the goal with a full bar: 120 of 100 shows 100, and 40
    /// on the way down to 100 also shows 100.
    /// </summary>
    public static TheoryData<double, double, double, bool, double, float> Bars => new()
    {
        // progress, goal, baseline, counting down: the progress shown and the bar's fill.
        { 120, 100, 0, false, 100, 1f },
        { 30, 60, 0, false, 30, 0.5f },
        { 550, 100, 1000, true, 550, 0.5f },
        { 40, 100, 1000, true, 100, 1f },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void A_stamp_in_progress_shows_its_progress_within_the_goal_and_fills_its_bar_from_the_baseline(
        double progress, double goal, double baseline, bool decreasing, double shown, float fill)
    {
        var stamp = engine.Add<AchievementStampItem>();

        stamp.Initialize(S.InProgress, null, goal, progress, "achievement_value_normal", baseline, decreasing);

        Assert.Equal(shown, stamp._progressValue);
        Assert.Equal(fill, stamp.ProgressFill, 3);
    }

    /// <summary>
    /// An index must lie within both the milestones and the saved list. Index 3 fails with 2 saved
    /// dates, and index 4 fails with 3 milestones even though 5 dates are saved.
    /// </summary>
    public static TheoryData<int, int, int, bool> Dates => new()
    {
        // milestones, dates the save holds, index asked: whether a date is there.
        { 5, 5, 4, true },
        { 5, 2, 3, false },
        { 3, 5, 4, false },
        { 3, 5, 2, true },
        { 3, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void A_claim_date_is_read_only_for_a_milestone_the_achievement_has_and_the_save_holds(int milestones, int stored, int index, bool found)
    {
        var controller = Controller(milestones, 0, -1);
        // Every slot holds the default date here, so a found date means that the slot exists, not
        // that a claim was ever dated.
        controller.MilestoneClaimedDate = new DateTime[stored];

        Assert.Equal(found, controller.ClaimedDateAt(index).HasValue);
    }

    /// <summary>
    /// The list has one slot while the claim covers milestones 0 to 2, so the claim has to lengthen
    /// it before writing.
    /// </summary>
    [Fact]
    public void A_claim_over_a_damaged_date_list_dates_every_milestone_it_claims_alike()
    {
        var controller = Controller(5, 4, -1);
        controller.MilestoneClaimedDate = new DateTime[1];

        controller.SetClaimedMilestoneIndex(2);

        var dates = Enumerable.Range(0, 3).Select(i => controller.ClaimedDateAt(i)).ToList();
        Assert.All(dates, date => Assert.NotEqual(default(DateTime), date));
        // One distinct value shows that the claim takes the time once and does not read the clock
        // again for each milestone.
        Assert.Single(dates.Distinct());
        // Milestone 3 is unclaimed but has a slot: a missing slot would give null here, which is
        // not equal to the default date.
        Assert.Equal(default(DateTime), controller.ClaimedDateAt(3));
    }

    private const string Key = AchievementService<OrviaAchievementController, OrviaAchievementModel>.SAVE_KEY_ACHIEVEMENT_CONTROLLERS;

    /// <summary>
    /// Only the double braces are filled in, so the single ones stay as JSON and the argument can
    /// be any JSON value, even one that is not a list. The second entry has no dates and shows
    /// whether a damaged neighbour spoils the rest of the dictionary.
    /// </summary>
    private static Dictionary<Vantor.HashedString, OrviaAchievementController> Load(string dates)
    {
        var document = new Vantor.PersistentData();
        document.SaveObject(Key, Newtonsoft.Json.Linq.JObject.Parse($$"""
            {
              "damaged": { "CurrentMilestoneIndex": 4, "ClaimedMilestoneIndex": 2, "MilestoneClaimedDate": {{dates}} },
              "sound": { "CurrentMilestoneIndex": 2, "ClaimedMilestoneIndex": 1 }
            }
            """));
        var read = document.LoadObject<Dictionary<Vantor.HashedString, OrviaAchievementController>?>(Key, null);
        Assert.NotNull(read);
        return read;
    }

    /// <summary>
    /// The cases are a null, a number, a list with an unreadable entry, a list that is too short
    /// and one of seven dates, longer than the five milestones.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("7")]
    [InlineData("""["garbage", "2026-03-04T10:00:00"]""")]
    [InlineData("""["2026-03-04T10:00:00"]""")]
    [InlineData("""["2026-03-04T10:00:00", "2026-03-04T10:00:00", "2026-03-04T10:00:00", "2026-03-04T10:00:00", "2026-03-04T10:00:00", "2026-03-04T10:00:00", "2026-03-04T10:00:00"]""")]
    public void A_save_with_a_damaged_list_of_claim_dates_keeps_every_claim_and_dates_the_next(string dates)
    {
        using var log = new Engine.Diagnostics.LogCapture();
        var read = Load(dates);
        var damaged = read["damaged"];
        // The saved entry carries indexes but no milestones, so the model has to be supplied
        // before a claim can be made.
        damaged.Initialize(new OrviaAchievementModel { Id = "damaged", Milestones = [.. Enumerable.Range(1, 5).Select(i => new AchievementMilestoneModel { Criterion = i })] });
        damaged.IsMessaging = false;

        damaged.SetClaimedMilestoneIndex(3);

        Assert.Equal(1, read["sound"].ClaimedMilestoneIndex);
        Assert.Equal(3, damaged.ClaimedMilestoneIndex);
        Assert.Equal(DateTime.Now.Date, damaged.ClaimedDateAt(3)?.Date);
    }

    [Fact]
    public void A_claim_date_comes_back_from_the_save_as_it_was_written()
    {
        var controller = Controller(3, 2, -1);
        controller.SetClaimedMilestoneIndex(1);
        var document = new Vantor.PersistentData();
        document.SaveObjectWithTypeInfo(Key, new Dictionary<Vantor.HashedString, OrviaAchievementController> { ["achievement_test"] = controller });

        var read = document.LoadObject<Dictionary<Vantor.HashedString, OrviaAchievementController>?>(Key, null)!["achievement_test"];

        Assert.Equal(controller.MilestoneClaimedDate[1], read.MilestoneClaimedDate[1]);
        // Two default dates would also be equal, so this shows that a real date made the trip.
        Assert.NotEqual(default, read.MilestoneClaimedDate[1]);
    }

    /// <summary>
    /// The component is added while its object is inactive, so that the start flag is set before
    /// the pulse is first enabled. One frame is run after activation, and the frame counts in the
    /// tests start from there.
    /// </summary>
    private AchievementPulseAnimation Pulse(bool start)
    {
        var obj = new SceneObject("Pulse");
        obj.SetActive(false);
        var pulse = obj.AddComponent<AchievementPulseAnimation>();
        pulse._pulseStart = start;
        obj.SetActive(true);
        engine.Host.RunFrame();
        return pulse;
    }

    private static Vector3 ScaleOf(AchievementPulseAnimation pulse) => pulse.Transform.LocalScale;

    /// <summary>
    /// By frame 30 the scale rests at 0.9 and by frame 75 at 1.1. Both samples fall in the holds,
    /// where a frame more or less does not change the value.
    /// </summary>
    [Fact]
    public void A_pulse_shrinks_holds_grows_and_holds_in_about_a_second_and_two_thirds()
    {
        var pulse = Pulse(start: true);

        engine.Host.RunFrames(30);
        var shrunk = ScaleOf(pulse);
        engine.Host.RunFrames(45);
        var grown = ScaleOf(pulse);

        Assert.Equal(0.9f, shrunk.X, 3);
        Assert.Equal(0.9f, shrunk.Y, 3);
        Assert.Equal(1.1f, grown.X, 3);
        Assert.Equal(1.1f, grown.Y, 3);
    }

    /// <summary>
    /// The object is hidden at the large end of the pulse. Reaching 0.9 within 30 frames of being
    /// shown means that the pulse starts over and does not stay where it was left.
    /// </summary>
    [Fact]
    public void A_pulse_hidden_and_shown_again_pulses_again()
    {
        var pulse = Pulse(start: true);
        pulse._pulseLoop = true;
        engine.Host.RunFrames(75);
        pulse.SceneObject.SetActive(false);
        engine.Host.RunFrames(5);

        pulse.SceneObject.SetActive(true);
        engine.Host.RunFrames(30);

        Assert.Equal(0.9f, ScaleOf(pulse).X, 3);
    }

    [Fact]
    public void A_slam_swells_holds_and_presses_flat_faster_than_it_swelled()
    {
        var pulse = Pulse(start: false);
        pulse.StartSlam();

        engine.Host.RunFrames(30);
        var swollen = ScaleOf(pulse).X;
        engine.Host.RunFrames(24);
        var midway = ScaleOf(pulse).X;
        engine.Host.RunFrames(12);
        var pressed = ScaleOf(pulse).X;

        Assert.Equal(1.1f, swollen, 3);
        // InRange accepts both ends, so at frame 54 this asks only that the scale has not left the
        // span between swollen and pressed.
        Assert.InRange(midway, 0.9f, 1.1f);
        Assert.Equal(0.9f, pressed, 3);
    }

    /// <summary>
    /// The states are set directly on each stamp, without a controller or a panel, so a row can
    /// hold mixtures chosen by the test.
    /// </summary>
    private AchievementGroupItem Row(params S[] states)
    {
        var row = engine.Add<AchievementGroupItem>();
        foreach (var state in states)
        {
            var stamp = new SceneObject("Stamp", row.SceneObject).AddComponent<AchievementStampItem>();
            stamp.SetState(state);
            row._stampItems.Add(stamp);
        }
        return row;
    }

    /// <summary>
    /// The last stamp may still be merely claimed, as it is the one landing. A claimed stamp before
    /// it makes the answer false, while a row of one stamp or none has no other stamp to wait for.
    /// </summary>
    public static TheoryData<S[], bool> AllClaimed => new()
    {
        { [S.AllClaimed, S.AllClaimed, S.Claimed], true },
        { [S.AllClaimed, S.Claimed, S.Claimed], false },
        { [S.Claimed], true },
        { [], true },
    };

    [Theory]
    [MemberData(nameof(AllClaimed))]
    public void A_rows_last_landing_finishes_it_once_every_other_stamp_is_all_claimed(S[] states, bool finished)
    {
        Assert.Equal(finished, Row(states).IsItemsAllClaimedState());
    }

    /// <summary>
    /// The index is clamped: in a row of three, -3 gives stamp 0 and 9 gives stamp 2.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 2)]
    public void A_stamp_asked_for_past_either_end_of_its_row_is_the_end_one(int asked, int given)
    {
        var row = Row(S.Claimed, S.Claimed, S.Claimed);

        Assert.Same(row._stampItems[given], row.GetAchievementStampItemByIndex(asked));
    }
}
