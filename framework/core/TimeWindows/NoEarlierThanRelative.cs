/*
 * Applies one offset to two different bases: the window's evaluated date when used as a window
 * rule, and the first evaluation time kept by RelativeBound when used as a requirement.
 */
using System.Xml;

namespace Vantor;

/// <summary>Valid from the window's evaluated date + an offset on (inclusive).</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class NoEarlierThanRelative : RelativeBound, ITimeWindowRule
{
    public readonly TimeSpan startDateOffset;

    public NoEarlierThanRelative(string arguments) => startDateOffset = TimeWindowText.ParseSpan(arguments);

    /// <summary>
    /// The base constructor runs first and has already read offsetText, throwing if the attribute
    /// is missing, before it is parsed here.
    /// </summary>
    public NoEarlierThanRelative(XmlNode node) : base(node, nameof(NoEarlierThanRelative)) =>
        startDateOffset = TimeWindowText.ParseSpan(offsetText);

    protected override TimeSpan offset => startDateOffset;

    /// <summary>
    /// With a 2 h offset and a first evaluation at 10:00 the bound is 12:00, so 11:59 gives false
    /// and 12:00 gives true.
    /// </summary>
    protected override bool IsSatisfiedAt(DateTime now, DateTime bound) => now >= bound;

    public bool IsTimeValid(DateTime time, TimeWindow timeWindow) => time >= Start(timeWindow);

    public DateTime? GetNextValidTime(DateTime time, TimeWindow timeWindow) => Start(timeWindow);

    public DateTime? GetNextInvalidTime(DateTime time, TimeWindow timeWindow) => null;

    public string GetArguments() => TimeWindowText.FormatSpan(startDateOffset);

    public override XmlNode ToXml(XmlDocument document) => ToXml(document, nameof(NoEarlierThanRelative));

    private DateTime Start(TimeWindow timeWindow) => TimeWindowText.Add(timeWindow.evaluatedDate, startDateOffset);
}
