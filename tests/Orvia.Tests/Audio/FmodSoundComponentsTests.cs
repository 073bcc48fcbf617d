/*
 * Checks sound components by attaching them to scene objects in a fully loaded game and looking at
 * what the audio system's emitter pool plays. The constructor must finish loading before a test
 * body runs, because the audio helpers read the shared audio system instance. Add builds and
 * switches on a component, and Playing then reports whether its event is sounding.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia.Tests.Support;
using Vantor.Audio;

namespace Orvia.Tests.Audio;

/// <summary>The three components that hang sounds on scene objects, over the game's audio system.</summary>
public sealed class FmodSoundComponentsTests : IDisposable
{
    private static readonly SoundGuid Chime = FmodAudioSystem.FindEventReference("{cc95c19b-a10d-4965-9ec1-3d67c28afe48}");
    private static readonly SoundGuid Fanfare = FmodAudioSystem.FindEventReference("{44047a57-db98-411d-8fc7-f6627a04fee7}");
    private readonly GameStart game = new();

    public FmodSoundComponentsTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose() => game.Dispose();

    private static FmodAudioSystem Audio => FmodAudioSystem.instance!;

    /// <summary>
    /// An emitter counts only if it holds this event and is still playing, so one left in the pool
    /// after its sound stopped does not match.
    /// </summary>
    private static bool Playing(SoundGuid reference) => Audio.pooledEmitters.Any(e => e.eventReference == reference && e.IsPlaying());

    /// <summary>
    /// The holder stays inactive while the component is added and configured, so the settings are
    /// in place by the time activation starts it. A passed-in object is switched off and on again
    /// too.
    /// </summary>
    private static T Add<T>(Action<T> configure, SceneObject? on = null) where T : Component
    {
        var holder = on ?? new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        configure(component);
        holder.SetActive(true);
        return component;
    }

    [Fact]
    public void A_button_decorator_plays_its_event_on_a_click_and_warns_without_one()
    {
        var holder = new SceneObject("Button");
        holder.AddComponent<Button>();
        var decorator = Add<ButtonFmodSoundDecorator>(d => d.eventReference = Chime, holder);
        using var log = new LogCapture();

        holder.GetComponent<Button>()!.Press();
        Assert.True(Playing(Chime));

        decorator.eventReference = SoundGuid.Null;
        // Calls the handler directly, so the warning comes from the decorator itself and not from
        // the button.
        decorator.OnClick();
        Assert.Contains("[ButtonFmodSoundDecorator] No event was defined", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Play_on_create_starts_the_music_track_and_stops_it_when_destroyed_and_a_destroy_decorator_plays_as_it_goes()
    {
        var music = Add<FmodPlayOnAwake>(p =>
        {
            p.eventReference = Fanfare;
            p.isMusic = true;
            p.stopOnDestroy = true;
        });
        Assert.Equal(Fanfare, Audio.currentMusicTrack);
        Assert.True(Playing(Fanfare));

        EngineObject.Destroy(music.SceneObject);
        var onDestroy = Add<FmodSoundOnDestroyDecorator>(d => d.eventReference = Chime);
        EngineObject.Destroy(onDestroy.SceneObject);
        // One frame runs after both destroys, before the emitters are checked.
        game.Host.RunFrame();

        Assert.False(Playing(Fanfare));
        Assert.True(Playing(Chime));
    }
}
