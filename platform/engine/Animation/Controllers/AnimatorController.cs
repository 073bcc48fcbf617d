namespace Engine.Animation;

/// <summary>
/// The state machine an animator plays: its parameters and layers. Controllers are shared data; every
/// animator keeps its own parameter values, states and times.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = [];
    private readonly List<AnimatorLayer> layers = [];

    public AnimatorController(string name = "") => Name = name ?? "";

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameters.Any(p => p.Name == name)) throw new ArgumentException($"The controller \"{Name}\" already has a parameter \"{name}\".", nameof(name));
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        layers.Add(layer);
        return layer;
    }

    public AnimatorLayer AddLayer(AnimatorLayer layer)
    {
        layers.Add(layer ?? throw new ArgumentNullException(nameof(layer)));
        return layer;
    }

    public override string ToString() => Name;
}
