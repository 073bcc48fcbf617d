using Engine.Audio;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.Audio;
using Vantor.Tests.Support;

namespace Vantor.Tests.Audio;

/// <summary>
/// The simpler sound system over the engine's audio sources: mute choices that refuse new sounds, fades,
/// stepping music by category, one-shots over a looping source, and logged skips of missing data.
/// </summary>
public sealed class SoundSystemTests : EngineFixture
{
    /// <summary>An asset loader over this class's own JSON texts.</summary>
    public sealed class AudioAssets : AssetLoader
    {
        public static readonly Dictionary<string, string> texts = new();

        public override void InitializeSystem() => systemStatus = SystemStatus.ready;

        public override T? LoadAsset<T>(string id) where T : class => null;

        public override void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class => callback?.Invoke(null);

        public override T? LoadJson<T>(string id) where T : default =>
            texts.TryGetValue(id, out var text) ? JsonSerializer.DeserializeObject<T>(text) : default;

        public override List<T>? LoadAllJson<T>(string id) => LoadJson<List<T>>(id);

        public override IEnumerable<string> GetOverlayIDs(string baseID) => [];
    }

    /// <summary>An output that records the one-shots it plays.</summary>
    private sealed class RecordingDevice : ISoundDevice
    {
        public readonly List<SoundClip> loaded = [];
        public readonly List<(string clip, float volume)> oneShots = [];

        public bool IsAvailable => true;

        public int Load(SoundClip clip)
        {
            loaded.Add(clip);
            return loaded.Count - 1;
        }

        public void Play(int handle, float volume, float pitch) => oneShots.Add((loaded[handle].Name, volume));

        public int StartVoice(int handle, float volume, float pitch, bool loop) => handle;
    }

    private readonly RecordingDevice device = new();
    private readonly ISoundDevice? previousDevice = AudioOutput.Device;

    public SoundSystemTests()
    {
        AudioOutput.Device = device;
        AudioAssets.texts.Clear();
        AudioAssets.texts["Audio/List"] = """
            [ { "type": "BGM", "name": "home", "category": "airport", "willLoadImmediately": true },
              { "type": "BGM", "name": "island", "category": "airport" },
              { "type": "BGM", "name": "map", "category": "airport" },
              { "type": "BGM", "name": "menu" },
              { "type": "SFX", "name": "tap" },
              { "type": "SFX", "name": "hum" },
              { "type": "SFX", "name": "broken" } ]
            """;
        AudioAssets.texts["Audio/BGM/AudioData/home"] = Music("music:regional/calm");
        AudioAssets.texts["Audio/BGM/AudioData/island"] = Music("music:island/calm");
        AudioAssets.texts["Audio/BGM/AudioData/map"] = Music("music:worldmap/horizon");
        AudioAssets.texts["Audio/BGM/AudioData/menu"] = Music("music:regional/map");
        AudioAssets.texts["Audio/SFX/AudioData/tap"] = """{ "audioDataType": 1, "volumeLevel": 0.4, "audioClips": ["tap", "click"] }""";
        AudioAssets.texts["Audio/SFX/AudioData/hum"] = """{ "audioDataType": 1, "onLoop": true, "volumeLevel": 0.9, "audioClips": ["swell"] }""";
    }

    private static string Music(string clip) => $$"""{ "audioDataType": 0, "onLoop": true, "volumeLevel": 0.8, "audioClips": ["{{clip}}"] }""";

    public override void Dispose()
    {
        AudioOutput.Device = previousDevice;
        base.Dispose();
    }

