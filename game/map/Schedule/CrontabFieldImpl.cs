/*
 * Describes each kind of schedule field and turns field text into calls on an accumulator, which
 * stores the values. TryParse guards InternalParse, which splits lists, then steps, then ranges,
 * and leaves single values to ParseValue. Errors travel two ways: ParseValue and the number parser
 * throw, and TryParse converts that into an error for the selector, while the accumulator's range
 * errors go to the selector directly. The descriptions are shared and hold no parse state.
 */
using System.Globalization;

namespace Orvia.Map.Schedule;

/// <summary>The fixed description of one field kind: its range, its value names, and its text grammar.</summary>
public sealed class CrontabFieldImpl
{
    public static readonly CrontabFieldImpl Second = new(CrontabFieldKind.Second, 0, 59, null);
    public static readonly CrontabFieldImpl Minute = new(CrontabFieldKind.Minute, 0, 59, null);
    public static readonly CrontabFieldImpl Hour = new(CrontabFieldKind.Hour, 0, 23, null);
    public static readonly CrontabFieldImpl Day = new(CrontabFieldKind.Day, 1, 31, null);

    /// <summary>
    /// A name's value is its index plus the minimum, so the order matters: June is index 5 and
    /// gives 6.
    /// </summary>
    public static readonly CrontabFieldImpl Month = new(CrontabFieldKind.Month, 1, 12, new[]
    {
        "January", "February", "March", "April", "May", "June",
        "July", "August", "September", "October", "November", "December",
    });

    /// <summary>
    /// Sunday is 0 as in System.DayOfWeek, which the schedule search relies on when it casts a
    /// date's weekday. A 7 is above the maximum and is refused.
    /// </summary>
    public static readonly CrontabFieldImpl DayOfWeek = new(CrontabFieldKind.DayOfWeek, 0, 6, new[]
    {
        "Sunday", "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday",
    });

    /// <summary>The six descriptions in kind order.</summary>
    public static readonly IReadOnlyList<CrontabFieldImpl> FieldByKind = new[] { Second, Minute, Hour, Day, Month, DayOfWeek };

    public static readonly CompareInfo Comparer = CultureInfo.InvariantCulture.CompareInfo;

    private readonly string[]? names;

    private CrontabFieldImpl(CrontabFieldKind kind, int minValue, int maxValue, string[]? names)
    {
        Kind = kind;
        MinValue = minValue;
        MaxValue = maxValue;
        this.names = names;
    }

    public CrontabFieldKind Kind { get; }

    public int MinValue { get; }

    public int MaxValue { get; }

    public IReadOnlyList<string>? Names => names;

    /// <summary>
    /// Both ends count: days 1 to 31 give 31.
    /// </summary>
    public int ValueCount => MaxValue + 1 - MinValue;

    public static CrontabFieldImpl FromKind(CrontabFieldKind kind)
    {
        // An enum can hold any integer by cast, so undefined kinds are refused here before they
        // serve as an index.
        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentException(
                "Invalid crontab field kind. Valid values are " + string.Join(", ", Enum.GetNames<CrontabFieldKind>()) + ".",
                nameof(kind));
        }

        // Works only while the list order matches the enum's numbers.
        return FieldByKind[(int)kind];
    }

    /// <summary>
    /// Parses a field's text into <paramref name="acc"/>. Bad text comes back through the error selector
    /// wrapped with the field's name; only a number too large for 32 bits escapes as an overflow.
    /// </summary>
    public T TryParse<T>(string? str, CrontabFieldAccumulator<T> acc, T success, Func<ExceptionProvider, T> errorSelector)
    {
        ArgumentNullException.ThrowIfNull(acc);
        if (string.IsNullOrEmpty(str))
        {
            return success;
        }

        try
        {
            return InternalParse(str, acc, success, errorSelector);
        }
        catch (Exception e) when (e is FormatException or CrontabParserException)
        {
            // The message is built only if the provider is called; the thrown exception is kept as
            // the inner one.
            return errorSelector(() => new CrontabParserException(
                string.Format(CultureInfo.InvariantCulture, "'{0}' is not a valid [{1}] crontab field expression.", str, Kind),
                e));
        }
    }

    /// <summary>One value of the field: a decimal number, or the prefix of a month or weekday name.</summary>
    public int ParseValue(string str)
    {
        if (str.Length == 0)
        {
            throw new CrontabParserException("A crontab field value cannot be empty.");
        }

        // A leading digit commits to a number, so 5x raises a format error, which TryParse wraps.
        var first = str[0];
        if (first >= '0' && first <= '9')
        {
            return int.Parse(str, NumberStyles.None, CultureInfo.InvariantCulture);
        }

        if (names is null)
        {
            throw new CrontabParserException(string.Format(
                CultureInfo.InvariantCulture,
                "'{0}' is not a valid [{3}] crontab field value. It must be a numeric value between {1} and {2} (all inclusive).",
                str,
                MinValue,
                MaxValue,
                Kind));
        }

        // The first name in order wins and case is ignored: Ju gives June (6), Jul gives July (7).
        for (var i = 0; i < names.Length; i++)
        {
            if (Comparer.IsPrefix(names[i], str, CompareOptions.IgnoreCase))
            {
                return i + MinValue;
            }
        }

        throw new CrontabParserException(
            "'" + str + "' is not a known value name. Use one of the following: " + string.Join(", ", names) + ".");
    }

    private T InternalParse<T>(string str, CrontabFieldAccumulator<T> acc, T success, Func<ExceptionProvider, T> errorSelector)
    {
        if (str.Length == 0)
        {
            return errorSelector(() => new CrontabParserException("A crontab field value cannot be empty."));
        }

        // Lists are split first so that each item keeps its own step or range: 1-5,10/20 is two
        // separate items. An empty item, as in a trailing comma, is an error.
        if (str.IndexOf(',') > 0)
        {
            var result = success;
            foreach (var element in str.Split(StringSeparatorStock.Comma))
            {
                // T may be any type, so the result alone does not show whether an item failed. The
                // wrapped selector records it, and the first failure ends the list.
                var failed = false;
                result = InternalParse(element, acc, success, provider =>
                {
                    failed = true;
                    return errorSelector(provider);
                });
                if (failed)
                {
                    return result;
                }
            }

            return result;
        }

        // The step is cut off before the dash is looked for, so 10-20/5 becomes range 10 to 20
        // with step 5, allowing 10, 15 and 20. A missing step number raises a format error.
        int? step = null;
        var slash = str.IndexOf('/');
        if (slash > 0)
        {
            step = int.Parse(str[(slash + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            str = str[..slash];
        }

        // -1 to -1 is the agreed sign for the whole range; ParseValue cannot return a negative, so
        // no written value is mistaken for it.
        if (str == "*")
        {
            return acc(-1, -1, step ?? 1, success, errorSelector);
        }

        // A dash in first place is not a range; the text then goes to ParseValue, which refuses
        // it.
        var dash = str.IndexOf('-');
        if (dash > 0)
        {
            return acc(ParseValue(str[..dash]), ParseValue(str[(dash + 1)..]), step ?? 1, success, errorSelector);
        }

        // A single value with a step runs on to the field's maximum; without one it stands alone.
        var value = ParseValue(str);
        return step is { } k
            ? acc(value, MaxValue, k, success, errorSelector)
            : acc(value, value, 1, success, errorSelector);
    }
}
