using Engine.Audio;
using Engine.Diagnostics;
using Vantor.UI;

namespace Vantor.Audio;

/// <summary>
/// The audio system: plays the sound events of the bank table by GUID or path on a free emitter, keeps
/// the global parameters the events read ("Spin_End", "CashOrJewels", …) and serves the UI as its
/// <see cref="IUISoundPlayer"/>. Each event's sound is synthesised once at start and handed to the
/// engine's sound output; without one (headless runs, a machine without audio) events still take an
/// emitter and end on time, but nothing is heard, which is logged once.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
public class FmodAudioSystem : BehaviourSystem<FmodAudioSystem>, IUISoundPlayer
{
    private const string LogTag = "[FmodAudioSystem] ";
    public const string DEFAULT_SOUND_EVENTS_PATH = "StaticData/SoundEvents";

    /// <summary>Voices that can sound at once; a play with none free takes the oldest.</summary>
    public const int EmitterCount = 16;

    public string soundEventsPath = DEFAULT_SOUND_EVENTS_PATH;

    /// <summary>Scales every event's volume (0–1).</summary>
    public float masterVolume = 1f;

    /// <summary>The output to play on; none takes the engine's (<see cref="AudioOutput.Device"/>) at each play.</summary>
    public ISoundDevice? device;

    public SoundEventTable table { get; private set; } = new();

    private readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> handles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> globalParameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly SoundEmitter[] emitters = [.. Enumerable.Range(0, EmitterCount).Select(i => new SoundEmitter(i))];
    private ISoundDevice? handlesDevice;
    private Task<Dictionary<string, SoundClip>>? synthesis;
    private long playCount;
    private bool reportedSilence;

    public override void InitializeSystem()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var text = AssetLoader.instance?.LoadAsset<string>(soundEventsPath);
        table = SoundEventTable.Read(text);
        var sounds = table.Events.SelectMany(e => e.variants.Select(v => v.sound).Prepend(e.sound)).Distinct(StringComparer.Ordinal).ToArray();
        // The sounds are made on a worker, beside the other systems' start; events played before they
        // are ready take an emitter but are not heard.
        synthesis = Task.Run(() => Synthesise(sounds, clock));
        ServiceProvider.DefaultProvider.SetService<IUISoundPlayer>(this);
        systemStatus = SystemStatus.initializing;
    }

    private static Dictionary<string, SoundClip> Synthesise(string[] sounds, System.Diagnostics.Stopwatch clock)
    {
        var made = new Dictionary<string, SoundClip>(StringComparer.Ordinal);
        foreach (var sound in sounds)
            if (SoundSynth.TryCreate(sound, out var clip)) made[sound] = clip!;
        Log.Info(LogTag + $"{made.Count} sounds made in {clock.ElapsedMilliseconds} ms");
        return made;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (synthesis is not { IsCompleted: true } done) return;
        synthesis = null;
        if (done.IsCompletedSuccessfully)
            foreach (var (name, clip) in done.Result) clips[name] = clip;
        else Log.Error(LogTag + $"Making the sounds failed ({done.Exception?.GetBaseException().Message}): sound events are silent");
        Log.Info(LogTag + $"{table.Events.Count} sound events, {clips.Count} sounds");
        systemStatus = SystemStatus.ready;
    }

    protected override void OnDestroy()
    {
        if (ServiceProvider.DefaultProvider.TryGetService<IUISoundPlayer>(out var player) && ReferenceEquals(player, this))
            ServiceProvider.DefaultProvider.RemoveService<IUISoundPlayer>();
        base.OnDestroy();
    }

    /// <summary>The event a text names (a GUID in braces, or an event path); none when empty or unknown.</summary>
    public SoundEventModel? FindEventReference(string? text) => table.Find(text);

    /// <summary>Plays an event on a free emitter and returns it; an empty reference plays nothing, an unknown one is logged.</summary>
    public SoundEmitter? PlaySound(string? eventReference) => PlaySound(FindOrReport(eventReference), null, 0f);

    /// <summary>As <see cref="PlaySound(string?)"/>, with a parameter set on the emitter before it starts.</summary>
    public SoundEmitter? PlaySound(string? eventReference, string parameterName, float value) => PlaySound(FindOrReport(eventReference), parameterName, value);

    public SoundEmitter? PlaySound(SoundEventModel? model, string? parameterName = null, float value = 0f)
    {
        if (model is null) return null;
        var now = Engine.Time.UnscaledTimeSinceStart;
        var emitter = FreeEmitter(now);
        emitter.ClearParameters();
        if (!string.IsNullOrEmpty(parameterName)) emitter.SetParameter(parameterName, value);
        var chosen = model.parameter is { } name ? emitter.GetParameter(name) ?? GetGlobalParameter(name) : null;
        var sound = model.SoundFor(chosen);
        var clip = clips.GetValueOrDefault(sound);
        emitter.Begin(model, sound, now, clip?.Duration ?? 0d, ++playCount);
        if (clip is not null) Output(sound, clip, model);
        return emitter;
    }

    void IUISoundPlayer.PlaySound(string eventID) => PlaySound(eventID);

    /// <summary>Sets a global parameter that events read when they start.</summary>
    public void SetGlobalParameter(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) return;
        globalParameters[name] = value;
    }

    public float? GetGlobalParameter(string name) => globalParameters.TryGetValue(name, out var value) ? value : null;

    /// <summary>The emitters, for what is playing now.</summary>
    public IReadOnlyList<SoundEmitter> Emitters => emitters;

    private SoundEventModel? FindOrReport(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (table.Find(text) is { } model) return model;
        // Logged once per event, as a missing bank entry would otherwise log on every button press.
        if (reportedUnknown.Add(text)) Log.Warning(LogTag + $"Unknown sound event \"{text}\"");
        return null;
    }

    private SoundEmitter FreeEmitter(double now)
    {
        SoundEmitter? oldest = null;
        foreach (var emitter in emitters)
        {
            if (!emitter.IsPlaying(now)) return emitter;
            if (oldest is null || emitter.startOrder < oldest.startOrder) oldest = emitter;
        }
        return oldest!;
    }

    private void Output(string sound, SoundClip clip, SoundEventModel model)
    {
        var output = device ?? AudioOutput.Device;
        if (output is null)
        {
            // Said once for each stretch without an output, not on every play.
            if (!reportedSilence) Log.Info(LogTag + "No sound output: sound events play silently");
            reportedSilence = true;
            return;
        }
        reportedSilence = false;
        if (!ReferenceEquals(output, handlesDevice))
        {
            handles.Clear();
            handlesDevice = output;
        }
        if (!handles.TryGetValue(sound, out var handle)) handles[sound] = handle = output.Load(clip);
        output.Play(handle, Math.Clamp(model.volume * masterVolume, 0f, 1f), model.pitch);
    }
}
