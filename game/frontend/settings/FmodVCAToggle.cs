using Vantor;
using Vantor.Audio;

namespace Orvia.Frontend;

/// <summary>A volume control's on/off switch: on at full volume, off at zero, kept in the audio runtime settings.</summary>
public class FmodVCAToggle : SettingsToggle
{
    public string vca = "";

    protected override void OnCreate()
    {
        base.OnCreate();
        Initialize(IsAudible, FlipMute);
    }

    private bool IsAudible() => !FmodAudioSystem.exists || !FmodAudioSystem.instance!.GetVCAMuteState(vca);

    private bool FlipMute()
    {
        var audible = IsAudible();
        if (FmodAudioSystem.exists) FmodAudioSystem.instance!.SetVCAMuteState(vca, audible);
        return !audible;
    }
}
