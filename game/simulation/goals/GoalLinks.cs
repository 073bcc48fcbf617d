namespace Orvia;

/// <summary>
/// The answers goals and rank-ups need from systems built beside the simulation (live events, the
/// rotating shop) and from the goal estimates. The estimate links answer with <see cref="GoalUtility"/>;
/// the others give the answer of an absent system until their owner sets them.
/// </summary>
public static class GoalLinks
{
    /// <summary>Whether an active goal can no longer be met with what the airport offers.</summary>
    public static Func<GoalController, bool> isGoalIncompletable = GoalUtility.IsGoalIncompletable;

    /// <summary>How long the goal is expected to take from now; none when it cannot be estimated.</summary>
    public static Func<GoalController, TimeSpan?> estimateTimeToCompleteGoal = GoalUtility.EstimateTimeToCompleteGoal;

    /// <summary>Whether the player takes part in a live event held at the current airport.</summary>
    public static Func<bool> hasEventForCurrentAirport = () => false;

    /// <summary>Fills the rotating staff-card shop with new cards.</summary>
    public static Action restockRotatingShop = () => { };

    /// <summary>Puts every link back to its default answer.</summary>
    public static void Reset()
    {
        isGoalIncompletable = GoalUtility.IsGoalIncompletable;
        estimateTimeToCompleteGoal = GoalUtility.EstimateTimeToCompleteGoal;
        hasEventForCurrentAirport = () => false;
        restockRotatingShop = () => { };
    }
}
