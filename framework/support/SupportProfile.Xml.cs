using System.Xml;
using Engine.Diagnostics;

namespace Vantor.PlayerSupport;

/// <summary>
/// The profile's XML form: the root "PlayerSupportProfile" with a "format" attribute, property
/// attributes in "Properties" elements, and the actions as elements under "Actions". Actions are
/// kept as read, so writing the profile back loses none of them. The text is parsed with DTDs
/// prohibited and no resolver: it comes from the backend.
/// </summary>
public partial class SupportProfile : ISerializableToXML
{
    public const string TAG = "PlayerSupportProfile";
    public const string TAG_PROPERTIES = "Properties";
    public const string TAG_ACTIONS = "Actions";
    public const string ATTRIBUTE_FORMAT = "format";

    public static readonly Version currentFormat = new(1, 0, 0);
    public static readonly Version minimumSupportedFormat = new(1, 0, 0);

    private readonly List<XmlElement> actionNodes = [];

    /// <summary>Counts every change, so an upload can tell whether the profile changed after it was sent.</summary>
    public long changeCount { get; private set; }

    private void MarkChanged()
    {
        isDirty = true;
        changeCount++;
    }

    /// <summary>Unusable: wrong or missing format, or unreadable text.</summary>
    public bool isMalformed { get; private set; }

    public IReadOnlyList<XmlElement> actions => actionNodes;

    public static SupportProfile Malformed => new() { isMalformed = true };

    /// <summary>Never fails: an unusable text yields a malformed profile.</summary>
    public static SupportProfile DeserializeXml(string? xml)
    {
        try
        {
            var document = XmlSerializer.LoadDocument(xml ?? "");
            var root = document.DocumentElement;
            if (root is null || !string.Equals(root.Name, TAG, StringComparison.OrdinalIgnoreCase))
                throw new XmlException("The root element is not " + TAG);
            if (!Version.TryParse(root.GetAttribute(ATTRIBUTE_FORMAT), out var format) || Normalise(format) < minimumSupportedFormat || Normalise(format) > currentFormat)
                throw new XmlException("The profile's format is missing or not supported");
            var profile = new SupportProfile();
            foreach (var element in root.ChildNodes.OfType<XmlElement>())
            {
                if (string.Equals(element.Name, TAG_PROPERTIES, StringComparison.OrdinalIgnoreCase))
                    foreach (XmlAttribute attribute in element.Attributes) profile.properties[attribute.Name] = attribute.Value;
                else if (string.Equals(element.Name, TAG_ACTIONS, StringComparison.OrdinalIgnoreCase))
                    profile.actionNodes.AddRange(element.ChildNodes.OfType<XmlElement>());
            }
            return profile;
        }
        catch (Exception exception) when (exception is XmlException or InvalidOperationException or ArgumentException)
        {
            Log.Exception(exception, "[SupportProfile] Encountered error while deserializing XML");
            return Malformed;
        }
    }

    private static Version Normalise(Version version) => new(version.Major, version.Minor, Math.Max(version.Build, 0));

    public XmlNode ToXml(XmlDocument document)
    {
        var root = document.CreateElement(TAG);
        root.SetAttribute(ATTRIBUTE_FORMAT, currentFormat.ToString(3));
        var propertiesElement = document.CreateElement(TAG_PROPERTIES);
        foreach (var (key, value) in properties)
            propertiesElement.SetAttribute(key.originalString, Convert.ToString(value is Enum e ? e.ToString() : value, System.Globalization.CultureInfo.InvariantCulture));
        root.AppendChild(propertiesElement);
        var actionsElement = document.CreateElement(TAG_ACTIONS);
        foreach (var action in actionNodes) actionsElement.AppendChild(document.ImportNode(action, true));
        root.AppendChild(actionsElement);
        return root;
    }
}
