using System.Globalization;

namespace Engine.Mathematics;

/// <summary>HTML colour texts, hue/saturation/value conversion and colour blends.</summary>
public static class ColorUtility
{
    // Web colour values, so a colour name in data or a rich-text tag means what a designer expects.
    private static readonly Dictionary<string, Color> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0x00, 0xFF, 0xFF),
        ["black"] = Color.Black,
        ["blue"] = Color.FromBytes(0x00, 0x00, 0xFF),
        ["brown"] = Color.FromBytes(0xA5, 0x2A, 0x2A),
        ["clear"] = Color.Clear,
        ["cyan"] = Color.FromBytes(0x00, 0xFF, 0xFF),
        ["darkblue"] = Color.FromBytes(0x00, 0x00, 0x8B),
        ["fuchsia"] = Color.FromBytes(0xFF, 0x00, 0xFF),
        ["gray"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["green"] = Color.FromBytes(0x00, 0x80, 0x00),
        ["grey"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["lightblue"] = Color.FromBytes(0xAD, 0xD8, 0xE6),
        ["lime"] = Color.FromBytes(0x00, 0xFF, 0x00),
        ["magenta"] = Color.FromBytes(0xFF, 0x00, 0xFF),
        ["maroon"] = Color.FromBytes(0x80, 0x00, 0x00),
        ["navy"] = Color.FromBytes(0x00, 0x00, 0x80),
        ["olive"] = Color.FromBytes(0x80, 0x80, 0x00),
        ["orange"] = Color.FromBytes(0xFF, 0xA5, 0x00),
        ["purple"] = Color.FromBytes(0x80, 0x00, 0x80),
        ["red"] = Color.FromBytes(0xFF, 0x00, 0x00),
        ["silver"] = Color.FromBytes(0xC0, 0xC0, 0xC0),
        ["teal"] = Color.FromBytes(0x00, 0x80, 0x80),
        ["white"] = Color.White,
        ["yellow"] = Color.FromBytes(0xFF, 0xFF, 0x00),
    };

    /// <summary>
    /// Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name (case-insensitive).
    /// A missing alpha is opaque. On failure the colour is transparent black.
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var span = text.AsSpan().Trim();
        if (span[0] != '#') return namedColors.TryGetValue(span.ToString(), out color);

        var hex = span[1..];
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        foreach (var c in hex)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }

        var shortForm = hex.Length <= 4;
        var channelCount = shortForm ? hex.Length : hex.Length / 2;
        Span<byte> channels = [0, 0, 0, 255];
        for (var i = 0; i < channelCount; i++)
        {
            channels[i] = shortForm
                ? (byte)(HexValue(hex[i]) * 17)
                : byte.Parse(hex.Slice(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        }
        color = Color.FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>Six upper-case hex digits, no leading "#".</summary>
    public static string ToHtmlStringRGB(Color color) =>
        $"{color.R8:X2}{color.G8:X2}{color.B8:X2}";

    /// <summary>Eight upper-case hex digits, no leading "#".</summary>
    public static string ToHtmlStringRGBA(Color color) =>
        $"{color.R8:X2}{color.G8:X2}{color.B8:X2}{color.A8:X2}";

    /// <summary>Hue, saturation and value, each in 0..1; the hue of a grey is 0. Alpha is ignored.</summary>
    public static void RgbToHsv(Color color, out float hue, out float saturation, out float value)
    {
        var max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        var min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        var delta = max - min;
        value = max;
        saturation = max > 0f ? delta / max : 0f;
        if (delta <= 0f)
        {
            hue = 0f;
            return;
        }

        float sector;
        if (max == color.R) sector = (color.G - color.B) / delta;
        else if (max == color.G) sector = 2f + (color.B - color.R) / delta;
        else sector = 4f + (color.R - color.G) / delta;
        hue = sector / 6f;
        if (hue < 0f) hue += 1f;
    }

    /// <summary>An opaque colour from hue (wrapped into 0..1), saturation and value (clamped to 0..1).</summary>
    public static Color HsvToRgb(float hue, float saturation, float value)
    {
        hue -= MathF.Floor(hue);
        saturation = Math.Clamp(saturation, 0f, 1f);
        value = Math.Clamp(value, 0f, 1f);

        var scaled = hue * 6f;
        var sector = (int)scaled % 6;
        var fraction = scaled - MathF.Floor(scaled);
        var p = value * (1f - saturation);
        var q = value * (1f - saturation * fraction);
        var t = value * (1f - saturation * (1f - fraction));
        return sector switch
        {
            0 => new Color(value, t, p),
            1 => new Color(q, value, p),
            2 => new Color(p, value, t),
            3 => new Color(p, q, value),
            4 => new Color(t, p, value),
            _ => new Color(value, p, q),
        };
    }

    /// <summary>Blend without clamping t, for eases and curves that overshoot their ends.</summary>
    public static Color LerpUnclamped(Color from, Color to, float t) =>
        new(from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
