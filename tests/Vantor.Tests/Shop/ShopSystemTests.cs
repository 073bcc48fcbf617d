/*
 * Tests what the shop shows and why, by starting it with JSON settings and asking for visible
 * items at chosen clock times. Visibility combines an item's own switch, its purchasable, its time
 * window and its requirements on other items, and items from another provider can replace static
 * ones. The inherited ShopScene starts the systems; Clock has no time until a test sets one, and
 * an item id is its category and name joined by a dot.
 */
using Engine.Diagnostics;

namespace Vantor.Tests.Shop;

public sealed class ShopSystemTests : ShopScene
{
    /// <summary>
    /// A window that opens at the item's first evaluation and closes two days later.
    /// </summary>
    private const string Rules = """[ { "kind": "NoEarlierThanRelative", "arg": "00:00:00" }, { "kind": "NoLaterThanRelative", "arg": "2.00:00:00" } ]""";

    /// <summary>
    /// "off" is switched off and "unknown" names no purchasable, so both drop out. "moved" is
    /// written under Gold but names Gems as its category, so its id is "Gems.moved" and it shows
    /// there.
    /// </summary>
    [Fact]
    public void A_category_lists_its_visible_items_in_order_and_hides_what_cannot_be_sold()
    {
        Assert.True(StartShop("""
            { "categories": [
              { "name": "Gems", "items": [
                { "name": "a", "purchasableID": "gems" },
                { "name": "off", "purchasableID": "gems", "masterVisibility": false },
                { "name": "unknown", "purchasableID": "nothing" },
                { "name": "b", "purchasableID": "gold" }
              ] },
              { "name": "Gold", "items": [ { "name": "c", "purchasableID": "gold" }, { "name": "moved", "purchasableID": "gold", "category": "Gems" } ] }
            ] }
            """));

        Assert.Equal(["Gems.a", "Gems.b", "Gems.moved"], Visible("Gems"));
        Assert.Equal(["Gold.c"], Visible("Gold"));
        // The category model answers from its own list, so "moved" is absent here although the
        // shop's lookup includes it.
        Assert.Equal(["Gems.a", "Gems.b"], Shop.GetCategoryModel("Gems")!.GetVisibleItems().Select(i => i.id!.originalString));
        Assert.Equal("gold", Item("Gold.c").GetPurchasable()!.id!.originalString);
    }

    [Fact]
    public void Without_a_current_time_only_items_without_time_rules_are_shown()
    {
        Assert.True(StartShop($$"""
            { "categories": [ { "name": "Gems", "items": [
              { "name": "timed", "purchasableID": "gems", "timeWindowRules": {{Rules}} },
              { "name": "always", "purchasableID": "gems" }
            ] } ] }
            """));

        Assert.Equal(["Gems.always"], Visible("Gems"));
        // The window counts from this first evaluation, so it is open now and closed three days
        // later, while the item without rules shows throughout.
        Clock.currentTime = Start;
        Assert.Equal(["Gems.timed", "Gems.always"], Visible("Gems"));
        Clock.currentTime = Start.AddDays(3);
        Assert.Equal(["Gems.always"], Visible("Gems"));
    }

    [Fact]
    public void A_hidden_items_time_window_is_still_evaluated_and_its_first_evaluation_saved()
    {
        Assert.True(StartShop($$"""
            { "categories": [ { "name": "Gems", "items": [ { "name": "off", "purchasableID": "gems", "masterVisibility": false, "timeWindowRules": {{Rules}} } ] } ] }
            """));
        Clock.currentTime = Start;

        // The answer is false because of masterVisibility, but the call still evaluates the
        // window, and Start is kept as its first evaluated time.
        Assert.False(Item("Gems.off").IsVisible());

        Assert.Equal(Start, Shop.GetShopItemFirstEvaluatedTime("Gems.off"));
        var saved = new PersistentData();
        Shop.SaveData(saved);
        Assert.Equal(Start, saved.LoadObject<Dictionary<string, DateTime>>(ShopSystem.SAVE_KEY_EVALUATED_TIMES, [])["Gems.off"]);
    }

    [Fact]
    public void A_relative_window_first_evaluated_in_an_earlier_session_counts_from_that_day()
    {
        // 36 hours before Start, so the saved window runs from 28 February 00:00 to 2 March 00:00
        // and is open at Start.
        var yesterday = Start.AddDays(-1.5);
        Assert.True(StartShop($$"""
            { "categories": [ { "name": "Gems", "items": [ { "name": "timed", "purchasableID": "gems", "timeWindowRules": {{Rules}} } ] } ] }
            """, save: d => d.SaveObject(ShopSystem.SAVE_KEY_EVALUATED_TIMES, new Dictionary<string, DateTime> { ["Gems.timed"] = yesterday })));

        Clock.currentTime = Start;
        Assert.True(Item("Gems.timed").IsVisible());
        Assert.Equal(yesterday, Item("Gems.timed").timeWindow!.evaluatedDate);
        // Exactly the end of the window, where the item is already hidden. Had the window counted
        // from Start, it would have another day and a half to run.
        Clock.currentTime = yesterday.AddDays(2);
        Assert.False(Item("Gems.timed").IsVisible());
    }

