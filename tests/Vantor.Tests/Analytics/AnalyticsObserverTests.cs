/*
 * Feeds an AnalyticsObserver from one side and listens on the other: tests dispatch messages
 * through Messenger, raise focus changes, finish purchases or give awards, and the test class
 * itself, registered with AnalyticsService as a consumer, collects the custom and revenue events
 * that result. Start sets up the loader, the optional IAwarder and the observer, then runs frames
 * until the observer is ready. After that a test compares the collected lists with the captured
 * log or the session id. The consumer registration and the focus state are reached through static
 * members and outlive an instance, so Dispose puts both back.
 */
using Engine.Device;
using Engine.Diagnostics;
using Vantor.Analytics;
using Vantor.Storyboard;
using Vantor.Tests.Support;

namespace Vantor.Tests.Analytics;

/// <summary>
/// The framework's analytics observer on its own: a loader, the observer and a consumer that keeps what the
/// analytics service hands it. The observer waits for an awarder service, so a test holds it back by
/// registering none.
/// </summary>
public sealed class AnalyticsObserverTests : EngineFixture, IMessageObserver, ICustomEventConsumer, IRevenueEventConsumer
{
    /// <summary>
    /// Kept in arrival order, with the same dictionary instance the service handed over, so an
    /// index such as events[0] means the first event sent.
    /// </summary>
    private readonly List<(string name, Dictionary<string, object?> properties)> events = [];
    private readonly List<(RevenueEvent purchase, Dictionary<string, object?> properties)> revenues = [];
    /// <summary>
    /// Filled by handlers the tests register after Start, so an entry shows that a dispatch went on
    /// past the analytics observer's own handler.
    /// </summary>
    private readonly List<string> heardAfterObserver = [];

