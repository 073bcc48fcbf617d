namespace Engine.Audio;

/// <summary>One choice of an event's sound by a parameter's value: used from <see cref="At"/> upwards.</summary>
public sealed record SoundVariant(float At, string Sound);

/// <summary>
/// One sound event of a loaded bank: its id and path, the sound it plays, the bus it plays on, whether it
/// loops, its volume, pitch and fade-out, and optionally a parameter (the emitter's, else the global one of
/// that name) whose value picks one of <see cref="Variants"/>. A looping event follows its parameter while it
/// plays, moving to the new variant's sound (how the music changes section).
/// </summary>
public sealed record SoundEventDescription(
    SoundGuid Id, string Path, string Sound, string Bus, bool Loop, float Volume, float Pitch, float FadeOut,
    string? Parameter, IReadOnlyList<SoundVariant> Variants, string Bank)
{
    private string? idText;

    /// <summary>The braced id, formatted once (the mixer record writes it at every play).</summary>
    public string IdText => idText ??= Id.ToString();

    /// <summary>The sound for a parameter value: the variant with the greatest threshold at or below it, else the event's own sound.</summary>
    public string SoundFor(float? value)
    {
        if (value is not { } v || Variants.Count == 0) return Sound;
        SoundVariant? best = null;
        // Indexed: asked every frame for the playing music, where an enumerator would allocate.
        for (var i = 0; i < Variants.Count; i++)
        {
            var variant = Variants[i];
            if (variant.At <= v + 1e-6f && (best is null || variant.At >= best.At)) best = variant;
        }
        return best?.Sound ?? Sound;
    }

    /// <summary>Every sound the event can play.</summary>
    public IEnumerable<string> Sounds()
    {
        yield return Sound;
        foreach (var variant in Variants) yield return variant.Sound;
    }
}
