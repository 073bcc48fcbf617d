/*
 * Swaps the tag list of a purchasable or a scalable template for an empty one, dropping the tags
 * that earlier steps added.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Empties the tag list; also a step of the scalable factory.</summary>
public sealed class ClearTags : FactoryStep<Purchasable>, IFactoryStep<ScalablePurchasableTemplate>
{
    public ClearTags(XmlElement element) : base(element)
    {
    }

    public override Purchasable RunStep(Purchasable obj)
    {
        // Assigning a new list leaves the old list object unchanged for anything else that holds
        // it.
        obj.tags = [];
        return obj;
    }

    public ScalablePurchasableTemplate RunStep(ScalablePurchasableTemplate obj)
    {
        obj.Tags = [];
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, nameof(ClearTags));
}
