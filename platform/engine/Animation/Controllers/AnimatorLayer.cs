namespace Engine.Animation;

/// <summary>
/// A named layer: its states, the state it starts in and the transitions offered from any state
/// (tested before the current state's own). Later layers write over earlier ones where they animate
/// the same property.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> anyStateTransitions = [];
    private string? defaultStateName;

    public AnimatorLayer(string name) => Name = name ?? "";

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state the layer starts in: the one named as default, else the first.</summary>
    public AnimatorState? DefaultState => (defaultStateName is null ? null : FindState(defaultStateName)) ?? (states.Count > 0 ? states[0] : null);

    public string? DefaultStateName
    {
        get => DefaultState?.Name;
        set => defaultStateName = value;
    }

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (FindState(state.Name) is not null) throw new ArgumentException($"The layer \"{Name}\" already has a state \"{state.Name}\".", nameof(state));
        states.Add(state);
        return state;
    }

    public AnimatorLayer AddAnyStateTransition(AnimatorTransition transition)
    {
        anyStateTransitions.Add(transition ?? throw new ArgumentNullException(nameof(transition)));
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        // A loop, not a query: every transition looks its destination up, and the query's closure was a new object each time.
        for (var i = 0; i < states.Count; i++)
            if (states[i].Name == name) return states[i];
        return null;
    }
}
