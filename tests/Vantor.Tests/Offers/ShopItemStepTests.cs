/*
 * Checks shop item steps against a running shop whose small catalogue serves as the source of the
 * copy steps. A test builds a ShopItemFactory from XML, constructs the item and compares its
 * one-line description, or writes the factory back and compares the XML. Other tests look at list
 * sharing between a copy and its source, at which items a copy can find, and at the two moments of
 * failure: while the XML is read, which makes the factory malformed, and while the item is built,
 * which skips it.
 */
using Engine.Diagnostics;
using Vantor.Offers;
using Vantor.Tests.Shop;
using static Vantor.Tests.Offers.OfferXmlText;

namespace Vantor.Tests.Offers;

/// <summary>What each shop item step does to the item an offer shows, including the copies from the shop's own catalogue.</summary>
public sealed class ShopItemStepTests : ShopScene
{
    // One catalogue item with every group of fields set, and one whose properties name a key twice.
    private const string Settings = """
        { "categories": [ { "name": "Gems", "items": [
          { "name": "source", "purchasableID": "gems", "sortingIndex": 4, "masterVisibility": false, "viewTemplateID": "shop_item_gems",
            "timeWindowRules": [ { "kind": "NoLaterThanRelative", "arg": "1.00:00:00" } ],
            "conditions": [ { "lhsType": "Constant", "lhsArguments": "1", "rhsType": "Constant", "rhsArguments": "0", "comparison": 4 } ],
            "externalShopItemRequirements": [ { "shopItemID": "Gems.other", "requiredVisibility": 1 } ],
            "properties": { "items": [ { "key": "badge", "value": "hot" }, { "key": "blank", "value": "" } ] } },
          { "name": "twice", "purchasableID": "gold", "properties": { "items": [ { "key": "k", "value": "1" }, { "key": "k", "value": "2" } ] } },
          { "name": "other", "purchasableID": "gold" }
        ] } ] }
        """;

    /// <summary>
    /// The shop has to run before any factory constructs, because the copy steps look their source
    /// up in it. In the settings, comparison 4 reads back as greaterThan and requiredVisibility 1
    /// as isVisible.
    /// </summary>
    public ShopItemStepTests() => Assert.True(StartShop(Settings));

    /// <summary>
    /// Setting a property key again drops the old entry and appends the new one, so a=1 b=2
    /// followed by a=3 gives "b=2 a=3". An omitted right side of a condition is Constant(1) and an
    /// omitted operator is greaterThan. The isVisible attribute of ShopItemCondition counts as true
    /// only in lower case: "True" gives isNotVisible. Appearance copies the view template and
    /// properties; availability copies master visibility, time rules, conditions and shop item
    /// requirements. A copy from an unknown id changes nothing.
    /// </summary>
    [Theory]
    [InlineData("", "- 0 visible - | rules: | conditions: | shop items: | properties:")]
    [InlineData("<Override purchasableID='gems' sortingIndex='-3' prefabID='shop_item_bundle' masterVisibility='False' other='x'/>",
        "gems -3 hidden shop_item_bundle | rules: | conditions: | shop items: | properties:")]
    [InlineData("<Property a='1' b='2'/><Property a='3'/>", "- 0 visible - | rules: | conditions: | shop items: | properties: b=2 a=3")]
    [InlineData("<Property k='old'/><Property k='new'/>", "- 0 visible - | rules: | conditions: | shop items: | properties: k=new")]
    [InlineData("<Condition lhsKind='Constant' lhsArg='2' op='&lt;='/>", "- 0 visible - | rules: | conditions: Constant(2) lessThanEquals Constant(1) | shop items: | properties:")]
    [InlineData("<Condition lhsKind='Stat' lhsTarget='x' rhsKind='Stat' rhsArg='y'/>", "- 0 visible - | rules: | conditions: Stat(x) greaterThan Stat(y) | shop items: | properties:")]
    [InlineData("<ShopItemCondition id='Gems.other' isVisible='true'/><ShopItemCondition id='Gems.source' isVisible='True'/>",
        "- 0 visible - | rules: | conditions: | shop items: Gems.other isVisible, Gems.source isNotVisible | properties:")]
    [InlineData("<TimeWindowRule kind='NoLaterThanRelative' value='02:00:00'/>", "- 0 visible - | rules: NoLaterThanRelative(02:00:00) | conditions: | shop items: | properties:")]
    [InlineData("<ShopItemCopyAllFrom id='Gems.source'/>",
        "gems 4 hidden shop_item_gems | rules: NoLaterThanRelative(1.00:00:00) | conditions: Constant(1) greaterThan Constant(0) | shop items: Gems.other isVisible | properties: badge=hot")]
    [InlineData("<ShopItemCopyAppearanceFrom id='Gems.source'/>", "- 0 visible shop_item_gems | rules: | conditions: | shop items: | properties: badge=hot")]
    [InlineData("<ShopItemCopyAvailabilityFrom id='Gems.source'/>",
        "- 0 hidden - | rules: NoLaterThanRelative(1.00:00:00) | conditions: Constant(1) greaterThan Constant(0) | shop items: Gems.other isVisible | properties:")]
    [InlineData("<ShopItemCopyAllFrom id='Gems.source'/><ClearTimeWindowRules/><TimeWindowRule kind='NoEarlierThanRelative' value='00:10:00'/>",
        "gems 4 hidden shop_item_gems | rules: NoEarlierThanRelative(00:10:00) | conditions: Constant(1) greaterThan Constant(0) | shop items: Gems.other isVisible | properties: badge=hot")]
    [InlineData("<ShopItemCopyAllFrom id='Gems.source'/><ClearConditions/><ClearShopItemConditions/><ClearProperties/>",
        "gems 4 hidden shop_item_gems | rules: NoLaterThanRelative(1.00:00:00) | conditions: | shop items: | properties:")]
    [InlineData("<Property badge='new'/><ShopItemCopyAllFrom id='Gems.missing'/>", "- 0 visible - | rules: | conditions: | shop items: | properties: badge=new")]
    public void StepsShapeTheShopItemInDocumentOrder(string steps, string expected)
    {
        var item = ShopItem($"<ShopItemFactory id='Offers.chest'>{steps}</ShopItemFactory>").Construct();

        Assert.Equal("Offers.chest", item.id!.originalString);
        Assert.Equal(expected, DescribeItem(item));
    }

