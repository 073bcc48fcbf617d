/*
 * Pins down ColorUtility's text parsing and writing, its conversion between RGB and HSV, and its
 * unclamped blend. Parsed colours are compared as bytes and HSV results to a few decimals, while
 * hex round trips and hue wrapping must match exactly.
 */
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class ColorUtilityTests
{
    /// <summary>
    /// Short forms double each digit: #F80 becomes FF 88 00, which is 255, 136, 0, and a fourth
    /// digit 8 gives alpha 136. Without alpha digits a colour is opaque. Outer spaces and letter
    /// case do not matter.
    /// </summary>
    [Theory]
    [InlineData("#FFEA4C", 255, 234, 76, 255)]
    [InlineData("#ffea4c", 255, 234, 76, 255)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#11223344", 17, 34, 51, 68)]
    [InlineData("  #000000  ", 0, 0, 0, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("Red", 255, 0, 0, 255)]
    [InlineData("GREY", 128, 128, 128, 255)]
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("clear", 0, 0, 0, 0)]
    public void Parses_html_colours(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal((r, g, b, a), ((int)color.R8, (int)color.G8, (int)color.B8, (int)color.A8));
    }

    /// <summary>
    /// Only 3, 4, 6 or 8 hex digits after the hash count. "#+12345" has the right length, so it
    /// catches a number parser that accepts a sign.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GG0000")]
    [InlineData("FF0000")]
    [InlineData("reddish")]
    [InlineData("#+12345")]
    public void Malformed_colours_fail_as_transparent_black(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), color);
    }

    [Fact]
    public void Writes_hex_without_hash_and_reads_it_back()
    {
        var color = Color.FromBytes(0x12, 0xAB, 0xFF, 0x80);
        Assert.Equal("12ABFF", ColorUtility.ToHtmlStringRGB(color));
        Assert.Equal("12ABFF80", ColorUtility.ToHtmlStringRGBA(color));
        Assert.True(ColorUtility.TryParseHtmlString("#" + ColorUtility.ToHtmlStringRGBA(color), out var back));
        Assert.Equal(color, back);
    }

    /// <summary>
    /// Hue is a fraction of a full turn. In the last row the maximum is 0.4 and the spread 0.3, so
    /// saturation is 0.3 / 0.4 = 0.75 and hue (2 + (0.1 - 0.2) / 0.3) / 6 = 0.2778. Greys have no
    /// hue and black would divide by zero; both answer 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0.4f, 0.1f, 0.2778f, 0.75f, 0.4f)]
    public void Converts_rgb_to_hsv(float r, float g, float b, float h, float s, float v)
    {
        ColorUtility.RgbToHsv(new Color(r, g, b), out var hue, out var saturation, out var value);
        Assert.Equal(h, hue, 3);
        Assert.Equal(s, saturation, 3);
        Assert.Equal(v, value, 3);
    }

    [Theory]
    [InlineData(0.9f, 0.1f, 0.3f)]
    [InlineData(0.1f, 0.9f, 0.6f)]
    [InlineData(0.3f, 0.2f, 0.95f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.25f, 0.25f, 0.25f)]
    public void Hsv_round_trips_rgb_and_is_opaque(float r, float g, float b)
    {
        // The alpha of 0.3 is given on purpose: HSV does not carry it, so the way back yields 1.
        ColorUtility.RgbToHsv(new Color(r, g, b, 0.3f), out var h, out var s, out var v);
        var back = ColorUtility.HsvToRgb(h, s, v);
        Assert.Equal(r, back.R, 4);
        Assert.Equal(g, back.G, 4);
        Assert.Equal(b, back.B, 4);
        Assert.Equal(1f, back.A);
    }

    [Theory]
    [InlineData(1.25f, 0.25f)]
    [InlineData(-0.75f, 0.25f)]
    [InlineData(1f, 0f)]
    public void Hue_wraps_around(float hue, float equivalent)
    {
        // Whole turns drop out in both directions: 1.25 - 1 and -0.75 + 1 are both 0.25.
        Assert.Equal(ColorUtility.HsvToRgb(equivalent, 0.8f, 0.7f), ColorUtility.HsvToRgb(hue, 0.8f, 0.7f));
    }

    [Fact]
    public void Unclamped_lerp_extrapolates()
    {
        // Alpha is extrapolated like the colour channels, and nothing is cut off at 1.
        var blended = ColorUtility.LerpUnclamped(new Color(0f, 0f, 0f, 0f), new Color(1f, 0.5f, 0f, 1f), 1.5f);
        Assert.Equal(new Color(1.5f, 0.75f, 0f, 1.5f), blended);
    }
}
