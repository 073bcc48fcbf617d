using System.Xml;

namespace Vantor.Offers;

/// <summary>Takes the catalogue item's look: its view and properties.</summary>
public sealed class ShopItemCopyAppearanceFrom : ShopItemCopyFrom
{
    public ShopItemCopyAppearanceFrom(XmlElement element) : base(element)
    {
    }

    public override void Copy(ShopItemModel source, ShopItemModel destination)
    {
        CopyAppearance(source, destination);
    }
}
