/*
 * Drives SoundEngine without real audio or real time, so volumes and fades can be checked at exact
 * moments. The constructor gives the engine a recording Output and a clock that reads the now
 * field, then loads a small bank with one short sound and one looping piece of music. Tests start
 * events through Play, change mutes, volumes, parameters or the time, and call Update before
 * checking, since that is the step that applies the changes. Results are read from the
 * SoundInstance and from what Output recorded.
 */
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>
/// The sound engine on a manual clock with a recording output: what a bus mute, its parent's mute and the
/// VCAs do to a playing sound's volume, a looping event following its parameter between sections, fades,
/// and finished instances reused without confusing their earlier plays.
/// </summary>
public sealed class SoundEngineTests
{
    /// <summary>
    /// Tap sits on a child bus of bus:/SFX, so it shows what is inherited from a parent. Home has
    /// two variants, chosen by Mx_Section: calm from 0 and main from 0.15, with a fade-out of one
    /// second.
    /// </summary>
    private const string Bank = """
        { "buses": ["bus:/MX", "bus:/SFX", "bus:/SFX/UI"],
          "vcas": { "vca:/Music": ["bus:/MX"], "vca:/SFX": ["bus:/SFX"] },
          "events": [
            { "id": "{00000000-0000-0000-0000-00000000000a}", "path": "event:/UI/Tap", "sound": "tap", "bus": "bus:/SFX/UI", "volume": 0.5 },
            { "id": "{00000000-0000-0000-0000-00000000000b}", "path": "event:/Music/Home", "sound": "music:regional/calm", "bus": "bus:/MX",
              "loop": true, "volume": 0.8, "fadeOut": 1, "parameter": "Mx_Section",
              "variants": [ { "at": 0, "sound": "music:regional/calm" }, { "at": 0.15, "sound": "music:regional/main" } ] } ] }
        """;

    /// <summary>
    /// Voices are numbered from 0 in the order they start, so the first sound a test plays is voice
    /// 0. Every clip gets handle 0, as the tests tell sounds apart by voice only.
    /// </summary>
    private sealed class Output : ISoundDevice
    {
        /// <summary>
        /// Holds the last volume set for each voice; entries stay after the voice stops.
        /// </summary>
        public readonly Dictionary<int, float> volumes = [];
        public readonly List<int> stopped = [];
        private int next;

        public bool IsAvailable => true;
        public int Load(SoundClip clip) => 0;
        public void Play(int handle, float volume, float pitch) { }
        public int StartVoice(int handle, float volume, float pitch, bool loop)
        {
            volumes[next] = volume;
            return next++;
        }
        public void SetVoiceVolume(int voice, float volume) => volumes[voice] = volume;
        public void StopVoice(int voice) => stopped.Add(voice);
    }

    private readonly Output output = new();
    /// <summary>
    /// Time in seconds. The engine reads it through a lambda over this field, so adding to it moves
    /// the engine's clock.
    /// </summary>
    private double now;
    private readonly SoundEngine engine;

    public SoundEngineTests()
    {
        engine = new SoundEngine(() => output, () => now);
        Assert.True(engine.LoadBank("test", Encoding.UTF8.GetBytes(Bank)));
        engine.FinishLoadingSampleData();
    }

    /// <summary>
    /// Update runs once after the start, so the sound is already under way when the instance is
    /// returned.
    /// </summary>
    private SoundInstance Play(string path)
    {
        Assert.True(engine.TryGetEventByPath(path, out var description));
        var instance = engine.Start(description);
        engine.Update();
        return instance;
    }

    public static TheoryData<string?, string?, float, float> Gains => new()
    {
        // muted bus, VCA at 0.5, heard volume of a 0.5 tap on bus:/SFX/UI
        { null, null, 1f, 0.5f },
        { "bus:/SFX/UI", null, 1f, 0f },
        { "bus:/SFX", null, 1f, 0f },      // the parent's mute silences its children
        { "bus:/MX", null, 1f, 0.5f },     // another bus changes nothing
        { null, "vca:/SFX", 0.5f, 0.25f }, // the parent's VCA scales its children
        { null, "vca:/Music", 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void A_bus_mute_or_a_vca_reaches_the_playing_sound_through_the_bus_tree(string? mutedBus, string? vca, float vcaVolume, float heard)
    {
        var tap = Play("event:/UI/Tap");

        if (mutedBus is not null) Assert.True(engine.SetBusMute(mutedBus, true));
        if (vca is not null) Assert.True(engine.SetVcaVolume(vca, vcaVolume));
        engine.Update();

        // The volumes multiply: a 0.5 tap under a VCA at 0.5 is heard at 0.25. The instance and
        // the device must agree.
        Assert.Equal(heard, tap.HeardVolume, 3);
        Assert.Equal(heard, output.volumes[0], 3);
        Assert.False(engine.SetBusMute("bus:/Nowhere", true));
        Assert.False(engine.SetVcaVolume("vca:/Nowhere", 0f));
    }

    [Fact]
    public void A_looping_event_follows_its_parameter_between_sections_and_the_global_mute_silences_it_without_stopping_it()
    {
        var music = Play("event:/Music/Home");
        var changes = new List<string>();
        engine.SectionChanged += (instance, old) => changes.Add($"{old} -> {instance.Sound}");

        // 0.15 is exactly where the second variant begins, so the threshold itself belongs to the
        // new section.
        engine.SetGlobalParameter("Mx_Section", 0.15f);
        engine.Update();
        engine.AllMuted = true;
        now += 100;
        engine.Update();

        Assert.Equal(["music:regional/calm -> music:regional/main"], changes);
        Assert.True(music.IsPlaying(now));
        Assert.Equal(0f, music.HeardVolume);
        // Voice 0 is the one calm started on; it has been stopped even though the instance goes on
        // playing.
        Assert.Contains(0, output.stopped);
    }

    [Fact]
    public void A_fading_stop_lowers_the_volume_over_the_fade_then_ends_and_the_instance_is_reused_only_after()
    {
        var music = Play("event:/Music/Home");
        var generation = music.Generation;

        engine.Stop(music, allowFade: true);
        now += 0.5;
        engine.Update();
        // Halfway through the one-second fade, a straight line from 0.8 gives 0.4; the range
        // leaves room around it.
        Assert.InRange(music.HeardVolume, 0.3f, 0.5f);
        Assert.True(music.IsPlaying(now));
        // A sound started during the fade takes a new instance: the fading one still plays.
        Assert.NotSame(music, Play("event:/UI/Tap"));

        // This brings the time since the stop to 1.1 seconds, just past the fade.
        now += 0.6;
        engine.Update();
        var next = Play("event:/UI/Tap");

        Assert.Same(music, next);
        // The same object now stands for another play, so holders of the old one must compare
        // Generation, not the reference, to know whether it is still theirs.
        Assert.NotEqual(generation, next.Generation);
        Assert.Equal("tap", next.Sound);
    }
}