    /// <summary>
    /// A copy takes new lists but puts the same record objects into them. Clearing or adding on the
    /// copy therefore leaves the source alone, whereas changing a field of a shared rule would show
    /// in both.
    /// </summary>
    [Fact]
    public void ACopyKeepsTheSourcesRecordsInNewListsSoClearingTheCopyLeavesTheSource()
    {
        var source = Item("Gems.source");

        var item = ShopItem("<ShopItemFactory id='Offers.chest'><ShopItemCopyAllFrom id='Gems.source'/><ClearConditions/></ShopItemFactory>").Construct();

        // The copy's conditions were cleared, so a list shared with the source would be empty
        // here.
        Assert.Single(source.conditions!);
        Assert.Same(source.timeWindowRules![0], item.timeWindowRules![0]);
        Assert.NotSame(source.timeWindowRules, item.timeWindowRules);
    }

    /// <summary>
    /// Copies read the shop's own catalogue and not what providers add, so the result of one offer
    /// cannot depend on whether another offer has already generated its items.
    /// </summary>
    [Fact]
    public void AShopItemCopyDoesNotFindAnItemAnotherOfferGenerated()
    {
        var generated = ShopItem("<ShopItemFactory id='Offers.generated'><Override purchasableID='gold' sortingIndex='9'/></ShopItemFactory>").Construct();
        Shop.RegisterProvider(new OneItem(generated));
        // Proves that the shop itself does find the generated item. Without this the test would
        // also pass if the provider had not been registered at all.
        Assert.Same(generated, Shop.GetShopItemModel("Offers.generated"));

        var item = ShopItem("<ShopItemFactory id='Offers.chest'><ShopItemCopyAllFrom id='Offers.generated'/></ShopItemFactory>").Construct();

        // The source has sorting index 9 and purchasable "gold"; 0 and null are the values of an
        // item that nothing was copied into.
        Assert.Equal(0, item.sortingIndex);
        Assert.Null(item.purchasableID);
    }

    /// <summary>
    /// Both steps can be read but fail once the item is built: Gems.twice holds the property key
    /// "k" two times, and "first" is not a number for sortingIndex.
    /// </summary>
    [Theory]
    [InlineData("<ShopItemCopyAppearanceFrom id='Gems.twice'/>")]
    [InlineData("<Override sortingIndex='first'/>")]
    public void AStepThatFailsWhileBuildingSkipsTheItem(string step)
    {
        using var log = new LogCapture();
        var factory = ShopItem($"<ShopItemFactory id='Offers.chest'>{step}</ShopItemFactory>");
        List<ShopItemModel>? products = null;

        // The list goes in as null and comes back created but empty. The exception does not reach
        // the caller; it is logged with the id of the factory that failed.
        Factory.LazilyConstruct([factory], ref products);

        Assert.Empty(products!);
        Assert.True(log.Contains("[Factory] Could not construct \"Offers.chest\"", LogLevel.Exception));
    }

    /// <summary>
    /// The operator is resolved while the XML is read, so the factory is malformed before anyone
    /// tries to construct it, unlike a bad sortingIndex.
    /// </summary>
    [Fact]
    public void AnUnknownConditionOperatorMakesTheFactoryMalformed()
    {
        using var log = new LogCapture();

        Assert.True(ShopItem("<ShopItemFactory id='Offers.chest'><Condition lhsKind='Constant' op='about'/></ShopItemFactory>").isMalformed);
    }

