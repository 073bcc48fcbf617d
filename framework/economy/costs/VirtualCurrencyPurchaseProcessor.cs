/*
 * Charges wallet-currency prices and describes them for display. PurchaseSystem picks this
 * processor through CanProcessPurchase, then calls ProcessPurchase, which checks the cost type,
 * the wallet and the balance in that order before deducting. Each path through it ends in one
 * callback, made before the method returns. The wallet has to be assigned before a purchase can go
 * through, while the display methods need just the currency metadata.
 */
using Engine.Assets;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>Pays single-currency costs from the player's wallet, which the game state assigns when it loads.</summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class VirtualCurrencyPurchaseProcessor : BehaviourSingleton<VirtualCurrencyPurchaseProcessor>, IPurchaseProcessor
{
    public const string CURRENCY_AMOUNT_KEY = "currencyAmount";

    public IWallet<HashedString>? wallet;
    public List<CurrencyMetaData> currencyMetaData = [];

    public virtual bool CanProcessPurchase(ICost? cost) => cost is SingleCurrencyCost;

    public virtual void ProcessPurchase(PurchaseRequest request, PurchaseCallback callback)
    {
        if (request.purchasable?.cost is not SingleCurrencyCost cost)
        {
            callback(new PurchaseResult(request, PurchaseErrors.UNEXPECTED_COST_TYPE));
            return;
        }
        if (wallet is null)
        {
            Log.Error("[VirtualCurrencyPurchaseProcessor] The player's wallet has not be assigned");
            callback(new PurchaseResult(request, PurchaseErrors.PROCESSOR_NOT_INITIALIZED));
            return;
        }
        // The balance may equal the price: 100 buys at 100, 99 does not. A cost without a currency
        // id is also refused here.
        if (!cost.CanAfford(wallet))
        {
            callback(new PurchaseResult(request, PurchaseErrors.NOT_ENOUGH_CURRENCY));
            return;
        }
        // Deducted before the callback, because the callback grants the contents and notifies
        // listeners, who should see the reduced balance.
        cost.DeductCost(wallet);
        callback(new PurchaseResult(request));
    }

    /// <summary>The price as shown; it does not look at the wallet, so an unaffordable price still reads as purchasable.</summary>
    public virtual CostUIModel GetCostUIModel(ICost? cost)
    {
        if (cost is not SingleCurrencyCost currencyCost) return new CostUIModel(null, null, false, false, null);
        var entry = GetCurrencyMetaData(currencyCost.currencyID?.originalString);
        var localizer = LocalizationSystem.localizer;
        // Either branch yields finished text, hence isTextLocKey is false below.
        var text = string.IsNullOrEmpty(entry.localizationKey)
            ? localizer.FormatNumber(currencyCost.currencyAmount, "F0")
            : localizer.Localize(entry.localizationKey, new NumberReplacer { { CURRENCY_AMOUNT_KEY, currencyCost.currencyAmount } });
        return new CostUIModel(entry.sprite, text, isPurchasable: true, isTextLocKey: false, refreshMessage: null);
    }

    public virtual CurrencyMetaData GetCurrencyMetaData(string? currencyID)
    {
        foreach (var entry in currencyMetaData)
        {
            // Case-sensitive; the first matching entry wins.
            if (string.Equals(entry.id, currencyID, StringComparison.Ordinal)) return entry;
        }
        return default;
    }
}
