namespace Vantor.Tests.Text;

/// <summary>
/// A timer asks for its text every frame: while the whole seconds, the key and the language stay, the
/// same string comes back; any of them changing makes the new text.
/// </summary>
public class CountdownTextTests
{
    private static Localizer Language(string locale, string secondsFormat)
    {
        var localizer = new Localizer();
        localizer.LoadLanguage(locale, new Dictionary<HashedString, string>
        {
            ["timer_s"] = secondsFormat,
            ["timer_ms"] = "<number key=minutes format=0>m <number key=seconds format=0>s",
        });
        return localizer;
    }

    [Theory]
    [InlineData(5.9, "timer_s", 5.1, "timer_s", true, "5s")]
    [InlineData(5.0, "timer_s", 5.99, "timer_s", true, "5s")]
    [InlineData(5.0, "timer_s", 4.99, "timer_s", false, "4s")]
    [InlineData(-3.0, "timer_s", -0.5, "timer_s", true, "0s")]
    [InlineData(65.0, "timer_ms", 65.0, "timer_s", false, "5s")]
    [InlineData(65.0, "timer_s", 65.5, "timer_ms", false, "1m 5s")]
    public void The_same_text_comes_back_until_what_it_shows_changes(double first, string firstKey, double second, string secondKey, bool same, string expected)
    {
        var countdown = new CountdownText(Language("en-US", "<number key=seconds format=0>s"));
        var before = countdown.For(firstKey, TimeSpan.FromSeconds(first));

        var after = countdown.For(secondKey, TimeSpan.FromSeconds(second));

        Assert.Equal(expected, after);
        Assert.Equal(same, ReferenceEquals(before, after));
    }

    [Fact]
    public void Another_language_makes_the_text_again()
    {
        var localizer = Language("en-US", "<number key=seconds format=0>s");
        var countdown = new CountdownText(localizer);
        Assert.Equal("7s", countdown.For("timer_s", TimeSpan.FromSeconds(7)));

        localizer.LoadLanguage("de-DE", new Dictionary<HashedString, string> { ["timer_s"] = "<number key=seconds format=0> Sek." });

        Assert.Equal("7 Sek.", countdown.For("timer_s", TimeSpan.FromSeconds(7)));
    }
}
