using System.Globalization;

namespace Vantor;

/// <summary>
/// The text forms of rule arguments, always in the invariant culture. Dates are UTC: a date
/// without a zone is taken as UTC, one with a zone is converted.
/// </summary>
internal static class TimeWindowText
{
    public const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    private static readonly char[] cycleSeparators = [',', ';'];

    public static DateTime ParseDate(string? text)
    {
        if (text is null) throw new FormatException("A date is missing.");
        return DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
    }

    public static TimeSpan ParseSpan(string? text)
    {
        if (text is null) throw new FormatException("A time span is missing.");
        return TimeSpan.Parse(text.Trim(), CultureInfo.InvariantCulture);
    }

    public static string FormatDate(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static string FormatSpan(TimeSpan span) => span.ToString("c", CultureInfo.InvariantCulture);

    /// <summary>The first three parts of a cycling rule's argument, split at every "," and ";".</summary>
    public static (string First, string On, string Off) SplitCycle(string? text)
    {
        var parts = (text ?? string.Empty).Split(cycleSeparators);
        if (parts.Length < 3)
            throw new FormatException($"A cycle needs a start, an on span and an off span: \"{text}\"");
        return (parts[0].Trim(), parts[1].Trim(), parts[2].Trim());
    }

    public static string FormatCycle(string first, TimeSpan on, TimeSpan off) =>
        string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}", first, FormatSpan(on), FormatSpan(off));

    /// <summary>Date arithmetic that stops at the ends of the calendar instead of throwing.</summary>
    public static DateTime Add(DateTime date, TimeSpan span)
    {
        if (span.Ticks > 0 && span.Ticks > DateTime.MaxValue.Ticks - date.Ticks)
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        if (span.Ticks < 0 && -span.Ticks > date.Ticks - DateTime.MinValue.Ticks)
            return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        return date.Add(span);
    }
}
