using Vantor;

namespace Orvia;

/// <summary>What the player reached in one ended live event: where it was played and how it ranked.</summary>
public class EventRewardsData
{
    public string? eventID;

    /// <summary>The event airport the event was played at.</summary>
    public HashedString? airportID;

    public bool doesKnowLeaderboardPosition;

    /// <summary>The player's place on the leaderboard, 1 for the best.</summary>
    public int lastKnownLeaderboardPosition;

    /// <summary>The number of players on the leaderboard.</summary>
    public int lastKnownLeaderboardSize;

    public double lastKnownPoints;
}
