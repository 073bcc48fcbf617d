/*
 * Checks the purchasable record on its own, without a purchase system: what its copy constructor
 * separates from the original, how its cost goes through JSON, and whether the shipped tables load
 * into usable records. The first three tests build their data in place. The last two read content
 * files through RepositoryPaths, so an edit to those tables can fail them.
 */
using Newtonsoft.Json;
using Vantor.Tests.Support;

namespace Vantor.Tests.Economy;

public class PurchasableTests
{
    [Fact]
    public void ACopyClonesTheCostAndHoldsItsOwnLists()
    {
        var original = new Purchasable
        {
            id = "diamond_cash_crate",
            cost = new SingleCurrencyCost("diamonds", 20),
            items = [new Awardable("currency", 100, null, "cash")],
            tags = ["DiamondShop"],
        };

        // The copy is then changed in three places. The original must keep its price of 20 when
        // the copy's becomes 5, and each of its lists must keep its single entry; a shared object
        // would show the change on both sides.
        var copy = new Purchasable(original);
        ((SingleCurrencyCost)copy.cost!).currencyAmount = 5;
        copy.items.Add(new Awardable("currency", 1, null, "diamonds"));
        copy.tags.Add("Other");

        Assert.Equal(20, ((SingleCurrencyCost)original.cost).currencyAmount);
        Assert.Single(original.items);
        Assert.Single(original.tags);
        Assert.Equal(original.id, copy.id);
    }

    [Fact]
    public void AMissingCostReadsAsFree()
    {
        // The JSON has no cost member at all, and that must read as a FreeCost object rather than
        // null, because code that picks a processor works from the cost's class.
        var read = JsonConvert.DeserializeObject<Purchasable>("{\"id\":\"gift\",\"items\":[]}")!;
        Assert.IsType<FreeCost>(read.cost);
    }

    [Fact]
    public void TheCostKeepsItsClassThroughJson()
    {
        var written = JsonConvert.SerializeObject(new Purchasable { id = "video", cost = new RewardedVideoCost("p") });
        Assert.IsType<RewardedVideoCost>(JsonConvert.DeserializeObject<Purchasable>(written)!.cost);
    }

    [Fact]
    public void TheShippedPurchasablesHaveAFreeAGemPricedAndAVideoPricedItem()
    {
        var records = JsonConvert.DeserializeObject<List<Purchasable>>(File.ReadAllText(RepositoryPaths.Content("StaticData/Purchasables.json")))!;

        // An id that occurs twice would make the distinct count smaller than the record count.
        Assert.Equal(records.Count, records.Select(r => r.id).Distinct().Count());
        // A fresh prize wheel is what the wheel's refresh buys, and a fresh rotation what the staff shop's restock
        // buys: each screen draws its own on success, so they grant no items.
        Assert.All(records.Where(r => !r.tags.Contains("SpinWheel") && !r.tags.Contains("StaffShopRestock")), r => Assert.NotEmpty(r.items));
        Assert.Contains(records, r => r.tags.Contains("SpinWheel"));
        Assert.Contains(records, r => r.cost is FreeCost);
        Assert.Contains(records, r => r.cost is SingleCurrencyCost { currencyAmount: > 0 } c && c.currencyID == "diamonds");
        Assert.Contains(records, r => r.cost is RewardedVideoCost);
    }

    [Fact]
    public void TheShippedScalableTemplatesReadWithTheirItems()
    {
        var records = JsonConvert.DeserializeObject<List<ScalablePurchasableTemplate>>(File.ReadAllText(RepositoryPaths.Content("StaticData/ScalablePurchasables.json")))!;

        Assert.NotEmpty(records);
        Assert.All(records, r =>
        {
            Assert.False(HashedString.IsNullOrEmpty(r.Id));
            Assert.All(r.Items, i => Assert.Equal("currency", i.Awardable.kind?.originalString));
        });
    }
}
