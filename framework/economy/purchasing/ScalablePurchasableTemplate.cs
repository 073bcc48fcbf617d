namespace Vantor;

/// <summary>The static record from which the spending profile makes a purchasable priced for the player.</summary>
public class ScalablePurchasableTemplate
{
    public HashedString? Id;
    public HashedString? PriceListId;
    public HashedString? BelowMinimumPriceFallbackId;
    public HashedString? AboveMaximumPriceFallbackId;
    public List<HashedString> Tags = [];
    public List<ScalableAwardable> Items = [];
}
