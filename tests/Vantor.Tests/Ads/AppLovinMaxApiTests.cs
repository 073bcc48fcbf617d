/*
 * Runs the ad provider against a scripted mediation service that records each request as a string
 * and lets a test raise the service's callbacks by hand. Start adds the provider and steps the
 * host until it is initializing or further, then by default answers as the service would:
 * initialized, then one ad of each kind loaded. From there the tests show ads through
 * AdvertisementService, raise more callbacks and check the responses, the recorded calls and the
 * log. The revenue test also goes through static callbacks, which it has to clean up itself.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Ads;

/// <summary>The mediation provider over a scripted mediation service: start-up, loads and their retries, shows and callbacks.</summary>
public sealed class AppLovinMaxApiTests : EngineFixture
{
    private const string Rewarded = "rv-unit", Interstitial = "is-unit";
    private readonly ScriptedMediation mediation = new();

    /// <summary>
    /// With initialize set to false the provider is left waiting for the service's answer, so that
    /// a test can give that answer itself.
    /// </summary>
    private AppLovinMaxApi Start(string sdkKey = "test-key", bool initialize = true)
    {
        AddLoader();
        var api = Add<AppLovinMaxApi>(configure: a =>
        {
            a.sdkKey = sdkKey;
            a.defaultAndroidRewardedVideoAdUnit = Rewarded;
            a.defaultAndroidInterstitialAdUnit = Interstitial;
            // These tests add no save system, so saving before an ad is switched off.
            a.shouldSaveBeforeShowingAd = false;
            a.mediation = mediation;
        });
        Host.RunUntil(() => api.systemStatus >= SystemStatus.initializing, 120);
        // With an empty key the service is never started, so there may be no listener to answer
        // through.
        if (initialize && mediation.listener is not null)
        {
            // The order matters: the initialized callback makes the provider request its loads,
            // and the ads are marked ready before the loaded callbacks announce them.
            mediation.listener.OnSdkInitialized();
            mediation.readyRewarded.Add(Rewarded);
            mediation.readyInterstitials.Add(Interstitial);
            mediation.listener.OnRewardedAdLoaded(Rewarded);
            mediation.listener.OnInterstitialLoaded(Interstitial);
        }
        return api;
    }

    [Fact]
    public void An_empty_sdk_key_fails_the_system_and_the_service_is_never_started()
    {
        var api = Start(sdkKey: "");

        Assert.Equal(SystemStatus.failed, api.systemStatus);
        Assert.True(Log.Contains("[AppLovinMaxApi] No SDK key provided"));
        // Not even the key is handed over, so the list is empty and not just short of the
        // initialize call.
        Assert.Empty(mediation.calls);
    }

    [Fact]
    public void The_provider_adds_the_mediation_debugger_to_the_developer_menus_actions_panel()
    {
        // The menu and its actions panel exist before the provider starts, so there is a panel for
        // it to add its entry to.
        var menu = Add<DebugUI>();
        var actions = menu.AddPanel<ActionPanel>(null)!;
        Start();

        // An entry of another type gives null here, which the comparison of the text below then
        // reports.
        var row = actions.GetCategoryView(AppLovinMaxApi.DEBUG_CATEGORY).FindEntry(AppLovinMaxApi.DEBUG_MEDIATION_DEBUGGER) as ActionView;

        Assert.Equal(("Advertisement", "Mediation Debugger"), (AppLovinMaxApi.DEBUG_CATEGORY, row?.text));
        row!.InvokeAction();
        // The last recorded call shows that the row opens the debugger in the mediation service
        // itself.
        Assert.Equal("debugger", mediation.calls[^1]);
    }

    [Fact]
    public void Once_the_service_is_up_the_provider_is_ready_registered_and_keeps_one_ad_of_each_kind_loaded()
    {
        var api = Start();

        Assert.Equal(SystemStatus.ready, api.systemStatus);
        // Pins the whole sequence: key and verbosity are set before the service is initialized,
        // and the loads are requested only after it has answered. Verbose logging is on except in
        // a production build.
        Assert.Equal(["key:test-key", "verbose:" + !VantorInfo.isProductionBuild, "initialize", "load-rewarded:" + Rewarded, "load-interstitial:" + Interstitial], mediation.calls);
        Assert.True(AdvertisementService.isRewardedVideoAvailable);
        Assert.True(AdvertisementService.isInterstitialAvailable);
        foreach (var line in new[] { "[AppLovinMaxApi] SDK Initialized", "[AppLovinMaxApi] Rewarded Video Loaded", "[AppLovinMaxApi] Interstitial Loaded" })
            Assert.True(Log.Contains(line), line);
    }

    /// <summary>
    /// The wait is two to the power of the failures: 3 failures give 8 seconds and 6 give 64. Nine
    /// would give 512 and are held at 64.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(6, 64)]
    [InlineData(9, 64)]
    public void A_failed_load_is_retried_after_a_wait_that_doubles_up_to_64_seconds(int failures, double seconds)
    {
        Assert.Equal(seconds, AppLovinMaxApi.BackOffSeconds(failures));
    }

    [Fact]
    public void Failed_loads_retry_after_their_waits_and_a_load_in_between_starts_the_waits_again()
    {
        var api = Start();
        // Forgets the load requested at start-up, so that only retries are counted below.
        mediation.calls.Clear();
        // No frame runs between the failures, so all three waits begin at the same moment.
        for (var i = 0; i < 3; i++) mediation.listener!.OnRewardedAdLoadFailed(Rewarded, -1009);

        Assert.Equal(3, api.rewardVideoLoadAttempt);
        // 60 frames of a sixtieth make one second, short of the first wait of 2 seconds. The 61
        // frames after that bring the time to about 2.02 seconds.
        Host.RunFrames(60, 1.0 / 60);
        Assert.Equal(0, mediation.calls.Count(c => c == "load-rewarded:" + Rewarded));
        Host.RunFrames(61, 1.0 / 60);
        // Each failure queued its retry (after 2, 4 and 8 s): a little over 2 s in, only the first has run.
        Assert.Equal(1, mediation.calls.Count(c => c == "load-rewarded:" + Rewarded));
        // A successful load sets the attempt count back to 0, so the next failure would count as
        // the first and wait 2 seconds.
        mediation.listener!.OnRewardedAdLoaded(Rewarded);
        Assert.Equal(0, api.rewardVideoLoadAttempt);
        Assert.True(Log.Contains("[AppLovinMaxApi] Rewarded Video failed to load. Error -1009"));
    }

    [Fact]
    public void A_second_video_while_one_plays_is_refused_at_once_and_the_first_closes_unrewarded_but_clicked()
    {
        Start();
        var answers = new List<(string who, RewardedVideoResponse response)>();
        var closedSeen = new List<string>();
        // Notes how many answers had arrived when the message came, which tells whether the caller
        // or the observers heard first.
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, new Observer(), (SmartDictionary _) => closedSeen.Add("closed after " + answers.Count));
        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { callback = r => answers.Add(("first", r)) });
        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { callback = r => answers.Add(("second", r)) });

        // The refusal arrives inside the second call, while the first video is still open and has
        // no answer yet.
        Assert.Equal("second", Assert.Single(answers).who);
        Assert.False(answers[0].response.wasSuccessful);
        // The video is clicked and hidden without a reward callback in between, so the response
        // has the interaction but no success.
        mediation.listener!.OnRewardedAdClicked(Rewarded);
        mediation.listener.OnRewardedAdHidden(Rewarded);

        Assert.Equal(["second", "first"], answers.Select(a => a.who));
        Assert.False(answers[1].response.wasSuccessful);
        Assert.True(answers[1].response.didInteract);
        Assert.Equal("scripted", answers[1].response.network);
        // The caller hears first, then the observers of the closed message.
        Assert.Equal(["closed after 2"], closedSeen);
    }

    [Fact]
    public void An_interstitial_paid_for_before_it_is_dismissed_closes_successfully_and_its_revenue_is_reported()
    {
        Start();
        var attribution = new RecordingAttribution();
        ServiceProvider.DefaultProvider.AddService<Vantor.Analytics.Attribution.IAttributionService>(attribution);
        InterstitialResponse? answer = null;
        AdvertisementService.ShowInterstitial(new InterstitialRequest { callback = r => answer = r });

        // The payment comes before the dismissal, and it is what makes the response a success once
        // the ad is hidden.
        mediation.listener!.OnInterstitialRevenuePaid(new AdImpression(0.012, "scripted", Interstitial, "INTER", "start"));
        mediation.listener.OnInterstitialHidden(Interstitial);

        Assert.True(answer!.wasSuccessful);
        var revenue = Assert.Single(attribution.revenues);
        // The impression carries neither the source name nor the currency; both are added on the
        // way to the attribution service.
        Assert.Equal(("applovin_max_sdk", 0.012, "USD", Interstitial, "start"), (revenue.source, revenue.revenue, revenue.currency, revenue.adUnit, revenue.placement));
    }

    [Fact]
    public void Callbacks_from_another_thread_wait_for_the_main_thread_and_callbacks_for_no_current_ad_change_nothing()
    {
        // Gives callbacks from other threads a way to the main thread, where they are run as the
        // host steps.
        Add<MainThreadDispatch>();
        var api = Start(initialize: false);
        var raised = new Thread(() => mediation.listener!.OnSdkInitialized());
        raised.Start();
        // After the join the callback has certainly returned, so a status that is still
        // initializing means the work was queued, not that the thread was slow.
        raised.Join();

        Assert.Equal(SystemStatus.initializing, api.systemStatus);
        Host.RunUntil(() => api.systemStatus == SystemStatus.ready, 10);
        Assert.Equal(SystemStatus.ready, api.systemStatus);

        // No ad was shown in this test, so these callbacks have no response to fill in and must
        // not create one.
        mediation.listener!.OnRewardedAdReceivedReward(Rewarded);
        mediation.listener.OnRewardedAdHidden(Rewarded);
        mediation.listener.OnInterstitialDisplayFailed(Interstitial, 5);
        Assert.Null(api.currentRewardedVideoResponse);
        Assert.Null(api.currentInterstitialResponse);
    }

    [Theory]
    // the mediation's revenue callback → the format whose revenue-paid callback is raised
    [InlineData("interstitial", AdFormat.interstitial)]
    [InlineData("rewarded", AdFormat.rewarded)]
    [InlineData("banner", AdFormat.banner)]
    [InlineData("mrec", AdFormat.mediumRectangle)]
    public void A_paid_impression_raises_its_format_s_revenue_callback_once_even_when_another_listener_fails(string callback, AdFormat format)
    {
        Start();
        var heard = new List<(AdFormat format, string unit, AdImpression impression)>();
        // Each listener notes the format it was registered for, so an impression sent to the wrong
        // event shows up under the wrong format.
        AdRevenuePaidHandler Hear(AdFormat f) => (unit, impression) => heard.Add((f, unit, impression));
        AdRevenuePaidHandler failing = (_, _) => throw new InvalidOperationException("listener broke");
        // The delegates are kept because removal needs the same ones: calling Hear again would
        // give a new delegate that -= does not match.
        var listeners = Enum.GetValues<AdFormat>().ToDictionary(f => f, Hear);
        // The failing listener is registered for all formats and ahead of the recording ones, so a
        // recorded impression shows that its exception did not stop the others.
        AdRevenuePaidCallbacks.AddToAll(failing);
        AdRevenuePaidCallbacks.OnInterstitialAdRevenuePaidEvent += listeners[AdFormat.interstitial];
        AdRevenuePaidCallbacks.OnRewardedAdRevenuePaidEvent += listeners[AdFormat.rewarded];
        AdRevenuePaidCallbacks.OnBannerAdRevenuePaidEvent += listeners[AdFormat.banner];
        AdRevenuePaidCallbacks.OnMRecAdRevenuePaidEvent += listeners[AdFormat.mediumRectangle];
        var impression = new AdImpression(0.02, "scripted", "unit-" + callback, callback.ToUpperInvariant(), null);
        try
        {
            var listener = mediation.listener!;
            // The last arm stands for "mrec", the only remaining row of the theory.
            Action pay = callback switch
            {
                "interstitial" => () => listener.OnInterstitialRevenuePaid(impression),
                "rewarded" => () => listener.OnRewardedAdRevenuePaid(impression),
                "banner" => () => listener.OnBannerAdRevenuePaid(impression),
                _ => () => listener.OnMRecAdRevenuePaid(impression),
            };
            pay();
        }
        finally
        {
            // The callbacks are static and outlive the test, so the listeners are removed even
            // when the test fails; otherwise later tests would call them too.
            AdRevenuePaidCallbacks.RemoveFromAll(failing);
            AdRevenuePaidCallbacks.OnInterstitialAdRevenuePaidEvent -= listeners[AdFormat.interstitial];
            AdRevenuePaidCallbacks.OnRewardedAdRevenuePaidEvent -= listeners[AdFormat.rewarded];
            AdRevenuePaidCallbacks.OnBannerAdRevenuePaidEvent -= listeners[AdFormat.banner];
            AdRevenuePaidCallbacks.OnMRecAdRevenuePaidEvent -= listeners[AdFormat.mediumRectangle];
        }

        // The list must hold exactly one entry, which rules out both a repeated callback and one
        // raised for another format.
        Assert.Equal([(format, "unit-" + callback, impression)], heard);
        Assert.True(Log.Contains($"[AdRevenuePaidCallbacks] A {format} revenue listener failed: InvalidOperationException: listener broke"));
    }

    /// <summary>
    /// Has nothing to implement; it only serves as the observer that a registration asks for.
    /// </summary>
    private sealed class Observer : IMessageObserver;

    /// <summary>
    /// Keeps the ad revenue it is given and ignores events and the start call. It reports itself as
    /// started from the beginning.
    /// </summary>
    private sealed class RecordingAttribution : Vantor.Analytics.Attribution.IAttributionService
    {
        public readonly List<Vantor.Analytics.Attribution.AdRevenueRecord> revenues = [];

        public bool isStarted => true;

        public void Start(Vantor.Analytics.Attribution.AttributionStartOptions options) { }

        public void TrackEvent(Vantor.Analytics.Attribution.AttributionEvent trackedEvent) { }

        public void TrackAdRevenue(Vantor.Analytics.Attribution.AdRevenueRecord revenue) => revenues.Add(revenue);
    }
}
