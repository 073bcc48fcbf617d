using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Holds while no other active offer carries the category. The offer being checked drops out of the
/// active list during its own check, so it never blocks itself.
/// </summary>
[TypeActivatorID(TAG)]
public sealed class DontShowIfCategoryActive : XmlRequirement
{
    public const string TAG = nameof(DontShowIfCategoryActive);
    public const string ATTRIBUTE_KEY = "key";

    public readonly HashedString? category;

    public DontShowIfCategoryActive(XmlNode node) : base(node) => category = node.GetAttribute(ATTRIBUTE_KEY, null);

    public override bool isSatisfied
    {
        get
        {
            if (HashedString.IsNullOrEmpty(category) || !OfferService.exists) return false;
            // Only offers of the category are checked for activity: checking every held offer would make
            // guarded offers check each other over and over.
            foreach (var offer in OfferService.instance!.offers.ToArray())
                if (offer.categories.Contains(category!) && offer.AreRequirementsMet(true)) return false;
            return true;
        }
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        element.SetAttribute(ATTRIBUTE_KEY, category?.originalString ?? string.Empty);
        return element;
    }
}
