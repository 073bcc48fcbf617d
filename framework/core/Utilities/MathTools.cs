using System.Buffers.Binary;
using Engine.Mathematics;

namespace Vantor;

/// <summary>Small numeric helpers shared across the framework and the game.</summary>
public static partial class MathTools
{
    /// <summary>Picks one item with a probability proportional to its weight, using the game's shared generator.</summary>
    public static T? PickRandom<T>(IReadOnlyList<T> items, Func<T, float> weight) => PickRandom(items, weight, UniformRandom.Shared);

    /// <summary>
    /// Picks one item with a probability proportional to its weight. Items whose weight is not
    /// positive are never picked; an empty list or one without a positive weight gives none.
    /// </summary>
    public static T? PickRandom<T>(IReadOnlyList<T> items, Func<T, float> weight, UniformRandom source)
    {
        var total = 0f;
        foreach (var item in items)
            total += weight(item);

        var remaining = source.Range(0f, total);
        foreach (var item in items)
        {
            var itemWeight = weight(item);
            if (itemWeight <= 0f)
                continue;
            remaining -= itemWeight;
            if (remaining <= 0f)
                return item;
        }
        return default;
    }

    /// <summary>Calls the action with every value of the enumeration, in ascending order of value.</summary>
    public static void EnumForEach<TEnum>(Action<TEnum> action)
        where TEnum : struct, Enum
    {
        // The platform lists values by unsigned magnitude, which puts negative values last.
        var values = Enum.GetValues<TEnum>()
            .OrderBy(v => Convert.ToDecimal(v, System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();
        foreach (var value in values)
            action(value);
    }

    public static uint SwapEndianness(uint value) => BinaryPrimitives.ReverseEndianness(value);

    /// <summary>Cuts the value to the given number of decimals, toward zero: 1.999 → 1.99, −1.999 → −1.99.</summary>
    /// A value too large to carry a decimal at that scale is already whole there and is returned as it is
    /// (through a 64-bit integer it would overflow past 2^63).
    public static double TruncateDecimals(double value, int decimals)
    {
        var scale = Math.Pow(10, decimals);
        var scaled = value * scale;
        if (!(Math.Abs(scaled) < WholeFromHere)) return value;
        return Math.Truncate(scaled) / scale;
    }

    /// <summary>2^52: from here on every double is a whole number.</summary>
    private const double WholeFromHere = 4_503_599_627_370_496d;
}
