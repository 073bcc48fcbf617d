namespace Vantor;

/// <summary>The processor of real-money prices: besides selling, it knows the store's products by their master id.</summary>
public interface IStorePurchaseProcessor : IPurchaseProcessor
{
    /// <summary>The master product of that id; none when the store does not know it.</summary>
    MasterInAppProductModel? GetMasterInAppProductModel(HashedString? masterIapID);

    /// <summary>The store processor among the purchase system's processors; none without a purchase system or store.</summary>
    static IStorePurchaseProcessor? current =>
        PurchaseSystem.exists ? PurchaseSystem.instance!.purchaseProcessors.OfType<IStorePurchaseProcessor>().FirstOrDefault() : null;
}
