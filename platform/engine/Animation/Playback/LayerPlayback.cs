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
}
