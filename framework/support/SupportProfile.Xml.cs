using System.Xml;
using Engine.Diagnostics;

namespace Vantor.PlayerSupport;

/// <summary>
/// The profile's XML form: the root "PlayerSupportProfile" with a "format" attribute, property
/// attributes in "Properties" elements, and the actions as nodes under "Actions". Every node under
/// "Actions" is kept (unknown elements and comments too), so writing the profile back loses none.
/// The text is parsed with DTDs prohibited, no resolver and a size cap: it comes from the backend.
/// </summary>
public partial class SupportProfile : ISerializableToXML
{
    public const string TAG = "PlayerSupportProfile";
    public const string TAG_PROPERTIES = "Properties";
    public const string TAG_ACTIONS = "Actions";
    public const string ATTRIBUTE_FORMAT = "format";

    public static readonly Version currentFormat = new(1, 0, 0);
    public static readonly Version minimumSupportedFormat = new(1, 0, 0);

    /// <summary>
    /// Longest profile read, in characters. A profile holds a few properties and actions; a longer
    /// text is damage or abuse and is refused before it is parsed.
    /// </summary>
    public const int MaxXmlCharacters = 1 << 18;

    /// <summary>Counts every change, so an upload can tell whether the profile changed after it was sent.</summary>
    public long changeCount { get; private set; }

    private void MarkChanged()
    {
        isDirty = true;
        changeCount++;
    }

    /// <summary>Unusable: wrong or missing format, unreadable text, or disposed.</summary>
    public bool isMalformed { get; private set; }

    /// <summary>A new empty profile marked malformed, each time it is read.</summary>
    public static SupportProfile Malformed => new() { isMalformed = true };

    public SupportProfile()
    {
    }

    public SupportProfile(XmlElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!element.HasAttribute(ATTRIBUTE_FORMAT) || !Version.TryParse(element.GetAttribute(ATTRIBUTE_FORMAT), out var format)
            || format < minimumSupportedFormat || format > currentFormat)
        {
            Log.Error($"[SupportProfile] The profile's format \"{element.GetAttribute(ATTRIBUTE_FORMAT)}\" is missing or not supported");
            isMalformed = true;
            return;
        }
        foreach (XmlNode child in element.ChildNodes)
        {
            if (child is not XmlElement childElement) continue;
            if (NameIs(childElement, TAG_PROPERTIES))
                foreach (XmlAttribute attribute in childElement.Attributes) properties[attribute.Name] = attribute.Value;
            else if (NameIs(childElement, TAG_ACTIONS))
                foreach (XmlNode node in childElement.ChildNodes) entries.Add(new Entry(node));
        }
    }

    /// <summary>Never fails: an unusable text yields a malformed profile.</summary>
    public static SupportProfile DeserializeXml(string? xml)
    {
        if (xml is { Length: > MaxXmlCharacters })
        {
            Log.Error($"[SupportProfile] The profile is {xml.Length} characters long; at most {MaxXmlCharacters} are read");
            return Malformed;
        }
        XmlDocument document;
        try
        {
            document = XmlSerializer.LoadDocument(xml ?? "");
        }
        catch (Exception exception) when (exception is XmlException or InvalidOperationException or ArgumentException)
        {
            Log.Exception(exception, "[SupportProfile] Encountered error while deserializing XML");
            return Malformed;
        }
        foreach (XmlNode node in document.ChildNodes)
            if (node is XmlElement root && NameIs(root, TAG)) return new SupportProfile(root);
        Log.Error("[SupportProfile] The text has no " + TAG + " element");
        return Malformed;
    }

    internal static bool NameIs(XmlNode node, string tag) => string.Equals(node.Name, tag, StringComparison.OrdinalIgnoreCase);

    public XmlNode ToXml(XmlDocument document)
    {
        if (isMalformed) throw new InvalidOperationException("Cannot serialize a malformed SupportProfile");
        var root = document.CreateElement(TAG);
        root.SetAttribute(ATTRIBUTE_FORMAT, currentFormat.ToString(3));
        var propertiesElement = document.CreateElement(TAG_PROPERTIES);
        foreach (var (key, value) in properties)
            if (PropertyText(value) is { } text) propertiesElement.SetAttribute(key.originalString, text);
        root.AppendChild(propertiesElement);
        var actionsElement = document.CreateElement(TAG_ACTIONS);
        foreach (var entry in entries)
        {
            if (entry.action is { } action) actionsElement.AppendChild(action.ToXml(document));
            else if (entry.raw is { } raw) actionsElement.AppendChild(document.ImportNode(raw, true));
        }
        root.AppendChild(actionsElement);
        return root;
    }
}
