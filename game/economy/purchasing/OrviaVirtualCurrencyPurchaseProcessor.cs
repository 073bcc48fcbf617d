using Engine.Assets;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>The game's currency processor: a price shows the currency's reward-widget icon when it has one.</summary>
public class OrviaVirtualCurrencyPurchaseProcessor : VirtualCurrencyPurchaseProcessor
{
    public override CurrencyMetaData GetCurrencyMetaData(string? currencyID)
    {
        var entry = base.GetCurrencyMetaData(currencyID);
        var models = FrontendDataSystem.instance?.rewardWidgetModels;
        var globalKey = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currencyID);
        if (models is null || !models.TryGetValue($"currency/{globalKey}", out var model) || string.IsNullOrEmpty(model.iconPath))
            return entry;
        var sprite = AssetLoader.instance?.LoadAsset<Texture>(model.iconPath);
        if (sprite is not null) entry.sprite = sprite;
        return entry;
    }
}
