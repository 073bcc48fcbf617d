namespace Vantor.UI;

/// <summary>
/// How UI widgets play a sound event by its id (a GUID in braces or an event path). The audio system
/// (<see cref="Vantor.Audio.FmodAudioSystem"/>) registers itself as this service when it starts; before
/// that, and in tests that start no audio system, the widgets play nothing.
/// </summary>
public interface IUISoundPlayer
{
    void PlaySound(string eventID);

    /// <summary>Sets a global parameter of the sound engine that the next sounds read; players without parameters ignore it.</summary>
    void SetGlobalParameter(string name, float value) { }
}
