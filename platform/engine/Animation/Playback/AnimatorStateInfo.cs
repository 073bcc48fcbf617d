namespace Engine.Animation;

/// <summary>
/// Where a layer is: the state's name, its normalised time (0 at the start, 1 at the clip's end; the
/// integer part counts loops, and a finished clip that does not loop keeps counting past 1), length and speed.
/// A default value (empty name) means no state.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    public bool IsValid => !string.IsNullOrEmpty(Name);
}
