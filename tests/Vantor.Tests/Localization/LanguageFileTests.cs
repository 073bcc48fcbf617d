/*
 * Checks how the parser turns key=value text into a table, and that escaping a text and unescaping
 * it again gives the same text.
 */
namespace Vantor.Tests.Localization;

public class LanguageFileTests
{
    private static Dictionary<HashedString, string> Parse(string text)
    {
        var table = new Dictionary<HashedString, string>();
        Localizer.ParseLocalizationAsINI(text, table);
        return table;
    }

    /// <summary>
    /// Nothing is trimmed and a leading semicolon has no special meaning. Escapes are read from
    /// left to right: in the both case the file holds a, three backslashes, n and b; the first two
    /// backslashes become one and the third joins the n as a line feed.
    /// </summary>
    [Theory]
    [InlineData("greeting=Hello", "greeting", "Hello")]
    [InlineData("sum=a=b=c", "sum", "a=b=c")]
    [InlineData("key = value", "key ", " value")]
    [InlineData("multi=one\\ntwo", "multi", "one\ntwo")]
    [InlineData("slash=a\\\\b", "slash", "a\\b")]
    [InlineData("both=a\\\\\\nb", "both", "a\\\nb")]
    [InlineData(";comment=not a comment", ";comment", "not a comment")]
    [InlineData("empty=", "empty", "")]
    public void A_line_stores_everything_after_the_first_equals_under_the_exact_key(string line, string key, string value)
    {
        Assert.Equal(value, Parse(line)[key]);
    }

    [Fact]
    public void A_key_with_a_trailing_space_is_not_found_without_it()
    {
        Assert.False(Parse("key = value").ContainsKey("key"));
    }

    [Fact]
    public void Windows_line_ends_parse_like_unix_ones_and_lines_without_equals_are_skipped()
    {
        // The heading and the blank line have no equals sign and are dropped. Key a occurs twice
        // and the later value 3 wins, leaving two entries.
        const string unix = "# heading\na=1\n\nb=2\na=3";
        var windows = unix.Replace("\n", "\r\n");
        Assert.Equal(Parse(unix), Parse(windows));
        Assert.Equal(2, Parse(unix).Count);
        Assert.Equal("3", Parse(unix)["a"]);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("line\nfeed")]
    [InlineData("back\\slash")]
    [InlineData("back\\\nslash and feed")]
    public void Escaping_and_unescaping_round_trip(string text)
    {
        Assert.Equal(text, Localizer.UnescapeString(Localizer.EscapeString(text)));
    }
}
