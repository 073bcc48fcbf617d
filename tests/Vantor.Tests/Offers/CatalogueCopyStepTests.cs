/*
 * Runs small factory texts through Construct and compares a one-line description of the product
 * with the values the shipped catalogue holds. A step names a catalogue entry and takes a group
 * from it, such as cost, items or tags, and the steps after it add to, clear or replace what it
 * brought. The tests also pin which copied objects are shared with the source, where a copy step
 * looks for its id, and that the step itself survives being written and read. The expected texts
 * quote catalogue values, so editing those entries breaks these rows.
 */
using Vantor.Offers;
using Vantor.Tests.Economy;
using static Vantor.Tests.Offers.OfferXmlText;

namespace Vantor.Tests.Offers;

/// <summary>The purchasable and scalable copy steps against the shipped catalogue of the purchase system.</summary>
public class CatalogueCopyStepTests : EconomyScene
{
    /// <summary>
    /// The expected text reads cost, then items, then tags. In the fourth row the copy brings cost,
    /// item and tag, ClearAwardables drops only the item, and the factory's own awardable takes its
    /// place. An id the catalogue lacks copies nothing and does not throw: the cost stays free and
    /// the tag set earlier remains.
    /// </summary>
    [Theory]
    // diamond_cash_crate: 20 diamonds for 25000 cash, tag DiamondShop.
    [InlineData("<PurchasableCopyAllFrom id='diamond_cash_crate'/>", "diamonds 20 | currency, cash, x25000 | DiamondShop")]
    [InlineData("<PurchasableCopyCostFrom id='diamond_cash_crate'/>", "diamonds 20 |  | ")]
    [InlineData("<PurchasableCopyItemsFrom id='diamond_cash_crate'/>", "free | currency, cash, x25000 | ")]
    [InlineData("<PurchasableCopyAllFrom id='diamond_cash_crate'/><ClearAwardables/><Awardable kind='currency' quantity='5'><Component value='diamonds'/></Awardable>",
        "diamonds 20 | currency, diamonds, x5 @p1 | DiamondShop")]
    [InlineData("<Tag tag='Mine'/><PurchasableCopyCostFrom id='ad_removal_bundle'/>", "store ad_removal |  | Mine")]
    [InlineData("<Tag tag='Mine'/><PurchasableCopyAllFrom id='no_such_purchasable'/>", "free |  | Mine")]
    public void CopyStepsTakeTheirGroupFromTheStaticPurchasable(string steps, string expected)
    {
        var purchasable = Purchasable($"<PurchasableFactory id='p1'>{steps}</PurchasableFactory>").Construct();

        Assert.Equal(expected, Describe(purchasable));
    }

    [Fact]
    public void ACopiedCostIsTheSourcesOwnObjectAndTheListsAreNew()
    {
        var source = Purchases.GetPurchasable("diamond_cash_crate")!;

        var copy = Purchasable("<PurchasableFactory id='p1'><PurchasableCopyAllFrom id='diamond_cash_crate'/><Tag tag='extra'/></PurchasableFactory>").Construct();

        // The cost is shared by reference, so changing it in place on a copy would change the
        // catalogue entry too. The tag list has to be a new one, because the extra Tag step adds
        // to it and the source must keep its single tag.
        Assert.Same(source.cost, copy.cost);
        Assert.NotSame(source.tags, copy.tags);
        Assert.Equal(["DiamondShop"], source.tags.Select(t => t!.originalString));
    }

    [Fact]
    public void ACopyStepDoesNotFindAProductOfAnotherOffer()
    {
        var generated = new Purchasable { id = "generated", cost = new Vantor.SingleCurrencyCost("diamonds", 99) };
        Purchases.RegisterProvider(new OneProduct(generated));
        // Shows that the purchase system does find the product, so the bare result below comes
        // from the copy step's own lookup and not from a failed registration.
        Assert.Same(generated, Purchases.GetPurchasable("generated"));

        var copy = Purchasable("<PurchasableFactory id='p1'><PurchasableCopyAllFrom id='generated'/></PurchasableFactory>").Construct();

        Assert.Equal("free |  | ", Describe(copy));
    }

