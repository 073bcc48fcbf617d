/*
 * Sends framework messages over the real bus and checks the analytics events that the game's
 * observer makes of them. Most of the mapping is covered by a table of cases, run one at a time in
 * a playing game with a capturing consumer. Further tests drive real game actions: a diamond
 * purchase, a tutorial clip and a tap on a popup. The last one dispatches messages while the game
 * is still loading, and follows them from the observer's queue into the local backend's player
 * events, with or without a failed first login.
 */
using Engine.Hosting;
using Newtonsoft.Json.Linq;
using Orvia.Analytics;
using Orvia.Economy;
using Platform.Services;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Analytics;
using Vantor.Cloud;

namespace Orvia.Tests.Analytics;

/// <summary>
/// The framework's messages as the game's analytics observer reports them, in the game started as the app starts
/// it: each message through the real bus becomes its event with exactly its own properties (the common ones come
/// on top), and what is sent while the game loads waits and then reaches the backend's player events.
/// </summary>
public sealed class FrameworkMessageEventsTests
{
    /// <summary>A message in, the event out; a value given as a function is read when the event is checked.</summary>
    public sealed record Case(string label, string message, object?[] parameters, string eventName, Dictionary<string, object?> properties)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print all its members, with the short
        /// label that names the case in test output.
        /// </summary>
        public override string ToString() => label;
    }

    /// <summary>
    /// These requests are shared by several cases. Their origin and reason are expected again as
    /// ad_placement_type and ad_watch_reason.
    /// </summary>
    private static readonly RewardedVideoRequest VideoRequest = new() { analyticsOrigin = "goal_details", analyticsReason = "skip_goal" };
    private static readonly InterstitialRequest BreakRequest = new() { analyticsOrigin = "airport_switch", analyticsReason = "pacing" };
    private static readonly SdkInfo Max = new("AppLovinMax", "12.4.0");

    /// <summary>
    /// Builds a new request on each call, paid through an in-app purchase cost, which leads to the
    /// iap events instead of the economy ones. With an empty offer the expected context is
    /// "ShopConfirmationPopup"; a named offer such as "cascade_a:starter" takes that place.
    /// </summary>
    private static PurchaseRequest StoreRequest(string purchaseOffer = "") =>
        new(new Purchasable { id = "gems_small", cost = new InAppPurchaseCost("com.orvia.gems_small") })
        {
            purchaseOffer = purchaseOffer,
            shopItemCategory = "Gems",
            shopItemID = "gems_small.shop_item",
        };

    /// <summary>
    /// One shared instance, because the expected transaction ID is this request's own guid. The
    /// cost of 40.7 is fractional on purpose of the check: the events must report the quantity 40.
    /// </summary>
    private static readonly PurchaseRequest DiamondRequest =
        new(new Purchasable { id = "timewarp_1h", cost = new SingleCurrencyCost("diamonds", 40.7) });

    /// <summary>The game follows a purchase's context with a new player's spending profile.</summary>
    private const string NewPlayerProfile = " (0.9, 1, 2.24, 5.98)";

    /// <summary>
    /// Returns a new dictionary on each call, so a case can add to its copy without changing the
    /// expectations of the others.
    /// </summary>
    private static Dictionary<string, object?> IapBody(string context = "ShopConfirmationPopup") => new()
    {
        ["iap_id"] = "com.orvia.gems_small",
        ["purchase_item_id"] = "gems_small",
        ["iap_analytic_context"] = context + NewPlayerProfile,
        ["iap_placement_category"] = "Gems",
        ["iap_placement_id"] = "gems_small.shop_item",
    };

    /// <summary>
    /// Changes the dictionary it is given and returns the same instance, so pass it a fresh one, as
    /// from IapBody.
    /// </summary>
    private static Dictionary<string, object?> With(Dictionary<string, object?> body, string name, object? value)
    {
        body[name] = value;
        return body;
    }

    /// <summary>
    /// Parameters alternate between name and value. The flags are numbers, 1 for yes and 2 for no,
    /// so a video watched to its end without a click has ad_watch_completed 1 and ad_clicked 2.
    /// Omitted values have defaults that the cases pin down: "unknown" for a network, SDK or
    /// failure text, -100 for a campaign's numeric IDs, an empty string for its other texts and for
    /// a previous cloud ID, and true for notificationLaunch.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("a rewarded video opens", "vantor:rewardedVideoOpened",
            ["request", VideoRequest, "sdkInfo", Max, "network", "AdColony"], "adStarted", new()
            {
                ["ad_adapter"] = "AdColony", ["ad_placement_type"] = "goal_details", ["ad_sdk"] = "AppLovinMax",
                ["ad_sdk_version"] = "12.4.0", ["ad_type"] = "rewardedVideo", ["ad_watch_reason"] = "skip_goal",
            }),
        new Case("an interstitial opens without network or sdk", "vantor:interstitialOpened",
            ["request", BreakRequest], "adStarted", new()
            {
                ["ad_adapter"] = "unknown", ["ad_placement_type"] = "airport_switch", ["ad_sdk"] = "unknown",
                ["ad_sdk_version"] = "unknown", ["ad_type"] = "interstitial", ["ad_watch_reason"] = "pacing",
            }),
        new Case("a rewarded video watched to its end without a click", "vantor:rewardedVideoClosed",
            ["response", new RewardedVideoResponse(true, VideoRequest, Max) { network = "Vungle" }], "adClose", new()
            {
                ["ad_adapter"] = "Vungle", ["ad_clicked"] = 2, ["ad_watch_completed"] = 1, ["ad_placement_type"] = "goal_details",
                ["ad_sdk"] = "AppLovinMax", ["ad_sdk_version"] = "12.4.0", ["ad_type"] = "rewardedVideo", ["ad_watch_reason"] = "skip_goal",
            }),
        new Case("an interstitial clicked and not paid", "vantor:interstitialClosed",
            ["response", new InterstitialResponse(false, BreakRequest, default) { didInteract = true }], "adClose", new()
            {
                ["ad_adapter"] = "unknown", ["ad_clicked"] = 1, ["ad_watch_completed"] = 2, ["ad_placement_type"] = "airport_switch",
                ["ad_sdk"] = "unknown", ["ad_sdk_version"] = "unknown", ["ad_type"] = "interstitial", ["ad_watch_reason"] = "pacing",
            }),
        new Case("a store purchase starts", "purchaseStarted", ["request", StoreRequest()], "iapAttempted", IapBody()),
        new Case("an offer's store purchase fails", "purchaseFinished",
            ["result", new PurchaseResult(StoreRequest("cascade_a:starter"), (3, "The store declined"))], "iapFailed",
            With(IapBody("cascade_a:starter"), "iap_failed_reason", "The store declined")),
        new Case("a store purchase succeeds", "purchaseFinished",
            ["result", new PurchaseResult(StoreRequest()) { revenueEvent = new RevenueEvent { kind = RevenueEvent.Kind.purchase } }], "iapSuccessful", IapBody()),
        new Case("the confirmation popup shows a store item", "IAPViewed", ["purchaseRequest", StoreRequest()], "iapViewed", IapBody()),
        new Case("a diamond purchase fails", "purchaseFinished",
            ["result", new PurchaseResult(DiamondRequest, (2, null))], "economyTransactionFailed", new()
            {
                ["economy_item_id"] = "diamonds", ["economy_item_type"] = "currency", ["economy_item_quantity"] = 40,
                ["economy_fail_reason"] = "unknown", ["economy_fail_reason_id"] = "timewarp_1h",
                ["economy_transaction_id"] = DiamondRequest.guid.ToString(),
            }),
        new Case("a diamond purchase succeeds", "purchaseFinished",
            ["result", new PurchaseResult(DiamondRequest)], "economySink", new()
            {
                ["economy_item_id"] = "diamonds", ["economy_item_type"] = "currency", ["economy_item_quantity"] = 40,
                ["economy_item_new_balance"] = (Func<object?>)(() => (int)VirtualCurrencyPurchaseProcessor.instance!.wallet!["diamonds"]),
                ["economy_sink_reason"] = "Economy Purchase", ["economy_sink_reason_id"] = "timewarp_1h",
                ["economy_transaction_id"] = DiamondRequest.guid.ToString(),
            }),
        new Case("a notable error", "notableError", ["errorType", "Unknown airport ID", "errorDescription", "9_nowhere"], "notableError", new()
        {
            ["error_type"] = "Unknown airport ID", ["error_description"] = "9_nowhere",
        }),
        new Case("a notification opened by the player", "userNotificationInteraction",
            ["notificationName", "absent_day_3", "notificationLaunch", false], "notificationOpened", new()
            {
                ["notificationName"] = "absent_day_3", ["notificationLaunch"] = false, ["communicationState"] = "OPEN",
            }),
        new Case("a campaign's notification opened, its numbers left out", "userNotificationInteraction",
            ["notificationName", "spring", "communicationSender", "DeltaDNA", "campaignName", "Spring sale"], "notificationOpened", new()
            {
                ["notificationName"] = "spring", ["notificationLaunch"] = true, ["communicationState"] = "OPEN",
                ["communicationSender"] = "DeltaDNA", ["campaignId"] = -100, ["campaignName"] = "Spring sale",
                ["cohortGroup"] = "", ["cohortId"] = -100, ["cohortName"] = "",
            }),
        new Case("a notification delivered during play", "localNotificationReceived",
            ["notificationName", "goal_ready", "notificationLaunch", false], "notificationOpened", new()
            {
                ["notificationName"] = "goal_ready", ["notificationLaunch"] = false, ["communicationState"] = "DELIVERED",
            }),
        new Case("a technical test", "technicalTest", ["technicalTestName", "ping", "technicalTestMessage", "pong"], "technicalTest", new()
        {
            ["technical_test_name"] = "ping", ["technical_test_message"] = "pong",
        }),
        new Case("a failed login played offline", "loginFailureResolved", ["resolution", LoginFailedResolution.playOffline], "cloudLoginFailResolved", new()
        {
            ["cloud_login_fail_resolution"] = "playOffline",
        }),
        new Case("an account linked", "cloudAuthenticationEvent:Linked", ["authenticator", new GoogleSignInAuthenticator("GooglePlay")], "cloudSaveConnectAction", new()
        {
            ["cloud_connect_platform"] = "GooglePlay", ["cloud_connect_action"] = "linkAccount",
        }),
        new Case("an account made on a link", "cloudAuthenticationEvent:AccountCreated", [], "cloudSaveConnectAction", new()
        {
            ["cloud_connect_platform"] = "unknown", ["cloud_connect_action"] = "newAccount",
        }),
        new Case("a new cloud id", "cloudAuthenticationEvent:IdChanged", ["isNew", true, "previousID", "A1B2"], "cloudUserIDChanged", new()
        {
            ["previous_cloud_user_id"] = "A1B2", ["cloud_user_id_change_reason"] = "newID",
        }),
        new Case("a returning cloud id", "cloudAuthenticationEvent:IdChanged", [], "cloudUserIDChanged", new()
        {
            ["previous_cloud_user_id"] = "", ["cloud_user_id_change_reason"] = "returnID",
        }),
        new Case("a save conflict resolved", "cloudConflictResolved", ["resolution", CloudConflictResolution.useRemote], "cloudSaveResolved", new()
        {
            ["cloud_save_resolve_reason"] = "useRemote",
        }),
        new Case("a tap the interface reports", "uiInteraction", ["uiAction", "tap", "uiLocation", "screen_main", "uiName", "tab_map", "uiType", "button"], "uiInteraction", new()
        {
            ["ui_action"] = "tap", ["ui_location"] = "screen_main", ["ui_name"] = "tab_map", ["ui_type"] = "button",
        }),
    };

    /// <summary>
    /// The comparison covers the full set of properties, so a property added to an event in the
    /// observer has to be added to its case as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_framework_message_becomes_its_event_with_exactly_its_properties(Case @case)
    {
        // The capture is declared after the game and is therefore disposed before it, while the
        // game it listens to still exists.
        using var game = new PlayingGame();
        using var analytics = new AnalyticsCapture();
        // Besides the common properties, the preprocessors add the event's name, and the session and user for a consumer like this one.
        var commonNames = AnalyticsService.GetAllCommonEventProperties().Select(p => p.name).Concat(["client_event_name", "sessionID", "userID"]).ToHashSet();
        // Guards the subtraction below: if the list of common properties came back without the
        // game's own, the comparison would fail with a confusing pile of extra properties.
        Assert.Contains("game_id", commonNames);

        Messenger.DispatchWithNamedParameters(@case.message, @case.parameters);

        // Fails on two events as well as on none, so a message that is reported twice is caught
        // here.
        var (name, sent) = Assert.Single(analytics.events);
        Assert.Equal(@case.eventName, name);
        // Both properties are among the common names removed below, so their values have to be
        // checked before that.
        Assert.Equal(OrviaAnalyticsObserver.GAME_ID, sent["game_id"]);
        Assert.Equal(@case.eventName, sent["client_event_name"]);
        // An event property that shares its name with a common one is dropped here too, and its
        // case would then fail for lack of it.
        var own = sent.Where(p => !commonNames.Contains(p.Key)).ToDictionary();
        // Functions are read now, after the dispatch. The diamond sink needs this, because the
        // cases are built before the test's game exists and its wallet balance cannot be known
        // then.
        var expected = @case.properties.ToDictionary(p => p.Key, p => p.Value is Func<object?> read ? read() : p.Value);
        // Both sides are sorted by key, since the order of the properties carries no meaning.
        Assert.Equal(expected.OrderBy(p => p.Key), own.OrderBy(p => p.Key));
    }

    /// <summary>
    /// Runs a purchasable from the shipped data through the purchase system, unlike the table's
    /// diamond case, which dispatches a ready result and charges nothing itself.
    /// </summary>
    [Fact]
    public void A_diamond_purchase_of_the_shipped_data_is_reported_as_a_sink_with_the_balance_left_after_it()
    {
        using var game = new PlayingGame();
        using var analytics = new AnalyticsCapture();
        // Sets a known balance, so that the crate's price of 20 must leave exactly 80.
        GameState.current.wallet[Currency.diamonds] = 100;
        var crate = PurchaseSystem.instance!.GetPurchasable("diamond_cash_crate")!;
        // Filled in by the request's callback; it stays null until the purchase has been answered.
        PurchaseResult? answer = null;

        PurchaseSystem.instance.StartPurchase(new PurchaseRequest(crate, result => answer = result));
        // The answer may take some frames to arrive, so the game is run until the callback has
        // fired or the limit is reached.
        Assert.True(game.Game.RunUntil(() => answer is not null, 60));

        Assert.True(answer!.isSuccessful);
        var sink = Assert.Single(analytics.Named("economySink"));
        // The balance of 80 shows that the payment is taken before the event reads the wallet. The
        // answer's request supplies the guid that serves as transaction ID.
        Assert.Equal(("diamonds", 20, 80, "Economy Purchase", "diamond_cash_crate", answer.request.guid.ToString()),
            (sink["economy_item_id"], sink["economy_item_quantity"], sink["economy_item_new_balance"], sink["economy_sink_reason"],
                sink["economy_sink_reason_id"], sink["economy_transaction_id"]));
    }

    /// <summary>
    /// Covers the link between shipped storyboard data and code: the clip names its message as
    /// text, so renaming the message on one side alone would break the end of the tutorial.
    /// </summary>
    [Fact]
    public void The_shipped_tutorial_clip_that_ends_the_core_tutorial_reports_it_and_unlocks_the_core_content_as_it_completes()
    {
        using var game = new PlayingGame();
        using var analytics = new AnalyticsCapture();
        // Searches the clips of all sequences by the message they send on completion. Single
        // throws if no clip or more than one sends it.
        var clip = Vantor.Storyboard.StoryboardSystem.instance!.Sequences.SelectMany(s => s.Clips)
            .Single(c => c.model!.onCompletedMessages.Contains("coreTutorialFinished"));
        // Without this check the final assertion could pass on content that had been unlocked from
        // the start.
        Assert.False(LockedContentSystem.instance!.IsContentUnlocked(OrviaAnalyticsObserver.CONTENT_LOCK_CORE_TUTORIAL));

        // Finishes the clip directly, so the sequence does not have to be played through to reach
        // it.
        clip.OnFinish();

        var finished = Assert.Single(analytics.Named("tutorialCoreFinished"));
        // The minutes depend on the clock, so the type is checked and the value is not.
        Assert.IsType<float>(finished["real_minutes_since_install"]);
        Assert.True(LockedContentSystem.instance.IsContentUnlocked(OrviaAnalyticsObserver.CONTENT_LOCK_CORE_TUTORIAL));
    }

    [Fact]
    public void A_tap_on_a_popup_s_pill_button_is_reported_with_the_button_s_name_and_the_popup_s_id()
    {
        using var game = new PlayingGame();
        using var analytics = new AnalyticsCapture();
        // The template has to be registered with the runtime before the popup that uses it is
        // spawned.
        Orvia.Frontend.VaultPopupTemplate.Register(game.Game.Host.Runtime.Templates);
        var vault = Orvia.Frontend.GameUI.Spawn(Orvia.Frontend.UIConstants.popup_vault)!;
        // The popup needs frames to open, and the tap is meant for one that is fully visible.
        Assert.True(game.Game.RunUntil(() => vault.state == UIEntityState.visible, 60));
        // The button is found by its scene object's name, the same name the event must report. No
        // match gives null, which the next assertion catches; two matches throw.
        var close = vault.entity!.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>().SingleOrDefault(b => b.SceneObject.Name == "Close")?.SceneObject;
        Assert.NotNull(close);

        Assert.True(game.Game.Host.Tap(close));
        // Runs a frame after the tap, so the input can be handled before the events are read.
        game.Game.Host.RunFrame();

        var tap = Assert.Single(analytics.Named("uiInteraction"));
        Assert.Equal(("tap", "popup_vault", "Close", "button"), (tap["ui_action"], tap["ui_location"], tap["ui_name"], tap["ui_type"]));
        // Reporting the tap must not replace the button's own action, so the popup still has to
        // leave the visible state.
        Assert.True(game.Game.RunUntil(() => vault.state != UIEntityState.visible, 60), "the popup's own action no longer runs");
    }

    /// <summary>
    /// Covers both boots with the same four messages. The slow one adds a fifth event of its own,
    /// for the player's answer to the failed login.
    /// </summary>
    [Theory]
    // whether the first login times out and the player answers "retry", so the boot's events come long before a session
    [InlineData(false)]
    [InlineData(true)]
    public void Messages_of_the_loading_game_wait_for_the_observer_and_then_reach_the_backend_as_player_events_in_order(bool slowLogin)
    {
        using var start = new GameStart();
        // The fault has to be in place before the first frame, since the login belongs to the boot
        // that the frames drive.
        if (slowLogin) start.Backend!.InjectFault("Login", LocalBackendFault.TimeOut());
        var loginFailed = false;
        // Subscribed before any frame runs, so the failure cannot pass unnoticed.
        CloudAuthenticationSystem.instance!.onLoginFailed += () => loginFailed = true;
        // A single frame is run here, after which the observer exists but is not ready. That is
        // the state in which messages must be queued.
        start.Host.RunFrame();
        var observer = OrviaAnalyticsObserver.instance!;
        Assert.NotEqual(SystemStatus.ready, observer.systemStatus);

        Messenger.DispatchWithNamedParameters("vantor:rewardedVideoOpened", "request", VideoRequest, "sdkInfo", Max, "network", "AdColony");
        Messenger.DispatchWithNamedParameters("purchaseFinished", "result", new PurchaseResult(StoreRequest(), (3, "The store declined")));
        Messenger.DispatchWithNamedParameters("localNotificationReceived", "notificationName", "goal_ready", "notificationLaunch", false);
        Messenger.DispatchWithNamedParameters("notableError", "errorType", "Unknown airport ID", "errorDescription", "9_nowhere");
        // All four messages were turned into events and are being held. A lower count would mean
        // that an early message was lost.
        Assert.Equal(4, observer.queuedEventCount);

        // The order matters, as it is compared with the backend's order below. The login answer
        // comes last because it is given after the four messages were queued.
        string[] reported = ["adStarted", "iapFailed", "notificationOpened", "notableError", .. slowLogin ? new[] { "cloudLoginFailResolved" } : []];
        // Reads the backend's store anew on each call and keeps the names under test, so other
        // events from the boot do not disturb the counts. Until a player is logged in the list is
        // empty.
        List<(string Name, string Body)> PlayerEvents() =>
            start.Backend!.currentPlayFabID is { } player ? [.. start.Backend.Database.GetPlayerEvents(player).Where(e => reported.Contains(e.Name))] : [];
        if (slowLogin)
        {
            Assert.True(start.RunUntil(() => loginFailed), "the first login did not fail");
            // The failed login leaves the events unwritten, so they must still be waiting when the
            // retry is chosen.
            Assert.Empty(PlayerEvents());
            // Choosing retry lets the boot go on, and is itself reported as
            // cloudLoginFailResolved.
            CloudAuthenticationSystem.instance!.ResolveLoginFailure(LoginFailedResolution.retry);
        }
        Assert.True(start.RunUntilLoaded());
        // Loading can finish before the backend has stored the events, so the test goes on running
        // until their number is reached.
        Assert.True(start.RunUntil(() => PlayerEvents().Count >= reported.Length), "the events did not reach the backend");

        var written = PlayerEvents();
        // Compares names in stored order, which also rules out duplicates: a second copy of an
        // event would make the list longer than expected.
        Assert.Equal(reported, written.Select(e => e.Name));
        var bodies = written.Select(e => JObject.Parse(e.Body)).ToList();
        // Events queued before the observer was ready must still carry the common properties when
        // they are finally stored.
        Assert.All(bodies, body => Assert.Equal((OrviaAnalyticsObserver.GAME_ID, "desktop"), ((string?)body["game_id"], (string?)body["release_scheme"])));
        // Positions 0 to 3 are the four dispatched messages in both runs, because the slow login's
        // extra event comes after them.
        Assert.Equal("AdColony", (string?)bodies[0]["ad_adapter"]);
        Assert.Equal("The store declined", (string?)bodies[1]["iap_failed_reason"]);
        Assert.Equal("DELIVERED", (string?)bodies[2]["communicationState"]);
        Assert.Equal("9_nowhere", (string?)bodies[3]["error_description"]);
        Assert.Equal("notableError", (string?)bodies[3]["client_event_name"]);
    }
}
