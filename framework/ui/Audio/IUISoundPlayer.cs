namespace Vantor.UI;

/// <summary>
/// Stands in for the audio system's sound-event playback, which is not built yet: how UI widgets play
/// a sound event by its id. The audio system registers itself as this service; until it exists the
/// widgets play nothing.
/// </summary>
public interface IUISoundPlayer
{
    void PlaySound(string eventID);

    /// <summary>Sets a global parameter of the sound engine that the next sounds read; players without parameters ignore it.</summary>
    void SetGlobalParameter(string name, float value) { }
}
