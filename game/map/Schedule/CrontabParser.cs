/*
 * Parses a schedule text into six fields and finds the next moment they all allow. The search
 * works on plain numbers, from seconds up to months: each field moves to its next allowed value,
 * and when it has none it starts again at its first and carries one into the larger unit. Whenever
 * a larger unit moves ahead, the smaller ones go back to their first values. The weekday is tested
 * only on the finished date, and TryGetNextOccurrence restarts SearchFrom after each date that
 * fails it.
 */
using System.Globalization;

namespace Orvia.Map.Schedule;

/// <summary>
/// A parsed six-field schedule (second, minute, hour, day of month, month, day of week) and the search
/// for the next time it names. Read-only once made, so one parse can be shared.
/// </summary>
public sealed class CrontabParser
{
    private const string SixComponents = "6 components of a schedule in the sequence of minutes, hours, days, months, and days of week";

    private readonly CrontabField _seconds;
    private readonly CrontabField _minutes;
    private readonly CrontabField _hours;
    private readonly CrontabField _days;
    private readonly CrontabField _months;
    private readonly CrontabField _daysOfWeek;

    /// <summary>
    /// Expects six fields in the order of CrontabFieldKind, which is how TryParse fills the array.
    /// </summary>
    private CrontabParser(CrontabField[] fields)
    {
        _seconds = fields[0];
        _minutes = fields[1];
        _hours = fields[2];
        _days = fields[3];
        _months = fields[4];
        _daysOfWeek = fields[5];
    }

    public static Calendar Calendar => CultureInfo.InvariantCulture.Calendar;

    public static CrontabParser Parse(string expression)
        => TryParse(expression, parser => parser, provider => throw provider());

    public static T TryParse<T>(string expression, Func<CrontabParser, T> valueSelector, Func<ExceptionProvider, T> errorSelector)
    {
        ArgumentNullException.ThrowIfNull(expression);
        // Runs of blanks count as one separator, so no piece is empty and every parsed field
        // allows at least one value; the search relies on this when it takes GetFirst.
        var pieces = expression.Split(StringSeparatorStock.Space, StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length != 6)
        {
            return errorSelector(() => new CrontabParserException(
                "'" + expression + "' is an invalid crontab expression. It must contain " + SixComponents + "."));
        }

        var fields = new CrontabField[6];
        for (var i = 0; i < 6; i++)
        {
            // Parsing stops at the first bad field. The selector sets the error whenever it
            // returns null, so the error is present when the field is null.
            ExceptionProvider? error = null;
            var field = CrontabField.TryParse<CrontabField?>((CrontabFieldKind)i, pieces[i], f => f, provider =>
            {
                error = provider;
                return null;
            });
            if (field is null)
            {
                return errorSelector(error!);
            }

            fields[i] = field;
        }

        return valueSelector(new CrontabParser(fields));
    }

    public DateTime GetNextOccurrence(DateTime baseTime) => GetNextOccurrence(baseTime, DateTime.MaxValue);

    /// <summary>
    /// A result equal to endTime can also mean that nothing was found. With the one-argument form,
    /// a schedule that never occurs, such as 30 February, gives DateTime.MaxValue.
    /// </summary>
    public DateTime GetNextOccurrence(DateTime baseTime, DateTime endTime)
        => TryGetNextOccurrence(baseTime, endTime) ?? endTime;

    /// <summary>
    /// The first whole second after <paramref name="baseTime"/> that the schedule names; <paramref name="endTime"/>
    /// when that is not before it; none when the search passes the calendar's last year.
    /// </summary>
    public DateTime? TryGetNextOccurrence(DateTime baseTime, DateTime endTime)
    {
        // Each restart begins at least one day later, so the loop ends at a match, at endTime or
        // past the last year.
        while (true)
        {
            var result = SearchFrom(baseTime, endTime, out var rejectedDate);
            if (rejectedDate is not { } date)
            {
                return result;
            }

            // The day of week did not match: go on from the last second of that date.
            baseTime = new DateTime(date.Year, date.Month, date.Day, 23, 59, 59, 0, baseTime.Kind);
        }
    }

