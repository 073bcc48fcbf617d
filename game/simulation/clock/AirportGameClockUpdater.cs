using System.Globalization;
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>
/// Advances the current airport's facilities and aircraft to the game clock's time. The first
/// update after a load or a return pays the whole absence, capped per producer by the vault; a
/// temporary ad remover that ran out meanwhile splits the absence at its end, and a long enough
/// absence that earned cash opens the welcome-back popup.
/// </summary>
public class AirportGameClockUpdater : BaseBehaviour, IUpdateWithGameClock, IMessageObserver
{
    public const string MESSAGE_SET_TIME_ENABLED = "setTimeEnabled";
    public const string PARAM_IS_ENABLED = "enabled";
    public const string MESSAGE_AD_REMOVER_STATE_CHANGED = Orvia.Economy.AdRemoverAwardableHandler.MESSAGE_AD_REMOVER_STATE_CHANGED;
    public const string WELCOME_BACK_POPUP_ID = "popup_welcome_back";
    public const string PARAM_OFFLINE_EARNINGS_CASH = "offlineEarningsCash";
    public const string PARAM_OFFLINE_EARNINGS_CUSTOMERS = "offlineEarningsCustomers";
    public const string PARAM_OFFLINE_EARNINGS_UPGRADE_CURRENCY = "offlineEarningsUpgradeCurrency";
    public const string PARAM_TIME_OFFLINE = "timeOffline";

    /// <summary>Suppresses the next welcome-back popup (the developer tools' offline simulation sets it).</summary>
    public static bool skipNextWelcomeBack;

    /// <summary>The shortest absence that opens the welcome-back popup; 0 or less opens none.</summary>
    public double welcomeBackMinAwaySeconds;

    public double welcomeBackMinAwayHours => welcomeBackMinAwaySeconds / 3600;

    /// <summary>The last welcome-back popup spawned, which may still wait in the attention queue.</summary>
    private UIEntityController? queuedWelcomeBack;

    /// <summary>The arguments of a welcome-back held until an event's reward popups have opened.</summary>
    private SmartDictionary? heldWelcomeBack;

    /// <summary>Whether a main screen has loaded in this run: from then on an airport switch can take its view away for a while.</summary>
    private bool mainScreenSeen;

