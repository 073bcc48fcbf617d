/*
 * Drives AppLovinMaxApi against a DesktopAdMediationService and checks what callers of
 * AdvertisementService get back. Start gives the service to the component and waits until it has
 * begun initialising, and Run then moves the service's clock and the engine's frames forward
 * together. Tests call Start first, because api is null until then, and follow it with Run(1),
 * which outlasts the 0.5 s load time. The network field is shared by Start, Run and the test body,
 * so a test can change fill or the failure rate midway.
 */
using Platform.Services;
using Vantor.Tests.Support;

namespace Vantor.Tests.Ads;

/// <summary>The mediation provider over the desktop's mediation service, its time advanced with the frames.</summary>
public sealed class DesktopAdMediationTests : EngineFixture
{
    private const string Rewarded = "desktop-rewarded", Interstitial = "desktop-interstitial";
    private readonly DesktopAdMediationService network = new() { loadSeconds = 0.5, videoSeconds = 1, interstitialSeconds = 0.5 };
    private AppLovinMaxApi api = null!;

    private void Start(Action<DesktopAdMediationService>? configure = null)
    {
        // Applied before the component is added, so that its first load already meets the test's
        // settings, such as fill = false.
        configure?.Invoke(network);
        AddLoader();
        api = Add<AppLovinMaxApi>(configure: a =>
        {
            a.sdkKey = "desktop-key";
            a.defaultAndroidRewardedVideoAdUnit = Rewarded;
            a.defaultAndroidInterstitialAdUnit = Interstitial;
            a.shouldSaveBeforeShowingAd = false;
            a.mediation = network;
        });
        Host.RunUntil(() => api.systemStatus >= SystemStatus.initializing, 300);
    }

    private void Run(double seconds)
    {
        // Steps in whole frames of 1/60 s, so Run(0.3) is about 18 of them.
        for (var t = 0.0; t < seconds; t += 1.0 / 60)
        {
            // The service moves first, so that what it calls back during this step is in place
            // when the frame runs.
            network.Advance(1.0 / 60);
            Host.RunFrame(1.0 / 60);
        }
    }

    [Fact]
    public void A_video_watched_to_its_end_is_rewarded_and_the_next_one_loads()
    {
        Start();
        Run(1);
        Assert.True(AdvertisementService.isRewardedVideoAvailable);
        Assert.True(AdvertisementService.isInterstitialAvailable);
        RewardedVideoResponse? answer = null;

        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { callback = r => answer = r });
        // Showing uses up the loaded ad at once, before any time passes.
        Assert.False(AdvertisementService.isRewardedVideoAvailable);
        // Outlasts the 1 s video but not a further 0.5 s load. A load begun when the video ends is
        // done at about 1.5 s, which the later Run(0.6) covers by reaching 1.8 s.
        Run(1.2);

        Assert.True(answer!.wasSuccessful);
        Assert.Equal(DesktopAdMediationService.NetworkName, answer.network);
        Run(0.6);
        Assert.True(AdvertisementService.isRewardedVideoAvailable);
    }

    [Fact]
    public void A_placement_of_the_game_is_served_by_the_desktop_ad_of_its_kind()
    {
        Start();
        Run(1);
        RewardedVideoResponse? answer = null;

        // This placement is none of the ad units set in Start, so the request succeeds only if it
        // falls back to the rewarded unit.
        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { placementID = "shop_free_diamonds", callback = r => answer = r });
        Run(1.2);

        Assert.True(answer!.wasSuccessful);
    }

    [Fact]
    public void A_video_closed_early_earns_nothing_and_an_interstitial_counts_once_shown()
    {
        Start();
        Run(1);
        RewardedVideoResponse? video = null;
        InterstitialResponse? interstitial = null;

        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { callback = r => video = r });
        // Stops at 0.3 s of a 1 s video, so Close comes before the reward is earned.
        Run(0.3);
        network.Click();
        network.Close();
        Run(1);
        AdvertisementService.ShowInterstitial(new InterstitialRequest { callback = r => interstitial = r });
        // Closed with no time run since the show: for an interstitial, being displayed is enough
        // to succeed.
        network.Close();

        Assert.False(video!.wasSuccessful);
        Assert.True(video.didInteract);
        Assert.True(interstitial!.wasSuccessful);
    }

    [Fact]
    public void Without_fill_loads_fail_with_no_fill_and_are_retried_until_fill_comes()
    {
        Start(n => n.fill = false);
        Run(1);
        Assert.False(AdvertisementService.isRewardedVideoAvailable);
        Assert.True(Log.Contains($"[AppLovinMaxApi] Rewarded Video failed to load. Error {DesktopAdMediationService.ErrorNoFill}"));

        network.fill = true;
        // Has to cover the wait before a retry as well as the 0.5 s load itself.
        Run(3);

        Assert.True(AdvertisementService.isRewardedVideoAvailable);
        // A successful load puts the attempt counter back to zero, so a later failure starts
        // counting afresh.
        Assert.Equal(0, api.rewardVideoLoadAttempt);
    }

    [Fact]
    public void A_display_failure_answers_the_caller_unsuccessfully_and_loads_again()
    {
        Start(n => n.displayFailureRate = 1);
        Run(1);
        RewardedVideoResponse? answer = null;

        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { callback = r => answer = r });

        // No frame runs between the request and this check, so the failure must be answered inside
        // the show call itself.
        Assert.False(answer!.wasSuccessful);
        Assert.Null(api.currentRewardedVideoResponse);
        Assert.True(Log.Contains($"[AppLovinMaxApi] Rewarded Video failed to display. Error {DesktopAdMediationService.ErrorDisplay}"));
        network.displayFailureRate = 0;
        Run(1);
        Assert.True(AdvertisementService.isRewardedVideoAvailable);
    }

    [Fact]
    public void A_frame_without_a_load_ending_allocates_nothing()
    {
        Start();
        Run(1);
        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { callback = _ => { } });
        Run(0.5);

        // The video is 0.5 s in and the loop adds 100 × 0.001 = 0.1 s, so it stays short of the 1
        // s end and only plain ticking is measured. The counter covers this thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++) network.Advance(0.001);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
