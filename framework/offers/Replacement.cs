using System.Security;
using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Fills tokens of a cached offer text: each entry turns every "{name}" into its value. The text is
/// XML, so values go in escaped: a value holding quotes or angle brackets stays one value and can
/// never add an element or an attribute to the offer.
/// </summary>
public sealed class Replacement : ISerializableToXML
{
    public const string TAG = nameof(Replacement);

    /// <summary>Token name to value, applied in this order.</summary>
    public Dictionary<string, string> replacements = [];

    public Replacement()
    {
    }

    public Replacement(Dictionary<string, string> replacements) => this.replacements = replacements;

    /// <summary>Every attribute of the element is one entry.</summary>
    public Replacement(XmlNode node)
    {
        foreach (XmlAttribute attribute in node.Attributes!)
            replacements[attribute.Name] = attribute.Value;
    }

    public string ApplyReplacements(string text)
    {
        foreach (var (name, value) in replacements)
            text = text.Replace("{" + name + "}", SecurityElement.Escape(value) ?? string.Empty, StringComparison.Ordinal);
        return text;
    }

    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        foreach (var (name, value) in replacements) element.SetAttribute(name, value);
        return element;
    }
}
