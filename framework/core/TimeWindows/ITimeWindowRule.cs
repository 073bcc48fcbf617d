namespace Vantor;

/// <summary>
/// One condition of a <see cref="TimeWindow"/>. Times are UTC; relative rules count from the
/// window's evaluated date. Start bounds are inclusive, end bounds exclusive.
/// </summary>
[PolymorphicData]
public interface ITimeWindowRule
{
    bool IsTimeValid(DateTime time, TimeWindow timeWindow);

    /// <summary>When this rule next holds, or none when it never will again.</summary>
    DateTime? GetNextValidTime(DateTime time, TimeWindow timeWindow);

    /// <summary>When this rule next stops holding, or none when it never does.</summary>
    DateTime? GetNextInvalidTime(DateTime time, TimeWindow timeWindow);

    /// <summary>The argument text the rule is created from, in its canonical form.</summary>
    string GetArguments();
}
