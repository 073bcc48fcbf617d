namespace Engine.Audio;

/// <summary>
/// The machine's sound output as the engine sees it: clips are handed over once and then played by
/// handle. A device without hardware stays silent; it never fails a caller.
/// </summary>
public interface ISoundDevice
{
    /// <summary>False while no output exists (no audio hardware, or not yet opened): plays are dropped.</summary>
    bool IsAvailable { get; }

    /// <summary>Hands a clip to the device; the handle stays valid for the device's life, whether or not it is available yet.</summary>
    int Load(SoundClip clip);

    /// <summary>Plays a loaded clip at a volume (0–1) and pitch (1 = as recorded); an unknown handle plays nothing.</summary>
    void Play(int handle, float volume, float pitch);

    /// <summary>
    /// Starts a voice of a loaded clip that can be changed and stopped later, looping until stopped when asked;
    /// −1 when the device keeps no voices (it then plays the clip once, as <see cref="Play"/>).
    /// </summary>
    int StartVoice(int handle, float volume, float pitch, bool loop)
    {
        Play(handle, volume, pitch);
        return -1;
    }

    /// <summary>Changes a started voice's volume (0–1); an unknown voice is ignored.</summary>
    void SetVoiceVolume(int voice, float volume) { }

    /// <summary>Stops a started voice; an unknown voice is ignored.</summary>
    void StopVoice(int voice) { }

    /// <summary>Once per frame: lets streamed voices refill.</summary>
    void Update() { }
}

/// <summary>Where the engine finds the sound output: the desktop host sets its device while its window is open.</summary>
public static class AudioOutput
{
    /// <summary>None in headless runs: sound then plays silently.</summary>
    public static ISoundDevice? Device { get; set; }
}
