/*
 * Each test starts the spending profile, then has its scaler either turn a template and a price
 * range into a purchasable or scale a single item. The product comes from the template's price
 * list, with prices looked up in the test store, and the quantities come from the model's recency
 * and frequency. Tests that need a product missing remove it from StorePrices before StartProfile.
 */
using Vantor.Economy.Dynamic.RFM;
using Vantor.Economy.RFM;
using Vantor.Offers;
using static Vantor.Tests.Offers.OfferXmlText;

namespace Vantor.Tests.Rfm;

/// <summary>The scaler's choice of store product for a price range, its fallbacks, and the scaled quantities.</summary>
public sealed class PurchasableScalerTests : RfmScene
{
    /// <summary>
    /// Usable only after StartProfile, because Rfm is null until then.
    /// </summary>
    private IPurchasableScaler Scaler => Rfm.PurchasableScaler!;

    private static ScalablePurchasableTemplate Chest(string priceList = "chest") => new()
    {
        Id = "chest_offer",
        PriceListId = priceList,
        BelowMinimumPriceFallbackId = "low",
        AboveMaximumPriceFallbackId = "high",
        Tags = ["Bundles"],
        Items = [new ScalableAwardable { Awardable = new Awardable("currency", 100, "chest_offer", "diamonds"), ScaleCoefficient = 1 }],
    };

    /// <summary>
    /// Recency and frequency of 1 leave quantities as they are, so only the price bounds matter.
    /// </summary>
    private static RfmModel Range(decimal min, decimal max) => new(1, 1, min, max);

    /// <summary>
    /// Both bounds are inclusive: 9.99 to 9.99 still finds p999. A range wholly above the list
    /// takes "high" and one wholly below takes "low", but 5.50 to 9.00 falls in the gap between two
    /// listed prices and gets nothing.
    /// </summary>
    [Theory]
    // The price list "chest" holds 4.99, 9.99 and 19.99.
    [InlineData(4.49, 11.98, "p999")]
    [InlineData(9.99, 9.99, "p999")]
    [InlineData(4.99, 19.99, "p1999")]
    [InlineData(25.00, 60.00, "high")]
    [InlineData(19.99, 60.00, "p1999")]
    [InlineData(1.00, 3.00, "low")]
    [InlineData(1.00, 4.99, "p499")]
    [InlineData(5.50, 9.00, null)]
    public void TheDearestProductInTheRangeIsChosenElseTheFallbackOfTheSideTheRangeLiesOn(double min, double max, string? product)
    {
        StartProfile();

        // Attribute arguments cannot be decimal, so the bounds arrive as double and are cast.
        var purchasable = Scaler.CreatePurchasable(Chest(), Range((decimal)min, (decimal)max));

        Assert.Equal(product, (purchasable?.cost as Vantor.InAppPurchaseCost)?.iapID);
    }

    [Fact]
    public void OfTwoProductsAtTheSamePriceTheFirstListedIsChosen()
    {
        StartProfile();

        Assert.Equal("first999", ((Vantor.InAppPurchaseCost)Scaler.CreatePurchasable(Chest("twins"), Range(5, 20))!.cost!).iapID);
    }

    [Theory]
    [InlineData("unknown_list", 5, 20)]
    [InlineData("", 5, 20)]
    public void APriceListThatDoesNotExistGivesNoPurchasable(string priceList, double min, double max)
    {
        StartProfile();

        // The template's fallbacks do not stand in for a missing list.
        Assert.Null(Scaler.CreatePurchasable(Chest(priceList), Range((decimal)min, (decimal)max)));
    }

    [Fact]
    public void AFallbackTheStoreDoesNotKnowGivesNoPurchasable()
    {
        StorePrices.Remove("high");
        StartProfile();

        // The range lies above the list, so only the removed fallback could have answered.
        Assert.Null(Scaler.CreatePurchasable(Chest(), Range(25, 60)));
    }

