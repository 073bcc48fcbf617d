namespace Orvia.Backend;

/// <summary>The tier arithmetic of the event leaderboards, over the current airport's tiers by default.</summary>
public static class LeaderboardUtility
{
    public static AirportController? currentAirport => GameState.current.currentAirport;

    public static List<LeaderboardRewardModel>? leaderboardRewardModels => currentAirport?.model?.eventRewards?.leaderboardRewardModels;

    /// <summary>
    /// The first tier, best first, whose threshold is 0 or reaches the position: a position of an
    /// absolute tier, else its percentage of the board, rounded down. -1 when none fits or there are no tiers.
    /// </summary>
    public static int GetTierFromServerResponse(int position, int totalMembers, IReadOnlyList<LeaderboardRewardModel>? tierModels = null)
    {
        tierModels ??= leaderboardRewardModels;
        if (tierModels is null) return -1;
        for (var i = 0; i < tierModels.Count; i++)
        {
            var threshold = tierModels[i].GetThreshold(totalMembers);
            if (threshold == 0 || threshold >= position) return i;
        }
        return -1;
    }

    /// <summary>How far the player is from the bottom of the current tier (0) to the next better one (1), not clamped.</summary>
    public static float GetProgressToNextTier(LeaderboardStatus status, IReadOnlyList<LeaderboardRewardModel>? tierModels = null)
    {
        tierModels ??= leaderboardRewardModels;
        if (tierModels is null || status.tier < 1 || status.tier >= tierModels.Count) return 0f;
        var current = tierModels[status.tier];
        var next = tierModels[status.tier - 1];
        var size = status.totalSize;
        float top, bottom;
        if (!next.isAbsolute)
        {
            top = next.position * 0.01f * size;
            bottom = current.position * 0.01f * size;
        }
        else
        {
            top = next.position;
            bottom = current.isAbsolute ? current.position : current.position * 0.01f * size;
        }
        return top == bottom ? 0f : (status.position - bottom) / (top - bottom);
    }
}
