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

            UISystem.instance!.Spawn(UIConstants.screen_staff);
            Assert.True(host.RunUntil(() => audio.backgroundMusicValue == BgmConstants.BGM_VALUE_STAFF_SCREEN, 60), $"the staff screen left the music section at {audio.backgroundMusicValue}");

            UISystem.instance.Spawn(UIConstants.screen_aircraft);
            Assert.True(host.RunUntil(() => audio.backgroundMusicValue == BgmConstants.BGM_VALUE_AIRCRAFT_SCREEN, 60), $"the aircraft screen left the music section at {audio.backgroundMusicValue}");

            Assert.Equal(0.05f, Vantor.Audio.FmodAudioSystem.instance!.GetGlobalParameter("Mx_Section"));
        });
    }
}
