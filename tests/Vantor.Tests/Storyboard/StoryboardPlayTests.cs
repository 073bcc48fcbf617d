/*
 * Plays storyboard sequences on a headless host and checks what each clip does to its sequence,
 * the messages sent, the player's attention and the save. A test builds sequences, hands them to
 * the storyboard through Use, loads data and runs a frame; Send then feeds the messages that clip
 * conditions wait for, and further frames let the system react. The messages named in Listen
 * collect in heard in the order they go out, so Listen must come before the step whose messages
 * are checked. The monitor shared with the storyboard holds the current views and distractions,
 * which decide whether a clip may start.
 */
using Engine.Diagnostics;
using Vantor.Storyboard;

namespace Vantor.Tests.Storyboard;

/// <summary>Sequences played by the storyboard system frame by frame: clips start, finish, jump, cancel and hold attention.</summary>
public class StoryboardPlayTests : StoryboardFixture
{
    /// <summary>
    /// Registers the sequences before the load, because the load builds the controllers from them,
    /// then runs the one frame in which the first clip can start. Only the controller of the first
    /// sequence is returned; a test with more of them looks the others up by name.
    /// </summary>
    private StoryboardSequenceController Start(params StoryboardSequenceModel[] sequences)
    {
        Use(sequences);
        storyboard.LoadData(new PersistentData());
        Host.RunFrame();
        return Controller(sequences[0].name);
    }

    [Fact]
    public void Clips_run_in_order_their_messages_go_out_and_the_last_completes_the_sequence()
    {
        Listen("a.started", "a.completed", "b.started", "b.completed", StoryboardSequenceController.MESSAGE_STORYBOARD_CLIP_COMPLETED);
        var sequence = Start(Sequence("intro", Clip("a"), Clip("b")));
        Assert.Equal("a", sequence.primaryClip?.id?.originalString);
        Assert.Equal(StoryboardClipState.running, sequence.primaryClip?.state);
        // The running clip holds the player's attention under its own name.
        Assert.Contains((HashedString)"intro.a", monitor.distractions);

        Send("a.done");
        Host.RunFrame();
        Send("b.done");
        Host.RunFrame();

        // The order matters here: a clip's own completed message goes out first, then the general
        // one, and only after both does the next clip report its start.
        Assert.Equal(["a.started", "a.completed", "storyboardClipCompleted", "b.started", "b.completed", "storyboardClipCompleted"], heard);
        Assert.Equal(StoryboardSequenceState.completed, sequence.state);
        Assert.True(sequence.IsClipCompleted("a"));
        Assert.Empty(monitor.distractions);
        Assert.Null(storyboard.activeSequence);
    }

    [Fact]
    public void A_simple_clip_without_finish_conditions_completes_as_it_starts_and_never_holds_attention()
    {
        Listen("quick.started", "quick.completed");
        // Built by hand and not with Clip, whose clips wait for a "<name>.done" message; this one
        // has no finish conditions at all.
        var quick = new StoryboardClipModel { name = "quick", onStartMessages = ["quick.started"], onCompletedMessages = ["quick.completed"] };
        var sequence = Start(Sequence("intro", quick, Clip("next")));
        // Start runs a single frame, so both messages went out in it and "next" became primary
        // without a further message.
        Assert.Equal(["quick.started", "quick.completed"], heard);
        Assert.Equal("next", sequence.primaryClip?.id?.originalString);
        Assert.DoesNotContain((HashedString)"intro.quick", monitor.distractions);
    }

