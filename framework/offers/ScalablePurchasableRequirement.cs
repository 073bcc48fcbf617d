/*
 * Keeps one template id from the offer's XML and asks the purchase system for it on each check,
 * caching no result.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Holds while the purchase system has the scalable purchasable template.</summary>
[TypeActivatorID(TAG)]
public sealed class ScalablePurchasableRequirement : XmlRequirement
{
    public const string TAG = nameof(ScalablePurchasableRequirement);
    public const string ATTRIBUTE_ID = "id";

    public readonly HashedString? PurchasableId;

    public ScalablePurchasableRequirement(XmlNode node) : base(node) => PurchasableId = node.GetAttribute(ATTRIBUTE_ID, null);

    /// <summary>
    /// Only the template lookup counts, and nothing is built from it. The existence test must stay
    /// ahead of the instance access; without the system the requirement is not met.
    /// </summary>
    public override bool isSatisfied =>
        !HashedString.IsNullOrEmpty(PurchasableId) && PurchaseSystem.exists
        && PurchaseSystem.instance!.GetScalablePurchasableTemplate(PurchasableId) is not null;

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        element.SetAttribute(ATTRIBUTE_ID, PurchasableId?.originalString ?? string.Empty);
        return element;
    }
}