    private SoundSystem Start()
    {
        AddLoader();
        Add<AudioAssets>();
        var sfx = new SceneObject("SFX Sources");
        var bgm = new SceneObject("BGM Sources");
        var system = Add<SoundSystem>("Sounds", s =>
        {
            s.audioDataJSONSourcePath = "Audio/List";
            s.sfxAudioSourcesObject = sfx;
            s.bgmAudioSourcesObject = bgm;
        });
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));
        return system;
    }

    [Fact]
    public void With_music_muted_a_new_track_is_refused_and_the_playing_one_left_alone()
    {
        var sounds = Start();
        sounds.PlayBGMTrackByID("home");
        var source = Assert.Single(sounds.bgmAudioSources);
        DeviceSettings.Shared.SetInt(SoundSystem.PREFS_IS_BGM_MUTED, 1);

        sounds.PlayBGMTrackByID("island");

        Assert.True(source.isPlaying);
        Assert.Equal("music:regional/calm", source.clip!.Name);
    }

    [Fact]
    public void Toggling_music_off_with_a_fade_brings_every_source_to_zero_unmuted_and_refuses_new_music()
    {
        var sounds = Start();
        sounds.PlayBGMTrackByID("home");
        var source = sounds.bgmAudioSources[0];

        sounds.ToggleBGMWithFade(0.5f);
        Host.RunFrames(10);
        var midway = source.volume;
        Host.RunFrames(40);

        Assert.InRange(midway, 0.01f, 0.79f);
        Assert.Equal(0f, source.volume);
        Assert.False(source.mute);
        Assert.Equal(1, DeviceSettings.Shared.GetInt(SoundSystem.PREFS_IS_BGM_MUTED));
        Assert.False(sounds.ShouldPlayAudio(sounds.GetAudioData("island")!));
    }

    [Fact]
    public void A_second_fade_stops_the_first_where_it_is_and_fades_from_there()
    {
        var sounds = Start();
        sounds.PlayBGMTrackByID("home");
        var source = sounds.bgmAudioSources[0];
        sounds.FadeAllBGMSources(1f, 0f);
        Host.RunFrames(30);
        var reached = source.volume;

        sounds.FadeAllBGMSources(1f, 1f);
        Host.RunFrames(1);

        Assert.InRange(source.volume, reached, reached + 0.1f);
        Assert.Single(sounds.activeFadeBGMRoutines);
    }

    [Theory]
    // playing → next in the category "airport" (home, island, map)
    [InlineData("home", "music:island/calm")]
    [InlineData("map", "music:regional/calm")]
    [InlineData("menu", "music:regional/calm")]
    public void Stepping_a_category_moves_to_the_next_track_wraps_after_the_last_and_starts_a_stranger_at_the_first(string playing, string next)
    {
        var sounds = Start();
        sounds.PlayBGMTrackByID(playing);

        sounds.PlayNextBGMTrackFromCategory("airport");

        Assert.Equal(next, sounds.bgmAudioSources[0].clip!.Name);
        Assert.True(sounds.bgmAudioSources[0].isPlaying);
    }

    [Fact]
    public void A_one_shot_over_a_looping_source_plays_on_top_at_its_own_volume_and_keeps_the_source_as_it_was()
    {
        var sounds = Start();
        sounds.PlayAudioFromID("hum", AudioDataType.SoundFX, 0, false);
        var looping = sounds.sfxAudioSources[0];

        sounds.PlayAudioOneShotFromID("tap", 1);

        Assert.Equal(("click", 0.4f), Assert.Single(device.oneShots));
        Assert.Equal("swell", looping.clip!.Name);
        Assert.True(looping.loop);
        Assert.True(looping.isPlaying);
    }

    [Fact]
    public void Toggling_a_stored_value_other_than_zero_stores_zero_and_answers_not_muted()
    {
        var sounds = Start();
        DeviceSettings.Shared.SetInt(SoundSystem.PREFS_IS_SFX_MUTED, 5);

        Assert.False(sounds.TogglePlayerPref(SoundSystem.PREFS_IS_SFX_MUTED));
        Assert.Equal(0, DeviceSettings.Shared.GetInt(SoundSystem.PREFS_IS_SFX_MUTED));
        Assert.True(sounds.ToggleSFX());
    }

    public static TheoryData<Action<SoundSystem>, string> Skips => new()
    {
        { s => s.PlayAudioOneShotFromID("nothing"), "[SoundSystem] No audio data found with id: nothing" },
        { s => s.PlayAudioOneShotFromID("broken"), "[SoundSystem] No AudioData file exists at path: Audio/SFX/AudioData/broken" },
        { s => s.PlayAudioOneShotFromID("tap", 2), "[SoundSystem] No clip with index 2 exists for AudioData with ID: tap" },
        { s => s.PlayNextBGMTrackFromCategory("nowhere"), "[SoundSystem] No audio data with category [nowhere]." },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void Missing_data_is_logged_and_plays_nothing(Action<SoundSystem> act, string error)
    {
        var sounds = Start();
        using var log = new LogCapture();

        act(sounds);

        Assert.Contains(error, log.Messages(LogLevel.Error));
        Assert.Empty(device.oneShots);
        Assert.DoesNotContain(sounds.sfxAudioSources, s => s.isPlaying);
    }
}
