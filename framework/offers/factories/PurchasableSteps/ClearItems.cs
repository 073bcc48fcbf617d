using System.Xml;

namespace Vantor.Offers;

/// <summary>Empties the item list.</summary>
public sealed class ClearItems : ClearItemList
{
    public ClearItems(XmlElement element) : base(element)
    {
    }
}
