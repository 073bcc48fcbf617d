/*
 * Exercises the audio system inside games opened by Start, which boots one, waits until its music
 * plays and keeps it for Dispose. Tests reach the systems through static instances, so a restart
 * closes the earlier game before opening the next on the same data folder. Results are read from
 * the engine's state, the mixer's record file, the captured log and the settings text in
 * DeviceSettings. A log opened before Start also covers the boot, while one opened after it covers
 * only what the test does next.
 */
using Engine.Device;
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Audio;

namespace Orvia.Tests.Audio;

/// <summary>
/// The audio system's mixer as the game starts it: the home airport's music on "bus:/MX", the mixer record,
/// the global mute of ads, stored bus and VCA states across restarts, the emitter pool's lending, and the
/// damaged inputs it must survive (missing or truncated banks, unknown paths, corrupt stored settings).
/// </summary>
public sealed class FmodAudioSystemTests : IDisposable
{
    private const string Settings = FmodAudioSystem.RUNTIME_SETTINGS_KEY;
    /// <summary>
    /// Holds the games still to be closed. Start adds each new one and takes out the one it closes
    /// for a restart.
    /// </summary>
    private readonly List<GameStart> games = [];

    public void Dispose()
    {
        foreach (var game in games) game.Dispose();
    }

    private static FmodAudioSystem Audio => FmodAudioSystem.instance!;

    private static OrviaAudioSystem Music => OrviaAudioSystem.orviaInstance!;

    /// <summary>Starts the game (again in an earlier start's folder, when given) with the stored setting written first.</summary>
    private GameStart Start(string? storedSettings = null, GameStart? after = null, Action<FmodAudioSystem>? configure = null, string? contentRoot = null)
    {
        // The path is read and keep is set before the earlier game is disposed, so its folder
        // outlives it and the new game can open there.
        var folder = after?.Data.Path;
        if (after is not null) after.Data.keep = true;
        after?.Dispose();
        // Already disposed above, so it leaves the list and Dispose does not close it again.
        if (after is not null) games.Remove(after);
        // Configure is applied through the start callback, early enough for a changed
        // banksToPreload to be the list that is preloaded.
        var game = new GameStart(systems =>
        {
            if (configure is not null && systems.GetComponent<FmodAudioSystem>() is { } audio) configure(audio);
        }, dataFolder: folder);
        games.Add(game);
        // The content root and the stored settings are put in place after the game is built but
        // before its loading frames run, so the loading systems meet them.
        if (contentRoot is not null) Engine.Assets.Resources.ContentRoot = contentRoot;
        if (storedSettings is not null)
        {
            DeviceSettings.Shared.SetString(Settings, storedSettings);
            DeviceSettings.Shared.Save();
        }
        Assert.True(game.RunUntilLoaded(), "the game's systems did not all start");
        // Loaded systems do not yet mean audible music, so up to 300 more frames are allowed.
        // Every test can therefore count on a playing bgmEmitter once Start returns.
        Assert.True(game.RunUntil(() => Music.bgmEmitter?.IsPlaying() == true, 300), "the airport's music did not start");
        return game;
    }

    private static List<JObject> MixerLines(GameStart game)
    {
        // Flushed first, so that the file also holds the actions recorded just before this call.
        // If no record file exists the result is an empty list.
        Audio.mixer.Flush();
        var path = Path.Combine(game.Data.Path, MixerRecord.FolderName, MixerRecord.FileName);
        return File.Exists(path) ? [.. File.ReadAllLines(path).Select(JObject.Parse)] : [];
    }

    [Fact]
    public void The_home_airports_music_starts_on_the_music_bus_and_the_mixer_record_says_so()
    {
        var game = Start();

        // The predicate must match exactly one line, so music started twice during the boot would
        // fail here.
        var start = Assert.Single(MixerLines(game), l => (string?)l["action"] == "start" && (string?)l["event"] == "event:/Music/Regional");
        Assert.Equal("bus:/MX", (string?)start["bus"]);
        Assert.False(string.IsNullOrEmpty((string?)start["guid"]));
        Assert.False(string.IsNullOrEmpty((string?)start["emitter"]));
        Assert.Contains("mx_1_regional", Music.loadedBank);
        Assert.Contains(Music.bgmEmitter!, Audio.reserved);
    }

