/*
 * Replaces the destination's items, dropping those that earlier steps added, and leaves price
 * list, fallbacks and tags as they are.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Takes the static template's items.</summary>
public sealed class ScalablePurchasableCopyItemsFrom : ScalablePurchasableCopyFrom
{
    public ScalablePurchasableCopyItemsFrom(XmlElement element) : base(element)
    {
    }

    public override void Copy(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination)
    {
        CopyItems(source, destination);
    }
}
