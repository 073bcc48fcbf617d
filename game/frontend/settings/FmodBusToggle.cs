using Vantor;
using Vantor.Audio;

namespace Orvia.Frontend;

/// <summary>
/// A sound group's on/off switch: on while the bus is audible. The audio system keeps the mute in its
/// runtime settings ("fmodRuntimeSettings"), so the choice outlives a restart.
/// </summary>
public class FmodBusToggle : SettingsToggle
{
    public string bus = "";

    protected override void OnCreate()
    {
        base.OnCreate();
        Initialize(IsAudible, FlipMute);
    }

    private bool IsAudible() => !FmodAudioSystem.exists || !FmodAudioSystem.instance!.GetBusMuteState(bus);

    // Muting an audible group and making a muted one audible: the new mute state is the old audible state.
    private bool FlipMute()
    {
        var audible = IsAudible();
        if (FmodAudioSystem.exists) FmodAudioSystem.instance!.SetBusMuteState(bus, audible);
        return !audible;
    }
}
