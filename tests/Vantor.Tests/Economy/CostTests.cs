/*
 * Checks the cost types: paying from a wallet, cloning and JSON. SingleCurrencyCost gets the
 * closest look because it stores its amount in masked form while currencyAmount returns the plain
 * value.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor.Tests.Economy;

public class CostTests
{
    /// <summary>
    /// A balance equal to the price is enough: 100 from 100 leaves 0. At 99.5 the price is not
    /// affordable, the deduction is skipped and the wallet keeps its 99.5.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 99.5, false, 99.5)]
    [InlineData(0, 0, true, 0)]
    [InlineData(20, 50, true, 30)]
    public void ACurrencyPriceIsAffordableUpToTheExactBalance(double price, double balance, bool affordable, double left)
    {
        var wallet = new Wallet<HashedString>();
        wallet["diamonds"] = balance;
        var cost = new SingleCurrencyCost("diamonds", price);

        Assert.Equal(affordable, cost.CanAfford(wallet));
        if (affordable) cost.DeductCost(wallet);
        Assert.Equal(left, wallet["diamonds"]);
    }

    [Fact]
    public void AClonedCurrencyCostKeepsTheAmountUnderItsOwnMask()
    {
        var cost = new SingleCurrencyCost("diamonds", 80);
        var clone = (SingleCurrencyCost)cost.Clone();

        Assert.Equal(80, clone.currencyAmount);
        Assert.Equal("diamonds", clone.currencyID?.originalString);
        // Each instance has its own mask, so equal amounts give different stored words. The next
        // check shows that the word is not simply the bits of the double 80.
        Assert.NotEqual(cost.storedWord, clone.storedWord);
        Assert.NotEqual((ulong)BitConverter.DoubleToInt64Bits(80), cost.storedWord);
    }

    [Fact]
    public void ACurrencyCostReadFromJsonWritesBackTheSameTwoMembers()
    {
        var cost = JsonConvert.DeserializeObject<SingleCurrencyCost>("{\"currencyID\":\"diamonds\",\"currencyAmount\":12.5}")!;

        Assert.Equal(12.5, cost.currencyAmount);
        var written = JObject.Parse(JsonConvert.SerializeObject(cost));
        // Only the id and the plain amount are written, so the masked word stays out of the JSON.
        Assert.Equal(["currencyID", "currencyAmount"], written.Properties().Select(p => p.Name));
        Assert.Equal(12.5, written["currencyAmount"]!.Value<double>());
    }

    public static TheoryData<ICost> Costs => new()
    {
        new FreeCost(),
        new SingleCurrencyCost("cash", 3),
        new RewardedVideoCost("placement") { analyticsOrigin = "shop", analyticsReason = "free" },
        new InAppPurchaseCost("iap_diamonds_tier1"),
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void EveryCostClonesToAnIndependentEqualCopy(ICost cost)
    {
        var clone = cost.Clone();

        Assert.NotSame(cost, clone);
        Assert.IsType(cost.GetType(), clone);
        // JSON compares the visible values of any cost type. The stored words could not be
        // compared, as they differ between a currency cost and its clone.
        Assert.Equal(JsonConvert.SerializeObject(cost), JsonConvert.SerializeObject(clone));
    }

    [Fact]
    public void AVideoCostLeavesOutMembersWithoutValue()
    {
        // The analytics members are null here and are left out rather than written as null.
        Assert.Equal("{\"placementID\":\"p\"}", JsonConvert.SerializeObject(new RewardedVideoCost("p")));
    }
}
