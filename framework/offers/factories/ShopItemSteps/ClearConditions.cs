/*
 * Empties the condition list in place, so conditions from earlier steps are dropped while later
 * steps can still add theirs.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Empties the number conditions of the shop item.</summary>
public sealed class ClearConditions : FactoryStep<ShopItemModel>
{
    public ClearConditions(XmlElement element) : base(element)
    {
    }

    public override ShopItemModel RunStep(ShopItemModel obj)
    {
        // A null list stays null.
        obj.conditions?.Clear();
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, nameof(ClearConditions));
}
