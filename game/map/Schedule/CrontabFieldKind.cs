namespace Orvia.Map.Schedule;

/// <summary>The six fields of a schedule, in the order they are written (seconds first).</summary>
public enum CrontabFieldKind
{
    Second = 0,
    Minute = 1,
    Hour = 2,
    Day = 3,
    Month = 4,
    DayOfWeek = 5,
}
