using System.Collections;
using Engine.Diagnostics;
using Engine.Hosting;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.PlayerSupport;
using UISystem = Vantor.UISystem;

namespace Orvia;

/// <summary>
/// Moves the player between airports and restarts the game: switching and reloading go through the
/// switch scene, a restart through the reset scene, and a time warp pays a stretch of production at once.
/// </summary>
public class WorldService : BehaviourSingleton<WorldService>, IMessageObserver
{
    public const string MESSAGE_TIME_WARP_USED = "timeWarpUsed";
    public const string PARAM_TIME_WARP_ID = "timeWarpID";
    public const string PARAM_CASH_EARNED = "cashEarned";
    public const string PARAM_CUSTOMERS_EARNED = "customersEarned";
    public const string MESSAGE_RELOADING_AIRPORT = "reloadingAirport";
    public const string MESSAGE_CHANGING_AIRPORT = "changingAirport";
    public const string MESSAGE_EXPAND_AIRPORT = "expandAirport";
    public const string MESSAGE_EVENT_STARTED = "eventStarted";
    public const string PARAM_EVENT_OBJECT = "eventObject";
    public const string MESSAGE_PLAYFAB_TOKEN_EXPIRED = "playFabTokenExpired";
    public const string MESSAGE_RELOAD_FROM_LOCAL_SAVE = "ReloadGameFromLocalSave";
    public const string AIRPORT_SWITCH_SCENE = "Airport Switch";
    public const string RESET_SCENE = "Reset";
    public const string SAVE_LOCK_RESET = "ResetSave";
    public const string SAVE_LOCK_FORCE_LOCAL = "ForceReloadWithLocalSave";