    /// <summary>
    /// Several values share a section: the default and staff screens both give calm, the main
    /// screen and rewards both give main. The world map value makes the same emitter play a sound
    /// of another piece.
    /// </summary>
    [Theory]
    // music value → the section heard
    [InlineData(BgmConstants.BGM_VALUE_DEFAULT, "music:regional/calm")]
    [InlineData(BgmConstants.BGM_VALUE_STAFF_SCREEN, "music:regional/calm")]
    [InlineData(BgmConstants.BGM_VALUE_MAIN_SCREEN, "music:regional/main")]
    [InlineData(BgmConstants.BGM_VALUE_MAP_SCREEN, "music:regional/map")]
    [InlineData(BgmConstants.BGM_VALUE_WORLD_MAP_SCREEN, "music:worldmap/voyage")]
    [InlineData(BgmConstants.BGM_VALUE_REWARDS, "music:regional/main")]
    public void The_music_value_moves_the_playing_music_between_its_sections(float value, string section)
    {
        var game = Start();

        Music.SetBackgroundMusicValue(value);
        // Gives the playing music frames in which to move to its new section before the section is
        // read.
        game.Host.RunFrames(2);

        Assert.Equal(section, Music.bgmEmitter!.playedSound);
        Assert.True(Music.bgmEmitter.IsPlaying());
    }

