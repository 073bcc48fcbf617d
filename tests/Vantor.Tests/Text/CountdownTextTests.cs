/*
 * Checks when CountdownText may hand back its kept characters and when it has to write them again.
 * Language builds a localizer with a seconds text chosen by the test and a fixed minutes text, and
 * Written turns one Write call into a string to compare. The tests then change one thing at a
 * time: the seconds, the key, the loaded table or the language. The order of writes matters,
 * because what was written before decides what is kept.
 */
using TestSupport;

namespace Vantor.Tests.Text;

/// <summary>
/// A timer asks for its text every frame: while the whole seconds, the key and the language stay, the
/// same characters come back without a byte made; any of them changing writes the new text.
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

    private static string Written(CountdownText countdown, string key, double seconds) =>
        countdown.Write(key, TimeSpan.FromSeconds(seconds)).ToString();

    /// <summary>
    /// Time is cut to whole seconds and never goes below zero: 5.9 and 5.1 both show 5s, 4.99 shows
    /// 4s, and -3 and -0.5 both show 0s. The last two rows change the key, so 65 seconds goes from
    /// 1m 5s to 5s, the seconds part alone.
    /// </summary>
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
        var before = Written(countdown, firstKey, first);

        var after = Written(countdown, secondKey, second);

        Assert.Equal(expected, after);
        Assert.Equal(same, before == after);
        // Equal strings do not prove reuse, since Written makes a new string per call; the
        // allocation count does.
        if (same) Assert.Equal(0, SteadyAllocations.Fewest(() => countdown.Write(secondKey, TimeSpan.FromSeconds(second))));
    }

    [Fact]
    public void A_key_loaded_again_with_another_text_shows_the_new_text_for_seconds_shown_before()
    {
        var localizer = Language("en-US", "<number key=seconds format=0>s");
        var countdown = new CountdownText(localizer);
        Assert.Equal("7s", Written(countdown, "timer_s", 7));
        // Moves the countdown off 7, so that the 7 asked for below was shown earlier but is not
        // the latest text.
        Written(countdown, "timer_s", 6);

        // The locale name stays en-US, so a change of name cannot be what gives the new text away.
        localizer.LoadLanguage("en-US", new Dictionary<HashedString, string> { ["timer_s"] = "<number key=seconds format=0> sec" });

        Assert.Equal("7 sec", Written(countdown, "timer_s", 7));
    }

    // Ten minutes counting down to nine: each new second reads as the key localised afresh.
    [Fact]
    public void Every_new_second_writes_its_text()
    {
        var localizer = Language("en-US", "<number key=seconds format=0>s");
        var countdown = new CountdownText(localizer);
        var numbers = new NumberReplacer();

        for (var left = 600; left >= 540; left--)
        {
            // The same replacer is filled again for each second, replacing the values of the
            // second before.
            numbers.AddDefaultTimeSpanKeys(TimeSpan.FromSeconds(left));
            Assert.Equal(localizer.Localize("timer_ms", numbers), Written(countdown, "timer_ms", left));
        }
        // Asks again for the last second of the loop and compares it with a literal, as the loop
        // only compares two computed texts.
        Assert.Equal("9m 0s", Written(countdown, "timer_ms", 540));
    }

    [Fact]
    public void Another_language_makes_the_text_again()
    {
        var localizer = Language("en-US", "<number key=seconds format=0>s");
        var countdown = new CountdownText(localizer);
        Assert.Equal("7s", Written(countdown, "timer_s", 7));

        localizer.LoadLanguage("de-DE", new Dictionary<HashedString, string> { ["timer_s"] = "<number key=seconds format=0> Sek." });

        Assert.Equal("7 Sek.", Written(countdown, "timer_s", 7));
    }
}
