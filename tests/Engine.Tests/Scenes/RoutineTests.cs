/*
 * Runs iterator routines on a headless frame loop and compares the trace they leave with an
 * expected list. The constructor makes a fresh owner component; a test starts a routine on it,
 * advances frames through Host, and then reads Lines, where the Trace.Add entries appear in order.
 * Most routines come from Steps, whose entries carry a step number and the frame count, so a
 * single string proves both order and timing. The later tests cover how a routine ends: by a stop
 * call, with its owner, by its own hand or by an exception.
 */
using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class RoutineTests : EngineFixture
{
    private readonly RoutineHost owner;

    public RoutineTests() => owner = new SceneObject("Owner").AddComponent<RoutineHost>();

    /// <summary>
    /// Yields the given values in turn and traces around them. A lone null must be passed as
    /// (object?)null, because a bare null would become the params array itself and yields.Length
    /// would throw.
    /// </summary>
    private static IEnumerator Steps(string name, params object?[] yields)
    {
        // An iterator body does not run until its first MoveNext, so seeing this entry proves that
        // the routine was really stepped.
        Trace.Add($"{name}:0");
        for (var i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            Trace.Add($"{name}:{i + 1}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_StartRoutine_and_null_resumes_once_per_frame()
    {
        var routine = owner.StartRoutine(Steps("r", null, null));
        Assert.Equal(["r:0"], Lines);
        Assert.True(routine.IsRunning);

        Host.RunFrames(3);
        // Two nulls need two resumes, in frames 1 and 2. After the second one the loop runs out
        // and the routine ends, so the third frame adds nothing.
        Assert.Equal(["r:0", "r:1@1", "r:2@2"], Lines);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData(0.0, 1.0, 1)]          // a zero wait still takes a frame
    [InlineData(0.5, 1.0 / 60, 30)]
    [InlineData(0.5, 0.5, 1)]
    [InlineData(1.0, 0.3, 4)]
    public void WaitForSeconds_resumes_on_the_first_frame_at_or_after_the_time(double seconds, double delta, int frames)
    {
        // With a wait of 1.0 and frames of 0.3, three frames reach only 0.9, so the routine
        // resumes in the fourth, at 1.2.
        owner.StartRoutine(Steps("r", new WaitForSeconds(seconds)));
        // Stopping one frame short proves that the wait does not end early; when frames is 1 this
        // runs none and checks the state right after the start.
        Host.RunFrames(frames - 1, delta);
        Assert.Equal(["r:0"], Lines);
        Host.RunFrame(delta);
        Assert.Equal($"r:1@{frames}", Lines[^1]);
    }

    [Theory]
    [InlineData(false, 2f, 10)]   // scaled: 1 s of game time at double speed takes half the frames
    [InlineData(true, 0f, 20)]    // real time ignores a paused game
    public void Waits_follow_game_or_real_time(bool realtime, float timeScale, int frames)
    {
        Time.TimeScale = timeScale;
        // Each frame lasts 0.05 s of real time. At scale 2 that is 0.1 s of game time, so 1 s
        // takes 10 frames; the real-time wait needs 20 whatever the scale.
        owner.StartRoutine(Steps("r", realtime ? new WaitForSecondsRealtime(1) : new WaitForSeconds(1)));
        Host.RunFrames(frames - 1, 0.05);
        Assert.Single(Lines);
        Host.RunFrame(0.05);
        Assert.Equal($"r:1@{frames}", Lines[^1]);
    }

    [Fact]
    public void WaitUntil_is_tested_once_per_frame_and_continues_at_once_when_already_true()
    {
        var ready = false;
        // The lambdas capture the local, so later changes to ready are seen. In frame 3 the first
        // condition passes, the second is already true and passes in the same frame, and WaitWhile
        // then holds until ready turns false.
        owner.StartRoutine(Steps("r", new WaitUntil(() => ready), new WaitUntil(() => true), new WaitWhile(() => ready)));
        Host.RunFrames(2);
        Assert.Equal(["r:0"], Lines);

        ready = true;
        Host.RunFrame();
        Assert.Equal(["r:0", "r:1@3", "r:2@3"], Lines);

        ready = false;
        Host.RunFrame();
        Assert.Equal("r:3@4", Lines[^1]);
    }

    [Fact]
    public void A_nested_routine_runs_its_first_step_at_once_and_the_outer_one_continues_when_it_ends()
    {
        IEnumerator Outer()
        {
            Trace.Add("outer:before");
            // Yielding a plain IEnumerator nests it. The inner one ends in frame 1 and the outer
            // one goes on in that same frame, without losing one in between.
            yield return Steps("inner", (object?)null);
            Trace.Add($"outer:after@{Time.FrameCount}");
        }

        owner.StartRoutine(Outer());
        Assert.Equal(["outer:before", "inner:0"], Lines);
        Host.RunFrame();
        Assert.Equal(["outer:before", "inner:0", "inner:1@1", "outer:after@1"], Lines);
    }

    [Fact]
    public void Yielding_a_routine_handle_waits_until_that_routine_ends()
    {
        var inner = owner.StartRoutine(Steps("inner", null, null));
        owner.StartRoutine(Steps("outer", inner));

        Host.RunFrames(3);

        // Both entries carry frame 2, so the waiting routine resumes in the frame in which the
        // other ends; comparing positions also checks the order within that frame.
        Assert.True(Lines.IndexOf("inner:2@2") < Lines.IndexOf("outer:1@2"));
    }

    /// <summary>
    /// Wraps a nested routine in try/finally. The three nulls keep it unfinished until frame 3, so
    /// a stop after frame 1 lands while the nested routine is waiting.
    /// </summary>
    private static IEnumerator WithCleanup(string name)
    {
        try
        {
            yield return Steps(name, null, null, null);
        }
        finally
        {
            Trace.Add($"{name}:finally");
        }
    }

    [Theory]
    [InlineData("StopRoutine", 1)]
    [InlineData("StopAllRoutines", 1)]
    [InlineData("deactivate", 1)]
    [InlineData("destroy", 2)] // the destroy waits for the end of the frame, after the routine step
    public void A_stopped_routine_ends_with_its_nested_routine_and_runs_its_finally_blocks(string how, int lastStep)
    {
        var routine = owner.StartRoutine(WithCleanup("r"));
        Host.RunFrame();

        switch (how)
        {
            case "StopRoutine": owner.StopRoutine(routine); break;
            case "StopAllRoutines": owner.StopAllRoutines(); break;
            case "destroy": SceneObject.Destroy(owner.SceneObject); break;
            case "deactivate": owner.SceneObject.SetActive(false); break;
        }
        // Extra frames give a routine that was not stopped the chance to trace further steps,
        // which would break the exact comparison below.
        Host.RunFrames(3);

        Assert.False(routine.IsRunning);
        // For lastStep 2 this builds r:0, r:1@1, r:2@2, r:finally, so the cleanup must run once
        // and come last.
        Assert.Equal([.. Enumerable.Range(1, lastStep).Select(i => $"r:{i}@{i}").Prepend("r:0"), "r:finally"], Lines);
    }

    [Fact]
    public void Disabling_the_component_does_not_stop_its_routines()
    {
        owner.StartRoutine(Steps("r", (object?)null));
        // Only the component is switched off here; deactivating its whole object does end a
        // routine, as the "deactivate" case above shows.
        owner.Enabled = false;
        Host.RunFrame();
        Assert.Equal("r:1@1", Lines[^1]);
    }

    [Fact]
    public void A_routine_that_stops_itself_ends_at_that_step()
    {
        Routine? self = null;
        IEnumerator StopsItself()
        {
            yield return null;
            // self is already set here, because the first yield hands control back to StartRoutine
            // and its result is assigned before frame 1. The stop does not cut the current step
            // short: the code runs on to the next yield and is not resumed.
            owner.StopRoutine(self);
            Trace.Add("after stop");
            yield return null;
            Trace.Add("never");
        }

        self = owner.StartRoutine(StopsItself());
        Host.RunFrames(3);
        Assert.Equal(["after stop"], Lines);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_a_warning_and_runs_nothing()
    {
        var log = new MemoryLogSink();
        var logScope = Log.BeginScope(log);
        try
        {
            owner.SceneObject.SetActive(false);
            var routine = owner.StartRoutine(Steps("r", (object?)null));

            Assert.False(routine.IsRunning);
            // Not even r:0 is traced, so the iterator was never stepped, yet the caller still gets
            // a handle it can query.
            Assert.Empty(Lines);
            Assert.True(log.Contains("[RoutineRunner] Cannot start a routine on RoutineHost of \"Owner\"", LogLevel.Warning));
        }
        finally
        {
            logScope.Dispose();
        }
    }

    [Fact]
    public void An_exception_is_logged_and_ends_only_the_routine_that_threw()
    {
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("broken on purpose");
        }

        var log = new MemoryLogSink();
        var logScope = Log.BeginScope(log);
        try
        {
            var failing = owner.StartRoutine(Throws());
            owner.StartRoutine(Steps("other", null, null));
            Host.RunFrames(3);

            Assert.False(failing.IsRunning);
            // Reaching step 2 in frame 2 shows that this routine outlived frame 1, in which the
            // other one threw.
            Assert.Contains("other:2@2", Lines);
            Assert.True(log.Contains("[RoutineRunner] Routine on RoutineHost of \"Owner\" failed", LogLevel.Exception));
        }
        finally
        {
            logScope.Dispose();
        }
    }
}
