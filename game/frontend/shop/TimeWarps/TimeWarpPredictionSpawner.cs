using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Shows on a time-warp tile what each warp it sells would pay now: the cash and the customers of the
/// current airport over the warp's span, as two reward widgets. The figures are the ones the warp pays,
/// from the same computation, made again at every refresh so they follow the airport.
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
        Refresh();
    }

    /// <summary>The predictions made again from the airport as it is now: one pair per warp the item sells.</summary>
    public override void Refresh()
    {
        if (spawner is null || shopItemView is not { } view) return;
        // A tile set up or refreshed again shows one pair per warp, not the earlier pairs too.
        if (container is not null)
            foreach (var child in container.Children.ToList()) EngineObject.Destroy(child);
        var models = EconomyDataSystem.instance?.timeWarpModels;
        foreach (var item in view.purchasable?.items ?? [])
        {
            if (item.kind != nameof(AwardableKind.inventoryItem) || item.components is not [{ } id]) continue;
            if (models?.GetValueOrDefault(id) is { } warp) SpawnPredictionsForTimeWarp(warp.durationSeconds);
        }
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

    /// <summary>What a warp of that span would pay the airport now, as the warp itself computes it.</summary>
    public static (double cash, double customers) Predict(AirportController airport, double seconds) => WorldService.PredictTimewarp(airport, seconds);
}
