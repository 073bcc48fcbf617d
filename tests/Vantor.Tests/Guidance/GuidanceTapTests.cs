/*
 * Plays pointer presses against an active guidance target and checks how they are sorted into
 * three counters and reported when the target ends. A test places tagged buttons, hands targets to
 * the fixture with Use, calls Start, runs frames so that the target becomes active, taps, and then
 * sends an action's done message to end it. The counters sit on the shared guidance object, and
 * the report carries them in uiAction as pointed interactable, pointed non-interactable and
 * elsewhere, joined by colons. Listen must come before the done message, or the report is not
 * heard.
 */
using System.Numerics;
using Engine.UI;
using Vantor.Guidance;

namespace Vantor.Tests.Guidance;

/// <summary>The tap count while a target is active, from pointer presses, and its report when the target ends.</summary>
public class GuidanceTapTests : GuidanceFixture
{
    /// <summary>
    /// Single throws on none or several matches, so reading the report also checks that exactly one
    /// was sent.
    /// </summary>
    private SmartDictionary Report() => heard.Single(h => h.message == "uiInteraction").parameters;

    [Fact]
    public void The_report_counts_taps_on_either_pointed_button_on_a_disabled_one_and_elsewhere()
    {
        Listen("uiInteraction");
        var first = TaggedButton("first", 150, 600);
        var second = TaggedButton("second", 390, 600);
        var off = TaggedButton("off", 270, 300, interactable: false);
        Use(Target("shop", Action("first"), Action("second"), Action("off")));
        monitor.AddView("screen_main");
        Start();
        Host.RunFrames(2);
        // One tap on first and two on second make 3, the tap on the disabled button makes 1 and
        // the one at (20, 20) hits no button and makes 1, hence 3:1:1.
        Tap(CentreOf(first));
        Tap(CentreOf(second));
        Tap(CentreOf(second));
        Tap(CentreOf(off));
        Tap(new Vector2(20, 20));
        Send("first.done");

        var report = Report();
        Assert.Equal("3:1:1", report.GetValue("uiAction", ""));
        Assert.Equal(("screen_main", "shop", "guidance"), (report.GetValue("uiLocation", ""), report.GetValue("uiName", ""), report.GetValue("uiType", "")));
        Assert.Empty(guidance.analyticTrackers);
    }

    [Fact]
    public void A_held_pointer_counts_once_when_it_went_down_and_a_target_without_taps_reports_zeros()
    {
        Listen("uiInteraction");
        TaggedButton("a");
        Use(Target("t", Action("a")), Target("quiet", Action("q")));
        Start();
        Host.RunFrame();
        var input = new Engine.Hosting.FrameInput(Engine.Hosting.HeadlessHost.DefaultDelta, new Vector2(5, 5), true, false);
        // Ten frames with the pointer held down at one spot still give a count of 1, so it is the
        // press that counts and not the frames it lasts.
        for (var i = 0; i < 10; i++) Host.RunFrame(input: input);
        Assert.Equal(1, guidance.irrelevantTapCount);
        Host.RunFrame();
        Send("a.done");
        Host.RunFrames(2);
        Send("q.done");
        Assert.Equal(["0:0:1", "0:0:0"], heard.Select(h => h.parameters.GetValue("uiAction", "")));
    }

    [Fact]
    public void A_hit_area_added_for_counting_is_removed_again_and_one_the_object_had_is_kept()
    {
        var own = TaggedButton("own");
        var kept = own.SceneObject.AddComponent<BoxCollider2D>();
        var bare = TaggedButton("bare", 270, 200);
        Use(Target("t", Action("own"), Action("bare")));
        Start();
        Host.RunFrames(2);
        Assert.NotNull(bare.GetComponent<BoxCollider2D>());
        // One action's done message ends the whole target. The hit area goes at the end of a
        // frame, so a frame must run before the check.
        Send("own.done");
        Host.RunFrame();
        Assert.Null(bare.GetComponent<BoxCollider2D>());
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void A_target_that_takes_over_starts_its_count_afresh_and_still_counts_taps_on_a_button_both_point_at()
    {
        var late = TaggedButton("late");
        var shared = Action("e");
        shared.indicatingToGameObjectTag = "late";
        var early = Target("early", shared);
        // The early target is listed first but has to wait for its message, so the late one runs
        // until early.ready lets the other take over.
        early.startConditions = All(After("early.ready"));
        Use(early, Target("late", Action("late")));
        Start();
        Host.RunFrames(2);
        Tap(CentreOf(late));
        Assert.Equal(1, guidance.relevantInteractableTapCount);
        Send("early.ready");
        Host.RunFrame();
        Assert.Equal((0, 0, 0), (guidance.relevantInteractableTapCount, guidance.relevantNonInteractableTapCount, guidance.irrelevantTapCount));
        // The reset's removal of the hit area lands at the end of the frame the new target tracked it in.
        Host.RunFrames(2);
        Tap(CentreOf(late));
        Assert.Equal(1, guidance.relevantInteractableTapCount);
    }

    [Fact]
    public void A_target_that_sends_no_analytics_counts_nothing_and_reports_nothing()
    {
        Listen("uiInteraction");
        var a = TaggedButton("a");
        var target = Target("t", Action("a"));
        target.sendAnalytics = false;
        Use(target);
        Start();
        Host.RunFrames(2);
        Tap(CentreOf(a));
        Assert.Equal(0, guidance.relevantInteractableTapCount);
        Send("a.done");
        Assert.Empty(heard);
    }
}