    /// <summary>The simulated stretch of a time warp, in multiples of its duration; the report is its average.</summary>
    public const double TIME_WARP_SIMULATION_FACTOR = 16;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(MESSAGE_PLAYFAB_TOKEN_EXPIRED, this, RestartGame);
        Messenger.RegisterObserver(MESSAGE_RELOAD_FROM_LOCAL_SAVE, this, ForceReloadWithLocalSave);
    }

    /// <summary>Switches to the airport (none: the current one) through the switch scene.</summary>
    public void SwitchToAirport(HashedString? airportID, bool destroyAirportController, SwitchReason switchReason)
    {
        GameState.current.CurrentAirportRecalculateGoalsCompletionDate();
        if (CurrencyRewardParticleAnimator.exists) CurrencyRewardParticleAnimator.instance!.ReturnAllObjectsToPool();
        AirportSwitcher.airportToLoad = airportID;
        AirportSwitcher.destroyAirportController = destroyAirportController;
        AirportSwitcher.switchReason = switchReason;
        Orvia.Analytics.OrviaAnalyticsObserver.lastLoadStartedTime = (float)Engine.Time.UnscaledTimeSinceStart;
        UISystem.instance?.Spawn(UIConstants.overlay_loading);
        Messenger.Dispatch(MESSAGE_CHANGING_AIRPORT);
        StartRoutine(LoadSceneNextFrame(AIRPORT_SWITCH_SCENE));
    }

    /// <summary>
    /// Joins an active backend event and switches to its airport. An event airport whose data is not kept
    /// between playthroughs starts afresh (the event observer's hard reset); one that keeps its data, and
    /// the airport being played, keep their progress. Any earlier joined event of that airport is dropped,
    /// the participation is recorded and "eventStarted" dispatched. False, logged, when the event or its
    /// airport id is missing.
    /// </summary>
    public bool StartEvent(string? eventID)
    {
        var state = GameState.current;
        if (Orvia.Backend.OrviaEventBackendSystem.instance?.GetActiveEventByID(eventID) is not { } eventObject
            || OrviaEventData.Of(eventObject) is not { } data)
        {
            Log.Error($"[WorldService] Could not find event data for ID \"{eventID}\"");
            return false;
        }
        var airportID = data.airportID;
        // The airport being played cannot be torn down under the player's feet.
        if (HashedString.IsNullOrEmpty(airportID) || state.currentAirportID != airportID) HardReset(eventObject, airportID);
        if (Orvia.Backend.OrviaEventBackendSystem.IsIntroEvent(eventObject)) state.introEventStartDate = eventObject.EventStartDate;
        if (HashedString.IsNullOrEmpty(airportID))
        {
            Log.Error($"[WorldService] No map defined for \"{eventID}\"");
            return false;
        }
        foreach (var (joinedID, joined) in state.participatingEvents.ToList())
        {
            if (OrviaEventData.Of(joined)?.airportID == airportID) state.participatingEvents.Remove(joinedID);
        }
        state.inProgressEventRewardsDatas.Remove(eventObject.EventID!);
        state.participatingEvents[eventObject.EventID!] = eventObject;
        state.hasParticipatedInEvent = true;
        state.lastParticipatedEvent = eventObject.EventID;
        Messenger.Dispatch(MESSAGE_EVENT_STARTED, new SmartDictionary { [PARAM_EVENT_OBJECT] = eventObject });
        SwitchToAirport(airportID, false, SwitchReason.changeAirport);
        return true;
    }

    /// <summary>The event observer's hard reset; a saved airport it drops is torn down with it.</summary>
    private static void HardReset(Vantor.DravikBackend.EventObject eventObject, HashedString? airportID)
    {
        var airports = GameState.current.airports;
        var before = HashedString.IsNullOrEmpty(airportID) ? null : airports.GetValueOrDefault(airportID!);
        EventObserver.HardResetEvent(eventObject);
        if (before is not null && !airports.ContainsKey(airportID!)) before.Dispose();
    }

    public void ReloadAirport() => SwitchToAirport(GameState.current.currentAirportID, false, SwitchReason.reload);

    /// <summary>Restarts the whole game through the reset scene.</summary>
    public void RestartGame()
    {
        Messenger.Dispatch(MESSAGE_RELOADING_AIRPORT);
        ColorThemeDecorator.ClearColorCache();
        StartRoutine(LoadSceneNextFrame(RESET_SCENE));
    }

    /// <summary>
    /// Clears the chosen save copies and restarts. Both: the support profile tells the save system to start
    /// empty at the next load. The local copy alone: its file is deleted, so the next start takes the cloud
    /// copy. The cloud copy alone: the next start takes the local copy, whose next save replaces the cloud's
    /// (with no local copy, that is an empty start). Neither: nothing to clear, no restart.
    /// When the backend cannot be told, nothing is cleared and <paramref name="onFailed"/> hears of it.
    /// </summary>
    public void ResetSave(bool clearLocalSave, bool clearCloudSave, Action? onFailed = null)
    {
        var saves = SaveSystem.instance;
        var hasLocal = saves?.localDataStore?.GetStoredData() is { Count: > 0 };
        var hasCloud = saves?.cloudDataStore?.GetStoredData() is { Count: > 0 };
        switch (clearLocalSave, clearCloudSave)
        {
            case (false, false):
                Log.Warning("[WorldService] ResetSave was asked to clear no save copy; nothing is cleared");
                return;
            case (true, true):
            case (false, true) when !hasLocal:
                RestartWithSaveBehaviour(SaveBehaviour.clearSave, SAVE_LOCK_RESET, onFailed);
                return;
            case (false, true) when hasCloud:
                // The instruction is consumed only where both copies exist, as here; otherwise it would linger.
                RestartWithSaveBehaviour(SaveBehaviour.preferLocalSource, SAVE_LOCK_RESET, onFailed);
                return;
            case (false, true):
                // No cloud copy to clear: the local one loads as it would.
                RestartLocked(SAVE_LOCK_RESET);
                return;
            default:
                // The lock first, so that nothing writes the copy again before the restart.
                saves?.saveLock.Add(SAVE_LOCK_RESET);
                saves?.ClearLocalData();
                RestartGame();
                return;
        }
    }

    /// <summary>Restarts from the local save copy.</summary>
    public void ForceReloadWithLocalSave() => RestartWithSaveBehaviour(SaveBehaviour.preferLocalSource, SAVE_LOCK_FORCE_LOCAL);

    private void RestartWithSaveBehaviour(SaveBehaviour behaviour, string saveLock, Action? onFailed = null)
    {
        if (!PlayerSupportSystem.exists)
        {
            Log.Error("[WorldService] Failed to upload player support profile");
            onFailed?.Invoke();
            return;
        }
        var property = SaveSystem.instance?.saveBehaviourSupportProperty ?? "saveBehaviour";
        PlayerSupportSystem.instance!.SetPropertyAndUpload(property, behaviour, success =>
        {
            if (!success)
            {
                Log.Error("[WorldService] Failed to upload player support profile");
                onFailed?.Invoke();
                return;
            }
            RestartLocked(saveLock);
        });
    }

    private void RestartLocked(string saveLock)
    {
        SaveSystem.instance?.saveLock.Add(saveLock);
        RestartGame();
    }

    // Scenes change outside the frame's component hooks, at the start of the next frame.
    private static IEnumerator LoadSceneNextFrame(string scene)
    {
        yield return null;
        if (EngineRuntime.Current is not { } runtime || !runtime.LoadScene(scene))
            Log.Error($"[WorldService] The scene \"{scene}\" could not be loaded");
    }

    /// <summary>
    /// Uses one held time warp: the current airport earns the warp's duration at once, whatever its vault.
    /// Answers the average cash and customers of a longer simulation; (0, 0) when no warp is held or the
    /// airport earns nothing, which then uses nothing.
    /// </summary>
    public (double cash, double customers) UseTimewarp(HashedString timewarpID)
    {
        var state = GameState.current;
        if (EconomyDataSystem.instance?.timeWarpModels.GetValueOrDefault(timewarpID) is not { id: { } id } model)
        {
            Log.Error($"[WorldService] There is no time warp \"{timewarpID}\"");
            return (0, 0);
        }
        if (state.inventory[id] < 1 || state.currentAirport is not { } airport) return (0, 0);
        var seconds = model.durationSeconds;
        var (cash, customers) = PredictTimewarp(airport, seconds);
        if (cash <= 0) return (0, 0);

        // The clocks run the span so cycles, spins and stars move on; the wallets then hold exactly what the
        // warp's card showed, whatever boosts and lucky runs the replay paid besides.
        var wallet = state.wallet;
        var cashBefore = wallet[airport.generatorCurrency];
        var customersBefore = wallet[airport.aircrafts.generatorCurrency];
        var span = TimeSpan.FromSeconds(seconds);
        var now = airport.lastTimeUpdated;
        airport.lastTimeUpdated = Earlier(now, span);
        airport.aircrafts.lastTimeUpdated = Earlier(airport.aircrafts.lastTimeUpdated, span);
        airport.gachaponSpinRefreshTime = Earlier(airport.gachaponSpinRefreshTime, span);
        airport.Update(now, true);
        airport.aircrafts.Update(now, true);
        SettleAt(wallet, airport.generatorCurrency, cashBefore + cash);
        SettleAt(wallet, airport.aircrafts.generatorCurrency, customersBefore + customers);
        state.inventory[id] = state.inventory[id] - 1;
        state.timeWarpsUsed += span;
        Messenger.Dispatch(MESSAGE_TIME_WARP_USED, new SmartDictionary
        {
            [PARAM_CASH_EARNED] = cash,
            [PARAM_CUSTOMERS_EARNED] = customers,
            [PARAM_TIME_WARP_ID] = timewarpID,
        });
        return (cash, customers);
    }

    /// <summary>
    /// What a warp of that span pays the airport now: one sixteenth of its facilities' cash and its aircraft's
    /// customers over sixteen spans, uncapped. Changes nothing; the shop's cards show it and the warp pays it.
    /// </summary>
    public static (double cash, double customers) PredictTimewarp(AirportController airport, double seconds)
    {
        var span = seconds * TIME_WARP_SIMULATION_FACTOR;
        return (airport.SimulateProduce(span, true) / TIME_WARP_SIMULATION_FACTOR,
            airport.aircrafts.SimulateProduce(span, true) / TIME_WARP_SIMULATION_FACTOR);
    }

    private static void SettleAt(EnumWallet<Currency> wallet, HashedString key, double amount)
    {
        var difference = amount - wallet[key];
        if (difference != 0) wallet.Change(key, difference);
    }

    /// <summary>A time moved back by the warp; a clock that never ran (its minimum) stays there instead of failing the purchase.</summary>
    private static DateTime Earlier(DateTime time, TimeSpan span) => time - DateTime.MinValue < span ? DateTime.MinValue : time - span;
}
