/*
 * Checks the six-field schedule parser: second, minute, hour, day, month and day of week.
 * Expressions go through CrontabParser to find the next matching time, while single fields are
 * parsed with CrontabField and probed value by value. Failures are checked by exception type and
 * exact message, since bad text, numbers beyond 32 bits and a null expression fail in different
 * ways.
 */
using System.Globalization;
using Orvia.Map.Schedule;

namespace Orvia.Tests.Map;

public class CrontabParserTests
{
    /// <summary>
    /// Accepts an optional fraction for the half-second case and marks the time as UTC, so that the
    /// kind of the result can be checked.
    /// </summary>
    private static DateTime At(string text) => DateTime.SpecifyKind(
        DateTime.ParseExact(text, new[] { "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd HH:mm:ss.fff" }, CultureInfo.InvariantCulture, DateTimeStyles.None),
        DateTimeKind.Utc);

    [Theory]
    [InlineData("0 0 0 * * *", "2026-03-04 12:00:00", "2026-03-05 00:00:00")]
    [InlineData("0 0 0 * * *", "2026-03-04 23:59:59", "2026-03-05 00:00:00")]
    [InlineData("*/15 * * * * *", "2026-03-04 12:00:07", "2026-03-04 12:00:15")]
    [InlineData("*/15 * * * * *", "2026-03-04 12:00:45", "2026-03-04 12:01:00")]
    [InlineData("5/20 * * * * *", "2026-03-04 12:00:06", "2026-03-04 12:00:25")]
    [InlineData("5/20 * * * * *", "2026-03-04 12:00:45", "2026-03-04 12:01:05")]
    [InlineData("10-5 * * * * *", "2026-03-04 12:00:10", "2026-03-04 12:01:05")]
    [InlineData("10-5 * * * * *", "2026-03-04 12:00:07", "2026-03-04 12:00:08")]
    // 2027-01-01 is a Friday.
    [InlineData("0 30 9 * * Mon-Fri", "2027-01-01 10:00:00", "2027-01-04 09:30:00")]
    [InlineData("0 30 9 * * mon-fri", "2027-01-01 10:00:00", "2027-01-04 09:30:00")]
    [InlineData("0 30 9 * * MONDAY-friday", "2027-01-01 10:00:00", "2027-01-04 09:30:00")]
    [InlineData("0 0 0 31 * *", "2026-01-31 00:00:00", "2026-03-31 00:00:00")]
    [InlineData("0 0 0 29 2 *", "2026-01-10 08:00:00", "2028-02-29 00:00:00")]
    [InlineData("* * * * * *", "2026-03-04 12:00:00.500", "2026-03-04 12:00:01")]
    [InlineData("  0   0  0 * *  *  ", "2026-03-04 12:00:00", "2026-03-05 00:00:00")]
    [InlineData("*/0 * * * * *", "2026-03-04 12:00:00", "2026-03-04 12:00:01")]
    [InlineData("7/0 * * * * *", "2026-03-04 12:00:02", "2026-03-04 12:00:07")]
    [InlineData("0 0 12 * Ma *", "2026-01-01 00:00:00", "2026-03-01 12:00:00")]
    [InlineData("0 0 12 * * S", "2027-01-01 00:00:00", "2027-01-03 12:00:00")]
    [InlineData("0 0 0 1 jan,JUL *", "2026-03-04 12:00:00", "2026-07-01 00:00:00")]
    [InlineData("0 0 6 * * *", "2026-12-31 07:00:00", "2027-01-01 06:00:00")]
    public void NextOccurrenceFollowsTheSchedule(string expression, string from, string expected)
    {
        var next = CrontabParser.Parse(expression).GetNextOccurrence(At(from));

        Assert.Equal(At(expected), next);
        // Comparing two DateTime values ignores their kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, next.Kind);
    }

    [Fact]
    public void AnImpossibleDateGivesNoneAndTheEndTimeFromTheNonTryForm()
    {
        // 30 February never comes, so the search has to stop by itself. The Try form then returns
        // null, while the other form returns the end time it was given.
        var parser = CrontabParser.Parse("0 0 0 30 2 *");
        var end = At("2040-01-01 00:00:00");

        Assert.Null(parser.TryGetNextOccurrence(At("2026-01-01 00:00:00"), DateTime.MaxValue));
        Assert.Equal(end, parser.GetNextOccurrence(At("2026-01-01 00:00:00"), end));
    }

