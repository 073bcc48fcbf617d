/*
 * Replaces the destination's items with the source's in a new list, and leaves its cost and tags
 * as they are.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Takes the static purchasable's items.</summary>
public sealed class PurchasableCopyItemsFrom : PurchasableCopyFrom
{
    public PurchasableCopyItemsFrom(XmlElement element) : base(element)
    {
    }

    public override void Copy(Purchasable source, Purchasable destination) => CopyItems(source, destination);
}
