/*
 * Replaces the destination's price list and both fallbacks, so what an earlier CostFallback step
 * set is lost; items and tags stay.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Takes the static template's price list and fallbacks.</summary>
public sealed class ScalablePurchasableCopyCostFrom : ScalablePurchasableCopyFrom
{
    public ScalablePurchasableCopyCostFrom(XmlElement element) : base(element)
    {
    }

    public override void Copy(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination)
    {
        CopyCost(source, destination);
    }
}
