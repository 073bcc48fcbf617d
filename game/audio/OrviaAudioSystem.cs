using Vantor.Audio;

namespace Orvia;

/// <summary>
/// The game's audio system: the framework's sound events, plus the background music's section value,
/// which the screens set as the player moves between them. No music plays yet; the value is kept, and
/// read as the music's parameter once music plays.
/// </summary>
public class OrviaAudioSystem : FmodAudioSystem
{
    /// <summary>The music's global parameter that selects its section: the one place the screens' value is kept.</summary>
    public const string BGM_SECTION_PARAMETER = "Mx_Section";

    public float backgroundMusicValue => GetGlobalParameter(BGM_SECTION_PARAMETER) ?? BgmConstants.BGM_VALUE_DEFAULT;

    public static OrviaAudioSystem? orviaInstance => instance as OrviaAudioSystem;

    public void SetBackgroundMusicValue(float value)
    {
        if (!float.IsFinite(value)) return;
        SetGlobalParameter(BGM_SECTION_PARAMETER, value);
    }

    /// <summary>A screen's value, for the running game's audio system; nothing where there is none (tools, some tests).</summary>
    public static void SetBackgroundMusic(float value) => orviaInstance?.SetBackgroundMusicValue(value);
}
