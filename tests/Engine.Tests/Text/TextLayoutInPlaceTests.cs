/*
 * Checks that reusing a layouter or its output object leaves nothing behind from an earlier text.
 * Cases holds named texts with settings that lead through different layout paths. One test fills a
 * single TextLayout repeatedly, while the other shares one TextLayouter over all cases with a new
 * output each time. Both compare with TextLayoutEngine.Layout, whose result serves as the
 * reference, so these tests show agreement and not whether the positions themselves are right.
 */
using System.Numerics;
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>A layout filled again in place must read exactly as a fresh layout of the same text.</summary>
public class TextLayoutInPlaceTests
{
    private static readonly SimpleTextMeasurer measurer = SimpleTextMeasurer.Instance;

    // What the layout held first: more lines, runs, links and sizes than any case, so a list left
    // uncleared, a stale link id or a size kept from before shows in the comparison.
    private const string Before =
        "<link=old>first</link> <b>line</b> <color=#00FF00>of</color> many\nwords <size=14>to</size> wrap and wrap again and again";

    /// <summary>
    /// Right alignment and the limit of 40 characters are set in none of the cases, so either one
    /// carried over would change a result.
    /// </summary>
    private static readonly TextLayoutSettings BeforeSettings = new()
    {
        BoxSize = new Vector2(90, 300),
        FontSize = 12,
        MaxVisibleCharacters = 40,
        HorizontalAlignment = TextHorizontalAlignment.Right,
    };

    /// <summary>
    /// Keyed by the name that the theory receives. Some cases reach an edge through their numbers:
    /// in "best fit, none fits" the 28-letter word is about 134 wide even at the minimum size 8,
    /// against a box of 20; in "truncated" a height of 25 holds two lines of 12; in "typewriter"
    /// the limit of 7 ends just after the "t" of "there". "empty", "only a link tag" and "no font
    /// size" leave nothing to draw, so old content would stand out.
    /// </summary>
    private static readonly Dictionary<string, (string Text, TextLayoutSettings Settings)> Cases = new()
    {
        ["plain"] = ("12:34", new() { BoxSize = new Vector2(120, 40), FontSize = 10 }),
        ["centred, middle"] = ("+$1.28 M", new()
        {
            BoxSize = new Vector2(120, 40), FontSize = 10,
            HorizontalAlignment = TextHorizontalAlignment.Center, VerticalAlignment = TextVerticalAlignment.Middle,
        }),
        ["wrapped"] = ("Next shipment leaves in 3 minutes", new() { BoxSize = new Vector2(120, 100), FontSize = 10 }),
        ["justified"] = ("aa bb cc dd ee ff gg hh ii jj", new()
        {
            BoxSize = new Vector2(60, 100), FontSize = 10, HorizontalAlignment = TextHorizontalAlignment.Justified,
        }),
        ["rich tags"] = ("<b>+1,250</b> <color=#FFD700>coins</color> <link=shop>now</link> <size=14>big</size>",
            new() { BoxSize = new Vector2(100, 100), FontSize = 10 }),
        ["best fit"] = ("Bigger and bigger amounts", new()
        {
            BoxSize = new Vector2(90, 30), FontSize = 10, AutoSize = true, MinFontSize = 4, MaxFontSize = 30,
        }),
        ["best fit, none fits"] = ("Unbreakablewordthatneverfits", new()
        {
            BoxSize = new Vector2(20, 10), FontSize = 10, AutoSize = true, MinFontSize = 8, MaxFontSize = 30,
        }),
        ["newlines"] = ("line one\n\nline two\n", new() { BoxSize = new Vector2(200, 100), FontSize = 10 }),
        ["overlong word"] = ("abcdefghijklmnopqrstuvwxyz", new() { BoxSize = new Vector2(60, 100), FontSize = 10 }),
        ["truncated"] = ("one two three four five six", new()
        {
            BoxSize = new Vector2(50, 25), FontSize = 10, Overflow = TextOverflowMode.Truncate,
        }),
        ["typewriter"] = ("<b>Hello</b> there world", new() { BoxSize = new Vector2(200, 100), FontSize = 10, MaxVisibleCharacters = 7 }),
        ["no wrapping"] = ("a long line that is never wrapped", new() { BoxSize = new Vector2(30, 100), FontSize = 10, WordWrap = false }),
        ["empty"] = ("", new() { BoxSize = new Vector2(120, 40), FontSize = 10 }),
        ["only a link tag"] = ("<link=x></link>", new() { BoxSize = new Vector2(120, 40), FontSize = 10 }),
        ["no font size"] = ("text", new() { BoxSize = new Vector2(120, 40), FontSize = 0 }),
    };

    /// <summary>
    /// Hands out just the names, which are plain strings the test runner can list as separate
    /// cases; the test looks up the text and settings itself.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Compares without any tolerance: the same arithmetic on the same input must give identical
    /// floats, so even a tiny difference points to state kept from before. Lines, runs and link ids
    /// are compared item by item and in order.
    /// </summary>
    internal static void AssertSameLayout(TextLayout expected, TextLayout actual)
    {
        Assert.Equal(expected.Lines, actual.Lines);
        Assert.Equal(expected.Runs, actual.Runs);
        Assert.Equal(expected.LinkIds, actual.LinkIds);
        Assert.Equal(expected.FontSize, actual.FontSize);
        Assert.Equal(expected.CharacterCount, actual.CharacterCount);
        Assert.Equal(expected.PreferredWidth, actual.PreferredWidth);
        Assert.Equal(expected.PreferredHeight, actual.PreferredHeight);
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_layout_filled_again_reads_as_a_fresh_one(string name)
    {
        var (text, settings) = Cases[name];
        // Made through the static entry point, apart from the layouter and layout reused below.
        var fresh = TextLayoutEngine.Layout(text, settings, measurer);
        var layouter = new TextLayouter();
        var layout = new TextLayout();
        // Fills the layout with the other text first; without this step the next call would be
        // writing into an empty object.
        layouter.Layout(RichTextParser.Parse(Before), BeforeSettings, BeforeSettings.BoxSize, measurer, layout);

        layouter.Layout(RichTextParser.Parse(text), settings, settings.BoxSize, measurer, layout);
        AssertSameLayout(fresh, layout);

        // Again over itself: the runs that read as before keep their strings and must still be right.
        layouter.Layout(RichTextParser.Parse(text), settings, settings.BoxSize, measurer, layout);
        AssertSameLayout(fresh, layout);
    }

    // One layouter lays out many labels' texts (the shared layouts): what it keeps between them must not
    // leak from one text into the next.
    [Fact]
    public void One_layouter_lays_every_case_out_as_a_fresh_layout_would()
    {
        var layouter = new TextLayouter();
        // Going backwards and then forwards lets neighbouring cases follow each other in both
        // orders, so a leak that shows in one direction only is still met.
        foreach (var (text, settings) in Cases.Values.Reverse().Concat(Cases.Values))
        {
            // A new output each time means that the layouter is the only thing carried from case
            // to case.
            var layout = new TextLayout();
            layouter.Layout(RichTextParser.Parse(text), settings, settings.BoxSize, measurer, layout);
            AssertSameLayout(TextLayoutEngine.Layout(text, settings, measurer), layout);
        }
    }
}
