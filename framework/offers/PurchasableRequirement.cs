/*
 * Keeps one id read from the offer's XML and looks it up in the purchase system on each check, so
 * the answer can change while the offer is loaded.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Holds while some purchasable provider (offers included) knows the purchasable.</summary>
[TypeActivatorID(TAG)]
public sealed class PurchasableRequirement : XmlRequirement
{
    public const string TAG = nameof(PurchasableRequirement);
    public const string ATTRIBUTE_ID = "id";

    public readonly HashedString? purchasableID;

    public PurchasableRequirement(XmlNode node) : base(node) => purchasableID = node.GetAttribute(ATTRIBUTE_ID, null);

    /// <summary>
    /// Existence is tested before the instance is used; a missing id or system means not met.
    /// </summary>
    public override bool isSatisfied =>
        !HashedString.IsNullOrEmpty(purchasableID) && PurchaseSystem.exists && PurchaseSystem.instance!.GetPurchasable(purchasableID) is not null;

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        element.SetAttribute(ATTRIBUTE_ID, purchasableID?.originalString ?? string.Empty);
        return element;
    }
}
