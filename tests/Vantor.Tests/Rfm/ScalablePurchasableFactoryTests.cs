/*
 * Checks how a scalable offer's XML is read into a factory, which profile the factory then prices
 * with, and what XML it writes back. A profile given whole in the r, f, m0 and m1 attributes is
 * used as it stands; otherwise the factory takes the player's from the profile system and writes
 * it out, so a later read yields the same offer. Tests that need a player's profile must start the
 * system before calling Scalable, since a factory read with neither source is malformed. The
 * remaining tests cover number formats and the XML round trip of the single steps.
 */
using Vantor.Economy.RFM;
using Vantor.Offers;
using static Vantor.Tests.Offers.OfferXmlText;

namespace Vantor.Tests.Rfm;

/// <summary>A scalable offer's factory: which profile it prices with, what it writes back, and when it can be given.</summary>
public sealed class ScalablePurchasableFactoryTests : RfmScene
{
    private const string Steps = "<ScalableAwardable kind='currency' quantity='100'><Component value='diamonds'/></ScalableAwardable><Tag tag='Bundles'/>";

    /// <summary>
    /// The profile text goes into the element as raw attributes, so an empty string leaves all four
    /// out. The cost names a price list of the scaler.
    /// </summary>
    private static string Factory(string profile, string cost = "chest") =>
        $"<ScalablePurchasableFactory id='chest_offer' cost='{cost}' {profile}>{Steps}</ScalablePurchasableFactory>";

    /// <summary>Three store purchases of 9.99 yesterday: recency 3, frequency 2, range 7.49 to 19.98.</summary>
    private void StartWithPayingPlayer()
    {
        // Three purchases are the least that work here: the upper frequency bracket needs three,
        // and so does the monetary mean.
        StartProfile();
        Bought("p999", 1);
        Bought("p999", 1);
        Bought("p999", 1);
    }

    [Fact]
    public void AFactoryWithAWholeProfileIgnoresThePlayersAndWritesItBack()
    {
        StartWithPayingPlayer();

        // All four values differ from the player's 3, 2, 7.49 and 19.98, so a mix-up of the two
        // sources would show.
        var factory = Scalable(Factory("r='1.5' f='2' m0='4.49' m1='11.98'"));

        Assert.False(factory.isMalformed);
        Assert.Equal((1.5m, 2m, 4.49m, 11.98m), (factory.rfmModel.RecencyValue, factory.rfmModel.FrequencyValue, factory.rfmModel.MinMonetaryValue, factory.rfmModel.MaxMonetaryValue));
        Assert.Contains("cost=\"chest\" r=\"1.5\" f=\"2\" m0=\"4.49\" m1=\"11.98\"", Write(factory));
    }

    /// <summary>
    /// A profile counts as whole only with all four values usable: one missing attribute, or a
    /// frequency of 0, discards the given values altogether, so r='1.5' is replaced by 3 as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("r='1.5' f='2' m0='4.49'")]
    [InlineData("r='1.5' f='0' m0='4.49' m1='11.98'")]
    public void AFactoryWithoutAWholeProfileTakesThePlayersOfTheMomentAndKeepsIt(string profile)
    {
        StartWithPayingPlayer();

        var factory = Scalable(Factory(profile));
        // Bought after the factory was read. Taken into account, it would raise the mean to
        // 13.3233 and the range to 9.99 and 26.65; the written values must stay at 7.49 and 19.98.
        Bought("p1999", 0);

        Assert.Contains("r=\"3\" f=\"2\" m0=\"7.49\" m1=\"19.98\"", Write(factory));
        // The written text now holds a whole profile, so reading it again keeps 19.98 and does not
        // ask for the player's newer range.
        Assert.Equal(factory.rfmModel.MaxMonetaryValue, Scalable(Write(factory)).rfmModel.MaxMonetaryValue);
    }

    [Fact]
    public void ThePurchasableIsPricedAndSizedForTheFactorysProfile()
    {
        StartWithPayingPlayer();
        IFactory<Purchasable> factory = Scalable(Factory(""));

        var purchasable = factory.Construct();

        // The 100 diamonds of the step become 600, which matches recency 3 times frequency 2, and
        // the price 9.99 lies within 7.49 to 19.98.
        Assert.Equal("store p999 | currency, diamonds, x600 @chest_offer | ScaledPurchasable,Bundles", Describe(purchasable));
        Assert.Equal("chest_offer", purchasable.id!.originalString);
    }

