/*
 * Replaces only the destination's cost, which is then shared with the source; its items and tags
 * stay as they are.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Takes the static purchasable's cost.</summary>
public sealed class PurchasableCopyCostFrom : PurchasableCopyFrom
{
    public PurchasableCopyCostFrom(XmlElement element) : base(element)
    {
    }

    public override void Copy(Purchasable source, Purchasable destination) => CopyCost(source, destination);
}
