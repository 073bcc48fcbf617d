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

    // A repeating cycle runs through the same seconds again: each text is made once and handed back after.
    [Theory]
    [InlineData(new[] { 3.0, 2.0, 1.0, 3.0 }, "3s")]
    [InlineData(new[] { 65.0, 5.0, 65.0 }, "5s")]
    [InlineData(new[] { 9.0, 0.0, -1.0, 9.5 }, "9s")]
    public void A_countdown_back_at_seconds_it_showed_hands_back_that_text(double[] seconds, string expected)
    {
        var countdown = new CountdownText(Language("en-US", "<number key=seconds format=0>s"));
        var first = countdown.For("timer_s", TimeSpan.FromSeconds(seconds[0]));
        foreach (var left in seconds[1..^1]) countdown.For("timer_s", TimeSpan.FromSeconds(left));

        var again = countdown.For("timer_s", TimeSpan.FromSeconds(seconds[^1]));

        Assert.Equal(expected, again);
        Assert.Same(first, again);
    }

    [Fact]
    public void A_key_loaded_again_with_another_text_shows_the_new_text_for_seconds_shown_before()
    {
        var localizer = Language("en-US", "<number key=seconds format=0>s");
        var countdown = new CountdownText(localizer);
        Assert.Equal("7s", countdown.For("timer_s", TimeSpan.FromSeconds(7)));
        countdown.For("timer_s", TimeSpan.FromSeconds(6));

        localizer.LoadLanguage("en-US", new Dictionary<HashedString, string> { ["timer_s"] = "<number key=seconds format=0> sec" });

        Assert.Equal("7 sec", countdown.For("timer_s", TimeSpan.FromSeconds(7)));
    }

    // A countdown of minutes shows a new text every second: making it costs that string and nothing else
    // (no piece of the key's tags, no digits as strings of their own, no growing of what it keeps).
    [Fact]
    public void A_new_second_costs_only_its_text()
    {
        var countdown = new CountdownText(Language("en-US", "<number key=seconds format=0>s"));
        countdown.For("timer_ms", TimeSpan.FromSeconds(600));
        var made = new List<string>(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var left = 599; left > 599 - 60; left--) made.Add(countdown.For("timer_ms", TimeSpan.FromSeconds(left)));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("9m 0s", made[^1]);
        // A string is its header and length (at most 24 bytes with padding) and two bytes a character.
        Assert.InRange(allocated, 0, made.Sum(text => 32L + 2 * text.Length));
    }

    [Fact]
    public void Past_the_kept_texts_every_second_still_reads_right()
    {
        var countdown = new CountdownText(Language("en-US", "<number key=seconds format=0>s"));
        for (var left = CountdownText.KeptTexts + 20; left >= 0; left--)
            Assert.Equal($"{left % 60}s", countdown.For("timer_s", TimeSpan.FromSeconds(left)));
        var back = CountdownText.KeptTexts + 5;
        Assert.Equal($"{back % 60}s", countdown.For("timer_s", TimeSpan.FromSeconds(back)));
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
