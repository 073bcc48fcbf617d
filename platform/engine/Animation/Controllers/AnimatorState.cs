namespace Engine.Animation;

/// <summary>
/// A named state of a layer: the clip it plays (none holds still), its speed and whether it loops
/// (null: as the clip says), its outgoing transitions, and the behaviours each animator gets for it.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = [];
    private readonly List<Func<StateBehaviour?>> behaviourFactories = [];

    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Clip = clip;
        // Clips play forwards only; events and exit times rely on time moving on.
        Speed = float.IsFinite(speed) ? Math.Max(0f, speed) : 1f;
        Loop = loop ?? clip?.Loop ?? false;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>Seconds of the clip; 0 without one.</summary>
    public float Length => Clip?.Length ?? 0f;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorState AddTransition(AnimatorTransition transition)
    {
        transitions.Add(transition ?? throw new ArgumentNullException(nameof(transition)));
        return this;
    }

    /// <summary>Each animator playing this controller gets its own behaviour from the factory.</summary>
    public AnimatorState AddBehaviour(Func<StateBehaviour?> factory)
    {
        behaviourFactories.Add(factory ?? throw new ArgumentNullException(nameof(factory)));
        return this;
    }

    public AnimatorState AddBehaviour<T>() where T : StateBehaviour, new() => AddBehaviour(() => new T());

    internal IReadOnlyList<Func<StateBehaviour?>> BehaviourFactories => behaviourFactories;

    public override string ToString() => Name;
}
