/*
 * Removes the properties that earlier steps set, while a PropertyStep that runs later still adds
 * its own.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Empties the properties of the shop item.</summary>
public sealed class ClearProperties : FactoryStep<ShopItemModel>
{
    public ClearProperties(XmlElement element) : base(element)
    {
    }

    public override ShopItemModel RunStep(ShopItemModel obj)
    {
        // An item without a property dictionary is left without one.
        obj._properties?.items.Clear();
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, nameof(ClearProperties));
}