    [Fact]
    public void WithoutAStoreProcessorNothingCanBePriced()
    {
        StartProfile(withStore: false);

        // The first range would pick a listed product and the second a fallback; both need a price
        // from the store.
        Assert.Null(Scaler.CreatePurchasable(Chest(), Range(4.49m, 11.98m)));
        Assert.Null(Scaler.CreatePurchasable(Chest(), Range(25, 60)));
    }

    [Fact]
    public void AProductMissingFromTheStoreIsNeverChosen()
    {
        StorePrices.Remove("p999");
        StartProfile();

        // With 9.99 gone, 4.99 is the dearest price left within 4.49 to 11.98.
        Assert.Equal("p499", ((Vantor.InAppPurchaseCost)Scaler.CreatePurchasable(Chest(), Range(4.49m, 11.98m))!.cost!).iapID);
    }

    /// <summary>
    /// The coefficient is the share that gets scaled, and the rest is added unchanged. For 100 at 2
    /// × 1.5, a share of 0.5 gives 150 + 50 = 200; for 25000 at 0.9, a share of 0.8 gives 18000 +
    /// 5000 = 23000. A share of 2 leaves no rest: 100 × 2 × 3 = 600. 3.33 rounds down to 3.
    /// </summary>
    [Theory]
    [InlineData(2, 1.5, 100, 1, 300)]
    [InlineData(2, 1.5, 100, 0, 100)]
    [InlineData(2, 1.5, 100, 0.5, 200)]
    [InlineData(2, 1.5, 100, 2, 600)]
    [InlineData(0.333, 1, 10, 1, 3)]
    [InlineData(1.1, 1.25, 120, 1, 165)]
    [InlineData(0.9, 1, 25000, 0.8, 23000)]
    public void QuantitiesScaleByRecencyTimesFrequencyForTheirShareAndRoundDown(double recency, double frequency, double quantity, double coefficient, double expected)
    {
        StartProfile();
        var item = new ScalableAwardable { Awardable = new Awardable("currency", quantity, "o", "cash") { isHidden = true }, ScaleCoefficient = coefficient };

        var scaled = Scaler.CreateAwardable(item, new RfmModel((decimal)recency, (decimal)frequency, 1, 2));

        Assert.Equal(expected, scaled.quantity);
        // Kind, component, origin and the hidden flag must carry over from the source item.
        Assert.Equal(("currency", "cash", "o", true), (scaled.kind!.originalString, scaled.components![0], scaled.origin, scaled.isHidden));
    }

    [Fact]
    public void ThePurchasableCarriesTheTemplatesIdTheScaledTagFirstAndTheScaledItems()
    {
        StartProfile();
        var template = Chest();

        var purchasable = Scaler.CreatePurchasable(template, new RfmModel(2, 1.5m, 4.49m, 11.98m))!;

        // 2 × 1.5 triples the 100 diamonds to 300, and the scaler's own tag precedes the
        // template's.
        Assert.Equal("store p999 | currency, diamonds, x300 @chest_offer | ScaledPurchasable,Bundles", $"{Describe(purchasable.cost)} | {string.Join("; ", purchasable.items.Select(Describe))} | {string.Join(",", purchasable.tags.Select(t => t!.originalString))}");
        Assert.Equal("chest_offer", purchasable.id!.originalString);
        // Scaling must not write into the template, or the next purchasable made from it would
        // start from 300.
        Assert.Equal(100, template.Items[0].Awardable.quantity);
    }

    [Fact]
    public void ATemplateWithoutItemsStillGetsItsPriceAndTag()
    {
        StartProfile();

        // The template sets neither fallbacks, tags nor items; the range holds a listed price, so
        // no fallback is needed.
        var purchasable = Scaler.CreatePurchasable(new ScalablePurchasableTemplate { Id = "empty", PriceListId = "chest" }, Range(4.49m, 11.98m))!;

        Assert.Empty(purchasable.items);
        Assert.Equal(["ScaledPurchasable"], purchasable.tags.Select(t => t!.originalString));
    }
}
