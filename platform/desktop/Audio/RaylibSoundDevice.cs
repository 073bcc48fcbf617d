using System.Diagnostics;
using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// The sound output over Raylib's audio. The device opens on a worker thread, so a machine whose audio
/// stack is slow to answer (or absent, as under Xvfb and in CI) costs the boot nothing; until it is open,
/// and for good when it fails, plays are dropped. The outcome is logged once per host. Clips handed over before the
/// device opened are uploaded on their first play after it. Each clip has a few aliases, so the same
/// sound can overlap itself (two coins in quick succession) instead of restarting.
/// </summary>
public sealed class RaylibSoundDevice : ISoundDevice, IDisposable
{
    /// <summary>Copies of one sound that may play at the same time.</summary>
    public const int VoicesPerClip = 4;

    // Raylib's audio is one device per process. It is opened once, by the first host, and stays open until the
    // process ends: hosts that follow one another in one process (the window tests run many) share it, so no
    // host's closing can ever land under the next host's sounds, which a late opening once made possible.
    private static readonly Lazy<Task<(bool ready, long ms)>> processDevice = new(() => Task.Run(OpenDefaultDevice));

    private readonly Task<bool> opening;
    private readonly List<SoundClip> clips = [];
    private readonly List<Entry?> uploaded = [];
    private bool reported;
    private bool disposed;

    private sealed class Entry
    {
        public Sound sound;
        public readonly Sound[] aliases = new Sound[VoicesPerClip - 1];
        public int next;
    }

    private RaylibSoundDevice(Task<bool> opening) => this.opening = opening;

    /// <summary>Starts opening the default output device, or joins the process's device; returns at once.</summary>
    public static RaylibSoundDevice Open() =>
        new(processDevice.Value.ContinueWith(static done =>
        {
            // Said once per host, as its device settles; a failed opening fails this host's opening with it.
            var (ready, ms) = done.Result;
            Log.Info(ready
                ? $"[RaylibSoundDevice] Audio device open after {ms} ms."
                : $"[RaylibSoundDevice] No audio device ({ms} ms): sounds are silent.");
            return ready;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));

    /// <summary>A device whose opening is the given step (tests: a device that never opens, or opens late).</summary>
    internal static RaylibSoundDevice OpenWith(Func<bool> open) => new(Task.Run(open));

    private static (bool ready, long ms) OpenDefaultDevice()
    {
        var clock = Stopwatch.StartNew();
        if (!AudioHardware.MayBePresent()) return (false, clock.ElapsedMilliseconds);
        Raylib.InitAudioDevice();
        return (Raylib.IsAudioDeviceReady(), clock.ElapsedMilliseconds);
    }

    /// <summary>True once the device is open; never blocks.</summary>
    public bool IsAvailable => !disposed && opening.IsCompletedSuccessfully && opening.Result;

    /// <summary>Whether the opening has finished, either way.</summary>
    public bool HasSettled => opening.IsCompleted;

    public int Load(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips.Add(clip);
        uploaded.Add(null);
        return clips.Count - 1;
    }

    public void Play(int handle, float volume, float pitch) => StartVoice(handle, volume, pitch, false);

    /// <summary>
    /// A one-shot plays on the next of its clip's aliases, and its voice names that alias; a looping voice is a
    /// music stream of the clip (as WAV bytes the stream reads from), refilled at each <see cref="Update"/>.
    /// </summary>
    public int StartVoice(int handle, float volume, float pitch, bool loop)
    {
        if (!IsAvailable)
        {
            ReportFailedOpening();
            return -1;
        }
        if (handle < 0 || handle >= clips.Count) return -1;
        if (loop) return StartStream(clips[handle], volume, pitch);
        var entry = uploaded[handle] ??= Upload(clips[handle]);
        var alias = entry.next;
        var voice = Alias(entry, alias);
        entry.next = (entry.next + 1) % VoicesPerClip;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(voice);
        return handle * VoicesPerClip + alias;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!IsAvailable || voice < 0) return;
        if (streams.TryGetValue(voice, out var stream)) Raylib.SetMusicVolume(stream.music, Math.Clamp(volume, 0f, 1f));
        else if (OneShot(voice) is { } sound) Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
    }

