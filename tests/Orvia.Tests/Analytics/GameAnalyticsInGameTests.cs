/*
 * Checks, in a loaded game, what leaves for the outside services and what the backend keeps. Tests
 * dispatch a message or call the observer, then read the analytics file, where a line names its
 * consumer, event and properties, or query the local backend's player events. The file can be read
 * right after a dispatch, but the backend needs further frames before an event is stored. Loading
 * happens once in the constructor, so events of the boot may already be present.
 */
using Newtonsoft.Json.Linq;
using Orvia.Analytics;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Analytics;

/// <summary>
/// The game's observer in the game started as the app starts it: each outside service's copy in the data folder's
/// analytics file carries the game's common properties, trimmed for that service, and the hosted backend stores
/// the allow-listed events as player events and withholds the rest in this production build.
/// </summary>
public sealed class GameAnalyticsInGameTests : IDisposable
{
    private readonly GameStart game = new();

    public GameAnalyticsInGameTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Date parsing is switched off so that text which looks like a date stays the string that was
    /// written, instead of being turned into a date value by the JSON reader.
    /// </summary>
    private List<JObject> Lines() =>
        [.. File.ReadAllLines(Path.Combine(game.Data.Path, AnalyticsEventFile.FolderName, AnalyticsEventFile.FileName))
            .Select(line => JObject.Load(new Newtonsoft.Json.JsonTextReader(new StringReader(line)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None }))];

    /// <summary>
    /// A sample of the game's common properties that has to survive the trimming for all three
    /// services tested below.
    /// </summary>
    private static readonly string[] GameCommon =
        ["current_airport_name", "current_airport_rank", "currency_balance_diamonds", "overall_rank_count", "active_test_groups"];

    [Theory]
    // consumer, has the session, has "client_event_name", has "title_id"
    [InlineData(DesktopDeltaDna.ConsumerName, false, true, true)]
    [InlineData(DesktopFirebaseAnalytics.ConsumerName, true, false, false)]
    [InlineData(DesktopFacebookAppEvents.ConsumerName, true, false, false)]
    public void Each_service_s_copy_carries_the_game_s_properties_trimmed_for_it(string consumer, bool session, bool clientEventName, bool titleID)
    {
        Messenger.Dispatch(CommonMessages.MESSAGE_NOTABLE_ERROR, new SmartDictionary
        {
            [CommonMessages.PARAM_ERROR_TYPE] = "saveCorrupt",
            [CommonMessages.PARAM_ERROR_DESCRIPTION] = "checksum",
        });

        var lines = Lines();
        // Demands exactly one matching line, so it fails both when the service was skipped and
        // when it was sent the event twice.
        var sent = (JObject)Assert.Single(lines, l => (string?)l["consumer"] == consumer && (string?)l["name"] == "notableError")["properties"]!;
        foreach (var key in GameCommon) Assert.True(sent.ContainsKey(key), consumer + " lacks " + key);
        Assert.Equal(GameState.DefaultAirportID, (string?)sent["current_airport_name"]);
        Assert.Equal(session, sent.ContainsKey("sessionID"));
        Assert.Equal(clientEventName, sent.ContainsKey("client_event_name"));
        Assert.Equal(titleID, sent.ContainsKey("title_id"));
        // Holds for all three services, and so is not a column of the table.
        Assert.False(sent.ContainsKey("userID"), consumer + " was given the user id");
    }

    [Fact]
    public void The_backend_stores_the_allow_listed_events_with_the_session_and_withholds_the_others()
    {
        // The withholding tested here depends on the production build; in another build the last
        // assertion would have no reason to hold.
        Assert.True(VantorInfo.isProductionBuild);
        Messenger.Dispatch(CommonMessages.MESSAGE_NOTABLE_ERROR, new SmartDictionary { [CommonMessages.PARAM_ERROR_TYPE] = "saveCorrupt" });
        // Sent after the allow-listed event, and expected to be missing from the backend.
        Messenger.Dispatch(CommonMessages.MESSAGE_UI_INTERACTION, new SmartDictionary { [CommonMessages.PARAM_UI_NAME] = "tab_map" });
        var backend = game.Backend!;
        List<(string Name, string Body)> Stored() => [.. backend.Database.GetPlayerEvents(backend.currentPlayFabID!)];

        // Storing takes frames, so the test polls until the allowed event shows up and fails with
        // a message if it does not.
        Assert.True(game.RunUntil(() => Stored().Any(e => e.Name == "notableError"), maxFrames: 60, maxSeconds: 5), "the allow-listed event was not stored");
        // The condition is never true, so this simply runs the game on to its limits. It gives a
        // wrongly sent uiInteraction more time to arrive before its absence is asserted.
        game.RunUntil(() => false, maxFrames: 10, maxSeconds: 0);

        var stored = JObject.Parse(Assert.Single(Stored(), e => e.Name == "notableError").Body);
        // The session ID is kept for the backend, while the user ID checked below is left out.
        Assert.Equal(Identity.sessionID, (string?)stored["sessionID"]);
        Assert.Equal(GameState.DefaultAirportID, (string?)stored["current_airport_name"]);
        Assert.False(stored.ContainsKey("userID"));
        Assert.DoesNotContain(Stored(), e => e.Name == "uiInteraction");
    }

    [Theory]
    // the pair (iOS, Android) → the token tracked: this build reports itself as Android; none for an empty token
    [InlineData("iap1i0", "iap1a0", "iap1a0")]
    [InlineData("iap1i0", "", null)]
    [InlineData("iap1i0", null, null)]
    public void An_Adjust_event_goes_out_under_this_platform_s_token(string? iOS, string? android, string? tracked)
    {
        // Counts the tracked events so far, because the boot may have tracked some of its own.
        int Tracked() => Lines().Count(l => (string?)l["consumer"] == DesktopAttributionService.ConsumerName && (string?)l["name"] == "trackEvent");
        var before = Tracked();

        // Goes straight to the static method. With no Android token the iOS one must not be used
        // as a fallback, so no line may be added.
        OrviaAnalyticsObserver.AdjustEvent(new Vantor.Analytics.PlatformSpecificEventToken(iOS, android));

        var lines = Lines().Where(l => (string?)l["consumer"] == DesktopAttributionService.ConsumerName && (string?)l["name"] == "trackEvent").ToList();
        Assert.Equal(before + (tracked is null ? 0 : 1), lines.Count);
        // The newest line is the last one in the file, so its token belongs to the call above.
        if (tracked is not null) Assert.Equal(tracked, (string?)lines[^1]["properties"]!["token"]);
    }
}
