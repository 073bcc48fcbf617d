/*
 * Sends events through AnalyticsService, or straight to an SDK object, and reads back what was
 * written to one AnalyticsEventFile. The desktop SDK objects share that file, and CallsOf picks
 * out the calls of one of them by consumer name. Consumers that are components are added to the
 * engine and given a frame or a wait to start before anything is logged; the DeltaDNA consumer is
 * a plain object that is registered by hand. AdjustApi and Identity hold static state, which is
 * reset around the tests.
 */
using Engine.Diagnostics;
using Platform.Services;
using Vantor.Analytics;
using Vantor.Analytics.Attribution;
using Vantor.Tests.Support;

namespace Vantor.Tests.Analytics;

/// <summary>
/// The consumers that pass the hub's events to Firebase, Facebook, the attribution service and DeltaDNA, over
/// the desktop's stand-ins: what each service receives, per consumer's filter, in the analytics file.
/// </summary>
public sealed class AnalyticsConsumerTests : EngineFixture
{
    private readonly AnalyticsEventFile file;

    public AnalyticsConsumerTests()
    {
        file = new AnalyticsEventFile(() => Data.Path);
        // AdjustApi remembers across instances that the service was started. It is reset here and
        // in Dispose, so that a test neither inherits that state nor leaves it behind.
        AdjustApi.ResetProcessState();
    }

    public override void Dispose()
    {
        AdjustApi.ResetProcessState();
        Identity.cloudUserID = null;
        base.Dispose();
    }

    /// <summary>
    /// Evaluated when enumerated, so each use reads the calls recorded up to that moment.
    /// </summary>
    private IEnumerable<AnalyticsCall> CallsOf(string consumer) => file.Calls.Where(c => c.consumer == consumer);

    private static RevenueEvent Purchase(RevenueEvent.Kind kind = RevenueEvent.Kind.purchase) => new()
    {
        kind = kind,
        localizedPrice = 4.99m,
        currencyCode = "EUR",
        transactionID = "T-1",
        purchaseItemID = "diamond_chest",
        storeSpecificIapID = "com.orvia.diamond_chest",
    };

    /// <summary>
    /// The order matters: with the signed byte dropped, the first seven entries are the integers
    /// and the next three the floating-point and decimal numbers, which the Firebase test picks out
    /// by position.
    /// </summary>
    private static Dictionary<string, object?> EveryKind() => new()
    {
        ["byte"] = (byte)1, ["signedByte"] = (sbyte)2, ["short"] = (short)3, ["unsignedShort"] = (ushort)4,
        ["int"] = 5, ["unsignedInt"] = 6u, ["long"] = 7L, ["unsignedLong"] = 8ul,
        ["float"] = 1.5f, ["double"] = 2.5, ["decimal"] = 3.5m, ["text"] = "x", ["flag"] = true, ["absent"] = null,
    };

    [Fact]
    public void Firebase_gets_integers_as_longs_and_floats_as_doubles_and_neither_booleans_signed_bytes_nor_absent_values()
    {
        Add<FirebaseAnalyticsConsumer>(configure: c => c.sdk = new DesktopFirebaseAnalytics(file));
        Host.RunFrame();

        AnalyticsService.LogCustomEvent("shopOpened", EveryKind());

        var properties = Assert.Single(CallsOf(DesktopFirebaseAnalytics.ConsumerName), c => c.name == "shopOpened").properties;
        // Of the fourteen entries, signedByte, flag and absent are gone, and the other eleven keep
        // their order.
        Assert.Equal(["byte", "short", "unsignedShort", "int", "unsignedInt", "long", "unsignedLong", "float", "double", "decimal", "text"], properties.Keys);
        Assert.All(properties.Take(7), p => Assert.IsType<long>(p.Value));
        Assert.All(properties.Skip(7).Take(3), p => Assert.IsType<double>(p.Value));
    }

    [Theory]
    [InlineData(RevenueEvent.Kind.purchase, true, 1)]
    [InlineData(RevenueEvent.Kind.restore, true, 0)]
    [InlineData(RevenueEvent.Kind.purchase, false, 0)]
    public void Firebase_logs_its_purchase_event_only_for_a_purchase_when_revenue_is_consumed(RevenueEvent.Kind kind, bool consume, int expected)
    {
        Add<FirebaseAnalyticsConsumer>(configure: c => { c.sdk = new DesktopFirebaseAnalytics(file); c.consumeRevenueEvents = consume; });
        Host.RunFrame();

        // The extra property must not reach Firebase's purchase event, whose parameters are
        // compared as a whole below.
        AnalyticsService.LogRevenueEvent(Purchase(kind), new() { ["ignored"] = 1 });

        var purchases = CallsOf(DesktopFirebaseAnalytics.ConsumerName).Where(c => c.name == DesktopFirebaseAnalytics.PurchaseEventName).ToList();
        Assert.Equal(expected, purchases.Count);
        // The decimal 4.99 arrives as a double, under both price and value.
        if (expected == 1)
            Assert.Equal(new Dictionary<string, object?> { ["currency"] = "EUR", ["price"] = 4.99, ["value"] = 4.99, ["transaction_id"] = "T-1", ["item_id"] = "diamond_chest" }, purchases[0].properties);
    }

