/*
 * Keeps one end date that serves both as a window rule for a given time and as an XML requirement
 * on the trusted time. ToXml writes the date under the attribute that the XML constructor reads,
 * so the two must change together.
 */
using System.Xml;

namespace Vantor;

/// <summary>Valid until a fixed UTC date (exclusive). As a requirement it judges the trusted time.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class NoLaterThanAbsolute : XmlRequirement, ITimeWindowRule
{
    public const string ATTRIBUTE_DATE = "date";

    public readonly DateTime endDate;

    public NoLaterThanAbsolute(string arguments) => endDate = TimeWindowText.ParseDate(arguments);

    public NoLaterThanAbsolute(XmlNode node) : base(node) =>
        endDate = TimeWindowText.ParseDate(node.GetAttribute(ATTRIBUTE_DATE, null)
            ?? throw new FormatException($"[{nameof(NoLaterThanAbsolute)}] The element has no \"{ATTRIBUTE_DATE}\" attribute."));

    /// <summary>
    /// An unknown time gives false here too: having no time does not count as being before the end.
    /// </summary>
    public override bool isSatisfied => TimeSystem.trustedTime is { } now && now < endDate;

    public bool IsTimeValid(DateTime time, TimeWindow timeWindow) => time < endDate;

    /// <summary>
    /// Null even while the rule still holds, so a caller needs IsTimeValid to tell whether the time
    /// is before the end.
    /// </summary>
    public DateTime? GetNextValidTime(DateTime time, TimeWindow timeWindow) => null;

    public DateTime? GetNextInvalidTime(DateTime time, TimeWindow timeWindow) => endDate;

    public string GetArguments() => TimeWindowText.FormatDate(endDate);

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(NoLaterThanAbsolute));
        element.SetAttribute(ATTRIBUTE_DATE, GetArguments());
        return element;
    }
}
