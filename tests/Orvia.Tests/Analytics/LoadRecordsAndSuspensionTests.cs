using Engine.Device;
using Engine.Scenes;
using Orvia.Analytics;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Analytics;

namespace Orvia.Tests.Analytics;

/// <summary>
/// What the game's first load and a long absence do to the analytics, in the game started as the app starts it:
/// the service stops keeping event records once the main screen has loaded, and coming back after a whole
/// session's absence waits for the main screen again and reports readiness as a new session.
/// </summary>
public sealed class LoadRecordsAndSuspensionTests : IDisposable
{
    // Past the tutorial: its storyboard would hold the attention queue the readiness waits in.
    private readonly GameStart game = new(systems => systems.GetComponent<Vantor.Storyboard.StoryboardSystem>()!.Enabled = false);
    private readonly AnalyticsCapture analytics = new();
    private readonly TimeProvider previousClock = DeviceClock.source;
    private readonly MovableClock clock = new(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));

    public LoadRecordsAndSuspensionTests()
    {
        Assert.True(game.RunUntilLoaded());
        DeviceClock.source = clock;
    }

    public void Dispose()
    {
        OrviaAnalyticsObserver.lastLoadStartedTime = 0;
        OrviaAnalyticsObserver.secondsLoadingRequiringUserAttention = 0;
        DeviceClock.source = previousClock;
        ApplicationInfo.RaiseFocusChanged(true);
        analytics.Dispose();
        game.Dispose();
    }

    private sealed class MovableClock(DateTime utcNow) : TimeProvider
    {
        public DateTime now = utcNow;

        public override DateTimeOffset GetUtcNow() => new(now);

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static OrviaAnalyticsObserver Observer => Assert.IsType<OrviaAnalyticsObserver>(OrviaAnalyticsObserver.instance);

    [Fact]
    public void Once_the_main_screen_has_loaded_no_event_is_kept_for_a_later_consumer()
    {
        Assert.NotEmpty(AnalyticsService.EventRecords);

        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        Observer.SendCustomEvent("afterTheLoad", null);

        Assert.Empty(AnalyticsService.EventRecords);
        using var late = new LateConsumer();
        Assert.Empty(late.events);
        Assert.Contains(analytics.events, e => e.name == "afterTheLoad");
    }

    /// <summary>Registered as the service's late consumers are, so it would be handed what the service kept.</summary>
    private sealed class LateConsumer : ICustomEventConsumer, IDisposable
    {
        public readonly List<string> events = [];

        public LateConsumer() => AnalyticsService.RegisterConsumer(this);

        public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties) => events.Add(eventName);

        public void Dispose() => AnalyticsService.RemoveConsumer(this);
    }

    [Fact]
    public void The_load_event_counts_from_the_switch_and_reports_the_boot_s_wait_for_the_player_once()
    {
        OrviaAnalyticsObserver.lastLoadStartedTime = (float)Engine.Time.UnscaledTimeSinceStart - 3;
        OrviaAnalyticsObserver.secondsLoadingRequiringUserAttention = 7.5f;
        AirportSwitcher.switchReason = SwitchReason.changeAirport;
        try
        {
            Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
            Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        }
        finally
        {
            AirportSwitcher.switchReason = SwitchReason.none;
        }

        var loads = analytics.Named(OrviaAnalyticsObserver.EVENT_LOAD_COMPLETE).ToList();
        Assert.Equal(2, loads.Count);
        Assert.Equal("switch airport", loads[0]["load_context"]);
        Assert.InRange((float)loads[0]["seconds_since_load_started"]!, 3f, 60f);
        var authentication = Vantor.Cloud.CloudAuthenticationSystem.instance is { didLoseFocusDuringStartUp: true } lost
            ? (float)lost.timeSpentAuthenticating.TotalSeconds : 0f;
        Assert.Equal(7.5f + authentication, (float)loads[0]["seconds_require_user_interaction"]!);
        Assert.Equal(authentication, (float)loads[1]["seconds_require_user_interaction"]!);
    }

    [Theory]
    // minutes away (the session length is 5) → whether readiness is awaited again as a "new session"
    [InlineData(5.0, true)]
    [InlineData(90.0, true)]
    [InlineData(4.9, false)]
    public void Coming_back_after_a_whole_session_waits_for_the_main_screen_again(double minutesAway, bool restarted)
    {
        LockedContentSystem.instance!.UnlockContent(OrviaAnalyticsObserver.CONTENT_LOCK_CORE_TUTORIAL);
        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        var firstWait = Assert.IsType<Engine.Scenes.Routine>(Observer.waitForReadyLoadRoutine);
        var session = Identity.sessionID;

        ApplicationInfo.RaiseFocusChanged(false);
        clock.now = clock.now.AddMinutes(minutesAway);
        ApplicationInfo.RaiseFocusChanged(true);

        Assert.Equal(restarted, !ReferenceEquals(firstWait, Observer.waitForReadyLoadRoutine));
        Assert.Equal(restarted, !firstWait.IsRunning);
        Assert.Equal(restarted, session != Identity.sessionID);
        if (!restarted) return;

        // The main screen shows: the readiness waits behind what the attention queue holds, then names the new session.
        new SceneObject("Main Screen").AddComponent<MainScreenView>().isLoaded = true;
        Observer.delayedEventDistractionMonitor!.AddView(UIConstants.screen_main);
        Assert.True(game.RunUntil(() => analytics.Named(OrviaAnalyticsObserver.EVENT_READY_AFTER_LOAD).Any(), 300, 10), "readiness was never reported");
        Assert.Equal("new session", Assert.Single(analytics.Named(OrviaAnalyticsObserver.EVENT_READY_AFTER_LOAD))["load_context"]);
    }
}
