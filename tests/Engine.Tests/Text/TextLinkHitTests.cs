using System.Numerics;
using Engine.Text;

namespace Engine.Tests.Text;

public class TextLinkHitTests
{
    private static TextLayout Lay(string markup, float width, int maxVisible = -1) =>
        TextLayoutEngine.Layout(markup, new TextLayoutSettings
        {
            BoxSize = new Vector2(width, 50f),
            FontSize = 10f,
            MaxVisibleCharacters = maxVisible,
        }, SimpleTextMeasurer.Instance);

    // "go " is 18 wide, so "here" spans x 18..42 on the first line (y 38..50).
    [Theory]
    [InlineData(20f, 45f, "x")]
    [InlineData(41.9f, 38f, "x")]
    [InlineData(18f, 50f, "x")]
    [InlineData(17f, 45f, null)]
    [InlineData(42f, 45f, null)]
    [InlineData(30f, 37f, null)]
    [InlineData(30f, 51f, null)]
    public void Finds_the_link_under_a_point(float x, float y, string? expected)
    {
        // The left edge counts as inside and the right edge does not: x 18 hits, x 42 misses. A
        // miss gives an empty id, not null.
        var layout = Lay("go <link=x>here</link> now", 200f);
        Assert.Equal(expected is not null, layout.TryGetLinkAt(new Vector2(x, y), out var id));
        Assert.Equal(expected ?? "", id);
    }

    [Fact]
    public void A_link_wrapped_onto_two_lines_is_hit_on_both()
    {
        // Box 7 characters wide: "see the" | "terms"; the link covers "the terms".
        var layout = Lay("see <link=t>the terms</link>", 42f);
        // "the" spans x 24..42 on the upper line and "terms" x 0..30 on the lower one, so x 10
        // hits only there.
        Assert.Equal(0, layout.FindLinkIndex(new Vector2(30f, 45f)));
        Assert.Equal(0, layout.FindLinkIndex(new Vector2(10f, 30f)));
        Assert.Equal(-1, layout.FindLinkIndex(new Vector2(10f, 45f)));
    }

    [Fact]
    public void Second_link_reports_its_own_index_and_id()
    {
        var layout = Lay("<link=a>A</link> <link=b>B</link>", 200f);
        Assert.Equal(1, layout.FindLinkIndex(new Vector2(13f, 45f)));
        Assert.Equal("b", layout.LinkIds[1]);
    }

    [Fact]
    public void Hidden_characters_are_not_clickable()
    {
        // Four characters leave "go h" visible; "h" spans x 18..24, so x 30 falls on hidden text.
        var layout = Lay("go <link=x>here</link>", 200f, maxVisible: 4);
        Assert.Equal(0, layout.FindLinkIndex(new Vector2(20f, 45f)));
        Assert.Equal(-1, layout.FindLinkIndex(new Vector2(30f, 45f)));
    }
}
