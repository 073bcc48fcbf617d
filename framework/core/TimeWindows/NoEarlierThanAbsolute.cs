/*
 * Keeps one start date for two roles: a window rule judging the time passed in, and an XML
 * requirement judging TimeSystem.trustedTime. Both constructors fill the same field, and
 * GetArguments supplies the text for the rule form and for the XML attribute alike.
 */
using System.Xml;

namespace Vantor;

/// <summary>Valid from a fixed UTC date on (inclusive). As a requirement it judges the trusted time.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class NoEarlierThanAbsolute : XmlRequirement, ITimeWindowRule
{
    public const string ATTRIBUTE_DATE = "date";

    public readonly DateTime startDate;

    public NoEarlierThanAbsolute(string arguments) => startDate = TimeWindowText.ParseDate(arguments);

    public NoEarlierThanAbsolute(XmlNode node) : base(node) =>
        startDate = TimeWindowText.ParseDate(node.GetAttribute(ATTRIBUTE_DATE, null)
            ?? throw new FormatException($"[{nameof(NoEarlierThanAbsolute)}] The element has no \"{ATTRIBUTE_DATE}\" attribute."));

    /// <summary>
    /// An unknown time does not match the pattern, so the requirement is false until the active
    /// provider has a time.
    /// </summary>
    public override bool isSatisfied => TimeSystem.trustedTime is { } now && now >= startDate;

    public bool IsTimeValid(DateTime time, TimeWindow timeWindow) => time >= startDate;

    /// <summary>
    /// The start date is returned even when it has already passed, so the result can lie before the
    /// time given.
    /// </summary>
    public DateTime? GetNextValidTime(DateTime time, TimeWindow timeWindow) => startDate;

    public DateTime? GetNextInvalidTime(DateTime time, TimeWindow timeWindow) => null;

    public string GetArguments() => TimeWindowText.FormatDate(startDate);

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(NoEarlierThanAbsolute));
        element.SetAttribute(ATTRIBUTE_DATE, GetArguments());
        return element;
    }
}
