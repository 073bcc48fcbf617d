namespace Engine.Animation;

/// <summary>One animator's place in a layer: the current state, the state it fades into, and a requested Play.</summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(AnimatorLayer layer) => Layer = layer;

    public AnimatorLayer Layer { get; }

    public StatePlayback? Current { get; set; }

    public StatePlayback? Next { get; set; }

    public float FadeElapsed { get; set; }

    public float FadeDuration { get; set; }

    /// <summary>A state left in this step after playing in it: its last values are written before the new state's.</summary>
    public StatePlayback? Left { get; set; }

    /// <summary>A state asked for by Play or by (re)starting; entered at the next animation step.</summary>
    public AnimatorState? Pending { get; set; }

    public float PendingNormalizedTime { get; set; }

    // One run kept per state: a state entered again and again (a clip played every few seconds) was a new object at each entry.
    private readonly Dictionary<AnimatorState, StatePlayback> kept = [];

    /// <summary>Makes the state's kept run ahead of its first entry, unless it has one.</summary>
    public void Prepare(AnimatorState state, StateBehaviour[] behaviours)
    {
        if (!kept.ContainsKey(state)) kept[state] = new StatePlayback(state, behaviours, 0f);
    }

    /// <summary>
    /// A run through the state from that time: the state's kept run when this layer no longer holds it,
    /// else a new one (a state fading into itself, or left in this step and still to be written, is two runs at once).
    /// </summary>
    public StatePlayback Begin(AnimatorState state, StateBehaviour[] behaviours, float time)
    {
        if (kept.TryGetValue(state, out var run) && !ReferenceEquals(run, Current) && !ReferenceEquals(run, Next) && !ReferenceEquals(run, Left))
        {
            run.Restart(time);
            return run;
        }

        var made = new StatePlayback(state, behaviours, time);
        kept.TryAdd(state, made);
        return made;
    }
}
