/*
 * Reads and writes action attributes so that a missing one can be told from an empty one, with
 * fallbacks used only for the missing.
 */
using System.Globalization;
using System.Xml;

namespace Vantor.PlayerSupport.Actions;

/// <summary>The attribute rules every action shares: exact attribute names, booleans true only for "true".</summary>
public static class SupportXml
{
    /// <summary>
    /// GetAttribute returns an empty string for a missing attribute, so HasAttribute has to be
    /// asked first.
    /// </summary>
    public static string? Text(XmlElement element, string name) => element.HasAttribute(name) ? element.GetAttribute(name) : null;

    public static string TextOr(XmlElement element, string name, string fallback) => Text(element, name) ?? fallback;

    public static bool Bool(XmlElement element, string name, bool fallback) =>
        Text(element, name) is { } text ? string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) : fallback;

    /// <summary>
    /// Text that is not a whole number throws instead of giving the fallback.
    /// </summary>
    public static int Int(XmlElement element, string name, int fallback) =>
        Text(element, name) is { } text ? int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) : fallback;

    /// <summary>
    /// The capital letter reads back correctly because Bool ignores case.
    /// </summary>
    public static string BoolText(bool value) => value ? "True" : "False";

    public static void SetIfPresent(XmlElement element, string name, string? value)
    {
        if (!string.IsNullOrEmpty(value)) element.SetAttribute(name, value);
    }

    public static IEnumerable<XmlElement> Children(XmlElement element, string tag) =>
        element.ChildNodes.OfType<XmlElement>().Where(child => SupportProfile.NameIs(child, tag));
}
