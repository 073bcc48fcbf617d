/*
 * Reads factories from XML text, runs their steps and checks the product and the written form.
 * Steps run in document order, each taking the object the one before it returned. Reading and
 * building fail differently: an unknown step marks the factory malformed and ends its list of
 * steps, while a failure during construction is logged and costs only that one product. The log
 * capture has to exist before the code whose messages it is to hold.
 */
using System.Xml;
using Engine.Diagnostics;
using Vantor.Offers;
using static Vantor.Tests.Offers.OfferXmlText;

namespace Vantor.Tests.Offers;

/// <summary>Reading a factory's steps, building its product, and building an offer's products once.</summary>
public class FactoryTests
{
    [Fact]
    public void AnUnknownStepLeavesTheFactoryMalformedWithOnlyTheStepsBeforeIt()
    {
        using var log = new LogCapture();

        var factory = Purchasable("<PurchasableFactory id='p1'><Tag tag='A'/><NoSuchStep/><Tag tag='B'/></PurchasableFactory>");

        Assert.True(factory.isMalformed);
        // Tag B is a known step but follows the unknown one, so it is not kept either.
        Assert.Equal("A", Assert.IsType<TagStep>(Assert.Single(factory.steps)).tag!.originalString);
        Assert.True(log.Contains("Unknown", LogLevel.Error));
    }

    [Fact]
    public void StepTypeIdsMatchCaseSensitivelyAndCommentsAndTextAreSkipped()
    {
        using var log = new LogCapture();

        Assert.False(Purchasable("<PurchasableFactory id='p'><!-- a note -->text<Tag tag='A'/></PurchasableFactory>").isMalformed);
        // Differs from the line above in the lower-case element name, which is enough to make the
        // step unknown.
        Assert.True(Purchasable("<PurchasableFactory id='p'><tag tag='A'/></PurchasableFactory>").isMalformed);
    }

    [Fact]
    public void EveryStepKnowsTheOfferOfItsFactory()
    {
        var offer = new Offer { id = "o" };

        var factory = Purchasable("<PurchasableFactory id='p'><Tag tag='A'/><FreeCost/></PurchasableFactory>", offer);

        Assert.All(factory.steps, step => Assert.Same(offer, step.offer));
        Assert.Same(offer, factory.offer);
    }

    [Fact]
    public void AStepThatAnswersAnotherObjectHandsThatObjectToTheNextStep()
    {
        var replacement = new Purchasable { id = "other" };
        var steps = new IFactoryStep<Purchasable>[] { new Replace(replacement), new TagStep(Element("<Tag tag='after'/>")) };

        // Run passes on whatever a step returns, so the tag lands on the replacement and the first
        // object drops out.
        var result = FactoryStep<Purchasable>.Run(new Purchasable { id = "first" }, steps);

        Assert.Same(replacement, result);
        Assert.Equal("after", Assert.Single(result.tags)!.originalString);
    }

    /// <summary>
    /// The id is split at its dots and rebuilt from the first two parts. "Bundles.a.b" gives
    /// category Bundles and name a, and the third part is lost from the id as well.
    /// </summary>
    [Theory]
    [InlineData("Bundles.spring_chest", "Bundles", "spring_chest", "Bundles.spring_chest")]
    [InlineData("Bundles.a.b", "Bundles", "a", "Bundles.a")]
    public void AShopItemFactorySplitsItsIdIntoCategoryAndName(string id, string category, string name, string itemID)
    {
        var item = ShopItem($"<ShopItemFactory id='{id}'/>").Construct();

        Assert.Equal(category, item.category);
        Assert.Equal(name, item.name);
        Assert.Equal(itemID, item.id!.originalString);
    }

    [Fact]
    public void GetStepsOfTypeGivesTheStepsOfThatClassInOrder()
    {
        var factory = Purchasable("<PurchasableFactory id='p'><Tag tag='A'/><FreeCost/><Tag tag='B'/></PurchasableFactory>");

        Assert.Equal(["A", "B"], factory.GetStepsOfType<TagStep>().Select(s => s.tag!.originalString));
        // A type with no matching step gives an empty sequence, not null.
        Assert.Empty(factory.GetStepsOfType<ClearTags>());
    }

    [Fact]
    public void LazyConstructionBuildsOnceSkipsFailingFactoriesAndKeepsTheRest()
    {
        using var log = new LogCapture();
        var offer = new Offer();
        // The second factory fails because its id has no dot to split at, the third because "two"
        // is not a number. The fourth shows that the loop goes on after a failure.
        var factories = new IFactory<ShopItemModel>[]
        {
            ShopItem("<ShopItemFactory id='Bundles.first'/>", offer),
            ShopItem("<ShopItemFactory id='no_point'/>", offer),
            ShopItem("<ShopItemFactory id='Bundles.third'><Override sortingIndex='two'/></ShopItemFactory>", offer),
            ShopItem("<ShopItemFactory id='Bundles.fourth'/>", offer),
        };
        // Null means not built yet. The first call fills the variable through the ref, and the
        // second finds it set and leaves it alone.
        List<ShopItemModel>? products = null;

        Factory.LazilyConstruct(factories, ref products);
        var built = products;
        Factory.LazilyConstruct(factories, ref products);

        Assert.Same(built, products);
        Assert.Equal(["Bundles.first", "Bundles.fourth"], products!.Select(i => i.id!.originalString));
        // Counted after both calls: two messages, not four, so the failed factories are not tried
        // again.
        Assert.Equal(2, log.Messages(LogLevel.Exception).Count(m => m.Contains("[Factory] Could not construct")));
    }

    [Fact]
    public void AFactoryWritesItsIdAndStepsAndReadsBackEqual()
    {
        // The attribute no step knows and its place in the order have to survive, since the
        // comparison is on the exact text.
        var xml = "<ShopItemFactory id=\"Bundles.x\"><Override purchasableID=\"p\" unknown=\"kept\" /><Property a=\"1\" /><SyncTimeRulesWithOffer /></ShopItemFactory>";

        Assert.Equal(xml, Write(ShopItem(xml)));
    }

    /// <summary>
    /// Ignores the object it is given and returns a fixed one, which lets a test see that Run uses
    /// the return value.
    /// </summary>
    private sealed class Replace(Purchasable replacement) : IFactoryStep<Purchasable>
    {
        public Offer offer { get; set; } = null!;

        public Purchasable RunStep(Purchasable obj) => replacement;

        public XmlNode ToXml(XmlDocument document) => document.CreateElement("Replace");
    }
}