    public void StopVoice(int voice)
    {
        if (!IsAvailable || voice < 0) return;
        if (streams.Remove(voice, out var stream)) stream.Unload();
        else if (OneShot(voice) is { } sound) Raylib.StopSound(sound);
    }

    public void Update()
    {
        if (!IsAvailable) return;
        foreach (var stream in streams.Values) Raylib.UpdateMusicStream(stream.music);
    }

    private Sound? OneShot(int voice)
    {
        if (voice >= FirstStreamVoice) return null;
        var handle = voice / VoicesPerClip;
        return handle < uploaded.Count && uploaded[handle] is { } entry ? Alias(entry, voice % VoicesPerClip) : null;
    }

    private static Sound Alias(Entry entry, int index) => index == 0 ? entry.sound : entry.aliases[index - 1];

    private const int FirstStreamVoice = 1 << 30;
    private readonly Dictionary<int, Stream> streams = [];
    private int nextStream = FirstStreamVoice;

    private sealed unsafe class Stream(Music music, byte* bytes)
    {
        public readonly Music music = music;

        public void Unload()
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            System.Runtime.InteropServices.NativeMemory.Free(bytes);
        }
    }

    private unsafe int StartStream(SoundClip clip, float volume, float pitch)
    {
        var wav = WaveFile.Encode(clip.Samples, clip.SampleRate);
        // The stream decodes from these bytes while it plays: they live until the voice stops.
        var bytes = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(bytes, wav.Length));
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, bytes, wav.Length);
        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.SetMusicPitch(music, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlayMusicStream(music);
        var voice = nextStream++;
        streams[voice] = new Stream(music, bytes);
        Log.Info($"[RaylibSoundDevice] Streaming \"{clip.Name}\" ({clip.Duration:0.00} s, looping)");
        return voice;
    }

    private void ReportFailedOpening()
    {
        if (reported || !opening.IsCompleted) return;
        reported = true;
        if (opening.IsFaulted) Log.Warning($"[RaylibSoundDevice] Opening the audio device failed: {opening.Exception?.GetBaseException().Message}; sounds are silent.");
    }

    private static unsafe Entry Upload(SoundClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var entry = new Entry();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Raylib copies the samples into its own buffer.
            entry.sound = Raylib.LoadSoundFromWave(wave);
        }
        for (var i = 0; i < entry.aliases.Length; i++) entry.aliases[i] = Raylib.LoadSoundAlias(entry.sound);
        Log.Info($"[RaylibSoundDevice] Loaded \"{clip.Name}\" ({clip.Duration:0.00} s)");
        return entry;
    }

    /// <summary>
    /// The clips the game loaded (their samples, kept in the managed heap) and those played at least once
    /// (Raylib's converted copy, shared by a clip's voices); for memory reports, not per frame.
    /// </summary>
    public (int Clips, long SampleBytes, int Uploaded, long UploadedBytes) MeasureMemory()
    {
        long sampleBytes = 0, uploadedBytes = 0;
        foreach (var clip in clips) sampleBytes += clip.Samples.LongLength * sizeof(float);
        var uploadedCount = 0;
        foreach (var entry in uploaded)
        {
            if (entry is null) continue;
            uploadedCount++;
            var stream = entry.sound.Stream;
            uploadedBytes += (long)entry.sound.FrameCount * stream.Channels * (stream.SampleSize / 8);
        }
        return (clips.Count, sampleBytes, uploadedCount, uploadedBytes);
    }

    /// <summary>Unloads this host's sounds; the process's device stays open for the next host.</summary>
    public void Dispose()
    {
        if (disposed) return;
        // The host's window closes after this: the device's first opening is let finish before it does, so
        // the audio stack's start never overlaps the window's teardown.
        try { opening.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { /* a failed opening was reported on the first play */ }
        disposed = true;
        if (!(opening.IsCompletedSuccessfully && opening.Result)) return;
        foreach (var stream in streams.Values) stream.Unload();
        streams.Clear();
        foreach (var entry in uploaded)
        {
            if (entry is null) continue;
            foreach (var alias in entry.aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(entry.sound);
        }
        uploaded.Clear();
    }
}
