namespace Vantor;

/// <summary>
/// The running sum after n more terms c·r^k + g (k = 0 … n−1) added to a known sum, with a bound on
/// how far the term-by-term walk can have drifted from it by rounding.
/// </summary>
internal readonly struct GrowingTail
{
    private const double Roundoff = 1.0 / (1L << 53);

    private readonly double sum;
    private readonly double flatPart;
    private readonly double ratio;
    private readonly double logRatio;
    private readonly long exponent;

    public GrowingTail(double sum, double coefficient, double flatPart, double ratio, long exponent)
    {
        this.sum = sum;
        Coefficient = coefficient;
        this.flatPart = flatPart;
        this.ratio = ratio;
        this.exponent = exponent;
        logRatio = Math.Log(ratio);
    }

    /// <summary>The varying part of the first term; the ratio is above 1.</summary>
    public double Coefficient { get; }

    public double Estimate(long terms) => sum + Geometric(terms) + flatPart * terms;

    /// <summary>True when the walk's running sum after the terms cannot exceed the budget.</summary>
    public bool SurelyWithin(long terms, double budget)
    {
        var estimate = Estimate(terms);
        return estimate + Error(terms, estimate) <= budget;
    }

    /// <summary>True when the walk's running sum after the terms must exceed the budget.</summary>
    public bool SurelyBeyond(long terms, double budget)
    {
        var estimate = Estimate(terms);
        if (double.IsFinite(estimate))
            return estimate - Error(terms, estimate) > budget;
        if (!double.IsPositiveInfinity(estimate))
            return false;
        // Past the largest double: compare logarithms. The series is at least r^(n−1) times the
        // coefficient, or (r^n)/(2(r − 1)) once r^n ≥ 2, and the offsets take at most half of it.
        var logPower = (terms - 1.0) * logRatio;
        if (terms * logRatio >= Math.Log(2))
            logPower = Math.Max(logPower, terms * logRatio - Math.Log(2) - Math.Log(ratio - 1));
        var logLowest = Math.Log(Coefficient) + logPower - Math.Log(2);
        var drift = TermError(terms) + FormulaError(terms) + 3 * Roundoff * (2.5 * terms + 2);
        return drift < 0.01 && logLowest > Math.Log(double.MaxValue) + 0.02;
    }

    private double Geometric(long terms)
    {
        var geometric = Coefficient * GeometricSeries.Factor(ratio, terms);
        // The factor alone can overflow while the product would not; r^n is then far above 1.
        if (double.IsPositiveInfinity(geometric))
            geometric = Math.Exp(Math.Log(Coefficient) + terms * logRatio - Math.Log(ratio - 1));
        return geometric;
    }

    // How far the walk's running sum can be from the estimate: each term's own rounding (the power,
    // then the offset, which may cancel up to a factor 3, then the scale), the rounding of every
    // running sum the walk forms, and the rounding of the closed form itself. Generous by design: a
    // budget this close to a boundary is rare and simply left to the walk.
    private double Error(long terms, double estimate)
    {
        var geometric = Geometric(terms);
        var offsets = Math.Abs(flatPart) * terms;
        var growthSpan = Math.Min(terms, ratio / (ratio - 1));
        var runningSums = terms * sum + growthSpan * geometric + 0.5 * (terms + 1.0) * Math.Max(flatPart, 0) * terms;
        var termError = TermError(terms);
        var formulaError = FormulaError(terms);
        return (termError + formulaError) * (geometric + offsets) + formulaError * sum
            + 1.01 * Roundoff * (1 + termError) * runningSums + 4 * Roundoff * Math.Abs(estimate);
    }

    private double TermError(long terms) => (3 * (8 + 2 * PowerLog(terms)) + 8) * Roundoff;

    private double FormulaError(long terms) =>
        (16 + 4 * PowerLog(terms) + 4 * (Math.Abs(Math.Log(Coefficient)) + Math.Abs(Math.Log(ratio - 1)))) * Roundoff;

    // The size of the logarithm of the largest power involved; powers and exponents past 2^53 lose
    // digits in proportion to it.
    private double PowerLog(long terms) => (Math.Abs((double)exponent) + terms) * Math.Abs(logRatio);
}
