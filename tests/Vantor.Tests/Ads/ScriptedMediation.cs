/*
 * Records requests as text in calls, a prefix and mostly an argument, such as
 * "load-rewarded:rv-unit", and does nothing else with them. No load or show leads to a callback: a
 * test takes the listener kept by SetListener and raises the events itself, in the order it wants.
 */
namespace Vantor.Tests.Ads;

/// <summary>A mediation service whose callbacks the test raises: it records what it was asked and holds what is loaded.</summary>
internal sealed class ScriptedMediation : IAdMediationService
{
    public readonly List<string> calls = [];
    /// <summary>
    /// Filled and emptied by the test alone. Loading adds nothing and showing removes nothing, so a
    /// unit put here stays ready over many shows.
    /// </summary>
    public readonly HashSet<string> readyRewarded = [], readyInterstitials = [];
    public IAdMediationListener? listener;
    public string? network = "scripted";

    public string sdkVersion => "9.9";

    public void SetSdkKey(string sdkKey) => calls.Add("key:" + sdkKey);
    public void SetVerboseLogging(bool verbose) => calls.Add("verbose:" + verbose);
    public void SetUserId(string userId) => calls.Add("user:" + userId);
    public void SetTestDeviceAdvertisingIds(IReadOnlyList<string> advertisingIds) => calls.Add("test-device:" + string.Join(",", advertisingIds));
    public void SetListener(IAdMediationListener? listener) => this.listener = listener;
    public void Initialize() => calls.Add("initialize");
    public bool IsRewardedAdReady(string adUnit) => readyRewarded.Contains(adUnit);
    public bool IsInterstitialReady(string adUnit) => readyInterstitials.Contains(adUnit);
    public void LoadRewardedAd(string adUnit) => calls.Add("load-rewarded:" + adUnit);
    public void LoadInterstitial(string adUnit) => calls.Add("load-interstitial:" + adUnit);
    /// <summary>
    /// Gives the same network for any ad unit; set the field to null for an ad without a network
    /// name.
    /// </summary>
    public AdInfo? GetAdInfo(string adUnit) => new(network);
    public void ShowRewardedAd(string adUnit) => calls.Add("show-rewarded:" + adUnit);
    public void ShowInterstitial(string adUnit) => calls.Add("show-interstitial:" + adUnit);
    public void ShowMediationDebugger() => calls.Add("debugger");
}
