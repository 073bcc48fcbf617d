using System.Globalization;
using Engine.Diagnostics;
using Newtonsoft.Json;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// The aircraft of an airport as one producer group: customers from the aircraft plus a baseline
/// rate, limited to the airport's customer capacity, paid into its customer currency.
/// </summary>
public class AircraftGroupController : GeneratorGroupController<AircraftController, AircraftModel, AircraftRankModel>
{
    /// <summary>Customers per second produced without any aircraft.</summary>
    [JsonIgnore]
    public double baselineCustomerProductionRate;

    /// <summary>The airport's customer capacity; 0 or less means no cap.</summary>
    public double primaryCurrencyCap;

    [JsonIgnore]
    public override HashedString generatorCurrency =>
        CurrentAirport.instance?.model?.customerCurrency ?? AirportCurrencyKeys.Join(AirportCurrency.customer, GameState.current.currentAirportID ?? string.Empty);

    public override void Initialize()
    {
        base.Initialize();
        var airportModel = CurrentAirport.instance?.model;
        foreach (var aircraft in generators) aircraft?.Initialize(airportModel);
        RemoveMalformedAircraft();
        foreach (var model in airportModel?.aircraftModels ?? [])
        {
            if (model.ranks.Count > 0 && !generators.Any(a => a.id == model.id)) model.ranks[0].Initialize();
        }
        baselineCustomerProductionRate = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
            ? variables!.GetDouble(OrphanConstants.baseCustomerProductionRate, 0)
            : 0;
    }

    /// <summary>Drops entries that are empty or found no model; they are not saved again.</summary>
    public void RemoveMalformedAircraft()
    {
        for (var i = 0; i < generators.Count;)
        {
            if (generators[i]?.model is not null)
            {
                i++;
                continue;
            }
            Log.Error($"[AircraftGroupController] Removing null aircraft: {generators[i]?.id}");
            generators.RemoveAt(i);
        }
    }

    public override double SimulateProduce(double deltaTime, bool isUncapped) =>
        base.SimulateProduce(deltaTime, isUncapped) + baselineCustomerProductionRate * deltaTime;

    /// <summary>The stars the aircraft would make over a span, without periodic generators; changes nothing.</summary>
    public double SimulateSecondaryProduce(double deltaTime, bool isUncapped)
    {
        double total = 0;
        foreach (var aircraft in generators)
        {
            var cap = isUncapped ? ProductionCap.uncapped : ProductionCap.Seconds(aircraft.maxOfflineTime);
            total += aircraft.SimulateProduce(deltaTime, cap).secondaryCurrencyProduced;
        }
        return total;
    }

    public override double Update(DateTime now, bool isUncapped)
    {
        if (lastTimeUpdated == default)
        {
            lastTimeUpdated = now;
            return 0;
        }
        var span = (now - lastTimeUpdated).TotalSeconds;
        lastTimeUpdated = now;
        if (span <= 0)
        {
            if (span < 0)
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}] The player has travelled back in time by {1:0.00} seconds", GetType().Name, span));
            return 0;
        }

        var customers = span * baselineCustomerProductionRate;
        double claimed = 0;
        var autoClaim = GameState.current.autoClaimAircraftSecondaryOutput;
        foreach (var aircraft in generators)
        {
            var produced = aircraft.Update(span, isUncapped).primaryCurrencyProduced;
            if (produced > 0) RaisePrimaryCurrencyGenerated(aircraft, produced);
            if (autoClaim)
            {
                claimed += aircraft.cachedCurrency;
                aircraft.cachedCurrency = 0;
            }
            customers += produced;
        }

        var wallet = GameState.current.wallet;
        if (primaryCurrencyCap > 0 && !isUncapped)
            customers = Math.Max(0, Math.Min(customers, primaryCurrencyCap - wallet[generatorCurrency]));
        if (customers > 0) wallet.Change(generatorCurrency, customers);
        if (claimed > 0) GameState.current.AddCurrency(AirportCurrency.upgrade, claimed);
        if (welcomeBackMinAwaySeconds > 0 && span >= welcomeBackMinAwaySeconds) RaiseOfflineCurrencyGenerated(customers);
        return customers;
    }

    public string? GetNameLocalizationForAircraft(AircraftModel model) => VariantFor(model).nameLocalizationKey;

    public string GetIconIDForAircraft(AircraftModel model) => VariantFor(model).iconID;

    /// <summary>The portrait its icon id is made from: the data's own string, for callers that keep icons by it without making the id.</summary>
    public string? GetPortraitIDForAircraft(AircraftModel model) => VariantFor(model).portraitID;

    public HashedString? GetRarityIDForAircraft(AircraftModel model) => VariantFor(model).rarityID;

    private AircraftVariantModel VariantFor(AircraftModel model)
    {
        // A loop, not a query: asked at every landing, and the query's closure was a new object each time.
        foreach (var owned in generators)
            if (owned is not null && owned.id == model.id) return owned.GetPrimaryVariant();
        return model.ranks.Count > 0 ? model.ranks[0].normalVariant : default;
    }
}
