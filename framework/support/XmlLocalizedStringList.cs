/*
 * Converts between an XML element and a list of locale and text pairs: one constructor fills the
 * list from an element, and ToXml builds a new element from the list's current entries.
 */
using System.Xml;

namespace Vantor.PlayerSupport;

/// <summary>A text in several languages as "LocalizedString" children, written back under the element name it was read with.</summary>
public class XmlLocalizedStringList : ISerializableToXML
{
    public const string TAG_LOCALIZED_STRING = "LocalizedString";
    public const string ATTRIBUTE_LOCALE = "locale";

    public string tag;
    public LocalizedStringList list = [];

    public XmlLocalizedStringList(string tag)
    {
        this.tag = tag;
    }

    public XmlLocalizedStringList(XmlElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        tag = element.Name;
        // Only direct child elements are read. A missing locale becomes "", which ToXml leaves out
        // again, so an entry without a locale stays without one.
        foreach (var child in element.ChildNodes.OfType<XmlElement>().Where(c => SupportProfile.NameIs(c, TAG_LOCALIZED_STRING)))
            list.Add(new LocalizedString(child.HasAttribute(ATTRIBUTE_LOCALE) ? child.GetAttribute(ATTRIBUTE_LOCALE) : "", child.InnerText));
    }

    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(tag);
        foreach (var entry in list)
        {
            var child = document.CreateElement(TAG_LOCALIZED_STRING);
            if (!string.IsNullOrEmpty(entry.language)) child.SetAttribute(ATTRIBUTE_LOCALE, entry.language);
            child.InnerText = entry.value ?? "";
            element.AppendChild(child);
        }
        // The element belongs to the document but is not yet in its tree; the caller must append
        // it.
        return element;
    }
}
