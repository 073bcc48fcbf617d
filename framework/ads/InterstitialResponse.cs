/*
 * Holds the outcome of one interstitial request: AppLovinMaxApi creates it as failed, and its
 * callbacks fill it in before the requester receives it.
 */
namespace Vantor;

public sealed class InterstitialResponse
{
    /// <summary>The ad was paid for.</summary>
    public bool wasSuccessful;
    public bool didInteract;
    public string? network;
    public readonly InterstitialRequest request;
    public SdkInfo sdkInfo;

    public InterstitialResponse(bool wasSuccessful, InterstitialRequest request, SdkInfo sdkInfo)
    {
        this.wasSuccessful = wasSuccessful;
        this.request = request;
        this.sdkInfo = sdkInfo;
    }
}
