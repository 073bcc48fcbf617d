using Vantor;

namespace Orvia;

/// <summary>
/// Stands in for the UI entity system's spawning, which is being built beside the simulation and is
/// this seam's one owner: it sets the links when it starts and removes this class when it lands.
/// Until then nothing is opened or closed.
/// </summary>
public static class UILinks
{
    /// <summary>Opens the UI entity of that id with the arguments laid over its record's defaults.</summary>
    public static Action<string, SmartDictionary> spawn = (_, _) => { };

    /// <summary>Closes every open entity of that id.</summary>
    public static Action<string> despawnID = _ => { };

    /// <summary>Opens a popup that asks the player and hands the answer (true for yes) over when it closes; none comes while nothing opens.</summary>
    public static Action<string, SmartDictionary, Action<bool>> spawnQuestion = (_, _, _) => { };

    /// <summary>Puts every link back to its absent-system answer.</summary>
    public static void Reset()
    {
        spawn = (_, _) => { };
        despawnID = _ => { };
        spawnQuestion = (_, _, _) => { };
    }
}
