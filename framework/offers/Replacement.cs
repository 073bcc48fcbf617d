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

    public string ApplyReplacements(string text) => Fill(text, replacements);

    /// <summary>
    /// Puts the values into the text's "{NAME}" placeholders in one pass, each XML-escaped: no value (a saved id
    /// holding "&lt;", quotes or a placeholder of its own) changes the document or is filled in again. Names not
    /// in the table stay as they are.
    /// </summary>
    public static string Fill(string text, IReadOnlyDictionary<string, string> values)
    {
        var filled = new System.Text.StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            var close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                filled.Append(text, i, text.Length - i);
                break;
            }
            filled.Append(text, i, open - i);
            var name = text.Substring(open + 1, close - open - 1);
            if (values.TryGetValue(name, out var value)) filled.Append(SecurityElement.Escape(value));
            else filled.Append(text, open, close - open + 1);
            i = close + 1;
        }
        return filled.ToString();
    }

    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        foreach (var (name, value) in replacements) element.SetAttribute(name, value);
        return element;
    }
}
