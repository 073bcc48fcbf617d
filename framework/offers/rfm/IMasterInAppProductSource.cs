using Engine.Scenes;

namespace Vantor.Economy.RFM;

/// <summary>
/// The store purchase processor's catalogue of master store products. The spending profile and the
/// scaler ask the processor of the purchase system that answers this; without one there is no lookup.
/// </summary>
public interface IMasterInAppProductSource
{
    /// <summary>None for an unknown id.</summary>
    MasterInAppProductModel? GetMasterInAppProductModel(HashedString? masterIapID);
}

/// <summary>Finds the store purchase processor among the purchase system's processors.</summary>
public static class StoreProducts
{
    /// <summary>None without a purchase system or without a store processor.</summary>
    public static IMasterInAppProductSource? FindSource()
    {
        if (!EngineObject.IsLive(PurchaseSystem.instance)) return null;
        foreach (var processor in PurchaseSystem.instance!.purchaseProcessors)
        {
            if (processor is IMasterInAppProductSource source) return source;
        }
        return null;
    }

    /// <summary>The product's reference price; 0 without a store processor or for an unknown product.</summary>
    public static decimal GetReferencePrice(IMasterInAppProductSource? source, HashedString? masterIapID)
    {
        if (source is null || HashedString.IsNullOrEmpty(masterIapID)) return 0;
        return source.GetMasterInAppProductModel(masterIapID)?.referencePrice ?? 0;
    }
}
