/*
 * Three components turn a click, an object's creation or its destruction into calls on the
 * FmodAudioSystem singleton. They hold only an event reference and keep no emitter, so later stops
 * go by event. With no system present nothing plays, and only the button logs that.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.UI.Widgets;

namespace Vantor.Audio;

/// <summary>Plays its event when its button is clicked.</summary>
public sealed class ButtonFmodSoundDecorator : BaseBehaviour
{
    public SoundGuid eventReference;
    public Button? button;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A button assigned beforehand wins; otherwise one on the same object is used, and with
        // neither the component stays idle.
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveListener(OnClick);
        base.OnDestroy();
    }

    public void OnClick()
    {
        if (eventReference.IsNull) Log.Warning("[ButtonFmodSoundDecorator] No event was defined");
        else if (FmodAudioSystem.instance is { } audio) audio.PlaySound(eventReference);
        else Log.Warning("[ButtonFmodSoundDecorator] The FmodAudioSystem is not loaded");
    }
}

/// <summary>Plays its event when its object is destroyed.</summary>
public sealed class FmodSoundOnDestroyDecorator : BaseBehaviour
{
    public SoundGuid eventReference;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The sound plays on an emitter from the system's pool, so it does not depend on this
        // component surviving.
        if (!eventReference.IsNull) FmodAudioSystem.instance?.PlaySound(eventReference);
    }
}

/// <summary>Starts its event (as the music, or as a sound) when created; optionally stops it when destroyed.</summary>
public sealed class FmodPlayOnAwake : BaseBehaviour
{
    public SoundGuid eventReference;
    public bool isMusic;
    public bool stopOnDestroy;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Tried once: a system that appears later does not start the event.
        if (eventReference.IsNull || FmodAudioSystem.instance is not { } audio) return;
        // PlayMusic first stops the current track; PlaySound leaves it running.
        if (isMusic) audio.PlayMusic(eventReference);
        else audio.PlaySound(eventReference);
    }

    protected override void OnDestroy()
    {
        // Stops every pooled emitter playing this event, including plays started elsewhere.
        if (!eventReference.IsNull && stopOnDestroy) FmodAudioSystem.instance?.StopSound(eventReference);
        base.OnDestroy();
    }
}
