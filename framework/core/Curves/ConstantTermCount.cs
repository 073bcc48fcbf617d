namespace Vantor;

/// <summary>
/// The affordable count of terms that are all the same value, as the term-by-term walk would give
/// it, without taking every step. Adding one value over and over rounds the same way every time
/// while the running sum stays within one power-of-two band (once the round-half-to-even parity
/// has settled), so the walk can be moved to the end of the band in one go.
/// </summary>
internal static class ConstantTermCount
{
    private const int MantissaBits = 52;

    public static long Count(ref ExponentialTermWalk walk)
    {
        while (true)
        {
            var before = walk.Sum;
            if (walk.Step())
                return walk.Answer;
            var middle = walk.Sum;
            if (walk.Step())
                return walk.Answer;
            var sum = walk.Sum;
            var rise = sum - middle;
            // Two equal rises within one band: from here every step rises the same until the band ends.
            if (!(before > 0) || rise != middle - before || Math.ILogB(before) != Math.ILogB(sum))
                continue;
            var band = Math.ILogB(sum);
            var unit = Math.Max(Math.ScaleB(1.0, band - MantissaBits), double.Epsilon);
            var top = Math.ScaleB(1.0, band + 1);
            // All differences below lie within the band, so they and the unit counts are exact.
            var unitsPerRise = (long)(rise / unit);
            var risesInBand = ((long)((top - sum) / unit) - 1) / unitsPerRise;
            var risesInBudget = walk.Budget < top ? (long)((walk.Budget - sum) / unit) / unitsPerRise : long.MaxValue;
            var rises = Math.Min(Math.Min(risesInBand, risesInBudget), walk.MaximumCount - walk.Count);
            if (rises > 0)
                walk.Skip(rises, sum + rises * rise);
        }
    }
}
