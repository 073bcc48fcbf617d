/*
 * Overwrites three parts of the destination through the inherited helpers, so the cost, items and
 * tags that earlier steps set are lost.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Takes the static purchasable's cost, items and tags.</summary>
public sealed class PurchasableCopyAllFrom : PurchasableCopyFrom
{
    public PurchasableCopyAllFrom(XmlElement element) : base(element)
    {
    }

    public override void Copy(Purchasable source, Purchasable destination)
    {
        CopyCost(source, destination);
        CopyItems(source, destination);
        CopyTags(source, destination);
    }
}
