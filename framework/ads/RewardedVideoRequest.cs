namespace Vantor;

public sealed class RewardedVideoRequest
{
    /// <summary>The ad unit to use; only null selects the provider's default.</summary>
    public string? placementID;
    public string? analyticsOrigin;
    public string? analyticsReason;
    public Action<RewardedVideoResponse>? callback;
}
