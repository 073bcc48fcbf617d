using Engine.Diagnostics;
using Vantor;
using Vantor.Analytics;

namespace Orvia.Analytics;

public partial class OrviaAnalyticsObserver
{
    public const string AD_IMPRESSION_EVENT = "ad_impression", AD_IMPRESSION_PLATFORM = "AppLovin", AD_IMPRESSION_CURRENCY = "USD";

    private AdRevenuePaidHandler? adRevenuePaidHandler;

    /// <summary>Firebase Analytics where the build has it.</summary>
    private static IFirebaseAnalyticsSdk? FirebaseSdk =>
        ServiceProvider.DefaultProvider.TryGetService<IFirebaseAnalyticsSdk>(out var firebase) ? firebase : null;

    public override void OnRewardedVideoStarted(SmartDictionary? arguments)
    {
        base.OnRewardedVideoStarted(arguments);
        if (CheckedAdParameter<RewardedVideoRequest>(arguments, AdvertisementService.PARAM_REQUEST) is not { } request) return;
        Publisher?.RewardedVideoShown(request.analyticsOrigin ?? UNKNOWN, Text(arguments, AdvertisementService.PARAM_NETWORK, UNKNOWN)!, null,
            AdPublisherData(EVENT_AD_STARTED, MessageSdkInfo(arguments), request.analyticsReason));
    }

    /// <summary>Only a video watched to its reward is an attribution milestone and a publisher ad view.</summary>
    public override void OnRewardedVideoCompleted(SmartDictionary? arguments)
    {
        base.OnRewardedVideoCompleted(arguments);
        if (CheckedAdParameter<RewardedVideoResponse>(arguments, AdvertisementService.PARAM_RESPONSE) is not { wasSuccessful: true } response) return;
        AdjustEvent(ADJUST_TOKEN_AD_WATCH_COMPLETED);
        Publisher?.RewardedVideoEnded(response.request?.analyticsOrigin ?? UNKNOWN, NetworkOf(response.network), null,
            AdPublisherData(EVENT_AD_CLOSE, response.sdkInfo, response.request?.analyticsReason));
    }

    public override void OnInterstitialStarted(SmartDictionary? arguments)
    {
        base.OnInterstitialStarted(arguments);
        if (CheckedAdParameter<InterstitialRequest>(arguments, AdvertisementService.PARAM_REQUEST) is not { } request) return;
        Publisher?.InterstitialShown(request.analyticsOrigin ?? UNKNOWN, Text(arguments, AdvertisementService.PARAM_NETWORK, UNKNOWN)!, null,
            AdPublisherData(EVENT_AD_STARTED, MessageSdkInfo(arguments), request.analyticsReason));
    }

    /// <summary>
    /// The closed message carries only the response, so the network is the response's, as for a rewarded video:
    /// a message-level network would always read "unknown".
    /// </summary>
    public override void OnInterstitialCompleted(SmartDictionary? arguments)
    {
        base.OnInterstitialCompleted(arguments);
        if (CheckedAdParameter<InterstitialResponse>(arguments, AdvertisementService.PARAM_RESPONSE) is not { } response) return;
        Publisher?.InterstitialEnded(response.request?.analyticsOrigin ?? UNKNOWN, NetworkOf(response.network), null,
            AdPublisherData(EVENT_AD_CLOSE, response.sdkInfo, response.request?.analyticsReason));
    }

    /// <summary>The publisher property set of an ad call, with the ad SDK and why the ad was watched.</summary>
    private Dictionary<string, object?> AdPublisherData(string clientEventName, SdkInfo sdk, string? watchReason)
    {
        var data = GetPublisherEventProperties(clientEventName);
        data["ad_sdk"] = sdk.sdkName ?? UNKNOWN;
        data["ad_sdk_version"] = sdk.sdkVersion ?? UNKNOWN;
        data["ad_watch_reason"] = watchReason;
        return data;
    }

    private static string NetworkOf(string? network) => string.IsNullOrEmpty(network) ? UNKNOWN : network;

    private static SdkInfo MessageSdkInfo(SmartDictionary? arguments) =>
        arguments is not null && arguments.TryGetValue(AdvertisementService.PARAM_SDK_INFO, out var value) && value is SdkInfo info ? info : default;

    /// <summary>A parameter the framework's handler has already checked, and logged when it was missing or mistyped.</summary>
    private static T? CheckedAdParameter<T>(SmartDictionary? arguments, HashedString key) where T : class =>
        arguments is not null && arguments.TryGetValue(key, out var value) ? value as T : null;

    /// <summary>Every paid impression of any format is reported to Firebase as ad revenue.</summary>
    public void RegisterOnAdRevenuePaidEvents()
    {
        RemoveOnAdRevenuePaidEvents();
        adRevenuePaidHandler ??= OnAdRevenuePaidEvent;
        AdRevenuePaidCallbacks.AddToAll(adRevenuePaidHandler);
    }

    public void RemoveOnAdRevenuePaidEvents()
    {
        if (adRevenuePaidHandler is not null) AdRevenuePaidCallbacks.RemoveFromAll(adRevenuePaidHandler);
    }

    /// <summary>
    /// Straight to Firebase, outside the analytics service: the ad revenue dashboards read this one event as Firebase
    /// defines it, without the game's common properties.
    /// </summary>
    public virtual void OnAdRevenuePaidEvent(string adUnitId, AdImpression impressionData)
    {
        if (FirebaseSdk is not { } firebase)
        {
            Log.Warning("[OrviaAnalyticsObserver] No Firebase Analytics to report the ad revenue to");
            return;
        }
        firebase.LogEvent(AD_IMPRESSION_EVENT,
        [
            new FirebaseParameter("ad_platform", AD_IMPRESSION_PLATFORM),
            new FirebaseParameter("ad_source", impressionData.networkName ?? UNKNOWN),
            new FirebaseParameter("ad_unit_name", impressionData.adUnitId ?? adUnitId),
            new FirebaseParameter("ad_format", impressionData.format ?? UNKNOWN),
            new FirebaseParameter("value", impressionData.revenue),
            new FirebaseParameter("currency", AD_IMPRESSION_CURRENCY),
        ]);
    }
}
