/*
 * Plays music and effects through two pools of audio sources, which share the maps of declared and
 * loaded sounds. InitializeSystem has to run first: it collects the sources and reads the JSON
 * list, after which GetAudioData resolves an id, GetAvailableAudioSource finds it a source and the
 * clip is started. The mute choice is stored in the device settings, while the mute flag on the
 * sources is set separately. Music also records which track a source was given, by the source's
 * index, and stepping through a category depends on that record.
 */
using System.Collections;
using Engine.Audio;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor.Audio;

/// <summary>
/// The framework's second, simpler audio system: clips on the engine's own audio sources, one group for
/// background music and one for effects, each mutable with the choice kept in the device settings, music
/// fades, and stepping through music tracks by category. Sounds are declared in a JSON list of
/// <see cref="AudioDataInfo"/> and described by <see cref="AudioData"/> assets.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
public class SoundSystem : BehaviourSystem<SoundSystem>
{
    private const string LogTag = "[SoundSystem] ";
    public const string PREFS_IS_BGM_MUTED = "SoundSystem:isBGMMuted";
    public const string PREFS_IS_SFX_MUTED = "SoundSystem:isSFXMuted";
    public const float DEFAULT_FADE_VOLUME_TIME_DURATION = 2.0f;

    public string audioDataJSONSourcePath = "";
    public string sfxPrefixPath = "Audio/SFX/AudioData/";
    public string bgmPrefixPath = "Audio/BGM/AudioData/";
    public SceneObject? sfxAudioSourcesObject;
    public SceneObject? bgmAudioSourcesObject;
    public List<string> audioIdsToPlayOnAwake = [];

    /// <summary>The settings store read and written; the process's own unless set (tests).</summary>
    public DeviceSettings? settings;

    public readonly List<AudioSource> sfxAudioSources = [];
    public readonly List<AudioSource> bgmAudioSources = [];
    /// <summary>
    /// Declared entries by name, matched with case; a later entry of the same name replaces the
    /// earlier one.
    /// </summary>
    public readonly Dictionary<string, AudioDataInfo> audioDataMap = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AudioData> loadedAudioMap = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<string>> bgmCategoryMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by index in bgmAudioSources, so that list must not be reordered. StopBGMAudioSources
    /// leaves the entries in place, which is why the track step checks isPlaying before it reads
    /// one.
    /// </summary>
    public readonly Dictionary<int, string> activeBGMsInSources = [];
    public readonly List<Routine> activeFadeBGMRoutines = [];

    /// <summary>The random source of shuffled steps and random clips; the engine's shared one unless set.</summary>
    public Engine.Mathematics.UniformRandom random = Engine.Mathematics.UniformRandom.Shared;

    private DeviceSettings Settings => settings ?? DeviceSettings.Shared;

    public bool isBGMMuted => Settings.GetInt(PREFS_IS_BGM_MUTED) != 0;

    public bool isSFXMuted => Settings.GetInt(PREFS_IS_SFX_MUTED) != 0;

    public override void InitializeSystem()
    {
        // A missing object is logged but does not stop the start: its list stays empty, and
        // GetAvailableAudioSource later adds sources to this system's own scene object.
        if (sfxAudioSourcesObject is null || bgmAudioSourcesObject is null)
            Log.Error(LogTag + "The audio source objects are not referenced: review the SoundSystem component's settings");
        sfxAudioSources.Clear();
        bgmAudioSources.Clear();
        if (sfxAudioSourcesObject is not null) sfxAudioSources.AddRange(sfxAudioSourcesObject.GetComponents<AudioSource>());
        if (bgmAudioSourcesObject is not null) bgmAudioSources.AddRange(bgmAudioSourcesObject.GetComponents<AudioSource>());
        // Has to come before the ids below are played, because GetAudioData looks them up in the
        // map filled here.
        LoadList();
        // This path skips the mute check and the stop of PlayAudioFromID, so a muted sound starts
        // silently and becomes audible on unmuting, and several music tracks can start side by
        // side.
        foreach (var id in audioIdsToPlayOnAwake)
            if (GetAudioData(id) is { } data) PlayAudioClipFromAudioData(data, 0);
        systemStatus = SystemStatus.ready;
    }

