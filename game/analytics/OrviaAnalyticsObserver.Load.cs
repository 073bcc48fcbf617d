using System.Collections;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;
using Vantor.Analytics;
using Vantor.Analytics.Publisher;
using Vantor.Cloud;
using Vantor.Storyboard;
using Vantor.Testing;

namespace Orvia.Analytics;

public partial class OrviaAnalyticsObserver
{
    public const string EVENT_LANGUAGE_SELECTION = "languageSelection", EVENT_READY_AFTER_LOAD = "readyAfterLoad";
    public static readonly HashedString MESSAGE_READY_AFTER_LOAD = "readyAfterLoad";

    /// <summary>The running wait for the main screen to be usable, or none.</summary>
    public Routine? waitForReadyLoadRoutine;
    public const string TECHNICAL_TEST_LOAD_COMPLETE = "deltaDNA_loadCompete";
    public const string LOAD_CONTEXT_EXPAND_AIRPORT = "expand airport", LOAD_CONTEXT_SWITCH_LANGUAGE = "switch language",
        LOAD_CONTEXT_SWITCH_AIRPORT = "switch airport", LOAD_CONTEXT_FIRST_LOAD = "first load", LOAD_CONTEXT_NEW_LOAD = "new load";

    /// <summary>The days whose retention event goes out, in the order they are checked, with their token pairs.</summary>
    private static readonly (int day, PlatformSpecificEventToken tokens)[] RetentionDays =
    [
        (2, ADJUST_TOKEN_D2_RETENTION), (1, ADJUST_TOKEN_D1_RETAINED), (3, ADJUST_TOKEN_D3_RETAINED), (7, ADJUST_TOKEN_D7_RETAINED),
    ];

    /// <summary>The loads' and the language's messages; called once when the observer starts.</summary>
    protected void RegisterLoadObservers()
    {
        Observe(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, _ => OnGameStarted());
        Observe(LanguageSelectButton.MESSAGE_LANGUAGE_SELECTED, _ => OnLanguageChanged());
        Observe(DeltaDnaApi.EVENT_NEW_PLAYER, OnNewPlayer);
    }

    /// <summary>The publisher's SDK where the build has one.</summary>
    private static IPublisherAnalytics? Publisher =>
        ServiceProvider.DefaultProvider.TryGetService<IPublisherAnalytics>(out var publisher) ? publisher : null;

    /// <summary>Only the engagement service's message list says a player is new to the publisher.</summary>
    public virtual void OnNewPlayer(SmartDictionary? arguments)
    {
        Publisher?.NewPlayer(GetPublisherEventProperties(DeltaDnaApi.EVENT_NEW_PLAYER));
    }

    /// <summary>Why this main screen loaded, as the load event names it.</summary>
    public static string LoadContext(SwitchReason reason, bool isNewUser) => reason switch
    {
        SwitchReason.expandAirport => LOAD_CONTEXT_EXPAND_AIRPORT,
        SwitchReason.changeLanguage => LOAD_CONTEXT_SWITCH_LANGUAGE,
        SwitchReason.changeAirport => LOAD_CONTEXT_SWITCH_AIRPORT,
        _ => isNewUser ? LOAD_CONTEXT_FIRST_LOAD : LOAD_CONTEXT_NEW_LOAD,
    };

    /// <summary>Every main screen load: how long it took, whether the SDK started, the language of a new player, retention.</summary>
    public virtual void OnGameStarted()
    {
        var context = LoadContext(AirportSwitcher.switchReason, GameState.isNewUser);
        var seconds = (float)Engine.Time.UnscaledTimeSinceStart - lastLoadStartedTime;
        OnLoadCompleteWithTimes(context, seconds, secondsLoadingRequiringUserAttention);
        secondsLoadingRequiringUserAttention = 0;

        var started = DeltaDnaSdk?.hasStarted == true ? "Initialized" : "NotInitialized";
        Messenger.DispatchWithNamedParameters(CommonMessages.MESSAGE_TECHNICAL_TEST,
            CommonMessages.PARAM_TECHNICAL_TEST_NAME, TECHNICAL_TEST_LOAD_COMPLETE,
            CommonMessages.PARAM_TECHNICAL_TEST_MESSAGE, started);
        if (Publisher is { } publisher)
        {
            publisher.DebugEvent(TECHNICAL_TEST_LOAD_COMPLETE + "::" + started, GetPublisherEventProperties(EVENT_TECHNICAL_TEST));
            if (ABSystem.exists)
                foreach (var (testID, group) in ABSystem.instance!.GetCurrentGroups())
                    publisher.AbCohort(testID.originalString, group.GroupId?.originalString ?? "", []);
        }

        RestartReadyAfterLoad(context);
        CalculateCompletedStatThresholds();
        if (GameState.isNewUser) OnLanguageChanged();
        SendRetentionEvents();
        StopKeepingEventRecords();
        GameState.isNewUser = false;
    }

