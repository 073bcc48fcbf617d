/*
 * Reports the start and the close of rewarded videos and interstitials as two custom events, with
 * the ad type telling the formats apart. Each public hook first takes its request or response out
 * of the message with Required, which logs and gives null when it is absent or of the wrong type,
 * and the hook then sends nothing. Otherwise it passes the fields to one of two private senders,
 * which build the property dictionary so that both formats keep the same keys.
 */
namespace Vantor.Analytics;

public partial class AnalyticsObserver
{
    public const string EVENT_AD_STARTED = "adStarted", EVENT_AD_CLOSE = "adClose";
    public const string AD_TYPE_REWARDED_VIDEO = "rewardedVideo", AD_TYPE_INTERSTITIAL = "interstitial";

    public virtual void OnRewardedVideoCompleted(SmartDictionary? arguments)
    {
        if (Required<RewardedVideoResponse>(arguments, AdvertisementService.PARAM_RESPONSE, EVENT_AD_CLOSE) is not { } response) return;
        // The response may come without its request; the close is then still sent, with null
        // placement and reason.
        SendAdClose(AD_TYPE_REWARDED_VIDEO, response.network, response.didInteract, response.wasSuccessful,
            response.request?.analyticsOrigin, response.request?.analyticsReason, response.sdkInfo);
    }

    public virtual void OnRewardedVideoStarted(SmartDictionary? arguments)
    {
        if (Required<RewardedVideoRequest>(arguments, AdvertisementService.PARAM_REQUEST, EVENT_AD_STARTED) is not { } request) return;
        SendAdStarted(AD_TYPE_REWARDED_VIDEO, arguments, request.analyticsOrigin, request.analyticsReason);
    }

    public virtual void OnInterstitialStarted(SmartDictionary? arguments)
    {
        if (Required<InterstitialRequest>(arguments, AdvertisementService.PARAM_REQUEST, EVENT_AD_STARTED) is not { } request) return;
        SendAdStarted(AD_TYPE_INTERSTITIAL, arguments, request.analyticsOrigin, request.analyticsReason);
    }

    public virtual void OnInterstitialCompleted(SmartDictionary? arguments)
    {
        if (Required<InterstitialResponse>(arguments, AdvertisementService.PARAM_RESPONSE, EVENT_AD_CLOSE) is not { } response) return;
        SendAdClose(AD_TYPE_INTERSTITIAL, response.network, response.didInteract, response.wasSuccessful,
            response.request?.analyticsOrigin, response.request?.analyticsReason, response.sdkInfo);
    }

    private void SendAdStarted(string adType, SmartDictionary? arguments, string? origin, string? reason)
    {
        // The SDK details are optional here: absent or of another type, they become a default
        // SdkInfo without a log line, and its null name and version are sent as UNKNOWN.
        var sdk = arguments is not null && arguments.TryGetValue(AdvertisementService.PARAM_SDK_INFO, out var value) && value is SdkInfo info ? info : default;
        SendCustomEvent(EVENT_AD_STARTED, new Dictionary<string, object?>
        {
            ["ad_adapter"] = Text(arguments, AdvertisementService.PARAM_NETWORK, UNKNOWN),
            ["ad_placement_type"] = origin,
            ["ad_sdk"] = sdk.sdkName ?? UNKNOWN,
            ["ad_sdk_version"] = sdk.sdkVersion ?? UNKNOWN,
            ["ad_type"] = adType,
            ["ad_watch_reason"] = reason,
        });
    }

    /// <summary>
    /// Flag writes 1 for true and 2 for false, so a video watched to the end without a tap sends
    /// ad_watch_completed 1 and ad_clicked 2.
    /// </summary>
    private void SendAdClose(string adType, string? network, bool didInteract, bool wasSuccessful, string? origin, string? reason, SdkInfo sdk) =>
        SendCustomEvent(EVENT_AD_CLOSE, new Dictionary<string, object?>
        {
            ["ad_adapter"] = string.IsNullOrEmpty(network) ? UNKNOWN : network,
            ["ad_clicked"] = Flag(didInteract),
            ["ad_watch_completed"] = Flag(wasSuccessful),
            ["ad_placement_type"] = origin,
            ["ad_sdk"] = sdk.sdkName ?? UNKNOWN,
            ["ad_sdk_version"] = sdk.sdkVersion ?? UNKNOWN,
            ["ad_type"] = adType,
            ["ad_watch_reason"] = reason,
        });
}
