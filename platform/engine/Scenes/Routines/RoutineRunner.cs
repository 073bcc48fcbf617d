using System.Collections;
using Engine.Diagnostics;

namespace Engine.Scenes;

/// <summary>
/// Runs step routines: C# iterators resumed once per frame after the updates.
/// What a routine may yield:
/// <list type="bullet">
/// <item>null (or any other value): resume next frame;</item>
/// <item><see cref="WaitForSeconds"/> / <see cref="WaitForSecondsRealtime"/>: resume on the first later frame at or after the time;</item>
/// <item><see cref="CustomWait"/> (<see cref="WaitUntil"/>, <see cref="WaitWhile"/>): tested at once, then once per frame;</item>
/// <item><see cref="WaitForEndOfFrame"/>: resume after the draw step;</item>
/// <item>an <see cref="IEnumerator"/>: run it nested, its first step at once; continue when it ends;</item>
/// <item>a <see cref="Routine"/>: continue once that routine has ended.</item>
/// </list>
/// A stopped routine is disposed, innermost iterator first, so its finally blocks run. An exception ends
/// only the routine that threw, and is logged.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly FrameClock clock;
    private readonly List<Routine> routines = [];

    public RoutineRunner(FrameClock clock) => this.clock = clock;

    public Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"[RoutineRunner] Cannot start a routine on {owner.GetType().Name} of \"{owner.SceneObject.Path}\": the object is inactive or destroyed");
            (body as IDisposable)?.Dispose();
            return Routine.CreateFinished(owner);
        }
        var routine = new Routine(owner, body);
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.Finished) return;
        if (routine.Stepping)
        {
            // Stopped from inside its own step: end it once that step returns.
            routine.StopRequested = true;
            return;
        }
        End(routine);
    }

    public void StopAll(Component owner)
    {
        // Stopping only marks routines finished (the list is pruned after a step), so the list is walked
        // by index without a copy; one that a stopped routine's cleanup starts is seen too.
        for (var i = 0; i < routines.Count; i++)
            if (ReferenceEquals(routines[i].Owner, owner)) Stop(routines[i]);
    }

    /// <summary>The frame's resume step: every routine whose wait is over takes its next step.</summary>
    public void ResumeStep()
    {
        var frame = clock.FrameCount;
        var stepping = TakeSnapshot();
        try
        {
            foreach (var routine in stepping)
            {
                if (routine.Finished || routine.Stepping || !IsDue(routine, frame)) continue;
                Advance(routine);
            }
        }
        finally
        {
            GiveBack(stepping);
        }
        routines.RemoveAll(r => r.Finished);
    }

    // The routines of a step are walked from a copy (a step may start or end routines); the copy's list is
    // kept for the next step instead of a new array every frame, unless a step runs inside another.
    private List<Routine>? spareSnapshot;

    private List<Routine> TakeSnapshot()
    {
        var snapshot = spareSnapshot ?? [];
        spareSnapshot = null;
        snapshot.AddRange(routines);
        return snapshot;
    }

    private void GiveBack(List<Routine> snapshot)
    {
        snapshot.Clear();
        spareSnapshot = snapshot;
    }

    /// <summary>After the draw: routines that yielded <see cref="WaitForEndOfFrame"/> before this point.</summary>
    public void EndOfFrameStep()
    {
        var waiting = TakeSnapshot();
        try
        {
            // Only those already waiting for the end of the frame when the step began.
            waiting.RemoveAll(r => r.Finished || r.Wait != RoutineWait.EndOfFrame);
            foreach (var routine in waiting)
                if (!routine.Finished && !routine.Stepping && routine.Wait == RoutineWait.EndOfFrame) Advance(routine);
        }
        finally
        {
            GiveBack(waiting);
        }
        routines.RemoveAll(r => r.Finished);
    }

    private bool IsDue(Routine routine, long frame)
    {
        switch (routine.Wait)
        {
            case RoutineWait.NextFrame:
                return frame > routine.YieldedFrame;
            case RoutineWait.GameSeconds:
                return frame > routine.YieldedFrame && clock.TimeSinceStart + FrameClock.Epsilon >= routine.ResumeAt;
            case RoutineWait.RealSeconds:
                return frame > routine.YieldedFrame && clock.UnscaledTimeSinceStart + FrameClock.Epsilon >= routine.ResumeAt;
            case RoutineWait.Condition:
                if (frame <= routine.YieldedFrame) return false;
                try
                {
                    return !routine.Condition!.KeepWaiting;
                }
                catch (Exception exception)
                {
                    Fail(routine, exception);
                    return false;
                }
            case RoutineWait.OtherRoutine:
                return !routine.Awaited!.IsRunning;
            default:
                return false;
        }
    }

    /// <summary>Steps the innermost iterator until it yields a wait that is not over yet.</summary>
    private void Advance(Routine routine)
    {
        while (true)
        {
            var top = routine.stack.Peek();
            bool moved;
            routine.Stepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                routine.Stepping = false;
                Fail(routine, exception);
                return;
            }
            routine.Stepping = false;

            if (routine.StopRequested || !routine.Owner.IsAlive)
            {
                End(routine);
                return;
            }
            if (!moved)
            {
                (routine.stack.Pop() as IDisposable)?.Dispose();
                if (routine.stack.Count == 0)
                {
                    routine.Finished = true;
                    return;
                }
                continue;
            }
            if (!SetWait(routine, top.Current)) return;
            if (routine.Finished) return;
        }
    }

    /// <summary>Records the wait for a yielded value; true when the routine can go on at once.</summary>
    private bool SetWait(Routine routine, object? yielded)
    {
        routine.YieldedFrame = clock.FrameCount;
        routine.Condition = null;
        routine.Awaited = null;
        switch (yielded)
        {
            case WaitForSeconds wait:
                routine.Wait = RoutineWait.GameSeconds;
                routine.ResumeAt = clock.TimeSinceStart + wait.Seconds;
                return false;
            case WaitForSecondsRealtime wait:
                routine.Wait = RoutineWait.RealSeconds;
                routine.ResumeAt = clock.UnscaledTimeSinceStart + wait.Seconds;
                return false;
            case CustomWait wait:
                routine.Wait = RoutineWait.Condition;
                routine.Condition = wait;
                try
                {
                    return !wait.KeepWaiting;
                }
                catch (Exception exception)
                {
                    Fail(routine, exception);
                    return false;
                }
            case WaitForEndOfFrame:
                routine.Wait = RoutineWait.EndOfFrame;
                return false;
            case Routine other:
                routine.Wait = RoutineWait.OtherRoutine;
                routine.Awaited = other;
                return !other.IsRunning;
            case IEnumerator nested:
                routine.stack.Push(nested);
                return true;
            default:
                routine.Wait = RoutineWait.NextFrame;
                return false;
        }
    }

    private void Fail(Routine routine, Exception exception)
    {
        var owner = routine.Owner;
        Log.Exception(exception, $"[RoutineRunner] Routine on {owner.GetType().Name} of \"{owner.SceneObject.Path}\" failed");
        End(routine);
    }

    private static void End(Routine routine)
    {
        routine.Finished = true;
        routine.StopRequested = false;
        while (routine.stack.Count > 0)
        {
            var iterator = routine.stack.Pop();
            try
            {
                (iterator as IDisposable)?.Dispose();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[RoutineRunner] Ending a routine on {routine.Owner.GetType().Name} failed");
            }
        }
    }
}
