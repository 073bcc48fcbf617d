using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;
using Vantor.Analytics;

namespace Orvia.Analytics;

public partial class OrviaAnalyticsObserver
{
    public const string EVENT_LANGUAGE_SELECTION = "languageSelection";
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
        var seconds = (float)(Engine.Time.UnscaledTimeSinceStart - WorldService.lastLoadStartedTime);
        OnLoadCompleteWithTimes(context, seconds, secondsLoadingRequiringUserAttention);
        secondsLoadingRequiringUserAttention = 0;

        Messenger.DispatchWithNamedParameters(CommonMessages.MESSAGE_TECHNICAL_TEST,
            CommonMessages.PARAM_TECHNICAL_TEST_NAME, TECHNICAL_TEST_LOAD_COMPLETE,
            CommonMessages.PARAM_TECHNICAL_TEST_MESSAGE, DeltaDnaSdk?.hasStarted == true ? "Initialized" : "NotInitialized");

        if (GameState.isNewUser) OnLanguageChanged();
        SendRetentionEvents();
        GameState.isNewUser = false;
    }

    public virtual void OnLoadCompleteWithTimes(string loadContext, float seconds, float secondsRequiredUserInteraction) =>
        OnLoadComplete(loadContext, seconds, secondsRequiredUserInteraction);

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
        foreach (var (day, tokens) in RetentionDays) CheckForDayRetention(day, days, tokens);
    }

    protected void CheckForDayRetention(int day, int daysSinceFirstSave, PlatformSpecificEventToken tokens)
    {
        var sent = GameState.current.retentionEventsSent;
        if (daysSinceFirstSave < day || sent.Contains(day)) return;
        sent.Add(day);
        AdjustEvent(tokens);
    }

    /// <summary>The language now shown, as its two-letter code, or "xx" when none is loaded.</summary>
    public virtual void OnLanguageChanged()
    {
        var language = LocalizationSystem.localizer.currentCultureInfo?.TwoLetterISOLanguageName is { Length: > 0 } code ? code : "xx";
        SendCustomEvent(EVENT_LANGUAGE_SELECTION, new Dictionary<string, object?> { ["language_selected"] = language });
    }
}