    /// <summary>
    /// The first part is the price list with its lower and upper fallback, a dash standing for an
    /// id that is null or empty; then come the tags, then each item with its quantity and scale
    /// coefficient. Where no step copies the cost, the factory's own price list "own" stays. In the
    /// last row CostFallback replaces only the lower fallback, so tier5 is still the copied one.
    /// </summary>
    [Theory]
    // scalable_staff_upgrade_chest: list staff_chest_prices, fallbacks tier1/tier4, tags Bundles+Scalable, two items.
    [InlineData("<ScalablePurchasableCopyAllFrom id='scalable_staff_upgrade_chest'/>", "staff_chest_prices iap_staff_tier1 iap_staff_tier4 | Bundles,Scalable | upgrade x300 c0.8; diamonds x40 c0.5")]
    [InlineData("<ScalablePurchasableCopyCostFrom id='scalable_staff_upgrade_chest'/>", "staff_chest_prices iap_staff_tier1 iap_staff_tier4 |  | ")]
    [InlineData("<ScalablePurchasableCopyGeneralFrom id='scalable_staff_upgrade_chest'/>", "own - - | Bundles,Scalable | ")]
    [InlineData("<ScalablePurchasableCopyItemsFrom id='scalable_staff_upgrade_chest'/>", "own - - |  | upgrade x300 c0.8; diamonds x40 c0.5")]
    [InlineData("<ScalablePurchasableCopyAllFrom id='scalable_diamond_chest'/><ScalableAwardable kind='currency' quantity='7' scaleCoefficient='0'><Component value='cash'/></ScalableAwardable>",
        "diamond_chest_prices iap_diamonds_tier1 iap_diamonds_tier5 | Bundles,Scalable | diamonds x120 c1; cash x7 c0")]
    [InlineData("<ScalablePurchasableCopyAllFrom id='missing'/>", "own - - |  | ")]
    [InlineData("<ScalablePurchasableCopyAllFrom id='scalable_diamond_chest'/><ClearItems/><ClearTags/><Tag tag='T'/>", "diamond_chest_prices iap_diamonds_tier1 iap_diamonds_tier5 | T | ")]
    [InlineData("<CostFallback costFallback='P' aboveCostFallback='Q'/>", "own P Q |  | ")]
    [InlineData("<ScalablePurchasableCopyCostFrom id='scalable_diamond_chest'/><CostFallback belowCostFallback='low'/>", "diamond_chest_prices low iap_diamonds_tier5 |  | ")]
    public void ScalableStepsShapeTheTemplate(string steps, string expected)
    {
        var template = Scalable($"<ScalablePurchasableFactory id='t1' cost='own' r='1' f='1' m0='1' m1='2'>{steps}</ScalablePurchasableFactory>").Construct();

        // Copying a whole entry must not bring its id along.
        Assert.Equal("t1", template.Id!.originalString);
        Assert.Equal(expected, DescribeTemplate(template));
    }

    [Fact]
    public void ACopyStepWrittenBackAndReadAgainCopiesTheSameGroup()
    {
        // What is written is the step and not its result, so the second Construct has to look the
        // source up again.
        var written = Write(Scalable("<ScalablePurchasableFactory id='t1' r='1' f='1' m0='1' m1='2'><ScalablePurchasableCopyCostFrom id='scalable_diamond_chest'/></ScalablePurchasableFactory>"));

        var template = Scalable(written).Construct();

        Assert.Equal("diamond_chest_prices iap_diamonds_tier1 iap_diamonds_tier5 |  | ", DescribeTemplate(template));
    }

    /// <summary>
    /// Formatted with the invariant culture, so a coefficient prints as 0.8 whatever the machine's
    /// locale. Each awardable needs at least one component, since the first is read without a
    /// check.
    /// </summary>
    private static string DescribeTemplate(ScalablePurchasableTemplate template) =>
        $"{Or(template.PriceListId)} {Or(template.BelowMinimumPriceFallbackId)} {Or(template.AboveMaximumPriceFallbackId)} | "
        + $"{string.Join(",", template.Tags.Select(t => t?.originalString))} | "
        + string.Join("; ", template.Items.Select(i => System.FormattableString.Invariant($"{i.Awardable.components![0]} x{i.Awardable.quantity} c{i.ScaleCoefficient}")));

    private static string Or(HashedString? id) => HashedString.IsNullOrEmpty(id) ? "-" : id!.originalString;

    private sealed class OneProduct(Purchasable product) : IPurchasableProvider
    {
        public int providerPriority => -1;

        public Purchasable? GetPurchasable(HashedString? id) => id == product.id ? product : null;

        public IEnumerable<Purchasable> GetPurchasables() => [product];
    }
}
