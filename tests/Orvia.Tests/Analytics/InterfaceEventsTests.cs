/*
 * Drives the running game through the static messenger, or through the shop and popup systems, and
 * checks two results of each action. The framework's events are captured in memory by the
 * analytics capture, while the publisher's calls are read back as JSON lines from a file in the
 * game's data folder. The main theory takes its rows from a table that pairs each message with the
 * expected event, call, arguments and additional data; smaller tests cover the shop, predictions,
 * the core tutorial and prompts. The file keeps growing while the game runs, so a test that looks
 * at publisher calls counts the lines first and then reads only what comes after that count.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Orvia.Analytics;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.Analytics.Prediction;
using Vantor.Cloud;
using Vantor.Storyboard;

namespace Orvia.Tests.Analytics;

/// <summary>
/// The tutorial, interface, account, notification, error and prediction messages in the game started as the app
/// starts it: each message through the real bus gives the framework's event and then the publisher's call, read
/// back from the data folder's analytics file as the publisher's stand-in wrote it.
/// </summary>
public sealed class InterfaceEventsTests : IDisposable
{
    /// <summary>
    /// Declared before the capture, so the game object exists first; Dispose releases the two in
    /// the opposite order.
    /// </summary>
    private readonly GameStart game = new();
    private readonly AnalyticsCapture analytics = new();

    // The storyboard settings' groups for these tests: the third sequence of the flattened list has three clips.
    private static readonly StoryboardClipModel[] ThirdClips =
        [new TimeClipModel { name = "board_intro" }, new TimeClipModel { name = "board_tap" }, new TimeClipModel { name = "board_done", sendAnalytics = false }];
    /// <summary>
    /// Sits at index 2 once the constructor has set the groups: tutorial_welcome is 0,
    /// tutorial_gates is 1 and this one is 2, which is the level the cases expect. The spread
    /// builds a new list but keeps the same clip objects as ThirdClips, so a case can pass
    /// ThirdClips[1] and have it found in this sequence.
    /// </summary>
    private static readonly StoryboardSequenceModel Third = new() { name = "tutorial_boarding", clips = [.. ThirdClips] };

    /// <summary>Stands for the real minutes since install, which the test can only check to be a non-negative double.</summary>
    private const string AnyMinutes = "<minutes>";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory starts from a
    /// freshly loaded game with these groups and an empty event list.
    /// </summary>
    public InterfaceEventsTests()
    {
        // Loading has to finish first, because the next statement dereferences the storyboard
        // system's instance and its settings.
        Assert.True(game.RunUntilLoaded());
        // The split into two groups matters: tutorial_boarding is second within its own group but
        // third overall, so an index counted per group would give 1 and fail the cases that expect
        // level 2.
        StoryboardSystem.instance!.settings!.groups =
        [
            new StoryboardSequenceGroup { name = "1_regional", sequences = [new() { name = "tutorial_welcome" }] },
            new StoryboardSequenceGroup { name = "2_boarding", sequences = [new() { name = "tutorial_gates" }, Third] },
        ];
        // The account cases expect this id back as connected_user_id.
        Identity.cloudUserID = "cloud-7";
        // Drops the events recorded while the game loaded, so that tests can demand exact counts.
        // The publisher's file isn't emptied here, which is why tests take a line count before
        // they act.
        analytics.events.Clear();
    }

    /// <summary>
    /// Releases the capture while the game still exists, then the game.
    /// </summary>
    public void Dispose()
    {
        analytics.Dispose();
        game.Dispose();
    }

    /// <summary>A message in; the framework's event, then the publisher's call with its arguments and the extra keys of its additional data.</summary>
    public sealed record Case(string label, string message, object?[] parameters, string? frameworkEvent, string? call,
        Dictionary<string, object?>? arguments = null, Dictionary<string, object?>? extra = null)
    {
        /// <summary>
        /// Replaces the text a record generates, which would spell out the members and their
        /// values, so a row is identified by its label alone.
        /// </summary>
        public override string ToString() => label;
    }

    /// <summary>
    /// Builds the expected additional data of a tutorial case: the client event name, the minutes
    /// marker that AssertSameValue checks by type and sign, and whatever pairs the case adds.
    /// </summary>
    private static Dictionary<string, object?> Tutorial(string clientEventName, params (string key, object? value)[] more)
    {
        var extra = new Dictionary<string, object?> { ["client_event_name"] = clientEventName, ["real_minutes_since_install"] = AnyMinutes };
        // Assigning through the indexer lets a pair replace one of the two starting entries, where
        // Add would throw on a duplicate key.
        foreach (var (key, value) in more) extra[key] = value;
        return extra;
    }

    /// <summary>
    /// Same as Tutorial but without the minutes. The theory compares the key sets exactly, so using
    /// this for a tutorial case would fail on the extra real_minutes_since_install key.
    /// </summary>
    private static Dictionary<string, object?> Client(string clientEventName, params (string key, object? value)[] more)
    {
        var extra = new Dictionary<string, object?> { ["client_event_name"] = clientEventName };
        foreach (var (key, value) in more) extra[key] = value;
        return extra;
    }

    /// <summary>
    /// Expected arguments of a levelComplete call. The null entries aren't optional: the theory
    /// compares the key sets, so score, reward and is_tutorial must be present in the call with a
    /// JSON null. A level of -1 is expected for a sequence that the settings don't hold.
    /// </summary>
    private static Dictionary<string, object?> LevelComplete(int level, string missionName) => new()
    {
        ["level"] = level, ["attempt_number"] = -1, ["score"] = null, ["reward"] = null, ["level_collection_1"] = "",
        ["level_collection_2"] = "", ["mission_type"] = "ftue", ["mission_name"] = missionName, ["is_tutorial"] = null,
    };

    /// <summary>
    /// Expected arguments of a notificationOpened call. State and notification_id are the same for
    /// each case, and launch is the text "True" or "False" rather than a boolean. Cases without
    /// campaign data expect -100 for both numeric ids and empty text for the names.
    /// </summary>
    private static Dictionary<string, object?> Notification(int campaignId, string campaignName, string cohortGroup, int cohortId, string cohortName,
        string sender, string launch, string name) => new()
    {
        ["campaign_id"] = campaignId, ["campaign_name"] = campaignName, ["cohort_group"] = cohortGroup, ["cohort_id"] = cohortId,
        ["cohort_name"] = cohortName, ["sender"] = sender, ["state"] = "OPEN", ["notification_id"] = -1, ["launch"] = launch, ["name"] = name,
    };

    /// <summary>
    /// Wraps the given rows in a prediction. With no rows the result is an empty list rather than
    /// null, which is the input of the case expecting neither an event nor a call. The version 1.5f
    /// is expected to reach the publisher as the text "1.5".
    /// </summary>
    private static LTVModelData Prediction(params NodelResultData[] rows) =>
        new() { ts = "2026-12-28T10:00:00Z", status = "ok", model_name = "pltv_churn", model_version = 1.5f, result = [.. rows] };

    /// <summary>
    /// Sets each field that the prediction tests look for. The two predicted values, 12.5 and 0.25,
    /// are exact in binary, so their float form is written to JSON without rounding digits.
    /// </summary>
    private static readonly NodelResultData Row = new()
    {
        app_id = "com.vantor.orvia", platform = "desktop", source = "proxy", dx_maturity = 7, dy_target = 30, alive = 0.75, recency = 2.5,
        frequency = 4, monetary_value = 9.99, LTV_pred = 12.5f, purch_pred = 0.25f,
    };

    /// <summary>
    /// A null event or call means that none may be sent, and a null extra skips the additional data
    /// check. In Third, clip 1 of 0 to 2 isn't the last and gives levelStep with step number 1,
    /// while clip 2 gives levelComplete. Clip 2 also has sendAnalytics off, so the framework event
    /// is absent although the publisher is still called. The stray sequence has a single clip,
    /// which is therefore its last: levelComplete, step 0, level -1. With a null clip list the step
    /// number is -1 too.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("the last clip of the third sequence", "storyboardClipCompleted", ["sequenceModel", Third, "clipModel", ThirdClips[2]],
            null, "levelComplete", LevelComplete(2, "tutorial_boarding"),
            Tutorial("tutorialStepCompleted", ("tutorial_step_id", "board_done"), ("tutorial_step_number", 2))),
        new Case("an earlier clip of the third sequence", "storyboardClipCompleted", ["sequenceModel", Third, "clipModel", ThirdClips[1]],
            "tutorialStepCompleted", "levelStep", new()
            {
                ["level"] = 2, ["score"] = -1, ["level_collection_1"] = "", ["level_collection_2"] = "", ["mission_type"] = "ftue",
                ["mission_name"] = "tutorial_boarding", ["attempt_number"] = null,
            },
            Tutorial("tutorialStepCompleted", ("tutorial_step_id", "board_tap"), ("tutorial_step_number", 1))),
        new Case("a clip of a sequence the settings do not hold", "storyboardClipCompleted",
            ["sequenceModel", new StoryboardSequenceModel { name = "stray", clips = [ThirdClips[0]] }, "clipModel", ThirdClips[0]],
            "tutorialStepCompleted", "levelComplete", LevelComplete(-1, "stray"),
            Tutorial("tutorialStepCompleted", ("tutorial_step_id", "board_intro"), ("tutorial_step_number", 0))),
        new Case("a clip of a sequence read without its clip list", "storyboardClipCompleted",
            ["sequenceModel", new StoryboardSequenceModel { name = "broken", clips = null! }, "clipModel", ThirdClips[0]],
            "tutorialStepCompleted", "levelComplete", LevelComplete(-1, "broken"),
            Tutorial("tutorialStepCompleted", ("tutorial_step_id", "board_intro"), ("tutorial_step_number", -1))),
        new Case("a clip without its sequence", "storyboardClipCompleted", ["clipModel", ThirdClips[0]], null, null),
        new Case("a clip whose sequence is text", "storyboardClipCompleted", ["sequenceModel", "tutorial_boarding", "clipModel", ThirdClips[0]], null, null),
        new Case("a cancelled sequence", "storyboardClipCancelled", ["sequenceModel", Third, "clipModel", ThirdClips[0], "reason", "skipped"],
            "tutorialSkipped", "levelComplete", LevelComplete(2, "tutorial_boarding"), Tutorial("tutorialSkipped")),
        new Case("the core tutorial finished", "coreTutorialFinished", [], "tutorialCoreFinished", "levelComplete",
            LevelComplete(0, "core_tutorial"), Tutorial("tutorialCoreFinished")),
        new Case("a tap on a diamond shop button", "uiInteraction",
            ["uiAction", "tap", "uiLocation", "screen_main", "uiName", "GetMoreDiamonds", "uiType", "button"], "uiInteraction", "shopEntered",
            new() { ["shop_name"] = "shop", ["shop_id"] = "", ["shop_type"] = "" },
            Client("uiInteraction", ("ui_location", "screen_main"), ("ui_name", "GetMoreDiamonds"))),
        new Case("a tap on the settings", "uiInteraction",
            ["uiAction", "tap", "uiLocation", "screen_main", "uiName", "settings", "uiType", "button"], "uiInteraction", "uiInteraction",
            new() { ["ui_action"] = "tap", ["ui_name"] = "settings", ["ui_location"] = "screen_main", ["ui_type"] = "button" },
            Client("uiInteraction")),
        new Case("a named tap with nothing else", "uiInteraction", ["uiName", "tab_map"], "uiInteraction", "uiInteraction",
            new() { ["ui_action"] = "unknown", ["ui_name"] = "tab_map", ["ui_location"] = "unknown", ["ui_type"] = "unknown" },
            Client("uiInteraction")),
        new Case("a tap without a name", "uiInteraction", ["uiAction", "tap", "uiLocation", "screen_main"], "uiInteraction", null),
        new Case("an account linked", "cloudAuthenticationEvent:Linked", ["authenticator", new GoogleSignInAuthenticator("GooglePlay")],
            "cloudSaveConnectAction", "socialConnect", new() { ["connected_user_id"] = "cloud-7", ["alias"] = "", ["platform"] = "GooglePlay" },
            Client("cloudSaveConnectAction", ("cloud_connect_action", "linkAccount"))),
        new Case("an account made", "cloudAuthenticationEvent:AccountCreated", [], "cloudSaveConnectAction", "socialConnect",
            new() { ["connected_user_id"] = "cloud-7", ["alias"] = "", ["platform"] = "unknown" },
            Client("cloudSaveConnectAction", ("cloud_connect_action", "newAccount"))),
        new Case("an account unlinked, its authenticator of the wrong type", "cloudAuthenticationEvent:Unlinked", ["authenticator", 42],
            "cloudSaveConnectAction", "socialConnect", new() { ["connected_user_id"] = "cloud-7", ["alias"] = "", ["platform"] = "unknown" },
            Client("cloudSaveConnectAction", ("cloud_connect_action", "unlinkAccount"))),
        new Case("a save conflict resolved", "cloudConflictResolved", ["resolution", CloudConflictResolution.useRemote], "cloudSaveResolved",
            "debugEvent", new() { ["message"] = "useRemote" }, Client("cloudSaveResolved")),
        new Case("a save conflict resolved without a resolution", "cloudConflictResolved", [], "cloudSaveResolved",
            "debugEvent", new() { ["message"] = "useLocal" }, Client("cloudSaveResolved")),
        new Case("a failed login played offline", "loginFailureResolved", ["resolution", LoginFailedResolution.playOffline], "cloudLoginFailResolved",
            "debugEvent", new() { ["message"] = "playOffline" }, Client("cloudSaveResolved")),
        new Case("a failed login resolved without a resolution", "loginFailureResolved", [], "cloudLoginFailResolved",
            "debugEvent", new() { ["message"] = "retry" }, Client("cloudSaveResolved")),
        new Case("a new cloud id", "cloudAuthenticationEvent:IdChanged", ["previousID", "A1B2", "isNew", true], "cloudUserIDChanged",
            "debugEvent", new() { ["message"] = "A1B2:newID" }, Client("cloudUserIDChanged")),
        new Case("a returning cloud id", "cloudAuthenticationEvent:IdChanged", [], "cloudUserIDChanged",
            "debugEvent", new() { ["message"] = ":returnID" }, Client("cloudUserIDChanged")),
        new Case("a notification opened without campaign data", "userNotificationInteraction", [], "notificationOpened", "notificationOpened",
            Notification(-100, "", "", -100, "", "", "True", ""), Client("notificationOpened")),
        new Case("a campaign's notification opened", "userNotificationInteraction",
            ["campaignId", 31, "campaignName", "Spring sale", "cohortGroup", "A", "cohortId", 4, "cohortName", "payers", "communicationSender", "DeltaDNA",
                "notificationLaunch", false, "notificationName", "spring"],
            "notificationOpened", "notificationOpened", Notification(31, "Spring sale", "A", 4, "payers", "DeltaDNA", "False", "spring"),
            Client("notificationOpened")),
        new Case("a notification delivered during play", "localNotificationReceived", ["notificationName", "goal_ready", "campaignId", "not a number"],
            "notificationOpened", "notificationOpened", Notification(-100, "", "", -100, "", "", "True", "goal_ready"), Client("notificationOpened")),
        new Case("a notable error", "notableError", ["errorType", "Unknown airport ID", "errorDescription", "9_nowhere"], "notableError",
            "errorEvent", new() { ["error_type"] = 0, ["message"] = "Unknown airport ID: 9_nowhere" }, Client("notableError")),
        new Case("a notable error without its type", "notableError", ["errorDescription", "9_nowhere"], null, null),
        new Case("a payer prediction", "marlunePredictionCall", ["marlunePredictionObject", Prediction(Row, new NodelResultData { dx_maturity = 1 })],
            "marlunePredictionCall", "predictionResult", new()
            {
                ["model_name"] = "pltv_churn", ["model_version"] = "1.5", ["model_input"] = "{}", ["model_output"] = "{\"LTV_pred\":12.5,\"purch_pred\":0.25}",
            }, null),
        new Case("a payer prediction without rows", "marlunePredictionCall", ["marlunePredictionObject", Prediction()], null, null),
        new Case("a payer prediction of the wrong type", "marlunePredictionCall", ["marlunePredictionObject", "{}"], null, null),
    };

    /// <summary>
    /// Reads the whole file again on each call and keeps the publisher's lines in file order, so
    /// Skip with an earlier count leaves just the later ones. Date parsing is off because Json.NET
    /// would otherwise turn text that looks like an ISO date into a date token, and comparisons
    /// with strings would no longer see the text as written.
    /// </summary>
    private List<JObject> PublisherCalls() =>
        [.. File.ReadAllLines(Path.Combine(game.Data.Path, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName))
            .Select(line => JObject.Load(new JsonTextReader(new StringReader(line)) { DateParseHandling = DateParseHandling.None }))
            .Where(l => (string?)l["consumer"] == DesktopPublisherAnalytics.ConsumerName)];

    /// <summary>
    /// Compares one expected value with the JSON that was written. A missing token and a JSON null
    /// count as equal here, so callers compare the key sets separately to prove that a key is
    /// present.
    /// </summary>
    private static void AssertSameValue(object? expected, JToken? actual, string key)
    {
        // The marker is a constant, so this matches by value. It stands for a number that changes
        // from run to run and can't be compared exactly.
        if (expected is AnyMinutes)
        {
            // Demands a Float token, so a whole number written without a decimal point fails even
            // though it could be converted to a double.
            Assert.True(actual is { Type: JTokenType.Float } && (double)actual >= 0, key + " is not a non-negative double: " + actual);
            return;
        }
        // JToken.FromObject throws on null, so an expected null is turned into a JSON null first.
        var wanted = expected is null ? JValue.CreateNull() : JToken.FromObject(expected);
        // DeepEquals compares token types as well as values: the text "2" or the float 2.0 doesn't
        // match the integer 2.
        Assert.True(JToken.DeepEquals(wanted, actual ?? JValue.CreateNull()), $"{key}: expected {wanted.ToString(Formatting.None)}, got {actual?.ToString(Formatting.None)}");
    }

    /// <summary>
    /// Runs one row of the table from message to file. The framework's events are checked first,
    /// then the publisher's call by name, argument keys and argument values, and last the
    /// additional data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_message_gives_the_framework_s_event_then_the_publisher_s_call_with_exactly_its_arguments(Case @case)
    {
        var before = PublisherCalls().Count;
        // The keys the observer gives when no event is passed in. They are used below to tell the
        // shared part of the additional data from what the event itself adds.
        var commonKeys = OrviaAnalyticsObserver.instance!.GetPublisherEventProperties(null).Keys.ToHashSet();

        Messenger.DispatchWithNamedParameters(@case.message, @case.parameters);

        // Finishing the core tutorial also unlocks content, which can report contentUnlockReached;
        // it is left out so that a row names just the event of its own message.
        var frameworkEvents = analytics.events.Select(e => e.name).Where(n => n != "contentUnlockReached").ToList();
        // Compares whole lists, so a second event or an unexpected one fails the row just as a
        // missing one does.
        Assert.Equal(@case.frameworkEvent is null ? [] : new[] { @case.frameworkEvent }, frameworkEvents);
        // An unlock's own report belongs to the content family's handler.
        var calls = PublisherCalls().Skip(before).Where(c => (string?)c["name"] != "featureUnlocked").ToList();
        // With no call expected the row ends here, which is why such rows can leave their
        // arguments null.
        if (@case.call is null)
        {
            Assert.Empty(calls);
            return;
        }
        var call = Assert.Single(calls);
        Assert.Equal(@case.call, (string?)call["name"]);
        var properties = (JObject)call["properties"]!;
        // Both sides are sorted because the order of the keys doesn't matter, only the set. The
        // additional_data key is appended here so that rows needn't list it, and an argument too
        // many fails as surely as one missing.
        Assert.Equal(@case.arguments!.Keys.Append("additional_data").Order(), properties.Properties().Select(p => p.Name).Order());
        foreach (var (key, value) in @case.arguments!) AssertSameValue(value, properties[key], key);

        var data = (JObject)properties["additional_data"]!;
        // The payer prediction carries its own additional data without the shared keys, so its row
        // stops here; the exact content has a separate test below.
        if (@case.extra is null) return;
        Assert.True(commonKeys.IsSubsetOf(data.Properties().Select(p => p.Name)), "the publisher property set is incomplete");
        Assert.Equal(Identity.sessionID, (string?)data["sessionID"]);
        // Keeps the keys that aren't shared, plus client_event_name even when the shared set holds
        // it, since each expected set includes that key.
        var own = data.Properties().Where(p => !commonKeys.Contains(p.Name) || p.Name == "client_event_name").ToList();
        Assert.Equal(@case.extra.Keys.Order(), own.Select(p => p.Name).Order());
        foreach (var (key, value) in @case.extra) AssertSameValue(value, data[key], key);
    }

    /// <summary>
    /// Two of the rows pass a button name that counts as entering the shop. The null row leaves the
    /// name out, and the call must then be a plain interaction carrying the default shop name.
    /// </summary>
    [Theory]
    // the name the way into the shop reports → the publisher's call
    [InlineData("shop", "shopEntered")]
    [InlineData("UnlockStaff", "shopEntered")]
    [InlineData(null, "uiInteraction")]
    public void Opening_the_shop_from_its_buttons_is_entering_the_shop_for_the_publisher(string? uiName, string call)
    {
        // Unlocking comes before the count, so lines written by the unlock itself fall outside
        // what is examined.
        LockedContentSystem.instance!.UnlockContent(UINavigator.SHOP_CONTENT_LOCK);
        var before = PublisherCalls().Count;

        UINavigator.OpenShopScreen(null, uiName, "screen_staff.ST01");

        // Exactly one of the two names may occur, so sending both calls for one opening would
        // fail. Other publisher calls made while the screen opens are ignored.
        var sent = Assert.Single(PublisherCalls().Skip(before), c => (string?)c["name"] is "shopEntered" or "uiInteraction");
        Assert.Equal(call, (string?)sent["name"]);
        var data = sent["properties"]!["additional_data"]!;
        Assert.Equal("uiInteraction", (string?)data["client_event_name"]);
        // The name and location are in different places for the two calls: shopEntered has no
        // arguments for them, so they travel in the additional data, while uiInteraction has
        // ui_name among its arguments.
        if (call == "shopEntered") Assert.Equal((uiName, "screen_staff.ST01"), ((string?)data["ui_name"], (string?)data["ui_location"]));
        else Assert.Equal(UINavigator.DEFAULT_SHOP_UI_NAME, (string?)sent["properties"]!["ui_name"]);
    }

    /// <summary>
    /// Complements the prediction row of the table by checking the values in the framework's event
    /// and the whole additional data.
    /// </summary>
    [Fact]
    public void A_payer_prediction_reports_its_first_row_and_gives_the_publisher_the_model_s_own_data_only()
    {
        var before = PublisherCalls().Count;

        // The second row differs in dx_maturity, 1 against 7, so the 7 expected below shows that
        // the first row was used.
        Messenger.DispatchWithNamedParameters("marlunePredictionCall", "marlunePredictionObject", Prediction(Row, new NodelResultData { dx_maturity = 1 }));

        var sent = Assert.Single(analytics.Named(OrviaAnalyticsObserver.EVENT_PAYER_PREDICTION_CALL));
        // The event is narrowed to the model's keys before the comparison, so other properties it
        // carries don't affect the result.
        Assert.Equal(
            new Dictionary<string, object?>
            {
                ["dx_maturity"] = 7, ["dy_target"] = 30, ["alive"] = 0.75, ["recency"] = 2.5, ["frequency"] = 4.0, ["monetary_value"] = 9.99,
                ["LTV_pred"] = 12.5f, ["purch_pred"] = 0.25f,
            },
            sent.Where(p => p.Key is "dx_maturity" or "dy_target" or "alive" or "recency" or "frequency" or "monetary_value" or "LTV_pred" or "purch_pred")
                .ToDictionary());
        // No filter on the name here: the message must lead to a single publisher call of whatever
        // kind.
        var data = (JObject)Assert.Single(PublisherCalls().Skip(before))["properties"]!["additional_data"]!;
        // Compares the serialized text, so the order of the keys counts and a shared key such as
        // sessionID would fail the test.
        Assert.Equal(
            """{"experiment_name":"TODO_experiment_name","variant":"ok","dx_maturity":7,"dy_target":30}""",
            data.ToString(Formatting.None));
    }

    /// <summary>
    /// Sends the finishing message twice and expects two change notices and two tracked tokens, so
    /// neither the unlock nor the attribution event may be suppressed the second time.
    /// </summary>
    [Fact]
    public void The_core_tutorial_s_end_unlocks_its_content_every_time_and_tracks_its_attribution_event()
    {
        var changes = new List<string?>();
        var listener = new Listener();
        // Collects the content id of each change notice; a notice without parameters or without an
        // id adds null, which would fail the comparison below.
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, listener,
            p => changes.Add(p?.GetValue<string?>(LockedContentSystem.PARAM_CONTENT_ID, null)));
        try
        {
            // Confirms the starting state, as the check after the first message would prove
            // nothing if the content were already unlocked.
            Assert.False(LockedContentSystem.instance!.IsContentUnlocked(OrviaAnalyticsObserver.CONTENT_LOCK_CORE_TUTORIAL));

            Messenger.Dispatch(CommonMessages.MESSAGE_CORE_TUTORIAL_FINISHED);
            Assert.True(LockedContentSystem.instance.IsContentUnlocked(OrviaAnalyticsObserver.CONTENT_LOCK_CORE_TUTORIAL));
            // Already unlocked: unlocked again, and the change is announced again.
            Messenger.Dispatch(CommonMessages.MESSAGE_CORE_TUTORIAL_FINISHED);
        }
        finally
        {
            // The messenger is static, so the registration is removed even when an assertion in
            // the block fails; otherwise the callback could outlive this test.
            Messenger.RemoveObserver(listener);
        }

        Assert.Equal(["tutorial/core", "tutorial/core"], changes);
        // Reads the attribution service's lines from the same file. There is no earlier count to
        // skip, so the total of 2 also covers the loading phase.
        var tracked = File.ReadAllLines(Path.Combine(game.Data.Path, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName))
            .Select(JObject.Parse)
            .Where(l => (string?)l["consumer"] == DesktopAttributionService.ConsumerName && (string?)l["name"] == "trackEvent")
            .Select(l => (string?)l["properties"]!["token"]);
        Assert.Equal(2, tracked.Count(token => token == OrviaAnalyticsObserver.ADJUST_TOKEN_TUTORIAL_CORE_FINISHED.android));
    }

    /// <summary>
    /// Has no behaviour of its own; its instance is the owner under which a callback is registered
    /// and later removed.
    /// </summary>
    private sealed class Listener : IMessageObserver;

    /// <summary>
    /// The first row passes no arguments, so the reason falls back to "unknown" and the id to the
    /// entity's own name. The third shows an override replacing that name. The last supplies both
    /// arguments and still expects nothing, so it is the entity that decides whether a prompt is
    /// reported, not the arguments.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?> PromptCases => new()
    {
        // entity, its "promptReason" and "promptIDOverride" arguments → the reported reason and id (none: not a prompt)
        { UIConstants.popup_rate_us, null, null, "unknown", UIConstants.popup_rate_us },
        { UIConstants.popup_notification_prompt, "notification_prompt_trigger_general", null, "notification_prompt_trigger_general", UIConstants.popup_notification_prompt },
        { UIConstants.popup_gdpr_consent, "first_start", "consent_v2", "first_start", "consent_v2" },
        { UIConstants.popup_simple_okay, "first_start", "consent_v2", null, null },
    };

    /// <summary>
    /// Announces a spawn by hand with a controller built from the entity's data, so the reporting
    /// is tested without bringing the popup onto the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(PromptCases))]
    public void A_spawned_entity_tagged_as_a_prompt_is_reported_with_its_reason_and_id(string entity, string? reason, string? idOverride,
        string? sentReason, string? sentID)
    {
        var arguments = new SmartDictionary();
        // An argument that a row leaves null is not added at all, so the fallback is tested on a
        // missing key and not on a null value.
        if (reason is not null) arguments[OrviaAnalyticsObserver.ARG_PROMPT_REASON] = reason;
        if (idOverride is not null) arguments[OrviaAnalyticsObserver.ARG_PROMPT_ID_OVERRIDE] = idOverride;

        Messenger.Dispatch(UISystem.MESSAGE_ENTITY_SPAWNED,
            new SmartDictionary { [UISystem.PARAM_CONTROLLER] = new UIEntityController(UISystem.instance!.GetEntityData(entity), arguments) });

        var prompts = analytics.Named(OrviaAnalyticsObserver.EVENT_PROMPT_TRIGGERED).ToList();
        if (sentReason is null)
        {
            Assert.Empty(prompts);
            return;
        }
        var prompt = Assert.Single(prompts);
        Assert.Equal((sentReason, sentID), (prompt["prompt_reason"], prompt["prompt_id"]));
        // These prompts have no time limit, and the key must then be absent, not present with an
        // empty value.
        Assert.False(prompt.ContainsKey("prompt_time_limit_minutes_initial"));
    }

    /// <summary>
    /// Goes through the real spawn, unlike the theory above, and so also proves that the UI system
    /// announces the popup with its arguments intact.
    /// </summary>
    [Fact]
    public void The_reminder_popup_spawned_by_the_game_is_reported_as_a_prompt_when_it_appears()
    {
        var popup = UISystem.instance!.Spawn(UIConstants.popup_notification_prompt,
            new SmartDictionary { [OrviaAnalyticsObserver.ARG_PROMPT_REASON] = "notification_prompt_trigger_goal" });
        // Spawning doesn't make the popup visible at once, so the game is run on until it is, with
        // 120 as the limit for giving up.
        Assert.True(game.RunUntil(() => popup.state == UIEntityState.visible, 120), "the reminder popup never showed");

        var prompt = Assert.Single(analytics.Named(OrviaAnalyticsObserver.EVENT_PROMPT_TRIGGERED));
        Assert.Equal(("notification_prompt_trigger_goal", UIConstants.popup_notification_prompt), (prompt["prompt_reason"], prompt["prompt_id"]));
    }
}