    /// <summary>
    /// Once the game has loaded, the analytics service keeps no more events: the records only serve consumers that
    /// register during the boot, and a record kept for every event of a long session costs memory for nothing.
    /// A consumer registered later gets no replay. This engine has no editor, where they would be kept.
    /// </summary>
    public static void StopKeepingEventRecords()
    {
        AnalyticsService.maximumEventRecords = 0;
        AnalyticsService.ClearRecords();
    }

    /// <summary>The load event with the load times of the systems a slow start usually comes from.</summary>
    public virtual void OnLoadCompleteWithTimes(string loadContext, float seconds, float secondsRequiredUserInteraction)
    {
        var authentication = CloudAuthenticationSystem.instance;
        var authenticating = (float)(authentication?.timeSpentAuthenticating.TotalSeconds ?? 0);
        if (authentication?.didLoseFocusDuringStartUp == true) secondsRequiredUserInteraction += authenticating;
        var body = LoadCompleteBody(loadContext, seconds, secondsRequiredUserInteraction);
        body["loadtime_1"] = GetLoadTime<ShopSystem>();
        body["loadtime_2"] = GetLoadTime<StoryboardSystem>();
        body["loadtime_3"] = GetLoadTime<PlayerCloudDataSystem>();
        body["loadtime_4"] = GetLoadTime<TitleCloudDataSystem>();
        body["loadtime_5"] = GetLoadTime<TimeSystem>();
        body["loadtime_6"] = GetLoadTime<CloudAuthenticationSystem>() - authenticating;
        body["loadtime_7"] = authenticating;
        SendCustomEvent(EVENT_LOAD_COMPLETE, body);
        // The seconds in the device's own number format, as the publisher's dashboards show them.
        Publisher?.DebugEvent(loadContext + "::" + seconds.ToString(CultureInfo.CurrentCulture), GetPublisherEventProperties(EVENT_LOAD_COMPLETE));
    }

    /// <summary>Seconds the first registered system of type T (or derived) took to load; 0 when unknown.</summary>
    public static float GetLoadTime<T>()
    {
        try
        {
            if (SystemLoader.instance is not { } loader) return 0;
            foreach (var entry in loader.allLoadableEntries)
                if (entry.system is T) return entry.stopwatch is { } stopwatch ? (float)stopwatch.Elapsed.TotalSeconds : 0;
        }
        catch (Exception exception)
        {
            Log.Error($"[OrviaAnalyticsObserver] Could not read the load time of {typeof(T).Name}: {exception.Message}");
        }
        return 0;
    }

    /// <summary>Marks the thresholds already passed at start, so only one crossed while playing fires.</summary>
    public void CalculateCompletedStatThresholds()
    {
        foreach (var threshold in statThresholds)
            if (IsStatThresholdCompleted(threshold)) completedStatThresholds.Add(threshold);
        if (StatSystem.instance is { } stats)
        {
            stats.onStatValueChanged -= OnStatValueChanged;
            stats.onStatValueChanged += OnStatValueChanged;
        }
    }

    public bool IsStatThresholdCompleted(StatThreshold threshold)
    {
        if (completedStatThresholds.Contains(threshold) || threshold.statID is not { Length: > 0 } statID) return false;
        var value = StatSystem.instance?.GetSession(StatSystem.COMMON_SESSION_LIFETIME) is { } lifetime && lifetime.TryGetStatValue(statID, out var read) ? read : 0;
        return value >= threshold.minValue;
    }

