namespace Orvia;

/// <summary>
/// Stands in for two systems goals and rank-ups need that are not built yet: the live-event system
/// owns <see cref="hasEventForCurrentAirport"/> and the rotating staff-card shop owns
/// <see cref="restockRotatingShop"/>. Each owner sets its link when it starts and removes it when it
/// lands; until then there are no events and no shop to restock.
/// </summary>
public static class GoalLinks
{
    /// <summary>Whether the player takes part in a live event held at the current airport.</summary>
    public static Func<bool> hasEventForCurrentAirport = () => false;

    /// <summary>Fills the rotating staff-card shop with new cards.</summary>
    public static Action restockRotatingShop = () => { };

    /// <summary>Puts every link back to its absent-system answer.</summary>
    public static void Reset()
    {
        hasEventForCurrentAirport = () => false;
        restockRotatingShop = () => { };
    }
}
