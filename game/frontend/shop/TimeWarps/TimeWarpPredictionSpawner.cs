using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Shows on a time-warp tile what each warp it sells would pay now: the cash and the customers of the
/// current airport over the warp's span, as two reward widgets. The figures are the very simulation using
/// the warp runs (sixteen times the span, divided by sixteen), which changes nothing.
/// </summary>
public class TimeWarpPredictionSpawner : ShopItemComponent
{
    public const string DISALLOW_KINDS_KEY = "disallowKinds";

    public RewardWidgetSpawner? spawner;
    public SceneObject? container;
    public string kindDisallowListParameterKey = DISALLOW_KINDS_KEY;

    /// <summary>The kinds the item's property lists; read for the tile's designers, the predictions are always both shown.</summary>
    public List<string> disallowedKinds { get; private set; } = [];

    /// <summary>Points the widgets' parent at the decorator's own element.</summary>
    public void SetUpContainer() => container = SceneObject;

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        var listed = shopItem.properties?.GetValue<string?>(kindDisallowListParameterKey, null);
        disallowedKinds = string.IsNullOrEmpty(listed) ? [] : [.. listed.Split(',')];
        if (spawner is null) return;
        // A tile set up again shows one pair per warp, not the earlier pairs too.
        if (container is not null)
            foreach (var child in container.Children.ToList()) EngineObject.Destroy(child);
        var models = EconomyDataSystem.instance?.timeWarpModels;
        foreach (var item in view.purchasable?.items ?? [])
        {
            if (item.kind != nameof(AwardableKind.inventoryItem) || item.components is not [{ } id]) continue;
            if (models?.GetValueOrDefault(id) is { } warp) SpawnPredictionsForTimeWarp(warp.durationSeconds);
        }
    }

    public override void Refresh()
    {
    }

    public void SpawnPredictionsForTimeWarp(double seconds)
    {
        if (spawner is null || container is null || GameState.current.currentAirport is not { } airport) return;
        var (cash, customers) = Predict(airport, seconds);
        var model = airport.model;
        var cashID = model?.cashCurrency ?? AirportCurrencyKeys.Join(AirportCurrency.cash, airport.id ?? string.Empty);
        var customerID = model?.customerCurrency ?? AirportCurrencyKeys.Join(AirportCurrency.customer, airport.id ?? string.Empty);
        spawner.InstantiateRewardWidget(new Awardable(nameof(AwardableKind.currency), cash, null, cashID.originalString), null, container, false, null);
        spawner.InstantiateRewardWidget(new Awardable(nameof(AwardableKind.currency), customers, null, customerID.originalString), null, container, false, null);
    }

    /// <summary>What a warp of that span would pay the airport now: its facilities' cash and its aircraft's customers.</summary>
    public static (double cash, double customers) Predict(AirportController airport, double seconds)
    {
        var span = seconds * WorldService.TIME_WARP_SIMULATION_FACTOR;
        return (airport.SimulateProduce(span, true) / WorldService.TIME_WARP_SIMULATION_FACTOR,
            airport.aircrafts.SimulateProduce(span, true) / WorldService.TIME_WARP_SIMULATION_FACTOR);
    }
}
