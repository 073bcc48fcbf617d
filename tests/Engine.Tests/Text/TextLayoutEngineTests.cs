/*
 * Checks line breaking, alignment, auto-sizing and truncation of laid-out text against positions
 * worked out by hand. Lay runs markup through the engine with a fixed-metric measurer, and Lines
 * turns the result into one string with "|" between lines. Expected numbers follow from that
 * metric, so changing it would shift nearly all of them. Coordinates have y pointing up: the first
 * line touches the top of the box, and later ones have smaller y values.
 */
using System.Numerics;
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>At size 10 the simple metric gives 6 units per character (6.5 bold) and 12 per line.</summary>
public class TextLayoutEngineTests
{
    private static readonly SimpleTextMeasurer measurer = SimpleTextMeasurer.Instance;

    /// <summary>
    /// The box and font size come from the parameters and replace whatever the settings hold, so a
    /// test must pass them here and not inside the settings.
    /// </summary>
    private static TextLayout Lay(string markup, float width, float height = 100f, TextLayoutSettings? settings = null, float fontSize = 10f) =>
        TextLayoutEngine.Layout(markup, (settings ?? new TextLayoutSettings()) with
        {
            BoxSize = new Vector2(width, height),
            FontSize = fontSize,
        }, measurer);

    /// <summary>
    /// Joins the runs of each line, so a word split by a style tag reads as one. A line without
    /// runs still gives an empty part: "a\n\nb" becomes "a||b".
    /// </summary>
    private static string Lines(TextLayout layout) =>
        string.Join("|", layout.Lines.Select((_, i) => string.Concat(layout.Runs.Where(r => r.LineIndex == i).Select(r => r.Text))));

    [Theory]
    [InlineData("hello world", 66f, "hello world")]
    [InlineData("hello world", 60f, "hello|world")]
    [InlineData("aaa bbb ccc", 42f, "aaa bbb|ccc")]
    [InlineData("abcdefghij", 24f, "abcd|efgh|ij")]
    [InlineData("hi abcdefghij", 24f, "hi|abcd|efgh|ij")]
    [InlineData("a    b", 18f, "a|b")]
    [InlineData("  indented", 100f, "  indented")]
    [InlineData("a\nb", 100f, "a|b")]
    [InlineData("a\n\nb", 100f, "a||b")]
    [InlineData("a\n", 100f, "a|")]
    [InlineData("abc", 0f, "a|b|c")]
    [InlineData("x ab<b>cd</b>", 26f, "x|abcd")]
    [InlineData("x 12\u00A0KB", 36f, "x|12\u00A0KB")]
    public void Wraps_at_spaces_and_breaks_only_overlong_words(string markup, float width, string expected)
    {
        // An exact fit stays on the line: "hello world" is 11 × 6 = 66. Spaces at a break vanish,
        // but leading ones stay. A word is not broken where its style changes: "ab" and bold "cd"
        // take 12 + 13 = 25 of 26. A no-break space holds "12" and "KB" together, and at width 0 a
        // line still takes one character.
        Assert.Equal(expected, Lines(Lay(markup, width)));
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        var layout = Lay("hello world\nx", 30f, settings: new TextLayoutSettings { WordWrap = false });
        Assert.Equal("hello world|x", Lines(layout));
        // The full width is reported although the box is only 30 wide.
        Assert.Equal(66f, layout.Lines[0].Width, 3);
    }

    [Theory]
    [InlineData(TextHorizontalAlignment.Left, TextVerticalAlignment.Top, 0f, 50f)]
    [InlineData(TextHorizontalAlignment.Center, TextVerticalAlignment.Middle, 41f, 31f)]
    [InlineData(TextHorizontalAlignment.Right, TextVerticalAlignment.Bottom, 82f, 12f)]
    [InlineData(TextHorizontalAlignment.Justified, TextVerticalAlignment.Top, 0f, 50f)]
    public void Aligns_in_the_box_with_y_up(TextHorizontalAlignment horizontal, TextVerticalAlignment vertical, float x, float y)
    {
        var layout = Lay("abc", 100f, 50f, new TextLayoutSettings { HorizontalAlignment = horizontal, VerticalAlignment = vertical });
        var run = Assert.Single(layout.Runs);
        // The text is 18 by 12 in a box of 100 by 50. Centred, x is (100 - 18) / 2 = 41 and the
        // top is 50 - (50 - 12) / 2 = 31; at the bottom the top edge is 12. A single justified
        // line is a last line, so it stays at the left.
        Assert.Equal(new Vector2(x, y), run.TopLeft);
        Assert.Equal(18f, run.Width, 3);
        Assert.Equal(12f, run.Height, 3);
    }

