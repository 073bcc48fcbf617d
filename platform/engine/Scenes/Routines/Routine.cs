using System.Collections;

namespace Engine.Scenes;

/// <summary>
/// Handle of a running step routine. Yield it from another routine to wait until it ends; pass it to
/// <see cref="Component.StopRoutine"/> to stop it.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>False once the routine finished, failed or was stopped.</summary>
    public bool IsRunning => !Finished;

    internal bool Finished { get; set; }
    internal bool Stepping { get; set; }
    internal bool StopRequested { get; set; }

    // The current wait, set by the runner from the last yielded value.
    internal RoutineWait Wait { get; set; }
    internal long YieldedFrame { get; set; }
    internal double ResumeAt { get; set; }
    internal CustomWait? Condition { get; set; }
    internal Routine? Awaited { get; set; }

    internal static Routine CreateFinished(Component owner) => new(owner, Enumerable.Empty<object>().GetEnumerator()) { Finished = true };
}

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Condition,
    OtherRoutine,
    EndOfFrame,
}
