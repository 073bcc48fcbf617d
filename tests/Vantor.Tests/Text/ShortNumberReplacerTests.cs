/*
 * Checks how ShortNumberReplacer shortens a number, picks its power name and fills a localised
 * template with the parts. MakeLocalizer supplies the names and templates without loading a
 * language, and each test passes such a localizer to its replacer. The expected texts fix the
 * cutting of decimals, the flooring of unnamed figures and the choice of template, and the last
 * test holds a reused replacer against a new one.
 */
namespace Vantor.Tests.Text;

public class ShortNumberReplacerTests
{
    /// <summary>
    /// The names start at a thousand, so a smaller value has no entry and is written without name
    /// or space.
    /// </summary>
    private static Localizer MakeLocalizer() => new()
    {
        numberNameEntries =
        [
            new NumberNameEntry { log10 = 3, name = "K" },
            new NumberNameEntry { log10 = 6, name = "M" },
        ],
        localizationLookup = new Dictionary<HashedString, string>
        {
            ["shortened_number"] = "{number}{numberSpace}{numberName}",
            ["raw_number"] = "<number key=number format=F3>|{numberName}",
            ["custom_destinations"] = "{n}/{s}/{name}",
        },
    };

    /// <summary>
    /// Decimals are cut, not rounded: 1999 is 1.999 thousand and reads 1.99 K.
    /// floorWithoutSuffix=true turns 999.9 into 999.00 but leaves 1500.7 alone, since that gets a
    /// K; the bare word does not floor. locKey picks another template, and the dest properties
    /// rename the placeholders to fill there, giving 1.50, a space and K between the slashes.
    /// </summary>
    [Theory]
    [InlineData(1500, "<shortnumber key=v>", "1.50 K")]
    [InlineData(2_500_000, "<shortnumber=v>", "2.50 M")]
    [InlineData(1999, "<shortnumber key=v>", "1.99 K")]
    [InlineData(999, "<shortnumber key=v>", "999.00")]
    [InlineData(999.9, "<shortnumber key=v floorWithoutSuffix=true>", "999.00")]
    [InlineData(999.9, "<shortnumber key=v floorWithoutSuffix>", "999.90")]
    [InlineData(1500.7, "<shortnumber key=v floorWithoutSuffix=true>", "1.50 K")]
    [InlineData(1500, "<shortnumber key=v format=F1>", "1.5 K")]
    [InlineData(1250, "<shortnumber key=v locKey=raw_number>", "1.250|K")]
    [InlineData(1500, "<shortnumber key=v locKey=custom_destinations destNumber=n destSpaceKey=s destNameKey=name>", "1.50/ /K")]
    [InlineData(1500, "<shortnumber key=missing>", "?")]
    [InlineData(1500, "<shortnumber>", "?")]
    [InlineData(1500, "<SHORTNUMBER key=v>", "1.50 K")]
    public void Short_number_tags_fill_the_localised_template(double value, string input, string expected)
    {
        var replacer = new ShortNumberReplacer(MakeLocalizer()) { { "v", value } };
        Assert.Equal(expected, replacer.FormatText(input));
    }

    [Fact]
    public void Number_tags_are_left_for_the_number_replacer()
    {
        var replacer = new ShortNumberReplacer(MakeLocalizer()) { { "v", 1500 } };
        // Both kinds of tag hold the same key, so it is the tag name that decides which one is
        // replaced.
        Assert.Equal("<number key=v> = 1.50 K", replacer.FormatText("<number key=v> = <shortnumber key=v>"));
    }

    // A replacer keeps each tag's parsed properties; the texts it makes later must be those of a fresh one.
    [Theory]
    [InlineData("<shortnumber key=v>")]
    [InlineData("<shortnumber key=v floorWithoutSuffix=true>")]
    [InlineData("<shortnumber key=v locKey=custom_destinations destNumber=n destSpaceKey=s destNameKey=name>")]
    [InlineData("<shortnumber key=v format=F1> and <shortnumber key=v format=F3>")]
    public void A_kept_tag_formats_later_numbers_as_a_fresh_replacer_does(string input)
    {
        var kept = new ShortNumberReplacer(MakeLocalizer()) { { "v", 999.9 } };
        // The values go from no name to K, to M and back to none, so a name or flooring kept from
        // an earlier round would show.
        foreach (var value in new[] { 999.9, 1500.7, 2_500_000, 12 })
        {
            kept["v"] = value;
            var fresh = new ShortNumberReplacer(MakeLocalizer()) { { "v", value } };
            Assert.Equal(fresh.FormatText(input), kept.FormatText(input));
        }
    }
}
