/*
 * Checks purchasable steps by feeding small XML documents to a PurchasableFactory and comparing
 * strings. One path constructs the purchasable and describes it in a line, the other writes the
 * factory back as XML without constructing anything. The remaining tests cover running a step
 * again by hand, numbers that cannot be parsed, and independence from the thread's culture. Steps
 * act one after another on the same result, so a later cost replaces an earlier one and a clear
 * removes only what came before it.
 */
using Vantor.Offers;
using System.Xml;
using static Vantor.Tests.Offers.OfferXmlText;

namespace Vantor.Tests.Offers;

/// <summary>What each purchasable step does to the purchasable, in document order, and how it writes itself back.</summary>
public class PurchasableStepTests
{
    /// <summary>
    /// Each expected line has the form "cost | items | tags", and a purchasable without a cost step
    /// is free. Tags may repeat, a missing quantity counts as 0, and "TRUE" hides an item whatever
    /// its case. When one cost element names two currencies the last attribute wins: cash='5'
    /// diamonds='7' gives "diamonds 7".
    /// </summary>
    [Theory]
    [InlineData("", "free |  | ")]
    [InlineData("<Awardable kind='currency' quantity='25'><Component value='diamonds'/></Awardable>", "free | currency, diamonds, x25 @p1 | ")]
    [InlineData("<Awardable kind='staffCard' quantity='2' hidden='TRUE'><Component value='a'/><component value='b'/></Awardable>", "free | staffCard, a, b, x2 @p1 hidden | ")]
    [InlineData("<Awardable kind='adRemover'/>", "free | adRemover, x0 @p1 | ")]
    [InlineData("<Tag tag='A'/><Tag tag='A'/><Tag tag='B'/>", "free |  | A,A,B")]
    [InlineData("<Tag tag='A'/><ClearTags/><Tag tag='B'/>", "free |  | B")]
    [InlineData("<Awardable kind='x' quantity='1'/><ClearAwardables/><Awardable kind='y' quantity='2'/>", "free | y, x2 @p1 | ")]
    [InlineData("<Awardable kind='x' quantity='1'/><ClearItems/>", "free |  | ")]
    [InlineData("<SingleCurrencyCost cash='5' diamonds='7'/>", "diamonds 7 |  | ")]
    [InlineData("<SingleCurrencyCost diamonds='0.5'/><FreeCost/>", "free |  | ")]
    [InlineData("<InAppPurchaseCost id='iap_diamonds_tier2'/>", "store iap_diamonds_tier2 |  | ")]
    [InlineData("<RewardedVideoCost id='shop_free_diamonds'/>", "video shop_free_diamonds |  | ")]
    [InlineData("<RewardedVideoCost/>", "video - |  | ")]
    public void StepsShapeThePurchasableInDocumentOrder(string steps, string expected)
    {
        var factory = Purchasable($"<PurchasableFactory id='p1'>{steps}</PurchasableFactory>");

        // A malformed factory lacks some of its steps, so this is checked first to keep a reading
        // error from looking like a wrong step result.
        Assert.False(factory.isMalformed);
        var purchasable = factory.Construct();

        Assert.Equal("p1", purchasable.id!.originalString);
        Assert.Equal(expected, Describe(purchasable));
    }

    /// <summary>
    /// Running a step adds to what the purchasable already holds; it does not replace an equal
    /// item. Construct has run the step once, so the run by hand makes two entries, both with p1 as
    /// their origin.
    /// </summary>
    [Fact]
    public void ARunTwiceAddsTheItemTwiceEachCarryingItsPurchasable()
    {
        var factory = Purchasable("<PurchasableFactory id='p1'><Awardable kind='currency' quantity='3'><Component value='cash'/></Awardable></PurchasableFactory>");

        var first = factory.Construct();
        var step = Assert.IsType<AwardableStep>(Assert.Single(factory.steps));
        var again = step.RunStep(first);

        Assert.Equal(["currency, cash, x3 @p1", "currency, cash, x3 @p1"], again.items.Select(Describe));
    }