    /// <summary>
    /// From "a", a jump to "d" passes over "b" and "c". A destination that is not ahead ("a"
    /// itself) or names no clip ("nowhere") is ignored, and the sequence goes on to "b" as usual
    /// with nothing skipped.
    /// </summary>
    public static TheoryData<string, string[], string> Transitions => new()
    {
        // destination, the clips skipped on the way, the clip that becomes primary
        { "d", ["b", "c"], "d" },
        { "a", [], "b" },
        { "nowhere", [], "b" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void A_satisfied_transition_jumps_forward_skipping_what_lies_between_and_never_back(string destination, string[] skipped, string primary)
    {
        var first = Clip("a");
        first.transitions = [new ClipTransitionInit { destClipID = destination, conditions = new ClipConditionGroupInit { conditions = [After("jump")] } }];
        var sequence = Start(Sequence("intro", first, Clip("b"), Clip("c"), Clip("d")));
        // Sent before "a.done" so that the transition's condition already holds when the clip
        // finishes and the next clip is chosen.
        Send("jump");
        Send("a.done");
        Host.RunFrame();
        Assert.Equal(primary, sequence.primaryClip?.id?.originalString);
        Assert.Equal(skipped, sequence.Clips.Where(c => c.state == StoryboardClipState.skipped).Select(c => c.id!.originalString));
    }

    [Fact]
    public void A_later_clip_whose_cancel_conditions_hold_cancels_the_whole_sequence_and_its_save_lock()
    {
        Listen(StoryboardSequenceController.MESSAGE_STORYBOARD_CANCELLED);
        // The save system has to exist before the sequence starts, as the first clip takes its
        // lock on starting. The lock is held under the sequence's id "intro", not under the clip's
        // name.
        var saves = Add<SaveSystem>(configure: s => s.shouldLoadOnStart = false);
        var locking = Clip("a");
        locking.saveLockAction = SaveLockAction.lockSave;
        var later = Clip("b");
        // The condition sits on "b" while "a" is running, which shows that cancel conditions of
        // clips still to come are watched too.
        later.cancelConditions = When(After("give_up"));
        var sequence = Start(Sequence("intro", locking, later));
        Assert.Contains((HashedString)"intro", saves.saveLock);

        Send("give_up");
        // The test runs no frame after the message: the cancelling, the release of the lock and
        // the end of the distraction follow from the message itself.
        Assert.Equal(StoryboardSequenceState.cancelled, sequence.state);
        Assert.DoesNotContain((HashedString)"intro", saves.saveLock);
        Assert.Equal(["storyboardClipCancelled"], heard);
        Assert.Empty(monitor.distractions);
    }

    [Fact]
    public void A_sequence_whose_cancel_conditions_already_hold_when_it_loads_is_cancelled_at_once()
    {
        var later = Clip("b");
        // Both sides are constants, 3 > 1, so the condition is true from the start and needs no
        // message.
        later.cancelConditions = When(new NumberConditionModel
        {
            lhsType = ConstantNumber.DYNAMIC_NUMBER_ID, lhsArguments = "3",
            rhsType = ConstantNumber.DYNAMIC_NUMBER_ID, rhsArguments = "1", comparison = MathComparisonOperator.greaterThan,
        });
        var sequence = Start(Sequence("intro", Clip("a"), later));
        Assert.Equal(StoryboardSequenceState.cancelled, sequence.state);
        Assert.Null(storyboard.activeSequence);
        // Cancelled ids are saved as plain strings and turned into hashed ones here for the
        // comparison.
        Assert.Contains((HashedString)"intro", Save().LoadObject<List<string>>(StoryboardSystem.SAVE_KEY_CANCELLED, []).Select(id => (HashedString)id));
    }

    [Fact]
    public void The_first_ready_sequence_of_the_settings_runs_and_the_next_waits_until_it_ends()
    {
        Start(Sequence("first", Clip("a")), Sequence("second", Clip("x")));
        Assert.Equal("first", storyboard.activeSequence?.id?.originalString);
        Assert.Equal(StoryboardClipState.waitingToStart, Controller("second").primaryClip?.state);
        Send("a.done");
        Host.RunFrame();
        Assert.Equal("second", storyboard.activeSequence?.id?.originalString);
        Assert.Equal(StoryboardClipState.running, Controller("second").primaryClip?.state);
    }

    /// <summary>
    /// The rows in order: the required view is current, so the clip starts; another view is
    /// current, so it waits; no view is required but a popup distracts, so it waits; nothing else
    /// distracts, so it starts. The last row also shows that an open view alone is no distraction.
    /// </summary>
    [Theory]
    [InlineData(new[] { "screen_main" }, "screen_main", false, true)]
    [InlineData(new[] { "screen_main" }, "popup_reward", false, false)]
    [InlineData(new string[0], "screen_main", true, false)]
    [InlineData(new string[0], "screen_main", false, true)]
    public void A_clip_starts_only_on_its_views_or_without_other_distractions(string[] views, string currentView, bool otherDistraction, bool starts)
    {
        // View and distraction are set before Start, because the clip decides in the frame that
        // Start runs.
        monitor.AddView(currentView);
        if (otherDistraction) monitor.AddDistraction("popup:1");
        var clip = Clip("a");
        clip.requireCurrentViews = [.. views];
        clip.requireUserAttention = true;
        var sequence = Start(Sequence("intro", clip));
        Assert.Equal(starts, sequence.primaryClip?.state == StoryboardClipState.running);
    }

    [Fact]
    public void A_ready_sequence_blocks_attention_actions_before_its_clip_even_starts()
    {
        var waiting = Clip("a");
        waiting.requireCurrentViews = ["screen_main"];
        monitor.AddView("popup_reward");
        Start(Sequence("intro", waiting));
        Assert.False(storyboard.isDistracting);

        // No frame runs after the view changes, so the clip has not started yet; being able to
        // start is enough to count as distracting.
        monitor.RemoveView("popup_reward");
        monitor.AddView("screen_main");
        Assert.True(storyboard.isDistracting);
        storyboard.Enabled = false;
        Assert.False(storyboard.isDistracting);
    }

    [Fact]
    public void A_timed_clip_of_no_seconds_ends_on_a_later_frame_not_within_its_start()
    {
        var sequence = Start(Sequence("intro", new TimeClipModel { name = "pause" }, Clip("after")));
        Assert.Equal(StoryboardClipState.running, sequence.primaryClip?.state);
        Host.RunFrames(2);
        Assert.Equal("after", sequence.primaryClip?.id?.originalString);
    }

    [Fact]
    public void A_timed_clip_whose_sequence_is_cancelled_while_it_waits_never_completes()
    {
        var sequence = Start(Sequence("intro", new TimeClipModel { name = "pause", seconds = 0.5f, cancelConditions = When(After("stop")) }, Clip("after")));
        Send("stop");
        // Enough frames for the half second to pass. The log is checked as well as the state,
        // since a timer left running could finish the clip without changing the cancelled state.
        Host.RunFrames(60);
        Assert.Equal(StoryboardSequenceState.cancelled, sequence.state);
        Assert.DoesNotContain(Log.Sink.Lines, l => l.Message.Contains("Finished clip \"intro.pause\"", StringComparison.Ordinal));
    }

    [Fact]
    public void An_observer_that_throws_on_a_completed_message_stops_that_list_but_the_clip_still_completes()
    {
        var clip = Clip("a");
        // The throwing observer listens to the first message of the list, so an empty heard proves
        // that the second was not sent.
        clip.onCompletedMessages = ["boom", "after_boom"];
        Messenger.RegisterObserver("boom", new Thrower(), () => throw new InvalidOperationException("observer fault"));
        Listen("after_boom");
        var sequence = Start(Sequence("intro", clip, Clip("b")));
        Send("a.done");
        Assert.Equal("b", sequence.primaryClip?.id?.originalString);
        Assert.Empty(heard);
        Assert.Contains(Log.Sink.Lines, l => l.Level == LogLevel.Exception || l.Message.Contains("observer fault", StringComparison.Ordinal));
    }

    /// <summary>
    /// Serves only as the owner under which the throwing callback is registered.
    /// </summary>
    private sealed class Thrower : IMessageObserver;

    [Fact]
    public void Restarting_a_group_plays_a_completed_sequence_again_from_its_first_clip()
    {
        Use(Sequence("intro", Clip("a"), Clip("b")));
        // Start is not used here because it loads empty data, and the sequence must load as
        // completed.
        var saved = new PersistentData();
        saved.SaveObject(StoryboardSystem.SAVE_KEY_COMPLETED, new List<string> { "intro" });
        storyboard.LoadData(saved);
        Host.RunFrame();
        Assert.Null(storyboard.activeSequence);

        storyboard.RestartGroup("story");
        Host.RunFrame();
        Assert.Equal("a", storyboard.activeSequence?.primaryClip?.id?.originalString);
        // "b" becomes primary while "a.done" is handled, so both messages can go out before the
        // one frame.
        Send("a.done");
        Send("b.done");
        Host.RunFrame();
        Assert.Equal(StoryboardSequenceState.completed, Controller("intro").state);
        Assert.Null(storyboard.activeSequence);
    }
}
