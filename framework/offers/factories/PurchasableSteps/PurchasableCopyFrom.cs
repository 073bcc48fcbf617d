using System.Xml;
using Engine.Scenes;

namespace Vantor.Offers;

/// <summary>
/// The shared part of the steps that copy from a purchasable of the static data. The source comes
/// from the purchase system's own table only, so an offer never copies another offer's product.
/// </summary>
public abstract class PurchasableCopyFrom : FactoryStep<Purchasable>
{
    public const string ATTRIBUTE_ID = "id";

    public HashedString? purchasableID;

    protected PurchasableCopyFrom(XmlElement element) : base(element)
    {
        if (OfferXml.Attribute(element, ATTRIBUTE_ID) is { } text) purchasableID = text;
    }

    protected abstract string elementName { get; }

    /// <summary>A source that is missing changes nothing and is not logged.</summary>
    public override Purchasable RunStep(Purchasable obj)
    {
        if (FindSource() is { } source) Copy(source, obj);
        return obj;
    }

    protected abstract void Copy(Purchasable source, Purchasable destination);

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(elementName);
        element.SetAttribute(ATTRIBUTE_ID, purchasableID?.originalString ?? string.Empty);
        return element;
    }

    private Purchasable? FindSource() =>
        EngineObject.IsLive(PurchaseSystem.instance) ? ((IPurchasableProvider)PurchaseSystem.instance!).GetPurchasable(purchasableID) : null;

    // The cost object is the source's own, not a clone; the lists are new.
    protected static void CopyCost(Purchasable source, Purchasable destination) => destination.cost = source.cost;

    protected static void CopyItems(Purchasable source, Purchasable destination) => destination.items = [.. source.items];

    protected static void CopyTags(Purchasable source, Purchasable destination) => destination.tags = [.. source.tags];
}
