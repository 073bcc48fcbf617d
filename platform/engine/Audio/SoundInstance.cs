namespace Engine.Audio;

/// <summary>
/// One playing sound event of the <see cref="SoundEngine"/>: the sound it plays now, the parameters it was
/// started with, when it ends (never for a looping event) and its fade. Its heard volume is the event's,
/// scaled by its bus's VCAs and muted by its bus or the engine's global mute.
/// </summary>
public sealed class SoundInstance
{
    internal SoundInstance(SoundEventDescription description) => Description = description;

    /// <summary>Readies a finished instance for its next play; its <see cref="Generation"/> tells the plays apart.</summary>
    internal void Begin(SoundEventDescription description, double startedAt, long order)
    {
        Description = description;
        Sound = description.Sound;
        StartedAt = startedAt;
        Order = order;
        EndsAt = double.PositiveInfinity;
        parameters.Clear();
        Fade = 1f;
        fadeStartedAt = double.NaN;
        voice = -1;
        heardVolume = -1f;
        Stopped = false;
        Generation++;
    }

    /// <summary>Raised each time the engine reuses the instance for another play.</summary>
    public int Generation { get; private set; }

    public SoundEventDescription Description { get; private set; }

    /// <summary>The sound heard now: a looping event moves to another when its parameter picks another variant.</summary>
    public string Sound { get; internal set; } = "";

    public double StartedAt { get; private set; }

    internal long Order { get; private set; }

    /// <summary>End in the engine's clock; infinite while a looping event plays.</summary>
    public double EndsAt { get; internal set; } = double.PositiveInfinity;

    internal readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public float? GetParameter(string name) => parameters.TryGetValue(name, out var value) ? value : null;

    /// <summary>1 while playing; falls to 0 over the event's fade-out once stopped with a fade.</summary>
    public float Fade { get; internal set; } = 1f;

    internal double fadeStartedAt = double.NaN;

    /// <summary>The device's voice, or −1 while nothing is heard (no device, or the sound is still being made).</summary>
    internal int voice = -1;

    internal float heardVolume = -1f;

    /// <summary>The volume last given to the device (0–1), after bus, VCA, mute and fade.</summary>
    public float HeardVolume => Math.Max(heardVolume, 0f);

    public bool Stopped { get; internal set; }

    public bool IsPlaying(double now) => !Stopped && now < EndsAt;
}
