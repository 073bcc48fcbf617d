using System.Collections;
using Engine.Assets;
using Engine.Audio;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.UI;

namespace Vantor.Audio;

/// <summary>
/// The audio system over the sound engine: loads the preload banks from the bundle "audios/preload", plays
/// and stops events by GUID or path on a pool of emitters that grows on demand, tracks one music track,
/// lends emitters to callers that keep one (the airport music), keeps the player's bus mutes and VCA volumes
/// in the device setting "fmodRuntimeSettings", and silences everything while a rewarded video or an
/// offerwall is on screen. Every change is written to the mixer record ("Audio/mixer.jsonl").
/// </summary>
[DependsOnSystem(typeof(AssetBundleSystem))]
public class FmodAudioSystem : BehaviourSystemWithExplicitDependencies<FmodAudioSystem>, IUISoundPlayer, IMessageObserver
{
    private const string LogTag = "[FmodAudioSystem] ";
    public const string PRELOAD_ASSET_BUNDLE_NAME = "audios/preload";
    public const string REFERENCER = "FmodAudioSystem";
    public const string RUNTIME_SETTINGS_KEY = "fmodRuntimeSettings";
    public const string BUS_MUSIC = "bus:/MX";
    public const string BUS_SFX = "bus:/SFX";

    public bool verboseLogging;

    /// <summary>Where new emitters are added; the system's own object when unset.</summary>
    public SceneObject? emitterObject;

    public List<string> banksToPreload = ["Master", "SFX", "mx_worldmap"];

    /// <summary>Events played once the preload banks are in.</summary>
    public List<SoundGuid> soundsOnAwake = [];

    public bool applyBusStateOnLoad = true;
    public bool applyVCAStateOnLoad = true;

    /// <summary>The output to play on; none takes the engine's (<see cref="AudioOutput.Device"/>).</summary>
    public ISoundDevice? device;

    /// <summary>The stored settings read and written; the process's own unless set (tests).</summary>
    public DeviceSettings? settings;

    public readonly HashSet<string> loadedBanks = new(StringComparer.Ordinal);

    /// <summary>Preload banks that did not load; the system became ready without them.</summary>
    public readonly List<string> failedBanks = [];

    public SoundGuid currentMusicTrack { get; set; }

    public RuntimeSettings runtimeSettings { get; private set; } = new();

    private readonly LinkedList<SoundEmitter> emitters = new();
    private readonly LinkedList<SoundEmitter> reservedEmitters = new();
    private readonly HashSet<string> reportedPaths = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedEvents = new(StringComparer.Ordinal);

    public SoundEngine engine { get; private set; } = null!;

    public MixerRecord mixer { get; } = new();

    public IReadOnlyCollection<SoundEmitter> pooledEmitters => emitters;

    public IReadOnlyCollection<SoundEmitter> reserved => reservedEmitters;

    public bool isEverythingMuted => engine?.AllMuted ?? false;

    private DeviceSettings Settings => settings ?? DeviceSettings.Shared;

