using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// The sound engine the audio systems play through: loaded banks and their events, buses that mute, VCAs that
/// scale the buses they hold, a global mute of every event, global parameters, and the playing event instances.
/// Each bank's sounds are made on a worker when it loads (<see cref="IsLoadingSampleData"/> until done) and
/// handed to the machine's sound output; without one (headless runs, CI) everything plays and ends on time,
/// silently, which is said once. Main thread only, apart from the making of sounds.
/// </summary>
public sealed class SoundEngine
{
    private const string LogTag = "[SoundEngine] ";

    private readonly Func<ISoundDevice?> device;
    private readonly Func<double> clock;
    private readonly Dictionary<string, SoundBank> banks = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundGuid, SoundEventDescription> byID = [];
    private readonly Dictionary<string, SoundEventDescription> byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, bool> busMuted = new(StringComparer.Ordinal) { [SoundBank.MasterBus] = false };
    private readonly Dictionary<string, float> vcaVolumes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> vcaBuses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> globals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);
    private readonly List<Task<List<SoundClip>>> making = [];
    private readonly List<Task<List<SoundClip>>> streaming = [];
    private readonly List<SoundInstance> playing = [];
    private readonly Stack<SoundInstance> free = new();
    private bool reportedSilence;
    private long order;

    public SoundEngine(Func<ISoundDevice?>? device = null, Func<double>? clock = null)
    {
        this.device = device ?? (() => AudioOutput.Device);
        this.clock = clock ?? (() => Time.UnscaledTimeSinceStart);
    }

    /// <summary>Raised when a playing looping event moves to another sound as its parameter changes (old sound, instance).</summary>
    public event Action<SoundInstance, string>? SectionChanged;

    public double Now => clock();

    public IReadOnlyCollection<string> LoadedBanks => banks.Keys;

    /// <summary>Instances started and not yet ended or stopped; ended ones leave at the next <see cref="Update"/>.</summary>
    public IReadOnlyList<SoundInstance> Playing => playing;

    public int ClipCount => clips.Count;

    // ---- banks ----

    /// <summary>Loads a bank's events and starts making its sounds; false (logged) when the bytes are not a bank.</summary>
    public bool LoadBank(string name, byte[]? bytes)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (banks.ContainsKey(name)) return true;
        if (SoundBank.Read(name, bytes) is not { } bank) return false;
        banks[name] = bank;
        gains.Clear();
        foreach (var bus in bank.Buses) busMuted.TryAdd(bus, false);
        foreach (var (vca, held) in bank.Vcas)
        {
            vcaBuses[vca] = held;
            vcaVolumes.TryAdd(vca, 1f);
        }
        foreach (var model in bank.Events)
        {
            if (byID.ContainsKey(model.Id) || byPath.ContainsKey(model.Path))
            {
                Log.Error(LogTag + $"\"{model.Path}\" of the bank \"{name}\" is already loaded from another bank; skipped");
                continue;
            }
            byID[model.Id] = model;
            byPath[model.Path] = model;
        }
        // Looping sounds (the music) stream: a playing loop takes its sound when it arrives, so only the effects
        // count as sample data still loading, and a bank of long music sections never holds up its loader.
        var looped = bank.Events.Where(e => e.Loop).SelectMany(e => e.Sounds()).ToHashSet(StringComparer.Ordinal);
        var wanted = bank.Events.Where(e => !e.Loop).SelectMany(e => e.Sounds()).Distinct(StringComparer.Ordinal).Where(s => !clips.ContainsKey(s)).ToArray();
        looped.ExceptWith(wanted);
        looped.RemoveWhere(clips.ContainsKey);
        if (wanted.Length > 0) making.Add(Task.Run(() => Make(name, wanted)));
        if (looped.Count > 0)
        {
            var streamed = looped.ToArray();
            streaming.Add(Task.Run(() => Make(name, streamed)));
        }
        return true;
    }

    private static List<SoundClip> Make(string bank, string[] sounds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each sound on its own worker: a bank of music sections is ready in the time of its longest one.
        var clips = new SoundClip?[sounds.Length];
        Parallel.For(0, sounds.Length, i => clips[i] = SoundLibrary.TryCreate(sounds[i], out var clip) ? clip : null);
        var made = clips.Where(c => c is not null).Select(c => c!).ToList();
        Log.Info(LogTag + $"\"{bank}\": {made.Count} sounds made in {clock.ElapsedMilliseconds} ms");
        return made;
    }

    /// <summary>Unloads a bank: its events stop and are forgotten; its buses and VCAs keep their state.</summary>
    public bool UnloadBank(string name)
    {
        if (!banks.Remove(name, out var bank)) return false;
        foreach (var model in bank.Events)
        {
            if (byID.TryGetValue(model.Id, out var kept) && ReferenceEquals(kept, model)) byID.Remove(model.Id);
            if (byPath.TryGetValue(model.Path, out kept) && ReferenceEquals(kept, model)) byPath.Remove(model.Path);
        }
        foreach (var instance in playing)
            if (instance.Description.Bank == name) Stop(instance, false);
        return true;
    }

    public bool IsBankLoaded(string name) => banks.ContainsKey(name);

    /// <summary>True while sounds of a loaded bank are still being made; the made ones are taken in as it is asked.</summary>
    public bool IsLoadingSampleData
    {
        get
        {
            TakeMadeSounds();
            return making.Count > 0;
        }
    }

    private void TakeMadeSounds()
    {
        Take(making);
        Take(streaming);
    }

    private void Take(List<Task<List<SoundClip>>> tasks)
    {
        for (var i = tasks.Count - 1; i >= 0; i--)
        {
            var task = tasks[i];
            if (!task.IsCompleted) continue;
            tasks.RemoveAt(i);
            if (task.IsCompletedSuccessfully)
                foreach (var clip in task.Result) clips.TryAdd(clip.Name, clip);
            else Log.Error(LogTag + $"Making sounds failed ({task.Exception?.GetBaseException().Message}): their events are silent");
        }
    }

    /// <summary>Waits for every sound under way (tools and benchmarks; the game polls instead).</summary>
    public void FinishLoadingSampleData()
    {
        foreach (var task in making.Concat(streaming).ToArray())
        {
            try { task.Wait(); }
            catch (AggregateException) { /* reported as it is taken in */ }
        }
        TakeMadeSounds();
    }

    public bool HasSound(string sound) => clips.ContainsKey(sound);

    public SoundClip? GetClip(string sound) => clips.GetValueOrDefault(sound);

    // ---- events ----

    public bool TryGetEvent(SoundGuid id, out SoundEventDescription description) => byID.TryGetValue(id, out description!);

    public bool TryGetEventByPath(string? path, out SoundEventDescription description)
    {
        description = null!;
        return !string.IsNullOrWhiteSpace(path) && byPath.TryGetValue(path.Trim(), out description!);
    }

    public IEnumerable<SoundEventDescription> Events => byID.Values;

    // ---- mixing ----

    public IReadOnlyCollection<string> Buses => busMuted.Keys;

    public IReadOnlyCollection<string> Vcas => vcaVolumes.Keys;

    public bool HasBus(string? path) => path is not null && busMuted.ContainsKey(path);

    public bool HasVca(string? path) => path is not null && vcaVolumes.ContainsKey(path);

    /// <summary>Mutes or unmutes a bus and every bus under it; false for a bus no loaded bank has.</summary>
    public bool SetBusMute(string path, bool muted)
    {
        if (!HasBus(path)) return false;
        busMuted[path] = muted;
        gains.Clear();
        return true;
    }

    public bool IsBusMuted(string path) => busMuted.GetValueOrDefault(path);

    /// <summary>Sets a VCA's volume (clamped to 0–1); false for a VCA no loaded bank has.</summary>
    public bool SetVcaVolume(string path, float volume)
    {
        if (!HasVca(path) || !float.IsFinite(volume)) return false;
        vcaVolumes[path] = Math.Clamp(volume, 0f, 1f);
        gains.Clear();
        return true;
    }

    public float GetVcaVolume(string path) => vcaVolumes.GetValueOrDefault(path, 1f);

    /// <summary>Silences every event at once, whatever its bus (a rewarded video); the buses keep their own state.</summary>
    public bool AllMuted { get; set; }

    public void SetGlobalParameter(string name, float value)
    {
        if (string.IsNullOrEmpty(name) || !float.IsFinite(value)) return;
        globals[name] = value;
    }

    public float? GetGlobalParameter(string name) => globals.TryGetValue(name, out var value) ? value : null;

    /// <summary>A bus's factor: 0 when it or a bus above it is muted, else the product of the VCAs holding any of them.</summary>
    public float BusGain(string bus)
    {
        // Asked for every playing sound each frame: kept until a bus, a VCA or the bank list changes.
        if (gains.TryGetValue(bus, out var known)) return known;
        return gains[bus] = ComputeBusGain(bus);
    }

    private readonly Dictionary<string, float> gains = new(StringComparer.Ordinal);

    private float ComputeBusGain(string bus)
    {
        var gain = 1f;
        for (var path = bus; ; path = Parent(path))
        {
            if (busMuted.GetValueOrDefault(path)) return 0f;
            foreach (var (vca, held) in vcaBuses)
                if (Array.IndexOf(held, path) >= 0) gain *= vcaVolumes.GetValueOrDefault(vca, 1f);
            if (path == SoundBank.MasterBus) return gain;
        }
    }

    private static string Parent(string bus)
    {
        var cut = bus.TrimEnd('/').LastIndexOf('/');
        return cut <= "bus:".Length ? SoundBank.MasterBus : bus[..cut];
    }

    // ---- instances ----

    /// <summary>Starts an event with the emitter's parameters; the sound is chosen now by its parameter.</summary>
    public SoundInstance Start(SoundEventDescription description, Dictionary<string, float>? parameters = null)
    {
        var now = clock();
        // Finished instances are reused, so a sound played in a steady frame allocates nothing.
        var instance = free.Count > 0 ? free.Pop() : new SoundInstance(description);
        instance.Begin(description, now, ++order);
        if (parameters is not null)
            foreach (var pair in parameters) instance.parameters[pair.Key] = pair.Value;
        instance.Sound = description.SoundFor(ParameterOf(instance));
        var clip = clips.GetValueOrDefault(instance.Sound);
        instance.EndsAt = description.Loop ? double.PositiveInfinity : now + (clip?.Duration ?? 0f) / description.Pitch;
        playing.Add(instance);
        Voice(instance, clip);
        return instance;
    }

    private float? ParameterOf(SoundInstance instance) =>
        instance.Description.Parameter is { } name ? instance.GetParameter(name) ?? GetGlobalParameter(name) : null;

    /// <summary>Sets one of the instance's own parameters; a looping event follows it.</summary>
    public void SetParameter(SoundInstance instance, string name, float value)
    {
        if (string.IsNullOrEmpty(name) || !float.IsFinite(value)) return;
        instance.parameters[name] = value;
    }

    /// <summary>Stops an instance, at once or over its event's fade-out.</summary>
    public void Stop(SoundInstance instance, bool allowFade)
    {
        if (instance.Stopped) return;
        var now = clock();
        if (allowFade && instance.Description.FadeOut > 0f && instance.IsPlaying(now) && instance.Fade > 0f)
        {
            if (double.IsNaN(instance.fadeStartedAt)) instance.fadeStartedAt = now;
            instance.EndsAt = Math.Min(instance.EndsAt, now + instance.Description.FadeOut * instance.Fade);
            return;
        }
        instance.Stopped = true;
        instance.EndsAt = Math.Min(instance.EndsAt, now);
        if (instance.voice >= 0) CurrentDevice()?.StopVoice(instance.voice);
        instance.voice = -1;
    }

    /// <summary>Once per frame: fades, sections of looping events, heard volumes, ended instances.</summary>
    public void Update()
    {
        TakeMadeSounds();
        var now = clock();
        var output = CurrentDevice();
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var instance = playing[i];
            if (!instance.IsPlaying(now))
            {
                if (!instance.Stopped) Stop(instance, false);
                playing.RemoveAt(i);
                free.Push(instance);
                continue;
            }
            if (!double.IsNaN(instance.fadeStartedAt))
            {
                var length = Math.Max(instance.EndsAt - instance.fadeStartedAt, 1e-3);
                instance.Fade = (float)Math.Clamp((instance.EndsAt - now) / length, 0d, 1d);
            }
            if (instance.Description.Loop) FollowSection(instance);
            if (instance.voice < 0 && instance.Description.Loop && clips.GetValueOrDefault(instance.Sound) is { } arrived) Voice(instance, arrived);
            var heard = Heard(instance);
            if (Math.Abs(heard - instance.heardVolume) > 1e-4f)
            {
                instance.heardVolume = heard;
                if (instance.voice >= 0) output?.SetVoiceVolume(instance.voice, heard);
            }
        }
        output?.Update();
    }

    private void FollowSection(SoundInstance instance)
    {
        var sound = instance.Description.SoundFor(ParameterOf(instance));
        if (sound == instance.Sound) return;
        var old = instance.Sound;
        if (instance.voice >= 0) CurrentDevice()?.StopVoice(instance.voice);
        instance.voice = -1;
        instance.Sound = sound;
        Voice(instance, clips.GetValueOrDefault(sound));
        SectionChanged?.Invoke(instance, old);
    }

    private float Heard(SoundInstance instance) =>
        AllMuted ? 0f : Math.Clamp(instance.Description.Volume * BusGain(instance.Description.Bus) * instance.Fade, 0f, 1f);

    private void Voice(SoundInstance instance, SoundClip? clip)
    {
        if (clip is null) return;
        var output = CurrentDevice();
        if (output is null)
        {
            // Said once for each stretch without an output, not on every play.
            if (!reportedSilence) Log.Info(LogTag + "No sound output: sound events play silently");
            reportedSilence = true;
            return;
        }
        reportedSilence = false;
        var handle = DeviceClips.HandleFor(output, clip);
        instance.heardVolume = Heard(instance);
        instance.voice = output.StartVoice(handle, instance.heardVolume, instance.Description.Pitch, instance.Description.Loop);
    }

    private ISoundDevice? CurrentDevice() => device();
}
