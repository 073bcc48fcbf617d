/*
 * Drives the headless main scene and checks which section value the game's music holds as screens
 * and popups open and close. Each test takes the audio system inside HeadlessMainScreen.Run, waits
 * for bgmEmitter to exist, then spawns or despawns UI by its ID and runs frames until
 * backgroundMusicValue matches. The emitter has to exist first, because the section belongs to the
 * music that is playing. The frame counts given to RunUntil are upper limits, and a failure
 * message prints the value that was left behind.
 */
using Orvia;
using Orvia.Frontend;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Audio;

/// <summary>The background music's section: each screen writes its value to the one parameter the music reads.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class MusicSectionHeadlessTests
{
    [Fact]
    public void Opening_the_staff_and_aircraft_screens_sets_their_music_section()
    {
        HeadlessMainScreen.Run((host, _) =>
        {
            var audio = OrviaAudioSystem.orviaInstance ?? throw new Xunit.Sdk.XunitException("the game has no audio system");
            // The section is the playing music's: it is set once the airport's music has started.
            Assert.True(host.RunUntil(() => audio.bgmEmitter is not null, 300), "no music started");

            UISystem.instance!.Spawn(UIConstants.screen_staff);
            Assert.True(host.RunUntil(() => audio.backgroundMusicValue == BgmConstants.BGM_VALUE_STAFF_SCREEN, 60), $"the staff screen left the music section at {audio.backgroundMusicValue}");

            // The staff screen is not despawned first, so the newer screen has to take the section
            // over from one that is already open.
            UISystem.instance.Spawn(UIConstants.screen_aircraft);
            Assert.True(host.RunUntil(() => audio.backgroundMusicValue == BgmConstants.BGM_VALUE_AIRCRAFT_SCREEN, 60), $"the aircraft screen left the music section at {audio.backgroundMusicValue}");

            // Reads the parameter back from the audio engine by name, so the test also covers the
            // step from the game's own field to what the music hears.
            Assert.Equal(0.05f, Vantor.Audio.FmodAudioSystem.instance!.GetGlobalParameter("Mx_Section"));
        });
    }

    [Fact]
    public void Opening_the_boost_screen_and_then_the_shop_sets_each_one_s_music_section()
    {
        HeadlessMainScreen.Run((host, _) =>
        {
            var audio = OrviaAudioSystem.orviaInstance ?? throw new Xunit.Sdk.XunitException("the game has no audio system");
            Assert.True(host.RunUntil(() => audio.bgmEmitter is not null, 300), "no music started");
            // Starting from the main screen's settled value means the change seen next comes from
            // the boost screen and not from the boot.
            Assert.True(host.RunUntil(() => audio.backgroundMusicValue == BgmConstants.BGM_VALUE_MAIN_SCREEN, 120), $"the main screen left the music section at {audio.backgroundMusicValue}");

            UISystem.instance!.Spawn(UIConstants.screen_boost);
            Assert.True(host.RunUntil(() => audio.backgroundMusicValue == BgmConstants.BGM_VALUE_REWARDS, 60), $"the boost screen left the music section at {audio.backgroundMusicValue}");

            UISystem.instance.Spawn(UIConstants.screen_shop);
            Assert.True(host.RunUntil(() => audio.backgroundMusicValue == BgmConstants.BGM_VALUE_SHOPS_SCREEN, 60), $"the shop left the music section at {audio.backgroundMusicValue}");
        });
    }

    [Fact]
    public void A_popup_closing_over_the_main_screen_brings_back_its_section_while_another_screen_keeps_its_own()
    {
        HeadlessMainScreen.Run((host, _) =>
        {
            var audio = OrviaAudioSystem.orviaInstance ?? throw new Xunit.Sdk.XunitException("the game has no audio system");
            Assert.True(host.RunUntil(() => audio.bgmEmitter is not null, 300), "no music started");

            UISystem.instance!.Spawn(UIConstants.popup_menu);
            host.RunFrames(5);
            // Forces a value the main screen does not use while the popup is open. Without it the
            // wait below could pass at once on a value that had never changed.
            audio.SetBackgroundMusicValue(BgmConstants.BGM_VALUE_REWARDS);
            UISystem.instance.DespawnID(UIConstants.popup_menu);
            Assert.True(host.RunUntil(() => audio.backgroundMusicValue == BgmConstants.BGM_VALUE_MAIN_SCREEN, 120), $"the main screen left the music section at {audio.backgroundMusicValue}");

            UISystem.instance.Spawn(UIConstants.screen_staff);
            Assert.True(host.RunUntil(() => audio.backgroundMusicValue == BgmConstants.BGM_VALUE_STAFF_SCREEN, 60), $"the staff screen left the music section at {audio.backgroundMusicValue}");
            UISystem.instance.Spawn(UIConstants.popup_menu);
            host.RunFrames(5);
            UISystem.instance.DespawnID(UIConstants.popup_menu);
            // Nothing is expected to change here, so there is no condition to wait for. The 30
            // frames give a wrong write by the main screen time to show before the value is
            // compared.
            host.RunFrames(30);
            Assert.Equal(BgmConstants.BGM_VALUE_STAFF_SCREEN, audio.backgroundMusicValue);
        });
    }
}
