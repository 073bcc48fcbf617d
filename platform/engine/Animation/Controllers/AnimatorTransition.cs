namespace Engine.Animation;

/// <summary>
/// A way from a state (or from any state) to <see cref="Destination"/>. It fires when all its conditions
/// hold and, with an exit time, once the source's normalised time reaches <see cref="ExitTime"/> (1 = the
/// clip's end; a looping source offers it again on each loop). A transition without conditions needs
/// an exit time. The triggers it tests are consumed when it fires. <see cref="Duration"/> seconds of
/// cross-fade; 0 is a cut.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination, IEnumerable<AnimatorCondition>? conditions = null,
        float? exitTime = null, float duration = 0f, bool canTransitionToSelf = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        Destination = destination;
        Conditions = (conditions ?? []).ToArray();
        ExitTime = exitTime is { } e && float.IsFinite(e) ? Math.Max(0f, e) : null;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public string Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>Normalised time of the source at which the transition may fire; null when it waits for conditions only.</summary>
    public float? ExitTime { get; }

    public bool HasExitTime => ExitTime is not null;

    public float Duration { get; }

    /// <summary>For any-state transitions: whether it may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; }

    /// <summary>Neither conditions nor an exit time: such a transition never fires.</summary>
    public bool IsInert => Conditions.Count == 0 && ExitTime is null;
}
