using System.Globalization;
using System.Xml;

namespace Vantor.Offers;

// The offer's own elements: container names in any letter case, flags, times and nesting.
public static partial class OfferXml
{
    /// <summary>
    /// How deep requirement blocks may nest inside one offer. Authored offers nest two or three
    /// levels; the limit keeps a hostile text from exhausting the stack while it is read.
    /// </summary>
    public const int MaxRequirementDepth = 32;

    public static bool NameIs(XmlNode node, string name) =>
        string.Equals(node.Name, name, StringComparison.InvariantCultureIgnoreCase);

    /// <summary>The attribute as a flag; a missing attribute keeps the fallback.</summary>
    public static bool ReadFlag(XmlNode node, string name, bool fallback) =>
        node.GetAttribute(name, null) is { } text ? IsTrue(text) : fallback;

    public static string FormatFlag(bool value) => value ? "True" : "False";

    public static string FormatDate(DateTime date) => TimeWindowText.FormatDate(date);

    public static DateTime ParseDate(string? text) => TimeWindowText.ParseDate(text);

    public static string FormatSpan(TimeSpan span) => span.ToString("c", CultureInfo.InvariantCulture);

    public static TimeSpan ParseSpan(string? text) => TimeWindowText.ParseSpan(text);

    /// <summary>A span read leniently: missing or unreadable text gives zero.</summary>
    public static TimeSpan ParseSpanOrZero(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return TimeSpan.Zero;
        return TimeSpan.TryParse(text.Trim(), CultureInfo.InvariantCulture, out var span) ? span : TimeSpan.Zero;
    }

    /// <summary>Play-time arithmetic that stops at the longest span instead of overflowing.</summary>
    public static TimeSpan AddSaturating(TimeSpan a, TimeSpan b)
    {
        if (b.Ticks > 0 && a.Ticks > TimeSpan.MaxValue.Ticks - b.Ticks) return TimeSpan.MaxValue;
        if (b.Ticks < 0 && a.Ticks < TimeSpan.MinValue.Ticks - b.Ticks) return TimeSpan.MinValue;
        return a + b;
    }

    /// <summary>Date arithmetic that stops at the ends of the calendar instead of throwing.</summary>
    public static DateTime AddSaturating(DateTime date, TimeSpan span) => TimeWindowText.Add(date, span);

    /// <summary>The difference, clamped to the span range.</summary>
    public static TimeSpan Difference(DateTime later, DateTime earlier) =>
        TimeSpan.FromTicks(later.Ticks - earlier.Ticks);

    /// <summary>Number of ancestor elements of the node; counting stops once it passes the limit.</summary>
    internal static int ElementDepth(XmlNode node, int limit)
    {
        var depth = 0;
        for (var at = node.ParentNode; at is XmlElement && depth <= limit; at = at.ParentNode) depth++;
        return depth;
    }
}