    [Theory]
    [InlineData(1f, 38f, 26f)]
    [InlineData(1.5f, 32f, 14f)]
    public void Stacks_lines_downwards_with_line_spacing(float spacing, float secondTop, float thirdTop)
    {
        var layout = Lay("a\nb\nc", 100f, 50f, new TextLayoutSettings { LineSpacing = spacing });
        // Spacing multiplies the distance from line to line: 12 × 1.5 = 18 takes the tops from 50
        // to 32 and 14.
        Assert.Equal([50f, secondTop, thirdTop], layout.Runs.Select(r => r.TopLeft.Y));
    }

    [Fact]
    public void A_bigger_run_makes_its_line_taller_and_shares_the_bottom()
    {
        var layout = Lay("a<size=20>B</size>", 100f, 50f);
        Assert.Equal(24f, layout.Lines[0].Height, 3);
        Assert.Equal(new Vector2(0f, 38f), layout.Runs[0].TopLeft);
        Assert.Equal(new Vector2(6f, 50f), layout.Runs[1].TopLeft);
        Assert.Equal(20f, layout.Runs[1].FontSize);
    }

    [Fact]
    public void Bold_runs_use_the_bold_font_and_width()
    {
        var layout = Lay("<b>ab</b>c", 100f);
        Assert.Equal(13f, layout.Runs[0].Width, 3);
        Assert.True(FontStyles.IsBold(layout.Runs[0].Font));
        Assert.Equal(13f, layout.Runs[1].TopLeft.X, 3);
        Assert.False(FontStyles.IsBold(layout.Runs[1].Font));
    }

    [Fact]
    public void Justified_lines_spread_their_words_except_a_paragraphs_last_line()
    {
        var layout = Lay("aa bb cc dd", 54f, settings: new TextLayoutSettings { HorizontalAlignment = TextHorizontalAlignment.Justified });
        Assert.Equal(["aa", "bb", "cc", "dd"], layout.Runs.Select(r => r.Text));
        // "aa bb cc" takes 48 of 54, and the spare 6 is shared by two gaps. A word of 12 and a gap
        // of 6 + 3 put the next word at 21, then at 42. "dd" is the last line and is not spread.
        Assert.Equal([0f, 21f, 42f, 0f], layout.Runs.Select(r => r.TopLeft.X));
    }

    [Fact]
    public void Centred_text_wider_than_an_unwrapped_box_overflows_on_both_sides()
    {
        var layout = Lay("abcdefghij", 30f, settings: new TextLayoutSettings { WordWrap = false, HorizontalAlignment = TextHorizontalAlignment.Center });
        // The line is 60 wide in a box of 30, so it starts at (30 - 60) / 2.
        Assert.Equal(-15f, layout.Runs[0].TopLeft.X, 3);
    }

    [Theory]
    [InlineData(-1, "hello|world")]
    [InlineData(11, "hello|world")]
    [InlineData(8, "hello|wo")]
    [InlineData(6, "hello|")]
    [InlineData(3, "hel|")]
    [InlineData(0, "|")]
    public void Maximum_visible_characters_hides_the_rest_without_moving_it(int maxVisible, string expected)
    {
        var layout = Lay("hello world", 30f, 50f, new TextLayoutSettings { MaxVisibleCharacters = maxVisible });
        Assert.Equal(expected, Lines(layout));
        // The space dropped at the break still counts. A limit of 6 therefore covers "hello" and
        // that space and leaves the second line empty, while 8 reaches "wo".
        Assert.Equal(11, layout.CharacterCount);
        // The second line keeps its place at 50 - 12 = 38, so text revealed step by step does not
        // jump.
        Assert.All(layout.Runs.Where(r => r.LineIndex == 1), r => Assert.Equal(new Vector2(0f, 38f), r.TopLeft));
        if (maxVisible == 8) Assert.Equal(12f, layout.Runs[1].Width, 3);
    }

    [Theory]
    [InlineData("Hello", 30f, 100f, false, 10f)]
    [InlineData("aa bb", 30f, 100f, true, 25f)]
    [InlineData("aa bb", 30f, 48f, true, 20f)]
    [InlineData("abcdefghij", 30f, 100f, true, 5f)]
    [InlineData("Hello", 300f, 100f, false, 72f)]
    [InlineData("Hello", 1f, 1f, false, 4f)]
    public void Auto_size_picks_the_largest_size_that_fits(string markup, float width, float height, bool wrap, float expected)
    {
        var layout = Lay(markup, width, height, new TextLayoutSettings { AutoSize = true, MinFontSize = 4f, MaxFontSize = 72f, WordWrap = wrap });
        // The search may settle a little below the exact size but hardly above it. "Hello" is 3 ×
        // size wide, so width 30 gives 10. "aa bb" on two lines needs 1.2 × size in width and 2.4
        // × size in height: 30 gives 25, but a height of 48 lowers it to 20. A long word is shrunk
        // and not broken: 6 × size within 30 gives 5.
        Assert.InRange(layout.FontSize, expected - 0.01f, expected + 0.001f);
        Assert.All(layout.Runs, r => Assert.Equal(layout.FontSize, r.FontSize));
        // At the minimum size the text may still be too big for the box, so the fit is checked
        // only above it.
        if (expected > 4f)
        {
            Assert.True(layout.Lines.Max(l => l.Width) <= width + 0.01f);
            Assert.True(layout.Lines[0].Top - layout.Lines[^1].Bottom <= height + 0.01f);
        }
    }

