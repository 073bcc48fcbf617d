using Engine.Diagnostics;
using Newtonsoft.Json;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// The saved player state. <see cref="current"/> is the live instance; everything else reads and
/// changes the player's wallets through it.
/// </summary>
public partial class GameState
{
    public const string DefaultAirportID = "1_regional";

    /// <summary>The live game state; replaced by every load.</summary>
    public static GameState current = new();

    /// <summary>Every currency: the global ones under their names and each airport's under "{0}@{1}".</summary>
    public EnumWallet<Currency> wallet = new();

    /// <summary>Counted items (time warps) by item id.</summary>
    public Wallet<HashedString> inventory = new();

    /// <summary>Airport rank-ups the player has performed, at every airport together.</summary>
    public int numberRankUpsCompleted;

    /// <summary>Aircraft that rewards have created, at every airport together.</summary>
    public int timesBoughtUniqueAircraft;

    /// <summary>Staff members whose first card the player has received, at every airport together.</summary>
    public int numberUniqueStaffOwned;

    /// <summary>Premium aircraft variants bought, as "{airport}:{aircraft}:{rank, two digits}".</summary>
    public List<string> boughtAircraftDeals = [];

    /// <summary>The permanent ad remover; saved under its old name.</summary>
    [JsonProperty("hasAdRemover")]
    public bool hasPermanentAdRemover;

    /// <summary>Seconds of temporary ad removal left.</summary>
    public double temporaryAdRemoverSecondsRemaining;

    /// <summary>A reward added vault hours while the vault already held some; the vault popup shows the change.</summary>
    public bool hasUnseenVaultChanges;

    /// <summary>Ads are removed for good or for a while.</summary>
    [JsonIgnore]
    public bool hasAdRemover => hasPermanentAdRemover || temporaryAdRemoverSecondsRemaining > 0;

    /// <summary>While set, the airport's clock is held at the current time: no time passes for production.</summary>
    public static bool disableTime;

    /// <summary>The aircraft group moves banked upgrade currency into the airport's at every update.</summary>
    public bool autoClaimAircraftSecondaryOutput;

    /// <summary>The total produced time, each absence counted only up to the vault hours; it only grows.</summary>
    public TimeSpan cappedProduceTime;

    /// <summary>The current airport's vault in hours; 0 without a current airport, where writing changes nothing.</summary>
    [JsonIgnore]
    public double vaultHoursCapacity
    {
        get => currentAirport?.vaultHoursCapacity ?? 0;
        set
        {
            if (currentAirport is { } airport) airport.vaultHoursCapacity = value;
        }
    }

    /// <summary>A developer switch: every held staff card counts as surplus.</summary>
    [JsonIgnore]
    public bool forceConvertStaff;

    /// <summary>Every airport the player has visited, by airport id.</summary>
    public Dictionary<HashedString, AirportController> airports = [];

    /// <summary>
    /// The entry of <see cref="airports"/> under <see cref="currentAirportID"/>, or none. Setting it
    /// names that airport's id as current (none for none).
    /// </summary>
    [JsonIgnore]
    public AirportController? currentAirport
    {
        get => HashedString.IsNullOrEmpty(currentAirportID) ? null : airports.GetValueOrDefault(currentAirportID!);
        set => currentAirportID = value?.id;
    }

    /// <summary>The current airport's rank; 0 without one.</summary>
    [JsonIgnore]
    public int playerRank => currentAirport?.rank ?? 0;

    /// <summary>The airport being played; never saved, so every load starts at the home airport.</summary>
    [JsonIgnore]
    public HashedString? currentAirportID = DefaultAirportID;

    /// <summary>True while an airport is being played.</summary>
    [JsonIgnore]
    public bool hasCurrentAirport => !HashedString.IsNullOrEmpty(currentAirportID);

    /// <summary>Records the premium variant of that aircraft rank as bought; a second record changes nothing.</summary>
    public void SetBoughtAircraftDeal(HashedString airportID, HashedString aircraftID, int rank)
    {
        var key = AircraftDealKey(airportID, aircraftID, rank);
        if (!boughtAircraftDeals.Contains(key)) boughtAircraftDeals.Add(key);
    }

    public bool HasBoughtAircraftDeal(HashedString airportID, HashedString aircraftID, int rank) =>
        boughtAircraftDeals.Contains(AircraftDealKey(airportID, aircraftID, rank));

    private static string AircraftDealKey(HashedString airportID, HashedString aircraftID, int rank) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1}:{2:D2}", airportID, aircraftID, rank);

    /// <summary>The wallet amount of the current airport's currency; 0 without a current airport.</summary>
    public double GetCurrency(AirportCurrency airportCurrency) =>
        hasCurrentAirport ? wallet[AirportCurrencyKeys.Join(airportCurrency, currentAirportID!)] : 0;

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
    private bool TryGetCurrentAirportKey(AirportCurrency airportCurrency, out HashedString key)
    {
        if (!hasCurrentAirport)
        {
            Log.Error($"[GameState] Cannot change {airportCurrency}: there is no current airport");
            key = null!;
            return false;
        }
        key = AirportCurrencyKeys.Join(airportCurrency, currentAirportID!);
        return true;
    }
}
