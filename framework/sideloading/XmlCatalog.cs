using System.Xml;
using Engine.Diagnostics;

namespace Vantor.Sideloading;

/// <summary>A download catalog: its assets, references to further catalogs and its conditions.</summary>
public class XmlCatalog : SLCatalog<XmlAssetModel>, ISerializableToXML
{
    public static readonly Version highestSupportedFormat = new(1, 0, 0, 0);

    /// <summary>Catalogs come from the network: anything longer is refused before it is parsed.</summary>
    public const int MaxDocumentChars = 4 * 1024 * 1024;

    public HashedString? id;
    public Version format = highestSupportedFormat;
    public string? bucket;
    public string? region;
    public List<XmlCatalogCondition>? conditions;
    public List<XmlCatalogReference>? references;

    public XmlCatalog()
    {
    }

    /// <summary>
    /// Reads a "catalog" element. A missing or unreadable format, or one above the highest supported,
    /// leaves the catalog empty; a malformed asset throws, rejecting the whole document.
    /// </summary>
    public XmlCatalog(XmlNode node)
    {
        var element = (XmlElement)node;
        if (!TryParseFormat(element.GetAttribute("format"), out var read) || read > highestSupportedFormat) return;
        format = read;
        if (element.HasAttribute("id")) id = element.GetAttribute("id");
        foreach (XmlNode child in element.ChildNodes)
        {
            if (child is XmlElement { Name: "asset" })
            {
                var asset = new XmlAssetModel(child);
                assets[asset.id!] = asset;
            }
            else if (child is XmlElement { Name: "reference" }) (references ??= []).Add(new XmlCatalogReference(child));
            else (conditions ??= []).Add(XmlCatalogCondition.CreateInstance(child));
        }
    }

    public bool AreConditionsSatisfied() => XmlCatalogCondition.AreAllMet(conditions);

    /// <summary>
    /// The last top-level "catalog" element of the text (root name compared ignoring case), or none when
    /// the text is missing, too long, malformed or holds a malformed asset. DTDs are refused and nothing
    /// outside the text is ever resolved.
    /// </summary>
    public static XmlCatalog? Parse(string? text)
    {
        XmlCatalog? result = null;
        try
        {
            if (string.IsNullOrEmpty(text)) throw new FormatException("The catalog text is empty");
            if (text.Length > MaxDocumentChars) throw new FormatException($"The catalog is longer than {MaxDocumentChars} characters");
            var document = XmlSerializer.LoadDocument(text);
            foreach (XmlNode node in document.ChildNodes)
                if (string.Equals(node.Name, "catalog", StringComparison.InvariantCultureIgnoreCase) && node is XmlElement)
                    result = new XmlCatalog(node);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[SideloaderSystem] Could not parse a catalog");
        }
        return result;
    }

    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("catalog");
        element.SetAttribute("id", id?.originalString ?? "");
        element.SetAttribute("format", format.ToString());
        foreach (var asset in assets.Values) element.AppendChild(asset.ToXml(document));
        foreach (var reference in references ?? []) element.AppendChild(reference.ToXml(document));
        foreach (var condition in conditions ?? []) element.AppendChild(condition.ToXml(document));
        return element;
    }

    /// <summary>Two to four numbers; missing parts count as 0, so 1.0 and 1.0.0 equal 1.0.0.0.</summary>
    private static bool TryParseFormat(string text, out Version version)
    {
        version = highestSupportedFormat;
        if (!Version.TryParse(text, out var parsed)) return false;
        version = new Version(parsed.Major, parsed.Minor, Math.Max(parsed.Build, 0), Math.Max(parsed.Revision, 0));
        return true;
    }
}
