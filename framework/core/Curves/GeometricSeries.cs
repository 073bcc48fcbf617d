namespace Vantor;

/// <summary>Sums of geometric series, accurate also for ratios very close to 1.</summary>
internal static class GeometricSeries
{
    /// <summary>1 + r + r² + … + r^(n−1) = (r^n − 1)/(r − 1) for r &gt; 0.</summary>
    public static double Factor(double ratio, long terms)
    {
        if (ratio == 1)
            return terms;
        var exponent = terms * Math.Log(ratio);
        // Near r^n = 1 the subtraction would cancel, so r^n − 1 comes from an accurate exp(x) − 1.
        if (Math.Abs(exponent) < 0.5)
            return ExpMinusOne(exponent) / (ratio - 1);
        return (Math.Pow(ratio, terms) - 1) / (ratio - 1);
    }

    /// <summary>
    /// e^x − 1 without the cancellation of the plain subtraction: the rounding of e^x is undone by
    /// dividing by the logarithm of the rounded value (a few units in the last place).
    /// </summary>
    public static double ExpMinusOne(double x)
    {
        var power = Math.Exp(x);
        if (power == 1)
            return x;
        var less = power - 1;
        if (less == -1)
            return -1;
        return less * x / Math.Log(power);
    }
}
