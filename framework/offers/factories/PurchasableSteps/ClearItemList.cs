using System.Xml;

namespace Vantor.Offers;

/// <summary>Empties the item list; the two element names the data uses share it. Also a step of the scalable factory.</summary>
public abstract class ClearItemList : FactoryStep<Purchasable>, IFactoryStep<ScalablePurchasableTemplate>
{
    protected ClearItemList(XmlElement element) : base(element)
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

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, GetType().Name);
}
