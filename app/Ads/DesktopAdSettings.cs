using Engine.Scenes;
using Vantor;

namespace Orvia.Desktop.Ads;

/// <summary>
/// The desktop's ad configuration: the mediation provider's key and ad units for the desktop ad network. They
/// name nothing of a real service: a studio's release build sets its own.
/// </summary>
public static class DesktopAdSettings
{
    public const string SdkKey = "desktop-sdk-key";

    /// <summary>The environment variable that gives another key (a studio's, or an empty one to try the failure).</summary>
    public const string SdkKeyVariable = "ORVIA_AD_SDK_KEY";
    public const string RewardedVideoAdUnit = "desktop-rewarded";
    public const string InterstitialAdUnit = "desktop-interstitial";

    /// <summary>
    /// The desktop network has its ads at hand: one is ready a frame after it is asked for, so a button that
    /// offers a video is live as soon as its screen opens.
    /// </summary>
    public const double LoadSeconds = 0;

    /// <summary>Adds the mediation provider to the systems, set up to drive the given service.</summary>
    public static AppLovinMaxApi Configure(SceneObject systems, Platform.Services.DesktopAdMediationService network)
    {
        network.loadSeconds = LoadSeconds;
        var api = systems.AddComponent<AppLovinMaxApi>();
        api.sdkKey = Environment.GetEnvironmentVariable(SdkKeyVariable) ?? SdkKey;
        api.defaultAndroidRewardedVideoAdUnit = RewardedVideoAdUnit;
        api.defaultAndroidInterstitialAdUnit = InterstitialAdUnit;
        api.mediation = network;
        systems.AddComponent<AudienceNetworkApi>();
        return api;
    }
}
