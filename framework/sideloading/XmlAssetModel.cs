/*
 * Converts one "asset" element to a model and back, and splits the id at its first "|" into a
 * platform and the rest. Reading is strict for the id and the numbers, whose exceptions
 * XmlCatalog.Parse catches, giving up the whole catalog, but lenient for flags. SideloaderSystem
 * then uses the flags to choose what to download and wait for, and the size to bound the transfer.
 */
using System.Globalization;
using System.Xml;

namespace Vantor.Sideloading;

/// <summary>An asset as a download catalog lists it.</summary>
public class XmlAssetModel : CachableAssetModel, ISerializableToXML
{
    public HashedString? variant;
    public XmlAssetFlag flags;
    public string? url;

    /// <summary>Declared size in bytes: shown to the player and the upper bound of an accepted download.</summary>
    public long fileSize;

    public XmlAssetModel()
    {
    }

    /// <summary>Reads an "asset" element; a missing id or a malformed number throws, rejecting the document.</summary>
    public XmlAssetModel(XmlNode node)
    {
        var element = (XmlElement)node;
        if (!element.HasAttribute("id")) throw new FormatException("An asset has no \"id\"");
        id = element.GetAttribute("id");
        hash = ReadUnsigned(element, "hash");
        format = ReadUnsigned(element, "format");
        if (element.HasAttribute("variant")) variant = element.GetAttribute("variant");
        if (element.HasAttribute("url")) url = element.GetAttribute("url");
        flags = ReadFlags(element.GetAttribute("flags"));
        // A leading sign is accepted, so "-5" is stored as -5 and only raised to 0 when
        // SideloaderSystem creates the request; "1,000" throws.
        fileSize = element.HasAttribute("size") ? long.Parse(element.GetAttribute("size"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : 0;
        if (element.HasAttribute("sha256")) sha256 = element.GetAttribute("sha256").ToLowerInvariant();
    }

    /// <summary>The platform before the first "|", when it names one.</summary>
    public Platform? platform
    {
        get
        {
            var text = id?.originalString;
            var bar = text?.IndexOf('|') ?? -1;
            if (bar < 0) return null;
            var prefix = text![..bar];
            // A number is cast without checking that Platform defines it, so "7|a" gives
            // (Platform)7; a name must match in exact case.
            if (int.TryParse(prefix, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return (Platform)number;
            foreach (var name in Enum.GetNames<Platform>())
                if (name == prefix) return Enum.Parse<Platform>(name);
            // An unknown prefix gives null, just like an id without a bar, and IsPlatformSupported
            // then accepts the asset on every platform.
            return null;
        }
    }

    public string idWithoutPlatform
    {
        get
        {
            var text = id?.originalString ?? "";
            var bar = text.IndexOf('|');
            // Only the first bar splits: "a|b|c" gives "b|c", even when "a" names no platform.
            return bar < 0 ? text : text[(bar + 1)..];
        }
    }

    public bool IsPlatformSupported(Platform current) => platform is not { } own || own == current;

    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("asset");
        element.SetAttribute("id", id?.originalString ?? "");
        element.SetAttribute("hash", hash.ToString(CultureInfo.InvariantCulture));
        element.SetAttribute("format", format.ToString(CultureInfo.InvariantCulture));
        if (variant is not null) element.SetAttribute("variant", variant.originalString);
        if (url is not null) element.SetAttribute("url", url);
        // Written as a number, which ReadFlags takes through its numeric branch: both flags become
        // "3" and read back as both.
        element.SetAttribute("flags", ((int)flags).ToString(CultureInfo.InvariantCulture));
        element.SetAttribute("size", fileSize.ToString(CultureInfo.InvariantCulture));
        if (sha256 is not null) element.SetAttribute("sha256", sha256);
        return element;
    }

    /// <summary>
    /// Digits only: a sign, a space or an attribute that is present but empty throws, while an
    /// absent one gives 0.
    /// </summary>
    private static ulong ReadUnsigned(XmlElement element, string name) =>
        element.HasAttribute(name) ? ulong.Parse(element.GetAttribute(name), NumberStyles.None, CultureInfo.InvariantCulture) : 0;

    /// <summary>Names separated by commas (exact case) or a number; anything else is none.</summary>
    private static XmlAssetFlag ReadFlags(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return XmlAssetFlag.none;
        // The mask keeps the two defined bits, so "7" becomes 3 and "4" becomes none.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return (XmlAssetFlag)(number & 3);
        var result = XmlAssetFlag.none;
        foreach (var part in text.Split(','))
        {
            var name = part.Trim();
            if (name == nameof(XmlAssetFlag.required)) result |= XmlAssetFlag.required;
            else if (name == nameof(XmlAssetFlag.automaticallyDownload)) result |= XmlAssetFlag.automaticallyDownload;
            else return XmlAssetFlag.none;
        }
        return result;
    }
}
