/*
 * Sends the main screen's load message, and a few related ones, to the running game and checks
 * what analytics makes of them. Framework events come from the in-memory capture, while
 * attribution tokens and publisher calls are read from the analytics file in the data folder.
 * Tests prepare static state such as the device clock, the switch reason and the new-player mark
 * before they dispatch, because the handlers read it during the dispatch. Dispose puts the clock
 * and the switch reason back for the tests that follow.
 */
using Newtonsoft.Json.Linq;
using Orvia.Analytics;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Analytics;

/// <summary>
/// Each main screen load, in the game started as the app starts it: the load event names why the screen loaded,
/// a new player's language is reported once, and the retention days reached since the first save go to the
/// attribution service once per saved game.
/// </summary>
public sealed class LoadEventsInGameTests : IDisposable
{
    private readonly GameStart game = new();
    private readonly AnalyticsCapture analytics = new();
    /// <summary>
    /// Saved when the test instance is built, before a test can replace the static clock, so that
    /// Dispose can restore it.
    /// </summary>
    private readonly TimeProvider previousClock = DeviceClock.source;

    public LoadEventsInGameTests()
    {
        Assert.True(game.RunUntilLoaded());
        // The start itself loads the main screen, so its events are dropped; the file keeps its
        // lines and is handled by counting.
        analytics.events.Clear();
    }

