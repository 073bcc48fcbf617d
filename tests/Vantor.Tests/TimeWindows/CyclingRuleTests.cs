using static Vantor.Tests.TimeWindows.WindowTimes;

namespace Vantor.Tests.TimeWindows;

/// <summary>
/// Cycling rules over a week starting Monday 2021-06-07 00:00 UTC, on for a day and off for six.
/// The relative form starts two days after an evaluated date of Saturday the 5th, so both describe
/// the same calendar and share one table.
/// </summary>
public class CyclingRuleTests
{
    private const string Evaluated = "2021-06-05T00:00:00";

    public static TheoryData<string, string> WeeklyMondays => new()
    {
        { "CyclingAbsolute", "2021-06-07T00:00:00, 1.00:00:00, 6.00:00:00" },
        { "CyclingRelative", "2.00:00:00; 1.00:00:00; 6.00:00:00" },
    };

    private static (ITimeWindowRule Rule, TimeWindow Window) Build(string kind, string arg) =>
        (Rule(kind, arg), EvaluatedAt(Evaluated));

    [Theory]
    [MemberData(nameof(WeeklyMondays))]
    public void Each_cycle_is_on_from_its_start_inclusive_to_the_on_span_exclusive(string kind, string arg)
    {
        var (rule, window) = Build(kind, arg);
        (string Time, bool Valid)[] cases =
        [
            ("2021-06-07T00:00:00", true),
            ("2021-06-07T23:59:59.9999999", true),
            ("2021-06-08T00:00:00", false),
            ("2021-06-13T23:59:59.9999999", false),
            ("2021-06-14T00:00:00", true),
            ("2021-06-14T10:00:00", true),
            ("2021-06-15T00:00:00", false),
            ("2022-06-06T12:00:00", true), // 52 weeks on, still a Monday
            ("2022-06-07T12:00:00", false),
            // Before the base every time counts as on.
            ("2021-06-06T23:00:00", true),
            ("2021-06-03T12:00:00", true),
            ("2021-05-20T12:00:00", true),
        ];
        Assert.All(cases, c => Assert.True(c.Valid == rule.IsTimeValid(At(c.Time), window), c.Time));
    }

    [Theory]
    [MemberData(nameof(WeeklyMondays))]
    public void The_next_start_and_end_come_from_the_current_cycle(string kind, string arg)
    {
        var (rule, window) = Build(kind, arg);
        (string Asked, string NextValid, string NextInvalid)[] cases =
        [
            // In the on part: the cycle's own start, and the end of its on part.
            ("2021-06-14T10:00:00", "2021-06-14T00:00:00", "2021-06-15T00:00:00"),
            // In the off part: the next cycle's start; the on part's end already lies behind.
            ("2021-06-15T10:00:00", "2021-06-21T00:00:00", "2021-06-15T00:00:00"),
            ("2021-06-08T00:00:00", "2021-06-14T00:00:00", "2021-06-08T00:00:00"),
        ];
        Assert.All(cases, c => Assert.Equal(
            (At(c.NextValid), At(c.NextInvalid)),
            (rule.GetNextValidTime(At(c.Asked), window)!.Value, rule.GetNextInvalidTime(At(c.Asked), window)!.Value)));
    }

    [Theory]
    [MemberData(nameof(WeeklyMondays))]
    public void A_window_finds_the_following_monday_and_the_end_of_the_current_one(string kind, string arg)
    {
        var window = new TimeWindow(At(Evaluated), [Rule(kind, arg)]);
        Assert.Equal(At("2021-06-14T00:00:00"), window.GetNextValidTime(At("2021-06-08T10:00:00")));
        Assert.Equal(At("2021-06-08T00:00:00"), window.GetNextInvalidTime(At("2021-06-07T10:00:00")));
        // Asked while off, the window answers the time itself.
        Assert.Equal(At("2021-06-09T00:00:00"), window.GetNextInvalidTime(At("2021-06-09T00:00:00")));
    }

    [Fact]
    public void A_relative_cycle_moves_with_the_evaluated_date()
    {
        var rule = Rule("CyclingRelative", "00:00:00, 01:00:00, 01:00:00");
        var window = EvaluatedAt("2021-06-01T00:30:00");
        Assert.False(rule.IsTimeValid(At("2021-06-01T01:30:00"), window));
        window.SetEvaluatedDate(At("2021-06-01T01:00:00"));
        Assert.True(rule.IsTimeValid(At("2021-06-01T01:30:00"), window));
    }

    [Fact]
    public void Short_cycles_keep_counting_past_the_range_of_a_32_bit_cycle_number()
    {
        // 2^31 cycles of one millisecond are about 25 days; 40 days later cycle starts are still whole milliseconds.
        var rule = Rule("CyclingAbsolute", "2021-06-01T00:00:00, 00:00:00.0005, 00:00:00.0005");
        var window = Window();
        var later = At("2021-07-11T00:00:00");
        Assert.True(rule.IsTimeValid(later, window));
        Assert.False(rule.IsTimeValid(later.AddTicks(5000), window));
        Assert.Equal(later.AddTicks(10000), rule.GetNextValidTime(later.AddTicks(5000), window));
    }

    [Theory]
    // No on part: never valid from the base on, so no next valid time (the search must not crawl tick by tick).
    [InlineData("2021-06-01T00:00:00, 00:00:00, 00:00:00.0000001", "2021-06-02T00:00:00", false, null, "2021-06-02T00:00:00")]
    // No off part: always valid, so it never becomes invalid.
    [InlineData("2021-06-01T00:00:00, 01:00:00, 00:00:00", "2021-06-02T00:30:00", true, "2021-06-02T00:30:00", null)]
    public void Cycles_without_an_on_or_off_part_never_change(string arg, string asked, bool valid, string? nextValid, string? nextInvalid)
    {
        var window = Window(Rule("CyclingAbsolute", arg));
        Assert.Equal(valid, window.IsTimeValid(At(asked)));
        Assert.Equal((MaybeAt(nextValid), MaybeAt(nextInvalid)), (window.GetNextValidTime(At(asked)), window.GetNextInvalidTime(At(asked))));
    }
}