    /// <summary>
    /// None of the store prices 4.99, 9.99 and 19.99 lies between 5.50 and 9.00, so the second case
    /// finds nothing to charge. An unknown price list has the same outcome.
    /// </summary>
    [Theory]
    [InlineData("r='1' f='1' m0='4.49' m1='11.98'", "chest", true)]
    [InlineData("r='1' f='1' m0='5.50' m1='9.00'", "chest", false)]
    [InlineData("r='1' f='1' m0='4.49' m1='11.98'", "no_such_list", false)]
    public void AsARequirementItHoldsOnlyWhileThePurchasableCanBePriced(string profile, string cost, bool satisfied)
    {
        StartWithPayingPlayer();

        IXmlRequirement factory = Scalable(Factory(profile, cost));

        Assert.Equal(satisfied, factory.isSatisfied);
        var products = (List<Purchasable>?)null;
        // The full name is needed because the Factory method of this class hides the type. The
        // list starts as null and must come back as a list even when the only factory is left out.
        Vantor.Offers.Factory.LazilyConstruct([(IFactory<Purchasable>)factory], ref products);
        Assert.Equal(satisfied ? 1 : 0, products!.Count);
    }

    /// <summary>
    /// No purchases and no monetary fallback set here leave the player's profile incomplete. With a
    /// fallback of 5, as in the test of the starting system, a non-payer does get a usable one.
    /// </summary>
    [Fact]
    public void ANonPayerWhoseProfileIsNotWholeCannotBeOfferedAScalableOffer()
    {
        StartProfile();

        var factory = Scalable(Factory(""));

        Assert.True(factory.isMalformed);
        Assert.False(factory.isSatisfied);
    }

    /// <summary>
    /// Nothing starts the profile system here, so only the factory that carries its own whole
    /// profile is usable.
    /// </summary>
    [Fact]
    public void WithoutAProfileProviderTheFactoryIsMalformed()
    {
        Assert.True(Scalable(Factory("")).isMalformed);
        Assert.False(Scalable(Factory("r='1' f='1' m0='4.49' m1='11.98'")).isMalformed);
    }

    [Fact]
    public void AnOfferReadBackWhileTheProfileIsStillStartingWaitsForItInsteadOfBreaking()
    {
        // Gives the non-payer a whole profile once the system is ready: 5 x 0.75 = 3.75 and 5 x 2
        // = 10.
        Variables["rfmMonetaryFallback"] = 5f;
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(Variables));
        AddLoader(l => l.startDelay = 0);
        Add<LocalAssetLoader>();
        Add<SaveSystem>(configure: s => s.shouldLoadOnStart = false);
        Add<RewardSystem>();
        Add<TestStoreProcessor>(configure: s => s.prices = StorePrices);
        Add<PurchaseSystem>();
        var rfm = Add<HeldClockRfmSystem>();
        PointOffersAt(rfm);
        // Guards the premise: were the system already ready, the checks of the waiting state below
        // would mean nothing.
        Assert.NotEqual(SystemStatus.ready, rfm.systemStatus);

        var factory = Scalable(Factory(""));