    void ICustomEventConsumer.LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties) => events.Add((eventName, eventProperties));

    void IRevenueEventConsumer.LogRevenueEvent(RevenueEvent revenueEvent, Dictionary<string, object?> eventProperties) => revenues.Add((revenueEvent, eventProperties));

    public override void Dispose()
    {
        // The registration was made on a static service; left in place, events of later tests
        // would also be handed to this finished instance.
        AnalyticsService.RemoveConsumer(this);
        // The session test takes the focus away; raising it again leaves the application focused
        // for whichever test runs next.
        ApplicationInfo.RaiseFocusChanged(true);
        base.Dispose();
    }

    /// <summary>
    /// Builds the scene in the order the observer depends on and returns it. With an awarder it is
    /// ready on return; without one it has had a single frame and is still waiting, and the test
    /// has to register the awarder and call RunUntilReady itself. T lets a test put in a subclass
    /// that overrides one report.
    /// </summary>
    private AnalyticsObserver Start<T>(bool withAwarder = true, Action<T>? configure = null) where T : AnalyticsObserver
    {
        // No start delay, so the loader does not use up the frames that RunUntilReady allows.
        AddLoader(loader => loader.startDelay = 0f);
        if (withAwarder) ServiceProvider.DefaultProvider.AddService<IAwarder>(new AwardableService());
        var observer = Add<T>(configure: configure);
        // Registered before the first frame runs, so events sent while the observer starts are
        // collected too.
        AnalyticsService.RegisterConsumer(this);
        Host.RunFrame();
        if (withAwarder) Assert.True(RunUntilReady(observer), "the observer did not become ready");
        return observer;
    }

    private AnalyticsObserver Start(bool withAwarder = true, Action<AnalyticsObserver>? configure = null) => Start<AnalyticsObserver>(withAwarder, configure);

    /// <summary>
    /// Gives up after 60 frames, so an observer that stays waiting yields false instead of hanging
    /// the run. The status is read once more after the loop, which also counts readiness reached on
    /// the sixtieth frame.
    /// </summary>
    private bool RunUntilReady(AnalyticsObserver observer)
    {
        for (var frame = 0; frame < 60 && observer.systemStatus != SystemStatus.ready; frame++) Host.RunFrame();
        return observer.systemStatus == SystemStatus.ready;
    }

    /// <summary>
    /// A deferred query over the live list: each enumeration sees the events collected up to then,
    /// which is why a caller that needs a fixed count calls ToList.
    /// </summary>
    private IEnumerable<Dictionary<string, object?>> Named(string name) => events.Where(e => e.name == name).Select(e => e.properties);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Events_sent_before_it_is_ready_go_out_in_order_just_before_it_becomes_ready_or_are_lost_without_the_queue(bool queue)
    {
        // Withholding the awarder keeps the observer waiting while messages already reach it,
        // which is the state in which events are either queued or lost.
        var observer = Start(withAwarder: false, configure: o => o.cacheEventsBeforeSystemLoaded = queue);
        // Starts at a value neither case expects, so a ready notification that does not arrive
        // fails the test even where the expected count is 0.
        var sentWhenReady = -1;
        // Takes the count at the very moment the status changes. With the queue it must already be
        // 3, which proves that the queued events went out before readiness was announced and not
        // after it.
        observer.onSystemStatusChanged += (_, status) => { if (status == SystemStatus.ready) sentWhenReady = events.Count; };

        foreach (var error in new[] { "first", "second", "third" })
            Messenger.DispatchWithNamedParameters(CommonMessages.MESSAGE_NOTABLE_ERROR, CommonMessages.PARAM_ERROR_TYPE, error);
        Host.RunFrames(3);
        // Nothing may reach the consumer yet in either case; the difference shows in the queue,
        // which holds 3 events or none.
        Assert.Empty(events);
        Assert.Equal(queue ? 3 : 0, observer.queuedEventCount);

        // The missing awarder was the last thing the observer waited for, so registering it lets
        // the start finish.
        ServiceProvider.DefaultProvider.AddService<IAwarder>(new AwardableService());
        Assert.True(RunUntilReady(observer));

        Assert.Equal(queue ? ["first", "second", "third"] : [], Named("notableError").Select(p => p["error_type"]));
        Assert.Equal(queue ? 3 : 0, sentWhenReady);
        Assert.Equal(0, observer.queuedEventCount);
        Assert.Equal(queue, Log.Contains("[AnalyticsObserver] Queueing event \"notableError\" for when this system is initialized"));
    }

    /// <summary>
    /// The logged text is a fragment that must appear somewhere in the log. In the rows that end in
    /// null a needed object or text is missing, null or of the wrong type, and the event is
    /// dropped. In the last three rows a default can replace the unreadable value, so the event
    /// still goes out.
    /// </summary>
    public static TheoryData<string, string, object?[], string, string?> MalformedMessages => new()
    {
        // message, case, alternating keys and values, what the log says, the event still sent (none: nothing is)
        { "vantor:rewardedVideoOpened", "no parameters", [], "\"adStarted\" not sent: the message has no \"request\"", null },
        { "vantor:rewardedVideoOpened", "a null request", ["request", null], "has no \"request\"", null },
        { "vantor:rewardedVideoOpened", "a text for the request", ["request", "goal_skip"], "\"request\" is a String, not a RewardedVideoRequest", null },
        { "vantor:interstitialClosed", "another ad's response", ["response", new RewardedVideoResponse(true, new RewardedVideoRequest(), default)], "is a RewardedVideoResponse, not a InterstitialResponse", null },
        { "purchaseStarted", "a number for the request", ["request", 7], "\"request\" is a Int32, not a PurchaseRequest", null },
        { "purchaseFinished", "a request for the result", ["result", new PurchaseRequest()], "\"result\" is a PurchaseRequest, not a PurchaseResult", null },
        { "IAPViewed", "a text for the request", ["purchaseRequest", "gems_small"], "is a String, not a PurchaseRequest", null },
        { "notableError", "no error type", ["errorDescription", "disk full"], "\"notableError\" not sent: the message has no \"errorType\"", null },
        { "storyboardClipCompleted", "a text for the clip", ["clipModel", "tap_checkin", "sequenceModel", new StoryboardSequenceModel()], "is a String, not a StoryboardClipModel", null },
        { "storyboardClipCancelled", "no sequence", ["clipModel", new TimeClipModel()], "\"tutorialSkipped\" not sent: the message has no \"sequenceModel\"", null },
        { "loginFailureResolved", "a resolution that is no member", ["resolution", "sideways"], "\"resolution\" does not read as LoginFailedResolution", "cloudLoginFailResolved" },
        { "cloudAuthenticationEvent:Linked", "a number for the authenticator", ["authenticator", 5], "is a Int32, not a PlayFabAuthenticator", "cloudSaveConnectAction" },
        { "userNotificationInteraction", "texts for a flag and a number", ["notificationName", "reminder", "notificationLaunch", "maybe", "communicationSender", "ddna", "campaignId", "twelve"], "[SmartDictionary] FormatException", "notificationOpened" },
    };

    [Theory]
    [MemberData(nameof(MalformedMessages))]
    public void A_message_with_missing_null_or_wrongly_typed_parameters_is_logged_and_the_dispatch_goes_on(
        string message, string @case, object?[] keysAndValues, string logged, string? stillSent)
    {
        Start();
        // Registered after the observer, so hearing the message depends on the observer's handler
        // returning normally.
        Messenger.RegisterObserver(message, this, () => heardAfterObserver.Add(message));

        // Catches whatever leaves the dispatch, so the log and the other listener can still be
        // checked and a failure names its cause.
        var thrown = Record.Exception(() => Messenger.DispatchWithNamedParameters(message, keysAndValues));

        Assert.Null(thrown);
        // Exactly one entry: the later listener was reached, and the message was not dispatched
        // twice.
        Assert.Equal([message], heardAfterObserver);
        Assert.True(Log.Contains(logged), $"{@case}: the log does not say {logged}");
        Assert.Equal(stillSent is null ? [] : [stillSent], events.Select(e => e.name));
    }

    [Fact]
    public void The_defaults_stand_in_for_parameters_that_do_not_read()
    {
        Start();

        // Three unreadable values and one readable one in the same message. "maybe" is no boolean
        // and becomes true, "twelve" is no number and becomes -100, while the long 4 comes through
        // as 4, so a bad parameter does not spoil its neighbours.
        Messenger.DispatchWithNamedParameters("userNotificationInteraction", "notificationName", "reminder", "notificationLaunch", "maybe",
            "communicationSender", "ddna", "campaignId", "twelve", "cohortId", 4L);
        Messenger.DispatchWithNamedParameters("loginFailureResolved", "resolution", "sideways");
        Messenger.DispatchWithNamedParameters("cloudAuthenticationEvent:Linked", "authenticator", 5);

        var opened = Assert.Single(Named("notificationOpened"));
        Assert.Equal(true, opened["notificationLaunch"]);
        Assert.Equal(-100, opened["campaignId"]);
        Assert.Equal(4, opened["cohortId"]);
        // "sideways" names no resolution, and the event reports "retry" in its place; the number
        // given as authenticator is reported as "unknown".
        Assert.Equal("retry", Assert.Single(Named("cloudLoginFailResolved"))["cloud_login_fail_resolution"]);
        Assert.Equal("unknown", Assert.Single(Named("cloudSaveConnectAction"))["cloud_connect_platform"]);
    }

    /// <summary>
    /// Breaks inside the report itself, after the message has been delivered, unlike the malformed
    /// messages above, whose parameters fail to read.
    /// </summary>
    private sealed class FailingReportObserver : AnalyticsObserver
    {
        public override void OnNotableError(SmartDictionary? arguments) => throw new InvalidOperationException("the report broke");
    }

    [Fact]
    public void A_report_that_throws_is_logged_and_the_other_listeners_still_hear_the_message()
    {
        Start<FailingReportObserver>();
        Messenger.RegisterObserver(CommonMessages.MESSAGE_NOTABLE_ERROR, this, () => heardAfterObserver.Add("notableError"));

        var thrown = Record.Exception(() => Messenger.DispatchWithNamedParameters(CommonMessages.MESSAGE_NOTABLE_ERROR, CommonMessages.PARAM_ERROR_TYPE, "x"));

        Assert.Null(thrown);
        Assert.Equal(["notableError"], heardAfterObserver);
        // The log entry keeps the base class's tag although a subclass threw, and it must be at
        // error level with the exception's type and text.
        Assert.True(Log.Contains("[AnalyticsObserver] Could not report \"notableError\": InvalidOperationException: the report broke", LogLevel.Error));
    }

    /// <summary>
    /// The limit is inclusive: 4 * 60 + 59 = 299 seconds keeps the session, 5 * 60 = 300 seconds
    /// starts a new one.
    /// </summary>
    [Theory]
    // seconds away, whether a new session starts
    [InlineData(4 * 60 + 59, false)]
    [InlineData(5 * 60, true)]
    [InlineData(3 * 60 * 60, true)]
    public void Coming_back_after_five_minutes_starts_a_new_session_whose_load_event_follows_one_frame_later(int secondsAway, bool newSession)
    {
        // Time moves by Advance alone, so the absence measured is exactly secondsAway; with real
        // time the 299 second row could slip over the limit.
        using var clock = new ManualClock(new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc));
        // Raised before the observer exists, so it hears of no suspension, and the focus gained
        // further down counts as the first one.
        ApplicationInfo.RaiseFocusChanged(false);
        Start();
        var beforeFirstFocus = Identity.sessionID;

        // The run's first focus: no suspension was recorded, so a session id is made, but no "new session" load.
        ApplicationInfo.RaiseFocusChanged(true);
        Host.RunFrames(2);
        var firstSession = Identity.sessionID;
        Assert.NotEqual(beforeFirstFocus, firstSession);
        Assert.Empty(Named("loadComplete"));

        ApplicationInfo.RaiseFocusChanged(false);
        clock.Advance(TimeSpan.FromSeconds(secondsAway));
        ApplicationInfo.RaiseFocusChanged(true);

        Assert.Equal(newSession, Identity.sessionID != firstSession);
        // The session id has already changed here, but its event is held until the next frame;
        // checking before and after RunFrame pins that delay.
        Assert.Empty(Named("loadComplete"));
        Host.RunFrame();
        var loads = Named("loadComplete").ToList();
        Assert.Equal(newSession ? 1 : 0, loads.Count);
        if (newSession) Assert.Equal("new session", loads[0]["load_context"]);
    }

    [Fact]
    public void Every_event_carries_the_common_properties_and_its_own_name_for_every_consumer()
    {
        Start(configure: o => o.gameID = "orvia");

        Messenger.DispatchWithNamedParameters(CommonMessages.MESSAGE_TECHNICAL_TEST, CommonMessages.PARAM_TECHNICAL_TEST_NAME, "ping",
            CommonMessages.PARAM_TECHNICAL_TEST_MESSAGE, "pong");

        var sent = Assert.Single(Named("technicalTest"));
        Assert.Equal("ping", sent["technical_test_name"]);
        Assert.Equal("pong", sent["technical_test_message"]);
        Assert.Equal("technicalTest", sent["client_event_name"]);
        Assert.Equal("orvia", sent["game_id"]);
        Assert.Equal(0, sent["days_since_install"]);
        Assert.Equal(0d, sent["time_played_minutes"]);
        Assert.Equal(VantorInfo.gameVersion, sent["game_version"]);
        // These values depend on the machine, so the test asks just for text. A missing property
        // fails too, because the dictionary's indexer throws on an unknown key.
        foreach (var name in new[] { "deviceType", "operatingSystem", "platform", "bundle_id", "engine_version", "release_scheme" })
            Assert.IsType<string>(sent[name]);
    }

    [Theory]
    // initial and remaining limits in minutes → the event's own properties; callers that give none send only the two
    [InlineData(null, null, new[] { "prompt_id", "prompt_reason" })]
    [InlineData(60, null, new[] { "prompt_id", "prompt_reason", "prompt_time_limit_minutes_initial" })]
    [InlineData(60, 12, new[] { "prompt_id", "prompt_reason", "prompt_time_limit_minutes_initial", "prompt_time_limit_minutes_remaining" })]
    public void A_prompt_carries_its_time_limits_only_when_they_are_given(int? initial, int? remaining, string[] properties)
    {
        var observer = Start();
        // Taking away the common properties leaves the event's own ones. client_event_name is
        // added by hand because it is set per event and is not in the service's common list.
        var common = AnalyticsService.GetAllCommonEventProperties().Select(p => p.name).Append("client_event_name").ToHashSet();

        observer.OnPromptTriggered("Event Missed Reward Offer", null, initial, remaining);

        var sent = Assert.Single(Named("promptTriggered"));
        // The keys are sorted before the comparison, so the expected arrays in the rows above have
        // to be written in alphabetical order.
        Assert.Equal(properties, sent.Keys.Where(k => !common.Contains(k)).Order());
        // The prompt's id was passed as null and is reported as "unknown", not left out, while a
        // limit passed as null leaves no property at all.
        Assert.Equal(("Event Missed Reward Offer", "unknown"), (sent["prompt_reason"], sent["prompt_id"]));
        if (initial is not null) Assert.Equal(initial, sent["prompt_time_limit_minutes_initial"]);
    }

    /// <summary>
    /// The type of the price picks the kind of event and the error code picks success or failure. A
    /// store price with code 0 also needs a record of kind purchase: a restored sale or a missing
    /// record sends nothing, so no revenue is counted for it. A currency price gives a sink or a
    /// failed transaction, and a free one gives nothing.
    /// </summary>
    public static TheoryData<string, ICost, int, RevenueEvent.Kind?, string[], int> FinishedPurchases => new()
    {
        // case, price, error code, store record, events sent, revenue events
        { "a store purchase", new InAppPurchaseCost("gems_small"), 0, RevenueEvent.Kind.purchase, ["iapSuccessful"], 1 },
        { "a restored store purchase", new InAppPurchaseCost("gems_small"), 0, RevenueEvent.Kind.restore, [], 0 },
        { "a store purchase without a record", new InAppPurchaseCost("gems_small"), 0, null, [], 0 },
        { "a failed store purchase", new InAppPurchaseCost("gems_small"), 3, null, ["iapFailed"], 0 },
        { "a currency purchase", new SingleCurrencyCost("diamonds", 25.9), 0, null, ["economySink"], 0 },
        { "a failed currency purchase", new SingleCurrencyCost("diamonds", 25.9), 2, null, ["economyTransactionFailed"], 0 },
        { "a free purchase", new FreeCost(), 0, null, [], 0 },
    };

    [Theory]
    [MemberData(nameof(FinishedPurchases))]
    public void A_finished_purchase_is_reported_by_its_price_and_a_sale_also_as_a_revenue_event_with_the_same_body(
        string @case, ICost cost, int errorCode, RevenueEvent.Kind? record, string[] sent, int revenueEvents)
    {
        Start();
        var request = new PurchaseRequest(new Purchasable { id = "gem_pack", cost = cost }) { shopItemCategory = "Gems", shopItemID = "gem_pack.shop_item" };
        // The error is a pair of code and text, and code 0 goes with no text, which makes the
        // result a success.
        var result = new PurchaseResult(request, (errorCode, errorCode == 0 ? null : "declined"))
        {
            revenueEvent = record is { } kind ? new RevenueEvent { kind = kind, localizedPrice = 1.99m } : null,
        };

        Messenger.DispatchWithNamedParameters(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, PurchaseSystem.PARAM_RESULT, result);

        // Compares names, order and count at once, so an extra event fails as well; the case name
        // is the failure message.
        Assert.True(sent.SequenceEqual(events.Select(e => e.name)), @case);
        Assert.Equal(revenueEvents, revenues.Count);
        if (revenueEvents == 0) return;
        // The consumer must get the very record the purchase carried, while the property body must
        // match the custom event sent for the same sale.
        Assert.Same(result.revenueEvent, revenues[0].purchase);
        foreach (var name in new[] { "iap_id", "purchase_item_id", "iap_analytic_context", "iap_placement_category", "iap_placement_id" })
            Assert.Equal(events[0].properties[name], revenues[0].properties[name]);
    }

    /// <summary>
    /// Makes one event per item, so the number of economySource events shows how many items were
    /// left after merging.
    /// </summary>
    private sealed class ItemByItemObserver : AnalyticsObserver
    {
        public override IEnumerable<EconomySourceEvent> CreateEconomySourceEvents(string? reason, string? source, string? transactionID, IReadOnlyList<Awardable> items) =>
            items.Select(item => new EconomySourceEvent(reason, source, transactionID)
            {
                sourceItemID = item.kind?.originalString,
                sourceItemQuantities = item.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
    }

    [Theory]
    // reason, events: equal items are merged first; an award without a reason is not reported
    [InlineData("Goal Reward", 1)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void An_award_with_a_reason_is_reported_as_economy_sources_of_its_merged_items(string? reason, int reported)
    {
        Start<ItemByItemObserver>();

        // Two coin awards of 10 and 5 are merged into one item of 15 before the observer sees
        // them, so one event is expected; without the merge the override would send two.
        ServiceProvider.DefaultProvider.GetService<IAwarder>().Award(reason, null, "t-1", new Awardable("coins", 10), new Awardable("coins", 5));

        var sources = Named("economySource").ToList();
        Assert.Equal(reported, sources.Count);
        if (reported == 0) return;
        Assert.Equal("coins", sources[0]["economy_item_id"]);
        Assert.Equal("15", sources[0]["economy_item_quantity_s"]);
        // The award's source was given as null and goes out as "unknown"; the rarity, which the
        // override does not set, goes out as an empty text.
        Assert.Equal("unknown", sources[0]["economy_source_reason_id"]);
        Assert.Equal("", sources[0]["economy_item_rarity"]);
    }
}