    /// <summary>
    /// Construct must also prepare the item, so that the properties can be looked up by key and the
    /// conditions take part in IsVisible. The condition compares Constant 0 with the default
    /// Constant 1 by greaterThan; 0 &gt; 1 is false, so the item is not visible.
    /// </summary>
    [Fact]
    public void AnItemThePropertiesAndConditionsOfWhichWereSetIsPreparedWithThem()
    {
        Clock.currentTime = Start;

        var item = ShopItem("<ShopItemFactory id='Offers.chest'><Override purchasableID='gems'/><Property badge='hot'/><Condition lhsKind='Constant' lhsArg='0'/></ShopItemFactory>").Construct();

        Assert.Equal("hot", item.properties!.GetValue<string?>("badge", null));
        Assert.False(item.IsVisible());
    }

    /// <summary>
    /// These steps keep the attributes as they were read: their order, the spelling "False" and
    /// even an unknown one such as extra. The input already uses the writer's quotes and spacing,
    /// so the two texts can be compared directly.
    /// </summary>
    [Theory]
    [InlineData("<Override purchasableID=\"p\" masterVisibility=\"False\" extra=\"kept\" />")]
    [InlineData("<Property b=\"2\" a=\"1\" />")]
    [InlineData("<Condition lhsKind=\"Stat\" lhsTarget=\"x\" rhsKind=\"Constant\" rhsTarget=\"1\" op=\"greaterThanEquals\" />")]
    [InlineData("<ShopItemCondition id=\"Gems.other\" isVisible=\"false\" />")]
    [InlineData("<TimeWindowRule kind=\"NoLaterThanRelative\" value=\"1.00:00:00\" />")]
    [InlineData("<ShopItemCopyAllFrom id=\"Gems.source\" />")]
    [InlineData("<ShopItemCopyAppearanceFrom id=\"Gems.source\" />")]
    [InlineData("<ShopItemCopyAvailabilityFrom id=\"Gems.source\" />")]
    [InlineData("<ClearConditions />")]
    [InlineData("<ClearProperties />")]
    [InlineData("<ClearShopItemConditions />")]
    [InlineData("<ClearTimeWindowRules />")]
    [InlineData("<SyncTimeRulesWithOffer />")]
    public void EveryStepWritesItselfBackUnchanged(string step)
    {
        var xml = $"<ShopItemFactory id=\"Offers.chest\">{step}</ShopItemFactory>";

        Assert.Equal(xml, Write(ShopItem(xml)));
    }

    /// <summary>
    /// lhsArg is accepted on reading, but only lhsTarget is written. The defaults for the right
    /// side and the operator are written out too, so the text states the whole condition.
    /// </summary>
    [Fact]
    public void AConditionReadWithArgNamesIsWrittenWithTargetNames()
    {
        var written = Write(ShopItem("<ShopItemFactory id='Offers.chest'><Condition lhsKind='Stat' lhsArg='x'/></ShopItemFactory>"));

        Assert.Contains("<Condition lhsKind=\"Stat\" lhsTarget=\"x\" rhsKind=\"Constant\" rhsTarget=\"1\" op=\"greaterThan\" />", written);
    }

    /// <summary>
    /// Null lists count as empty, so an item without rules and one whose rules were cleared read
    /// the same. The properties come from the raw entries in _properties, which keeps their order
    /// and would show a duplicate key.
    /// </summary>
    private static string DescribeItem(ShopItemModel item) => string.Join(" | ",
        $"{item.purchasableID ?? "-"} {item.sortingIndex} {(item.masterVisibility ? "visible" : "hidden")} {item.viewTemplateID ?? "-"}",
        Part("rules:", (item.timeWindowRules ?? []).Select(r => $"{r.kind}({r.arg})"), ", "),
        Part("conditions:", (item.conditions ?? []).Select(c => $"{c.lhsType}({c.lhsArguments}) {c.comparison} {c.rhsType}({c.rhsArguments})"), ", "),
        Part("shop items:", (item.externalShopItemRequirements ?? []).Select(r => $"{r.shopItemID} {r.requiredVisibility}"), ", "),
        Part("properties:", (item._properties?.items ?? []).Select(e => $"{e.key}={e.value}"), " "));

    /// <summary>
    /// Trimming the end turns an empty group into "rules:" without a trailing space, as the
    /// expected strings have it.
    /// </summary>
    private static string Part(string name, IEnumerable<string> entries, string separator) => $"{name} {string.Join(separator, entries)}".TrimEnd();

    /// <summary>
    /// Stands in for an offer that has generated an item: it knows one item, answers null for any
    /// other id, and reports no first evaluation time.
    /// </summary>
    private sealed class OneItem(ShopItemModel item) : IShopItemProvider
    {
        public int providerPriority => -1;

        public ShopItemModel? GetShopItemModel(HashedString id) => id == item.id ? item : null;

        public IEnumerable<ShopItemModel> GetShopItemModels() => [item];

        public DateTime? GetShopItemFirstEvaluatedTime(HashedString id) => null;
    }
}
