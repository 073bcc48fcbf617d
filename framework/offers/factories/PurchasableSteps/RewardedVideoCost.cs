/*
 * Reads an optional placement from the "id" attribute and, on each run, replaces the purchasable's
 * cost with a new rewarded video cost for it.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Prices the purchasable as a rewarded video of the placement (which may be absent).</summary>
public sealed class RewardedVideoCost : FactoryStep<Purchasable>
{
    public const string ATTRIBUTE_ID = "id";

    public string? placementID;

    public RewardedVideoCost(XmlElement element) : base(element) => placementID = OfferXml.Attribute(element, ATTRIBUTE_ID);

    public override Purchasable RunStep(Purchasable obj)
    {
        obj.cost = new global::Vantor.RewardedVideoCost(placementID);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(RewardedVideoCost));
        // A null or empty placement leaves the attribute out, unlike InAppPurchaseCost, which
        // writes an empty one.
        if (!string.IsNullOrEmpty(placementID)) element.SetAttribute(ATTRIBUTE_ID, placementID);
        return element;
    }
}
