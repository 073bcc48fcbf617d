using Vantor;

namespace Orvia;

/// <summary>
/// The UI system's entity spawning as the simulation reaches it. The UI system sets the links when
/// it starts; until then nothing is opened or closed.
/// </summary>
public static class UILinks
{
    /// <summary>Opens the UI entity of that id with the arguments laid over its record's defaults.</summary>
    public static Action<string, SmartDictionary> spawn = (_, _) => { };

    /// <summary>Closes every open entity of that id.</summary>
    public static Action<string> despawnID = _ => { };

    /// <summary>Puts every link back to its absent-system answer.</summary>
    public static void Reset()
    {
        spawn = (_, _) => { };
        despawnID = _ => { };
    }
}
