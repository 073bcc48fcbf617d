namespace Orvia.Backend;

/// <summary>
/// The player's standing in the current event. The default value (no event, tier 0, no response)
/// means no standing is known: callers test <see cref="response"/> first. Copies share the response.
/// </summary>
public struct LeaderboardStatus
{
    public string? eventID;

    /// <summary>Index into the reward tiers, best first; -1 when none fits.</summary>
    public int tier;

    public GetUserLeaderboardResponse? response;

    public LeaderboardStatus(string? eventID, GetUserLeaderboardResponse response)
    {
        this.eventID = eventID;
        this.response = response;
        tier = LeaderboardUtility.GetTierFromServerResponse(response.User?.Position ?? 0, response.TotalMembers);
    }

    public readonly bool isKnown => response is not null;

    public readonly int position => response?.User?.Position ?? 0;

    public readonly int totalSize => response?.TotalMembers ?? 0;

    public readonly int groupLimit => response?.GroupLimit ?? 0;

    /// <summary>Takes a score upload's answer into the shared response, so every copy sees it, and finds the tier again.</summary>
    public void Update(AddScoreResponse upload)
    {
        if (response is null) return;
        response.User = upload.User;
        response.TotalMembers = upload.TotalMembers;
        response.GroupLimit = upload.GroupLimit;
        tier = LeaderboardUtility.GetTierFromServerResponse(position, totalSize);
    }
}
