/*
 * Empties the time window rules in place, so that only rules added by later steps remain.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Empties the time rules of the shop item.</summary>
public sealed class ClearTimeWindowRules : FactoryStep<ShopItemModel>
{
    public ClearTimeWindowRules(XmlElement element) : base(element)
    {
    }

    public override ShopItemModel RunStep(ShopItemModel obj)
    {
        // A null list stays null, as it holds nothing to clear.
        obj.timeWindowRules?.Clear();
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, nameof(ClearTimeWindowRules));
}
