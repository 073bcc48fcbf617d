/*
 * Checks how a content id is compared with a set of entries that may hold wildcards, and how the
 * text before a wildcard is extracted.
 */
namespace Vantor.Tests.Economy;

public class ContentIDMatchingTests
{
    [Theory]
    [InlineData("tutorial/aircraftscreen/boost", "tutorial/aircraftscreen/boost", true)]
    [InlineData("tutorial/aircraftscreen/boost", "tutorial/*", true)]
    [InlineData("tutorial/aircraftscreen/boost", "tutorial/aircraftscreen/*", true)]
    [InlineData("tutorial/aircraftscreen/boost", "*", true)]
    [InlineData("tutorial/aircraftscreen/boost", "tutorial/air*", false)]
    [InlineData("tutorial/aircraftscreen/boost", "tut*", false)]
    [InlineData("tutorial", "tutorial/*", false)]
    [InlineData("tutorialshop", "tutorial/*", false)]
    [InlineData("shop", "shop", true)]
    [InlineData("shop/", "shop/*", true)]
    [InlineData("shop/bundles", "Shop/*", false)]
    public void AnIdMatchesItselfTheGlobalWildcardOrAPrefixEndingInSlashStar(string id, string entry, bool expected)
    {
        var set = new HashSet<HashedString> { entry };
        Assert.Equal(expected, ContentIDMatching.Matches(set, id));
        // Asked again, the id's wildcard keys are the kept ones: the answer is the same, and another set's differs.
        Assert.Equal(expected, ContentIDMatching.Matches(set, id));
        Assert.False(ContentIDMatching.Matches(new HashSet<HashedString> { "elsewhere/*" }, id));
    }

    /// <summary>
    /// This only cuts at the first star and does not ask for a slash before it, so "tut*orial"
    /// gives "tut". A lone star gives an empty prefix, while null means that there is no star.
    /// </summary>
    [Theory]
    [InlineData("tutorial/*", "tutorial/")]
    [InlineData("tut*orial", "tut")]
    [InlineData("*", "")]
    [InlineData("tutorial/shop", null)]
    public void TheWildcardPrefixIsTheTextBeforeTheFirstStar(string id, string? expected)
    {
        Assert.Equal(expected, ContentIDMatching.WildcardPrefix(id));
    }
}
