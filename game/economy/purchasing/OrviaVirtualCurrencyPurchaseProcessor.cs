using Engine.Assets;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>The game's currency processor: a price shows the currency's reward-widget icon when it has one, else its painted icon.</summary>
public class OrviaVirtualCurrencyPurchaseProcessor : VirtualCurrencyPurchaseProcessor
{
    public override CurrencyMetaData GetCurrencyMetaData(string? currencyID)
    {
        var entry = base.GetCurrencyMetaData(currencyID);
        var models = FrontendDataSystem.instance?.rewardWidgetModels;
        var globalKey = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currencyID);
        if (models is not null && models.TryGetValue($"currency/{globalKey}", out var model) && !string.IsNullOrEmpty(model.iconPath)
            && AssetLoader.instance?.LoadAsset<Texture>(model.iconPath) is { } sprite)
        {
            entry.sprite = sprite;
            return entry;
        }
        // Without authored art every price still shows its currency, in the icon the wallet shows.
        entry.sprite ??= CurrencyIcons.For(currencyID, 40f).Texture;
        return entry;
    }
}
