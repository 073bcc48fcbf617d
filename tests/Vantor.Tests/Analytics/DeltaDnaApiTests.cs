/*
 * Puts a DeltaDnaApi on top of a DesktopDeltaDna that writes to an AnalyticsEventFile, and checks
 * what the player gets to see and what is reported back. The constructor sets up the allowed
 * message list, mail, UI and distraction monitor; Start then adds the loader and the api and waits
 * until it is ready. Tests ask for a decision point and run frames for the answer, or hand an
 * engagement straight to one of the api's OnReceived methods. Results are read from the calls in
 * the event file, the messages in heard, the mail system, the image card in the scene and the log.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Platform.Services;
using Vantor.Analytics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Analytics;

/// <summary>
/// The engagement wrapper over the desktop's DeltaDNA stand-in: its start and default events, when an engagement
/// may be shown, and each engagement's actions (letter, messages, offers, image message) with their refusals.
/// </summary>
public sealed class DeltaDnaApiTests : EngineFixture, IMessageObserver
{
    /// <summary>
    /// The one message name put on the list of those that may be sent from outside; "forbidden" is
    /// observed as well but not listed, so a message that got through would show in heard.
    /// </summary>
    private const string Allowed = "openTestScreen";
    private readonly AnalyticsEventFile file;
    /// <summary>
    /// Names of the observed messages in the order they came, with ":" and the text added where a
    /// technical test message carries one, as in ":Initialized". Start leaves such an entry, so
    /// tests that compare the whole list clear it first.
    /// </summary>
    private readonly List<string> heard = [];
    private readonly DistractionMonitor monitor;
    private readonly MailSystem mail;

    public DeltaDnaApiTests()
    {
        file = new AnalyticsEventFile(() => Data.Path);
        RemoteMessages.Allow(Allowed);
        foreach (var name in new[] { Allowed, "forbidden", DeltaDnaApi.MESSAGE_TECHNICAL_TEST })
            Messenger.RegisterObserver(name, this, p => heard.Add(name + (p.Count > 0 && p.GetValue<string?>(DeltaDnaApi.PARAM_TECHNICAL_TEST_MESSAGE, null) is { } m ? ":" + m : "")));
        Add<MainThreadDispatch>();
        mail = Add<MailSystem>();
        var ui = Add<UISystem>();
        // Serves as the UI's primary monitor, so adding a text to its distractions makes the api
        // take the player for busy, and clearing them frees the player again.
        monitor = Add<DistractionMonitor>();
        ui.primaryDistractionMonitor = monitor;
    }

    public override void Dispose()
    {
        // The allowed list is static and would otherwise carry this test's entry into the next
        // one.
        RemoteMessages.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Adds the api and returns it when it is ready, or fails after 120 frames. The sdk is set
    /// inside the configure step because the start already uses it; a test passes its own instance
    /// when it needs to look at the sdk's state afterwards.
    /// </summary>
    private DeltaDnaApi Start(Action<DeltaDnaApi>? configure = null, DesktopDeltaDna? sdk = null)
    {
        AddLoader();
        var api = Add<DeltaDnaApi>(configure: a =>
        {
            a.sdk = sdk ?? new DesktopDeltaDna(file, () => Data.Path);
            configure?.Invoke(a);
        });
        Host.RunUntil(() => api.systemStatus == SystemStatus.ready, 120);
        Assert.Equal(SystemStatus.ready, api.systemStatus);
        return api;
    }

    /// <summary>
    /// The event file can hold calls of several consumers, so the tests count those written under
    /// DeltaDNA's name.
    /// </summary>
    private List<AnalyticsCall> DeltaDnaCalls() => [.. file.Calls.Where(c => c.consumer == DesktopDeltaDna.ConsumerName)];

    /// <summary>
    /// Each letter gets a fresh guid, so two letters made here are not taken for the same one.
    /// </summary>
    private static string LetterJson(string title = "Hello") =>
        $$"""{"guid":"{{Guid.NewGuid()}}","localizedTitleStrings":[{"language":"","value":"{{title}}"}],"localizedBodyStrings":[{"language":"","value":"Body"}]}""";

    [Fact]
    public void The_start_sends_the_default_events_to_deltadna_alone_and_a_later_run_is_no_new_player()
    {
        var others = new List<string>();
        // Listens on the general analytics service; its list has to stay empty, which shows that
        // the default events go to DeltaDNA directly and not through the other consumers.
        AnalyticsService.RegisterCustomEventConsumer(new Recorder(others));
        Start();

        var calls = DeltaDnaCalls();
        Assert.Equal(["startSdk", "newSession", "newPlayer", "gameStarted", "clientDevice"], calls.Select(c => c.name));
        // The first two calls belong to the sdk's own start and session; the events after them
        // carry their name as a property too.
        Assert.All(calls.Skip(2), c => Assert.Equal(c.name, c.properties[DeltaDnaApi.PROPERTY_CLIENT_EVENT_NAME]));
        Assert.Equal(Identity.sessionID, calls[1].properties["session_id"]);
        Assert.Contains("operatingSystem", calls[4].properties.Keys);
        Assert.Equal([DeltaDnaApi.MESSAGE_TECHNICAL_TEST + ":Initialized"], heard);
        Assert.Empty(others);

        // A second instance over the same data folder stands for the next run of the game: it
        // finds the stored user id, so it need not report a new player.
        var laterRun = new DesktopDeltaDna(file, () => Data.Path);
        Assert.True(laterRun.hasStoredUserId);
    }

    private sealed class Recorder(List<string> names) : ICustomEventConsumer
    {
        public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties) => names.Add(eventName);
    }

    [Fact]
    public void A_decision_point_is_skipped_while_the_player_is_distracted_and_answered_on_a_later_frame_when_not()
    {
        var api = Start();
        monitor.distractions.Add("popup");

        // False means that nothing was requested; the skip is logged with the decision point's
        // name.
        Assert.False(api.RequestDecisionPoint("mainScreen"));
        Assert.True(Log.Contains("[DeltaDnaApi] Skipped requesting engagement for decision point mainScreen"));

        monitor.distractions.Clear();
        Assert.True(api.RequestDecisionPoint("mainScreen"));
        // True means that the request was accepted, not that it was answered. The warning about
        // the empty answer is absent until frames have run, which shows that the answer does not
        // come inside the call.
        Assert.False(Log.Contains("[DeltaDnaApi] Received an unknown or empty engagement"));
        Host.RunFrames(3);
        // The default stand-in script has no such decision point: an empty answer.
        Assert.True(Log.Contains("[DeltaDnaApi] Received an unknown or empty engagement", LogLevel.Warning));
    }

    /// <summary>
    /// With the entry left out, attention is needed and the distraction decides. The text "false"
    /// and the boolean false both lift the need. A text that is no boolean counts as needing
    /// attention, so an unreadable value leads to refusal while the player is busy.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData("false", false, true)]
    [InlineData(false, false, true)]
    [InlineData("true", false, false)]
    [InlineData("not a boolean", false, false)]
    public void Game_parameters_need_the_players_attention_unless_they_say_otherwise(object? requiresAttention, bool attentionFree, bool handled)
    {
        var api = Start();
        if (!attentionFree) monitor.distractions.Add("popup");
        var parameters = new Dictionary<string, object?> { ["x"] = 1 };
        if (requiresAttention is not null) parameters["requiresUserAttention"] = requiresAttention;

        Assert.Equal(handled, api.OnReceivedGameParameters(parameters, null, true));
        Assert.Equal(!handled, Log.Contains("[DeltaDnaApi] Received game parameters engagement, but can no longer show it", LogLevel.Error));
    }

    [Fact]
    public void One_parameter_callback_saying_no_vetoes_the_engagement_but_every_callback_is_asked()
    {
        var api = Start();
        var asked = new List<string>();
        // The callback that refuses comes first and the one that agrees last. Invoking a C# event
        // directly gives just the last handler's return value, which would be true here, so the
        // api has to combine the answers itself.
        api.onParameterEngagement += _ => { asked.Add("a"); return false; };
        api.onParameterEngagement += _ => { asked.Add("b"); return true; };

        Assert.False(api.OnReceivedGameParameters(new() { ["requiresUserAttention"] = false, ["vantorMessages"] = $"[\"{Allowed}\"]" }, null, true));
        Assert.Equal(["a", "b"], asked);
        // The veto comes before the engagement's actions, so even an allowed message is not sent.
        Assert.DoesNotContain(Allowed, heard);
    }

    [Fact]
    public void The_letter_comes_first_then_the_allowed_messages_in_order_and_a_message_off_the_list_is_dropped_by_name()
    {
        var api = Start();
        var order = new List<string>();
        Messenger.RegisterObserver(MailSystem.MESSAGE_LETTER_ADDED, this, () => order.Add("letter"));
        Messenger.RegisterObserver(Allowed, this, () => order.Add("message"));
        // Drops the technical test message that the start has sent.
        heard.Clear();

        Assert.True(api.OnReceivedGameParameters(new()
        {
            ["vantorLetter"] = LetterJson(),
            ["vantorMessages"] = $"[\"{Allowed}\", \"forbidden\", \"{Allowed}?tab=2\"]",
        }, null, true));

        Assert.Equal(["letter", "message", "message"], order);
        Assert.Equal([Allowed, Allowed], heard);
        Assert.Equal("Hello", Assert.Single(mail.allLetters).titleText);
        Assert.True(Log.Contains("[DeltaDnaApi] The message \"forbidden\" may not be sent from outside the game; it was dropped", LogLevel.Warning));
    }

    /// <summary>
    /// Four ways to fail: text that breaks off, an object without title or body, JSON of the wrong
    /// shape, and a "$type" entry that names a .NET class instead of a letter.
    /// </summary>
    public static TheoryData<string, string> RefusedLetters => new()
    {
        { "not JSON", "{\"guid\":" },
        { "no texts", "{}" },
        { "a list", "[1, 2]" },
        { "a foreign type", "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"x\"}" },
    };

    [Theory]
    [MemberData(nameof(RefusedLetters))]
    public void A_letter_that_cannot_be_read_is_refused_with_an_error_and_the_messages_still_go(string _, string json)
    {
        var api = Start();
        heard.Clear();

        // The engagement still counts as handled: the refused letter costs an error in the log and
        // an empty mailbox, but the message beside it is sent.
        Assert.True(api.OnReceivedGameParameters(new() { ["vantorLetter"] = json, ["vantorMessages"] = $"[\"{Allowed}\"]" }, null, true));

        Assert.Empty(mail.allLetters);
        Assert.Contains(Log.Sink.Lines, l => l.Level >= LogLevel.Error && l.Message.StartsWith("[DeltaDnaApi]", StringComparison.Ordinal));
        Assert.Equal([Allowed], heard);
    }

    /// <summary>
    /// Puts a campaign script where the desktop DeltaDNA looks for it in the data folder. It is
    /// called before Start, so the script is there when the sdk is set up, and the folder is
    /// created first because WriteAllText does not do that.
    /// </summary>
    private void WriteScript(string json)
    {
        var path = DeltaDnaCampaignScript.DataFilePath(Data.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(",\"eventParams\":{\"responseVariantName\":null,\"responseMessageSequence\":null}", "responseVariantName, responseMessageSequence")]
    public void A_handled_answer_is_reported_with_the_response_entries_it_has_and_the_missing_ones_named(string eventParams, string missing)
    {
        // The first row has no eventParams and gets a complete report; the second sets two of them
        // to null.
        WriteScript("{\"decisionPoints\":{\"mainScreen\":{\"parameters\":{\"x\":1}" + eventParams + "}}}");
        var api = Start();

        api.RequestDecisionPoint("mainScreen");
        Host.RunFrames(3);

        var report = Assert.Single(DeltaDnaCalls(), c => c.name == api.customEngagementEvent).properties;
        Assert.Equal("mainScreen", report["customResponseDecisionpointName"]);
        // A complete report has six entries whose names start with customResponse, the decision
        // point's name among them. The two null ones are left out, which leaves 4, and the warning
        // lists them in a fixed order.
        Assert.Equal(missing.Length == 0 ? 6 : 4, report.Keys.Count(k => k.StartsWith("customResponse", StringComparison.Ordinal)));
        Assert.Equal(missing.Length > 0, Log.Contains($"lack {missing}; it is reported without them", LogLevel.Warning));
    }

    [Fact]
    public void An_answer_without_event_params_is_handled_but_not_reported()
    {
        var api = Start();

        // Handed over directly because this answer has no eventParams at all, unlike the script's
        // answers above. Without them there is nothing to build the report from, so an error is
        // logged and no engagement event is sent.
        api.OnReceivedEngagement(new DeltaDnaEngagement("mainScreen", new() { ["parameters"] = new Dictionary<string, object?> { ["x"] = 1L } }, null));

        Assert.True(Log.Contains("[DeltaDnaApi] Could not get eventParams from engagement", LogLevel.Error));
        Assert.DoesNotContain(DeltaDnaCalls(), c => c.name == api.customEngagementEvent);
    }

    /// <summary>
    /// Builds an image message from button JSON, changed to plain dictionaries and lists like the
    /// rest of the definition. TryCreate may return null; the tests pass definitions it accepts.
    /// </summary>
    private static DesktopImageMessage Image(string buttons, Dictionary<string, object?>? parameters = null) =>
        DesktopImageMessage.TryCreate(new()
        {
            ["title"] = "Title",
            ["body"] = "Body",
            ["buttons"] = PlainJson.From(Newtonsoft.Json.Linq.JToken.Parse(buttons)),
        }, parameters)!;

    /// <summary>
    /// Finds a button by its path below the card, and gives null when no card is open or the label
    /// is unknown.
    /// </summary>
    private static SceneObject? CardButton(string label) =>
        EngineObject.FindFirstObjectOfType<ImageMessageCard>()?.SceneObject.FindChild(ImageMessageCard.CardName + "/" + ImageMessageCard.ButtonName(label));

    [Fact]
    public void An_image_whose_offer_cascade_gives_nothing_is_handled_but_neither_shown_nor_reported()
    {
        var api = Start();
        Add<DeltaDnaOfferListener>();
        // Gives the offer listener a frame to start, so that it is there to answer when the
        // engagement arrives.
        Host.RunFrame();
        // Counted beforehand and compared afterwards, so the check holds whatever number of such
        // reports the start has already sent.
        var reportsBefore = DeltaDnaCalls().Count(c => c.name == api.customActionKey);

        var image = Image("[]", new() { ["offers"] = "<ORC id=\"none\" cascadeBehaviour=\"first\"></ORC>" });
        // The return value says that the engagement was dealt with, not that the image appeared:
        // the cascade has no offer to choose from, so wasShown stays false and no action is
        // reported.
        Assert.True(api.OnReceivedImageEngagement(image, new DeltaDnaEventTrigger(1, 0, 2, "imageMessage", 1, "c", null)));
        Host.RunFrames(3);

        Assert.False(image.wasShown);
        Assert.Equal(reportsBefore, DeltaDnaCalls().Count(c => c.name == api.customActionKey));
        Assert.True(Log.Contains("[DeltaDnaOfferListener] No offer was chosen from the ORC", LogLevel.Warning));
    }

    [Fact]
    public void An_offer_cascade_with_a_document_type_is_refused_with_an_error_and_vetoes_the_engagement()
    {
        var api = Start();
        Add<DeltaDnaOfferListener>();
        Host.RunFrame();
        // A document type with nested entities: b repeats the ten characters of a eight times, so
        // reading it in full would give 80. The cascade must be refused for having a document type
        // at all.
        const string entities = "<!DOCTYPE ORC [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><ORC id=\"x\">&b;</ORC>";

        // Attention is switched off as a condition, so the false result comes from the offer
        // listener's veto and not from a busy player.
        Assert.False(api.OnReceivedGameParameters(new() { ["requiresUserAttention"] = false, ["offers"] = entities }, null, true));
        Assert.Contains(Log.Sink.Lines, l => l.Level >= LogLevel.Error && l.Message.StartsWith("[OfferRequestCascade] Could not read the cascade", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shown_image_holds_the_players_attention_until_its_action_button_sends_an_allowed_message()
    {
        var api = Start();
        heard.Clear();
        var image = Image($$"""[{"label":"Go","type":"action","value":"{{Allowed}}"},{"label":"Bad","type":"action","value":"forbidden"}]""");

        Assert.True(api.OnReceivedImageEngagement(image, null));
        Host.RunFrames(2);
        Assert.True(image.wasShown);
        // While the card is open the api itself counts as a distraction, which keeps further
        // engagements from covering it.
        Assert.True(api.isDistracted);
        Assert.Equal(DeltaDnaApi.ImageMessageSortOrder, EngineObject.FindFirstObjectOfType<ImageMessageCard>()!.SceneObject.GetComponent<Engine.UI.Canvas>()!.SortOrder);

        // Pressing the button ends the distraction and sends its message; the frame after it lets
        // the card leave the scene, so the search for it finds nothing.
        CardButton("Go")!.GetComponent<Engine.UI.Widgets.Button>()!.Press();
        Host.RunFrame();

        Assert.False(api.isDistracted);
        Assert.Equal([Allowed], heard);
        Assert.Null(EngineObject.FindFirstObjectOfType<ImageMessageCard>());
    }

    [Fact]
    public void An_image_button_naming_a_message_off_the_list_sends_nothing_and_names_it()
    {
        var api = Start();
        heard.Clear();
        var image = Image("""[{"label":"Bad","type":"action","value":"forbidden"}]""");
        api.OnReceivedImageEngagement(image, null);
        Host.RunFrames(2);

        // The card closes for a refused message as well. No frame runs between the press and the
        // checks, so the player's attention is given back within the press itself.
        CardButton("Bad")!.GetComponent<Engine.UI.Widgets.Button>()!.Press();

        Assert.Empty(heard);
        Assert.True(Log.Contains("[DeltaDnaApi] The message \"forbidden\" may not be sent from outside the game; it was dropped", LogLevel.Warning));
        Assert.False(api.isDistracted);
    }

    /// <summary>
    /// Notes the links instead of opening a browser, and returns true as if each had been opened.
    /// </summary>
    private sealed class Opener : IUrlOpener
    {
        public List<Uri> opened { get; } = [];

        public bool Open(Uri url)
        {
            opened.Add(url);
            return true;
        }
    }

    /// <summary>
    /// A value is either a link or a JSON map from platform to link. With the platform set to
    /// Linux, the second row takes its own entry, and the third, which has an iOS entry alone,
    /// takes the fallback. The check applies to the fallback too: the script, file and plain http
    /// links are refused, and the https ones pass.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/orvia", "https://store.example/orvia")]
    [InlineData("{\"Linux\":\"https://linux.example/\",\"fallback\":\"https://store.example/\"}", "https://linux.example/")]
    [InlineData("{\"iOS\":\"https://apple.example/\",\"fallback\":\"https://store.example/\"}", "https://store.example/")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("{\"fallback\":\"file:///etc/passwd\"}", null)]
    [InlineData("http://store.example/", null)]
    public void A_store_button_opens_its_link_for_this_platform_only_when_the_url_check_passes(string value, string? expected)
    {
        var opener = new Opener();
        ServiceProvider.DefaultProvider.AddService<IUrlOpener>(opener);
        var previous = Engine.Device.ApplicationInfo.Platform;
        // The platform is static state; it is fixed before the start so the rows do not depend on
        // the machine, and restored in the finally block.
        Engine.Device.ApplicationInfo.Platform = Engine.Device.DevicePlatform.Linux;
        try
        {
            var api = Start();
            // ToString writes the value as a quoted and escaped JSON string, so a map arrives as
            // text inside the button and not as a nested object.
            var image = Image($$"""[{"label":"Store","type":"store","value":{{Newtonsoft.Json.JsonConvert.ToString(value)}}}]""");
            api.OnReceivedImageEngagement(image, null);
            Host.RunFrames(2);

            CardButton("Store")!.GetComponent<Engine.UI.Widgets.Button>()!.Press();

            // A refused link opens nothing, yet the card closes just the same and the distraction
            // ends.
            Assert.Equal(expected is null ? [] : [expected], opener.opened.Select(u => u.ToString()));
            Assert.False(api.isDistracted);
        }
        finally
        {
            Engine.Device.ApplicationInfo.Platform = previous;
        }
    }

    [Fact]
    public void A_new_cloud_id_restarts_deltadna_with_it_and_sends_the_default_events_again()
    {
        // Cleared first so that the assignment below is a real change of id; the finally block
        // clears it again because Identity is shared by all tests.
        Identity.cloudUserID = null;
        try
        {
            var sdk = new DesktopDeltaDna(file, () => Data.Path);
            Start(sdk: sdk);
            var before = DeltaDnaCalls().Count;

            Identity.cloudUserID = "cloud-7";

            // No frame is run after the assignment, so the restart happens while the id is being
            // set.
            Assert.Equal("cloud-7", sdk.userId);
            // The same calls as at the first start except newSession: the user is new to DeltaDNA,
            // but the game's session goes on.
            Assert.Equal(["startSdk", "newPlayer", "gameStarted", "clientDevice"], DeltaDnaCalls().Skip(before).Select(c => c.name));
            Assert.True(Log.Contains("[DeltaDnaApi] The user's ID has changed from "));
        }
        finally
        {
            Identity.cloudUserID = null;
        }
    }

    [Fact]
    public void A_push_token_is_kept_whole_for_deltadna_and_only_its_start_is_logged()
    {
        var sdk = new DesktopDeltaDna(file, () => Data.Path);
        Start(sdk: sdk);
        const string token = "f3a9c0d2e4b6a8c0d2e4f6a8b0c2d4e6";

        Messenger.Dispatch(DeltaDnaApi.MESSAGE_NOTIFICATION_AUTHORIZATION_RESULT, new SmartDictionary { [DeltaDnaApi.PARAM_PUSH_TOKEN] = token });

        Assert.Equal(token, sdk.pushNotificationToken);
        // The log shows the first four characters and an ellipsis, enough to recognise the token,
        // while the sdk gets all of it; the last check makes sure that no log line contains it
        // whole.
        Assert.True(Log.Contains("[DeltaDnaApi] The user's iOS push notification token is: f3a9\u2026"));
        Assert.DoesNotContain(Log.Sink.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
    }
}
