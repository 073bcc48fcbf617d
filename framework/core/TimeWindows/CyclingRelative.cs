/*
 * Answers through a Cycle whose base is worked out on each call from the window passed in, so one
 * instance can serve windows with different evaluated dates. The offset and spans are parsed once
 * in the constructor and do not change afterwards.
 */
namespace Vantor;

/// <summary>
/// On and off spans repeating from the window's evaluated date + an offset: "offset span, on span, off span".
/// </summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class CyclingRelative : ITimeWindowRule
{
    public readonly TimeSpan startDateOffset;
    public readonly TimeSpan cycleOnTime;
    public readonly TimeSpan cycleOffTime;

    public CyclingRelative(string arguments)
    {
        var (offset, on, off) = TimeWindowText.SplitCycle(arguments);
        startDateOffset = TimeWindowText.ParseSpan(offset);
        cycleOnTime = TimeWindowText.ParseSpan(on);
        cycleOffTime = TimeWindowText.ParseSpan(off);
    }

    public bool IsTimeValid(DateTime time, TimeWindow timeWindow) => CycleOf(timeWindow).IsValid(time);

    public DateTime? GetNextValidTime(DateTime time, TimeWindow timeWindow) => CycleOf(timeWindow).NextValid(time);

    public DateTime? GetNextInvalidTime(DateTime time, TimeWindow timeWindow) => CycleOf(timeWindow).NextInvalid(time);

    public string GetArguments() => TimeWindowText.FormatCycle(TimeWindowText.FormatSpan(startDateOffset), cycleOnTime, cycleOffTime);

    /// <summary>
    /// Evaluated at 10:00 with offset 1 h, on 2 h and off 1 h, the cycle is on from 11:00 to 13:00
    /// and off until 14:00; times before 11:00 count as on.
    /// </summary>
    private Cycle CycleOf(TimeWindow timeWindow) =>
        new(TimeWindowText.Add(timeWindow.evaluatedDate, startDateOffset), cycleOnTime, cycleOffTime);
}
