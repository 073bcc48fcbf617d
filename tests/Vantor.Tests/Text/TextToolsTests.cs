/*
 * Pins down the text helpers in TextTools: the token scanner, the tag property parser and the name
 * counter. The scanner tests mostly go through Bracketed, which makes each replacement visible,
 * while the other tests call the helper directly and compare its result. The tests share no state,
 * so each row stands alone.
 */
using System.Text;

namespace Vantor.Tests.Text;

public class TextToolsTests
{
    /// <summary>
    /// Upper case and round brackets show exactly which characters the scanner took as a token; a
    /// null filter accepts every complete token.
    /// </summary>
    private static string Bracketed(string input, TextTools.CanUseToken? filter = null) =>
        TextTools.FindAndReplaceTokens(input, '[', ']', (ref string token, StringBuilder output) => output.Append('(').Append(token.ToUpperInvariant()).Append(')'), filter);

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("[a] and [b]", "(A) and (B)")]
    [InlineData("[a] rest ] tail", "(A) rest ] tail")]
    [InlineData("[[a]", "[(A)")]
    [InlineData("open [only", "open [only")]
    [InlineData("] first", "] first")]
    [InlineData("[]", "()")]
    public void Scanner_replaces_complete_tokens_opened_by_the_last_prefix(string input, string expected)
    {
        Assert.Equal(expected, Bracketed(input));
    }

    [Theory]
    [InlineData("no tokens here")]
    [InlineData("unclosed [token")]
    public void A_text_without_a_complete_token_comes_back_as_the_same_object(string input)
    {
        Assert.Same(input, Bracketed(input));
    }

    [Fact]
    public void A_rejected_token_stays_open_so_a_later_suffix_closes_a_longer_one()
    {
        // At the first suffix the token is "x", whose length 1 fails the filter, so it stays open.
        // At the second it is "x] y", which passes and becomes "(X] Y)".
        var result = Bracketed("[x] y] z", (ref string token) => token.Length > 1);
        Assert.Equal("(X] Y) z", result);
    }

    [Fact]
    public void Nested_scans_take_their_own_builders()
    {
        // Inner runs while the outer scan is still writing, so a builder shared by both would mix
        // their output. For "{abc}" it yields the length 3.
        string Inner(string text) => TextTools.FindAndReplaceTokens(text, '{', '}', (ref string t, StringBuilder o) => o.Append(t.Length), null);
        var result = TextTools.FindAndReplaceTokens("<{abc}> and <{de}>", '<', '>', (ref string token, StringBuilder output) => output.Append(Inner(token)), null);
        Assert.Equal("3 and 2", result);
    }

    /// <summary>
    /// Only the first equals sign splits a piece, so "key=x=y" keeps "x=y". Values are decoded
    /// after the split, which lets %20 put a space in one, and a repeated key takes the last value.
    /// </summary>
    [Theory]
    [InlineData("number=cash", "number", "cash")]
    [InlineData("number key=cash", "key", "cash")]
    [InlineData("number  key=a%20b+c", "key", "a b+c")]
    [InlineData("number key=x=y", "key", "x=y")]
    [InlineData("number key=a key=b", "key", "b")]
    public void Tag_properties_split_at_spaces_and_decode_values(string inside, string key, string expected)
    {
        var properties = TextTools.ParseTagProperties(inside);
        Assert.Equal(expected, properties[key]);
    }

    [Fact]
    public void A_bare_piece_is_a_key_without_value_and_empty_pieces_add_nothing()
    {
        var properties = TextTools.ParseTagProperties("number key=cash floor ");
        Assert.Equal(3, properties.Count);
        Assert.True(properties.ContainsKey("floor"));
        Assert.Null(properties["number"]);
    }

    /// <summary>
    /// A free name is returned unchanged. The digit of "name7" is counted on to 008, but "a1" and
    /// "7" keep theirs and get 02 appended.
    /// </summary>
    [Theory]
    [InlineData("free", "", 2, "free")]
    [InlineData("name", "name", 2, "name02")]
    [InlineData("name", "name,name02", 2, "name03")]
    [InlineData("name07", "name07", 2, "name08")]
    [InlineData("name7", "name7", 3, "name008")]
    [InlineData("a1", "a1", 2, "a102")]
    [InlineData("7", "7", 2, "702")]
    public void IncrementName_counts_on_from_the_trailing_number(string preferred, string used, int width, string expected)
    {
        // Dropping empty entries turns "" into no used names at all.
        var usedNames = used.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => new HashedString(n)).ToList();
        Assert.Equal(expected, TextTools.IncrementName(preferred, usedNames, width));
    }
}
