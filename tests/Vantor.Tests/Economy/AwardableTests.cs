/*
 * Checks the data side of Awardable: its text form, its indexer over the components and its JSON
 * form. The text form matters beyond display here, since log messages and other tests compare it.
 */
using Newtonsoft.Json;

namespace Vantor.Tests.Economy;

public class AwardableTests
{
    /// <summary>
    /// A null entry is written as "null", while a null array adds nothing. Whole quantities lose
    /// their decimals, so 100.0 becomes x100.
    /// </summary>
    [Theory]
    [InlineData(new[] { "cash" }, 100.0, "currency, cash, x100")]
    [InlineData(null, 2.5, "currency, x2.5")]
    [InlineData(new[] { "a", null }, 1.0, "currency, a, null, x1")]
    public void ToStringNamesKindComponentsAndQuantity(string?[]? components, double quantity, string expected)
    {
        Assert.Equal(expected, new Awardable("currency", quantity, null, components).ToString());
    }

    /// <summary>
    /// With two components only 0 and 1 are valid. Other indexes, and any read from a null array,
    /// give null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "cash")]
    [InlineData(1, "1_regional")]
    [InlineData(2, null)]
    public void IndexerAnswersNothingOutsideTheList(int index, string? expected)
    {
        var item = new Awardable("currency", 1, null, "cash", "1_regional");
        Assert.Equal(expected, item[index]);
        Assert.Null(new Awardable("currency", 1, null, null)[0]);
    }

    [Fact]
    public void JsonLeavesOutNullMembersAndReadsMissingOnesAsDefaults()
    {
        var json = JsonConvert.SerializeObject(new Awardable("adRemover", 1, null, null));
        // The null origin and components are left out, but false is still written for isHidden. On
        // reading, a missing quantity becomes 0.
        Assert.Equal("{\"kind\":\"adRemover\",\"quantity\":1.0,\"isHidden\":false}", json);

        var read = JsonConvert.DeserializeObject<Awardable>("{\"kind\":\"currency\",\"components\":[\"diamonds\"]}");
        Assert.Equal("currency", read.kind?.originalString);
        Assert.Equal(0, read.quantity);
        Assert.Equal("diamonds", Assert.Single(read.components!));
        Assert.Null(read.origin);
        Assert.False(read.isHidden);
    }
}
