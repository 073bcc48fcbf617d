/*
 * Checks handlers of items that are not currency: what a grant changes, which messages it sends
 * and what then counts as owned. The tests grant through the fixture's Award or ask a handler
 * directly, then look at the unlocked content, the inventory, the Dispatched messages and the
 * error log. A system that only some tests need is added to Scope inside the test, which lets
 * others show what happens without it. The icon tests use RecordingBundles, which notes each
 * request and answers at once with the atlas it was given.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

// Content unlocks, inventory items, messages and shown-only rewards.
public class ItemRewardHandlerTests : RewardHandlerFixture
{
    /// <summary>
    /// Null and an empty list both count as 0 components. A single empty or null component has the
    /// right count and gets the missing id message instead. The repeatingAwardables handler words
    /// its count error differently, so the texts are written out in full.
    /// </summary>
    public static TheoryData<string, string?[]?, string> WrongComponentCounts => new()
    {
        { "contentUnlock", null, "[ContentUnlockAwardableHandler] Awardable had 0, expected 1" },
        { "contentUnlock", ["a", "b"], "[ContentUnlockAwardableHandler] Awardable had 2, expected 1" },
        { "contentUnlock", [""], "[ContentUnlockAwardableHandler] Awardable has no content id: contentUnlock, , x1" },
        { "inventoryItem", [], "[InventoryItemAwardableHandler] Awardable had 0, expected 1" },
        { "inventoryItem", ["timewarp_4hr", "x"], "[InventoryItemAwardableHandler] Awardable had 2, expected 1" },
        { "inventoryItem", [null], "[InventoryItemAwardableHandler] Awardable has no item id: inventoryItem, null, x1" },
        { "repeatingAwardables", null, "[RepeatingAwardablesAwardableHandler] Expected 1 component, received 0" },
        { "repeatingAwardables", ["a", "b"], "[RepeatingAwardablesAwardableHandler] Expected 1 component, received 2" },
    };

    [Theory]
    [MemberData(nameof(WrongComponentCounts))]
    public void A_wrong_component_count_is_logged_and_grants_nothing(string kind, string?[]? components, string error)
    {
        Award(Item(kind, 1, components));

        Assert.Equal([error], Log.Messages(LogLevel.Error));
        Assert.Empty(Content.unlockedContent);
        Assert.Empty(GameState.current.inventory.currencies);
        Assert.Empty(Dispatched);
    }

    [Theory]
    [InlineData("contentUnlock")]
    [InlineData("inventoryItem")]
    public void The_amount_owned_of_a_wrong_item_is_logged_as_0(string kind)
    {
        // An item without components is enough to find the handler. The item asked about has two,
        // and its wrong count gives 0 and one error rather than an exception.
        Assert.Equal(0, HandlerOf(Item(kind, 1)).GetAmountOwned(Item(kind, 1, "a", "b")));
        Assert.Single(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_content_unlock_unlocks_its_id_and_then_counts_as_owned()
    {
        var item = Item("contentUnlock", 1, "tutorial/shop");
        var handler = HandlerOf(item);
        // Asked before the grant, so that the 1 further down can only come from the unlock.
        Assert.Equal(0, handler.GetAmountOwned(item));

        Award(item);

        Assert.True(Content.IsContentUnlocked("tutorial/shop"));
        Assert.Equal(1, handler.GetAmountOwned(item));
        var changed = Assert.Single(Dispatched);
        Assert.Equal((LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, "tutorial/shop"),
            (changed.Name, changed.Parameters.GetValue<string?>(LockedContentSystem.PARAM_CONTENT_ID, null)));
    }

    [Fact]
    public void An_inventory_item_counts_into_the_inventory_under_its_id()
    {
        // All three items go into one grant, and the two timewarp_4hr quantities add up: 2 + 1 =
        // 3.
        Award(Item("inventoryItem", 2, "timewarp_4hr"), Item("inventoryItem", 1, "timewarp_4hr"), Item("inventoryItem", 1, "timewarp_24hr"));

        Assert.Equal(3, GameState.current.inventory["timewarp_4hr"]);
        Assert.Equal(3, HandlerOf(Item("inventoryItem", 1)).GetAmountOwned(Item("inventoryItem", 1, "timewarp_4hr")));
        Assert.Equal(1, GameState.current.inventory["timewarp_24hr"]);
        Assert.Empty(NonZeroWalletKeys);
    }

    [Fact]
    public void A_time_warp_text_knows_the_warp_duration_in_days_hours_and_minutes()
    {
        var economy = Scope.Add<EconomyDataSystem>();
        economy.timeWarpModels = new() { ["timewarp_4hr"] = new TimeWarpModel { id = "timewarp_4hr", durationSeconds = 4 * 3600 } };
        // The lookup table is reached through a static member and so is shared with other tests;
        // the finally block removes the entry even when an assert fails.
        LocalizationSystem.localizer.localizationLookup["test/warp_name"] = "warp";
        try
        {
            var handler = Handler<InventoryItemAwardableHandler>();
            // This call has to come before the replacer is read, because it fills the static
            // number table as a side effect.
            Assert.Equal("warp", handler.GetLocalizedText("test/warp_name", Item("inventoryItem", 2, "timewarp_4hr")));

            var replacer = TerminalAwardableHandler.numberReplacer;
            // Each value is the whole duration in its unit, not a remainder: 4 hours are 4 / 24
            // days and 240 minutes. It is the duration of one warp, and the quantity of 2 is kept
            // beside it without multiplying it.
            Assert.Equal((4 / 24.0, 4.0, 240.0, 2.0), (replacer["totalDays"], replacer["totalHours"], replacer["totalMinutes"], replacer["quantity"]));
        }
        finally
        {
            LocalizationSystem.localizer.localizationLookup.Remove("test/warp_name");
        }
    }

    [Fact]
    public void An_inventory_icon_is_the_named_sprite_of_the_shop_atlas()
    {
        var frontend = Scope.Add<FrontendDataSystem>();
        frontend.rewardWidgetModels = new() { ["inventoryItem/timewarp_4hr"] = new RewardWidgetModel { iconPath = "warp4" } };
        var bundles = Scope.Add<RecordingBundles>();
        var sprite = new Texture(1, 1, new byte[4], "warp4");
        bundles.Atlas = new Atlas(new() { ["warp4"] = sprite });
        Texture? received = null;

        // The item's widget model gives the sprite name warp4, which is then looked up in the
        // atlas. RecordingBundles runs the callback before this call returns, so received is
        // already set at the assert.
        Handler<InventoryItemAwardableHandler>().GetIcon(Item("inventoryItem", 1, "timewarp_4hr"), "shopView", t => received = t);

        Assert.Same(sprite, received);
        // The last value shows that the caller's shopView is passed on to the bundle system as the
        // referencer.
        Assert.Equal([("shop assets", "shop_images", "shopView")], bundles.Requests);
    }

    [Fact]
    public void Without_a_bundle_or_a_sprite_the_inventory_icon_is_none()
    {
        var calls = new List<Texture?>();
        var handler = Handler<InventoryItemAwardableHandler>();
        // No bundle system is in scope yet, and the callback must still run.
        handler.GetIcon(Item("inventoryItem", 1, "timewarp_4hr"), "shopView", calls.Add);

        var bundles = Scope.Add<RecordingBundles>();
        handler.GetIcon(Item("inventoryItem", 1, "timewarp_4hr"), "shopView", calls.Add); // the bundle did not load
        bundles.Atlas = new Atlas([]);
        handler.GetIcon(Item("inventoryItem", 1, "timewarp_4hr"), "shopView", calls.Add); // no icon path

        // Three nulls mean that the callback ran once for each call, so a caller that waits for an
        // icon gets an answer even when there is none.
        Assert.Equal([null, null, null], calls);
    }

    [Fact]
    public void A_message_reward_dispatches_its_components_in_order()
    {
        Award(Item("message", 1, CustomMessageB, CustomMessageA, CustomMessageB));

        // The repeated name is sent twice, so duplicates are not merged.
        Assert.Equal([CustomMessageB, CustomMessageA, CustomMessageB], DispatchedNames);
        Assert.Equal(0, HandlerOf(Item("message", 1)).GetAmountOwned(Item("message", 1, CustomMessageA)));
    }

    [Fact]
    public void A_message_reward_carries_query_parameters_and_skips_empty_names()
    {
        // The text after the ? becomes the message's parameters, and the part before it is the
        // name. The empty and the null component give one error each, hence the two counted below,
        // and do not stop the valid message between them.
        Award(Item("message", 1, "", "requestContentUnlock?contentID=1_regional/shop", null));

        var request = Assert.Single(Dispatched);
        Assert.Equal((LockedContentSystem.MESSAGE_REQUEST_CONTENT_UNLOCK, "1_regional/shop"),
            (request.Name, request.Parameters.GetValue<string?>(LockedContentSystem.PARAM_CONTENT_ID, null)));
        Assert.Equal(2, Log.Messages(LogLevel.Error).Count(m => m.StartsWith("[MessageAwardableHandler] Skipping an empty message name", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_shown_only_reward_changes_nothing_and_names_its_rarity()
    {
        var frontend = Scope.Add<FrontendDataSystem>();
        var epic = new RarityModel { id = "epic" };
        frontend.rarityModels = new() { ["epic"] = epic };
        var handler = Handler<VisualOnlyAwardableHandler>();

        Award(Item("visualOnly", 5, "badge", "epic"));

        Assert.Empty(NonZeroWalletKeys);
        Assert.Empty(Dispatched);
        // The rarity is looked up by the second component, so an item without one and an item with
        // an unknown one, legendary, both give null.
        Assert.Same(epic, handler.GetRarity(Item("visualOnly", 1, "badge", "epic")));
        Assert.Null(handler.GetRarity(Item("visualOnly", 1, "badge")));
        Assert.Null(handler.GetRarity(Item("visualOnly", 1, "badge", "legendary")));
        Assert.Equal(0, handler.GetAmountOwned(Item("visualOnly", 1, "badge")));
    }

    public sealed class RecordingBundles : AssetBundleSystem
    {
        public ISpriteAtlas<Texture>? Atlas { get; set; }

        public List<(string, string, string?)> Requests { get; } = [];

        /// <summary>
        /// There is nothing to load, so the system reports itself ready at once.
        /// </summary>
        public override void InitializeSystem() => systemStatus = SystemStatus.ready;

        /// <summary>
        /// The class constraint has to be repeated: without it, T? in an override means a nullable
        /// value type and the signature would not match the base method.
        /// </summary>
        public override void LoadAsset<T>(string bundleID, string assetID, HashedString? referencer, Action<T?>? callback) where T : class
        {
            Requests.Add((bundleID, assetID, referencer?.originalString));
            // The cast gives null both when Atlas is unset and when T is a type the atlas does not
            // have, so either case looks to the caller like a failed load.
            callback?.Invoke(Atlas as T);
        }
    }

    private sealed class Atlas(Dictionary<string, Texture> sprites) : ISpriteAtlas<Texture>
    {
        /// <summary>
        /// A name that is not in the atlas gives null instead of throwing.
        /// </summary>
        public Texture? GetSprite(string name) => sprites.GetValueOrDefault(name);
    }
}
