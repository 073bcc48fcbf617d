/*
 * Carries the placement and analytics texts that RewardedVideoPurchaseProcessor copies into its
 * video request; each may be null and is then left out of the JSON.
 */
using Newtonsoft.Json;

namespace Vantor;

/// <summary>Paid by watching a rewarded video to its end.</summary>
public class RewardedVideoCost : ICost
{
    [JsonProperty("placementID", NullValueHandling = NullValueHandling.Ignore)]
    public string? placementID;

    [JsonProperty("analyticsOrigin", NullValueHandling = NullValueHandling.Ignore)]
    public string? analyticsOrigin;

    [JsonProperty("analyticsReason", NullValueHandling = NullValueHandling.Ignore)]
    public string? analyticsReason;

    [JsonConstructor]
    public RewardedVideoCost()
    {
    }

    public RewardedVideoCost(string? placementID)
    {
        this.placementID = placementID;
    }

    /// <summary>
    /// Clone goes through this constructor, so a field added to the class must be copied here too,
    /// or clones lose it.
    /// </summary>
    public RewardedVideoCost(RewardedVideoCost other)
    {
        placementID = other.placementID;
        analyticsOrigin = other.analyticsOrigin;
        analyticsReason = other.analyticsReason;
    }

    public object Clone() => new RewardedVideoCost(this);
}
