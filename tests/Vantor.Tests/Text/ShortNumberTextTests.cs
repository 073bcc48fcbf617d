using TestSupport;

namespace Vantor.Tests.Text;

/// <summary>
/// A shortened figure's characters are kept while the figure it shows stays: every text handed back must
/// read as a fresh formatting of the same numbers would, across the tags' cut decimals, the power names,
/// the key and the language.
/// </summary>
public class ShortNumberTextTests
{
    private const string Pair = "pair";
    private const string Single = "single";

    private static Localizer Language(string locale = "en-US", string separator = "/")
    {
        var localizer = new Localizer
        {
            numberNameEntries =
            [
                new NumberNameEntry { log10 = 0, name = null },
                new NumberNameEntry { log10 = 3, name = "K" },
                new NumberNameEntry { log10 = 6, name = "M" },
                new NumberNameEntry { log10 = 9, name = "B" },
            ],
        };
        localizer.LoadLanguage(locale, new Dictionary<HashedString, string>
        {
            ["shortened_number"] = "{number}{numberSpace}{numberName}",
            [Pair] = "<shortnumber key=a format=0.## floorWithoutSuffix=true>" + separator + "<shortnumber key=b format=0.## floorWithoutSuffix=true>",
            [Single] = "<shortnumber key=a format=0.##>",
        });
        return localizer;
    }

    private static string Fresh(Localizer localizer, string key, double a, double b) =>
        localizer.Localize(key, new ShortNumberReplacer(localizer) { ["a"] = a, ["b"] = b });

    // As a caller does: the replacer's numbers set to the figures, then the text asked for them.
    private static string Shown(ShortNumberText kept, ShortNumberReplacer numbers, string key, double a, double b)
    {
        (numbers["a"], numbers["b"]) = (a, b);
        return kept.Write(key, a, b, numbers).ToString();
    }

    /// <summary>Pairs of figures set in turn, each row one text's life.</summary>
    public static TheoryData<string, double[]> Lives => new()
    {
        { Pair, new[] { 12.0, 12.9, 13.0, 13.2, 12.0 } },
        { Pair, new[] { 999.0, 999.99, 1000.0, 1004.99, 1005.0, 1010.0, 999.0 } },
        { Pair, new[] { 1_234_000.0, 1_234_999.0, 1_235_000.0, 999_999_999.0, 1e9, 0.0, -5.0 } },
        { Single, new[] { 0.001, 0.009, 0.01, 0.0199, 0.02, 1.555, 1.559, 1.56 } },
        { Single, new[] { 5e20, 5.0000001e20, 5.01e20, double.PositiveInfinity, double.NaN, double.NaN, 3.0 } },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void Every_text_handed_back_reads_as_a_fresh_formatting_of_its_numbers(string key, double[] figures)
    {
        var localizer = Language();
        // The pair's tags floor a figure below a thousand; the single's do not.
        var kept = new ShortNumberText(decimals: 2, wholeWithoutName: key == Pair, localizer);
        var numbers = new ShortNumberReplacer(localizer);
        foreach (var figure in figures)
            Assert.Equal(Fresh(localizer, key, figure, 40_000), Shown(kept, numbers, key, figure, 40_000));
    }

    [Theory]
    [InlineData(1_234_000.0, 1_234_999.0, true)]
    [InlineData(12.0, 12.5, true)]
    [InlineData(12.0, 13.0, false)]
    [InlineData(4.24, 4.42, true)]
    [InlineData(1_234_000.0, 1_240_000.0, false)]
    public void While_the_shown_figure_stays_the_kept_text_comes_back(double first, double second, bool kept)
    {
        var localizer = Language();
        var text = new ShortNumberText(decimals: 2, wholeWithoutName: true, localizer);
        var numbers = new ShortNumberReplacer(localizer);
        var before = Shown(text, numbers, Pair, first, 1);

        var after = Shown(text, numbers, Pair, second, 1);

        Assert.Equal(Fresh(localizer, Pair, second, 1), after);
        Assert.Equal(kept, before == after);
        if (kept) Assert.Equal(0, SteadyAllocations.Fewest(() => text.Write(Pair, second, 1, numbers)));
    }

    [Fact]
    public void Another_key_or_language_makes_the_text_again()
    {
        var localizer = Language();
        var text = new ShortNumberText(decimals: 2, wholeWithoutName: true, localizer);
        var numbers = new ShortNumberReplacer(localizer);
        Assert.Equal("12", Shown(text, numbers, Single, 12, 3));
        Assert.Equal("12/3", Shown(text, numbers, Pair, 12, 3));

        localizer.LoadLanguage("de-DE", Language("de-DE", " von ").localizationLookup);

        Assert.Equal("12 von 3", Shown(text, numbers, Pair, 12, 3));
    }
}
