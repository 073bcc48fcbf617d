using Orvia.Tests.Support;
using Vantor;
using Vantor.Audio;

namespace Orvia.Tests.Audio;

/// <summary>
/// The airport's music across airport changes: the new airport's bank loads from its bundle and its music
/// starts while the old one fades, the old bank and both bank assets go a second later, coming back loads
/// the bank again, and an airport that names no music plays the default (the world map's).
/// </summary>
public sealed class AirportMusicTests : IDisposable
{
    private readonly GameStart game = new();

    public AirportMusicTests()
    {
        Assert.True(game.RunUntilLoaded());
        Assert.True(game.RunUntil(() => Music.bgmEmitter?.IsPlaying() == true, 300), "the home airport's music did not start");
    }

    public void Dispose() => game.Dispose();

    private static OrviaAudioSystem Music => OrviaAudioSystem.orviaInstance!;

    private static FmodAudioSystem Audio => FmodAudioSystem.instance!;

    private static string? Playing => Music.bgmEmitter?.instance?.Description.Path;

    /// <summary>Makes the current airport name the given music (none: the entry is removed) and tells the change.</summary>
    private void ChangeTo(string? bank, string? music)
    {
        var data = GameState.current.currentAirport!.model!.orphanData ??= new SmartDictionary();
        if (bank is null) data.Remove(OrviaAudioSystem.MUSIC_BANK_KEY);
        else data[OrviaAudioSystem.MUSIC_BANK_KEY] = bank;
        if (music is null) data.Remove(OrviaAudioSystem.MUSIC_GUID_KEY);
        else data[OrviaAudioSystem.MUSIC_GUID_KEY] = music;
        Messenger.Dispatch(AirportSwitcher.MESSAGE_CHANGED_AIRPORT);
    }

    private static bool AssetHeld(string bank) =>
        AssetBundleSystem.instance!.IsAssetLoaded(OrviaAudioSystem.ASSET_BUNDLE_PREFIX + bank, bank);

    [Fact]
    public void A_change_loads_the_new_bank_plays_its_music_fades_the_old_and_trims_banks_a_second_later_and_coming_back_loads_it_again()
    {
        var home = Music.bgmEmitter!;
        Assert.Equal("event:/Music/Regional", Playing);

        ChangeTo("mx_lte_island", "event:/Music/Island");
        Assert.True(game.RunUntil(() => Playing == "event:/Music/Island", 120), $"the island's music did not start ({Playing})");

        Assert.NotSame(home, Music.bgmEmitter);
        Assert.Contains(home, Audio.pooledEmitters);
        Assert.Equal(BgmConstants.BGM_VALUE_DEFAULT, Music.backgroundMusicValue);
        Assert.Contains(Audio.mixer.Changes(), c => c.action == "fadeOut" && c.eventPath == "event:/Music/Regional");
        Assert.True(game.RunUntil(() => !Music.loadedBank.Contains("mx_1_regional"), 120), "the home airport's bank stayed loaded");
        Assert.False(Audio.engine.IsBankLoaded("mx_1_regional"));
        Assert.True(Audio.engine.IsBankLoaded("mx_lte_island"));
        Assert.False(AssetHeld("mx_1_regional"));
        Assert.False(AssetHeld("mx_lte_island"));
        Assert.Empty(Music.loadedAsset);

        ChangeTo("mx_1_regional", "event:/Music/Regional");
        Assert.True(game.RunUntil(() => Playing == "event:/Music/Regional", 120), "the home airport's music did not come back");
        Assert.True(Audio.engine.IsBankLoaded("mx_1_regional"));
    }

    [Theory]
    // bank, music → the event that plays
    [InlineData("mx_1_regional", null, "event:/Music/WorldMap")]
    [InlineData("mx_1_regional", "event:/Music/Nowhere", "event:/Music/WorldMap")]
    [InlineData(null, null, "event:/Music/WorldMap")]
    [InlineData("mx_missing", "event:/Music/Island", "event:/Music/WorldMap")]
    public void An_airport_without_music_that_resolves_plays_the_default(string? bank, string? music, string expected)
    {
        ChangeTo(bank, music);

        Assert.True(game.RunUntil(() => Playing == expected, 120), $"{Playing} played");
        Assert.True(Music.bgmEmitter!.IsPlaying());
    }
}