    /// <summary>
    /// Clears the static state first, then releases the capture and the game.
    /// </summary>
    public void Dispose()
    {
        DeviceClock.source = previousClock;
        AirportSwitcher.switchReason = SwitchReason.none;
        analytics.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Serves only as the owner under which a callback is registered and removed.
    /// </summary>
    private sealed class Listener : IMessageObserver;

    /// <summary>
    /// A clock that stands still at the given time. Its zone is UTC, so local and UTC time are the
    /// same and the results don't depend on the machine's own zone.
    /// </summary>
    private sealed class LocalClock(DateTime localNow) : TimeProvider
    {
        /// <summary>
        /// The kind must be set: a DateTimeOffset made from a DateTime of unspecified kind takes
        /// the machine's offset.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(localNow, DateTimeKind.Utc));

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Date parsing is off so that text resembling a date stays text. Lines keep their file order,
    /// which the Skip calls rely on.
    /// </summary>
    private List<JObject> Lines(string consumer) =>
        [.. File.ReadAllLines(Path.Combine(game.Data.Path, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName))
            .Select(line => JObject.Load(new Newtonsoft.Json.JsonTextReader(new StringReader(line)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None }))
            .Where(l => (string?)l["consumer"] == consumer)];

    /// <summary>
    /// Narrows the attribution lines to trackEvent calls and keeps their tokens in the order sent.
    /// </summary>
    private List<string?> TrackedTokens() =>
        [.. Lines(DesktopAttributionService.ConsumerName).Where(l => (string?)l["name"] == "trackEvent").Select(l => (string?)l["properties"]!["token"])];

    /// <summary>
    /// Days are counted by calendar date, not by 24 hours: 23:59 to 00:01 is two minutes yet
    /// reaches day 1, while 08:00 to 22:00 on one date reaches none. From 5 to 10 March is five
    /// days, so 1, 2 and 3 go out but 7 doesn't. Day 2 is sent ahead of day 1, and the stored list
    /// keeps that order.
    /// </summary>
    public static TheoryData<string, string, int[], string[], int[]> RetentionCases => new()
    {
        // first save, now (both local), days already sent → Android tokens tracked, in order; days sent after
        { "2026-03-10 08:00", "2026-03-10 22:00", [], [], [] },
        { "2026-03-09 23:59", "2026-03-10 00:01", [], ["w7m2d1"], [1] },
        { "2026-03-08 12:00", "2026-03-10 09:00", [], ["w7m2d2", "w7m2d1"], [2, 1] },
        { "2026-03-05 12:00", "2026-03-10 09:00", [], ["w7m2d2", "w7m2d1", "w7m2d3"], [2, 1, 3] },
        { "2026-03-02 12:00", "2026-03-10 09:00", [2, 1, 3], ["w7m2d7"], [2, 1, 3, 7] },
        { "2026-03-08 12:00", "2026-03-10 09:00", [1, 2], [], [1, 2] },
    };

    [Theory]
    [MemberData(nameof(RetentionCases))]
    public void Each_retention_day_reached_goes_out_once_per_save(string firstSave, string now, int[] sentBefore, string[] tracked, int[] sentAfter)
    {
        SaveSystem.instance!.lastLoadedData!.firstSaveTimestamp = DateTime.Parse(firstSave, System.Globalization.CultureInfo.InvariantCulture);
        DeviceClock.source = new LocalClock(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        GameState.current.retentionEventsSent = [.. sentBefore];
        // Counted after the state is prepared, so tokens tracked by the game's own start are left
        // out.
        var before = TrackedTokens().Count;

        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        // A second load the same day (an airport switch, a restart of the same save) sends nothing more.
        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);

        // Covers both loads, so a day sent again by the second one would show up as an extra
        // token.
        Assert.Equal(tracked, TrackedTokens().Skip(before));
        Assert.Equal(sentAfter, GameState.current.retentionEventsSent);
    }

    /// <summary>
    /// The switch reason outranks the new-player mark: with expandAirport and a new player the
    /// context is "expand airport", yet the language is still reported. Without a reason, the mark
    /// alone decides between "first load" and "new load".
    /// </summary>
    [Theory]
    // switch reason, new player → load context, "languageSelection" sent
    [InlineData(SwitchReason.none, true, "first load", true)]
    [InlineData(SwitchReason.reload, false, "new load", false)]
    [InlineData(SwitchReason.none, false, "new load", false)]
    [InlineData(SwitchReason.changeAirport, false, "switch airport", false)]
    [InlineData(SwitchReason.changeLanguage, false, "switch language", false)]
    [InlineData(SwitchReason.expandAirport, true, "expand airport", true)]
    public void A_main_screen_load_names_its_context_and_a_new_player_s_language(SwitchReason reason, bool newUser, string context, bool language)
    {
        AirportSwitcher.switchReason = reason;
        GameState.isNewUser = newUser;

        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);

        var load = Assert.Single(analytics.Named(OrviaAnalyticsObserver.EVENT_LOAD_COMPLETE));
        Assert.Equal(context, load["load_context"]);
        // Checks the boxed type as well as the presence of all nine timing keys; a double or an
        // integer would fail.
        foreach (var key in new[] { "seconds_since_load_started", "seconds_require_user_interaction" }.Concat(Enumerable.Range(1, 7).Select(i => "loadtime_" + i)))
            Assert.True(load.TryGetValue(key, out var value) && value is float, key + " is not a float");
        var test = Assert.Single(analytics.Named(OrviaAnalyticsObserver.EVENT_TECHNICAL_TEST));
        Assert.Equal("deltaDNA_loadCompete", test["technical_test_name"]);
        // Either state is accepted, so the test doesn't depend on whether the service was
        // initialized.
        Assert.Contains(test["technical_test_message"], new object?[] { "Initialized", "NotInitialized" });
        Assert.Equal(language ? 1 : 0, analytics.Named(OrviaAnalyticsObserver.EVENT_LANGUAGE_SELECTION).Count());
        if (language) Assert.Matches("^([a-z]{2}|xx)$", (string?)analytics.Named(OrviaAnalyticsObserver.EVENT_LANGUAGE_SELECTION).Single()["language_selected"]);
        // The load has to clear the mark, or the next load would report the language again.
        Assert.False(GameState.isNewUser, "the new-player mark outlived its first load");

        // The next load of the same player is a plain one.
        AirportSwitcher.switchReason = SwitchReason.none;
        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        Assert.Equal("new load", analytics.Named(OrviaAnalyticsObserver.EVENT_LOAD_COMPLETE).Last()["load_context"]);
    }

    /// <summary>
    /// Only a crossing during play counts. Going from 12 to 30 passes 20 but not 10, which was
    /// already behind at the start; 0 to 25 passes both in one step and tracks them in ascending
    /// order.
    /// </summary>
    [Theory]
    // lifetime value at the game start, value reached while playing → tokens tracked
    [InlineData(0, 8, new string[0])]
    [InlineData(0, 10, new[] { "thr10a" })]
    [InlineData(0, 25, new[] { "thr10a", "thr20a" })]
    [InlineData(12, 30, new[] { "thr20a" })]
    public void A_statistic_threshold_fires_once_when_crossed_while_playing(double atStart, double reached, string[] tracked)
    {
        var observer = OrviaAnalyticsObserver.instance!;
        observer.statThresholds = [new("flightsServed", 10, "thr10i", "thr10a"), new("flightsServed", 20, "thr20i", "thr20a")];
        // The starting value is set before the load message and the reached value after it, so the
        // load separates earlier progress from progress made while playing.
        StatSystem.instance!.SetStat("flightsServed", atStart);
        var before = TrackedTokens().Count;

        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        StatSystem.instance.SetStat("flightsServed", reached);
        // Raises the value once more after the crossing, which must not track a token again; in
        // the first row it goes from 8 to 9 and stays below 10.
        StatSystem.instance.IncrementStat("flightsServed", 1);

        Assert.Equal(tracked, TrackedTokens().Skip(before));
    }

    /// <summary>
    /// The message goes out in each case, while the event needs the core tutorial's content to be
    /// unlocked. A null context is then reported as "unknown".
    /// </summary>
    [Theory]
    // core tutorial finished, load context → "load_context" sent (null: no event, the message still goes out)
    [InlineData(true, "new session", "new session")]
    [InlineData(true, null, "unknown")]
    [InlineData(false, "first load", null)]
    public void Readiness_is_always_announced_but_reported_only_after_the_core_tutorial(bool tutorialDone, string? context, string? sent)
    {
        using var log = new LogCapture();
        // The observer takes the tutorial as finished when this content is unlocked, so no
        // tutorial has to be played.
        if (tutorialDone) LockedContentSystem.instance!.UnlockContent(OrviaAnalyticsObserver.CONTENT_LOCK_CORE_TUTORIAL);
        var announced = 0;
        var listener = new Listener();
        Messenger.RegisterObserver(OrviaAnalyticsObserver.MESSAGE_READY_AFTER_LOAD, listener, () => announced++);
        try
        {
            OrviaAnalyticsObserver.instance!.OnReadyAfterLoad(context);
        }
        finally
        {
            Messenger.RemoveObserver(listener);
        }

        Assert.Equal(1, announced);
        var events = analytics.Named(OrviaAnalyticsObserver.EVENT_READY_AFTER_LOAD).ToList();
        if (sent is null)
        {
            Assert.Empty(events);
            Assert.True(log.Contains("Skipped sending `readyAfterLoad` event because the core tutorial isn't finished"));
        }
        else Assert.Equal(sent, Assert.Single(events)["load_context"]);
    }

    [Theory]
    // language the player chose → the code reported (the game runs without the runtime's culture data)
    [InlineData("fr-FR", "fr")]
    [InlineData("en-US", "en")]
    public void A_language_change_reports_the_language_the_player_chose(string locale, string reported)
    {
        // Loading the language comes before the clearing, so events it causes aren't counted. The
        // message below has no parameters, so the reported code must come from the language now
        // loaded.
        Assert.True(LocalizationSystem.instance!.LoadLanguage(locale));
        analytics.events.Clear();

        Messenger.Dispatch(LanguageSelectButton.MESSAGE_LANGUAGE_SELECTED);

        Assert.Equal(reported, Assert.Single(analytics.Named(OrviaAnalyticsObserver.EVENT_LANGUAGE_SELECTION))["language_selected"]);
    }

    /// <summary>
    /// One mainScreenLoaded message makes two debugEvent calls, so the rows tell them apart by
    /// client event name. The load pattern allows a point or a comma as decimal separator and an
    /// exponent, such as 1.5E-05, because the elapsed time is written as text.
    /// </summary>
    [Theory]
    // message in → the publisher call, its message pattern (none for a call without one) and its client event name
    [InlineData("mainScreenLoaded", "debugEvent", "^deltaDNA_loadCompete::(Initialized|NotInitialized)$", "technicalTest")]
    [InlineData("mainScreenLoaded", "debugEvent", "^(first|new) load::[0-9]+([.,][0-9]+)?(E[-+]?[0-9]+)?$", "loadComplete")]
    [InlineData("languageSelected", "debugEvent", "^([a-z]{2}|xx)$", "languageSelection")]
    [InlineData("newPlayer", "newPlayer", null, "newPlayer")]
    public void Each_load_message_makes_its_publisher_call(string message, string call, string? pattern, string clientEventName)
    {
        var before = Lines(DesktopPublisherAnalytics.ConsumerName).Count;

        Messenger.Dispatch(message);

        // The name is compared first, so the additional data is looked up just for lines with the
        // expected call.
        var sent = Assert.Single(Lines(DesktopPublisherAnalytics.ConsumerName).Skip(before),
            l => (string?)l["name"] == call && (string?)l["properties"]!["additional_data"]!["client_event_name"] == clientEventName);
        var properties = (JObject)sent["properties"]!;
        if (pattern is not null) Assert.Matches(pattern, (string?)properties["message"]);
        Assert.Equal(clientEventName, (string?)properties["additional_data"]!["client_event_name"]);
        Assert.Equal(Identity.sessionID, (string?)properties["additional_data"]!["sessionID"]);
    }
}
