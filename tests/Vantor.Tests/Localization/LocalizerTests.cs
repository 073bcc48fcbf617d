/*
 * Checks the localizer on its own, without the system that loads files. LocalizerTests fills the
 * look-up table directly and covers test modes, bracket references, formatters and number
 * shortening. LocalizerLanguageTests goes through LoadLanguage instead, which sets table, culture
 * and locale together and sends a message that a registered listener records.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Localization;

public class LocalizerTests
{
    /// <summary>
    /// Sets the table without loading a language, so no locale is set and no message is sent. A
    /// duplicate key makes ToDictionary throw.
    /// </summary>
    private static Localizer WithTable(params (string Key, string Value)[] entries) => new()
    {
        localizationLookup = entries.ToDictionary(e => new HashedString(e.Key), e => e.Value),
    };

    /// <summary>
    /// A missing key shows as itself between asterisks. Empty mode blanks both found and missing
    /// texts, and key mode shows the key even where a text exists.
    /// </summary>
    [Theory]
    [InlineData(TestMode.normal, "present", "Here")]
    [InlineData(TestMode.normal, "absent", "*absent*")]
    [InlineData(TestMode.empty, "present", "")]
    [InlineData(TestMode.empty, "absent", "")]
    [InlineData(TestMode.localizationKeys, "present", "*present*")]
    [InlineData(TestMode.localizationKeys, "absent", "*absent*")]
    public void Look_up_follows_the_test_mode(TestMode mode, string key, string expected)
    {
        var localizer = WithTable(("present", "Here"));
        localizer.testMode = mode;
        Assert.Equal(expected, localizer[key]);
    }

    /// <summary>
    /// A token is the innermost bracket pair: in [[one_ref]]! the inner pair is replaced and the
    /// outer brackets stay as text. Brackets without a partner also stay, and an unknown reference
    /// becomes the key in asterisks.
    /// </summary>
    [Theory]
    [InlineData("plain", "Plain text")]
    [InlineData("one_ref", "Go to Shop now")]
    [InlineData("nested", "[Go to Shop now]!")]
    [InlineData("missing_ref", "Buy *nowhere*")]
    [InlineData("trailing", "Shop ] end")]
    [InlineData("double_open", "[Shop")]
    public void Square_bracket_references_expand_to_other_texts(string key, string expected)
    {
        var localizer = WithTable(
            ("plain", "Plain text"),
            ("shop", "Shop"),
            ("one_ref", "Go to [shop] now"),
            ("nested", "[[one_ref]]!"),
            ("missing_ref", "Buy [nowhere]"),
            ("trailing", "[shop] ] end"),
            ("double_open", "[[shop]"));
        Assert.Equal(expected, localizer.Localize(key));
    }

    [Fact]
    public void A_reference_cycle_stops_at_a_small_depth_leaves_the_token_and_logs_once()
    {
        using var log = new LogCapture();
        var localizer = WithTable(("a", "A[b]"), ("b", "B[a]"));
        var text = localizer.Localize("a");
        // The text of a gives the first A, then eight nested replacements add BABABABA, and the
        // ninth reference is left as [b].
        Assert.Equal("ABABABABA[b]", text);
        // Hitting the same cycle a second time must not add another error to the log.
        localizer.Localize("a");
        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("[LocalizationReferenceReplacer]"));
    }

    [Fact]
    public void Formatters_run_default_first_then_in_argument_order()
    {
        // The default step expands [label] first, which brings in {unit}, so the text replacer can
        // turn that into coins. The {unit} that arrives as the value of amount is not scanned
        // again and stays. The number replacer runs last and writes 2.4 with format F1.
        var localizer = WithTable(("price", "[label]: {amount} <number key=cash format=F1>"), ("label", "Cost {unit}"));
        var text = localizer.Localize("price",
            new TextReplacer { { "amount", "{unit}" }, { "unit", "coins" } },
            new NumberReplacer { { "cash", 2.4 } });
        Assert.Equal("Cost coins: {unit} 2.4", text);
    }

    /// <summary>
    /// At exactly 1000 the name K already applies. Above the largest entry the number just grows:
    /// 7e12 / 1e9 gives 7000 and B. Values below 1000, negative ones, NaN and infinity come back
    /// unchanged with a null name.
    /// </summary>
    [Theory]
    [InlineData(999, 999, null)]
    [InlineData(1000, 1, "K")]
    [InlineData(1500, 1.5, "K")]
    [InlineData(2.5e6, 2.5, "M")]
    [InlineData(7e12, 7000, "B")]
    [InlineData(0.5, 0.5, null)]
    [InlineData(0, 0, null)]
    [InlineData(-5000, -5000, null)]
    [InlineData(double.NaN, double.NaN, null)]
    [InlineData(double.PositiveInfinity, double.PositiveInfinity, null)]
    public void ShortenNumber_divides_by_the_largest_named_power_not_above_the_number(double number, double shortened, string? name)
    {
        var localizer = new Localizer
        {
            numberNameEntries =
            [
                new NumberNameEntry { log10 = 3, name = "K" },
                new NumberNameEntry { log10 = 6, name = "M" },
                new NumberNameEntry { log10 = 9, name = "B" },
            ],
        };
        localizer.ShortenNumber(number, out var actual, out var actualName);
        // Compared to nine decimals, since the division may leave a rounding error.
        Assert.Equal(shortened, actual, 9);
        Assert.Equal(name, actualName);
    }

    [Fact]
    public void The_empty_entry_at_zero_counts_as_no_name()
    {
        // An entry with log10 0 stands for a divisor of 1, so 12 stays 12, and its missing name is
        // reported as null.
        var localizer = new Localizer { numberNameEntries = [new NumberNameEntry { log10 = 0 }, new NumberNameEntry { log10 = 3, name = "K" }] };
        localizer.ShortenNumber(12, out var shortened, out var name);
        Assert.Equal(12, shortened);
        Assert.Null(name);
    }

    [Fact]
    public void An_empty_table_never_shortens()
    {
        new Localizer().ShortenNumber(5e9, out var shortened, out var name);
        Assert.Equal(5e9, shortened);
        Assert.Null(name);
    }
}

public class LocalizerLanguageTests : IDisposable
{
    private sealed class Listener : IMessageObserver
    {
        /// <summary>
        /// Stays null until a language-loaded message arrives, so the test's use of it also fails
        /// if nothing was announced.
        /// </summary>
        public SmartDictionary? heard;
    }

    private readonly Listener listener = new();

    public LocalizerLanguageTests() =>
        Messenger.RegisterObserver(Localizer.MESSAGE_LANGUAGE_LOADED, listener, (SmartDictionary p) => listener.heard = p);

    /// <summary>
    /// The messenger is static, so the listener has to be removed or it would go on receiving
    /// messages from later tests.
    /// </summary>
    public void Dispose() => Messenger.RemoveObserver(listener);

    [Fact]
    public void Loading_a_language_replaces_table_and_culture_and_announces_it()
    {
        // The old entry is there to show that loading replaces the table and does not merge into
        // it.
        var localizer = new Localizer { localizationLookup = new Dictionary<HashedString, string> { ["old"] = "x" } };
        localizer.LoadLanguage("de-DE", new Dictionary<HashedString, string> { ["hello"] = "Hallo" });

        Assert.Equal("Hallo", localizer["hello"]);
        Assert.False(localizer.ContainsKey("old"));
        Assert.Equal("de-DE", localizer.currentLocale);
        Assert.Equal("de", localizer.currentLanguage);
        Assert.Equal("de-DE", listener.heard![Localizer.PARAM_LOCALE]);
        Assert.Same(localizer, listener.heard[Localizer.PARAM_LOCALIZER]);
    }

    /// <summary>
    /// N2 groups thousands with the culture's separator, whereas 0.00 and F1 do not group; the
    /// decimal sign follows the culture in all of them.
    /// </summary>
    [Theory]
    [InlineData("en-US", "N2", "1,234.56")]
    [InlineData("de-DE", "N2", "1.234,56")]
    [InlineData("de-DE", "0.00", "1234,56")]
    [InlineData("en-US", "F1", "1234.6")]
    public void FormatNumber_uses_the_loaded_culture(string locale, string format, string expected)
    {
        var localizer = new Localizer();
        localizer.LoadLanguage(locale, new Dictionary<HashedString, string>());
        Assert.Equal(expected, localizer.FormatNumber(1234.56, format));
        // The decimal argument must format just like the double above.
        Assert.Equal(expected, localizer.FormatNumber(1234.56m, format));
    }

    [Fact]
    public void Before_any_language_numbers_follow_the_process_culture_and_there_is_no_locale()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Pins the culture so that the expected text does not depend on the machine; the
            // finally block puts the old one back even if an assertion fails.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            var localizer = new Localizer();
            Assert.Null(localizer.currentLocale);
            Assert.Null(localizer.currentLanguage);
            Assert.Equal("1234.50", localizer.FormatNumber(1234.5m, "0.00"));
            Assert.Equal("*anything*", localizer["anything"]);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
