namespace Vantor;

/// <summary>One paid ad impression, as the mediation service reports its revenue.</summary>
public sealed record AdImpression(double revenue, string? networkName, string? adUnitId, string? format, string? placement);

/// <summary>What the mediation service knows of the ad loaded for a unit.</summary>
public sealed record AdInfo(string? networkName);

/// <summary>
/// The ad mediation service's callbacks. The service may raise them on any thread; the provider that listens
/// takes them to the main thread.
/// </summary>
public interface IAdMediationListener
{
    void OnSdkInitialized();

    void OnRewardedAdLoaded(string adUnit);
    void OnRewardedAdLoadFailed(string adUnit, int errorCode);
    void OnRewardedAdDisplayFailed(string adUnit, int errorCode);
    void OnRewardedAdDisplayed(string adUnit);
    void OnRewardedAdClicked(string adUnit);
    void OnRewardedAdHidden(string adUnit);
    void OnRewardedAdReceivedReward(string adUnit);
    void OnRewardedAdRevenuePaid(AdImpression impression);
    void OnRewardedInterstitialAdRevenuePaid(AdImpression impression);

    void OnInterstitialLoaded(string adUnit);
    void OnInterstitialLoadFailed(string adUnit, int errorCode);
    void OnInterstitialDisplayFailed(string adUnit, int errorCode);
    void OnInterstitialDisplayed(string adUnit);
    void OnInterstitialClicked(string adUnit);
    void OnInterstitialHidden(string adUnit);
    void OnInterstitialRevenuePaid(AdImpression impression);

    // The game shows neither banners nor medium rectangles, but a mediation that serves them pays for them too.
    void OnBannerAdRevenuePaid(AdImpression impression);
    void OnMRecAdRevenuePaid(AdImpression impression);
}

/// <summary>The ad mediation service, as the mediation provider drives it: set up, then per ad unit load, check, show.</summary>
public interface IAdMediationService
{
    string sdkVersion { get; }

    void SetSdkKey(string sdkKey);
    void SetVerboseLogging(bool verbose);
    void SetUserId(string userId);
    void SetTestDeviceAdvertisingIds(IReadOnlyList<string> advertisingIds);

    /// <summary>Registers the callbacks' receiver; null removes it.</summary>
    void SetListener(IAdMediationListener? listener);

    void Initialize();

    bool IsRewardedAdReady(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void LoadRewardedAd(string adUnit);
    void LoadInterstitial(string adUnit);

    /// <summary>The loaded ad's information for the unit; none when nothing is loaded.</summary>
    AdInfo? GetAdInfo(string adUnit);

    void ShowRewardedAd(string adUnit);
    void ShowInterstitial(string adUnit);
    void ShowMediationDebugger();
}
