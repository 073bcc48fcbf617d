using Vantor.Economy.RFM;

namespace Vantor;

/// <summary>
/// The processor of real-money prices: besides selling, it knows the store's products by their master id,
/// reference prices included, which is what the spending profile and the scaler read.
/// </summary>
public interface IStorePurchaseProcessor : IPurchaseProcessor, IMasterInAppProductSource
{
    /// <summary>The store processor among the purchase system's processors; none without a purchase system or store.</summary>
    static IStorePurchaseProcessor? current =>
        PurchaseSystem.exists ? PurchaseSystem.instance!.purchaseProcessors.OfType<IStorePurchaseProcessor>().FirstOrDefault() : null;
}