    /// <summary>
    /// With rejectedDate set, the null result means only that the weekday failed and the search
    /// must go on; without it, the result is final.
    /// </summary>
    private DateTime? SearchFrom(DateTime baseTime, DateTime endTime, out DateTime? rejectedDate)
    {
        rejectedDate = null;
        const int nil = -1;

        var baseYear = baseTime.Year;
        var baseMonth = baseTime.Month;
        var baseDay = baseTime.Day;
        var baseHour = baseTime.Hour;
        var baseMinute = baseTime.Minute;
        var baseSecond = baseTime.Second;

        var endYear = endTime.Year;
        var endMonth = endTime.Month;
        var endDay = endTime.Day;

        var year = baseYear;
        var month = baseMonth;
        var day = baseDay;
        var hour = baseHour;
        var minute = baseMinute;
        // Starting one second on makes the result later than baseTime, whose fraction of a second
        // is ignored. Example: 0 30 4 * * * from 10:15:20 finds no second from 21 on, so second 0
        // and minute 16; the minute becomes 30; no hour from 10 on is allowed, so it gives
        // 04:30:00 on the next day.
        var second = baseSecond + 1;

        second = _seconds.Next(second);
        if (second == nil)
        {
            second = _seconds.GetFirst();
            minute++;
        }

        minute = _minutes.Next(minute);
        if (minute == nil)
        {
            second = _seconds.GetFirst();
            minute = _minutes.GetFirst();
            hour++;
        }
        else if (minute > baseMinute)
        {
            second = _seconds.GetFirst();
        }

        hour = _hours.Next(hour);
        if (hour == nil)
        {
            // The second needs no reset here: the day moves past baseDay or runs out, and both
            // branches in the loop below reset it.
            minute = _minutes.GetFirst();
            hour = _hours.GetFirst();
            day++;
        }
        else if (hour > baseHour)
        {
            second = _seconds.GetFirst();
            minute = _minutes.GetFirst();
        }

        day = _days.Next(day);

        var lastYear = Calendar.GetYear(DateTime.MaxValue);
        while (true)
        {
            // Reached when the month has no allowed day left, or when the loop below has rejected
            // a day the month lacks.
            if (day == nil)
            {
                second = _seconds.GetFirst();
                minute = _minutes.GetFirst();
                hour = _hours.GetFirst();
                day = _days.GetFirst();
                month++;
            }
            else if (day > baseDay)
            {
                second = _seconds.GetFirst();
                minute = _minutes.GetFirst();
                hour = _hours.GetFirst();
            }

            var nextMonth = _months.Next(month);
            if (nextMonth == nil)
            {
                second = _seconds.GetFirst();
                minute = _minutes.GetFirst();
                hour = _hours.GetFirst();
                day = _days.GetFirst();
                month = _months.GetFirst();
                year++;
            }
            else
            {
                // In a later month the day starts again at its first allowed value, since the one
                // found was counted from baseDay.
                if (nextMonth > baseMonth)
                {
                    second = _seconds.GetFirst();
                    minute = _minutes.GetFirst();
                    hour = _hours.GetFirst();
                    day = _days.GetFirst();
                }

                month = nextMonth;
            }

            // Must come before the month length and the DateTime are asked for, as both throw
            // beyond the last year.
            if (year > lastYear)
            {
                return null;
            }

            // The base date itself is known to exist, so only a changed date from the 29th on
            // needs its month length checked.
            var dateChanged = day != baseDay || month != baseMonth || year != baseYear;
            if (day >= 29 && dateChanged && day > Calendar.GetDaysInMonth(year, month))
            {
                if (day >= endDay && month >= endMonth && year >= endYear)
                {
                    return endTime;
                }

                // Later days are missing from this month as well, so the search moves to the next
                // allowed month. For day 30 from 31 January, February is passed over and 30 March
                // is found.
                day = nil;
                continue;
            }

            break;
        }

        var next = new DateTime(year, month, day, hour, minute, second, 0, baseTime.Kind);
        if (next >= endTime)
        {
            return endTime;
        }

        // Day of month and weekday must both match: day 13 with weekday 5 names only a Friday the
        // 13th.
        if (_daysOfWeek.Contains((int)next.DayOfWeek))
        {
            return next;
        }

        rejectedDate = next.Date;
        return null;
    }
}
