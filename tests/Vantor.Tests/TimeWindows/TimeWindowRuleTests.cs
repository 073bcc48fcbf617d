/*
 * Checks the bound rules one at a time: where they start and end, which next change they name, and
 * how their dates become UTC. The WindowTimes helpers build times, rules and windows from strings.
 * Relative rules take their base from the window passed along with the question, so even a rule
 * asked directly needs a window with an evaluated date.
 */
using static Vantor.Tests.TimeWindows.WindowTimes;

namespace Vantor.Tests.TimeWindows;

/// <summary>Each rule alone, asked at and around its bounds; relative rules count from an evaluated date of June 1st.</summary>
public class TimeWindowRuleTests
{
    /// <summary>
    /// Base for the relative rows: an argument of 2.00:00:00 puts the bound at 2021-06-03T00:00:00.
    /// </summary>
    private const string Evaluated = "2021-06-01T00:00:00";

    /// <summary>
    /// Times ending in .9999999 lie one tick before the bound, the closest a DateTime can get. The
    /// offset -01:00:00 puts the end at 23:00 on May 31st, before the evaluated date, and that
    /// instant is already outside.
    /// </summary>
    [Theory]
    // Start bounds are inclusive.
    [InlineData("NoEarlierThanAbsolute", "2021-06-05T12:00:00", "2021-06-05T11:59:59.9999999", false)]
    [InlineData("NoEarlierThanAbsolute", "2021-06-05T12:00:00", "2021-06-05T12:00:00", true)]
    [InlineData("NoEarlierThanAbsolute", "2021-06-05T12:00:00", "2030-01-01T00:00:00", true)]
    // End bounds are exclusive.
    [InlineData("NoLaterThanAbsolute", "2021-06-05T12:00:00", "2021-06-05T11:59:59.9999999", true)]
    [InlineData("NoLaterThanAbsolute", "2021-06-05T12:00:00", "2021-06-05T12:00:00", false)]
    [InlineData("NoLaterThanAbsolute", "2021-06-05T12:00:00", "2000-01-01T00:00:00", true)]
    [InlineData("NoEarlierThanRelative", "2.00:00:00", "2021-06-02T23:59:59.9999999", false)]
    [InlineData("NoEarlierThanRelative", "2.00:00:00", "2021-06-03T00:00:00", true)]
    [InlineData("NoLaterThanRelative", "2.00:00:00", "2021-06-02T23:59:59.9999999", true)]
    [InlineData("NoLaterThanRelative", "2.00:00:00", "2021-06-03T00:00:00", false)]
    [InlineData("NoLaterThanRelative", "-01:00:00", "2021-05-31T23:00:00", false)]
    public void Bound_rules_hold_from_an_inclusive_start_to_an_exclusive_end(string kind, string arg, string time, bool valid)
    {
        var window = new TimeWindow(At(Evaluated), [Rule(kind, arg)]);
        Assert.Equal(valid, window.IsTimeValid(At(time)));
    }

    /// <summary>
    /// Null means the rule has no such change: a start bound never ends and an end bound never
    /// opens. The offset 1.06:00:00 is 30 hours, which gives 06:00 on June 2nd.
    /// </summary>
    [Theory]
    [InlineData("NoEarlierThanAbsolute", "2021-06-05T12:00:00", "2021-06-05T12:00:00", null)]
    [InlineData("NoLaterThanAbsolute", "2021-06-05T12:00:00", null, "2021-06-05T12:00:00")]
    [InlineData("NoEarlierThanRelative", "1.06:00:00", "2021-06-02T06:00:00", null)]
    [InlineData("NoLaterThanRelative", "1.06:00:00", null, "2021-06-02T06:00:00")]
    public void Bound_rules_name_their_bound_as_the_next_change(string kind, string arg, string? nextValid, string? nextInvalid)
    {
        var window = EvaluatedAt(Evaluated);
        var rule = Rule(kind, arg);
        var asked = At("2021-06-01T08:00:00");
        // The rule is asked directly because a window answers differently: at a valid time it
        // returns that time as the next valid one, where an end bound returns null.
        Assert.Equal((MaybeAt(nextValid), MaybeAt(nextInvalid)), (rule.GetNextValidTime(asked, window), rule.GetNextInvalidTime(asked, window)));
    }

    /// <summary>
    /// The invariant culture reads 06/01 as June 1st, month first, and 14:00 at +02:00 becomes
    /// 12:00 UTC.
    /// </summary>
    [Theory]
    // Dates given with a zone are brought to UTC; dates without one are UTC already.
    [InlineData("2021-06-01T12:00:00", "2021-06-01T12:00:00")]
    [InlineData("06/01/2021 12:00:00", "2021-06-01T12:00:00")]
    [InlineData("2021-06-01T14:00:00+02:00", "2021-06-01T12:00:00")]
    [InlineData("2021-06-01T12:00:00Z", "2021-06-01T12:00:00")]
    public void Dates_are_read_in_the_invariant_culture_as_utc(string arg, string expected)
    {
        var rule = Assert.IsType<NoEarlierThanAbsolute>(Rule("NoEarlierThanAbsolute", arg));
        Assert.Equal(At(expected), rule.startDate);
        // DateTime equality ignores the kind, so the comparison above would also pass for a date
        // that is not marked as UTC.
        Assert.Equal(DateTimeKind.Utc, rule.startDate.Kind);
    }

    [SkippableFact]
    public void A_local_time_asked_of_a_window_is_judged_as_the_same_instant_in_utc()
    {
        // A Local time names a definite instant only once the zone is known, so the test sets one
        // nine hours ahead of UTC.
        using var zone = new Support.LocalZoneOverride("Asia/Tokyo", TimeSpan.FromHours(9));
        // Without an active override the times below would be converted with the machine's own
        // zone and the result would depend on it.
        Skip.IfNot(zone.isActive, "the platform has no zone data");
        var window = Window(Rule("NoLaterThanAbsolute", "2021-06-01T12:00:00"));
        // 20:00 in Tokyo is 11:00 UTC: still before the end; 21:00 is the end itself.
        Assert.True(window.IsTimeValid(new DateTime(2021, 6, 1, 20, 0, 0, DateTimeKind.Local)));
        Assert.False(window.IsTimeValid(new DateTime(2021, 6, 1, 21, 0, 0, DateTimeKind.Local)));
    }
}
