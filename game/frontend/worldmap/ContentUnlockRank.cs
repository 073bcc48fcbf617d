namespace Orvia.Frontend;

/// <summary>
/// The rank, as the player reads it, that opens a content lock through an airport's rank-up rewards.
/// Ranks are stored from 0 and shown from 1; row i of the rank table is paid on the rank-up from
/// stored rank i to i + 1, so the player meets its unlocks on reaching shown rank i + 2.
/// </summary>
public static class ContentUnlockRank
{
    /// <summary>The shown rank whose reaching unlocks <paramref name="contentID"/>; null when no rank-up of the airport does.</summary>
    public static int? Of(AirportModel? airport, string? contentID)
    {
        if (airport?.ranks is not { } ranks || string.IsNullOrEmpty(contentID)) return null;
        for (var row = 0; row < ranks.Count; row++)
        {
            foreach (var reward in ranks[row]?.rankUpRewards ?? [])
            {
                if (reward.kind?.originalString == MigrationUtility.CONTENT_UNLOCK_KIND && reward.components?.Contains(contentID) == true) return row + 2;
            }
        }
        return null;
    }
}
