/*
 * Builds the UTC times, rules and windows used by time-window tests; text without an offset is
 * read as UTC, and text with one is converted to it.
 */
using System.Globalization;

namespace Vantor.Tests.TimeWindows;

/// <summary>Short helpers for UTC times written as text in test tables.</summary>
internal static class WindowTimes
{
    public static DateTime At(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    public static DateTime? MaybeAt(string? text) => text is null ? null : At(text);

    /// <summary>
    /// A null from the factory becomes an exception here, so a mistyped rule fails with its kind
    /// and argument.
    /// </summary>
    public static ITimeWindowRule Rule(string kind, string arg) =>
        TimeWindow.CreateTimeRuleInstance(kind, arg) ?? throw new InvalidOperationException($"{kind} \"{arg}\" did not build");

    public static TimeWindow Window(params ITimeWindowRule[] rules) => new(rules);

    public static TimeWindow EvaluatedAt(string date, params ITimeWindowRule[] rules) => new(At(date), rules);
}
