/*
 * Reads the game's JSON straight from the repository, without starting a game, and checks the
 * aircraft table against the purchasables and the shop settings, so that an edit which breaks a
 * reference between them fails here.
 */
using Newtonsoft.Json.Linq;
using Orvia.Tests.Support;

namespace Orvia.Tests.Aircraft;

/// <summary>
/// The home airport's aircraft as the collection shows them: every variant numbered once and pictured, and the
/// unique aircraft sold in the shop's aircraft category for each variant that names a purchasable.
/// </summary>
public class HomeAircraftContentTests
{
    private static readonly JArray Aircraft = JArray.Parse(RepositoryContent.ReadText("StaticData/Airports/1_regional_aircraft.json"));

    /// <summary>
    /// Flattens the table to one row per variant, normal before premium, so five ranks give ten
    /// rows. A rank that lacks a variant is not skipped: the test that reads the row fails on it.
    /// </summary>
    private static IEnumerable<(string aircraft, JObject variant)> Variants() =>
        from a in Aircraft.Cast<JObject>()
        from rank in a["ranks"]!.Cast<JObject>()
        from kind in new[] { "normalVariant", "premiumVariant" }
        select ((string)a["id"]!, (JObject)rank[kind]!);

    [Fact]
    public void Every_variant_has_its_own_collection_number_and_a_portrait()
    {
        var variants = Variants().ToList();
        // A missing number becomes 0, which the check for 0 below reports apart from real
        // duplicates.
        var numbers = variants.Select(v => (int?)v.variant["collectionNumber"] ?? 0).ToList();

        Assert.All(variants, v => Assert.False(string.IsNullOrEmpty((string?)v.variant["portraitID"]), $"{v.aircraft} has a variant without a portrait"));
        Assert.DoesNotContain(0, numbers);
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
    }

    [Fact]
    public void Every_purchasable_a_variant_names_exists()
    {
        var purchasables = JArray.Parse(RepositoryContent.ReadText("StaticData/Purchasables.json")).Select(p => (string?)p["id"]).ToHashSet();

        // A variant without the list names nothing and passes.
        Assert.All(Variants(), v => Assert.All(v.variant["purchasableIDs"]?.Values<string>() ?? [],
            id => Assert.True(purchasables.Contains(id), $"{v.aircraft} names the purchasable {id}, which does not exist")));
    }

    [Fact]
    public void The_unique_aircraft_is_non_linear_and_each_of_its_purchasables_is_sold_in_the_aircraft_category()
    {
        // Single also demands that exactly one aircraft carries the tag.
        var unique = Aircraft.Cast<JObject>().Single(a => a["tags"]!.Values<string>().Contains("Unique"));
        var shop = JObject.Parse(RepositoryContent.ReadText("Bundles/airports/1_regional_shop/ShopSettings.json"));
        var sold = shop["categories"]!.Single(c => (string?)c["name"] == "Aircrafts")["items"]!.Select(i => (string?)i["purchasableID"]).ToHashSet();
        var purchasables = JArray.Parse(RepositoryContent.ReadText("StaticData/Purchasables.json")).Select(p => (string?)p["id"]).ToHashSet();
        var named = Variants().Where(v => v.aircraft == (string)unique["id"]!).SelectMany(v => v.variant["purchasableIDs"]!.Values<string>()).ToList();

        Assert.False((bool)unique["isLinear"]!);
        // Assert.All passes on an empty list, so without this the last check could succeed with
        // nothing to look at.
        Assert.NotEmpty(named);
        Assert.All(named, id => Assert.True(sold.Contains(id) && purchasables.Contains(id), $"{id} is not sold in the shop's aircraft category"));
    }
}
