/*
 * Checks the events that a shown ad leaves in the analytics hub, from the request to the closing
 * of the ad. Start brings up AnalyticsObserver and AppLovinMaxApi over the desktop network and
 * registers the test itself as a consumer, so that logged events land in the events list. Run then
 * plays the ad by advancing network and engine together, and the test compares the list with what
 * it asked for.
 */
using Platform.Services;
using Vantor.Analytics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Analytics;

/// <summary>
/// Ads as the player sees them, through the mediation provider over the desktop's ad network, reported by the
/// framework's analytics observer: what the provider sends is what the observer reads.
/// </summary>
public sealed class AdAnalyticsTests : EngineFixture, ICustomEventConsumer
{
    private const string Rewarded = "desktop-rewarded", Interstitial = "desktop-interstitial";
    private readonly DesktopAdMediationService network = new() { loadSeconds = 0.5, videoSeconds = 1, interstitialSeconds = 0.5 };
    private readonly List<(string name, Dictionary<string, object?> properties)> events = [];

    /// <summary>
    /// Keeps events in the order they arrive, which the test relies on when it expects the start
    /// before the close.
    /// </summary>
    void ICustomEventConsumer.LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties) => events.Add((eventName, eventProperties));

    public override void Dispose()
    {
        // The hub is reached statically and outlives the test, so a consumer left registered would
        // go on receiving events from later tests.
        AnalyticsService.RemoveConsumer(this);
        base.Dispose();
    }

    private void Start()
    {
        AddLoader(loader => loader.startDelay = 0f);
        ServiceProvider.DefaultProvider.AddService<IAwarder>(new AwardableService());
        var observer = Add<AnalyticsObserver>();
        var api = Add<AppLovinMaxApi>(configure: a =>
        {
            a.sdkKey = "desktop-key";
            a.defaultAndroidRewardedVideoAdUnit = Rewarded;
            a.defaultAndroidInterstitialAdUnit = Interstitial;
            a.shouldSaveBeforeShowingAd = false;
            a.mediation = network;
        });
        // Registered before the wait, so an event logged during start-up would also be in the list
        // and break the exact comparison.
        AnalyticsService.RegisterConsumer(this);
        Host.RunUntil(() => observer.systemStatus == SystemStatus.ready && api.systemStatus >= SystemStatus.initializing, 300);
        // Twice the 0.5 s load time, so both kinds of ad are ready to show when Start returns.
        Run(1);
    }

    private void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1.0 / 60)
        {
            network.Advance(1.0 / 60);
            Host.RunFrame(1.0 / 60);
        }
    }

    [Theory]
    // the ad's kind, its event type
    [InlineData(true, "rewardedVideo")]
    [InlineData(false, "interstitial")]
    public void A_shown_ad_is_reported_as_started_and_then_closed_with_the_network_and_sdk_that_served_it(bool rewarded, string adType)
    {
        Start();

        if (rewarded) AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { analyticsOrigin = "goal_details", analyticsReason = "skip_goal" });
        else AdvertisementService.ShowInterstitial(new InterstitialRequest { analyticsOrigin = "goal_details", analyticsReason = "skip_goal" });
        // Long enough for either kind to close by itself: the video takes 1 s, the interstitial
        // 0.5 s.
        Run(1.5);

        // Compares the whole list, so a repeated or additional event fails the test as well as a
        // missing one.
        Assert.Equal(["adStarted", "adClose"], events.Select(e => e.name));
        foreach (var (_, sent) in events)
        {
            Assert.Equal((DesktopAdMediationService.NetworkName, adType, "goal_details", "skip_goal"),
                (sent["ad_adapter"], sent["ad_type"], sent["ad_placement_type"], sent["ad_watch_reason"]));
            Assert.NotEqual(AnalyticsObserver.UNKNOWN, sent["ad_sdk"]);
        }
        // The close event counts as completed for both kinds, since neither ad was cut short.
        Assert.Equal(1, events[1].properties["ad_watch_completed"]);
    }
}
