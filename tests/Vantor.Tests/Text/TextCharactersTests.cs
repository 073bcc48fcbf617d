/*
 * Checks that text written as characters equals the text the localizer makes as a string, and that
 * writing it allocates nothing once warm. CountdownText, ShortNumberText and
 * Localizer.AppendLocalized are the writers under test; their output is compared with a literal
 * and, in most tests, with Localizer.Localize as well. Tests on stale text change the language,
 * the table or the test mode between two writes. The allocation test drives a label through the
 * delegates that Writer builds, and borrows the process-wide localizer while it runs.
 */
using System.Text;
using Engine.Hosting;
using Engine.UI;
using TestSupport;

namespace Vantor.Tests.Text;

/// <summary>
/// Countdowns and shortened figures written as characters (into a builder, then the label's buffer) must
/// read exactly as the string path's text, in every form and language, and once warm make nothing at all.
/// </summary>
public sealed class TextCharactersTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The entry for power 0 has a null name, so figures below a thousand are written without a
    /// suffix.
    /// </summary>
    private static readonly List<NumberNameEntry> Names =
    [
        new NumberNameEntry { log10 = 0, name = null },
        new NumberNameEntry { log10 = 3, name = "K" },
        new NumberNameEntry { log10 = 6, name = "M" },
        new NumberNameEntry { log10 = 9, name = "B" },
    ];

    // The game's texts of these keys, and a few made to reach the other paths.
    private static Dictionary<HashedString, string> English() => new()
    {
        ["timer_dh"] = "<number key=days format=0>d <number key=hours format=0>h",
        ["timer_hm"] = "<number key=hours format=0>h <number key=minutes format=0>m",
        ["timer_ms"] = "<number key=minutes format=0>m <number key=seconds format=0>s",
        ["timer_s"] = "<number key=seconds format=0>s",
        ["boost"] = "<number key=totalHours floor format=0>:<number key=minutes format=00>:<number key=seconds format=00>",
        ["in_timer"] = "[in] <number key=seconds format=0>s",
        ["in"] = "in",
        ["shortened_number"] = "{number}{numberSpace}{numberName}",
        ["number_then_name"] = "<number key=number format=0.0>{numberName}",
        ["shorten_number_int"] = "<shortnumber key=number format=0.## floorWithoutSuffix=true>",
        ["plain"] = "<shortnumber key=number>",
        ["pair"] = "<shortnumber key=number format=0.## floorWithoutSuffix=true>/<shortnumber key=other format=0.## floorWithoutSuffix=true>",
        ["own_template"] = "<shortnumber key=number locKey=number_then_name>",
        ["unknown_number"] = "<shortnumber key=missing> left",
        ["wallet"] = "<number key=number> = <shortnumber key=number>",
    };

    /// <summary>
    /// English builds a new dictionary on each call, so a test may edit its table without touching
    /// that of another.
    /// </summary>
    private static Localizer Language(string locale = "en-US", Dictionary<HashedString, string>? table = null)
    {
        var localizer = new Localizer { numberNameEntries = Names };
        localizer.LoadLanguage(locale, table ?? English());
        return localizer;
    }

    /// <summary>
    /// 3725 seconds are 1 h 2 m 5 s, and 90061 are 1 d 1 h 1 m 1 s. boost shows total hours, so the
    /// latter starts with 25 where timer_dh splits it into 1d 1h. A negative time counts as zero,
    /// the bracketed [in] is replaced by the text of the key in, and an unknown key comes back
    /// between asterisks.
    /// </summary>
    public static TheoryData<string, double, string> Countdowns => new()
    {
        { "timer_s", 5.9, "5s" },
        { "timer_ms", 65, "1m 5s" },
        { "timer_hm", 3725, "1h 2m" },
        { "timer_dh", 90061, "1d 1h" },
        { "boost", 3725, "1:02:05" },
        { "boost", 90061, "25:01:01" },
        { "boost", -4, "0:00:00" },
        { "in_timer", 7, "in 7s" },
        { "no_such_timer", 7, "*no_such_timer*" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void A_countdowns_characters_read_as_its_string(string key, double seconds, string expected)
    {
        var localizer = Language();
        var left = TimeSpan.FromSeconds(seconds);
        var numbers = new NumberReplacer();
        // Brings the string side to what CountdownText shows: negative times become zero and
        // fractions of a second are dropped, so 5.9 is compared as 5.
        numbers.AddDefaultTimeSpanKeys(left <= TimeSpan.Zero ? TimeSpan.Zero : TimeSpan.FromSeconds(Math.Floor(seconds)));

        var written = new CountdownText(localizer).Write(key, left).ToString();

        Assert.Equal(expected, written);
        Assert.Equal(localizer.Localize(key, numbers), written);
    }

    /// <summary>
    /// Figures are cut, not rounded: 2,999,999,999 reads 2.99 B and 12.345 reads 12.34.
    /// own_template differs, because its template formats the number with a tag of its own: 1550
    /// becomes 1.55 and its 0.0 format rounds that to 1.6. An unknown number gives a question mark
    /// and leaves the rest of the text in place.
    /// </summary>
    public static TheoryData<string, double, double, string> ShortNumbers => new()
    {
        { "shorten_number_int", 999.99, 0, "999" },
        { "shorten_number_int", 1500, 0, "1.5 K" },
        { "shorten_number_int", 1_234_567, 0, "1.23 M" },
        { "shorten_number_int", 2_999_999_999, 0, "2.99 B" },
        { "shorten_number_int", 0, 0, "0" },
        { "plain", 1500, 0, "1.50 K" },
        { "plain", 12.345, 0, "12.34" },
        { "pair", 12, 40_000, "12/40 K" },
        { "own_template", 1550, 0, "1.6K" },
        { "unknown_number", 5, 0, "? left" },
        { "wallet", 1500, 0, "1500 = 1.50 K" },
        { "no_such_key", 5, 0, "*no_such_key*" },
    };

    [Theory]
    [MemberData(nameof(ShortNumbers))]
    public void A_short_numbers_characters_read_as_its_string(string key, double number, double other, string expected)
    {
        var localizer = Language();
        var shortNumbers = new ShortNumberReplacer(localizer) { ["number"] = number, ["other"] = other };
        var numbers = new NumberReplacer { ["number"] = number };

        // The figures go in twice, as arguments and inside the replacers, and the two must agree.
        // decimals matches the two places the short tags show.
        var written = new ShortNumberText(decimals: 2, wholeWithoutName: true, localizer).Write(key, number, other, numbers, shortNumbers).ToString();

        Assert.Equal(expected, written);
        Assert.Equal(localizer.Localize(key, numbers, shortNumbers), written);
    }

    [Fact]
    public void Another_language_or_table_writes_the_new_text_for_the_same_numbers()
    {
        // Both writers are built once and kept through the language changes, since new ones would
        // have nothing stale to show.
        var localizer = Language();
        var countdown = new CountdownText(localizer);
        var shortened = new ShortNumberText(decimals: 2, wholeWithoutName: true, localizer);
        var shortNumbers = new ShortNumberReplacer(localizer) { ["number"] = 1500 };
        Assert.Equal("in 7s", countdown.Write("in_timer", TimeSpan.FromSeconds(7)).ToString());
        Assert.Equal("1.5 K", shortened.Write("shorten_number_int", 1500, 0, shortNumbers).ToString());

        // Begins as a copy of the English texts, so just the two entries changed below can alter
        // the output. Neither is the key asked for: both are reached through a reference or a
        // template.
        var german = English();
        german["in"] = "noch";
        german["shortened_number"] = "{number}{numberSpace}{numberName}.";
        localizer.LoadLanguage("de-DE", german);

        // Same key and same seconds as before, so the language alone has to cause the new text.
        Assert.Equal("noch 7s", countdown.Write("in_timer", TimeSpan.FromSeconds(7)).ToString());
        Assert.Equal("1.5 K.", shortened.Write("shorten_number_int", 1500, 0, shortNumbers).ToString());

        // The same language loaded again with other texts: the referenced key's new text shows at the next second.
        german["in"] = "nur noch";
        // Passes a new dictionary under the same locale name, so the table differs while the
        // language does not.
        localizer.LoadLanguage("de-DE", new Dictionary<HashedString, string>(german));
        Assert.Equal("nur noch 6s", countdown.Write("in_timer", TimeSpan.FromSeconds(6)).ToString());
    }

    [Fact]
    public void A_keys_text_replaced_in_the_table_or_a_test_mode_is_not_shown_stale()
    {
        var localizer = Language();
        var numbers = new NumberReplacer();
        numbers.AddDefaultTimeSpanKeys(TimeSpan.FromSeconds(7));
        Assert.Equal("in 7s", Appended(localizer, "in_timer", numbers));

        // Edits the table in place without LoadLanguage, so the localizer has to notice the
        // changed text itself.
        localizer.localizationLookup["in_timer"] = "[in] <number key=seconds format=0> s";
        Assert.Equal("in 7 s", Appended(localizer, "in_timer", numbers));

        // The test mode takes precedence over the table: first the key between asterisks is
        // written, then nothing at all.
        localizer.testMode = TestMode.localizationKeys;
        Assert.Equal("*in_timer*", Appended(localizer, "in_timer", numbers));
        localizer.testMode = TestMode.empty;
        Assert.Equal("", Appended(localizer, "in_timer", numbers));
    }

    /// <summary>
    /// Compares the characters with the string path on every call, so the callers' literals check
    /// both.
    /// </summary>
    private static string Appended(Localizer localizer, string key, ITextFormatter formatter)
    {
        var output = new StringBuilder();
        localizer.AppendLocalized(key, formatter, output);
        Assert.Equal(localizer.Localize(key, formatter), output.ToString());
        return output.ToString();
    }

    /// <summary>A formatter that only knows strings: the characters path reaches it through its string.</summary>
    private sealed class Shouting : ITextFormatter
    {
        public string FormatText(string input) => input.ToUpperInvariant();
    }

    [Fact]
    public void A_formatter_without_a_characters_path_still_takes_part_in_the_chain()
    {
        var localizer = Language();
        var shortNumbers = new ShortNumberReplacer(localizer) { ["number"] = 1500 };
        var output = new StringBuilder();

        // The formatters run in the order given: the figure is already 1.5 K when Shouting gets
        // it, and upper-casing changes nothing. Were Shouting first, it would upper-case the tag
        // itself.
        localizer.AppendLocalized("shorten_number_int", shortNumbers, new Shouting(), output);

        Assert.Equal("1.5 K", output.ToString());
        // AppendLocalized adds to what the builder holds, so the first text has to go.
        output.Clear();
        // With no number formatter in the chain the tag is still there, and its upper-cased form
        // proves that Shouting was called.
        localizer.AppendLocalized("timer_s", new Shouting(), output);
        Assert.Equal("<NUMBER KEY=SECONDS FORMAT=0>S", output.ToString());
    }

    /// <summary>
    /// Each name needs an arm in the switch of Writer, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Writers => new() { "countdown", "short number", "localized label" };

    /// <summary>
    /// One new shown text a step, never one shown before: a countdown through new seconds, a figure
    /// rising through new shortened values, a badge's count set through the label's localizing setter.
    /// </summary>
    private static Action<Label, int> Writer(string name, Localizer localizer) => name switch
    {
        "countdown" => Countdown(new CountdownText(localizer)),
        "short number" => Shortened(new ShortNumberText(decimals: 2, wholeWithoutName: true, localizer), new ShortNumberReplacer(localizer), new NumberReplacer()),
        "localized label" => Localized(new ShortNumberReplacer(localizer), new TextReplacer()),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// One second less per step: step 0 is 100,000 seconds and reads 46m 40s, step 1 reads 46m 39s.
    /// The hours are not shown, so the texts would repeat after 3,600 steps.
    /// </summary>
    private static Action<Label, int> Countdown(CountdownText countdown) =>
        (label, step) => label.SetText(countdown.Write("timer_ms", TimeSpan.FromSeconds(100_000 - step)));

    private static Action<Label, int> Shortened(ShortNumberText text, ShortNumberReplacer shortNumbers, NumberReplacer numbers) =>
        (label, step) =>
        {
            // Step 0 gives 1,000,000 and step 1 gives 1,010,000, so the unshortened part of the
            // wallet text changes with every step.
            var figure = 1_000_000 + 10_000.0 * step;
            // The wallet text holds a number tag and a shortnumber tag, so both replacers need the
            // new figure before Write runs.
            shortNumbers["number"] = numbers["number"] = figure;
            label.SetText(text.Write("wallet", figure, 0, numbers, shortNumbers));
        };

    /// <summary>
    /// Goes through the label's own setter, with a TextReplacer in the chain that has no keys to
    /// fill.
    /// </summary>
    private static Action<Label, int> Localized(ShortNumberReplacer shortNumbers, TextReplacer texts) =>
        (label, step) =>
        {
            shortNumbers["number"] = step;
            label.SetLocalized("shorten_number_int", shortNumbers, texts);
        };

    [Theory]
    [MemberData(nameof(Writers))]
    public void Writing_new_texts_into_a_label_allocates_nothing_once_warm(string name)
    {
        var localizer = Language();
        // Saved before the try block, as this localizer belongs to the whole process and has to be
        // put back whatever happens.
        var previous = LocalizationSystem.localizer.numberNameEntries;
        var previousTable = LocalizationSystem.localizer.localizationLookup;
        // The label's setter localises through the process's localizer.
        LocalizationSystem.localizer.numberNameEntries = Names;
        LocalizationSystem.localizer.localizationLookup = English();
        try
        {
            var label = UIObject.Create("label").AddComponent<Label>();
            // The writer and its closures are made here, outside the measured delegate, so their
            // own allocations do not count.
            var write = Writer(name, localizer);
            var step = 0;
            // Through the pools' first arrays.
            for (; step < 168; step++) write(label, step);
            // Taken after the warm-up and outside the measurement, for the comparison at the end.
            var before = label.Text;

            var allocated = SteadyAllocations.Fewest(() =>
            {
                // step is captured and keeps rising, so running the delegate again writes further
                // texts instead of repeating kept ones.
                for (var i = 0; i < 60; i++) write(label, step++);
            });

            Assert.Equal(0, allocated);
            // Shows that the label really changed; otherwise a writer that did nothing would pass
            // with zero bytes.
            Assert.NotEqual(before, label.Text);
        }
        finally
        {
            LocalizationSystem.localizer.numberNameEntries = previous;
            LocalizationSystem.localizer.localizationLookup = previousTable;
        }
    }
}
