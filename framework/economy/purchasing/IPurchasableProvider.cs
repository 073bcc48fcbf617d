namespace Vantor;

/// <summary>A source of purchasables; lower priorities are asked first.</summary>
public interface IPurchasableProvider
{
    int providerPriority { get; }
    Purchasable? GetPurchasable(HashedString? id);
    IEnumerable<Purchasable> GetPurchasables();
}
