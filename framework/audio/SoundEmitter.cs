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

    private SoundInstance? started;
    private int startedGeneration;

    /// <summary>This emitter's play; none once the engine has reused its instance for another play.</summary>
    public SoundInstance? instance => started is not null && started.Generation == startedGeneration ? started : null;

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
        if (instance is { } playing && engine is not null) engine.SetParameter(playing, name, value);
    }

    public float? GetParameter(string name) => parameters.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the looked-up event; false without one.</summary>
    public bool Play()
    {
        if (engine is null || eventDescription is null) return false;
        started = engine.Start(eventDescription, parameters);
        startedGeneration = started.Generation;
        return true;
    }

    public void Stop()
    {
        if (instance is { } playing) engine?.Stop(playing, allowFadeout);
    }

    public bool IsPlaying() => engine is not null && instance is { } playing && playing.IsPlaying(engine.Now);

    internal void ClearParameters() => parameters.Clear();
}