    private System.Diagnostics.Stopwatch? initializing;
    private readonly System.Diagnostics.Stopwatch bankReading = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        engine = new SoundEngine(() => device ?? AudioOutput.Device);
        // The music moving to another section is a change of what plays: recorded with the sound now heard.
        engine.SectionChanged += (instance, _) => Record("section", instance, null, instance.Sound, instance.Description.Parameter is { } p ? instance.GetParameter(p) ?? engine.GetGlobalParameter(p) : null);
    }

    public override void InitializeSystem()
    {
        runtimeSettings = LoadRuntimeSettings();
        if (applyBusStateOnLoad) ApplyBusStates();
        loadedBanks.Clear();
        failedBanks.Clear();
        ServiceProvider.DefaultProvider.SetService<IUISoundPlayer>(this);
        systemStatus = SystemStatus.initializing;
        initializing = System.Diagnostics.Stopwatch.StartNew();
        StartRoutine(LoadBundledBanks());
    }

    private IEnumerator LoadBundledBanks()
    {
        var answered = 0;
        var names = banksToPreload.Where(n => !string.IsNullOrEmpty(n)).ToList();
        var bundles = AssetBundleSystem.instance;
        foreach (var name in names)
        {
            if (bundles is null)
            {
                PreloadFailed(name, "no asset bundle system");
                answered++;
                continue;
            }
            bundles.LoadAsset<DataAsset>(PRELOAD_ASSET_BUNDLE_NAME, name, REFERENCER, asset =>
            {
                answered++;
                if (asset is null) PreloadFailed(name, "its asset did not load");
                else if (!LoadBank(name, asset.Bytes)) PreloadFailed(name, "it is not a bank");
                else if (verboseLogging) Log.Info(LogTag + "Preloading \"" + name + "\" bank");
            });
        }
        // Every request is answered once, with the bank or without it: a missing bank cannot hold the boot.
        while (answered < names.Count) yield return null;
        while (engine.IsLoadingSampleData) yield return null;

        if (verboseLogging) Log.Info(LogTag + "All banks loaded");
        foreach (var sound in soundsOnAwake) PlaySound(sound);
        if (applyVCAStateOnLoad) ApplyVcaStates();
        RegisterObservers();
        if (failedBanks.Count > 0) Log.Error(LogTag + $"Ready without {failedBanks.Count} preload bank(s): {string.Join(", ", failedBanks)}");
        // The sounds are made on workers beside the other systems' start; the main thread only reads the banks.
        Log.Info(LogTag + $"Ready {initializing?.ElapsedMilliseconds} ms after starting ({bankReading.Elapsed.TotalMilliseconds:0.0} ms reading banks on the main thread), with {loadedBanks.Count} banks and {engine.ClipCount} sounds");
        systemStatus = SystemStatus.ready;

        yield return new WaitForSeconds(1);
        foreach (var name in names)
            if (loadedBanks.Contains(name)) bundles?.ReleaseAssetAndTryToUnload(PRELOAD_ASSET_BUNDLE_NAME, name, REFERENCER);
    }

    private void PreloadFailed(string name, string reason)
    {
        failedBanks.Add(name);
        Log.Error(LogTag + $"Could not preload the bank \"{name}\": {reason}");
    }

    /// <summary>Loads a bank into the engine; the stored states of the buses and VCAs it brings are applied.</summary>
    public bool LoadBank(string name, byte[]? bytes)
    {
        bankReading.Start();
        var loaded = engine.LoadBank(name, bytes);
        bankReading.Stop();
        if (!loaded) return false;
        loadedBanks.Add(name);
        if (applyBusStateOnLoad)
            foreach (var (bus, muted) in runtimeSettings.busMuteStates)
                if (engine.HasBus(bus)) engine.SetBusMute(bus, muted);
        // Before ready the stored volumes wait for all preload banks (set once they are in); later banks get them at once.
        if (applyVCAStateOnLoad && systemStatus == SystemStatus.ready)
            foreach (var (vca, volume) in runtimeSettings.vcaVolumes)
                if (engine.HasVca(vca)) engine.SetVcaVolume(vca, volume);
        return true;
    }

    private void RegisterObservers()
    {
        Messenger.RegisterObserver(VantorResetter.MESSAGE_STARTING_RESET, this, StopAllSounds);
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_REWARDED_VIDEO_OPENED, this, TemporarilyMuteEverything);
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, this, RestoreEverything);
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_OFFERWALL_OPENED, this, TemporarilyMuteEverything);
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_OFFERWALL_CLOSED, this, RestoreEverything);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        engine.Update();
        mixer.Flush();
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        mixer.Dispose();
        if (ServiceProvider.DefaultProvider.TryGetService<IUISoundPlayer>(out var player) && ReferenceEquals(player, this))
            ServiceProvider.DefaultProvider.RemoveService<IUISoundPlayer>();
        base.OnDestroy();
    }

    // ---- playing ----

    public SoundEmitter? PlaySound(SoundGuid eventReference) => PlaySound(eventReference, null, 0f);

    /// <summary>A GUID in braces or an event path, optionally with a parameter on the emitter.</summary>
    public SoundEmitter? PlaySound(string? eventGUID, string? parameter = null, float value = 0f)
    {
        var reference = FindEventReference(eventGUID);
        return reference.IsNull ? null : PlaySound(reference, parameter, value);
    }

    /// <summary>Plays an event on a free emitter and returns it; an unknown event is logged and gives none.</summary>
    public SoundEmitter? PlaySound(SoundGuid eventReference, string? parameter, float value)
    {
        var emitter = GetFreeEmitter();
        try
        {
            emitter.Stop();
            if (verboseLogging) Log.Info(string.Format(LogTag + "Playing: <b>{0}</b>", eventReference));
            emitter.eventReference = eventReference;
            emitter.ClearParameters();
            if (!emitter.Lookup())
            {
                // Once per event: a cue missing from the banks would otherwise log at every tap.
                if (reportedEvents.Add(eventReference.ToString())) Log.Error(string.Format(LogTag + "Unknown sound event \"{0}\"", eventReference));
                return null;
            }
            if (!string.IsNullOrEmpty(parameter))
            {
                emitter.SetParameter(parameter, value);
                if (verboseLogging) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, LogTag + "Setting parameter \"{0}\" to {1:0.00}", parameter, value));
            }
            emitter.Play();
            Record("start", emitter.instance!, emitter, parameter, string.IsNullOrEmpty(parameter) ? null : value);
            return emitter;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, LogTag + "Playing " + eventReference);
            return null;
        }
    }

    /// <summary>Stops the music that was playing and plays the given event as the new one.</summary>
    public SoundEmitter? PlayMusic(SoundGuid eventReference)
    {
        if (!eventReference.IsNull)
        {
            if (!currentMusicTrack.IsNull) StopSound(currentMusicTrack);
            currentMusicTrack = SoundGuid.Null;
        }
        currentMusicTrack = eventReference;
        return PlaySound(eventReference, null, 0f);
    }

    void IUISoundPlayer.PlaySound(string eventID) => PlaySound(eventID);

    // ---- stopping ----

    public void StopSound(SoundGuid eventReference, bool? allowFade = null)
    {
        if (verboseLogging) Log.Info(string.Format(LogTag + "Stopping: <b>{0}</b>", eventReference));
        foreach (var emitter in emitters)
        {
            if (emitter.eventReference != eventReference || !emitter.IsPlaying()) continue;
            if (allowFade is { } fade) emitter.allowFadeout = fade;
            StopEmitter(emitter);
        }
    }

    public void StopSound(string? eventGUID)
    {
        var reference = FindEventReference(eventGUID);
        if (!reference.IsNull) StopSound(reference);
    }

    public void StopAllSounds()
    {
        if (verboseLogging) Log.Info(LogTag + "Stopping everything");
        foreach (var emitter in emitters)
            if (emitter.IsPlaying()) StopEmitter(emitter);
    }

    /// <summary>Stops an emitter (with its own fade setting) and records it.</summary>
    public void StopEmitter(SoundEmitter emitter)
    {
        if (!emitter.IsPlaying()) return;
        emitter.Stop();
        Record(emitter.allowFadeout ? "fadeOut" : "stop", emitter.instance!, emitter, null, null);
    }

    // ---- emitters ----

    public SoundEmitter GetFreeEmitter() => GetExistingFreeEmitter() ?? AddEmitter();

    public SoundEmitter? GetExistingFreeEmitter()
    {
        foreach (var emitter in emitters)
            if (!emitter.IsPlaying()) return emitter;
        return null;
    }

    private SoundEmitter AddEmitter()
    {
        var owner = emitterObject is { IsAlive: true } set ? set : SceneObject;
        var emitter = owner.AddComponent<SoundEmitter>();
        emitter.engine = engine;
        emitter.label = "emitter " + (emitters.Count + reservedEmitters.Count);
        emitters.AddLast(emitter);
        return emitter;
    }

    public void ReserveEmitter(SoundEmitter emitter)
    {
        if (reservedEmitters.Contains(emitter)) return;
        if (!emitters.Remove(emitter)) throw new InvalidOperationException("The provided emitter does not belong to FmodAudioSystem");
        reservedEmitters.AddFirst(emitter);
    }

    public void UnreserveEmitter(SoundEmitter emitter)
    {
        if (emitters.Contains(emitter)) return;
        if (!reservedEmitters.Remove(emitter)) throw new InvalidOperationException("The provided emitter does not belond to FmodAudioSystem");
        emitters.AddLast(emitter);
    }

    // ---- lookup ----

    /// <summary>
    /// A GUID in braces (the null reference when it does not parse, without a log), or an event path that
    /// the loaded banks resolve (an unknown one is logged).
    /// </summary>
    public static SoundGuid FindEventReference(string? text)
    {
        if (string.IsNullOrEmpty(text)) return SoundGuid.Null;
        var trimmed = text.Trim();
        if (trimmed.StartsWith('{') && trimmed.EndsWith('}'))
            return SoundBank.TryParseBraced(trimmed, out var id) ? id : SoundGuid.Null;
        if (instance?.engine is { } engine && engine.TryGetEventByPath(trimmed, out var found)) return found.Id;
        if (instance is not { } system || system.reportedEvents.Add(trimmed)) Log.Error(LogTag + "Invalid event GUID \"" + text + "\"");
        return SoundGuid.Null;
    }

    public static SoundGuid ManagedToFmodGuid(Guid guid) => SoundGuid.FromGuid(guid);

    // ---- mixer state ----

    public void SetBusMuteState(string busName, bool isMuted)
    {
        if (verboseLogging) Log.Info(LogTag + "Setting bus " + busName + " to " + (isMuted ? "off" : "on"));
        if (!engine.SetBusMute(busName, isMuted)) ReportUnknown("bus", busName);
        runtimeSettings.busMuteStates[busName] = isMuted;
        mixer.Add(new MixerChange(engine.Now, "bus", null, null, null, busName, isMuted ? 0f : 1f, "muted", isMuted ? 1f : 0f));
        SaveRuntimeSettings();
    }

    public bool GetBusMuteState(string busName) => runtimeSettings.busMuteStates.GetValueOrDefault(busName);

    public void SetVCAMuteState(string vcaName, bool isMuted)
    {
        if (verboseLogging) Log.Info(LogTag + "Setting VCA " + vcaName + " to " + (isMuted ? "off" : "on"));
        var volume = isMuted ? 0f : 1f;
        if (!engine.SetVcaVolume(vcaName, volume)) ReportUnknown("VCA", vcaName);
        runtimeSettings.vcaVolumes[vcaName] = volume;
        mixer.Add(new MixerChange(engine.Now, "vca", null, null, null, vcaName, volume, null, null));
        SaveRuntimeSettings();
    }

    public bool GetVCAMuteState(string vcaName) => runtimeSettings.vcaVolumes.TryGetValue(vcaName, out var volume) && volume == 0f;

    public void MuteSFX() => SetBusMuteState(BUS_SFX, true);
    public void UnmuteSFX() => SetBusMuteState(BUS_SFX, false);
    public void MuteBGM() => SetBusMuteState(BUS_MUSIC, true);
    public void UnmuteBGM() => SetBusMuteState(BUS_MUSIC, false);

    public void TemporarilyMuteEverything() => SetEverythingMuted(true);

    public void RestoreEverything() => SetEverythingMuted(false);

    private void SetEverythingMuted(bool muted)
    {
        engine.AllMuted = muted;
        mixer.Add(new MixerChange(engine.Now, muted ? "muteAll" : "restoreAll", null, null, null, SoundBank.MasterBus, muted ? 0f : 1f, null, null));
    }

    /// <summary>Sets a global parameter that events read (and looping ones follow).</summary>
    public void SetGlobalParameter(string name, float value)
    {
        if (string.IsNullOrEmpty(name) || !float.IsFinite(value)) return;
        engine.SetGlobalParameter(name, value);
        mixer.Add(new MixerChange(engine.Now, "parameter", null, null, null, null, null, name, value));
    }

    public float? GetGlobalParameter(string name) => engine.GetGlobalParameter(name);

    // Banks load after this; each bank that brings a stored bus gets its state as it loads (LoadBank).
    private void ApplyBusStates()
    {
        foreach (var (bus, muted) in runtimeSettings.busMuteStates) engine.SetBusMute(bus, muted);
    }

    private void ApplyVcaStates()
    {
        foreach (var (vca, volume) in runtimeSettings.vcaVolumes)
            if (!engine.SetVcaVolume(vca, volume)) ReportUnknown("VCA", vca);
        foreach (var (bus, _) in runtimeSettings.busMuteStates)
            if (!engine.HasBus(bus)) ReportUnknown("bus", bus);
    }

    /// <summary>Once per path: the state stays stored, so a bank that brings the path later gets it.</summary>
    private void ReportUnknown(string kind, string path)
    {
        if (reportedPaths.Add(kind + path)) Log.Warning(LogTag + $"Unknown {kind} \"{path}\": its stored state is kept for when a bank brings it");
    }

    public RuntimeSettings LoadRuntimeSettings() => RuntimeSettings.Read(Settings.GetString(RUNTIME_SETTINGS_KEY, ""));

    public void SaveRuntimeSettings()
    {
        Settings.SetString(RUNTIME_SETTINGS_KEY, JsonSerializer.SerializeObject(runtimeSettings));
        Settings.Save();
    }

    private void Record(string action, SoundInstance instance, SoundEmitter? emitter, string? name, float? value) =>
        mixer.Add(new MixerChange(engine.Now, action, instance.Description.Path, instance.Description.IdText, emitter?.label,
            instance.Description.Bus, instance.Description.Volume * engine.BusGain(instance.Description.Bus), name, value));
}
