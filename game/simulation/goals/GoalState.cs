namespace Orvia;

/// <summary>Where a goal of an airport stands; the values are stored and compared by other systems.</summary>
public enum GoalState
{
    notAvailable = 0,
    waitingToStart = 5,
    inProgress = 10,
    completed = 15,
    claimed = 20,
}
