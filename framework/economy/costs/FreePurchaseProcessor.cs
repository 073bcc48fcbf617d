/*
 * Settles purchases whose cost is FreeCost, calling the callback once before ProcessPurchase
 * returns; a missing cost or one of another type gets UNEXPECTED_COST_TYPE instead of success.
 */
using Engine.Assets;

namespace Vantor;

/// <summary>Pays free costs: answers at once with success.</summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class FreePurchaseProcessor : BehaviourSingleton<FreePurchaseProcessor>, IPurchaseProcessor
{
    public string costLocalizationKey = "cost_free";
    public Texture? costIcon;

    public virtual bool CanProcessPurchase(ICost? cost) => cost is FreeCost;

    public virtual void ProcessPurchase(PurchaseRequest request, PurchaseCallback callback)
    {
        var result = request.purchasable?.cost is FreeCost
            ? new PurchaseResult(request)
            : new PurchaseResult(request, PurchaseErrors.UNEXPECTED_COST_TYPE);
        callback(result);
    }

    /// <summary>
    /// The text is localized here, so isTextLocKey is false; with true, CostUIView would look the
    /// finished text up again as a key.
    /// </summary>
    public virtual CostUIModel GetCostUIModel(ICost? cost) =>
        new(costIcon, LocalizationSystem.localizer.Localize(costLocalizationKey), isPurchasable: true, isTextLocKey: false, refreshMessage: null);
}
