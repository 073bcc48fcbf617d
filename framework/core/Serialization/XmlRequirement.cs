using System.Xml;

namespace Vantor;

/// <summary>
/// A requirement or rule that is both evaluated and stored as an XML element. Every concrete class
/// is found by its element name (its type id) when requirement lists are read.
/// </summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public abstract class XmlRequirement : IXmlRequirement
{
    protected XmlRequirement()
    {
    }

    /// <summary>The base reads nothing; each subclass reads its own attributes.</summary>
    protected XmlRequirement(XmlNode node)
    {
    }

    public abstract bool isSatisfied { get; }

    public abstract XmlNode ToXml(XmlDocument document);
}
