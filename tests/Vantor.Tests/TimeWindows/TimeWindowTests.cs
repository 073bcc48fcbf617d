/*
 * Checks TimeWindow as a whole: how it combines its rules, searches for the next change, keeps the
 * evaluated date and builds rules from models. A time is valid only if every rule accepts it, and
 * the search for a valid time moves forward along the starts the rules name. The evaluated date is
 * state: the first question sets it if nothing else has, and relative rules count from it
 * afterwards. Tests that reuse one window therefore depend on the order of their calls, and
 * onEvaluatedDateSet lets an owner store the date and restore it later.
 */
using Engine.Diagnostics;
using static Vantor.Tests.TimeWindows.WindowTimes;

namespace Vantor.Tests.TimeWindows;

public class TimeWindowTests
{
    /// <summary>
    /// Builds a new window per call, so no evaluated date carries over between questions. It is
    /// open from June 1st inclusive to June 8th exclusive.
    /// </summary>
    private static TimeWindow Week() => Window(
        Rule("NoEarlierThanAbsolute", "2021-06-01T00:00:00"),
        Rule("NoLaterThanAbsolute", "2021-06-08T00:00:00"));

    [Theory]
    [InlineData("2021-05-31T23:59:59.9999999", false)]
    [InlineData("2021-06-01T00:00:00", true)]
    [InlineData("2021-06-04T12:00:00", true)]
    [InlineData("2021-06-07T23:59:59.9999999", true)]
    [InlineData("2021-06-08T00:00:00", false)]
    public void A_window_holds_only_while_every_rule_holds(string time, bool valid) =>
        Assert.Equal(valid, Week().IsTimeValid(At(time)));

    /// <summary>
    /// The start bound names no end, so the answer comes from the other rule alone and does not
    /// depend on the time asked.
    /// </summary>
    [Theory]
    [InlineData("2021-06-01T00:00:00")]
    [InlineData("2021-06-07T23:59:59")]
    public void At_any_valid_time_the_window_ends_at_the_later_bound(string time) =>
        Assert.Equal(At("2021-06-08T00:00:00"), Week().GetNextInvalidTime(At(time)));

    /// <summary>
    /// Before the opening the answer is the opening, and inside the window it is the time asked. At
    /// the exclusive end it is null, since an end bound never opens again.
    /// </summary>
    [Theory]
    [InlineData("2021-05-20T08:00:00", "2021-06-01T00:00:00")]
    [InlineData("2021-06-03T08:00:00", "2021-06-03T08:00:00")]
    [InlineData("2021-06-08T00:00:00", null)]
    public void The_next_valid_time_is_the_time_itself_the_opening_or_none_once_expired(string asked, string? expected) =>
        Assert.Equal(MaybeAt(expected), Week().GetNextValidTime(At(asked)));

    [Fact]
    public void The_search_moves_to_the_latest_start_the_rules_name_until_all_agree()
    {
        // Mondays, but only from the 10th on: the first Monday 06-07 is too early, so 06-14.
        var window = Window(
            Rule("CyclingAbsolute", "2021-06-07T00:00:00, 1.00:00:00, 6.00:00:00"),
            Rule("NoEarlierThanAbsolute", "2021-06-10T00:00:00"));
        // On June 8th both rules fail. The cycle names the 14th and the bound the 10th; the later
        // of the two satisfies both.
        Assert.Equal(At("2021-06-14T00:00:00"), window.GetNextValidTime(At("2021-06-08T00:00:00")));
    }

