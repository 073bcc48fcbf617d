namespace Engine.Animation;

/// <summary>
/// One animated value: a curve over clip time written to a property of an object found by its path
/// from the animator's object ("" is the animator's own object, "Panel/Icon" a descendant).
/// Property names are those of <see cref="AnimationProperties"/>, such as "position.x" or "alpha".
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Path = path ?? "";
        Property = property ?? throw new ArgumentNullException(nameof(property));
        Curve = curve;
    }

    public string Path { get; }

    public string Property { get; }

    public AnimationCurve Curve { get; }

    /// <summary>The time of the last key; 0 for a curve without keys.</summary>
    public float EndTime => Curve.Keys.Count == 0 ? 0f : Curve.Keys[^1].Time;
}
