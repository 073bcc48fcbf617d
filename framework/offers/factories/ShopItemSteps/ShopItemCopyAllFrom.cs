/*
 * Overrides Copy to run three inherited copy helpers in turn, so one step carries over what the
 * appearance and availability steps each take alone.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Takes the catalogue item's general fields, availability and appearance.</summary>
public sealed class ShopItemCopyAllFrom : ShopItemCopyFrom
{
    public ShopItemCopyAllFrom(XmlElement element) : base(element)
    {
    }

    public override void Copy(ShopItemModel source, ShopItemModel destination)
    {
        CopyGeneral(source, destination);
        CopyAvailability(source, destination);
        CopyAppearance(source, destination);
    }
}
