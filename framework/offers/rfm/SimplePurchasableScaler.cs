using Vantor.Economy.RFM;

namespace Vantor.Economy.Dynamic.RFM;

/// <summary>
/// Prices a scalable template with the dearest store product of its price list that lies in the
/// player's price range, and multiplies its quantities by recency × frequency. When the whole list
/// lies outside the range, the template's fallback product for that side stands in.
/// </summary>
public class SimplePurchasableScaler : IPurchasableScaler
{
    public static readonly HashedString ScaledPurchasableTag = "ScaledPurchasable";

    private readonly Dictionary<HashedString, IapPriceBracketList> _iapPriceBrackets;

    public SimplePurchasableScaler(IReadOnlyDictionary<HashedString, IapPriceBracketList>? iapPriceBrackets)
    {
        _iapPriceBrackets = [];
        foreach (var (id, list) in iapPriceBrackets ?? new Dictionary<HashedString, IapPriceBracketList>())
        {
            if (list is not null) _iapPriceBrackets[id] = list;
        }
    }

    public IReadOnlyDictionary<HashedString, IapPriceBracketList> priceLists => _iapPriceBrackets;

    public virtual Purchasable? CreatePurchasable(ScalablePurchasableTemplate template, RfmModel rfmModel)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(rfmModel);
        if (GetCost(template, rfmModel) is not { } cost) return null;
        var purchasable = new Purchasable { id = template.Id, cost = cost, items = [], tags = [ScaledPurchasableTag] };
        purchasable.tags.AddRange(template.Tags);
        foreach (var item in template.Items) purchasable.items.Add(CreateAwardable(item, rfmModel));
        return purchasable;
    }

    public virtual Awardable CreateAwardable(ScalableAwardable scalableAwardable, RfmModel rfmModel)
    {
        var awardable = scalableAwardable.Awardable;
        awardable.quantity = ScaleQuantity(awardable.quantity, scalableAwardable.ScaleCoefficient, rfmModel);
        return awardable;
    }

    /// <summary>floor(M × q × c + max(1 − c, 0) × q): the share c of the quantity scales, the rest stays.</summary>
    public virtual double ScaleQuantity(double quantity, double scaleCoefficient, RfmModel rfmModel)
    {
        var multiplier = CalculateScaleMultiplier(rfmModel);
        return Math.Floor(multiplier * quantity * scaleCoefficient + Math.Max(1 - scaleCoefficient, 0) * quantity);
    }

    public virtual double CalculateScaleMultiplier(RfmModel rfmModel) => (double)(rfmModel.FrequencyValue * rfmModel.RecencyValue);

    /// <summary>
    /// The product in range; else the upper fallback when the range lies above the whole list, the
    /// lower one when it lies below it; else none (a range between two prices has no product).
    /// </summary>
    public virtual ICost? GetCost(ScalablePurchasableTemplate template, RfmModel rfmModel)
    {
        if (HashedString.IsNullOrEmpty(template.PriceListId) || !_iapPriceBrackets.TryGetValue(template.PriceListId!, out var list))
            return null;
        var source = StoreProducts.FindSource();
        var bracket = list.FindPriceBracket(rfmModel, source, out var rangeTooLow, out var rangeTooHigh);
        if (bracket is not null) return new InAppPurchaseCost(bracket.MasterIapId?.originalString);
        if (rangeTooHigh) return FindCostFromMasterIapId(template.AboveMaximumPriceFallbackId, source);
        if (rangeTooLow) return FindCostFromMasterIapId(template.BelowMinimumPriceFallbackId, source);
        return null;
    }

    /// <summary>A store cost for the fallback product; none for an empty id or a product the store does not know.</summary>
    public virtual ICost? FindCostFromMasterIapId(HashedString? masterIapID, IMasterInAppProductSource? source)
    {
        if (HashedString.IsNullOrEmpty(masterIapID) || source?.GetMasterInAppProductModel(masterIapID) is null) return null;
        return new InAppPurchaseCost(masterIapID!.originalString);
    }
}