    private void LoadList()
    {
        // An empty path, an absent loader or a null result all count as an empty list.
        var list = string.IsNullOrEmpty(audioDataJSONSourcePath) ? null : AssetLoader.instance?.LoadJson<List<AudioDataInfo>>(audioDataJSONSourcePath);
        foreach (var entry in list ?? [])
        {
            if (string.IsNullOrEmpty(entry.name)) continue;
            audioDataMap[entry.name] = entry;
            if (entry.type == "BGM")
            {
                // Music without a category is filed under "default". Names keep their order in the
                // JSON, which is the order the unshuffled step follows.
                var category = string.IsNullOrEmpty(entry.category) ? "default" : entry.category;
                if (!bgmCategoryMap.TryGetValue(category, out var names)) bgmCategoryMap[category] = names = [];
                names.Add(entry.name);
            }
            // Entries passed over here are loaded by GetAudioData when first asked for.
            if (!entry.willLoadImmediately) continue;
            var path = Prefix(entry) + entry.name;
            if (LoadAsset(path) is not { } data)
            {
                Log.Error(LogTag + "No AudioData file exists at path: " + path);
                continue;
            }
            // A clash is only logged; the asset loaded later takes the place of the earlier one.
            if (loadedAudioMap.ContainsKey(data.name))
                Log.Error(LogTag + "AudioData with ID: " + entry.name + " already exists. Please rename to avoid conflicts.");
            loadedAudioMap[data.name] = data;
        }
    }

    /// <summary>
    /// The declared type decides just the folder, and anything but exactly "BGM" counts as an
    /// effect. The source group and mute rule come from the asset's audioDataType instead.
    /// </summary>
    private string Prefix(AudioDataInfo entry) => entry.type == "BGM" ? bgmPrefixPath : sfxPrefixPath;

    private static AudioData? LoadAsset(string path)
    {
        var data = AssetLoader.instance?.LoadJson<AudioData>(path);
        if (data is null) return null;
        // Takes what follows the last slash, so "Audio/SFX/AudioData/click" gives "click". Without
        // a slash LastIndexOf returns -1 and the whole path is kept.
        data.name = path[(path.LastIndexOf('/') + 1)..];
        data.clips.Clear();
        // A clip that cannot be made is left out, which moves later indices down: if the second of
        // three names fails, index 1 is the third name.
        foreach (var sound in data.audioClips ?? [])
            if (SoundLibrary.TryCreate(sound, out var clip)) data.clips.Add(clip!);
            else Log.Error(LogTag + $"AudioData \"{data.name}\" names the clip \"{sound}\", which is not made; skipped");
        return data;
    }

    // ---- mute ----

    public bool TogglePlayerPref(string key)
    {
        // Any value other than 0 counts as on, so 0 becomes 1, and both 1 and 5 become 0.
        var now = Settings.GetInt(key) == 0 ? 1 : 0;
        Settings.SetInt(key, now);
        return now == 1;
    }

    public bool ToggleSFX()
    {
        var muted = TogglePlayerPref(PREFS_IS_SFX_MUTED);
        SetMuteOnSFXSources(muted);
        return muted;
    }

    public bool ToggleBGM()
    {
        var muted = TogglePlayerPref(PREFS_IS_BGM_MUTED);
        SetMuteOnBGMSources(muted);
        return muted;
    }

    public void ToggleBGMWithFade() => ToggleBGMWithFade(DEFAULT_FADE_VOLUME_TIME_DURATION);

    public void ToggleBGMWithFade(float timeDuration)
    {
        // The stored choice flips at once and only the volume follows over time. The sources keep
        // running, so music faded to 0 continues from its current position when faded back in.
        var muted = TogglePlayerPref(PREFS_IS_BGM_MUTED);
        FadeAllBGMSources(timeDuration, muted ? 0f : 1f);
    }

    public bool ShouldPlayAudio(AudioData data) =>
        data.audioDataType == AudioDataType.BackgroundMusic ? !isBGMMuted : !isSFXMuted;

    public void RestorePlayerMutePrefs()
    {
        SetMuteOnSFXSources(isSFXMuted);
        SetMuteOnBGMSources(isBGMMuted);
    }

    /// <summary>
    /// Touches the sources but not the stored choice, so RestorePlayerMutePrefs can bring the
    /// player's own setting back afterwards.
    /// </summary>
    public void MuteAllAudio()
    {
        SetMuteOnBGMSources(true);
        SetMuteOnSFXSources(true);
    }

    public void UnmuteAllAudio()
    {
        SetMuteOnBGMSources(false);
        SetMuteOnSFXSources(false);
    }

    public void SetMuteOnBGMSources(bool isMuted)
    {
        foreach (var source in bgmAudioSources) source.mute = isMuted;
    }

    public void SetMuteOnSFXSources(bool isMuted)
    {
        foreach (var source in sfxAudioSources) source.mute = isMuted;
    }

    /// <summary>
    /// Looks at effect sources only and compares their assigned clip, which the one-shot path of
    /// PlayAudioFromID does not assign.
    /// </summary>
    public void SetMuteOnSourcesPlayingClip(string clipName, bool isMuted)
    {
        foreach (var source in sfxAudioSources)
            if (source.clip?.Name == clipName) source.mute = isMuted;
    }

