using Engine.Device;
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>Initialisation, the per-frame update and teardown of the airport.</summary>
public partial class AirportController
{
    public const string INITIAL_REWARDS_REASON = "initial rewards";
    public const string INITIAL_REWARDS_SOURCE = "GameStateService";
    public const string DEBUG_STAFF_WALLET_NAME = "Staff Cards";
    public const string DEBUG_STAFF_PANEL_NAME = "Staff";

    /// <summary>
    /// Readies the airport being played: binds every model, builds the modifiers, starts goals,
    /// grants the airport's initial rewards once and picks the current free gachapon.
    /// </summary>
    public override void Initialize()
    {
        // Producers and static data reach the airport being played through this link.
        CurrentAirport.instance = this;
        base.Initialize();
        Initialize(true, true, true, true);
        if (!hasAwardedInitialRewards && rank == 0) GrantInitialRewards();
        SelectFreeGachapon();
    }

    /// <summary>
    /// Binds the model and, as asked, the producers, the goals, the modifiers and the developer
    /// menu. With every flag off it only binds the model, for reading an airport that is not played.
    /// </summary>
    public void Initialize(bool initGenerators, bool initGoals, bool initModifiers, bool initDebugger)
    {
        BindModelIfNeeded();
        if (initGenerators)
        {
            foreach (var facility in generators) facility.Initialize(this);
            aircrafts.Initialize();
        }
        if (initDebugger && !ApplicationInfo.IsProductionBuild) RegisterWithDeveloperMenu();
        if (initModifiers) BuildModifiers();
        if (initGoals) InitializeGoals();
    }

    /// <summary>Runs the facilities up to <paramref name="now"/>, pays their cash, then starts a due rank-up.</summary>
    public override double Update(DateTime now, bool isUncapped)
    {
        var produced = base.Update(now, isUncapped);
        StartRankUpIfReady();
        return produced;
    }

    /// <summary>Cash per second over the next hour, criticals and boosts at their expected value.</summary>
    public override double PrimaryOutputPerSecond() => SimulateProduce(3600, true) / 3600;

    /// <summary>
    /// What the airport makes of one of its currencies ("cash", "customer", "upgrade") in a span of
    /// seconds, without the vault cap and changing nothing; none for any other currency.
    /// </summary>
    public double? SimulateProductionOf(string? currencyName, double seconds) =>
        currencyName is not null && AirportCurrencyKeys.TryParseAirportCurrency(currencyName, out var currency)
            ? SimulateProductionOf(currency, seconds)
            : null;

    /// <summary>What the airport makes of cash, customers or upgrade currency in a span of seconds; none for another.</summary>
    public double? SimulateProductionOf(AirportCurrency currency, double seconds)
    {
        return currency switch
        {
            AirportCurrency.cash => SimulateProduce(seconds, true),
            AirportCurrency.customer => aircrafts.SimulateProduce(seconds, true),
            AirportCurrency.upgrade => aircrafts.SimulateSecondaryProduce(seconds, true),
            _ => null,
        };
    }

    public virtual IGenerator? GetOwnedAircraft(HashedString aircraftID) => aircrafts.GetGeneratorController(aircraftID);

    /// <summary>Tears the live airport down before the switcher replaces it with its saved copy.</summary>
    public virtual void Dispose()
    {
        foreach (var facility in generators) facility.Dispose();
        generators.Clear();
        foreach (var aircraft in aircrafts.generators) aircraft.Dispose();
        DisposeGoals();
        if (ReferenceEquals(CurrentAirport.instance, this)) CurrentAirport.instance = null;
        id = null;
        model = null;
        lastTimeUpdated = default;
        GC.SuppressFinalize(this);
    }

    // A missing or malformed list is a fault of the airport's data; it is reported and the rewards
    // stay ungranted, so they are paid at the first start after the data is fixed.
    private void GrantInitialRewards()
    {
        var rewards = ReadJsonList<Awardable>(AirportConstants.initialRewards);
        if (rewards is null) return;
        var awarder = OrviaRewardSystem.Awarder;
        if (awarder is null)
        {
            Log.Error($"[AirportController] Could not grant the initial rewards of {id} because there is no awarder");
            return;
        }
        awarder.Award(rewards, INITIAL_REWARDS_REASON, INITIAL_REWARDS_SOURCE, Guid.NewGuid().ToString());
        hasAwardedInitialRewards = true;
    }

    /// <summary>Moves the free gachapon on to the next entry of the list, back to the first after the last.</summary>
    public void AdvanceFreeGachapon()
    {
        var list = ReadJsonList<string>(AirportConstants.freeGachaponList);
        if (list is not { Count: > 0 }) return;
        freeGachaponIndex = freeGachaponIndex + 1 > list.Count - 1 ? 0 : freeGachaponIndex + 1;
        freeGachaponID = list[freeGachaponIndex];
    }

    private void SelectFreeGachapon()
    {
        var list = ReadJsonList<string>(AirportConstants.freeGachaponList);
        if (list is null) return;
        if (freeGachaponIndex > list.Count - 1 || freeGachaponIndex < 0) freeGachaponIndex = 0;
        // An empty list leaves no entry to choose; the current id stays.
        if (list.Count > 0) freeGachaponID = list[freeGachaponIndex];
    }

    private void RegisterWithDeveloperMenu()
    {
        DebugUIShopExtensions.AddWallet(DebugUI.instance, staffCardWallet, DEBUG_STAFF_WALLET_NAME, DEBUG_STAFF_PANEL_NAME);
        if (id is null) return;
        // Writing each airport currency back unchanged creates the missing keys, so the developer
        // menu lists all of them.
        var wallet = GameState.current.wallet;
        foreach (var currency in Enum.GetValues<AirportCurrency>())
        {
            if (currency == AirportCurrency.invalid) continue;
            var key = model?.AirportToGlobalCurrencyName(currency) ?? AirportCurrencyKeys.Join(currency, id);
            wallet[key] = wallet[key];
        }
    }

    private List<T>? ReadJsonList<T>(string key)
    {
        var text = model?.orphanData?.GetValue<string?>(key, null);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error($"[AirportController] The airport {id} has no \"{key}\"");
            return null;
        }
        try
        {
            return JsonSerializer.DeserializeObject<List<T>>(text);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or FormatException)
        {
            Log.Error($"[AirportController] The \"{key}\" of {id} is not a JSON list: {e.Message}");
            return null;
        }
    }
}
