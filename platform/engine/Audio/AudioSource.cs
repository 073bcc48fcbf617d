using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// A component that plays clips on the machine's sound output: one clip at a time (looping or not) plus
/// one-shots on top, with its own volume and mute. Whether it is playing follows the clip's length, so it
/// reads the same with or without a device. The output cannot seek: a paused clip starts again from its
/// beginning when resumed.
/// </summary>
public sealed class AudioSource : Component
{
    private int voice = -1;
    private double endsAt;
    private double remaining;
    private float volumeLevel = 1f;
    private bool muted;

    public SoundClip? clip { get; set; }

    public bool loop { get; set; }

    public bool isPaused { get; private set; }

    public bool isPlaying => !isPaused && Time.UnscaledTimeSinceStart < endsAt;

    public float volume
    {
        get => volumeLevel;
        set
        {
            volumeLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volumeLevel;
            Apply();
        }
    }

    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            Apply();
        }
    }

    /// <summary>Plays <see cref="clip"/> from its start, replacing what this source played.</summary>
    public void Play()
    {
        StopVoice();
        isPaused = false;
        if (clip is null) return;
        endsAt = loop ? double.PositiveInfinity : Time.UnscaledTimeSinceStart + clip.Duration;
        if (AudioOutput.Device is { } device) voice = device.StartVoice(DeviceClips.HandleFor(device, clip), muted ? 0f : volumeLevel, 1f, loop);
    }

    /// <summary>Plays a clip once on top of whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(SoundClip shot, float volumeScale = 1f)
    {
        if (muted || AudioOutput.Device is not { } device) return;
        device.Play(DeviceClips.HandleFor(device, shot), Math.Clamp(volumeLevel * volumeScale, 0f, 1f), 1f);
    }

    public void Stop()
    {
        StopVoice();
        isPaused = false;
        endsAt = 0d;
    }

    public void Pause()
    {
        if (!isPlaying) return;
        remaining = loop ? double.PositiveInfinity : endsAt - Time.UnscaledTimeSinceStart;
        StopVoice();
        isPaused = true;
    }

    public void UnPause()
    {
        if (!isPaused) return;
        var left = remaining;
        Play();
        if (!loop) endsAt = Time.UnscaledTimeSinceStart + left;
    }

    protected override void OnDestroy()
    {
        StopVoice();
        base.OnDestroy();
    }

    private void Apply()
    {
        if (voice >= 0) AudioOutput.Device?.SetVoiceVolume(voice, muted ? 0f : volumeLevel);
    }

    private void StopVoice()
    {
        if (voice >= 0) AudioOutput.Device?.StopVoice(voice);
        voice = -1;
    }
}
