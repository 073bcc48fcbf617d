namespace Orvia;

/// <summary>The legacy members of the game state, which only the save migration reads.</summary>
public interface IMigratableGameState
{
    EventRewardsData? unclaimedEventRewards { get; set; }

    EventObject? currentEvent { get; set; }

    int rewardedVideosWatched { get; set; }
}
