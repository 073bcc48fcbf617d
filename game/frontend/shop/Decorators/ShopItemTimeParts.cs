using Vantor;

namespace Orvia.Frontend;

/// <summary>The number keys shop timers fill from a span: its fractional totals and its parts.</summary>
public static class ShopItemTimeParts
{
    public static void Fill(NumberReplacer numbers, TimeSpan span)
    {
        numbers["totalDays"] = span.TotalDays;
        numbers["totalHours"] = span.TotalHours;
        numbers["totalMinutes"] = span.TotalMinutes;
        numbers["hours"] = span.Hours;
        numbers["minutes"] = span.Minutes;
        numbers["seconds"] = span.Seconds;
    }
}