    /// <summary>
    /// Counted from June 1st 2021, an opening 364 days ahead is found, while one 365 days ahead
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("2022-06-01T00:00:00", null)]           // 365 days and a bit ahead: beyond the search
    [InlineData("2022-05-31T00:00:00", "2022-05-31T00:00:00")]
    public void The_search_gives_up_a_year_ahead(string opening, string? expected)
    {
        var window = Window(Rule("NoEarlierThanAbsolute", opening));
        Assert.Equal(MaybeAt(expected), window.GetNextValidTime(At("2021-06-01T00:00:00")));
    }

    /// <summary>
    /// With no rule to refuse, any time is valid and is its own next valid time. Null says that no
    /// end exists.
    /// </summary>
    [Fact]
    public void An_empty_window_is_always_valid_and_never_ends()
    {
        var window = Window();
        var time = At("2021-06-01T00:00:00");
        Assert.Equal((true, (DateTime?)time, (DateTime?)null), (window.IsTimeValid(time), window.GetNextValidTime(time), window.GetNextInvalidTime(time)));
    }

    [Fact]
    public void Every_rule_is_asked_even_after_one_fails()
    {
        var counting = new CountingRule();
        // The counting rule comes after one that has long expired, so stopping at the first
        // failure would leave its count at 0.
        var window = Window(Rule("NoLaterThanAbsolute", "2000-01-01T00:00:00"), counting);
        Assert.False(window.IsTimeValid(At("2021-06-01T00:00:00")));
        Assert.Equal(1, counting.asked);
    }

    [Fact]
    public void A_relative_deadline_counts_from_the_first_question_however_late_it_is_asked_again()
    {
        var first = At("2021-06-01T09:00:00");
        var window = Window(Rule("NoLaterThanRelative", "2.00:00:00"));
        var stored = new List<DateTime>();
        // Stands in for an owner that saves the date; the list shows how often and with which
        // value the event was raised.
        window.onEvaluatedDateSet += (w, date) => { Assert.Same(window, w); stored.Add(date); };

        // This first question sets the evaluated date to 09:00 on June 1st, which puts the
        // deadline at 09:00 on June 3rd.
        Assert.True(window.IsTimeValid(first));
        Assert.True(window.IsTimeValid(first.AddDays(2).AddTicks(-1)));
        Assert.False(window.IsTimeValid(first.AddDays(2)));
        Assert.Equal(first.AddDays(2), window.GetNextInvalidTime(first.AddHours(1)));
        // Four questions were asked, but only the first one set the date and raised the event.
        Assert.Equal([first], stored);

        // After a restart the owner restores the stored date: the deadline stays where it was.
        var restored = new TimeWindow(stored[0], [Rule("NoLaterThanRelative", "2.00:00:00")]);
        // Without the restored date this would be the first question, and the deadline would move
        // two days past it and let the time through.
        Assert.False(restored.IsTimeValid(first.AddDays(3)));
        Assert.Equal(first, restored.evaluatedDate);
    }

    [Fact]
    public void Setting_the_evaluated_date_moves_relative_rules_and_raises_the_event_each_time()
    {
        var window = Window(Rule("NoEarlierThanRelative", "01:00:00"));
        var raised = 0;
        window.onEvaluatedDateSet += (_, _) => raised++;

        window.SetEvaluatedDateIfNotSet(At("2021-06-01T00:00:00"));
        // Ignored because a date is already set: the opening stays at 01:00 on June 1st, and the
        // event is not raised.
        window.SetEvaluatedDateIfNotSet(At("2021-06-05T00:00:00"));
        Assert.True(window.IsTimeValid(At("2021-06-01T01:00:00")));
        // Overwrites the date unconditionally, so the opening moves from 01:00 to 01:30 and the
        // time that was valid a moment ago no longer is.
        window.SetEvaluatedDate(At("2021-06-01T00:30:00"));
        Assert.False(window.IsTimeValid(At("2021-06-01T01:00:00")));
        Assert.Equal(At("2021-06-01T01:30:00"), window.GetNextValidTime(At("2021-06-01T01:00:00")));
        // One raise comes from the first conditional call and one from the overwrite; the
        // questions in between found a date already set and added none.
        Assert.Equal(2, raised);
    }

    [Fact]
    public void Dispose_empties_the_window()
    {
        // The rule expired in 2000, so the window can be valid after Dispose only if the rule is
        // really gone.
        var window = new TimeWindow(At("2021-06-01T00:00:00"), [Rule("NoLaterThanAbsolute", "2000-01-01T00:00:00")]);
        var raised = 0;
        window.onEvaluatedDateSet += (_, _) => raised++;

        window.Dispose();

        // Read before the next question, because asking a window can set its evaluated date.
        Assert.Equal((false, default(DateTime), 0), (window.hasSetEvaluatedDate, window.evaluatedDate, window.rules.Count));
        Assert.True(window.IsTimeValid(At("2021-06-01T00:00:00")));
        // Neither the reset nor the question after it reaches the handler added earlier.
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Models_become_rules_in_order_and_broken_ones_are_logged_and_left_out()
    {
        using var log = new LogCapture();
        // Only the first and last models are usable. The others have an unknown kind, an
        // unreadable date, two of the three cycle parts, a null argument and a null kind.
        TimeWindowRuleModel[] models =
        [
            new() { kind = "NoEarlierThanAbsolute", arg = "2021-06-01T00:00:00" },
            new() { kind = "NoLaterThanAbsoluteTypo", arg = "2021-06-08T00:00:00" },
            new() { kind = "NoLaterThanAbsolute", arg = "not a date" },
            new() { kind = "CyclingAbsolute", arg = "2021-06-01T00:00:00, 1.00:00:00" },
            new() { kind = "NoLaterThanRelative", arg = null },
            new() { kind = null, arg = "1.00:00:00" },
            new() { kind = "NoLaterThanRelative", arg = "7.00:00:00" },
        ];

        var window = new TimeWindow(models);

        // The usable rules keep the order of their models, and one bad model does not stop those
        // after it from being read.
        Assert.Equal([typeof(NoEarlierThanAbsolute), typeof(NoLaterThanRelative)], window.rules.Select(r => r.GetType()));
        // The level tells the causes apart: an unknown kind is logged as an error, a rule whose
        // argument could not be read as an exception.
        Assert.True(log.Contains("Unknown ITimeWindowRule type \"NoLaterThanAbsoluteTypo\"", LogLevel.Error));
        Assert.True(log.Contains("Could not create ITimeWindowRule type \"NoLaterThanAbsolute\"", LogLevel.Exception));
        Assert.True(log.Contains("Could not create ITimeWindowRule type \"CyclingAbsolute\"", LogLevel.Exception));
        Assert.True(log.Contains("Could not create ITimeWindowRule type \"NoLaterThanRelative\"", LogLevel.Exception));
    }

    /// <summary>
    /// A constructor called directly lets the error out; it is the window that logs a failed model
    /// and goes on.
    /// </summary>
    [Fact]
    public void A_rule_built_directly_from_a_bad_argument_raises_the_parse_error()
    {
        Assert.Throws<FormatException>(() => new NoEarlierThanAbsolute("soon"));
        Assert.Throws<FormatException>(() => new CyclingRelative("1.00:00:00; 01:00:00"));
    }

    /// <summary>
    /// Accepts every time and names no change, so it never affects a window's answer and only
    /// records that it was asked.
    /// </summary>
    private sealed class CountingRule : ITimeWindowRule
    {
        /// <summary>
        /// Counts validity questions only; the searches for the next change leave it alone.
        /// </summary>
        public int asked;

        public bool IsTimeValid(DateTime time, TimeWindow timeWindow)
        {
            asked++;
            return true;
        }

        public DateTime? GetNextValidTime(DateTime time, TimeWindow timeWindow) => null;

        public DateTime? GetNextInvalidTime(DateTime time, TimeWindow timeWindow) => null;

        public string GetArguments() => string.Empty;
    }
}
