/*
 * Plays sounds through a started game's audio system and checks what reaches a recording output
 * put in place of its device. The constructor loads the game and then swaps the device, and xUnit
 * builds a new instance for each case, so each one begins with an empty record. Tests call
 * PlaySound or an existing caller, then compare the returned emitter with the recorded name,
 * volume and pitch. Tests that depend on time passing run frames explicitly; the others read the
 * result right after the call.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Audio;
using Vantor.UI;

namespace Orvia.Tests.Audio;

/// <summary>
/// The audio system as the game starts it: every sound the game plays is in the bank table, events play
/// their synthesised sound on the output by GUID or path, parameters pick variants, emitters are reused,
/// and the game's existing callers reach it as the UI's sound player.
/// </summary>
public sealed class AudioSystemTests : IDisposable
{
    private readonly GameStart game = new();
    private readonly RecordingDevice output = new();

    /// <summary>
    /// The device is swapped only after loading, so sounds played while the game starts are not in
    /// the record and a test can expect exactly one entry for its own play.
    /// </summary>
    public AudioSystemTests()
    {
        Assert.True(game.RunUntilLoaded());
        Audio.device = output;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the instance of the game this test started.
    /// </summary>
    private static FmodAudioSystem Audio => FmodAudioSystem.instance!;

    private static OrviaAudioSystem Music => OrviaAudioSystem.orviaInstance!;

    /// <summary>An output that records what it is given and played.</summary>
    private sealed class RecordingDevice : ISoundDevice
    {
        public readonly List<SoundClip> loaded = [];
        public readonly List<(string sound, float volume, float pitch)> played = [];

        public bool IsAvailable => true;

        /// <summary>
        /// The handle is the clip's index in the loaded list: the first clip gets 0, the second 1.
        /// Play relies on this to turn a handle back into a name, so entries must not be removed or
        /// reordered.
        /// </summary>
        public int Load(SoundClip clip)
        {
            loaded.Add(clip);
            return loaded.Count - 1;
        }

        public void Play(int handle, float volume, float pitch) => played.Add((loaded[handle].Name, volume, pitch));
    }

    // The boot and the airport switch share their two cues; each event is listed once.
    public static TheoryData<string> GameSounds => new(new[]
    {
        BootstrapTransition.SOUND_BOOT_STARTED, BootstrapTransition.SOUND_BOOT_FINISHED,
        CurrencyRewardParticleAnimator.DEFAULT_CLAIM_SOUND,
        MainScreenTabActiveController.SOUND_TO_MAP, MainScreenTabActiveController.SOUND_TO_MAIN,
        PIRPrompt.SOUND_PROMPT,
        RankUpHelper.SOUND_JOB_POST_EXIT, RankUpHelper.SOUND_PLANE_BANNER, RankUpHelper.SOUND_CASE_DROP_AIR,
        RankUpHelper.SOUND_MILESTONE_BANNER, RankUpHelper.SOUND_MILESTONE_PROGRESS, RankUpHelper.SOUND_JOB_POST_LAND,
        RankUpPopup.SOUND_JOB_CARD_LAND, RankUpPopup.SOUND_JOB_CARD_SELECT,
        WalletToggleTool.SOUND_SHOW_DIAMONDS, WalletToggleTool.SOUND_SHOW_UPGRADE,
        CosmeticMapView.SOUND_GOD_RAY_FIRST, CosmeticMapView.SOUND_GOD_RAY_SECOND,
        CosmeticMapControllerVariant.SOUND_TAP_NEEDS_AD, CosmeticMapControllerVariant.SOUND_TAP,
        CosmeticMapControllerVariant.SOUND_START, CosmeticMapControllerVariant.SOUND_END, CosmeticMapControllerVariant.SOUND_REWARD_FLIGHT,
        GoalDetailsPopup.SOUND_START, GoalDetailsPopup.SOUND_GO_TO,
        AirportAircraftPoolableObject.SOUND_INCOMING, AirportAircraftPoolableObject.SOUND_LANDING,
        AirportSwitcher.SOUND_SWITCH_STARTED, AirportSwitcher.SOUND_SWITCH_FINISHED,
        StaffDetailsView.SOUND_TOOLTIP_OPEN, StaffDetailsView.SOUND_TOOLTIP_CLOSE,
        AircraftAcquirer.SOUND_POPUP, AircraftAcquirer.SOUND_EVENT, AircraftSlideUpOverlay.SOUND_CLOSE,
        AircraftSounds.Jet, AircraftSounds.NewJet, AircraftSounds.Propeller, AircraftSounds.NewPropeller,
        AircraftSounds.OwnedEntryTap, AircraftSounds.UnownedEntryTap, AircraftSounds.EventEntryTap,
        WorldMapScreen.SOUND_FLIGHT, WorldMapScreen.SOUND_ARRIVAL,
    }.Distinct());

    /// <summary>
    /// An event passes only if it yields an emitter and sends exactly one clip to the output, the
    /// same one the emitter says it played.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Every_sound_the_game_plays_is_a_bank_event_with_a_sound(string eventID)
    {
        var emitter = Audio.PlaySound(eventID);

        Assert.NotNull(emitter);
        Assert.Equal(emitter!.playedSound, Assert.Single(output.played).sound);
    }

    /// <summary>
    /// Two links are checked: the service lookup returns the very instance the tests use, and a
    /// static helper that knows nothing of the test's device still ends up on it.
    /// </summary>
    [Fact]
    public void The_game_registers_the_audio_system_as_the_UIs_sound_player_and_existing_callers_play_through_it()
    {
        Assert.Same(FmodAudioSystem.instance, ServiceProvider.DefaultProvider.GetService<IUISoundPlayer>());

        RankUpHelper.PlaySound(RankUpHelper.SOUND_PLANE_BANNER);

        Assert.Equal(("fanfare", 0.8f, 1f), Assert.Single(output.played));
    }

    /// <summary>
    /// All four texts must lead to the same event. Letter case does not matter in a GUID or a path,
    /// and spaces around a path are ignored, as the last case shows with two before and one after.
    /// </summary>
    [Theory]
    [InlineData("{cc95c19b-a10d-4965-9ec1-3d67c28afe48}")]
    [InlineData("{CC95C19B-A10D-4965-9EC1-3D67C28AFE48}")]
    [InlineData("event:/UI/Prompt_Open")]
    [InlineData("  event:/ui/prompt_open ")]
    public void An_event_is_found_by_its_guid_in_braces_or_its_path(string text)
    {
        var found = FmodAudioSystem.FindEventReference(text);

        Assert.True(Audio.engine.TryGetEvent(found, out var description));
        Assert.Equal("event:/UI/Prompt_Open", description.Path);
        Audio.PlaySound(text);
        Assert.Equal(("chime", 0.6f, 1f), Assert.Single(output.played));
    }

    /// <summary>
    /// Text in braces that is not a GUID is passed over silently, while a well-formed GUID that no
    /// bank has is logged as unknown. A path without an event and a GUID without braces are both
    /// logged as invalid.
    /// </summary>
    [Theory]
    // text, error logged (once however often it is played)
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("{00000000-0000-0000-0000-000000000000}", null)]
    [InlineData("{not a guid}", null)]
    [InlineData("{00000000-0000-0000-0000-000000000001}", "[FmodAudioSystem] Unknown sound event")]
    [InlineData("event:/UI/Nothing_Here", "[FmodAudioSystem] Invalid event GUID")]
    [InlineData("cc95c19b-a10d-4965-9ec1-3d67c28afe48", "[FmodAudioSystem] Invalid event GUID")]
    public void An_empty_null_or_unknown_event_plays_nothing_and_an_unknown_one_is_logged_once(string? text, string? error)
    {
        using var log = new LogCapture();

        // Played twice so that a second error for the same text would make the single-entry check
        // below fail.
        Assert.Null(Audio.PlaySound(text));
        Assert.Null(Audio.PlaySound(text));

        Assert.Empty(output.played);
        var errors = log.Messages(LogLevel.Error);
        if (error is null) Assert.Empty(errors);
        else Assert.Single(errors, m => m.StartsWith(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// A null leaves that value unset. In the sixth row the global value 0 alone would give
    /// claim_cash, as the second row shows, but the emitter's 1 makes it claim_gem.
    /// </summary>
    public static TheoryData<string, string, float?, float?, string> VariantCases => new()
    {
        // event, parameter, global value, emitter value → sound
        { CurrencyRewardParticleAnimator.DEFAULT_CLAIM_SOUND, "CashOrJewels", null, null, "claim_cash" },
        { CurrencyRewardParticleAnimator.DEFAULT_CLAIM_SOUND, "CashOrJewels", 0f, null, "claim_cash" },
        { CurrencyRewardParticleAnimator.DEFAULT_CLAIM_SOUND, "CashOrJewels", 0.5f, null, "claim_token" },
        { CurrencyRewardParticleAnimator.DEFAULT_CLAIM_SOUND, "CashOrJewels", 0.7f, null, "claim_ticket" },
        { CurrencyRewardParticleAnimator.DEFAULT_CLAIM_SOUND, "CashOrJewels", 1f, null, "claim_gem" },
        { CurrencyRewardParticleAnimator.DEFAULT_CLAIM_SOUND, "CashOrJewels", 0f, 1f, "claim_gem" }, // the emitter's value wins
        { CurrencyRewardParticleAnimator.DEFAULT_CLAIM_SOUND, "CashOrJewels", -3f, null, "claim_cash" }, // below every variant: the event's own sound
        { "event:/Wheel/Spin", "Spin_End", 0f, null, "tick" },
        { "event:/Wheel/Spin", "Spin_End", 1f, null, "fanfare" },
    };

    [Theory]
    [MemberData(nameof(VariantCases))]
    public void A_parameter_of_the_emitter_or_the_global_one_picks_the_events_variant(string eventID, string parameter, float? global, float? onEmitter, string sound)
    {
        // The global value must be set before the play, because the variant is chosen during
        // PlaySound: the sound is checked without running a frame in between.
        if (global is { } value) Audio.SetGlobalParameter(parameter, value);

        var emitter = onEmitter is { } own ? Audio.PlaySound(eventID, parameter, own) : Audio.PlaySound(eventID);

        Assert.Equal(sound, emitter!.playedSound);
        Assert.Equal(sound, Assert.Single(output.played).sound);
    }

    [Fact]
    public void A_play_takes_the_first_free_emitter_the_pool_grows_while_all_play_and_a_finished_one_is_reused()
    {
        var fanfare = "event:/RankUp/Plane_Banner";
        var before = Audio.pooledEmitters.Count;
        // No frame runs between these plays, so none can finish and each needs its own emitter.
        // With 10 pooled emitters, 13 plays use all 10 and add 3. ToList makes the plays happen
        // here, once, rather than each time the sequence is read.
        var first = Enumerable.Range(0, before + 3).Select(_ => Audio.PlaySound(fanfare)!).ToList();

        Assert.Equal(before + 3, first.Distinct().Count());
        // The exact count holds only if every pooled emitter was free at the start; a busy one
        // would have forced a fourth addition.
        Assert.Equal(before + 3, Audio.pooledEmitters.Count);

        // Once the fanfare has rung out every emitter is free again; the first in the list is taken, none is added.
        game.Host.RunFrames(90);
        Assert.Same(Audio.pooledEmitters.First(), Audio.PlaySound("event:/UI/Prompt_Open"));
        Assert.Equal(before + 3, Audio.pooledEmitters.Count);
        // Each sound was handed to the output once, however often it played.
        Assert.Equal(["fanfare", "chime"], output.loaded.Select(c => c.Name));
    }

    [Fact]
    public void Without_a_sound_output_events_still_play_silently_and_say_so_once()
    {
        // This play happens while the output is still present and before the log is captured, so
        // the captured lines come only from what follows.
        Audio.PlaySound("event:/UI/Prompt_Open");
        using var log = new LogCapture();
        Audio.device = null;
        // Clearing the device on the audio system must also clear the one the engine's output
        // reads.
        Assert.Null(AudioOutput.Device);

        Assert.NotNull(Audio.PlaySound("event:/UI/Prompt_Open"));
        Assert.NotNull(Audio.PlaySound("event:/UI/Prompt_Open"));

        // Two plays without an output leave one line, at the ordinary log level rather than as a
        // warning or error.
        Assert.Single(log.Messages(LogLevel.Log), m => m.StartsWith("[SoundEngine] No sound output", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(BgmConstants.BGM_VALUE_AIRCRAFT_SCREEN)]
    [InlineData(BgmConstants.BGM_VALUE_STAFF_SCREEN)]
    [InlineData(BgmConstants.BGM_VALUE_MAP_SCREEN)]
    [InlineData(BgmConstants.BGM_VALUE_SHOPS_SCREEN)]
    [InlineData(BgmConstants.BGM_VALUE_REWARDS)]
    public void The_music_section_value_is_kept_and_an_unreadable_one_ignored(float value)
    {
        // Loading can finish before the music has an emitter, so up to 120 frames are allowed for
        // it to appear.
        Assert.True(game.RunUntil(() => Music.bgmEmitter is not null, 120), "no music started");
        Music.SetBackgroundMusicValue(value);
        // NaN comes after the valid value on purpose: had it been accepted, it would have replaced
        // the value and both checks below would fail.
        Music.SetBackgroundMusicValue(float.NaN);

        Assert.Equal(value, Music.backgroundMusicValue);
        // The section is also published as a global parameter, which must agree with the kept
        // value.
        Assert.Equal(value, Audio.GetGlobalParameter(OrviaAudioSystem.BGM_SECTION_PARAMETER));
    }
}
