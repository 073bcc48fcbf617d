using System.Xml;

namespace Vantor.Offers;

/// <summary>Takes the catalogue item's visibility, time rules and conditions.</summary>
public sealed class ShopItemCopyAvailabilityFrom : ShopItemCopyFrom
{
    public ShopItemCopyAvailabilityFrom(XmlElement element) : base(element)
    {
    }

    public override void Copy(ShopItemModel source, ShopItemModel destination)
    {
        CopyAvailability(source, destination);
    }
}
