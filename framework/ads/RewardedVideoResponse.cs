/*
 * Carries a rewarded video's outcome to the request's callback, together with the request itself.
 */
namespace Vantor;

public sealed class RewardedVideoResponse
{
    /// <summary>The player watched the video to its reward.</summary>
    public bool wasSuccessful;
    /// <summary>
    /// The constructor leaves this false and network null until they are assigned.
    /// </summary>
    public bool didInteract;
    public string? network;
    public readonly RewardedVideoRequest request;
    public SdkInfo sdkInfo;

    public RewardedVideoResponse(bool wasSuccessful, RewardedVideoRequest request, SdkInfo sdkInfo)
    {
        this.wasSuccessful = wasSuccessful;
        this.request = request;
        this.sdkInfo = sdkInfo;
    }
}