    /// <summary>
    /// The second string is the normalised form: "True" becomes "true", a missing quantity is
    /// written as 0, and of several currencies only the one in effect is kept. An Awardable without
    /// a hidden attribute would not show up here, because both rows set it. The copy steps name a
    /// source that does not exist, which does no harm as nothing is constructed.
    /// </summary>
    [Theory]
    [InlineData("<Awardable kind='currency' quantity='2.5' hidden='false'><Component value='cash' /><Component /></Awardable>",
        "<Awardable kind=\"currency\" quantity=\"2.5\" hidden=\"false\"><Component value=\"cash\" /><Component /></Awardable>")]
    [InlineData("<Awardable kind='k' hidden='True'/>", "<Awardable kind=\"k\" quantity=\"0\" hidden=\"true\" />")]
    [InlineData("<Tag tag='Bundles'/>", "<Tag tag=\"Bundles\" />")]
    [InlineData("<ClearAwardables/>", "<ClearAwardables />")]
    [InlineData("<ClearItems/>", "<ClearItems />")]
    [InlineData("<ClearTags/>", "<ClearTags />")]
    [InlineData("<FreeCost/>", "<FreeCost />")]
    [InlineData("<InAppPurchaseCost id='iap_x'/>", "<InAppPurchaseCost id=\"iap_x\" />")]
    [InlineData("<RewardedVideoCost id='p'/>", "<RewardedVideoCost id=\"p\" />")]
    [InlineData("<RewardedVideoCost/>", "<RewardedVideoCost />")]
    [InlineData("<SingleCurrencyCost cash='5' diamonds='7'/>", "<SingleCurrencyCost diamonds=\"7\" />")]
    [InlineData("<SingleCurrencyCost/>", "<SingleCurrencyCost />")]
    [InlineData("<PurchasableCopyAllFrom id='a'/>", "<PurchasableCopyAllFrom id=\"a\" />")]
    [InlineData("<PurchasableCopyCostFrom id='a'/>", "<PurchasableCopyCostFrom id=\"a\" />")]
    [InlineData("<PurchasableCopyItemsFrom id='a'/>", "<PurchasableCopyItemsFrom id=\"a\" />")]
    public void EveryStepWritesItselfSoThatItReadsBackTheSame(string step, string written)
    {
        var factory = Purchasable($"<PurchasableFactory id='p1'>{step}</PurchasableFactory>");
        var text = Write(factory);

        Assert.Equal($"<PurchasableFactory id=\"p1\">{written}</PurchasableFactory>", text);
        // Reading the written text and writing it again must change nothing, so normalising
        // happens once and is stable from then on.
        Assert.Equal(text, Write(Purchasable(text)));
    }

    /// <summary>
    /// Without any attribute the step still sets a SingleCurrencyCost, with a null currency and
    /// amount 0, and does not turn into a FreeCost.
    /// </summary>
    [Fact]
    public void AnEmptySingleCurrencyCostCostsNothingInNoCurrency()
    {
        var cost = Assert.IsType<Vantor.SingleCurrencyCost>(Purchasable("<PurchasableFactory id='p'><SingleCurrencyCost/></PurchasableFactory>").Construct().cost);

        Assert.Null(cost.currencyID);
        Assert.Equal(0, cost.currencyAmount);
    }

    /// <summary>
    /// Both numbers fail while the element is read, before any construction. A comma is not
    /// accepted as a decimal sign, so "7,5" is an error and not 7.5 or 75.
    /// </summary>
    [Theory]
    [InlineData("<Awardable kind='currency' quantity='lots'/>")]
    [InlineData("<SingleCurrencyCost diamonds='7,5'/>")]
    public void ANumberThatDoesNotParseMakesTheFactoryMalformed(string step)
    {
        using var log = new Engine.Diagnostics.LogCapture();

        var factory = Purchasable($"<PurchasableFactory id='p1'><Tag tag='A'/>{step}<Tag tag='B'/></PurchasableFactory>");

        Assert.True(factory.isMalformed);
        // Just one of the two Tag steps is left, which shows that reading ends at the bad step
        // instead of skipping it and going on to the next.
        Assert.IsType<TagStep>(Assert.Single(factory.steps));
    }

    /// <summary>
    /// German uses the comma as decimal sign and the dot to group digits, so parsing "7.5" by the
    /// thread's culture would give 75, and writing 7.5 would give "7,5". Both directions are
    /// checked.
    /// </summary>
    [Fact]
    public void NumbersReadTheSameWhateverTheDeviceLanguage()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var purchasable = Purchasable("<PurchasableFactory id='p'><SingleCurrencyCost diamonds='7.5'/></PurchasableFactory>").Construct();

            Assert.Equal(7.5, ((Vantor.SingleCurrencyCost)purchasable.cost!).currencyAmount);
            Assert.Contains("diamonds=\"7.5\"", Write(Purchasable("<PurchasableFactory id='p'><SingleCurrencyCost diamonds='7.5'/></PurchasableFactory>")));
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is put back
            // even when an assertion throws.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }
}
