/*
 * Checks when a layer changes state: by trigger, by comparing parameters, by exit time, from any
 * state, or through Play. Each test builds a small controller, attaches it, sets parameters and
 * then runs frames of 0.125 s, since transitions are taken inside a frame and not by the setters.
 * The outcome is read from State, the current state of layer 0, or from the state info. Many
 * states have no clip, where only the change itself matters.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorTransitionTests : AnimatorFixture
{
    private static readonly AnimatorCondition Go = new("Go", AnimatorConditionMode.If);

    /// <summary>Idle --Go--> Run --end--> Idle, cuts only; Run lasts two frames.</summary>
    private void IdleRunIdle()
    {
        var (controller, layer) = Controller(new AnimatorState("Idle", Clip(1f, loop: true)), new AnimatorState("Run", Clip(0.25f)));
        controller.AddParameter("Go", AnimatorParameterType.Trigger);
        layer.FindState("Idle")!.AddTransition(new AnimatorTransition("Run", [Go]));
        layer.FindState("Run")!.AddTransition(new AnimatorTransition("Idle", exitTime: 1f));
        Animator.Controller = controller;
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        IdleRunIdle();
        Frames(1);
        Animator.SetTrigger("Go");
        // Setting a trigger twice before a frame still counts as one. Of the four frames further
        // down, two finish Run and two are spent in Idle, where a leftover trigger would send it
        // running again.
        Animator.SetTrigger("Go");
        Frames(1);
        Assert.Equal("Run", State);
        Assert.False(Animator.IsTriggerSet("Go"));
        Frames(4);
        Assert.Equal("Idle", State); // back, and not sent running again
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it()
    {
        IdleRunIdle();
        Animator.Play("Run");
        // Run now stands at 0.125 s of its 0.25 s, so the next frame ends it and the one after can
        // use the trigger.
        Frames(1);
        Animator.SetTrigger("Go"); // Run has no transition on it
        Frames(2); // Run ends and returns to Idle, where the waiting trigger sends it running again
        Assert.Equal("Run", State);
        Assert.False(Animator.IsTriggerSet("Go"));
    }

    [Fact]
    public void Reset_trigger_clears_it_before_it_is_used()
    {
        IdleRunIdle();
        Animator.SetTrigger("Go");
        Animator.ResetTrigger("Go");
        Frames(3);
        Assert.Equal("Idle", State);
    }

    [Theory]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 1f, 1f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 2f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.75f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.75f, false)]
    public void Conditions_compare_bools_ints_and_floats(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        // B has no transition of its own, so once reached it stays and can be read after both
        // frames. Greater is strict: 1 against a threshold of 1 does not move. The bool rows leave
        // the threshold at 0, as their mode alone decides.
        var (controller, layer) = Controller(new AnimatorState("A"), new AnimatorState("B"));
        controller.AddParameter("p", type);
        layer.FindState("A")!.AddTransition(new AnimatorTransition("B", [new AnimatorCondition("p", mode, threshold)]));
        Animator.Controller = controller;
        // The theory carries each value as a float: non-zero means true for a bool, and an int is
        // cast.
        switch (type)
        {
            case AnimatorParameterType.Bool: Animator.SetBool("p", value != 0f); break;
            case AnimatorParameterType.Int: Animator.SetInteger("p", (int)value); break;
            default: Animator.SetFloat("p", value); break;
        }
        Frames(2);
        Assert.Equal(moves ? "B" : "A", State);
    }

    [Fact]
    public void All_conditions_of_a_transition_must_hold_and_a_failed_one_keeps_the_trigger()
    {
        var (controller, layer) = Controller(new AnimatorState("A"), new AnimatorState("B"));
        controller.AddParameter("Go", AnimatorParameterType.Trigger).AddParameter("Allowed", AnimatorParameterType.Bool);
        // The trigger is listed first and holds, while Allowed does not. The trigger may therefore
        // be used up only once the whole list has passed, or it would be gone when Allowed turns
        // true.
        layer.FindState("A")!.AddTransition(new AnimatorTransition("B", [Go, new AnimatorCondition("Allowed", AnimatorConditionMode.If)]));
        Animator.Controller = controller;
        Animator.SetTrigger("Go");
        Frames(2);
        Assert.Equal("A", State);
        Assert.True(Animator.IsTriggerSet("Go"));
        Animator.SetBool("Allowed", true);
        Frames(1);
        Assert.Equal("B", State);
    }

    [Theory]
    [InlineData(1f, 3, "A")] // 0.375 s of a 0.5 s clip
    [InlineData(1f, 4, "B")] // the clip's end
    [InlineData(0.5f, 2, "B")]
    [InlineData(2f, 6, "A")] // past the end of a clip that plays once, it holds and counts on
    [InlineData(2f, 8, "B")]
    public void Exit_time_transitions_fire_when_the_normalised_time_arrives(float exitTime, int frames, string expected)
    {
        // Exit time counts in clip lengths, here 0.5 s, and the entering frame already adds its
        // 0.125 s. An exit time of 0.5 is thus due at 0.25 s, after two frames, and 2 at one
        // second, after eight.
        var (controller, layer) = Controller(new AnimatorState("A", Clip(0.5f)), new AnimatorState("B"));
        layer.FindState("A")!.AddTransition(new AnimatorTransition("B", exitTime: exitTime));
        Animator.Controller = controller;
        Frames(frames);
        Assert.Equal(expected, State);
    }

    [Fact]
    public void A_looping_state_offers_its_exit_time_once_per_loop()
    {
        var (controller, layer) = Controller(new AnimatorState("Loop", Clip(0.5f, loop: true)), new AnimatorState("Done"));
        controller.AddParameter("Ready", AnimatorParameterType.Bool);
        layer.FindState("Loop")!.AddTransition(new AnimatorTransition("Done", [new AnimatorCondition("Ready", AnimatorConditionMode.If)], exitTime: 1f));
        Animator.Controller = controller;
        // At 0.625 s the first exit has gone by unused because Ready was false. Setting it now
        // does not catch up on that exit: at 0.875 s the loop still plays, and only passing 1.0 s,
        // on the way to 1.125, lets it leave.
        Frames(5); // through the first loop's end
        Animator.SetBool("Ready", true);
        Frames(2); // mid second loop: the exit waits for the loop's end
        Assert.Equal("Loop", State);
        Frames(2);
        Assert.Equal("Done", State);
    }

    [Fact]
    public void Any_state_transitions_leave_every_state_but_do_not_restart_their_own()
    {
        var (controller, layer) = Controller(new AnimatorState("A"), new AnimatorState("B"), new AnimatorState("Hit").AddBehaviour<RecordingBehaviour>());
        controller.AddParameter("Hit", AnimatorParameterType.Bool);
        // Exit time 0 moves A on to B at once, so the any-state transition is tried from a state
        // that has none of its own. The bool then stays true for three frames, and the single
        // "enter Hit" shows that Hit is not restarted.
        layer.FindState("A")!.AddTransition(new AnimatorTransition("B", exitTime: 0f));
        layer.AddAnyStateTransition(new AnimatorTransition("Hit", [new AnimatorCondition("Hit", AnimatorConditionMode.If)]));
        Animator.Controller = controller;
        Frames(2);
        Assert.Equal("B", State);
        Animator.SetBool("Hit", true);
        Frames(3);
        Assert.Equal("Hit", State);
        Assert.Equal(["enter Hit"], Lines);
    }

    [Fact]
    public void A_cross_fade_reports_both_states_and_lands_after_its_duration()
    {
        var (controller, layer) = Controller(new AnimatorState("A"), new AnimatorState("B"));
        layer.FindState("A")!.AddTransition(new AnimatorTransition("B", exitTime: 0f, duration: 0.25f));
        Animator.Controller = controller;
        Frames(1);
        Assert.True(Animator.IsInTransition(0));
        Assert.Equal("A", State);
        Assert.Equal("B", Animator.GetNextStateInfo(0).Name);
        // The frame that started the fade adds nothing to it, so these two frames make up its full
        // 0.25 s. Until then the state being left counts as the current one.
        Frames(2);
        Assert.False(Animator.IsInTransition(0));
        Assert.Equal("B", State);
    }

    [Fact]
    public void Play_switches_in_the_next_animation_step_and_reports_the_old_state_until_then()
    {
        var (controller, layer) = Controller(new AnimatorState("A"), new AnimatorState("B", Clip(1f)));
        Animator.Controller = controller;
        Frames(1);
        // The last argument is a normalised start time: B begins at 0.5 of its one-second clip,
        // and the next frame adds 0.125 to make 0.625.
        Animator.Play("B", 0, 0.5f);
        Assert.Equal("A", State);
        Frames(1);
        Assert.Equal("B", State);
        Assert.Equal(0.625f, Animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Layers_are_found_by_name_and_play_their_own_states()
    {
        var controller = new AnimatorController("layers");
        controller.AddLayer("Base").AddState(new AnimatorState("Idle"));
        var staff = controller.AddLayer("Staff Unlocked");
        staff.AddState(new AnimatorState("Hidden"));
        staff.AddState(new AnimatorState("Staff Unlocked"));
        Animator.Controller = controller;
        var index = Animator.GetLayerIndex("Staff Unlocked");
        // No layer is given, so the state is looked up by name and found on the second layer,
        // while the base layer stays in Idle. The layer and its state share a name, yet the index
        // lookup concerns the layer.
        Animator.Play("Staff Unlocked");
        Frames(1);
        Assert.Equal(1, index);
        Assert.True(Animator.GetCurrentStateInfo(index).IsName("Staff Unlocked"));
        Assert.Equal("Idle", State);
    }

    [Fact]
    public void Speed_scales_the_time_and_zero_freezes_it()
    {
        var (controller, layer) = Controller(new AnimatorState("A", Clip(1f)));
        Animator.Controller = controller;
        Animator.Speed = 2f;
        // Two frames of 0.125 s at double speed make 0.5 of the one-second clip.
        Frames(2);
        Assert.Equal(0.5f, Animator.GetCurrentStateInfo(0).NormalizedTime);
        Animator.Speed = 0f;
        Frames(2);
        Assert.Equal(0.5f, Animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Unknown_parameters_and_wrong_types_are_logged_once_and_change_nothing()
    {
        using var log = new LogCapture();
        IdleRunIdle();
        Animator.SetBool("Missing", true);
        Animator.SetBool("Missing", true);
        // Go exists but is a trigger, so this call must be refused. If it set the trigger, the two
        // frames would end in Run instead of Idle.
        Animator.SetBool("Go", true);
        Frames(2);
        Assert.Equal("Idle", State);
        Assert.Single(log.Sink.Lines, l => l.Message.Contains("Parameter \"Missing\" does not exist on \"Root\""));
        Assert.True(log.Contains("Parameter \"Go\" on \"Root\" is a Trigger, not a Bool"));
    }
}
