namespace Engine.Audio;

/// <summary>
/// Every sound a bank may name, and how it is made: the effects of <see cref="SoundSynth"/> by preset name,
/// and the music of <see cref="MusicSynth"/> as "music:&lt;track&gt;/&lt;section&gt;". Nothing is read from files.
/// </summary>
public static class SoundLibrary
{
    public static bool IsKnown(string? name) => SoundSynth.IsPreset(name) || MusicSynth.IsSection(name);

    /// <summary>Makes the sound; false (and no clip) for an unknown name.</summary>
    public static bool TryCreate(string? name, out SoundClip? clip)
    {
        if (SoundSynth.TryCreate(name, out clip)) return true;
        return MusicSynth.TryCreate(name, out clip);
    }
}
