using System.Globalization;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Reads the float properties that size and place a tile's elements.</summary>
public static class ShopItemPlacement
{
    /// <summary>The property as a finite float; none when absent, empty or not a number.</summary>
    public static float? Float(ShopItemModel? item, string? key)
    {
        if (string.IsNullOrEmpty(key) || item?.properties is not { } properties || !properties.TryGetValue(key, out var value) || value is null) return null;
        var parsed = value switch
        {
            float f => f,
            double d => (float)d,
            int i => i,
            long l => l,
            string text when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) => number,
            _ => float.NaN,
        };
        return float.IsFinite(parsed) ? parsed : null;
    }

    /// <summary>The first property present of the two; none when neither is.</summary>
    public static float? Float(ShopItemModel? item, string? key, string? fallbackKey) => Float(item, key) ?? Float(item, fallbackKey);
}