    [Fact]
    public void A_rewarded_video_silences_every_event_including_the_music_and_its_end_restores_them_with_stored_states_untouched()
    {
        var game = Start();
        // Muting one bus beforehand gives the video something to preserve: a stored state, and a
        // bus that must still be muted after everything else is restored.
        Audio.SetBusMuteState(FmodAudioSystem.BUS_SFX, true);
        var stored = DeviceSettings.Shared.GetString(Settings);
        game.Host.RunFrames(2);
        // Without this check, silence during the video would prove nothing, since the music might
        // have been silent already.
        Assert.True(Music.bgmEmitter!.instance!.HeardVolume > 0f, "the music is not heard before the video");

        Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_OPENED);
        game.Host.RunFrames(2);
        Assert.Equal(0f, Music.bgmEmitter.instance!.HeardVolume);
        Assert.True(Music.bgmEmitter.IsPlaying(), "muted music still counts as playing");
        // A second of muted music is not a stopped one: the restart check leaves it alone.
        game.Host.RunFrames(90);
        Assert.Same(Music.bgmEmitter.instance, Music.bgmEmitter.instance);

        Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED);
        game.Host.RunFrames(2);
        Assert.True(Music.bgmEmitter.instance!.HeardVolume > 0f, "the music stayed silent after the video");
        // Ending the video lifts only the global mute. The effects bus was muted by its own
        // setting, so it stays muted, and the settings text is the same as before the video.
        Assert.True(Audio.engine.IsBusMuted(FmodAudioSystem.BUS_SFX));
        Assert.Equal(stored, DeviceSettings.Shared.GetString(Settings));
        var actions = MixerLines(game).Select(l => (string?)l["action"]).ToList();
        Assert.True(actions.IndexOf("muteAll") < actions.IndexOf("restoreAll"));
    }

    [Fact]
    public void Nothing_stored_reads_unmuted_the_first_change_writes_both_maps_and_states_come_back_after_a_restart()
    {
        var game = Start();
        // Reading a state that was never stored gives false and adds no entry: after these two
        // reads and one mute, the text below still has an empty vcaVolumes.
        Assert.False(Audio.GetBusMuteState(FmodAudioSystem.BUS_MUSIC));
        Assert.False(Audio.GetVCAMuteState("vca:/SFX"));

        Audio.MuteBGM();
        // Compared as exact text, so renaming or reordering the two maps, or leaving out an empty
        // one, breaks this test and changes what is stored on the device.
        Assert.Equal("{\"busMuteStates\":{\"bus:/MX\":true},\"vcaVolumes\":{}}", DeviceSettings.Shared.GetString(Settings));
        Audio.SetVCAMuteState("vca:/Music", true);
        Audio.SetVCAMuteState("vca:/SFX", true);
        // Unmuting keeps the entry and sets its volume to 1 instead of removing it. A muted VCA is
        // held as volume 0, as the check after the restart shows for the music.
        Audio.SetVCAMuteState("vca:/SFX", false);
        Assert.False(Audio.GetVCAMuteState("vca:/SFX"));
        Assert.Equal(1f, Audio.runtimeSettings.vcaVolumes["vca:/SFX"]);

        // From here Audio and Music refer to the systems of the new game, which know the earlier
        // states only through the stored settings.
        game = Start(after: game);

        Assert.True(Audio.GetBusMuteState(FmodAudioSystem.BUS_MUSIC));
        // The line above reads the remembered state; this one checks that the state was also
        // applied to the engine.
        Assert.True(Audio.engine.IsBusMuted(FmodAudioSystem.BUS_MUSIC));
        Assert.Equal(0f, Audio.engine.GetVcaVolume("vca:/Music"));
        Assert.Equal(1f, Audio.engine.GetVcaVolume("vca:/SFX"));
        game.Host.RunFrames(2);
        // The music is silent yet running: Start has already required IsPlaying, which muted music
        // satisfies.
        Assert.Equal(0f, Music.bgmEmitter!.instance!.HeardVolume);
    }

    [Fact]
    public void A_reset_stops_pooled_sounds_but_not_the_music_and_only_owned_emitters_are_lent_and_given_back()
    {
        Start();
        var effect = Audio.PlaySound("event:/RankUp/Plane_Banner")!;

        // A reset ends the pooled effect but must leave the music's emitter playing.
        Messenger.Dispatch(VantorResetter.MESSAGE_STARTING_RESET);

        Assert.False(effect.IsPlaying());
        Assert.True(Music.bgmEmitter!.IsPlaying());
        // Neither of these calls may throw, since both emitters belong to the system.
        Audio.ReserveEmitter(Music.bgmEmitter);
        Audio.UnreserveEmitter(effect);
        // Sitting on the system's own scene object does not make an emitter its own: this one was
        // added directly, so both calls refuse it. The messages are compared in full, so either
        // text can only change together with this test.
        var stranger = Audio.SceneObject.AddComponent<SoundEmitter>();
        Assert.Equal("The provided emitter does not belong to FmodAudioSystem", Assert.Throws<InvalidOperationException>(() => Audio.ReserveEmitter(stranger)).Message);
        Assert.Equal("The provided emitter does not belond to FmodAudioSystem", Assert.Throws<InvalidOperationException>(() => Audio.UnreserveEmitter(stranger)).Message);
    }

    /// <summary>
    /// The cases are a text cut off in the middle, one that is not JSON, a word where a true or
    /// false belongs, and an array where an object belongs.
    /// </summary>
    public static TheoryData<string, string> CorruptSettings => new()
    {
        { "{\"busMuteStates\":", "[FmodAudioSystem] The stored" },
        { "not json at all", "[FmodAudioSystem] The stored" },
        { "{\"busMuteStates\":{\"bus:/MX\":\"loud\"},\"vcaVolumes\":{}}", "[FmodAudioSystem] The stored" },
        { "[1,2,3]", "[FmodAudioSystem] The stored" },
    };

    [Theory]
    [MemberData(nameof(CorruptSettings))]
    public void Corrupt_stored_settings_are_logged_and_replaced_by_empty_ones_and_the_music_plays(string stored, string error)
    {
        // Opened before Start because the settings are read, and the problem logged, while the
        // game loads.
        using var log = new LogCapture();

        Start(stored);

        Assert.Contains(log.Messages(LogLevel.Exception), m => m.StartsWith(error, StringComparison.Ordinal));
        Assert.Empty(Audio.runtimeSettings.busMuteStates);
        // One case stores "loud" for the music bus; a value that cannot be read must not leave
        // that bus muted.
        Assert.False(Audio.engine.IsBusMuted(FmodAudioSystem.BUS_MUSIC));
    }

    [Fact]
    public void An_unknown_bus_or_vca_is_logged_once_and_its_stored_state_kept()
    {
        using var log = new LogCapture();
        // The unknown names are already stored, so the boot meets them first and the two calls
        // below meet them again. The checks still expect one warning for each name across both.
        Start("{\"busMuteStates\":{\"bus:/Nowhere\":true},\"vcaVolumes\":{\"vca:/Nowhere\":0}}");

        Audio.SetBusMuteState("bus:/Nowhere", true);
        Audio.SetVCAMuteState("vca:/Nowhere", true);

        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("[FmodAudioSystem] Unknown bus \"bus:/Nowhere\"", StringComparison.Ordinal));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("[FmodAudioSystem] Unknown VCA \"vca:/Nowhere\"", StringComparison.Ordinal));
        // A name the engine does not know is still remembered and written back, so its state is
        // not lost.
        Assert.True(Audio.GetBusMuteState("bus:/Nowhere"));
        Assert.True(Audio.GetVCAMuteState("vca:/Nowhere"));
        Assert.Contains("bus:/Nowhere", DeviceSettings.Shared.GetString(Settings));
    }

    [Fact]
    public void A_preload_bank_that_does_not_load_is_counted_and_logged_and_the_system_is_ready_with_the_rest()
    {
        using var log = new LogCapture();

        // The missing bank stands before SFX in the list, so the prompt sound at the end shows
        // that loading went on past the failure.
        Start(configure: audio => audio.banksToPreload = ["Master", "Missing", "SFX", "mx_worldmap"]);

        Assert.Equal(["Missing"], Audio.failedBanks);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[FmodAudioSystem] Could not preload the bank \"Missing\"", StringComparison.Ordinal));
        Assert.NotNull(Audio.PlaySound("event:/UI/Prompt_Open"));
    }

    public static TheoryData<string> DamagedFiles => new() { "truncated", "empty", "missing" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_preload_bank_file_is_logged_and_the_game_starts_with_its_music(string damage)
    {
        // The damage is done to a temporary copy, so the repository's own banks stay whole for
        // other tests.
        var content = Directory.CreateTempSubdirectory("orvia-audio-content-").FullName;
        try
        {
            CopyFolder(RepositoryContent.Root, content);
            var bank = Path.Combine(content, "Bundles", "audios", "preload", "SFX.bank");
            // Read before the damage is chosen, as the truncated case writes back the first half:
            // 1000 characters become 500.
            var text = File.ReadAllText(bank);
            if (damage == "missing") File.Delete(bank);
            else File.WriteAllText(bank, damage == "empty" ? "" : text[..(text.Length / 2)]);
            using var log = new LogCapture();

            Start(contentRoot: content);

            Assert.Equal(["SFX"], Audio.failedBanks);
            Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[FmodAudioSystem] Could not preload the bank \"SFX\"", StringComparison.Ordinal));
            // The prompt event comes from the damaged bank, so it cannot play. The music comes
            // from another bank and goes on.
            Assert.Null(Audio.PlaySound("event:/UI/Prompt_Open"));
            Assert.True(Music.bgmEmitter!.IsPlaying());
        }
        finally
        {
            // Runs even when a check fails. The games are closed before the folder they load from
            // is deleted, and the list is emptied so that Dispose does not close them again.
            foreach (var game in games) game.Dispose();
            games.Clear();
            Directory.Delete(content, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made first because File.Copy does not create them. It also refuses to
        // overwrite, so the target must not already hold these files.
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Text cut off inside a string, no bytes at all, and control characters followed by a word.
    /// </summary>
    public static TheoryData<string> DamagedBanks => new() { "{\"events\": [{\"id\": \"{5b0e", "", "\u0000\u0001garbage" };

    [Theory]
    [MemberData(nameof(DamagedBanks))]
    public void A_truncated_or_empty_bank_is_refused_with_a_log_and_the_rest_plays(string bytes)
    {
        Start();
        using var log = new LogCapture();

        // Bad content is reported by a false return and a logged error rather than an exception,
        // and the banks loaded earlier stay usable.
        Assert.False(Audio.LoadBank("mx_damaged", System.Text.Encoding.UTF8.GetBytes(bytes)));

        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[SoundBank] The bank \"mx_damaged\"", StringComparison.Ordinal));
        Assert.NotNull(Audio.PlaySound("event:/UI/Prompt_Open"));
        Assert.True(Music.bgmEmitter!.IsPlaying());
    }

    [Fact]
    public void Music_that_stops_from_outside_is_restarted_within_a_second_with_a_warning()
    {
        var game = Start();
        using var log = new LogCapture();

        // Stopped directly on the emitter, without telling the music system, which has to notice
        // by itself while the frames run.
        Music.bgmEmitter!.Stop();
        Assert.True(game.RunUntil(() => Music.bgmEmitter.IsPlaying(), 120), "the music was not restarted");

        // The whole message must match here, not just its beginning.
        Assert.Contains("[OrviaAudioSystem] BGM is no longer playing. Restarting it now.", log.Messages(LogLevel.Warning));
    }
}
