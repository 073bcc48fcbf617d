/*
 * Builds the developer menu in a bare engine scope, with a counting call log registered as the
 * service its analytics panel reads. Tests append calls to that log, run a frame so the panel can
 * refresh, and compare the text of its active rows. The log gives calls fixed, rising times, which
 * makes whole rows comparable. The analytics service is static, so its consumers and preprocessors
 * are cleared before and after each test.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Analytics;

namespace Orvia.Tests.Shell;

/// <summary>
/// The developer menu's analytics panel over the registered call log: the newest calls first in a short form,
/// the menu's filter over them, read again only while the panel is shown, and the game's own events among them.
/// </summary>
public sealed class AnalyticsPanelTests : IDisposable
{
    /// <summary>A call log that counts how often its calls are read.</summary>
    private sealed class CountingLog : IAnalyticsCallLog
    {
        private readonly List<AnalyticsCall> calls = [];
        /// <summary>
        /// Goes up only when Calls is read. Asking for callCount is free, so a panel can look for
        /// growth without changing this number.
        /// </summary>
        public int reads;
        /// <summary>
        /// The second given to the next call: the first is at 10:00:00, the next at 10:00:01.
        /// DateTime rejects a second of 60, so one test can append at most 60 calls.
        /// </summary>
        private int second;

        public long callCount => calls.Count;

        /// <summary>
        /// Returns a copy, so a list the panel has already read does not grow with later calls.
        /// </summary>
        public IReadOnlyList<AnalyticsCall> Calls
        {
            get
            {
                reads++;
                return [.. calls];
            }
        }

        public void Append(string consumer, string name, IReadOnlyDictionary<string, object?> properties) =>
            calls.Add(new AnalyticsCall(new DateTime(2026, 12, 28, 10, 0, second++), consumer, name, properties));
    }

    private readonly EngineScope scope = new();
    private readonly CountingLog log = new();
    private readonly DebugUI menu;

    public AnalyticsPanelTests()
    {
        // Events stored by earlier tests would be handed to the consumer this test registers.
        AnalyticsService.ResetService(clearConsumers: true, clearPreprocessors: true);
        // The log is registered before the menu is built and its first frame runs, so the panel
        // finds it from the start.
        ServiceProvider.DefaultProvider.AddService<IAnalyticsCallLog>(log);
        menu = DebugMenuTemplate.Build(UIObject.Create("Debug"), null);
        scope.Host.RunFrame();
        menu.isUIVisible = true;
        menu.SetCurrentPanel(Panel);
        scope.Host.RunFrame();
    }

    public void Dispose()
    {
        // Consumers registered during the test would otherwise stay in the static service after
        // the scope is gone.
        AnalyticsService.ResetService(clearConsumers: true, clearPreprocessors: true);
        scope.Dispose();
    }

    private AnalyticsPanel Panel => menu.FindPanel<AnalyticsPanel>(null)!;

    /// <summary>
    /// Inactive rows are left out, and the rest keep the order of the panel's rows, so index 0 is
    /// the top one.
    /// </summary>
    private string[] Shown() => [.. Panel.rows.Where(r => r.SceneObject.ActiveSelf).Select(r => r.text)];

    /// <summary>
    /// Properties are ordered by key, so airport comes before rank although it was added later. A
    /// nested dictionary is shortened to its number of entries, {1}, a null value is written as
    /// null, and a call without properties gets no second line.
    /// </summary>
    [Fact]
    public void The_newest_call_comes_first_with_its_time_consumer_name_and_sorted_short_properties()
    {
        log.Append("DesktopPublisherAnalytics", "LevelUp", new Dictionary<string, object?> { ["rank"] = 2, ["airport"] = "1_regional" });
        log.Append("DesktopAttributionService", "TrackAdRevenue", new Dictionary<string, object?> { ["revenue"] = 0.25, ["data"] = new Dictionary<string, object?> { ["a"] = 1 }, ["none"] = null });
        log.Append("LogAnalyticsConsumer", "uiInteraction", new Dictionary<string, object?>());
        scope.Host.RunFrame();

        Assert.Equal(
            [
                "10:00:02  LogAnalyticsConsumer  uiInteraction",
                "10:00:01  DesktopAttributionService  TrackAdRevenue\ndata={1}, none=null, revenue=0.25",
                "10:00:00  DesktopPublisherAnalytics  LevelUp\nairport=1_regional, rank=2",
            ],
            Shown());
        Assert.Equal("Analytics", menu.currentPanelLabel.text);
    }

    [Fact]
    public void Only_the_newest_calls_are_listed_and_long_properties_are_cut()
    {
        // Five calls with room for three leave event4, event3 and event2.
        Panel.maxRows = 3;
        for (var i = 0; i < 5; i++) log.Append("Test", "event" + i, new Dictionary<string, object?> { ["text"] = new string('x', 200) });
        scope.Host.RunFrame();

        var shown = Shown();
        // The first line of a row holds time, consumer and name with two spaces between them, so
        // the name is at index 2.
        Assert.Equal(["event4", "event3", "event2"], shown.Select(t => t.Split('\n')[0].Split("  ")[2]));
        // The ellipsis counts towards the limit: the cut property line has exactly the maximum
        // length with it included.
        Assert.All(shown, t => Assert.Equal(Panel.maxPropertyCharacters, t.Split('\n')[1].Length));
        Assert.All(shown, t => Assert.EndsWith("…", t, StringComparison.Ordinal));
    }

    [Fact]
    public void The_filter_keeps_matching_calls_also_those_that_arrive_while_it_is_typed()
    {
        log.Append("LogAnalyticsConsumer", "uiInteraction", new Dictionary<string, object?> { ["target"] = "shop" });
        log.Append("LogAnalyticsConsumer", "tutorialStep", new Dictionary<string, object?> { ["step"] = 1 });
        scope.Host.RunFrame();

        menu.OnFilterInputChanged("TUTORIAL");
        // No frame runs after the filter changes, so it must apply at once. The upper-case text
        // finds "tutorialStep", so case is ignored.
        Assert.Equal(["10:00:01  LogAnalyticsConsumer  tutorialStep\nstep=1"], Shown());

        log.Append("LogAnalyticsConsumer", "tutorialStep", new Dictionary<string, object?> { ["step"] = 2 });
        log.Append("LogAnalyticsConsumer", "uiInteraction", new Dictionary<string, object?> { ["target"] = "map" });
        scope.Host.RunFrame();
        // Of the two calls that arrived under the filter only the matching one is added, above the
        // older match.
        Assert.Equal(["step=2", "step=1"], Shown().Select(t => t.Split('\n')[1]));

        menu.OnFilterInputChanged("");
        Assert.Equal(4, Shown().Length);
    }

    [Fact]
    public void The_log_is_read_again_only_while_the_panel_is_shown_and_has_grown()
    {
        log.Append("Test", "first", new Dictionary<string, object?>());
        scope.Host.RunFrame();
        // The count so far includes reads made during setup, so the checks below compare against
        // it and not against a fixed number.
        var reads = log.reads;
        scope.Host.RunFrame();
        Assert.Equal(reads, log.reads);

        menu.isUIVisible = false;
        log.Append("Test", "while hidden", new Dictionary<string, object?>());
        for (var i = 0; i < 5; i++) scope.Host.RunFrame();
        // The log has grown, but five frames with the menu hidden must not read it.
        Assert.Equal(reads, log.reads);

        menu.isUIVisible = true;
        scope.Host.RunFrame();
        // One read after showing the menu again is enough to catch up with what arrived meanwhile.
        Assert.Equal(reads + 1, log.reads);
        Assert.StartsWith("10:00:01  Test  while hidden", Shown()[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, AnalyticsPanel.NoCallsText)]
    [InlineData(false, AnalyticsPanel.NoLogText)]
    public void Without_calls_or_without_a_call_log_the_panel_says_so(bool withLog, string expected)
    {
        // The service is removed after the panel has already run with it, so the panel must notice
        // on a later frame that the log is gone.
        if (!withLog) ServiceProvider.DefaultProvider.RemoveService<IAnalyticsCallLog>();
        scope.Host.RunFrame();

        Assert.Equal([expected], Shown());
    }

    [Fact]
    public void A_custom_event_of_the_game_is_listed_under_the_log_consumer_of_the_desktop()
    {
        new SceneObject("Analytics").AddComponent<LogAnalyticsConsumer>();
        // The consumer gets a frame to start before the event is sent, and the panel gets another
        // one afterwards to list it.
        scope.Host.RunFrame();

        AnalyticsService.LogCustomEvent("uiInteraction", new Dictionary<string, object?> { ["target"] = "boost" });
        scope.Host.RunFrame();

        Assert.Equal(["10:00:00  LogAnalyticsConsumer  uiInteraction\ntarget=boost"], Shown());
    }
}
