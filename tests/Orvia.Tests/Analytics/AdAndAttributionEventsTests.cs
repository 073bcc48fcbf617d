/*
 * Starts a whole game over a scripted ad mediation, raises ad, revenue and attribution events, and
 * compares what reaches the publisher, Firebase and attribution consumers. The constructor puts
 * the mediation into the provider, answers its start so that loading can finish, and registers the
 * capture last, which keeps start-up events out of it. Ad messages enter through Messenger, paid
 * impressions through the provider's listener, and attributions through the desktop service on a
 * thread of its own. An OutsideCallsSince is made before a trigger, so that only the calls which
 * follow are counted.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Analytics;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.Analytics;
using Vantor.Analytics.Attribution;

namespace Orvia.Tests.Analytics;

/// <summary>
/// Ads and attribution in the game started as the app starts it, with the mediation provider over a mediation
/// whose callbacks the test raises: each ad message through the real bus makes its publisher call (and the
/// watched video its attribution milestone), each paid impression of any format one Firebase "ad_impression", and
/// the install attribution the attribution stand-in delivers from its own thread is reported on the main thread.
/// </summary>
public sealed class AdAndAttributionEventsTests : IDisposable
{
    /// <summary>A mediation that keeps the provider's listener, so the test can raise the service's callbacks.</summary>
    private sealed class ListenedMediation : IAdMediationService
    {
        /// <summary>
        /// Stays null until the provider registers itself, which the constructor takes as the sign
        /// that the provider has started.
        /// </summary>
        public IAdMediationListener? listener;

        public string sdkVersion => "12.4.0";
        public void SetSdkKey(string sdkKey) { }
        public void SetVerboseLogging(bool verbose) { }
        public void SetUserId(string userId) { }
        public void SetTestDeviceAdvertisingIds(IReadOnlyList<string> advertisingIds) { }
        public void SetListener(IAdMediationListener? listener) => this.listener = listener;
        /// <summary>
        /// Does not answer by itself: the constructor sends OnSdkInitialized once the listener is
        /// known.
        /// </summary>
        public void Initialize() { }
        /// <summary>
        /// No ad is ever ready here, and loading or showing one does nothing, so ad callbacks come
        /// only from the test.
        /// </summary>
        public bool IsRewardedAdReady(string adUnit) => false;
        public bool IsInterstitialReady(string adUnit) => false;
        public void LoadRewardedAd(string adUnit) { }
        public void LoadInterstitial(string adUnit) { }
        public AdInfo? GetAdInfo(string adUnit) => null;
        public void ShowRewardedAd(string adUnit) { }
        public void ShowInterstitial(string adUnit) { }
        public void ShowMediationDebugger() { }
    }

    /// <summary>Keeps each event with the thread it was handed over on.</summary>
    private sealed class ThreadedCapture : ICustomEventConsumer, IDisposable
    {
        public readonly List<(string name, Dictionary<string, object?> properties, int thread)> events = [];

        /// <summary>
        /// Registers with a static service, so Dispose has to remove it again or it would go on
        /// hearing the events of later tests.
        /// </summary>
        public ThreadedCapture() => AnalyticsService.RegisterCustomEventConsumer(this);

        public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties)
        {
            // The thread id is taken inside the call because that is the only moment the
            // delivering thread is known. The lock is there since events may arrive from a thread
            // other than the test's.
            lock (events) events.Add((eventName, eventProperties, Environment.CurrentManagedThreadId));
        }

        /// <summary>
        /// Returns a copy made under the same lock, so a test can go through it while another event
        /// is being added.
        /// </summary>
        public List<(Dictionary<string, object?> properties, int thread)> Named(string name)
        {
            lock (events) return [.. events.Where(e => e.name == name).Select(e => (e.properties, e.thread))];
        }

        public void Dispose() => AnalyticsService.RemoveConsumer(this);
    }

    private readonly ListenedMediation mediation = new();
    private readonly GameStart game;
    private readonly ThreadedCapture analytics;

    public AdAndAttributionEventsTests()
    {
        // The provider is set up in the start callback, so it already holds the key and the
        // scripted mediation when it comes to start.
        game = new GameStart(systems =>
        {
            var api = systems.AddComponent<AppLovinMaxApi>();
            api.sdkKey = "test-sdk-key";
            api.shouldSaveBeforeShowingAd = false;
            api.mediation = mediation;
        });
        // The loader waits for the provider, which waits for the mediation to answer its start.
        Assert.True(game.RunUntil(() => mediation.listener is not null), "the provider did not start the mediation");
        // Gives the answer the scripted mediation never gives on its own; loading waits for it and
        // would not finish otherwise.
        mediation.listener!.OnSdkInitialized();
        Assert.True(game.RunUntilLoaded());
        // The attribution of the process's first start, when it is this one, is heard before the test begins.
        if (Attribution.attributionDelivered is { } first) SpinWait.SpinUntil(() => first.IsCompleted, TimeSpan.FromSeconds(10));
        // The condition is never true, so this only spends frames. They let the report of that
        // first attribution, queued for the main thread, run before the capture is there to hear
        // it.
        game.RunUntil(() => false, maxFrames: 5, maxSeconds: 0);
        analytics = new ThreadedCapture();
    }

    public void Dispose()
    {
        analytics.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// IsType accepts the desktop service alone, because the tests need its DeliverAttribution and
    /// its delivery task.
    /// </summary>
    private static DesktopAttributionService Attribution =>
        Assert.IsType<DesktopAttributionService>(ServiceProvider.DefaultProvider.GetService<IAttributionService>());

    /// <summary>
    /// The origin is expected back as the publisher call's placement, and the reason as its
    /// ad_watch_reason.
    /// </summary>
    private static readonly RewardedVideoRequest VideoRequest = new() { analyticsOrigin = "goal_details", analyticsReason = "skip_goal" };
    private static readonly InterstitialRequest BreakRequest = new() { analyticsOrigin = "RewardClaim", analyticsReason = "forcedAd" };
    private static readonly SdkInfo Max = new("AppLovin MAX", "12.4.0");

    /// <summary>
    /// An ad message in; out the framework's event and the publisher's call (none: no call) with its placement,
    /// network, client event name, SDK and watch reason, and the attribution token tracked (none: no token).
    /// </summary>
    public sealed record AdCase(string label, string message, object?[] parameters, string framework, string? call, string? placement, string? network,
        string? clientEventName, string? sdk, string? sdkVersion, string? reason, string? adjustToken)
    {
        /// <summary>
        /// Names the case by its label in test results, in place of the record's generated text
        /// with every field.
        /// </summary>
        public override string ToString() => label;
    }

    /// <summary>
    /// A network or SDK that is absent or left at its default is expected as "unknown". A video
    /// closed before its reward makes no publisher call, while an interstitial makes one even when
    /// its response is unsuccessful. Only the video watched to its reward carries an attribution
    /// token.
    /// </summary>
    public static TheoryData<AdCase> AdCases => new()
    {
        new AdCase("a rewarded video opens", "vantor:rewardedVideoOpened", ["request", VideoRequest, "sdkInfo", Max, "network", "AdColony"], "adStarted",
            "rewardedVideoShown", "goal_details", "AdColony", "adStarted", "AppLovin MAX", "12.4.0", "skip_goal", null),
        new AdCase("a rewarded video watched to its reward", "vantor:rewardedVideoClosed",
            ["response", new RewardedVideoResponse(true, VideoRequest, Max) { network = "Vungle" }], "adClose",
            "rewardedVideoEnded", "goal_details", "Vungle", "adClose", "AppLovin MAX", "12.4.0", "skip_goal", "adwca0"),
        new AdCase("a rewarded video closed before its reward", "vantor:rewardedVideoClosed",
            ["response", new RewardedVideoResponse(false, VideoRequest, Max) { network = "Vungle" }], "adClose",
            null, null, null, null, null, null, null, null),
        new AdCase("an interstitial opens without network or sdk", "vantor:interstitialOpened", ["request", BreakRequest], "adStarted",
            "interstitialShown", "RewardClaim", "unknown", "adStarted", "unknown", "unknown", "forcedAd", null),
        new AdCase("an interstitial closes: the network is the response's", "vantor:interstitialClosed",
            ["response", new InterstitialResponse(true, BreakRequest, Max) { network = DesktopAdMediationService.NetworkName }], "adClose",
            "interstitialEnded", "RewardClaim", DesktopAdMediationService.NetworkName, "adClose", "AppLovin MAX", "12.4.0", "forcedAd", null),
        new AdCase("an interstitial closes unpaid with no network known", "vantor:interstitialClosed",
            ["response", new InterstitialResponse(false, BreakRequest, default)], "adClose",
            "interstitialEnded", "RewardClaim", "unknown", "adClose", "unknown", "unknown", "forcedAd", null),
    };

    [Theory]
    [MemberData(nameof(AdCases))]
    public void An_ad_message_makes_its_publisher_call_with_exactly_its_ad_data(AdCase @case)
    {
        var calls = new OutsideCallsSince();

        Messenger.DispatchWithNamedParameters(@case.message, @case.parameters);

        // The framework's own event is expected in every case, including the one that makes no
        // publisher call.
        Assert.Single(analytics.Named(@case.framework));
        var publisher = calls.Of(DesktopPublisherAnalytics.ConsumerName);
        // Compares the whole list, so a case without a token also fails if any milestone is
        // tracked.
        Assert.Equal(@case.adjustToken is null ? [] : [@case.adjustToken],
            calls.Of(DesktopAttributionService.ConsumerName, "trackEvent").Select(c => c.properties["token"] as string));
        if (@case.call is null)
        {
            Assert.Empty(publisher);
            return;
        }
        var call = Assert.Single(publisher);
        Assert.Equal((@case.call, @case.placement, @case.network, null), (call.name, call.properties["placement"], call.properties["network"], call.properties["level"]));
        var data = OutsideCallsSince.AdditionalData(call);
        // Every publisher event carries a set of common properties, and the observer is asked for
        // their names so they can be taken out. What remains must be exactly the three ad values,
        // so an extra property fails the test. The client event name is among the common ones and
        // is therefore checked by itself above.
        var common = OrviaAnalyticsObserver.instance!.GetPublisherEventProperties(null).Keys.ToHashSet();
        Assert.Equal(@case.clientEventName, data["client_event_name"]);
        Assert.Equal(new Dictionary<string, object?> { ["ad_sdk"] = @case.sdk, ["ad_sdk_version"] = @case.sdkVersion, ["ad_watch_reason"] = @case.reason }.OrderBy(p => p.Key),
            data.Where(p => !common.Contains(p.Key)).OrderBy(p => p.Key));
    }

    [Theory]
    // message, its parameters: missing, null or of another type
    [InlineData("vantor:rewardedVideoOpened", "request", "goal_details")]
    [InlineData("vantor:rewardedVideoClosed", "response", null)]
    [InlineData("vantor:interstitialOpened", "sdkInfo", "AppLovin MAX")]
    [InlineData("vantor:interstitialClosed", "response", 42)]
    [InlineData("adjustAttributionChanged", "attribution", "Organic")]
    [InlineData("adjustAttributionChanged", "network", "Organic")]
    public void A_broken_ad_or_attribution_message_is_logged_and_sends_nothing_out(string message, string key, object? value)
    {
        using var log = new LogCapture();
        var calls = new OutsideCallsSince();
        // Taken before the message so that work already waiting is not blamed on it. The frame
        // below may drain that earlier work, hence the check for no more than this count and not
        // for the same count.
        var queued = MainThreadDispatch.Actions.Count;

        // The dictionary holds a single key, so a message can lack what its handler needs. An
        // opened interstitial with only sdkInfo, for example, has no request.
        Messenger.Dispatch(message, new SmartDictionary { [key] = value });
        game.Host.RunFrame();

        Assert.Empty(calls.Of(DesktopPublisherAnalytics.ConsumerName));
        Assert.Empty(calls.Of(DesktopAttributionService.ConsumerName));
        Assert.Empty(analytics.events);
        Assert.True(MainThreadDispatch.Actions.Count <= queued, "work was queued for a broken message");
        // The two log checks belong together: the observer must have noticed the bad message
        // itself, and must not merely have been saved by the catch-all that logs "Could not
        // report".
        Assert.True(log.Contains("[AnalyticsObserver]"), "the broken message was not logged");
        Assert.False(log.Contains("Could not report"), "a handler threw");
    }

    [Theory]
    // the format whose revenue-paid callback the mediation raises
    [InlineData(AdFormat.interstitial)]
    [InlineData(AdFormat.rewarded)]
    [InlineData(AdFormat.banner)]
    [InlineData(AdFormat.mediumRectangle)]
    public void Every_paid_impression_of_each_format_is_one_firebase_ad_impression_until_the_observer_goes(AdFormat format)
    {
        var impression = new AdImpression(0.0125, "Desktop Ad Network", "unit-" + format, format.ToString().ToUpperInvariant(), "start");
        // Raises the callback on the provider's listener, just as the mediation would, so the
        // provider's forwarding is tested too. The default branch serves the medium rectangle.
        void Pay()
        {
            var listener = mediation.listener!;
            switch (format)
            {
                case AdFormat.interstitial: listener.OnInterstitialRevenuePaid(impression); break;
                case AdFormat.rewarded: listener.OnRewardedAdRevenuePaid(impression); break;
                case AdFormat.banner: listener.OnBannerAdRevenuePaid(impression); break;
                default: listener.OnMRecAdRevenuePaid(impression); break;
            }
        }
        var calls = new OutsideCallsSince();

        Pay();

        var sent = Assert.Single(calls.Of(DesktopFirebaseAnalytics.ConsumerName));
        Assert.Equal("ad_impression", sent.name);
        // Compared as a sequence, so the order of the properties counts too. The one cast to
        // object lets the texts and the number 0.0125 share a tuple type.
        Assert.Equal(
            [("ad_platform", "AppLovin"), ("ad_source", "Desktop Ad Network"), ("ad_unit_name", "unit-" + format), ("ad_format", format.ToString().ToUpperInvariant()),
                ("value", 0.0125), ("currency", (object)"USD")],
            sent.properties.Select(p => (p.Key, p.Value)));
        // Outside the analytics service: no consumer of it hears of the impression.
        Assert.Empty(analytics.events);

        // The provider and its listener stay; only the observer goes. The frame lets the
        // destruction take effect, and the new count leaves out the impression paid before it.
        EngineObject.Destroy(OrviaAnalyticsObserver.instance!);
        game.Host.RunFrame();
        var after = new OutsideCallsSince();
        Pay();
        Assert.Empty(after.Of(DesktopFirebaseAnalytics.ConsumerName));
    }

    /// <summary>
    /// A value missing from the record is left out of the event, except the channel, which repeats
    /// the network or reads "unknown". The ad group has no property here and shows only in the
    /// publisher call. The cost stays a float, since a boxed double of the same amount would not be
    /// equal.
    /// </summary>
    public static TheoryData<AttributionRecord, Dictionary<string, object?>> AttributionCases => new()
    {
        // the record the attribution service delivers → the "adjustAttribution" event's properties
        {
            new AttributionRecord("Unity Ads", "group_7", "spring_launch", "video_b", 0.35f, "EUR", "CPI"),
            new()
            {
                ["acquisitionChannel"] = "Unity Ads", ["adjAttrNetwork"] = "Unity Ads", ["adjAttrCostCurrency"] = "EUR", ["adjAttrCostType"] = "CPI",
                ["adjAttrCreative"] = "video_b", ["adjAttrCampaign"] = "spring_launch", ["adjAttrCostAmount"] = 0.35f,
            }
        },
        { new AttributionRecord(null, null, null, null, null, null, null), new() { ["acquisitionChannel"] = "unknown" } },
        { DesktopAttributionService.Organic, new() { ["acquisitionChannel"] = "Organic", ["adjAttrNetwork"] = "Organic" } },
    };

    [Theory]
    [MemberData(nameof(AttributionCases))]
    public void An_attribution_delivered_on_the_service_s_thread_is_reported_on_the_main_thread(AttributionRecord record, Dictionary<string, object?> expected)
    {
        var calls = new OutsideCallsSince();

        var delivered = Attribution.DeliverAttribution(record);
        // Waits without running a frame, so the delivery is complete while the main thread's queue
        // is still untouched. That is what gives the empty check below its meaning.
        Assert.True(SpinWait.SpinUntil(() => delivered.IsCompleted, TimeSpan.FromSeconds(10)), "the attribution service did not answer");
        Assert.Empty(analytics.Named("adjustAttribution"));
        Assert.True(game.RunUntil(() => analytics.Named("adjustAttribution").Count > 0, maxFrames: 10, maxSeconds: 5), "the attribution was not reported");

        var (sent, thread) = Assert.Single(analytics.Named("adjustAttribution"));
        // The frames are run by the test's own thread, so its id is that of the main thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // The event may carry other properties as well, so only those about the attribution are
        // compared.
        var own = sent.Where(p => p.Key.StartsWith("adjAttr", StringComparison.Ordinal) || p.Key == "acquisitionChannel");
        Assert.Equal(expected.OrderBy(p => p.Key), own.OrderBy(p => p.Key));
        var call = Assert.Single(calls.Of(DesktopPublisherAnalytics.ConsumerName, "attribution")).properties;
        // The publisher gets the record's values as they are, nulls included: for the empty record
        // its channel is null, where the event above says "unknown".
        Assert.Equal((record.network, record.adGroup, record.campaign, record.costAmount, record.costCurrency, record.costType, record.creative),
            (call["acquisition_channel"], call["ad_group"], call["campaign"], call["cost_amount"], call["cost_currency"], call["cost_type"], call["creative"]));
        Assert.Equal("adjustAttribution", OutsideCallsSince.AdditionalData(Assert.Single(calls.Of(DesktopPublisherAnalytics.ConsumerName, "attribution")))["client_event_name"]);
    }

    [Fact]
    public void The_attribution_message_is_only_queued_where_it_is_heard_and_reported_on_a_later_frame()
    {
        // Sent from the thread that also runs the frames, so the empty check shows that the
        // observer puts the report off even when it is already on the main thread.
        Messenger.Dispatch(AdjustApi.MESSAGE_ATTRIBUTION_CHANGED, new SmartDictionary { [AdjustApi.PARAM_ATTRIBUTION] = DesktopAttributionService.Organic });

        Assert.Empty(analytics.Named("adjustAttribution"));
        game.Host.RunFrame();
        Assert.Single(analytics.Named("adjustAttribution"));
    }
}
