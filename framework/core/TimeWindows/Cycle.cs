namespace Vantor;

/// <summary>
/// A repeating on span and off span counted from a base time. Each cycle is on during
/// [cycle start, cycle start + on) and off for the rest. The cycle number is truncated toward
/// zero, so every time before the base falls in the on part.
/// </summary>
internal readonly record struct Cycle(DateTime Base, TimeSpan On, TimeSpan Off)
{
    private TimeSpan total => On + Off;

    // Whole cycles as a 64-bit count: short cycles over long stretches must not wrap around.
    private long Index(DateTime time) => total.Ticks == 0 ? 0 : (time - Base).Ticks / total.Ticks;

    private DateTime StartOf(long index) => TimeWindowText.Add(Base, TimeSpan.FromTicks(SaturatingMultiply(total.Ticks, index)));

    public bool IsValid(DateTime time) => time - StartOf(Index(time)) < On;

    public DateTime? NextValid(DateTime time)
    {
        // Without an on part no cycle from the base on is ever valid.
        if (On <= TimeSpan.Zero && total > TimeSpan.Zero && time >= Base) return null;
        var index = Index(time);
        return IsValid(time) ? StartOf(index) : StartOf(index + 1);
    }

    public DateTime? NextInvalid(DateTime time)
    {
        // Without an off part every time is valid.
        if (Off <= TimeSpan.Zero && total > TimeSpan.Zero) return null;
        return TimeWindowText.Add(StartOf(Index(time)), On);
    }

    private static long SaturatingMultiply(long a, long b)
    {
        try
        {
            return checked(a * b);
        }
        catch (OverflowException)
        {
            return (a < 0) == (b < 0) ? long.MaxValue : long.MinValue;
        }
    }
}
