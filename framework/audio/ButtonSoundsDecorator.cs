/*
 * Turns a button click into one call, or one call per listed id, on the shared SoundSystem.
 * OnCreate finds the button and subscribes ActOnClick, which picks the call from buttonAction at
 * each click, and OnDestroy unsubscribes it. The sound system is looked up per click, so it need
 * not exist when this component is created; without it a click only logs a warning.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI.Widgets;

namespace Vantor.Audio;

public enum ButtonSoundsAction
{
    ToggleSFX = 0,
    ToggleBGM = 1,
    ToggleBGMWithFade = 2,
    PlayAudioOneShotFromID = 3,
    PlayRandomAudioClipOneShotFromID = 4,
    PlayAudioBasedOnInteractibility = 5,
    PlayAudioBasedOnActiveRoot = 6,
    PlayBGMTrackByID = 7,
    PlayNextBGMTrackFromCategory = 8,
    StopClipsWithName = 9,
}

/// <summary>Binds one of the sound system's actions to a button's click.</summary>
public sealed class ButtonSoundsDecorator : BaseBehaviour
{
    public Button? button;
    public ButtonSoundsAction buttonAction;
    /// <summary>
    /// Read according to the action: sound ids for the play actions, a category for
    /// PlayNextBGMTrackFromCategory, a clip name for StopClipsWithName. When empty, those actions
    /// do nothing.
    /// </summary>
    public List<string> audioIdsToActOn = [];
    public float fadeTimeDuration = SoundSystem.DEFAULT_FADE_VOLUME_TIME_DURATION;
    /// <summary>
    /// Used only by PlayAudioOneShotFromID and PlayBGMTrackByID; the two state-based actions choose
    /// index 0 or 1 themselves.
    /// </summary>
    public int audioClipIndex;
    public SceneObject? onRoot;
    public SceneObject? offRoot;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A button assigned beforehand is kept; otherwise the component is looked up here.
        button ??= GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"[ButtonSoundsDecorator] \"{SceneObject.Name}\" has no button: add a button component for its sounds");
            return;
        }
        button.OnClick.AddListener(ActOnClick);
    }

    protected override void OnDestroy()
    {
        // The button is still null when OnCreate found none, hence the conditional call.
        button?.OnClick.RemoveListener(ActOnClick);
        base.OnDestroy();
    }

    public void ActOnClick()
    {
        if (SoundSystem.instance is not { } sounds)
        {
            Log.Warning("[ButtonSoundsDecorator] The SoundSystem instance does not exist: add it to the start-up scene");
            return;
        }
        // Cases guarded by this match only when both roots are assigned; otherwise the click falls
        // through the switch silently.
        var roots = onRoot is not null && offRoot is not null;
        switch (buttonAction)
        {
            case ButtonSoundsAction.ToggleSFX: sounds.ToggleSFX(); break;
            case ButtonSoundsAction.ToggleBGM: sounds.ToggleBGM(); break;
            case ButtonSoundsAction.ToggleBGMWithFade: sounds.ToggleBGMWithFade(fadeTimeDuration); break;
            case ButtonSoundsAction.PlayAudioOneShotFromID:
                foreach (var id in audioIdsToActOn) sounds.PlayAudioFromID(id, AudioDataType.SoundFX, audioClipIndex, true);
                break;
            case ButtonSoundsAction.PlayRandomAudioClipOneShotFromID:
                foreach (var id in audioIdsToActOn) sounds.PlayRandomAudioClipOneShotFromID(id);
                break;
            case ButtonSoundsAction.PlayAudioBasedOnInteractibility:
                // Clip 1 sounds for an interactable button, clip 0 for a disabled or missing one,
                // so each sound needs its clips in that order.
                foreach (var id in audioIdsToActOn) sounds.PlayAudioFromID(id, AudioDataType.SoundFX, button?.IsInteractable() == true ? 1 : 0, true);
                break;
            case ButtonSoundsAction.PlayAudioBasedOnActiveRoot when roots:
                // Only onRoot's state is read: active in the hierarchy gives clip 1, inactive
                // gives clip 0.
                foreach (var id in audioIdsToActOn) sounds.PlayAudioFromID(id, AudioDataType.SoundFX, onRoot!.ActiveInHierarchy ? 1 : 0, true);
                break;
            case ButtonSoundsAction.PlayBGMTrackByID:
                foreach (var id in audioIdsToActOn) sounds.PlayAudioFromID(id, AudioDataType.BackgroundMusic, audioClipIndex, true);
                break;
            case ButtonSoundsAction.PlayNextBGMTrackFromCategory:
                foreach (var id in audioIdsToActOn) sounds.PlayNextBGMTrackFromCategory(id, false);
                break;
            case ButtonSoundsAction.StopClipsWithName when roots:
                foreach (var id in audioIdsToActOn) sounds.StopClipsWithName(id);
                break;
        }
    }
}
