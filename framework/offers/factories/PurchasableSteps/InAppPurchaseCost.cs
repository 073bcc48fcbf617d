/*
 * Keeps the product id read from the "id" attribute and, on each run, replaces the purchasable's
 * cost with a new store cost for it.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Prices the purchasable as a store product, by its master store product id.</summary>
public sealed class InAppPurchaseCost : FactoryStep<Purchasable>
{
    public const string ATTRIBUTE_ID = "id";

    public string? iapID;

    public InAppPurchaseCost(XmlElement element) : base(element) => iapID = OfferXml.Attribute(element, ATTRIBUTE_ID);

    public override Purchasable RunStep(Purchasable obj)
    {
        obj.cost = new global::Vantor.InAppPurchaseCost(iapID);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(InAppPurchaseCost));
        // The attribute is written even when the id is null, then with an empty value.
        element.SetAttribute(ATTRIBUTE_ID, iapID ?? string.Empty);
        return element;
    }
}
