/*
 * Checks how NumberReplacer turns number tags in a text into formatted numbers. Most tests format
 * with the shared cash replacer and compare the outcome with a literal, covering the arithmetic
 * properties, tags to be left alone, and input that cannot be used. Bad properties and formats
 * still give a text but also leave a log entry, which LogCapture collects while it is in scope.
 * The last test compares a reused replacer with a new one.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Text;

public class NumberReplacerTests
{
    /// <summary>
    /// Shared by the tests of this class, so none of them may change its numbers; those that need
    /// other values build their own replacer.
    /// </summary>
    private static readonly NumberReplacer cash = new() { { "cash", 1234.567 }, { "zero", 0 }, { "negative", -7.5 } };

    /// <summary>
    /// Truncating differs from formatting: truncatePlaces=1 cuts 1234.567 to 1234.5, where F1 alone
    /// would round to 1234.6. Without a value it cuts to no places, and -1 leaves the number whole.
    /// A scale of 0.001 gives 1.234567, hence 1 with floor and 2 with ceil. translate and add both
    /// add: 1234.567 + 1 + 0.5 = 1236.067. mod keeps the sign of the number, so -7.5 gives -1.5.
    /// </summary>
    [Theory]
    [InlineData("<number key=cash>", "1235")]
    [InlineData("<number=cash format=F2>", "1234.57")]
    [InlineData("<number key=cash truncatePlaces=1 format=F1>", "1234.5")]
    [InlineData("<number key=cash scale=0.001 floor>", "1")]
    [InlineData("<number key=cash scale=0.001 ceil>", "2")]
    [InlineData("<number key=cash translate=1 add=0.5 format=F3>", "1236.067")]
    [InlineData("<number key=cash multiply=2 format=F1>", "2469.1")]
    [InlineData("<number key=cash mod=1000>", "235")]
    [InlineData("<number key=negative mod=2 format=F1>", "-1.5")]
    [InlineData("<number key=negative abs format=F1>", "7.5")]
    [InlineData("<number key=cash truncatePlaces format=F2>", "1234.00")]
    [InlineData("<number key=cash truncatePlaces=-1 format=F3>", "1234.567")]
    [InlineData("<number key=cash format=0.00>", "1234.57")]
    [InlineData("<number key=missing>", "?")]
    [InlineData("<number>", "?")]
    [InlineData("<NUMBER key=cash>", "1235")]
    [InlineData("<numbers key=cash>", "1235")]
    public void Number_tags_transform_and_format_the_named_number(string input, string expected)
    {
        Assert.Equal(expected, cash.FormatText(input));
    }

    /// <summary>
    /// A space before the name is enough to make a tag foreign, and it is then copied as it stands.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>red</color> <number key=cash>", "<color=#FF0000>red</color> 1235")]
    [InlineData("< number key=cash>", "< number key=cash>")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    public void Other_tags_stay_untouched(string input, string expected)
    {
        Assert.Equal(expected, cash.FormatText(input));
    }

    [Fact]
    public void Inverting_zero_writes_the_invariant_text_for_infinity()
    {
        // Floating-point division by zero gives infinity instead of throwing.
        Assert.Equal(double.PositiveInfinity.ToString(System.Globalization.CultureInfo.InvariantCulture), cash.FormatText("<number key=zero invert>"));
    }

    [Fact]
    public void A_property_that_does_not_read_as_a_number_gives_its_default_and_is_logged()
    {
        using var log = new LogCapture();
        Assert.Equal("1235", cash.FormatText("<number key=cash scale=lots>"));
        // Either log level will do; the test requires an entry, not a certain kind.
        Assert.NotEmpty(log.Messages(LogLevel.Exception).Concat(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void An_unusable_format_falls_back_to_whole_numbers_with_an_error()
    {
        using var log = new LogCapture();
        // The precision is too large for .NET to accept, so 1234.567 is written as the whole
        // number 1235.
        Assert.Equal("1235", cash.FormatText("<number key=cash format=F9999999999>"));
        Assert.True(log.Contains("[NumberReplacer]", LogLevel.Error));
    }

    [Fact]
    public void Time_span_keys_hold_totals_and_components()
    {
        var replacer = new NumberReplacer();
        replacer.AddDefaultTimeSpanKeys(new TimeSpan(1, 2, 30, 15));
        // hours is the part left beside the days, 2, while totalHours is the whole span,
        // 26.504..., cut to 26.5.
        Assert.Equal("1 d 2 h 30 m 15 s, 26.5 h", replacer.FormatText("<number key=days> d <number key=hours> h <number key=minutes> m <number key=seconds> s, <number key=totalHours truncatePlaces=1 format=F1> h"));
    }

    [Fact]
    public void Numbers_use_a_point_whatever_the_thread_culture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            // Under de-DE a culture-bound format would write 1234,57.
            Assert.Equal("1234.57", cash.FormatText("<number key=cash format=F2>"));
        }
        finally
        {
            // Restored even when the assertion fails, so that later code does not run under the
            // German culture.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    // A replacer keeps each tag's parsed properties; the texts it makes later must be those of a fresh one.
    [Theory]
    [InlineData("<number key=cash scale=0.001 floor>")]
    [InlineData("<number key=cash format=F1 format=F3>")]
    [InlineData("<number=cash format=F2> of <number key=total truncatePlaces=1 format=F1>")]
    [InlineData("<number key=cash%20x>")]
    public void A_kept_tag_formats_later_numbers_as_a_fresh_replacer_does(string input)
    {
        var kept = new NumberReplacer { { "cash", 1 }, { "total", 2 } };
        // The first round parses the tags and the later ones can reuse them, with values that
        // differ in sign and size.
        foreach (var (value, total) in new[] { (1234.567, 9.99), (-7.5, 0), (0.25, 1e9) })
        {
            (kept["cash"], kept["total"]) = (value, total);
            var fresh = new NumberReplacer { { "cash", value }, { "total", total } };
            Assert.Equal(fresh.FormatText(input), kept.FormatText(input));
        }
    }
}
