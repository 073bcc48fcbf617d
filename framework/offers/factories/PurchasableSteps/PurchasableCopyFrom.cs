using System.Xml;
using Engine.Scenes;

namespace Vantor.Offers;

/// <summary>
/// The shared part of the steps that copy from a purchasable of the static data. The source comes
/// from the purchase system's own table only, so an offer never copies another offer's product.
/// </summary>
public abstract class PurchasableCopyFrom : CopyFromStep<Purchasable, Purchasable>
{
    protected PurchasableCopyFrom(XmlElement element) : base(element)
    {
    }

    public HashedString? purchasableID => sourceID;

    protected override Purchasable? FindSource(HashedString id) =>
        EngineObject.IsLive(PurchaseSystem.instance) ? ((IPurchasableProvider)PurchaseSystem.instance!).GetPurchasable(id) : null;

    // The cost object is the source's own, not a clone; the lists are new.
    protected static void CopyCost(Purchasable source, Purchasable destination) => destination.cost = source.cost;

    protected static void CopyItems(Purchasable source, Purchasable destination) => destination.items = [.. source.items];

    protected static void CopyTags(Purchasable source, Purchasable destination) => destination.tags = [.. source.tags];
}
