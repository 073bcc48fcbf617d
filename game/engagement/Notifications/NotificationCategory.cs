namespace Orvia;

/// <summary>The groups of the game's notifications; a record's category text is the member's name.</summary>
public enum NotificationCategory
{
    Absent = 0,
    AdBoostExpired = 1,
    FreeGachaReady = 2,
    EventEnding = 3,
    EventEnded = 4,
    Vault = 5,
    GoalComplete = 6,
}
