/*
 * Ends a span counted from the window's evaluated date when used as a window rule, or from the
 * first evaluation time kept by RelativeBound when used as a requirement; the two ends can
 * therefore differ.
 */
using System.Xml;

namespace Vantor;

/// <summary>Valid until the window's evaluated date + an offset (exclusive).</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class NoLaterThanRelative : RelativeBound, ITimeWindowRule
{
    public readonly TimeSpan endDateOffset;

    public NoLaterThanRelative(string arguments) => endDateOffset = TimeWindowText.ParseSpan(arguments);

    public NoLaterThanRelative(XmlNode node) : base(node, nameof(NoLaterThanRelative)) =>
        endDateOffset = TimeWindowText.ParseSpan(offsetText);

    protected override TimeSpan offset => endDateOffset;

    /// <summary>
    /// With a 2 h offset first evaluated at 10:00, 11:59 gives true and 12:00 gives false.
    /// </summary>
    protected override bool IsSatisfiedAt(DateTime now, DateTime bound) => now < bound;

    public bool IsTimeValid(DateTime time, TimeWindow timeWindow) => time < End(timeWindow);

    public DateTime? GetNextValidTime(DateTime time, TimeWindow timeWindow) => null;

    public DateTime? GetNextInvalidTime(DateTime time, TimeWindow timeWindow) => End(timeWindow);

    public string GetArguments() => TimeWindowText.FormatSpan(endDateOffset);

    /// <summary>
    /// The first evaluation time is written along with the offset, so a requirement read back
    /// continues its span instead of starting a new one.
    /// </summary>
    public override XmlNode ToXml(XmlDocument document) => ToXml(document, nameof(NoLaterThanRelative));

    private DateTime End(TimeWindow timeWindow) => TimeWindowText.Add(timeWindow.evaluatedDate, endDateOffset);
}
