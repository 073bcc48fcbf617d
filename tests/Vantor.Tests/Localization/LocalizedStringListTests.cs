/*
 * Checks look-up and assignment on a list of strings tagged by language code, in which a code may
 * occur twice.
 */
namespace Vantor.Tests.Localization;

public class LocalizedStringListTests
{
    /// <summary>
    /// The two en entries tell the look-ups apart: GetStringForLanguage returns the last one, the
    /// indexer the first. The empty code marks the fallback.
    /// </summary>
    private static LocalizedStringList Sample() =>
    [
        new LocalizedString("", "any"),
        new LocalizedString("en", "first en"),
        new LocalizedString("de", "Deutsch"),
        new LocalizedString("en", "last en"),
    ];

    [Theory]
    [InlineData("en", false, "last en")]
    [InlineData("de", true, "Deutsch")]
    [InlineData("fr", false, null)]
    [InlineData("fr", true, "any")]
    public void GetStringForLanguage_prefers_the_language_then_the_fallback_when_allowed(string code, bool allowFallback, string? expected)
    {
        Assert.Equal(expected, Sample().GetStringForLanguage(code, allowFallback));
    }

    [Fact]
    public void The_indexer_reads_the_first_entry_and_sets_or_appends()
    {
        var list = Sample();
        Assert.Equal("first en", list["en"]);
        Assert.Null(list["fr"]);
        list["de"] = "neu";
        list["fr"] = "français";
        Assert.Equal("neu", list.GetLanguageEntry("de")!.value);
        // Setting de overwrote its entry in place and setting fr appended one, so 4 entries became
        // 5.
        Assert.Equal(5, list.Count);
    }
}
