/*
 * Replaces the destination's tags with a new list of the source's, and leaves price list,
 * fallbacks and items as they are.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Takes the static template's tags.</summary>
public sealed class ScalablePurchasableCopyGeneralFrom : ScalablePurchasableCopyFrom
{
    public ScalablePurchasableCopyGeneralFrom(XmlElement element) : base(element)
    {
    }

    public override void Copy(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination)
    {
        CopyGeneral(source, destination);
    }
}
