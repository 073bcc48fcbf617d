/*
 * Checks how the static AdvertisementService chooses among registered providers and what callers
 * hear when none is ready. One FakeProvider plays all three kinds, rewarded video, interstitial
 * and offerwall, so a single registration reaches every list. The service keeps its providers
 * between tests, so the constructor and Dispose both reset it. xUnit makes a new instance for each
 * test, which puts a reset on either side of every one.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Services;

public class AdvertisementServiceTests : IDisposable
{
    /// <summary>
    /// One ready flag answers for all three kinds, and a test may flip it after registration. Only
    /// rewarded requests are kept in shown; the other two Show methods do nothing.
    /// </summary>
    private sealed class FakeProvider : IRewardedVideoProvider, IInterstitialProvider, IOfferwallProvider
    {
        public bool ready;
        public readonly List<RewardedVideoRequest> shown = [];
        public bool isRewardedVideoAvailable => ready;
        public bool isInterstitialAvailable => ready;
        public bool isOfferwallAvailable => ready;
        public event OfferwallCreditsEarned? onOfferwallCreditsEarned;
        public void ShowRewardedVideo(RewardedVideoRequest request) => shown.Add(request);
        public void ShowInterstitial(InterstitialRequest request) { }
        public void ShowOfferwall(OfferwallRequest request) { }
        /// <summary>
        /// Stands for a provider reporting earned credits; without a subscriber the call has no
        /// effect.
        /// </summary>
        public void RaiseCredits(int credits) => onOfferwallCreditsEarned?.Invoke(credits);
    }

    public AdvertisementServiceTests() => AdvertisementService.ResetService();

    public void Dispose() => AdvertisementService.ResetService();

    [Fact]
    public void With_no_provider_the_callback_hears_failure_at_once_and_it_is_logged()
    {
        using var log = new LogCapture();
        var request = new RewardedVideoRequest { analyticsOrigin = "boost" };
        var responses = new List<RewardedVideoResponse>();
        request.callback = responses.Add;
        Assert.False(AdvertisementService.isRewardedVideoAvailable);
        Assert.False(AdvertisementService.isInterstitialAvailable);
        Assert.False(AdvertisementService.isOfferwallAvailable);

        AdvertisementService.ShowRewardedVideo(request);

        // Read straight after the call with no waiting, so the failure must be delivered before
        // ShowRewardedVideo returns, and exactly once.
        var response = Assert.Single(responses);
        Assert.False(response.wasSuccessful);
        Assert.Same(request, response.request);
        Assert.Null(response.network);
        Assert.True(log.Contains("[AdvertisementService] Could not show rewarded video because none of the providers are ready", LogLevel.Error));

        var interstitial = new InterstitialRequest { analyticsOrigin = "start" };
        InterstitialResponse? answer = null;
        interstitial.callback = r => answer = r;
        AdvertisementService.ShowInterstitial(interstitial);
        // Has no callback set, so the logged error is the only sign of this failure.
        AdvertisementService.ShowOfferwall(new OfferwallRequest());

        Assert.False(answer!.wasSuccessful);
        Assert.Same(interstitial, answer.request);
        Assert.True(log.Contains("[AdvertisementService] Could not show interstitial because none of the providers are ready", LogLevel.Error));
        Assert.True(log.Contains("[AdvertisementService] Could not show offerwall because none of the providers are ready", LogLevel.Error));
    }

    /// <summary>
    /// The first request goes to second because first is not ready. Once first is ready it gets the
    /// next one, though second still is too: readiness is asked at each call, and registration
    /// order settles a tie. These requests carry no callback.
    /// </summary>
    [Fact]
    public void The_first_ready_provider_in_registration_order_shows()
    {
        var first = new FakeProvider();
        var second = new FakeProvider { ready = true };
        AdvertisementService.AddProvider(first);
        AdvertisementService.AddProvider(second);
        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest());
        first.ready = true;
        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest());
        Assert.Single(second.shown);
        Assert.Single(first.shown);
    }

    [Fact]
    public void Removing_a_provider_of_several_kinds_removes_it_from_every_list()
    {
        var p = new FakeProvider { ready = true };
        AdvertisementService.AddProvider(p);
        AdvertisementService.RemoveProvider(p);
        Assert.False(AdvertisementService.isRewardedVideoAvailable);
        Assert.False(AdvertisementService.isInterstitialAvailable);
        Assert.False(AdvertisementService.isOfferwallAvailable);
    }

    /// <summary>
    /// Registration does not merge duplicates, and each removal takes out one entry, so adds and
    /// removals must be paired.
    /// </summary>
    [Fact]
    public void A_provider_added_twice_needs_two_removals()
    {
        var p = new FakeProvider { ready = true };
        AdvertisementService.AddProvider(p);
        AdvertisementService.AddProvider(p);
        AdvertisementService.RemoveProvider(p);
        Assert.True(AdvertisementService.isRewardedVideoAvailable);
        AdvertisementService.RemoveProvider(p);
        Assert.False(AdvertisementService.isRewardedVideoAvailable);
        // Removing something that was not registered, and is no provider at all, must pass without
        // an exception.
        AdvertisementService.RemoveProvider(new object());
    }

    /// <summary>
    /// The number raised tells the stage: 1 comes before registration, 2 before anyone subscribes,
    /// 3 with both in place, and 4 after removal. Only 3 arrives, so earlier credits are not stored
    /// for late subscribers, and removal must detach the service from the provider's event.
    /// </summary>
    [Fact]
    public void Offerwall_credits_reach_subscribers_until_the_provider_is_removed()
    {
        var p = new FakeProvider();
        var credits = new List<int>();
        OfferwallCreditsEarned handler = credits.Add;
        p.RaiseCredits(1);
        AdvertisementService.AddProvider(p);
        p.RaiseCredits(2);
        AdvertisementService.onOfferwallCreditsEarned += handler;
        p.RaiseCredits(3);
        AdvertisementService.RemoveProvider(p);
        p.RaiseCredits(4);
        Assert.Equal([3], credits);
    }

    [Fact]
    public void Reset_leaves_every_kind_unavailable()
    {
        // The provider stays ready throughout, so the false answers below come from the reset
        // having dropped it.
        AdvertisementService.AddProvider(new FakeProvider { ready = true });
        AdvertisementService.ResetService();
        Assert.False(AdvertisementService.isRewardedVideoAvailable);
        Assert.False(AdvertisementService.isInterstitialAvailable);
        Assert.False(AdvertisementService.isOfferwallAvailable);
    }
}