    /// <summary>
    /// The third value says what the inner exception must be: null for none, a text for its exact
    /// message, and an empty string for a FormatException whose wording is not compared.
    /// </summary>
    [Theory]
    [InlineData("0 0 0 * *", "'0 0 0 * *' is an invalid crontab expression. It must contain 6 components of a schedule in the sequence of minutes, hours, days, months, and days of week.", null)]
    [InlineData("0 0 0 * * * *", "'0 0 0 * * * *' is an invalid crontab expression. It must contain 6 components of a schedule in the sequence of minutes, hours, days, months, and days of week.", null)]
    [InlineData("", "'' is an invalid crontab expression. It must contain 6 components of a schedule in the sequence of minutes, hours, days, months, and days of week.", null)]
    [InlineData("60 * * * * *", "60 is higher than the maximum allowable value for the [Second] field. Value must be between 0 and 59 (all inclusive).", null)]
    [InlineData("0 0 0 0 * *", "0 is lower than the minimum allowable value for the [Day] field. Value must be between 1 and 31 (all inclusive).", null)]
    [InlineData("0 0 0 * * 7", "7 is higher than the maximum allowable value for the [DayOfWeek] field. Value must be between 0 and 6 (all inclusive).", null)]
    [InlineData("0 0 a * * *", "'a' is not a valid [Hour] crontab field expression.", "'a' is not a valid [Hour] crontab field value. It must be a numeric value between 0 and 23 (all inclusive).")]
    [InlineData("0 0 0 * Foo *", "'Foo' is not a valid [Month] crontab field expression.", "'Foo' is not a known value name. Use one of the following: January, February, March, April, May, June, July, August, September, October, November, December.")]
    [InlineData("1,,2 * * * * *", "A crontab field value cannot be empty.", null)]
    [InlineData("1,99 * * * * *", "99 is higher than the maximum allowable value for the [Second] field. Value must be between 0 and 59 (all inclusive).", null)]
    [InlineData("5x * * * * *", "'5x' is not a valid [Second] crontab field expression.", "")]
    [InlineData("*/ * * * * *", "'*/' is not a valid [Second] crontab field expression.", "")]
    public void BadTextFailsWithItsMessage(string expression, string message, string? innerMessage)
    {
        var error = Assert.Throws<CrontabParserException>(() => CrontabParser.Parse(expression));

        Assert.Equal(message, error.Message);
        if (innerMessage is null)
        {
            Assert.Null(error.InnerException);
        }
        else if (innerMessage.Length > 0)
        {
            Assert.Equal(innerMessage, error.InnerException!.Message);
        }
        else
        {
            Assert.IsType<FormatException>(error.InnerException);
        }
    }

    [Fact]
    public void TryParseHandsTheErrorBackWithoutRaising()
    {
        // The error reaches the second callback as a function that yields the exception, so the
        // caller can turn it into a result without a catch.
        var result = CrontabParser.TryParse("nope", _ => "parsed", provider => provider().Message);

        Assert.StartsWith("'nope' is an invalid crontab expression.", result);
    }

    [Fact]
    public void ANumberTooLargeForThirtyTwoBitsIsAnOverflowNotAParseError()
    {
        // The overflow is not wrapped in a CrontabParserException, unlike "5x". A caller that
        // catches only the parser's own exception would let this one through.
        Assert.Throws<OverflowException>(() => CrontabParser.Parse("99999999999 * * * * *"));
    }

    [Fact]
    public void AMissingExpressionIsAnArgumentError()
    {
        // Null is a caller's mistake and names the parameter, whereas an empty string is reported
        // as a bad expression.
        var error = Assert.Throws<ArgumentNullException>(() => CrontabParser.Parse(null!));
        Assert.Equal("expression", error.ParamName);
    }

    /// <summary>
    /// Adding such a step in 32 bits would wrap to a negative number: 59 + 2147483647 is past the
    /// limit, and 2 + 1073741824 passes it at the second step. "50/9" shows that a step landing
    /// exactly on the end, 59, still counts.
    /// </summary>
    [Theory]
    [InlineData(CrontabFieldKind.Second, "0/2147483647", new[] { 0 })]
    [InlineData(CrontabFieldKind.Second, "59/2147483647", new[] { 59 })]
    [InlineData(CrontabFieldKind.Second, "5/2147483640", new[] { 5 })]
    [InlineData(CrontabFieldKind.Second, "*/2147483647", new[] { 0 })]
    [InlineData(CrontabFieldKind.Minute, "10-50/2147483600", new[] { 10 })]
    [InlineData(CrontabFieldKind.Day, "*/2147483646", new[] { 1 })]
    [InlineData(CrontabFieldKind.Month, "2/1073741824", new[] { 2 })]
    [InlineData(CrontabFieldKind.Second, "50/9", new[] { 50, 59 })]
    public void AStepPastTheFieldsEndStopsAtTheEndInsteadOfWrapping(CrontabFieldKind kind, string text, int[] expected)
    {
        var field = CrontabField.Parse(kind, text);

        var impl = CrontabFieldImpl.FromKind(kind);
        // Probing the field's whole range also catches values set by mistake. The range starts at
        // the field's own minimum, which is 1 for days.
        Assert.Equal(expected, Enumerable.Range(impl.MinValue, impl.ValueCount).Where(field.Contains));
        Assert.Equal(expected[0], field.GetFirst());
    }

    [Fact]
    public void AScheduleWithAHugeStepFindsItsNextTime()
    {
        var parser = CrontabParser.Parse("0/2147483647 0 0 * * *");

        Assert.Equal(new DateTime(2026, 3, 5, 0, 0, 0), parser.GetNextOccurrence(new DateTime(2026, 3, 4, 12, 0, 0)));
    }

    [Fact]
    public void StepsAndRangesSetTheRightValues()
    {
        var field = CrontabField.Parse(CrontabFieldKind.Second, "5/20");

        Assert.Equal(new[] { 5, 25, 45 }, Enumerable.Range(0, 60).Where(field.Contains));
        Assert.Equal(5, field.GetFirst());
        // -1 means that no value is left in the field. 46 lies past the last value, 45, and 75
        // lies past the field itself, yet both get the same answer.
        Assert.Equal(-1, field.Next(46));
        Assert.Equal(-1, field.Next(75));
    }
}
