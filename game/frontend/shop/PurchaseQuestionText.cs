using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The yes/no question before a currency price is paid: what is bought and what it costs, in the price's own
/// currency ("Spend 5K Cash on Star Pack?"), so a cash price never reads as diamonds.
/// </summary>
public static class PurchaseQuestionText
{
    public const string REPLACER_PRICE = "price";
    public const string KEY_PRICE = "shop/confirmation/price";
    public const string REPLACER_CURRENCY_NAME = "currencyName";

    public static string Body(string itemName, ICost? cost) =>
        LocalizationSystem.localizer.Localize(ShopItemView.KEY_CONFIRMATION_BODY, new TextReplacer
        {
            [ShopItemView.REPLACER_SHOP_ITEM_NAME] = itemName,
            [REPLACER_PRICE] = Price(cost),
        });

    /// <summary>The short amount and the currency's name; the amount alone for a currency without a name.</summary>
    public static string Price(ICost? cost)
    {
        if (cost is not SingleCurrencyCost { currencyID: { } id } single) return string.Empty;
        var localizer = LocalizationSystem.localizer;
        var amount = localizer.Localize(OrviaCostUIView.ShortenNumberKey, new ShortNumberReplacer { [OrviaCostUIView.ShortNumberAmountKey] = single.currencyAmount });
        var name = OrviaShopController.GetCurrencyName(AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(id.originalString));
        return string.IsNullOrEmpty(name) ? amount : localizer.Localize(KEY_PRICE, new TextReplacer { [REPLACER_PRICE] = amount, [REPLACER_CURRENCY_NAME] = name });
    }
}
