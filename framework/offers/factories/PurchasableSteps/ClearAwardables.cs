using System.Xml;

namespace Vantor.Offers;

/// <summary>Empties the item list; also a step of the scalable factory.</summary>
public sealed class ClearAwardables : FactoryStep<Purchasable>, IFactoryStep<ScalablePurchasableTemplate>
{
    public ClearAwardables(XmlElement element) : base(element)
    {
    }

    public override Purchasable RunStep(Purchasable obj)
    {
        obj.items = [];
        return obj;
    }

    public ScalablePurchasableTemplate RunStep(ScalablePurchasableTemplate obj)
    {
        obj.Items = [];
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, nameof(ClearAwardables));
}