    [Fact]
    public void Firebases_user_id_is_set_once_the_cloud_id_is_known_and_again_when_it_changes()
    {
        var firebase = new DesktopFirebaseAnalytics(file);
        // Cleared before the consumer is added, so that it starts without an ID and the null check
        // below means something.
        Identity.cloudUserID = null;
        Add<FirebaseAnalyticsConsumer>(configure: c => c.sdk = firebase);
        Host.RunFrame();
        Assert.Null(firebase.userId);

        // No frame runs after the assignment, so the consumer must hear of the change directly
        // rather than look for it on update.
        Identity.cloudUserID = "player-1";
        Assert.Equal("player-1", firebase.userId);
        Identity.cloudUserID = "player-2";
        Assert.Equal("player-2", firebase.userId);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Facebook_gets_every_property_once_initialised_and_drops_the_event_with_an_error_before(bool initialized)
    {
        Add<FacebookAnalyticsConsumer>(configure: c => c.sdk = new DesktopFacebookAppEvents(file, initialized));
        Host.RunFrame();

        AnalyticsService.LogCustomEvent("shopOpened", new() { ["flag"] = true, ["text"] = "x" });

        var sent = CallsOf(DesktopFacebookAppEvents.ConsumerName).Where(c => c.name == "shopOpened").ToList();
        Assert.Equal(initialized ? 1 : 0, sent.Count);
        // A boolean gets through to Facebook, whereas Firebase's consumer drops it.
        if (initialized) Assert.Equal(true, sent[0].properties["flag"]);
        Assert.Equal(!initialized, Log.Contains("Could not send FB event: Facebook is not initialized", LogLevel.Error));
    }

    [Theory]
    [InlineData(true, true, "[FacebookATTSystem] setting advertiser tracking to True")]
    [InlineData(true, false, "[FacebookATTSystem] setting advertiser tracking to False")]
    [InlineData(false, true, "[FacebookATTSystem] Facebook isn't initialized")]
    public void The_tracking_permission_goes_to_an_initialised_facebook_and_the_system_becomes_ready_either_way(bool initialized, bool allowed, string line)
    {
        var facebook = new DesktopFacebookAppEvents(file, initialized);
        // A static setting, read while the system starts; the finally block puts it back to true
        // even when an assertion fails.
        AnalyticsService.canRequestAdvertisingIdentifier = allowed;
        try
        {
            AddLoader();
            var system = Add<FacebookATTSystem>(configure: s => s.sdk = facebook);
            Host.RunUntil(() => system.systemStatus == SystemStatus.ready, 60);

            Assert.True(Log.Contains(line));
            // Null means that the flag was never set, as opposed to being set to false.
            Assert.Equal(initialized ? allowed : null, facebook.advertiserTrackingEnabled);
        }
        finally
        {
            AnalyticsService.canRequestAdvertisingIdentifier = true;
        }
    }

    /// <summary>
    /// Returns only once the bridge is ready, so that callers can log straight away. The
    /// purchaseToken is the Android half of the pair, the half this build uses, and an empty one
    /// leaves purchases without an event.
    /// </summary>
    private AdjustApi StartAdjust(IAttributionService service, string purchaseToken = "abc123")
    {
        AddLoader();
        var adjust = Add<AdjustApi>(configure: a =>
        {
            a.androidAppToken = "orviadesktop";
            a.iapSuccessfulToken = new PlatformSpecificEventToken("ios123", purchaseToken);
            a.service = service;
        });
        Host.RunUntil(() => adjust.systemStatus == SystemStatus.ready, 60);
        return adjust;
    }

    [Theory]
    [InlineData(RevenueEvent.Kind.purchase, "abc123", true)]
    [InlineData(RevenueEvent.Kind.restore, "abc123", false)]
    [InlineData(RevenueEvent.Kind.purchase, "", false)]
    public void A_purchase_is_one_attribution_revenue_event_under_the_platforms_token(RevenueEvent.Kind kind, string token, bool sent)
    {
        StartAdjust(new DesktopAttributionService(file), token);

        AnalyticsService.LogRevenueEvent(Purchase(kind), []);

        var tracked = CallsOf(DesktopAttributionService.ConsumerName).Where(c => c.name == "trackEvent").ToList();
        Assert.Equal(sent ? 1 : 0, tracked.Count);
        if (sent) Assert.Equal(("abc123", 4.99, "EUR", "T-1"), ((string?)tracked[0].properties["token"], (double?)tracked[0].properties["revenue"], (string?)tracked[0].properties["currency"], (string?)tracked[0].properties["transaction_id"]));
    }

    [Fact]
    public void The_android_build_picks_the_android_token_and_a_plain_event_carries_no_revenue()
    {
        var adjust = StartAdjust(new DesktopAttributionService(file));

        Assert.Equal("and456", AdjustApi.PickTokenForPlatform("ios123", "and456"));
        adjust.SendEvent(new PlatformSpecificEventToken("ios123", "and456"));
        // With no Android token nothing is sent, and the iOS one is not used in its place. That is
        // why a single event is expected from two calls.
        adjust.SendEvent(new PlatformSpecificEventToken("ios123", null));

        var tracked = Assert.Single(CallsOf(DesktopAttributionService.ConsumerName), c => c.name == "trackEvent");
        Assert.Equal(("and456", null), ((string?)tracked.properties["token"], tracked.properties["revenue"]));
    }

    [Fact]
    public void A_bridge_after_a_reset_does_not_restart_the_service_but_still_reports_purchases()
    {
        var service = new DesktopAttributionService(file);
        var first = StartAdjust(service);
        Engine.Scenes.EngineObject.Destroy(first.SceneObject);
        // Gives the engine a frame to finish the destruction before a second bridge is added.
        Host.RunFrame();

        // The process state is deliberately not reset in between, so the second bridge finds the
        // service already started.
        StartAdjust(service);
        AnalyticsService.LogRevenueEvent(Purchase(), []);

        Assert.Single(CallsOf(DesktopAttributionService.ConsumerName), c => c.name == "start");
        // Exactly one event also shows that the destroyed bridge no longer listens, as it would
        // otherwise report the purchase a second time.
        Assert.Single(CallsOf(DesktopAttributionService.ConsumerName), c => c.name == "trackEvent");
    }

    [Fact]
    public void The_attribution_record_is_announced_whole_and_logged_shortened()
    {
        var adjust = StartAdjust(new DesktopAttributionService(file));
        // The service answers its start on a thread of its own; the bridge takes the record to a later frame.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Limited by real time rather than by a number of frames, because the other thread does
        // not follow the engine's clock. The short sleep lets it run.
        while (!Log.Contains("[AdjustApi] Received attribution data: ") && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Host.RunFrame();
            Thread.Sleep(1);
        }
        // Values in the log keep their first four characters followed by an ellipsis.
        Assert.True(Log.Contains("\"network\": \"Orga\u2026\""), "the service's answer did not reach the bridge");

        var heard = new List<object?>();
        var listener = new Listener();
        // Registered after the service's own answer has been handled, so that heard holds only
        // what the two direct calls below announce.
        Messenger.RegisterObserver(AdjustApi.MESSAGE_ATTRIBUTION_CHANGED, listener, p => heard.Add(p.GetValue<object?>(AdjustApi.PARAM_ATTRIBUTION, null)));
        var record = new AttributionRecord("Facebook Installs", "spring_group", "spring_sale_2026", "video_7", 1.25f, "USD", "CPI");
        adjust.OnAttributionChanged(record);
        adjust.OnAttributionChanged(null);

        // The very same record object is passed on, and the null record announces nothing.
        Assert.Same(record, Assert.Single(heard));
        // Takes the last such line, because the service's own answer has already logged an earlier
        // one.
        var line = Log.Messages(LogLevel.Log).Last(m => m.StartsWith("[AdjustApi] Received attribution data: ", StringComparison.Ordinal));
        foreach (var secret in new[] { "Facebook Installs", "spring_group", "spring_sale_2026", "video_7", "1.25", "CPI" })
            Assert.DoesNotContain(secret, line, StringComparison.Ordinal);
        // For example, "spring_sale_2026" is cut to "spri" and the ellipsis.
        Assert.Contains("\"campaign\": \"spri\u2026\"", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Has no members of its own: it only identifies the registration, and the callback given with
    /// it does the work.
    /// </summary>
    private sealed class Listener : IMessageObserver;

    [Fact]
    public void DeltaDna_gets_booleans_uploads_important_events_at_once_and_never_a_purchase()
    {
        // The clock stands still, so that the expected calls do not depend on how long the test
        // takes.
        var now = new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc);
        var sdk = new DesktopDeltaDna(file, () => Data.Path, () => now);
        sdk.StartSdk(new DeltaDnaConfiguration(), "player-1");
        var consumer = new DeltaDnaAnalyticsConsumer(sdk) { importantEvents = ["tutorialDone"] };
        AnalyticsService.RegisterConsumer(consumer);

        AnalyticsService.LogCustomEvent("shopOpened", new() { ["flag"] = true });
        AnalyticsService.LogCustomEvent("tutorialDone", []);
        AnalyticsService.LogRevenueEvent(Purchase(), new() { ["screen"] = "shop" });
        AnalyticsService.LogRevenueEvent(Purchase(RevenueEvent.Kind.restore), []);

        var calls = CallsOf(DesktopDeltaDna.ConsumerName).Select(c => c.name).Where(n => n != "startSdk").ToList();
        // The upload directly follows tutorialDone, the one event named as important. The purchase
        // becomes a single transaction event, and the restore adds nothing.
        Assert.Equal(["shopOpened", "tutorialDone", "upload", DeltaDnaAnalyticsConsumer.TransactionEventName], calls);
        Assert.Equal(true, CallsOf(DesktopDeltaDna.ConsumerName).First(c => c.name == "shopOpened").properties["flag"]);
        var transaction = CallsOf(DesktopDeltaDna.ConsumerName).Single(c => c.name == DeltaDnaAnalyticsConsumer.TransactionEventName).properties;
        // The store's own product ID serves as the name, and the screen property logged with the
        // purchase is carried into the transaction.
        Assert.Equal(("com.orvia.diamond_chest", "PURCHASE", "T-1", "shop"), ((string?)transaction["transactionName"], (string?)transaction["transactionType"], (string?)transaction["transactionID"], (string?)transaction["screen"]));
        var spent = (Dictionary<string, object?>)((Dictionary<string, object?>)transaction["productsSpent"]!)["realCurrency"]!;
        // The amount is a whole number of minor units: 4.99 EUR becomes 499.
        Assert.Equal(499L, spent["realCurrencyAmount"]);
    }

    /// <summary>
    /// The number of decimals depends on the currency: two for EUR, none for JPY and three for KWD,
    /// so 1.250 becomes 1250. The code may be in lower case, and 0.995 usd gives 99.5, which is
    /// rounded to 100 rather than cut to 99.
    /// </summary>
    [Theory]
    [InlineData("EUR", "4.99", 499)]
    [InlineData("JPY", "600", 600)]
    [InlineData("KWD", "1.250", 1250)]
    [InlineData("usd", "0.995", 100)]
    public void A_price_is_converted_to_its_currencys_minor_units(string currency, string amount, long minor) =>
        Assert.Equal(minor, new DesktopDeltaDna(file, () => Data.Path).ConvertCurrency(currency, decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Queued_events_are_uploaded_after_the_start_delay_and_then_once_per_repeat_span()
    {
        var start = new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc);
        var now = start;
        var sdk = new DesktopDeltaDna(file, () => Data.Path, () => now);
        // Set before StartSdk, from which the start delay is counted.
        sdk.settings.backgroundEventUploadStartDelaySeconds = 5;
        sdk.settings.backgroundEventUploadRepeatRateSeconds = 5;
        sdk.StartSdk(new DeltaDnaConfiguration(), "player-1");

        var uploads = new List<(int seconds, int events)>();
        foreach (var seconds in new[] { 1, 6, 8, 12, 30 })
        {
            // Time moves only here, and uploads are looked for only after RecordEvent, so a due
            // upload waits for the next recorded event.
            now = start.AddSeconds(seconds);
            sdk.RecordEvent(new DeltaDnaGameEvent("tick"));
            // The newest call is an upload only if this very RecordEvent caused one; otherwise it
            // is the tick just recorded.
            if (CallsOf(DesktopDeltaDna.ConsumerName).LastOrDefault() is { name: "upload" } upload) uploads.Add((seconds, (int)upload.properties["events"]!));
        }

        // The event at 1 s waits out the 5 s delay and goes with the one at 6 s, making two. The
        // one at 8 s is within the repeat span and goes with the one at 12 s. By 30 s several
        // spans have passed, yet there is one upload holding one event, with no catching up.
        Assert.Equal([(6, 2), (12, 2), (30, 1)], uploads);
    }
}