    /// <summary>
    /// Asking for "a" leads to "b", which asks for "a" again. The check is cut there, "a" still
    /// comes out visible, and the single error names "Gems.a".
    /// </summary>
    [Fact]
    public void A_requirement_cycle_is_reported_once_and_cut()
    {
        Assert.True(StartShop("""
            { "categories": [ { "name": "Gems", "items": [
              { "name": "a", "purchasableID": "gems", "externalShopItemRequirements": [ { "shopItemID": "Gems.b", "requiredVisibility": 1 } ] },
              { "name": "b", "purchasableID": "gems", "externalShopItemRequirements": [ { "shopItemID": "Gems.a", "requiredVisibility": 0 } ] }
            ] } ] }
            """));

        Assert.True(Item("Gems.a").IsVisible());
        Assert.Single(Log.Messages(LogLevel.Error), m => m.Contains("Infinite dependency check detected. \"Gems.a\""));
    }

    /// <summary>
    /// The ids lack a separator, a category or a name, or are well formed but match no item. A
    /// requirement that cannot be resolved counts as not met, so "needs" is hidden and "a" is
    /// unaffected.
    /// </summary>
    [Theory]
    [InlineData("Gems")]
    [InlineData(".a")]
    [InlineData("Gems.")]
    [InlineData("Gems.nothing")]
    public void A_requirement_on_a_malformed_or_unknown_item_hides_the_item(string required)
    {
        Assert.True(StartShop($$"""
            { "categories": [ { "name": "Gems", "items": [
              { "name": "a", "purchasableID": "gems" },
              { "name": "needs", "purchasableID": "gems", "externalShopItemRequirements": [ { "shopItemID": "{{required}}", "requiredVisibility": 0 } ] }
            ] } ] }
            """));

        Assert.Equal(["Gems.a"], Visible("Gems"));
    }

    [Fact]
    public void An_offers_item_hides_the_static_item_of_the_same_id_even_while_the_offer_is_hidden()
    {
        Assert.True(StartShop("""{ "categories": [ { "name": "Gems", "items": [ { "name": "a", "purchasableID": "gems" } ] } ] }"""));
        var offerItem = new ShopItemModel { name = "a", category = "Gems", purchasableID = "gold", masterVisibility = false };
        offerItem.Prepare();
        var offers = new OfferItems(offerItem);
        Shop.RegisterProvider(offers);

        // The offer's item is switched off, yet the static "Gems.a" must not reappear in its
        // place.
        Assert.Empty(Visible("Gems"));
        offerItem.masterVisibility = true;
        Assert.Same(offerItem, Assert.Single(Shop.GetVisibleItems("Gems")));
        Assert.Same(offerItem, Shop.GetShopItemModel("Gems.a"));
        Assert.Equal([offers, (IShopItemProvider)Shop], Shop.itemProviders);
    }

    /// <summary>
    /// The settings file exists but its text is not JSON. Queries on the failed shop return empty
    /// or null and do not throw.
    /// </summary>
    [Fact]
    public void Missing_settings_are_reported_and_the_shop_fails_with_nothing_to_show()
    {
        Assert.False(StartShop("not json"));

        Assert.Equal(SystemStatus.failed, Shop.systemStatus);
        Assert.True(Log.Contains("[ShopSystem] Unable to load the shop settings asset \"ShopSettings\" from asset bundle \"shop\"", LogLevel.Error));
        Assert.Empty(Visible("Gems"));
        Assert.Null(Shop.GetShopItemModel("Gems.a"));
    }

    [Fact]
    public void Purchase_counts_feed_the_items_owned_and_tags_owned_numbers()
    {
        Assert.True(StartShop("""{ "categories": [] }"""));
        // Both numbers are set up before the purchases, so they have to follow the changes.
        var owned = new OwnedPurchasablesNumber();
        owned.Initialize("gems");
        var tagged = new OwnedPurchasableTagNumber();
        tagged.Initialize("Gems");

        Purchases.StartPurchase(new PurchaseRequest(Purchases.GetPurchasable("gems")!, _ => { }));
        Purchases.StartPurchase(new PurchaseRequest(Purchases.GetPurchasable("gold")!, _ => { }));

        Assert.Equal(1, owned.value);
        // One purchase of "gems" counts twice because its tag list holds "Gems" twice; "gold" has
        // no tags and adds nothing.
        Assert.Equal(2, tagged.value);
        owned.Dispose();
        tagged.Dispose();
    }

    /// <summary>
    /// Stands in front of the shop in the provider list although it is registered later, so its
    /// item is found before the static one with the same id.
    /// </summary>
    private sealed class OfferItems(ShopItemModel item) : IShopItemProvider
    {
        public int providerPriority => -1;

        public ShopItemModel? GetShopItemModel(HashedString id) => item.id == id ? item : null;

        public IEnumerable<ShopItemModel> GetShopItemModels() => [item];

        public DateTime? GetShopItemFirstEvaluatedTime(HashedString id) => null;
    }
}
