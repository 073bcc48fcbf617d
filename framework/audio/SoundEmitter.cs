namespace Vantor.Audio;

/// <summary>
/// One voice of the audio system: the event it plays, its own parameters and when its sound ends. The
/// system hands out a free emitter for each play and reuses the oldest one when all are busy.
/// Parameters are read when the event starts: they pick its variant.
/// </summary>
public sealed class SoundEmitter
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    internal SoundEmitter(int index) => this.index = index;

    internal readonly int index;
    internal long startOrder;

    /// <summary>The event last started on this emitter; none before its first play.</summary>
    public SoundEventModel? eventModel { get; private set; }

    /// <summary>The sound preset the event played, after its parameter chose a variant.</summary>
    public string? playedSound { get; private set; }

    /// <summary>End of the sound, in the engine's unscaled seconds since start.</summary>
    public double endsAt { get; private set; }

    public bool IsPlaying(double now) => eventModel is not null && now < endsAt;

    public float? GetParameter(string name) => parameters.TryGetValue(name, out var value) ? value : null;

    public void SetParameter(string name, float value) => parameters[name] = value;

    /// <summary>Frees the emitter; the device lets a started sound ring out.</summary>
    public void Stop() => endsAt = 0d;

    internal void Begin(SoundEventModel model, string sound, double now, double length, long order)
    {
        eventModel = model;
        playedSound = sound;
        endsAt = now + length;
        startOrder = order;
    }

    internal void ClearParameters() => parameters.Clear();
}
