using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// A factory element this build has no reader for: it builds nothing and writes the element back
/// exactly as it was read.
/// </summary>
public class PreservedFactory<T> : IFactory<T> where T : class
{
    public const string ATTRIBUTE_ID = "id";

    private readonly XmlNode element;

    public PreservedFactory(Offer offer, XmlNode element)
    {
        this.offer = offer;
        this.element = element.CloneNode(deep: true);
        id = element.GetAttribute(ATTRIBUTE_ID, null) ?? string.Empty;
    }

    public HashedString id { get; }

    public bool isMalformed => false;

    public Offer offer { get; }

    public T Construct() => null!;

    public XmlNode ToXml(XmlDocument document) => document.ImportNode(element, deep: true);
}

/// <summary>A kept scalable factory: it cannot price anything, so as a requirement it never holds.</summary>
public sealed class PreservedScalableFactory(Offer offer, XmlNode element) : PreservedFactory<Purchasable>(offer, element), IXmlRequirement
{
    public bool isSatisfied => false;
}