    protected override void OnStart()
    {
        base.OnStart();
        welcomeBackMinAwaySeconds = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
            ? variables!.GetDouble(OrphanConstants.welcomeBackMinAwaySeconds, 0)
            : 0;
        Messenger.RegisterObserver(MESSAGE_SET_TIME_ENABLED, this, SetTimeState);
        Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, () => mainScreenSeen = true);
        Messenger.RegisterObserver(EventObserver.MESSAGE_EVENT_REWARDS_GIVEN, this, OnEventRewardsGiven);
    }

    protected override void OnDestroy()
    {
        // A skip the developer tools asked of this game's clock is not the next game's: a game started again in
        // the same process would lose its first welcome-back to it.
        skipNextWelcomeBack = false;
        base.OnDestroy();
    }

    /// <summary>"setTimeEnabled": holds the airport's clock while "enabled" is false.</summary>
    public void SetTimeState(SmartDictionary parameters) => GameState.disableTime = !parameters.GetValue(PARAM_IS_ENABLED, true);

    public void UpdateWithGameClock(DateTime now)
    {
        var state = GameState.current;
        var airport = state.currentAirport;
        if (airport is null) return;
        now = UtcTime.Ensure(now);
        KeepSavedTimesInUtc(airport);

        if (GameState.disableTime)
        {
            // The held time is skipped, not paid later.
            airport.lastTimeUpdated = now;
            airport.aircrafts.lastTimeUpdated = now;
        }

        var upgradeBefore = state.GetCurrency(AirportCurrency.upgrade);
        var span = TimeSinceLastUpdate(airport, now);
        ProduceBasedOnTemporaryAdBooster(now, out var cash, out var customers);

        // A clock set back counts nothing; the total only grows.
        var cappedHours = Math.Min(state.vaultHoursCapacity, span.TotalHours);
        if (cappedHours > 0) state.cappedProduceTime += TimeSpan.FromHours(cappedHours);

        if (cash <= 0) return;
        if (!(welcomeBackMinAwaySeconds > 0) || span.TotalSeconds < welcomeBackMinAwaySeconds) return;
        if (state.vaultHoursCapacity < welcomeBackMinAwayHours)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[AirportGameClockUpdater] Skipping welcome back because the player's vault ({0:0.000}h) is less than the welcome back time ({1:0.000}h)",
                state.vaultHoursCapacity, welcomeBackMinAwayHours));
            return;
        }
        if (IsEndedEventAirport(airport, now)) return;

        var upgrade = state.autoClaimAircraftSecondaryOutput
            ? state.GetCurrency(AirportCurrency.upgrade) - upgradeBefore
            : airport.aircrafts.generators.Sum(aircraft => aircraft.cachedCurrency);
        if (!skipNextWelcomeBack)
        {
            GameUI.DespawnID(WELCOME_BACK_POPUP_ID);
            // A second return while an earlier popup still waits replaces it rather than queueing another.
            if (queuedWelcomeBack is { state: UIEntityState.waitingToSpawn } queued && UISystem.exists)
                UISystem.instance!.DespawnController(queued);
            var arguments = new SmartDictionary
            {
                [PARAM_OFFLINE_EARNINGS_CASH] = cash,
                [PARAM_OFFLINE_EARNINGS_CUSTOMERS] = customers,
                [PARAM_OFFLINE_EARNINGS_UPGRADE_CURRENCY] = upgrade,
                [PARAM_TIME_OFFLINE] = span,
            };
            // Home from an event whose rewards are about to be told: the earnings follow that story.
            if (IsEventRewardFlowPending()) heldWelcomeBack = arguments;
            else queuedWelcomeBack = SpawnWelcomeBack(arguments);
        }
        skipNextWelcomeBack = false;
    }

    /// <summary>
    /// An event airport whose event is over (its end date passed, or its end already recorded) is left for home
    /// on the event's ended popup: its own earnings are never seen there, and the one welcome-back of the
    /// absence is the home airport's, told after the event's rewards.
    /// </summary>
    private static bool IsEndedEventAirport(AirportController airport, DateTime now)
    {
        var state = GameState.current;
        if (state.FindParticipatingEventForAirportID(airport.id) is { } joined)
            return joined.EventEndDate != default && now >= UtcTime.Ensure(joined.EventEndDate);
        foreach (var record in state.inProgressEventRewardsDatas.Values)
            if (record?.airportID is { } eventAirport && eventAirport == airport.id) return true;
        return false;
    }

    private static bool IsEventRewardFlowPending() =>
        GameState.current.inProgressEventRewardsDatas.Values.Any(record => record is { hasSeenEventEndedPopup: true } && record.HasRewards());

    /// <summary>The event's reward popups are up: a held welcome-back now waits behind them.</summary>
    private void OnEventRewardsGiven()
    {
        if (heldWelcomeBack is not { } arguments) return;
        heldWelcomeBack = null;
        queuedWelcomeBack = SpawnWelcomeBack(arguments);
    }

    /// <summary>
    /// Opens the welcome-back popup at once over the airport's screens; while anything else is in front (the
    /// main screen still loading or coming back after a switch of airports, the end of an event told on the
    /// way home) it waits for the main screen or the map, so it never stacks on another popup.
    /// </summary>
    private UIEntityController? SpawnWelcomeBack(SmartDictionary arguments)
    {
        if (UISystem.instance is not { } ui || !ui.HasEntityData(WELCOME_BACK_POPUP_ID)) return GameUI.Spawn(WELCOME_BACK_POPUP_ID, arguments);
        var record = ui.GetEntityData(WELCOME_BACK_POPUP_ID);
        if (IsSomethingElseInFront()) record.requiredCurrentViews = [UIConstants.screen_main, UIConstants.screen_map];
        return ui.Spawn(record, arguments);
    }

    // Without a main screen (a game run without its screens) nothing can come in front. With one, an empty
    // view stack means the airport is being switched and its screen has not come back yet.
    private bool IsSomethingElseInFront()
    {
        if (OrviaDistractionMonitors.instance?.primaryDistractionMonitor is not { } monitor) return false;
        if (!mainScreenSeen && Engine.Scenes.EngineObject.FindFirstObjectOfType<MainScreenView>() is null) return false;
        return monitor.currentView is not { } front
            || (front != UIConstants.screen_main && front != UIConstants.screen_map && front != WELCOME_BACK_POPUP_ID);
    }

    /// <summary>
    /// Produces up to <paramref name="now"/>. When a temporary ad remover runs out within the span,
    /// its remaining time is produced first with the boost, the remover ends, and the rest is
    /// produced at the normal rate; each part is capped by the vault on its own.
    /// </summary>
    public void ProduceBasedOnTemporaryAdBooster(DateTime now, out double cashProduced, out double customersProduced)
    {
        var state = GameState.current;
        var airport = state.currentAirport;
        cashProduced = customersProduced = 0;
        if (airport is null) return;

        var timeOffline = TimeSinceLastUpdate(airport, now);
        var remaining = state.temporaryAdRemoverSecondsRemaining;
        if (DidTemporaryAdRemoverExpire(timeOffline))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "The player was away for {0:0.0}s, but they only have {1:0.0}s of temp ad remover remaining. The rest of the time will be produced at the normal rate",
                timeOffline.TotalSeconds, remaining));
            Produce(TimeSpan.FromSeconds(remaining), ref cashProduced, ref customersProduced);
            state.temporaryAdRemoverSecondsRemaining = 0;
            Messenger.Dispatch(MESSAGE_AD_REMOVER_STATE_CHANGED);
            AdGameClock.RefreshAdMultiplier(now);
            Produce(now, ref cashProduced, ref customersProduced);
            return;
        }

        Produce(now, ref cashProduced, ref customersProduced);
        // A clock set back must not hand out more ad-free time.
        state.temporaryAdRemoverSecondsRemaining = Math.Max(0, remaining - Math.Max(0, timeOffline.TotalSeconds));
    }

    /// <summary>Produces the span after each group's last update, capped by the vault.</summary>
    public void Produce(TimeSpan duration, ref double cash, ref double customers)
    {
        var airport = GameState.current.currentAirport;
        if (airport is null) return;
        // A group that has never updated has no start to count from; the update to now records it.
        if (airport.lastTimeUpdated != default) cash += airport.Update(airport.lastTimeUpdated + duration, false);
        var aircrafts = airport.aircrafts;
        if (aircrafts.lastTimeUpdated != default) customers += aircrafts.Update(aircrafts.lastTimeUpdated + duration, false);
    }

    /// <summary>Produces up to the time, capped by the vault.</summary>
    public void Produce(DateTime now, ref double cash, ref double customers)
    {
        var airport = GameState.current.currentAirport;
        if (airport is null) return;
        cash += airport.Update(now, false);
        customers += airport.aircrafts.Update(now, false);
    }

    /// <summary>The temporary ad remover (without a permanent one) runs out within the span.</summary>
    public bool DidTemporaryAdRemoverExpire(TimeSpan timeOffline)
    {
        var state = GameState.current;
        var remaining = state.temporaryAdRemoverSecondsRemaining;
        return remaining > 0 && !state.hasPermanentAdRemover && timeOffline.TotalSeconds >= remaining;
    }

    // An airport that has never produced has no absence to pay: its first update only starts its clock.
    private static TimeSpan TimeSinceLastUpdate(AirportController airport, DateTime now) =>
        airport.lastTimeUpdated == default ? TimeSpan.Zero : now - airport.lastTimeUpdated;

    // A saved time written with a zone offset is read back as local time; brought to UTC, the span to
    // the trusted time does not move by the machine's offset.
    private static void KeepSavedTimesInUtc(AirportController airport)
    {
        if (airport.lastTimeUpdated.Kind == DateTimeKind.Local) airport.lastTimeUpdated = airport.lastTimeUpdated.ToUniversalTime();
        var aircrafts = airport.aircrafts;
        if (aircrafts.lastTimeUpdated.Kind == DateTimeKind.Local) aircrafts.lastTimeUpdated = aircrafts.lastTimeUpdated.ToUniversalTime();
    }
}
