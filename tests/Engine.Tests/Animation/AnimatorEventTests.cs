/*
 * Checks when animation events reach the methods of an object's components, how often, and what
 * stops them. Most tests attach a clip through PlayOne, run frames of 0.125 s unless they say
 * otherwise, and compare the trace that receivers and state behaviours write to. Clip names each
 * event after its time, so a line such as "hit 0.25" tells which event fired. Allocation and
 * return-value tests count in a component field instead.
 */
using Engine.Animation;
using Engine.Scenes;
using Engine.Tests.Device;
using Engine.Tests.Scenes;

namespace Engine.Tests.Animation;

public class AnimatorEventTests : AnimatorFixture
{
    /// <summary>
    /// The clip's state comes first and is therefore the default. Its behaviour writes "enter A" to
    /// the trace, which is why tests of the events alone read Hits rather than Lines.
    /// </summary>
    private void PlayOne(AnimationClip clip, params AnimatorState[] more)
    {
        var (controller, _) = Controller([new AnimatorState("A", clip).AddBehaviour<RecordingBehaviour>(), .. more]);
        Animator.Controller = controller;
    }

    /// <summary>
    /// In the third row the frames end at 0.75, 1.5 and 2.25 s: the second passes the event at 1,
    /// and the third must not fire it again.
    /// </summary>
    public static TheoryData<double[], string[]> Jumps() => new()
    {
        // frame lengths, events fired
        { [0.125, 0.125, 0.125], ["hit 0", "hit 0.25"] },
        { [0.75], ["hit 0", "hit 0.25", "hit 0.5"] },
        { [0.75, 0.75, 0.75], ["hit 0", "hit 0.25", "hit 0.5", "hit 1"] },
        { [5.0], ["hit 0", "hit 0.25", "hit 0.5", "hit 1"] },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Events_fire_once_at_their_time_even_when_a_frame_jumps_past_it(double[] frames, string[] expected)
    {
        PlayOne(Clip(1f, loop: false, 0f, 0.25f, 0.5f, 1f));
        foreach (var frame in frames) Host.RunFrame(frame);
        Assert.Equal(expected, Hits());
    }

    [Theory]
    [InlineData(16, 0.125, 4)] // two seconds of a half-second loop
    [InlineData(1, 1.0, 2)]    // one frame spanning two loops still counts each
    [InlineData(3, 0.125, 1)]
    public void Looping_events_fire_once_per_loop(int frames, double delta, int expected)
    {
        // Three frames reach 0.375 s, which passes the event at 0.25 in the first loop only.
        PlayOne(Clip(0.5f, loop: true, 0.25f));
        Frames(frames, delta);
        Assert.Equal(expected, Hits().Count);
    }

    [Fact]
    public void An_event_on_the_end_of_a_loop_fires_once_per_loop_too()
    {
        // The event lies where one loop ends and the next begins, so it could be dropped or
        // counted twice at the wrap.
        PlayOne(Clip(0.5f, loop: true, 0.5f));
        Frames(8); // one second: the loop ends twice
        Assert.Equal(2, Hits().Count);
    }

    [Fact]
    public void Events_fire_inside_the_animation_step_between_update_and_late_update()
    {
        Receiver.TraceFrame = true;
        PlayOne(Clip(1f, loop: false, 0.125f));
        Frames(1);
        Assert.Equal(["update", "enter A", "hit 0.125", "late"], Lines);
    }

    [Fact]
    public void Events_call_methods_without_an_argument_on_every_component_that_has_them()
    {
        Root.AddComponent<SecondReceiver>();
        PlayOne(new AnimationClip("ping", [], [new AnimationEvent(0.1f, "Ping")], 1f));
        Frames(1);
        Assert.Equal(["enter A", "ping", "second ping"], Lines);
    }

    [Fact]
    public void An_event_without_a_receiver_is_logged_once()
    {
        using var log = new LogCapture();
        // The 0.2 s loop passes its event five times in the second that follows, yet only one line
        // may be logged.
        PlayOne(new AnimationClip("missing", [], [new AnimationEvent(0.1f, "Nobody")], 0.2f, loop: true));
        Frames(8);
        Assert.Single(log.Sink.Lines, l => l.Message.Contains("Animation event \"Nobody\" on \"Root\" has no receiver"));
    }

    [Fact]
    public void A_disabled_animator_fires_nothing_and_stands_still()
    {
        PlayOne(Clip(1f, loop: false, 0.5f));
        Frames(1);
        Animator.Enabled = false;
        Frames(8);
        Assert.Equal(["enter A"], Lines);
        Assert.Equal(0.125f, Animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void An_animator_on_an_inactive_object_fires_nothing()
    {
        PlayOne(Clip(1f, loop: false, 0f));
        // The object goes inactive before the first frame, so not even the state is entered and
        // the event at 0 stays unfired.
        Root.SetActive(false);
        Frames(4);
        Assert.Empty(Lines);
    }

    [Fact]
    public void Re_enabling_starts_the_timeline_again_and_keeps_the_parameters()
    {
        var (controller, _) = Controller(new AnimatorState("A", Clip(1f, loop: false, 0f)).AddBehaviour<RecordingBehaviour>());
        controller.AddParameter("Skip", AnimatorParameterType.Bool);
        Animator.Enabled = false;
        Animator.Controller = controller;
        // The value is set while the animator is disabled and must survive the start that enabling
        // brings.
        Animator.SetBool("Skip", true);
        Frames(2);
        Assert.Empty(Lines);
        Animator.Enabled = true;
        Frames(2);
        Assert.Equal(["enter A", "hit 0"], Lines);
        Assert.True(Animator.GetBool("Skip"));
    }

    [Fact]
    public void An_event_that_disables_the_animator_stops_the_rest()
    {
        Root.AddComponent<Stopper>();
        // Both events share one time and Stop is listed first, so Ping is already due when the
        // animator is disabled and must still be held back.
        PlayOne(new AnimationClip("stop", [], [new AnimationEvent(0.1f, "Stop"), new AnimationEvent(0.1f, nameof(EventReceiver.Ping))], 1f));
        Frames(2);
        Assert.Equal(["enter A", "stop"], Lines);
    }

    [Fact]
    public void Cuts_leave_then_enter_and_a_controller_attached_at_run_time_starts_in_its_default_state()
    {
        Frames(1);
        PlayOne(Clip(0.25f), new AnimatorState("B").AddBehaviour<RecordingBehaviour>());
        var layer = Animator.Controller!.Layers[0];
        // Attaching the controller enters nothing until a frame runs, so this transition is in
        // place in time. Two frames reach the end of the 0.25 s clip.
        layer.FindState("A")!.AddTransition(new AnimatorTransition("B", exitTime: 1f));
        Assert.Empty(Lines);
        Frames(2);
        Assert.Equal(["enter A", "exit A", "enter B"], Lines);
    }

    [Fact]
    public void A_copy_of_an_animated_object_plays_on_its_own()
    {
        PlayOne(Clip(1f, loop: false, 0.25f));
        Frames(1);
        // The original stands at 0.125 here. Had the copy taken over that time, it would fire its
        // own hit in the next frame instead of entering A.
        var copy = EngineObject.Instantiate(Root);
        Frames(1);
        // The original passes its event now; the copy started afresh and is a frame behind.
        Assert.Equal(["enter A", "hit 0.25", "enter A"], Lines);
        Assert.Equal(0.125f, copy.GetComponent<Animator>()!.GetCurrentStateInfo(0).NormalizedTime);
    }

    // A landing plane's clip fires its events every flight: once its receivers are known, sending one makes nothing.
    [Theory]
    [InlineData(nameof(Counter.Tick))]
    [InlineData(nameof(Counter.TickWith))]
    public void A_looping_event_allocates_nothing_once_its_receiver_is_known(string method)
    {
        var counter = Root.AddComponent<Counter>();
        PlayOne(new AnimationClip("tick", [], [new AnimationEvent(0.25f, method, "arg")], 0.5f, loop: true));
        // This warm-up covers two loops, so the receiver has been looked up before the baseline is
        // read. The 16 measured frames last 2 s, which is four loops and four ticks.
        Frames(8);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ticksBefore = counter.Ticks;

        Frames(16);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, counter.Ticks - ticksBefore);
    }

    [Fact]
    public void A_receiver_that_returns_a_value_still_gets_the_event()
    {
        var counter = Root.AddComponent<Counter>();
        PlayOne(new AnimationClip("count", [], [new AnimationEvent(0.1f, nameof(Counter.Counted), "arg")], 1f));
        Frames(1);
        Assert.Equal(1, counter.Ticks);
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_get_the_event()
    {
        // Thrower is added between the fixture's receiver and SecondReceiver, so "second ping"
        // shows that delivery goes on after the exception.
        Root.AddComponent<Thrower>();
        Root.AddComponent<SecondReceiver>();
        using var log = new LogCapture();
        PlayOne(new AnimationClip("ping", [], [new AnimationEvent(0.1f, "Ping")], 1f));

        Frames(1);

        Assert.Equal(["enter A", "ping", "second ping"], Lines);
        Assert.Single(log.Sink.Lines, l => l.Message.Contains("Animation event \"Ping\" failed on") && l.Message.Contains("broken receiver"));
    }

    private List<string> Hits() => Lines.Where(l => l.StartsWith("hit", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Counting in a field allocates nothing, which the allocation test depends on; adding to the
    /// trace could grow its list.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Ticks;

        public void Tick() => Ticks++;

        /// <summary>
        /// The argument "arg" has three letters and adds 1. Another length adds 100, so a wrong
        /// argument spoils the count.
        /// </summary>
        public void TickWith(string argument) => Ticks += argument.Length == 3 ? 1 : 100;

        public int Counted(string argument) => Ticks += argument.Length == 3 ? 1 : 100;
    }

    private sealed class Thrower : Component
    {
        public void Ping() => throw new InvalidOperationException("broken receiver");
    }

    private sealed class SecondReceiver : Component
    {
        public void Ping() => Trace.Add("second ping");
    }

    private sealed class Stopper : Component
    {
        public void Stop()
        {
            Trace.Add("stop");
            GetComponent<Animator>()!.Enabled = false;
        }
    }
}
