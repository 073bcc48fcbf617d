namespace Engine.Animation;

/// <summary>One animator's run through a state: the time since it was entered and its own behaviours.</summary>
internal sealed class StatePlayback
{
    public StatePlayback(AnimatorState state, StateBehaviour[] behaviours, float time)
    {
        State = state;
        Behaviours = behaviours;
        Time = time;
    }

    public AnimatorState State { get; }

    public StateBehaviour[] Behaviours { get; }

    /// <summary>Seconds of clip time since the state began, not wrapped at loops.</summary>
    public float Time { get; set; }

    /// <summary>Events exactly at the starting time fire on the first advance only.</summary>
    public bool FirstAdvance { get; set; } = true;

    public float Length => State.Length;

    /// <summary>A state without length counts as finished at once.</summary>
    public float NormalizedTime => Length > 0f ? Time / Length : 1f;

    /// <summary>The time within the clip: wrapped for loops, held at the end otherwise.</summary>
    public float ClipTime => Length <= 0f ? 0f : State.Loop ? Time % Length : Math.Min(Time, Length);

    public AnimatorStateInfo Info => InfoAt(State, Time);

    /// <summary>Where a run through the state would be after that many seconds.</summary>
    public static AnimatorStateInfo InfoAt(AnimatorState state, float time) =>
        new(state.Name, state.Length > 0f ? time / state.Length : 1f, state.Length, state.Speed, state.Loop);

    /// <summary>Starts the run again from that time, for a layer entering the state anew.</summary>
    public void Restart(float time)
    {
        Time = time;
        FirstAdvance = true;
    }
}
