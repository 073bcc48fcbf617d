/*
 * Runs the desktop analytics services over a real AnalyticsEventFile in a temporary folder and
 * compares the JSON lines on disk with the calls kept in memory. The event file receives its
 * folder and its clock as functions, so the tests control both the place and the time stamp.
 * Further tests cover the attribution service's threaded start and token check, the time zone text
 * and the choice of campaign script. xUnit creates a new instance for each test case, so each has
 * its own folder, log capture and event file, and Dispose clears them away.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Platform.Services;
using Vantor.Analytics.Attribution;
using Vantor.Analytics.Publisher;

namespace Vantor.Tests.Analytics;

/// <summary>
/// The stand-ins for the outside analytics services: every call one JSON line in the data folder's analytics
/// file and kept in memory; the attribution service answers its start on a thread of its own.
/// </summary>
public sealed class AnalyticsStandInTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases that run side by side apart. The folder is not created here; a test
    /// that prepares files in it has to create it first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "orvia-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();
    private readonly AnalyticsEventFile file;

    /// <summary>
    /// The clock stands still, so the time written to a line can be compared as exact text.
    /// </summary>
    public AnalyticsStandInTests() => file = new AnalyticsEventFile(() => folder, () => new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc));

    public void Dispose()
    {
        log.Dispose();
        // Cases that write nothing leave no folder behind, and deleting a missing directory would
        // throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Reads each line as its own JSON object. Date parsing is switched off because Json.NET would
    /// otherwise turn the time stamp into a date, and its exact written form could no longer be
    /// compared.
    /// </summary>
    private JObject[] Lines() =>
        [.. File.ReadAllLines(Path.Combine(folder, "Analytics", "events.jsonl"))
            .Select(line => JObject.Load(new Newtonsoft.Json.JsonTextReader(new StringReader(line)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None }))];

    [Fact]
    public void A_publisher_call_is_one_line_with_its_arguments_by_name_and_a_copy_of_its_additional_data()
    {
        var sdk = new DesktopPublisherAnalytics(file);
        var data = new Dictionary<string, object?> { ["airport"] = "1_regional" };
        var coins = new PublisherProduct { virtualCurrencies = [new PublisherAmount("cash", "soft", 500)] };

        sdk.LevelUp("rank_2", new PublisherReward(coins, "rank reward"), data);
        // Changes the caller's dictionary after the call; the first line must still say
        // "1_regional", so the data was fixed when the call was made.
        data["airport"] = "changed after the call";
        // The event becomes a line when Fire is called, with the parameter that was set before it.
        sdk.GameEvent(data, calledExplicitly: true, targets: []).SetParameter("step", 3).Fire();

        var lines = Lines();
        Assert.Equal(2, lines.Length);
        Assert.Equal("2026-12-28T10:00:00.0000000Z", (string?)lines[0]["time"]);
        Assert.Equal("PublisherAnalytics", (string?)lines[0]["consumer"]);
        Assert.Equal("levelUp", (string?)lines[0]["name"]);
        Assert.Equal("rank_2", (string?)lines[0]["properties"]!["level_up_name"]);
        Assert.Equal(500, (int?)lines[0]["properties"]!["reward"]!["product"]!["virtualCurrencies"]![0]!["amount"]);
        Assert.Equal("1_regional", (string?)lines[0]["properties"]!["additional_data"]!["airport"]);
        Assert.Equal(3, (int?)lines[1]["properties"]!["parameters"]!["step"]);
        Assert.Equal(["levelUp", "gameEvent"], file.Calls.Select(c => c.name));
    }

    [Fact]
    public void A_game_event_is_sent_only_when_fired_and_only_once()
    {
        var sdk = new DesktopPublisherAnalytics(file);
        // Created and given a parameter but not fired, so it must leave no call behind. Together
        // with the second event, which is fired twice, one call is expected.
        var unfired = sdk.GameEvent([], false, ["deltaDNA"]);
        unfired.SetParameter("a", 1);
        var fired = sdk.GameEvent([], false, []);
        fired.Fire();
        fired.Fire();

        Assert.Single(file.Calls);
    }

    [Fact]
    public void Calls_are_kept_in_memory_when_the_file_cannot_be_written_and_the_failure_is_logged_once()
    {
        Directory.CreateDirectory(folder);
        // A plain file takes the name of the folder the event file needs, so each append fails on
        // any platform without changing permissions.
        File.WriteAllText(Path.Combine(folder, "Analytics"), "a file where the folder should be");
        var sdk = new DesktopPublisherAnalytics(file);

        for (var i = 0; i < 3; i++) sdk.DebugEvent("message " + i, []);

        Assert.Equal(3, file.Calls.Count);
        // Three failed appends give one error in the log, while all three calls stay in memory.
        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("[AnalyticsEventFile] Could not append", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_newest_calls_stay_in_memory()
    {
        // Five calls more than memory holds: e0 to e4 fall out and e5 becomes the oldest kept,
        // while the file on disk still has every line.
        for (var i = 0; i < AnalyticsEventFile.KeptCalls + 5; i++) file.Append("Test", "e" + i, new Dictionary<string, object?>());

        Assert.Equal(AnalyticsEventFile.KeptCalls, file.Calls.Count);
        Assert.Equal("e5", file.Calls[0].name);
        Assert.Equal(AnalyticsEventFile.KeptCalls + 5, Lines().Length);
        // The count goes on past what is kept, so a reader of the newest calls still sees each new one.
        Assert.Equal(AnalyticsEventFile.KeptCalls + 5, file.callCount);
    }

    [Fact]
    public async Task The_attribution_service_starts_once_answers_on_another_thread_and_keeps_the_app_token_out_of_the_file()
    {
        var service = new DesktopAttributionService(file);
        var answered = new TaskCompletionSource<(AttributionRecord Record, int Thread)>();
        // The callback notes the thread it runs on. TrySetResult, unlike SetResult, does not throw
        // if an answer comes a second time.
        var options = new AttributionStartOptions { appToken = "secretapptoken", onAttributionChanged = r => answered.TrySetResult((r, Environment.CurrentManagedThreadId)) };

        service.Start(options);
        // The second start is turned away with a warning and writes no line, so a single "start"
        // is expected below.
        service.Start(options);
        // The time limit turns an answer that does not come into a failed test instead of a
        // hanging one.
        var (record, thread) = await answered.Task.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal("Organic", record.network);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        // Waits for the delivery task to finish, so the "attributionChanged" call is recorded
        // before the list is compared.
        await service.attributionDelivered!;
        Assert.Equal(["start", "attributionChanged"], file.Calls.Select(c => c.name));
        Assert.DoesNotContain("secretapptoken", File.ReadAllText(file.FilePath));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("Already started", StringComparison.Ordinal));
    }

    /// <summary>
    /// Of these rows one token passes: six characters in lower case and digits, after the start.
    /// Upper case, five characters and seven characters are refused, and the last row shows that a
    /// well-formed token is not enough before the start.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("abc123", true, true)]
    [InlineData("ABC123", true, false)]
    [InlineData("abc12", true, false)]
    [InlineData("abc1234", true, false)]
    [InlineData("abc123", false, false)]
    public void An_event_is_sent_only_with_a_well_formed_token_after_the_start(string token, bool started, bool sent)
    {
        var service = new DesktopAttributionService(file);
        if (started) service.Start(new AttributionStartOptions { appToken = "app" });

        service.TrackEvent(new AttributionEvent(token) { revenue = 4.99, currency = "USD", transactionId = "t1" });

        Assert.Equal(sent, file.Calls.Any(c => c.name == "trackEvent"));
    }

    /// <summary>
    /// The sign belongs to the whole offset, and the minutes are written without one: -330 minutes
    /// is 5 hours 30 behind and gives "-0530", and 345 is 5 * 60 + 45 and gives "+0545".
    /// </summary>
    [Theory]
    [InlineData(60, "+0100")]
    [InlineData(-330, "-0530")]
    [InlineData(0, "+0000")]
    [InlineData(345, "+0545")]
    public void The_time_zone_offset_is_written_with_its_sign_hours_and_minutes(int minutes, string written) =>
        Assert.Equal(written, DesktopClientInfo.TimezoneOffset(TimeSpan.FromMinutes(minutes)));

    /// <summary>
    /// The rows are no file, a usable script, JSON that breaks off, and valid JSON that is a list
    /// where an object is needed. A missing file is normal and logs no error; the two damaged ones
    /// do.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("{\"events\": {\"levelUp\": {\"parameters\": {\"x\": 1}}}}", false, false)]
    [InlineData("{\"events\": [", true, true)]
    [InlineData("[1, 2]", true, true)]
    public void The_data_folders_campaign_script_is_used_and_a_damaged_one_falls_back_to_the_games_own_with_an_error(string? written, bool defaultUsed, bool error)
    {
        var previousRoot = Engine.Assets.Resources.ContentRoot;
        // The game's own script is read from the content root, which is static, so it is pointed
        // at the repository's content here and restored in the finally block.
        Engine.Assets.Resources.ContentRoot = Path.Combine(Vantor.Tests.Support.RepositoryPaths.Root, "content");
        try
        {
            if (written is not null)
            {
                Directory.CreateDirectory(Path.Combine(folder, DeltaDnaCampaignScript.FolderName));
                File.WriteAllText(DeltaDnaCampaignScript.DataFilePath(folder), written);
            }

            var script = DeltaDnaCampaignScript.Load(folder);

            // Each script is recognised by an event the other lacks: "gameStarted" for the game's
            // own, "levelUp" for the one written by the test.
            Assert.Equal(defaultUsed, script.events.ContainsKey("gameStarted"));
            Assert.Equal(!defaultUsed, script.events.ContainsKey("levelUp"));
            Assert.Equal(error, log.Messages(LogLevel.Error).Any(m => m.StartsWith("[DeltaDnaCampaignScript]", StringComparison.Ordinal)));
        }
        finally
        {
            Engine.Assets.Resources.ContentRoot = previousRoot;
        }
    }
}
