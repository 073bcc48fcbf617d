/*
 * Holds the address of a further catalog and the conditions for following it. SideloaderSystem
 * checks these before it requests the address; the conditions inside the fetched catalog are
 * checked separately afterwards.
 */
using System.Xml;

namespace Vantor.Sideloading;

/// <summary>A further catalog a catalog points to, applied only while its conditions hold.</summary>
public class XmlCatalogReference : ISerializableToXML
{
    public HashedString? id;
    public string? url;
    public List<XmlCatalogCondition>? conditions;

    public XmlCatalogReference()
    {
    }

    public XmlCatalogReference(XmlNode node)
    {
        var element = (XmlElement)node;
        if (element.HasAttribute("id")) id = element.GetAttribute("id");
        if (element.HasAttribute("url")) url = element.GetAttribute("url");
        // Each child node becomes a condition, comments included, and one that no class answers is
        // never met, which keeps the reference from being followed.
        foreach (XmlNode child in element.ChildNodes)
            (conditions ??= []).Add(XmlCatalogCondition.CreateInstance(child));
    }

    public bool AreConditionsSatisfied() => XmlCatalogCondition.AreAllMet(conditions);

    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("reference");
        element.SetAttribute("id", id?.originalString ?? "");
        element.SetAttribute("url", url ?? "");
        foreach (var condition in conditions ?? [])
            element.AppendChild(condition.ToXml(document));
        return element;
    }
}
