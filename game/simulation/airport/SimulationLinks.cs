using Vantor;

namespace Orvia;

/// <summary>
/// The answers the simulation needs from systems that sit beside it (locked content, statistics,
/// the reward system, A/B groups, the airport controller). Each owner sets its link when it starts;
/// until then each link gives the answer of an absent system.
/// </summary>
public static class SimulationLinks
{
    /// <summary>Whether a content id is unlocked; nothing is unlocked without the locked-content system.</summary>
    public static Func<HashedString, bool> isContentUnlocked = _ => false;

    /// <summary>Removes every unlocked content id that starts with the prefix.</summary>
    public static Action<string> removeContentIDsWithPrefix = _ => { };

    /// <summary>Ends the statistics session of that name.</summary>
    public static Action<string> endStatSession = EndStatSession;

    /// <summary>Whether a reward list holds something the player already owns.</summary>
    public static Func<IReadOnlyList<Awardable>, bool> containsOwnedItems = _ => false;

    /// <summary>The home airport's file suffix of the player's A/B groups ("_" and the group's value), or empty.</summary>
    public static Func<string> airportSuffix = () => string.Empty;

    /// <summary>
    /// What the current airport produces of an airport currency ("cash", "customer", "upgrade") over
    /// a span of seconds without the vault cap, changing nothing; none for another currency or
    /// without an airport.
    /// </summary>
    public static Func<string, double, double?> simulateProduction = (_, _) => null;

    /// <summary>Whether the aircraft group moves banked upgrade currency into the airport's at every update (a game-state setting).</summary>
    public static Func<bool> autoClaimAircraftSecondaryOutput = () => GameState.current.autoClaimAircraftSecondaryOutput;

    private static void EndStatSession(string sessionId)
    {
        if (StatSystem.exists) StatSystem.instance!.EndSession(sessionId);
    }

    /// <summary>Puts every link back to its absent-system answer.</summary>
    public static void Reset()
    {
        isContentUnlocked = _ => false;
        removeContentIDsWithPrefix = _ => { };
        endStatSession = EndStatSession;
        containsOwnedItems = _ => false;
        airportSuffix = () => string.Empty;
        simulateProduction = (_, _) => null;
        autoClaimAircraftSecondaryOutput = () => GameState.current.autoClaimAircraftSecondaryOutput;
    }
}