    public void OnStatValueChanged(HashedString statID)
    {
        // The statistics outlive an observer replaced by a framework reset: the old one stops listening.
        if (!ReferenceEquals(AnalyticsObserver.instance, this))
        {
            if (StatSystem.instance is { } stats) stats.onStatValueChanged -= OnStatValueChanged;
            return;
        }
        foreach (var threshold in statThresholds)
        {
            if (!IsStatThresholdCompleted(threshold)) continue;
            completedStatThresholds.Add(threshold);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[OrviaAnalyticsObserver] Completed stat threshold \"{0}\" value {1}", threshold.statID, threshold.minValue));
            AdjustEvent(new PlatformSpecificEventToken(threshold.iosAdjustEventId, threshold.androidAdjustEventId));
        }
    }

    /// <summary>
    /// The retention days reached since the first save, each at most once per saved game: the days sent are kept
    /// in the game state, so a restart on the same day sends nothing again.
    /// </summary>
    public virtual void SendRetentionEvents()
    {
        if (SaveSystem.instance?.lastLoadedData is not { } loaded)
        {
            Log.Warning("[OrviaAnalyticsObserver] No loaded save to measure retention from");
            return;
        }
        var firstDay = (loaded.firstSaveTimestamp.Kind == DateTimeKind.Utc ? loaded.firstSaveTimestamp.ToLocalTime() : loaded.firstSaveTimestamp).Date;
        var days = (int)(DeviceClock.localToday.Date - firstDay).TotalDays;
        var recorded = false;
        foreach (var (day, tokens) in RetentionDays) recorded |= CheckForDayRetention(day, days, tokens);
        // Kept at once: a game closed before its next save would send the day's event again at the next start.
        if (recorded) SaveSystem.instance?.Save(SAVE_REASON_RETENTION_EVENT_SENT);
    }

    public const string SAVE_REASON_RETENTION_EVENT_SENT = "retentionEventSent";

    /// <summary>Sends the day's event when it is reached and not yet sent; true when it was sent and recorded now.</summary>
    protected bool CheckForDayRetention(int day, int daysSinceFirstSave, PlatformSpecificEventToken tokens)
    {
        var sent = GameState.current.retentionEventsSent;
        if (daysSinceFirstSave < day || sent.Contains(day)) return false;
        sent.Add(day);
        AdjustEvent(tokens);
        return true;
    }

    /// <summary>
    /// The language now shown, as its two-letter code, or "xx" when none is loaded. Read from the locale's
    /// name: without the runtime's culture data every culture's own two-letter name is the invariant "iv".
    /// </summary>
    public virtual void OnLanguageChanged()
    {
        var language = LocalizationSystem.localizer.currentLanguage is { Length: > 0 } code ? code : "xx";
        SendCustomEvent(EVENT_LANGUAGE_SELECTION, new Dictionary<string, object?> { ["language_selected"] = language });
        Publisher?.DebugEvent(language, GetPublisherEventProperties(EVENT_LANGUAGE_SELECTION));
    }

    private void RestartReadyAfterLoad(string context)
    {
        StopRoutine(waitForReadyLoadRoutine);
        waitForReadyLoadRoutine = StartRoutine(WaitForReadyAfterLoad(context));
    }

    /// <summary>Waits until the clock is trusted and the main screen has loaded, then reports readiness behind every queued presentation.</summary>
    public IEnumerator WaitForReadyAfterLoad(string? loadContext)
    {
        yield return null;
        while (TimeSystem.instance?.timeProvider?.currentTime is null) yield return null;
        yield return null;
        while (!EngineObject.FindObjectsOfType<MainScreenView>().Any(view => view.isLoaded)) yield return null;
        waitForReadyLoadRoutine = null;
        if (delayedEventDistractionMonitor is { } monitor && EngineObject.IsLive(monitor))
        {
            monitor.EnqueueAttentionAction(int.MaxValue, () => OnReadyAfterLoad(loadContext), EVENT_READY_AFTER_LOAD,
                [UIConstants.screen_main, UIConstants.screen_map]);
            yield break;
        }
        Log.Warning("[OrviaAnalyticsObserver] No distraction monitor to wait for attention; reporting readiness at once");
        OnReadyAfterLoad(loadContext);
    }

    public void OnReadyAfterLoad(string? loadContext)
    {
        Messenger.Dispatch(MESSAGE_READY_AFTER_LOAD);
        if (LockedContentSystem.instance?.IsContentUnlocked(CONTENT_LOCK_CORE_TUTORIAL) != true)
        {
            Log.Info("[OrviaAnalyticsObserver] Skipped sending `readyAfterLoad` event because the core tutorial isn't finished");
            return;
        }
        SendCustomEvent(EVENT_READY_AFTER_LOAD, new Dictionary<string, object?> { ["load_context"] = loadContext ?? "unknown" });
    }

    /// <summary>Coming back after a whole session's absence (or the first focus of a run) waits for readiness again.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && DeviceClock.utcNow - suspendedTime >= TimeSpan.FromMinutes(maxSessionMinutes))
            RestartReadyAfterLoad(LOAD_CONTEXT_NEW_SESSION);
        base.OnApplicationFocus(hasFocus);
    }
}
