namespace Orvia;

/// <summary>
/// What the save migration needs of the game's A/B test system: leaving a retired test. The A/B
/// system registers itself under this interface in the service registry; until it does, a
/// migrated save has no test group to leave.
/// </summary>
public interface IABTestMembership
{
    /// <summary>Drops the player's group of the test, announcing it when the player was in one.</summary>
    void LeaveTest(string testID);
}
