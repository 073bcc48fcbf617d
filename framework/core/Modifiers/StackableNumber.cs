using System.Globalization;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// A number built from an offset, a percentage, an optional additive multiplier and a multiplier:
/// result = flat × (1 + percent) × (additiveMultiplier or 1) × multiplier. Stacking adds the first
/// three and multiplies the last, so bonuses of one kind can be folded together in any order.
/// </summary>
public readonly record struct StackableNumber
{
    public readonly double flat;
    public readonly double percent;
    public readonly Nullable<double>? additiveMultiplier;
    public readonly double multiplier;

    public StackableNumber(double flat, double percent, double multiplier)
        : this(flat, percent, null, multiplier)
    {
    }

    [JsonConstructor]
    public StackableNumber(double flat, double percent, Nullable<double>? additiveMultiplier, double multiplier)
    {
        this.flat = flat;
        this.percent = percent;
        this.additiveMultiplier = additiveMultiplier;
        this.multiplier = multiplier;
    }

    /// <summary>The neutral element of stacking: no offset, no percentage, no additive multiplier, × 1.</summary>
    public static StackableNumber identity { get; } = new(0, 0, 1);

    [JsonIgnore]
    public double result => flat * Scale;

    /// <summary>
    /// The result of <see cref="Flat"/> of the base stacked with this number, without building it:
    /// (base + flat) × (1 + percent) × (additiveMultiplier or 1) × multiplier.
    /// </summary>
    public double ApplyTo(double baseValue) => (baseValue + flat) * Scale;

    /// <summary>Everything but the offset: (1 + percent) × (additiveMultiplier or 1) × multiplier.</summary>
    [JsonIgnore]
    public double Scale => (1 + percent) * (additiveMultiplier?.value ?? 1) * multiplier;

    public static StackableNumber Flat(double x) => new(x, 0, 1);

    public static StackableNumber Percent(double p) => new(0, p, 1);

    public static StackableNumber AdditiveMultipier(double m) => new(0, 0, m, 1);

    public static StackableNumber Multipier(double m) => new(0, 0, m);

    /// <summary>Stacks two numbers: flats, percentages and additive multipliers add, multipliers multiply.</summary>
    public static StackableNumber operator *(StackableNumber a, StackableNumber b)
    {
        Nullable<double>? additive = (a.additiveMultiplier, b.additiveMultiplier) switch
        {
            (null, null) => null,
            (null, var only) => only,
            (var only, null) => only,
            var (x, y) => x.value + y.value,
        };
        return new StackableNumber(a.flat + b.flat, a.percent + b.percent, additive, a.multiplier * b.multiplier);
    }

    /// <summary>
    /// Reads the short text form: "5%" is a percentage of 5 (a factor of 6, taken as written),
    /// "+x0.5" an additive multiplier, "x2" a multiplier, anything else a flat offset.
    /// A number that does not parse throws the platform's format error.
    /// </summary>
    public static StackableNumber ParsePrettyString(string text)
    {
        const NumberStyles floatStyle = NumberStyles.Float | NumberStyles.AllowThousands;
        var culture = CultureInfo.InvariantCulture;
        if (text.EndsWith('%'))
            return Percent(double.Parse(text[..^1], floatStyle, culture));
        if (text.StartsWith("+x", StringComparison.Ordinal))
            return AdditiveMultipier(double.Parse(text[2..], floatStyle, culture));
        if (text.StartsWith('x'))
            return Multipier(double.Parse(text[1..], floatStyle, culture));
        return Flat(double.Parse(text, NumberStyles.Number, culture));
    }

    public override string ToString()
    {
        var culture = CultureInfo.InvariantCulture;
        var additive = additiveMultiplier is null ? string.Empty : additiveMultiplier.value.ToString(culture);
        return string.Format(culture, "[{0}, {1}, {2}, {3}]", flat, percent, additive, multiplier);
    }
}
