using Vantor.Audio;

namespace Orvia;

/// <summary>
/// The game's audio system: the framework's sound events, plus the background music's section value,
/// which the screens set as the player moves between them. No music plays yet; the value is kept, and
/// read as the music's parameter once music plays.
/// </summary>
public class OrviaAudioSystem : FmodAudioSystem
{
    /// <summary>The music's global parameter that selects its section.</summary>
    public const string BGM_SECTION_PARAMETER = "BGM_Section";

    public float backgroundMusicValue { get; private set; }

    public static OrviaAudioSystem? orviaInstance => instance as OrviaAudioSystem;

    public void SetBackgroundMusicValue(float value)
    {
        if (!float.IsFinite(value)) return;
        backgroundMusicValue = value;
        SetGlobalParameter(BGM_SECTION_PARAMETER, value);
    }
}
