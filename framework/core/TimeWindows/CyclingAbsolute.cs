/*
 * Parses the rule text once into a date and two spans, then leaves the time arithmetic to a Cycle
 * built from them. The window argument is ignored, so the answers depend only on the text and the
 * time asked about.
 */
namespace Vantor;

/// <summary>On and off spans repeating from a fixed UTC date: "date, on span, off span".</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class CyclingAbsolute : ITimeWindowRule
{
    public readonly DateTime startDate;
    public readonly TimeSpan cycleOnTime;
    public readonly TimeSpan cycleOffTime;

    public CyclingAbsolute(string arguments)
    {
        var (start, on, off) = TimeWindowText.SplitCycle(arguments);
        startDate = TimeWindowText.ParseDate(start);
        cycleOnTime = TimeWindowText.ParseSpan(on);
        cycleOffTime = TimeWindowText.ParseSpan(off);
    }

    private Cycle cycle => new(startDate, cycleOnTime, cycleOffTime);

    public bool IsTimeValid(DateTime time, TimeWindow timeWindow) => cycle.IsValid(time);

    public DateTime? GetNextValidTime(DateTime time, TimeWindow timeWindow) => cycle.NextValid(time);

    /// <summary>
    /// In the off part this is the end of the on part just past: with 2 h on and 1 h off, 2.5 h
    /// after the start gives start + 2 h.
    /// </summary>
    public DateTime? GetNextInvalidTime(DateTime time, TimeWindow timeWindow) => cycle.NextInvalid(time);

    public string GetArguments() => TimeWindowText.FormatCycle(TimeWindowText.FormatDate(startDate), cycleOnTime, cycleOffTime);
}
