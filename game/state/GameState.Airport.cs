using Engine.Device;
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>The current airport and its currencies, as the rest of the game reads them.</summary>
public partial class GameState
{
    /// <summary>The vault of the offline-progress developer switch: 30 seconds.</summary>
    public const double DEBUG_VAULT_HOURS = 0.008333333333;

    /// <summary>
    /// The entry of <see cref="airports"/> under <see cref="currentAirportID"/>, or none. Setting it
    /// names that airport's id as current (none for none).
    /// </summary>
    public AirportController? currentAirport
    {
        get => HashedString.IsNullOrEmpty(currentAirportID) ? null : airports.GetValueOrDefault(currentAirportID!);
        set => currentAirportID = value?.id;
    }

    /// <summary>The current airport's rank; 0 without one.</summary>
    public int playerRank => currentAirport?.rank ?? 0;

    /// <summary>
    /// The current airport's vault in hours, or the developer switch's 30 seconds outside production
    /// builds; 0 without a current airport, where writing changes nothing.
    /// </summary>
    public double vaultHoursCapacity
    {
        get
        {
            if (!ApplicationInfo.IsProductionBuild && debugDisableOfflineProgress) return DEBUG_VAULT_HOURS;
            return currentAirport?.vaultHoursCapacity ?? 0;
        }
        set
        {
            if (currentAirport is { } airport) airport.vaultHoursCapacity = value;
        }
    }

    /// <summary>The wallet amount of the current airport's currency; 0 without a current airport.</summary>
    public double GetCurrency(AirportCurrency airportCurrency) =>
        TryGetCurrentAirportKey(airportCurrency, out var key, logMissing: false) ? wallet[key] : 0;

    /// <summary>Changes the current airport's currency by the signed delta.</summary>
    public void ChangeCurrency(AirportCurrency airportCurrency, double delta)
    {
        if (TryGetCurrentAirportKey(airportCurrency, out var key)) wallet.Change(key, delta);
    }

    /// <summary>Adds the magnitude of the amount to the current airport's currency.</summary>
    public void AddCurrency(AirportCurrency airportCurrency, double positiveDelta)
    {
        if (TryGetCurrentAirportKey(airportCurrency, out var key)) wallet.AddPositive(key, positiveDelta);
    }

    /// <summary>Subtracts the magnitude of the amount; callers test affordability with <see cref="GetCurrency"/> first.</summary>
    public void RemoveCurrency(AirportCurrency airportCurrency, double negativeDelta)
    {
        if (TryGetCurrentAirportKey(airportCurrency, out var key)) wallet.AddNegative(key, negativeDelta);
    }

    // Changing an airport's currency with no airport being played is a caller's mistake; it is
    // reported and ignored rather than written under a key no airport reads.
    private bool TryGetCurrentAirportKey(AirportCurrency airportCurrency, out HashedString key, bool logMissing = true)
    {
        if (currentAirport is not { } airport)
        {
            if (logMissing) Log.Error($"[GameState] Cannot change {airportCurrency}: there is no current airport");
            key = null!;
            return false;
        }
        key = airport.model?.AirportToGlobalCurrencyName(airportCurrency) ?? AirportCurrencyKeys.Join(airportCurrency, airport.id ?? currentAirportID!);
        return true;
    }
}
