using System.Xml;

namespace Vantor.Offers;

/// <summary>Takes the static template's price list and fallbacks, items and tags.</summary>
public sealed class ScalablePurchasableCopyAllFrom : ScalablePurchasableCopyFrom
{
    public ScalablePurchasableCopyAllFrom(XmlElement element) : base(element)
    {
    }

    public override void Copy(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination)
    {
        CopyCost(source, destination);
        CopyItems(source, destination);
        CopyGeneral(source, destination);
    }
}
