using System.Globalization;
using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// How offer elements read and write their attributes: numbers in the invariant culture, flags true
/// only for "true" in any letter case, a missing attribute told apart from an empty one.
/// </summary>
public static partial class OfferXml
{
    /// <summary>The attribute's text, or none when the element does not carry it.</summary>
    public static string? Attribute(XmlNode node, string name) => node.Attributes?[name]?.Value;

    public static bool IsTrue(string? text) => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>A missing attribute reads as <paramref name="fallback"/>; text that is not a number throws.</summary>
    public static double ReadDouble(XmlNode node, string name, double fallback) =>
        Attribute(node, name) is { } text ? double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) : fallback;

    // No thousands separators: "1,5" written on a device with a comma for the decimal point must not read as 15.
    public static decimal ReadDecimal(XmlNode node, string name, decimal fallback) =>
        Attribute(node, name) is { } text ? decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) : fallback;

    /// <summary>None when the attribute is missing or is not an integer.</summary>
    public static int? TryReadInt(XmlNode node, string name) =>
        int.TryParse(Attribute(node, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

    public static string Format(double value) => value.ToString("G", CultureInfo.InvariantCulture);

    public static string Format(decimal value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(bool value) => value ? "true" : "false";

    /// <summary>The "value" of each "Component" child (any letter case), in order; a child without one gives none.</summary>
    public static string?[] ReadComponents(XmlNode node)
    {
        var components = new List<string?>();
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is XmlElement && string.Equals(child.Name, "Component", StringComparison.OrdinalIgnoreCase))
                components.Add(Attribute(child, "value"));
        }
        return [.. components];
    }

    public static void WriteComponents(XmlElement element, string?[]? components)
    {
        foreach (var component in components ?? [])
        {
            var child = element.OwnerDocument.CreateElement("Component");
            if (component is not null) child.SetAttribute("value", component);
            element.AppendChild(child);
        }
    }

    /// <summary>A bare element, as the steps without settings write themselves.</summary>
    public static XmlElement Element(XmlDocument document, string name) => document.CreateElement(name);

    /// <summary>An item as the reward steps write it: "kind", "quantity" (0 when missing), "hidden" and its components.</summary>
    public static Awardable ReadAwardable(XmlNode node)
    {
        var kind = Attribute(node, "kind");
        var awardable = new Awardable(kind is null ? null : new HashedString(kind), ReadDouble(node, "quantity", 0), null, ReadComponents(node))
        {
            isHidden = IsTrue(Attribute(node, "hidden") ?? "false"),
        };
        return awardable;
    }

    public static XmlElement WriteAwardable(XmlDocument document, string name, Awardable awardable)
    {
        var element = document.CreateElement(name);
        element.SetAttribute("kind", awardable.kind?.originalString ?? string.Empty);
        element.SetAttribute("quantity", Format(awardable.quantity));
        element.SetAttribute("hidden", Format(awardable.isHidden));
        return element;
    }
}
