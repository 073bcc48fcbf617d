using System.Xml;

namespace Vantor.Offers;

/// <summary>Empties the item list.</summary>
public sealed class ClearAwardables : ClearItemList
{
    public ClearAwardables(XmlElement element) : base(element)
    {
    }
}
