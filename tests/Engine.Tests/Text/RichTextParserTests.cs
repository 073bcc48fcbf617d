/*
 * Checks the parser that turns markup into plain text, styled runs and link ids. Describe flattens
 * a parse result into one string, so a test case can state text, style and run boundaries
 * together. Tags that are unknown or malformed must come back as text, and Escape must make any of
 * the sample texts survive parsing unchanged.
 */
using Engine.Mathematics;
using Engine.Text;

namespace Engine.Tests.Text;

public class RichTextParserTests
{
    /// <summary>
    /// Writes each run as its text followed by the styles it has: b for bold, # and RGBA for
    /// colour, s for size, l for link index. A negative link index means no link and is left out.
    /// </summary>
    private static string Describe(RichText text) =>
        string.Join(" | ", text.Runs.Select(r =>
            $"{r.Text}" +
            (r.Bold ? " b" : "") +
            (r.Color is { } c ? " #" + ColorUtility.ToHtmlStringRGBA(c) : "") +
            (r.Size is { } s ? $" s{s}" : "") +
            (r.LinkIndex >= 0 ? $" l{r.LinkIndex}" : "")));

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>b</b>c", "a | b b | c")]
    [InlineData("<B>x</B>", "x b")]
    [InlineData("<b><b>x</b>y</b>z", "xy b | z")]
    [InlineData("<color=#FFEA4C>7</color>", "7 #FFEA4CFF")]
    [InlineData("<color=\"#FF0000\">r</color>", "r #FF0000FF")]
    [InlineData("1 <color=orange>$5</color>", "1  | $5 #FFA500FF")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "a #FF0000FF | b #0000FFFF | c #FF0000FF")]
    [InlineData("<size=20>T</size><size=14>t</size>", "T s20 | t s14")]
    [InlineData("<size=12.5>x", "x s12.5")]
    [InlineData("<b><color=red>x</b>y</color>", "x b #FF0000FF | y #FF0000FF")]
    [InlineData("Time: <b>3d 4h", "Time:  | 3d 4h b")]
    [InlineData("a<b></b>b", "ab")]
    public void Parses_supported_tags_into_styled_runs(string markup, string expected)
    {
        // Equal neighbours merge, so "<b><b>x</b>y</b>z" gives one bold run "xy": the inner close
        // undoes just one level. Tags may also cross: in "<b><color=red>x</b>y</color>" the bold
        // ends while the colour goes on. A tag left open lasts to the end.
        Assert.Equal(expected, Describe(RichTextParser.Parse(markup)));
    }

    [Theory]
    [InlineData("a < b")]
    [InlineData("x<y")]
    [InlineData("<i>italic</i>")]
    [InlineData("<number>")]
    [InlineData("< b>x")]
    [InlineData("<color=nope>x</color>")]
    [InlineData("<color=#12345>x")]
    [InlineData("<size=big>x</size>")]
    [InlineData("<size=-3>x")]
    [InlineData("<size=0>x")]
    [InlineData("</b>x")]
    [InlineData("</color>")]
    [InlineData("<b=1>x")]
    [InlineData("<link=>x</link>")]
    [InlineData("<link=\"open>x")]
    [InlineData("<b")]
    [InlineData("<>")]
    [InlineData("</>")]
    public void Keeps_unknown_and_malformed_tags_as_text(string markup)
    {
        var parsed = RichTextParser.Parse(markup);
        // The whole markup must return, closing tags included: as "<color=nope>" opens nothing,
        // its "</color>" has nothing to close and is text too.
        Assert.Equal(markup, parsed.PlainText);
        Assert.All(parsed.Runs, r => Assert.False(r.Bold || r.Color.HasValue || r.Size.HasValue || r.LinkIndex >= 0));
    }

    [Fact]
    public void Malformed_tag_next_to_a_good_one_leaves_the_good_one_working()
    {
        // The first two "<" start no valid tag and stay as text, but they must not swallow the
        // "<b>" that follows.
        Assert.Equal("<<x | y b", Describe(RichTextParser.Parse("<<x<b>y")));
    }

    [Theory]
    [InlineData("<link=\"https://a.example/?q=1&b=2\">here</link>", "https://a.example/?q=1&b=2")]
    [InlineData("<link=ios|https://a.example|android|https://b.example>go</link>", "ios|https://a.example|android|https://b.example")]
    [InlineData("<link='id-1'>x</link>", "id-1")]
    [InlineData("<link=\"a>b\">x</link>", "a>b")]
    public void Link_ids_keep_their_text(string markup, string id)
    {
        var parsed = RichTextParser.Parse(markup);
        // Surrounding quotes are removed and the rest is kept as it is. Inside quotes a ">"
        // belongs to the id, as in "a>b", and does not end the tag.
        Assert.Equal([id], parsed.LinkIds);
        Assert.Equal(0, parsed.Runs.Single().LinkIndex);
    }

    [Fact]
    public void Links_are_indexed_in_order_and_styles_nest_inside_them()
    {
        var parsed = RichTextParser.Parse("See <link=a>terms</link> and <link=b><b>privacy</b></link>.");
        Assert.Equal("See terms and privacy.", parsed.PlainText);
        Assert.Equal(["a", "b"], parsed.LinkIds);
        Assert.Equal("See  | terms l0 |  and  | privacy b l1 | .", Describe(parsed));
        // Starts count characters of the plain text, not of the markup: "See " is 4 long, "terms"
        // ends at 9, " and " at 14 and "privacy" at 21.
        Assert.Equal([0, 4, 9, 14, 21], parsed.Runs.Select(r => r.Start));
    }

    [Fact]
    public void Empty_text_has_no_runs()
    {
        Assert.Empty(RichTextParser.Parse(null).Runs);
        Assert.Empty(RichTextParser.Parse("<b></b>").Runs);
    }

    [Theory]
    [InlineData("<noparse><b>x</b></noparse>y", "<b>x</b>y")]
    [InlineData("<b>a<noparse></b></noparse>b</b>", "a</b>b")]
    [InlineData("<noparse><link=x>open", "<link=x>open")]
    public void Noparse_text_is_shown_as_typed(string markup, string plain) =>
        Assert.Equal(plain, RichTextParser.Parse(markup).PlainText);

    [Theory]
    [InlineData("<link=\"https://evil.example\">tap</link>")]
    [InlineData("<b>Ann</b><noparse></noparse>")]
    [InlineData("a < b <c> </noparse>")]
    public void Escaped_text_parses_back_to_itself_with_no_links_or_styles(string text)
    {
        // The third sample holds a "</noparse>" of its own, so wrapping the text in that tag pair
        // alone would not be enough to bring it back whole.
        var parsed = RichTextParser.Parse(RichTextParser.Escape(text));
        Assert.Equal(text, parsed.PlainText);
        Assert.Empty(parsed.LinkIds);
        Assert.All(parsed.Runs, r => Assert.False(r.Bold));
    }
}