    /// <summary>
    /// Writes every line and run with position, size and style as one string, rounded to three
    /// decimals so that tiny float differences do not count.
    /// </summary>
    private static string Placed(TextLayout layout) =>
        string.Join(" / ", layout.Lines.Select(l => $"{l.Top:0.###},{l.Left:0.###},{l.Height:0.###},{l.Width:0.###}"))
        + " # " + string.Join(" / ", layout.Runs.Select(r => $"{r.Text}@{r.TopLeft.X:0.###},{r.TopLeft.Y:0.###} w{r.Width:0.###} s{r.FontSize:0.###} b{r.Bold} l{r.LineIndex}"));

    // The search breaks one text at many sizes in place: whatever it settles on must be laid out exactly as
    // the text is at that size from scratch (no piece, line or broken word left over from a size it tried).
    [Theory]
    [InlineData("Hello", 30f, 100f, false)]
    [InlineData("aa bb cc dd ee ff", 40f, 60f, true)]
    [InlineData("abcdefghij klm", 30f, 100f, true)]
    [InlineData("x <b>bold</b> and <size=20>big</size> words\nnext line", 70f, 80f, true)]
    [InlineData("  lead   spaces  here ", 50f, 40f, true)]
    [InlineData("118", 20f, 14f, false)]
    public void Auto_size_lays_the_text_out_as_it_would_at_the_size_it_picked(string markup, float width, float height, bool wrap)
    {
        var fitted = Lay(markup, width, height, new TextLayoutSettings { AutoSize = true, MinFontSize = 4f, MaxFontSize = 72f, WordWrap = wrap });
        // Lays the text out again without auto-size, at exactly the size the search returned, so
        // that any difference comes from the search itself.
        var fixedSize = Lay(markup, width, height, new TextLayoutSettings { WordWrap = wrap }, fontSize: fitted.FontSize);
        Assert.Equal(Placed(fixedSize), Placed(fitted));
    }

    [Theory]
    [InlineData(30f, "a|b")]
    [InlineData(36f, "a|b|c")]
    [InlineData(5f, "a")]
    public void Truncate_drops_lines_that_leave_the_box_but_keeps_the_first(float height, string expected)
    {
        var layout = Lay("a\nb\nc", 100f, height, new TextLayoutSettings { Overflow = TextOverflowMode.Truncate });
        // Three lines need 36: a height of 30 holds two and exactly 36 holds all. At 5 not even
        // one fits, but the first is kept so that some text shows.
        Assert.Equal(expected, Lines(layout));
    }

    [Fact]
    public void Overflow_keeps_every_line()
    {
        Assert.Equal("a|b|c", Lines(Lay("a\nb\nc", 100f, 5f)));
    }

    [Theory]
    [InlineData("aa bb", 18f, 30f, 24f)]
    [InlineData("aa bb", 100f, 30f, 12f)]
    [InlineData("", 100f, 0f, 0f)]
    [InlineData("<b></b>", 100f, 0f, 0f)]
    public void Preferred_size_is_the_unwrapped_width_and_the_wrapped_height(string markup, float width, float preferredWidth, float preferredHeight)
    {
        var layout = Lay(markup, width, 5f, new TextLayoutSettings { AutoSize = true, MinFontSize = 1f, MaxFontSize = 2f });
        // The auto-size range of 1 to 2 and the height of 5 must not matter here: the preferred
        // size is taken at font size 10. "aa bb" is 5 × 6 = 30 wide unwrapped, and wrapped at 18
        // it takes two lines, 24 high.
        Assert.Equal(preferredWidth, layout.PreferredWidth, 3);
        Assert.Equal(preferredHeight, layout.PreferredHeight, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_font_size_that_is_not_positive_lays_out_nothing(float fontSize)
    {
        // NaN compares false with every number, so a check for size <= 0 alone would let it
        // through.
        var layout = Lay("abc", 100f, fontSize: fontSize);
        Assert.Empty(layout.Runs);
        Assert.Empty(layout.Lines);
    }
}
