/*
 * Drives a single layer in and out of the same states and checks that every new entry starts with
 * fresh time, events and blending. Clips move the root, so X shows which times are being mixed,
 * while the trace shows fired events and CountingBehaviour the entries. The allocation tests first
 * warm up, by playing full rounds or by calling Prepare, and only then measure. What is measured
 * must itself allocate nothing, so the trace list gets its room beforehand.
 */
using Engine.Animation;
using TestSupport;

namespace Engine.Tests.Animation;

/// <summary>
/// A layer's runs through its states are kept and taken again when the state is entered anew; a run the
/// layer still plays is never taken twice.
/// </summary>
public class AnimatorStateRunTests : AnimatorFixture
{
    private static readonly AnimatorCondition Go = new("Go", AnimatorConditionMode.If);
    /// <summary>
    /// Reads the same parameter as the condition above and holds while it is false.
    /// </summary>
    private static readonly AnimatorCondition Stop = new("Go", AnimatorConditionMode.IfNot);

    private float X => Root.Transform.LocalPosition.X;

    [Fact]
    public void Each_fade_of_a_state_into_itself_blends_the_run_it_leaves_with_a_fresh_one()
    {
        var move = new AnimationClip("move", [new AnimationTrack("", "position.x", AnimationCurve.Linear(0f, 0f, 1f, 100f))]);
        var (controller, layer) = Controller(new AnimatorState("Move", move));
        controller.AddParameter("Again", AnimatorParameterType.Trigger);
        // Without canTransitionToSelf an any-state transition does not restart the state it leads
        // to.
        layer.AddAnyStateTransition(new AnimatorTransition("Move", [new AnimatorCondition("Again", AnimatorConditionMode.If)], duration: 0.5f, canTransitionToSelf: true));
        Animator.Controller = controller;
        Frames(4);
        Assert.Equal(50f, X);

        // Twice: the second fade takes the run the first one left, and must blend exactly as the first did.
        for (var fade = 0; fade < 2; fade++)
        {
            Animator.SetTrigger("Again");
            var seen = new List<float>();
            // The first frame only starts the fade, so it shows the old run alone at 0.625 s:
            // 62.5. In the second the old run gives 75, the new one 12.5 and the weight is 0.25,
            // so 56.25 + 3.125 = 59.375. The fifth completes the fade with the new run at 0.5 s,
            // the same place the first fade started from, so the second must give equal numbers.
            for (var frame = 0; frame < 5; frame++)
            {
                Frames(1);
                seen.Add(X);
            }

            // The run left goes on from 0.5 s while the new one starts at 0; the blend moves from the first to the second.
            Assert.Equal([62.5f, 59.375f, 56.25f, 53.125f, 50f], seen);
            Assert.False(Animator.IsInTransition(0));
        }
    }

    [Fact]
    public void Playing_the_state_that_plays_starts_it_again_with_its_starting_event()
    {
        var (controller, _) = Controller(new AnimatorState("A", Clip(1f, loop: false, 0f, 0.5f)));
        Animator.Controller = controller;
        Frames(5);
        // The run stands at 0.625 s with both events fired. The next frame restarts it and already
        // advances it by 0.125.
        Animator.Play("A");
        Frames(1);

        Assert.Equal(["hit 0", "hit 0.5", "hit 0"], Lines);
        Assert.Equal(0.125f, Animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Going_back_and_forth_between_states_with_behaviours_allocates_nothing_once_each_was_entered()
    {
        var (controller, layer) = Controller(
            new AnimatorState("Idle", Clip(0.5f, loop: true)).AddBehaviour<CountingBehaviour>(),
            new AnimatorState("Run", new AnimationClip("run", [new AnimationTrack("", "position.x", AnimationCurve.Linear(0f, 0f, 1f, 100f))], [new AnimationEvent(0f, nameof(EventReceiver.Ping))], 1f)).AddBehaviour<CountingBehaviour>());
        controller.AddParameter("Go", AnimatorParameterType.Bool);
        layer.FindState("Idle")!.AddTransition(new AnimatorTransition("Run", [Go]));
        layer.FindState("Run")!.AddTransition(new AnimatorTransition("Idle", [Stop], duration: 0.25f));
        Animator.Controller = controller;

        void Round()
        {
            Animator.SetBool("Go", true);
            Frames(2);
            Animator.SetBool("Go", false);
            // One frame starts the fade and two complete its 0.25 s, so a round ends settled in
            // Idle, ready for the next.
            Frames(3);
        }

        Round();
        Round();
        var counters = Animator.GetBehaviours<CountingBehaviour>();
        var entered = counters.Sum(c => c.Entered);
        Lines.Clear();
        // The measured rounds add "ping" to this list, and growing it would count as an
        // allocation.
        Lines.Capacity = 16;

        var allocated = SteadyAllocations.Fewest(Round);

        Assert.Equal(0, allocated);
        // Zero bytes would prove nothing if the states had stood still, so the entries and the
        // event are checked too.
        Assert.True(counters.Sum(c => c.Entered) > entered, "the states were not entered again");
        Assert.Contains("ping", Lines);
        Assert.Equal("Idle", State);
    }

    [Fact]
    public void A_prepared_animator_runs_through_its_states_the_first_time_allocating_nothing_and_enters_them_only_when_they_are_reached()
    {
        var run = new AnimationClip("run",
            [new AnimationTrack("", "position.x", AnimationCurve.Linear(0f, 0f, 1f, 100f)), new AnimationTrack("", "position.y", AnimationCurve.Linear(0f, 0f, 1f, 50f))],
            [new AnimationEvent(0f, nameof(EventReceiver.Ping))], 1f);
        var (controller, layer) = Controller(new AnimatorState("Idle", Clip(0.5f, loop: true)).AddBehaviour<CountingBehaviour>(), new AnimatorState("Run", run).AddBehaviour<CountingBehaviour>());
        controller.AddParameter("Go", AnimatorParameterType.Bool);
        layer.FindState("Idle")!.AddTransition(new AnimatorTransition("Run", [Go]));
        Frames(2);
        Lines.Capacity = 16;

        // Each round sets the controller anew, which starts the animator from nothing: every round is a first run.
        var fewest = long.MaxValue;
        // One round without allocations is enough, so the loop stops at the first zero and tries
        // three times at most.
        for (var round = 0; round < 3 && fewest > 0; round++)
        {
            Animator.Controller = controller;
            Animator.Prepare();
            Frames(1);
            var counters = Animator.GetBehaviours<CountingBehaviour>();
            // Run is prepared but not entered, and its event at 0 has not fired. The counts begin
            // at zero in each round because setting the controller brings new behaviour instances.
            Assert.Equal([1, 0], counters.Select(c => c.Entered));
            Assert.Empty(Lines);

            var before = GC.GetAllocatedBytesForCurrentThread();
            Animator.SetBool("Go", true);
            // The first frame cuts to Run at time 0 and the second moves it to 0.125 s, which
            // gives 12.5 and 6.25.
            Frames(2);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.Equal([1, 1], counters.Select(c => c.Entered));
            Assert.Equal(["ping"], Lines);
            Assert.Equal("Run", State);
            Assert.Equal(new System.Numerics.Vector2(12.5f, 6.25f), new System.Numerics.Vector2(X, Root.Transform.LocalPosition.Y));
            Lines.Clear();
        }

        Assert.Equal(0, fewest);
    }

    private sealed class CountingBehaviour : StateBehaviour
    {
        public int Entered { get; private set; }

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entered++;
    }
}
