/*
 * Replaces whatever cost earlier steps gave the purchasable with a free one.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Makes the purchasable free.</summary>
public sealed class FreeCost : FactoryStep<Purchasable>
{
    public FreeCost(XmlElement element) : base(element)
    {
    }

    public override Purchasable RunStep(Purchasable obj)
    {
        // The full name is needed because FreeCost alone means this step class here.
        obj.cost = new global::Vantor.FreeCost();
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, nameof(FreeCost));
}
