using Engine.Audio;
using Engine.Scenes;

namespace Vantor.Audio;

/// <summary>
/// An emitter of the audio system: a component that plays one event at a time on the sound engine. Its
/// event is set by reference and looked up; parameters set before it plays choose the event's variant,
/// and set while it plays are followed by a looping event. Stopping fades out when <see cref="allowFadeout"/>.
/// </summary>
public sealed class SoundEmitter : Component
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    internal SoundEngine? engine;

    /// <summary>The emitter's name in the mixer record ("emitter 3").</summary>
    public string label { get; internal set; } = "emitter";

    /// <summary>The event to play; the null reference plays nothing.</summary>
    public SoundGuid eventReference { get; set; }

    /// <summary>Whether <see cref="Stop"/> lets the event fade out.</summary>
    public bool allowFadeout { get; set; }

    /// <summary>The event found by <see cref="Lookup"/>; none before, or when the engine does not know it.</summary>
    public SoundEventDescription? eventDescription { get; private set; }

    public SoundInstance? instance { get; private set; }

    /// <summary>The sound the event plays now, after its parameter chose a variant.</summary>
    public string? playedSound => instance?.Sound;

    /// <summary>Finds the event in the engine's loaded banks; false when none has it.</summary>
    public bool Lookup()
    {
        eventDescription = null;
        return engine is not null && !eventReference.IsNull && engine.TryGetEvent(eventReference, out var found) && (eventDescription = found) is not null;
    }

    public void SetParameter(string name, float value)
    {
        if (string.IsNullOrEmpty(name) || !float.IsFinite(value)) return;
        parameters[name] = value;
        if (instance is not null && engine is not null) engine.SetParameter(instance, name, value);
    }

    public float? GetParameter(string name) => parameters.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the looked-up event; false without one.</summary>
    public bool Play()
    {
        if (engine is null || eventDescription is null) return false;
        instance = engine.Start(eventDescription, parameters);
        return true;
    }

    public void Stop()
    {
        if (instance is not null) engine?.Stop(instance, allowFadeout);
    }

    public bool IsPlaying() => engine is not null && instance is not null && instance.IsPlaying(engine.Now);

    internal void ClearParameters() => parameters.Clear();
}
