using System.Xml;

namespace Vantor.Offers;

/// <summary>Empties the conditions on other shop items of the shop item.</summary>
public sealed class ClearShopItemConditions : FactoryStep<ShopItemModel>
{
    public ClearShopItemConditions(XmlElement element) : base(element)
    {
    }

    public override ShopItemModel RunStep(ShopItemModel obj)
    {
        obj.externalShopItemRequirements?.Clear();
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, nameof(ClearShopItemConditions));
}