    // ---- playing ----

    public void PlayAudioOneShotFromID(string id) => PlayAudioFromID(id, AudioDataType.SoundFX, 0, true);

    public void PlayAudioOneShotFromID(string id, int clipIndex) => PlayAudioFromID(id, AudioDataType.SoundFX, clipIndex, true);

    public void PlayRandomAudioClipOneShotFromID(string id)
    {
        // Considers loaded sounds only: an id not loaded yet is ignored without a log line. The
        // count check keeps the random pick from an empty range.
        if (!loadedAudioMap.TryGetValue(id, out var data) || data.clips.Count == 0) return;
        PlayAudioFromID(id, AudioDataType.SoundFX, random.Range(0, data.clips.Count), true);
    }

    public void PlayBGMTrackByID(string id) => PlayAudioFromID(id, AudioDataType.BackgroundMusic, 0, false);

    public void PlayBGMTrackByID(string id, int clipIndex) => PlayAudioFromID(id, AudioDataType.BackgroundMusic, clipIndex, false);

    public void PlayAudioFromID(string id, AudioDataType type, int clipIndex, bool isSFXOneShot)
    {
        if (GetAudioData(id) is not { } data) return;
        // Checked before anything is stopped, so a bad index leaves the current music running.
        if (clipIndex < 0 || clipIndex >= data.clips.Count)
        {
            Log.Error(LogTag + "No clip with index " + clipIndex + " exists for AudioData with ID: " + id);
            return;
        }
        // Muted groups start nothing new, and the music playing is left alone.
        if (!ShouldPlayAudio(data)) return;
        // The caller's type picks the way of playing, whereas the source group and the mute rule
        // follow the asset's own type.
        switch (type)
        {
            case AudioDataType.BackgroundMusic:
                // Stopping first frees the music sources, so the new track can reuse one rather
                // than add another.
                StopBGMAudioSources();
                PlayAudioClipFromAudioData(data, clipIndex);
                break;
            case AudioDataType.SoundFX when isSFXOneShot:
                var source = GetAvailableAudioSource(data.audioDataType);
                source.volume = Math.Clamp(data.volumeLevel, 0f, 1f);
                source.PlayOneShot(data.clips[clipIndex]);
                break;
            case AudioDataType.SoundFX:
                PlayAudioClipFromAudioData(data, clipIndex);
                break;
        }
    }

    public void PlayAudioClipFromAudioData(AudioData data, int clipIndex)
    {
        if (clipIndex < 0 || clipIndex >= data.clips.Count)
        {
            Log.Error(LogTag + "No clip with index " + clipIndex + " exists for AudioData with ID: " + data.name);
            return;
        }
        var source = GetAvailableAudioSource(data.audioDataType);
        source.loop = data.onLoop;
        source.clip = data.clips[clipIndex];
        // Set on each start because a reused source may carry an old flag, and because sounds
        // played at initialization arrive here without a mute check.
        source.mute = !ShouldPlayAudio(data);
        source.volume = Math.Clamp(data.volumeLevel, 0f, 1f);
        source.Play();
        // IndexOf finds even a newly added source, since GetAvailableAudioSource puts it in the
        // list before returning it.
        if (data.audioDataType == AudioDataType.BackgroundMusic) activeBGMsInSources[bgmAudioSources.IndexOf(source)] = data.name;
    }

    public void PlayNextBGMTrackFromCategory(string category) => PlayNextBGMTrackFromCategory(category, false);

    public void PlayNextBGMTrackFromCategory(string category, bool isShuffled)
    {
        if (string.IsNullOrEmpty(category) || !bgmCategoryMap.TryGetValue(category, out var tracks) || tracks.Count == 0)
        {
            Log.Error(LogTag + "No audio data with category [" + category + "].");
            return;
        }
        for (var i = 0; i < bgmAudioSources.Count; i++)
        {
            var source = bgmAudioSources[i];
            // Only playing sources are stepped, each from its own recorded track; if no music is
            // playing, nothing starts.
            if (!source.isPlaying) continue;
            source.Pause();
            var recorded = activeBGMsInSources.GetValueOrDefault(i);
            // The result is -1 when nothing is recorded or the recorded track belongs to another
            // category.
            var current = recorded is null ? -1 : tracks.IndexOf(recorded);
            // With three tracks, 0 goes to 1, 2 wraps to 0, and -1 starts at 0. A shuffled pick
            // may land on the current track again.
            var next = isShuffled ? random.Range(0, tracks.Count) : current == -1 || current == tracks.Count - 1 ? 0 : current + 1;
            if (GetAudioData(tracks[next]) is not { } data || data.clips.Count == 0) continue;
            source.clip = data.clips[0];
            source.loop = data.onLoop;
            source.volume = Math.Clamp(data.volumeLevel, 0f, 1f);
            source.Play();
            // Drops the outgoing asset from the map, so its next use loads it again. When the same
            // track was picked, removing it would drop the one just started.
            if (next != current && recorded is not null) loadedAudioMap.Remove(recorded);
            activeBGMsInSources[i] = data.name;
        }
    }

