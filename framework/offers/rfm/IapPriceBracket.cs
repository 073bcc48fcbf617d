using Vantor.Economy.RFM;

namespace Vantor.Economy.Dynamic.RFM;

/// <summary>One price point of a price list: a master store product.</summary>
public sealed class IapPriceBracket
{
    public HashedString? MasterIapId;

    /// <summary>0 without a store processor or for a product it does not know.</summary>
    public decimal GetReferencePrice() => GetReferencePrice(StoreProducts.FindSource());

    public decimal GetReferencePrice(IMasterInAppProductSource? source) => StoreProducts.GetReferencePrice(source, MasterIapId);
}
