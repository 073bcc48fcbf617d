/*
 * Loads a language with no texts into a fresh Localizer and compares the numbers it formats with
 * fixed strings, under the runtime's invariant globalization mode. English and French must give
 * their own separators without logging a warning, while German shows the fallback: a warning and
 * invariant separators. The log capture is opened before the language is loaded, because the
 * warning belongs to loading.
 */
using System.Globalization;
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Tests.Localization;

/// <summary>
/// The game runs without the runtime's culture data, so the shipped languages' cultures are made from
/// invariant data; their numbers must still read as each language's culture data writes them.
/// </summary>
public class ShippedLanguageTextTests
{
    [Fact]
    public void The_tests_run_without_culture_data_as_the_game_does()
    {
        // The switch must be both present and true; with real culture data the other tests would
        // prove nothing about the game's setting.
        Assert.True(AppContext.TryGetSwitch("System.Globalization.Invariant", out var invariant) && invariant);
    }

    [Theory]
    [InlineData(1234.56, "F0", "1235")]
    [InlineData(1234567.0, "N0", "1,234,567")]
    [InlineData(1234567.0, "#,0", "1,234,567")]
    [InlineData(-3.256, "0.##", "-3.26")]
    [InlineData(12.5, "000.#", "012.5")]
    [InlineData(0.5, "0.#%", "50%")]
    [InlineData(double.PositiveInfinity, "F0", "∞")]
    [InlineData(double.NegativeInfinity, "0.##", "-∞")]
    [InlineData(double.NaN, "F0", "NaN")]
    public void The_shipped_language_writes_numbers_as_before(double value, string format, string expected)
    {
        using var log = new LogCapture();
        var localizer = new Localizer();
        localizer.LoadLanguage("en-US", new Dictionary<HashedString, string>());

        Assert.Equal(expected, localizer.FormatNumber(value, format));
        // The value is narrowed to float and must give the same text: -3.256 is then stored less
        // exactly but still rounds to -3.26.
        Assert.Equal(expected, localizer.FormatNumber((float)value, format));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    /// <summary>French writes a decimal comma and groups thousands with a narrow no-break space, as its culture data does.</summary>
    [Theory]
    [InlineData(1234.56, "F0", "1235")]
    [InlineData(1234567.0, "N0", "1\u202F234\u202F567")]
    [InlineData(1234567.0, "#,0", "1\u202F234\u202F567")]
    [InlineData(-3.256, "0.##", "-3,26")]
    [InlineData(1234.5, "N1", "1\u202F234,5")]
    [InlineData(0.125, "0.#%", "12,5%")]
    [InlineData(double.PositiveInfinity, "F0", "∞")]
    public void French_writes_numbers_with_its_own_separators(double value, string format, string expected)
    {
        using var log = new LogCapture();
        var localizer = new Localizer();
        localizer.LoadLanguage("fr-FR", new Dictionary<HashedString, string>());

        Assert.Equal(expected, localizer.FormatNumber(value, format));
        // 1234567 fits a float exactly, so its grouped digits stay the same after the cast.
        Assert.Equal(expected, localizer.FormatNumber((float)value, format));
        Assert.Equal("fr", localizer.currentLanguage);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_shipped_language_is_named_by_its_locale()
    {
        var localizer = new Localizer();
        localizer.LoadLanguage("en-US", new Dictionary<HashedString, string>());

        Assert.Equal("en-US", localizer.currentLocale);
        Assert.Equal("en", localizer.currentLanguage);
    }

    [Fact]
    public void A_language_that_would_lose_its_own_separators_is_logged()
    {
        using var log = new LogCapture();
        var localizer = new Localizer();
        localizer.LoadLanguage("de-DE", new Dictionary<HashedString, string>());

        // The language still loads after the warning: its code is "de", but 1234.5 is written with
        // the invariant comma and point, where German would write 1.234,5.
        Assert.True(log.Contains("[Localizer] The runtime has no culture data: \"de-DE\"", LogLevel.Warning));
        Assert.Equal("de", localizer.currentLanguage);
        Assert.Equal("1,234.5", localizer.FormatNumber(1234.5, "N1"));
    }
}