    public AudioData? GetAudioData(string id)
    {
        if (loadedAudioMap.TryGetValue(id, out var loaded)) return loaded;
        if (!audioDataMap.TryGetValue(id, out var entry))
        {
            Log.Error(LogTag + "No audio data found with id: " + id);
            return null;
        }
        var path = Prefix(entry) + entry.name;
        if (LoadAsset(path) is not { } data)
        {
            Log.Error(LogTag + "No AudioData file exists at path: " + path);
            return null;
        }
        // Only a successful load is remembered; a failed one is tried again on the next request.
        loadedAudioMap[id] = data;
        return data;
    }

    public AudioSource GetAvailableAudioSource(AudioDataType type)
    {
        var sources = GetAppropriateAudioSourceList(type);
        foreach (var source in sources)
            if (!source.isPlaying) return source;
        // The new source joins the group's list, so later mute, stop and fade calls reach it. The
        // pool thus grows when all its sources are busy.
        var added = (GetAppropriateAudioSourcesObject(type) ?? SceneObject).AddComponent<AudioSource>();
        sources.Add(added);
        return added;
    }

    public List<AudioSource> GetAppropriateAudioSourceList(AudioDataType type) => type == AudioDataType.BackgroundMusic ? bgmAudioSources : sfxAudioSources;

    public SceneObject? GetAppropriateAudioSourcesObject(AudioDataType type) => type == AudioDataType.BackgroundMusic ? bgmAudioSourcesObject : sfxAudioSourcesObject;

    // ---- stopping and pausing ----

    public void StopBGMAudioSources() => bgmAudioSources.ForEach(s => s.Stop());
    public void StopSFXAudioSources() => sfxAudioSources.ForEach(s => s.Stop());
    public void PauseBGMSources() => bgmAudioSources.ForEach(s => s.Pause());
    public void PauseSFXSources() => sfxAudioSources.ForEach(s => s.Pause());
    public void UnPauseBGMSources() => bgmAudioSources.ForEach(s => s.UnPause());
    public void UnPauseSFXSources() => sfxAudioSources.ForEach(s => s.UnPause());

    public void StopClipsWithName(string clipName)
    {
        foreach (var source in sfxAudioSources)
            if (source.clip?.Name == clipName) source.Stop();
    }

    // ---- fading ----

    public void FadeAllBGMSources(bool isFadingIn) => FadeAllBGMSources(DEFAULT_FADE_VOLUME_TIME_DURATION, isFadingIn ? 1f : 0f);

    public void FadeAllBGMSources(bool isFadingIn, float timeDuration) => FadeAllBGMSources(timeDuration, isFadingIn ? 1f : 0f);

    public void FadeAllBGMSources(float timeDuration, float targetVolume)
    {
        // Without this an earlier fade would go on writing the same volumes each frame and fight
        // the new one.
        StopAllFadeBGMRoutines();
        foreach (var source in bgmAudioSources) activeFadeBGMRoutines.Add(StartRoutine(StartFade(source, timeDuration, targetVolume)));
    }

    /// <summary>
    /// A stopped fade leaves the volume where it had got to, and the next fade starts from there.
    /// </summary>
    public void StopAllFadeBGMRoutines()
    {
        foreach (var routine in activeFadeBGMRoutines) StopRoutine(routine);
        activeFadeBGMRoutines.Clear();
    }

    /// <summary>
    /// Moves the volume in a straight line: from 0.8 to 0 over 2 seconds, after 0.5 seconds it is
    /// 0.8 - 0.8 * 0.25 = 0.6. A duration of zero or less skips the loop, and with it the division,
    /// and sets the target at once.
    /// </summary>
    public IEnumerator StartFade(AudioSource source, float timeDuration, float targetVolume)
    {
        var startVolume = source.volume;
        var t = 0f;
        while (t < timeDuration)
        {
            t += Engine.Time.DeltaTime;
            source.volume = Math.Clamp(startVolume + (targetVolume - startVolume) * (t / timeDuration), 0f, 1f);
            yield return null;
        }
        // The last frame usually passes the duration, giving a ratio slightly above 1, so the
        // exact target is written here.
        source.volume = targetVolume;
    }
}
