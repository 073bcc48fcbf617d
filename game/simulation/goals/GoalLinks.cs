namespace Orvia;

/// <summary>
/// The answers goals and rank-ups need from systems built beside the simulation (goal estimates,
/// live events, the rotating shop). Each owner sets its link when it starts; until then each link
/// gives the answer of an absent system.
/// </summary>
public static class GoalLinks
{
    /// <summary>Whether an active goal can no longer be met with what the airport offers.</summary>
    public static Func<GoalController, bool> isGoalIncompletable = _ => false;

    /// <summary>How long the goal is expected to take from now; none when it cannot be estimated.</summary>
    public static Func<GoalController, TimeSpan?> estimateTimeToCompleteGoal = _ => null;

    /// <summary>Whether the player takes part in a live event held at the current airport.</summary>
    public static Func<bool> hasEventForCurrentAirport = () => false;

    /// <summary>Fills the rotating staff-card shop with new cards.</summary>
    public static Action restockRotatingShop = () => { };

    /// <summary>Puts every link back to its absent-system answer.</summary>
    public static void Reset()
    {
        isGoalIncompletable = _ => false;
        estimateTimeToCompleteGoal = _ => null;
        hasEventForCurrentAirport = () => false;
        restockRotatingShop = () => { };
    }
}
