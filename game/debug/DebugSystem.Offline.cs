using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>Simulated absences: the airport's clocks move back so the next clock update pays the span as a real absence would.</summary>
public partial class DebugSystem
{
    public const string SIMULATE_1H_OFFLINE = "Simulate 1h offline";
    public const string SIMULATE_8H_OFFLINE = "Simulate 8h offline";
    public const string SIMULATE_24H_OFFLINE = "Simulate 24h offline";
    public const string SIMULATE_7D_OFFLINE = "Simulate 7d offline";
    public const double SEVEN_DAYS_SECONDS = 604800;

    /// <summary>The absence rows, in registration order.</summary>
    public static readonly (string label, double seconds)[] OfflineSimulations =
    [
        (SIMULATE_1H_OFFLINE, 3600),
        (SIMULATE_8H_OFFLINE, 28800),
        (SIMULATE_24H_OFFLINE, 86400),
        (SIMULATE_7D_OFFLINE, SEVEN_DAYS_SECONDS),
    ];

    /// <summary>
    /// Simulates that the player was away for that many seconds: the current airport's production, shop and
    /// wheel clocks, the play-time counters and the save's first timestamp move back by the span, then the game
    /// clock runs once and pays it, capped by the vault's real capacity even while the developer switch holds
    /// offline production.
    /// </summary>
    public static void SimulateOfflineProgress(double seconds)
    {
        if (GameState.current.currentAirport is not { } airport) return;
        // The switch is a stored setting: written only when it is set, and set again however the run ends.
        var wasDisabled = GameState.debugDisableOfflineProgress;
        if (wasDisabled) GameState.debugDisableOfflineProgress = false;
        try
        {
            var span = TimeSpan.FromSeconds(seconds);
            airport.lastTimeUpdated = Earlier(airport.lastTimeUpdated, span);
            airport.aircrafts.lastTimeUpdated = Earlier(airport.aircrafts.lastTimeUpdated, span);
            airport.rotationalShopExpireTime = Earlier(airport.rotationalShopExpireTime, span);
            airport.gachaponWheelRefreshTime = Earlier(airport.gachaponWheelRefreshTime, span);
            airport.gachaponSpinRefreshTime = Earlier(airport.gachaponSpinRefreshTime, span);

            if (ContinuousTimeTracker.exists)
            {
                var tracker = ContinuousTimeTracker.instance!;
                tracker.inGameTime += span;
                tracker.inGameTimeToday += span;
                tracker.inSessionTime += span;
                tracker.uniqueDaysPlayed += (int)Math.Truncate(span.TotalDays);
            }
            if (SaveSystem.instance?.lastLoadedData is { } loaded) loaded.firstSaveTimestamp = Earlier(loaded.firstSaveTimestamp, span);

            AirportGameClockUpdater.skipNextWelcomeBack = true;
            foreach (var id in airport.shopCooldowns.Keys.ToList()) airport.shopCooldowns[id] = Earlier(airport.shopCooldowns[id], span);

            // Outside the main scene there is no clock: the next one that runs pays the span.
            EngineObject.FindFirstObjectOfType<GameplayClock>()?.Tick();

            if (airport.adBoostExpireTime != default)
            {
                airport.adBoostExpireTime = Earlier(airport.adBoostExpireTime, span);
                Messenger.Dispatch(BoostScreen.MESSAGE_AD_BOOSTS_RESCHEDULED);
            }
        }
        finally
        {
            if (wasDisabled) GameState.debugDisableOfflineProgress = true;
        }
    }

    /// <summary>A time moved back by the span; a clock at its earliest stays there rather than failing.</summary>
    private static DateTime Earlier(DateTime time, TimeSpan span) =>
        time - DateTime.MinValue < span ? DateTime.MinValue : time - span;
}