        Assert.False(factory.isMalformed);
        Assert.False(factory.isSatisfied);
        // Zeros are written while waiting. They do not count as a whole profile, so an offer saved
        // at this moment takes the player's values when read again.
        Assert.Contains("r=\"0\" f=\"0\" m0=\"0\" m1=\"0\"", Write(factory));
        Assert.True(Host.RunUntil(() => rfm.systemStatus == SystemStatus.ready));
        Assert.False(factory.isMalformed);
        Assert.True(factory.isSatisfied);
        // The same factory object now has the profile; it was not read again.
        Assert.Contains("r=\"1\" f=\"1\" m0=\"3.75\" m1=\"10\"", Write(factory));
    }

    /// <summary>
    /// The comma is taken neither as a decimal point nor as a group separator, which would have
    /// made 1,5 into 15. Unlike a bad scale coefficient, which only marks the factory malformed,
    /// this throws out of the read.
    /// </summary>
    [Fact]
    public void ABadDecimalInTheProfileStopsTheRead()
    {
        StartWithPayingPlayer();

        Assert.Throws<FormatException>(() => Scalable(Factory("r='1,5' f='1' m0='1' m1='2'")));
    }

    [Fact]
    public void TheProfileReadsTheSameWhateverTheDeviceLanguage()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // French uses a decimal comma, so reading or writing by the thread's culture would fail on
        // 0.5.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
        try
        {
            var factory = Scalable(Factory("r='0.5' f='1' m0='4.49' m1='11.98'"));

            Assert.Equal(0.5m, factory.rfmModel.RecencyValue);
            Assert.Contains("r=\"0.5\"", Write(factory));
        }
        finally
        {
            // Restored even after a failed assertion, because the thread may go on to run other
            // tests.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The written form is normalised: defaults such as hidden and scaleCoefficient are spelled
    /// out, TRUE becomes true, and costFallback is written as belowCostFallback. An absent
    /// belowCostFallback stays absent.
    /// </summary>
    [Theory]
    [InlineData("<ScalableAwardable kind='currency' quantity='10'/>", "<ScalableAwardable kind=\"currency\" quantity=\"10\" hidden=\"false\" scaleCoefficient=\"1\" />")]
    [InlineData("<ScalableAwardable kind='c' quantity='1' scaleCoefficient='0.5' hidden='TRUE'><Component value='x'/></ScalableAwardable>",
        "<ScalableAwardable kind=\"c\" quantity=\"1\" hidden=\"true\" scaleCoefficient=\"0.5\"><Component value=\"x\" /></ScalableAwardable>")]
    [InlineData("<CostFallback costFallback='P' aboveCostFallback='Q'/>", "<CostFallback belowCostFallback=\"P\" aboveCostFallback=\"Q\" />")]
    [InlineData("<CostFallback aboveCostFallback='Q'/>", "<CostFallback aboveCostFallback=\"Q\" />")]
    [InlineData("<ScalablePurchasableCopyAllFrom id='a'/>", "<ScalablePurchasableCopyAllFrom id=\"a\" />")]
    [InlineData("<ScalablePurchasableCopyCostFrom id='a'/>", "<ScalablePurchasableCopyCostFrom id=\"a\" />")]
    [InlineData("<ScalablePurchasableCopyGeneralFrom id='a'/>", "<ScalablePurchasableCopyGeneralFrom id=\"a\" />")]
    [InlineData("<ScalablePurchasableCopyItemsFrom id='a'/>", "<ScalablePurchasableCopyItemsFrom id=\"a\" />")]
    [InlineData("<Tag tag='T'/><ClearItems/><ClearAwardables/><ClearTags/>", "<Tag tag=\"T\" /><ClearItems /><ClearAwardables /><ClearTags />")]
    public void ScalableStepsWriteThemselvesSoThatTheyReadBackTheSame(string step, string written)
    {
        var text = Write(Scalable($"<ScalablePurchasableFactory id='t' r='1' f='1' m0='1' m1='2'>{step}</ScalablePurchasableFactory>"));

        Assert.Equal($"<ScalablePurchasableFactory id=\"t\" r=\"1\" f=\"1\" m0=\"1\" m1=\"2\">{written}</ScalablePurchasableFactory>", text);
        // Reading the normalised text must change nothing more, so repeated saves do not drift.
        Assert.Equal(text, Write(Scalable(text)));
    }

    /// <summary>
    /// The profile is whole, which leaves the coefficient as the only reason to be malformed.
    /// </summary>
    [Fact]
    public void AScaleCoefficientThatDoesNotParseMakesTheFactoryMalformed()
    {
        using var log = new Engine.Diagnostics.LogCapture();

        Assert.True(Scalable("<ScalablePurchasableFactory id='t' r='1' f='1' m0='1' m1='2'><ScalableAwardable kind='c' scaleCoefficient='half'/></ScalablePurchasableFactory>").isMalformed);
    }
}
