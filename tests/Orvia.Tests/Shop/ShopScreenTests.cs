/*
 * Checks the shop screen as a player meets it: where it scrolls, which sections and tiles it
 * lists, and how these follow purchases and offers. Most tests spawn the screen through Open,
 * advance the game with Run, then read the live sections, tiles and scroll position. Two tests
 * skip the screen and initialize a ListedSection over hand-made items, to control sorting and a
 * missing template. State that opening reads, such as the stored bundle page, has to be set before
 * Open.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>The shop screen and its sections on the game's own systems: opening, scrolling, bundle pages and tiles kept in step with the catalogue.</summary>
public sealed class ShopScreenTests : ShopFixture
{
    /// <summary>
    /// A null category is still passed under its key, so the screen has to treat a null value as no
    /// start category.
    /// </summary>
    private ShopScreen Open(string? startCategory = null)
    {
        var controller = GameUI.Spawn(UIConstants.screen_shop, new SmartDictionary { [ShopScreen.ARG_START_CATEGORY] = startCategory })!;
        Run();
        return (ShopScreen)controller.entity!;
    }

    /// <summary>
    /// Single throws when the category is missing or present twice, so a wrong section list fails
    /// here at once.
    /// </summary>
    private static ShopCategoryView Section(ShopScreen screen, string category) => screen.categories.Single(c => c.category == category);

    private static float ContentY(ShopScreen screen) => screen.verticalScrollRect!.Content!.AnchoredPosition.Y;

    /// <summary>
    /// Finds the target by jumping there without animation and reading the result, so the call
    /// itself moves the screen.
    /// </summary>
    private static float TargetY(ShopScreen screen, string category)
    {
        screen.Scroll(category, smooth: false);
        return ContentY(screen);
    }

    [Fact]
    public void Opening_at_a_category_scrolls_there_smoothly_over_a_second_after_two_steps()
    {
        var screen = Open("Diamonds");
        Assert.Equal(0f, ContentY(screen));

        Run(2);
        Assert.True(screen.isScrolling, "the scroll did not start after two steps");
        Run(30);
        // The position is sampled inside the animation, then again after 40 more steps, when it is
        // at rest. A value strictly between 0 and the target shows that the screen did not simply
        // jump.
        var halfway = ContentY(screen);
        Run(40);

        Assert.False(screen.isScrolling);
        var target = ContentY(screen);
        Assert.True(target > 0f && halfway > 0f && halfway < target, $"halfway {halfway}, target {target}");
        // The target was read before this call jumps, so the resting place of the animation is
        // compared with that of a direct scroll.
        Assert.Equal(target, TargetY(screen, "Diamonds"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_scroll_message_animates_unless_smooth_is_false(bool? smooth, bool animates)
    {
        var screen = Open();
        Run(3);
        var parameters = new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = "Upgrade" };
        // The null row matches no value here and sends the message without the parameter, so the
        // screen's own default is what gets tested.
        if (smooth is { } value) parameters[ShopScreen.PARAM_SMOOTH] = value;

        Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, parameters);
        Run();

        Assert.Equal(animates, screen.isScrolling);
        Run(70);
        Assert.Equal(TargetY(screen, "Upgrade"), ContentY(screen));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Nothing Like It")]
    public void An_unknown_or_empty_category_does_not_scroll(string category)
    {
        var screen = Open();
        Run(3);

        // Without animation a wrong scroll would show at once, so no steps are needed before the
        // check.
        screen.Scroll(category, smooth: false);

        Assert.Equal(0f, ContentY(screen));
    }

    [Fact]
    public void The_sections_follow_the_screen_order_and_the_speed_section_of_the_time_warps_comes_last()
    {
        var screen = Open();
        Run(3);

        Assert.Equal(["Bundles", "Gachapon", "Staff", "Diamonds", "Upgrade", "Cash", "Aircrafts", "Speed"], screen.categories.Select(c => c.category));
        Assert.Equal(["ad_removal_bundle", "starter_bundle"], Section(screen, "Bundles").shopItemEntries.Select(t => t.shopItem!.name));
        Assert.Equal(2, Section(screen, "Bundles").pips.Count);
    }

    /// <summary>
    /// The page shown is the stored one plus one, back to 0 past the end: with two pages, -1 gives
    /// 0, 0 gives 1, and 1 gives 2, which wraps to 0. The stored 7 lies outside the pages and also
    /// ends at 0.
    /// </summary>
    [Theory]
    // stored page, page shown (two bundle pages)
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(7, 0)]
    public void Every_opening_shows_the_next_bundle_page_and_stores_it(int stored, int shown)
    {
        GameState.current.lastSeenBundleIndexInShop = stored;

        var screen = Open();
        Run(3);

        var bundles = Section(screen, "Bundles");
        Assert.Equal(shown, bundles.snappingContainer!.CurrentPage);
        Assert.Equal(shown, GameState.current.lastSeenBundleIndexInShop);
        // FindIndex gives the first lit marker, or -1 when none is lit, so the markers must agree
        // with the page.
        Assert.Equal(shown, bundles.pips.FindIndex(p => p.activeRoot!.ActiveSelf));
    }

    [Fact]
    public void A_marker_turns_to_its_page()
    {
        // Makes the screen open on page 0, so the click on marker 1 below is a real page turn.
        GameState.current.lastSeenBundleIndexInShop = -1;
        var bundles = Section(Open(), "Bundles");
        Run(3);

        bundles.pips[1].Click();
        Run(30);

        Assert.Equal(1, bundles.snappingContainer!.CurrentPage);
        Assert.True(bundles.pips[1].activeRoot!.ActiveSelf);
        Assert.False(bundles.pips[0].activeRoot!.ActiveSelf);
    }

    [Fact]
    public void A_section_whose_items_are_all_bought_hides_itself()
    {
        Wallet["diamonds"] = 5000;
        var screen = Open();
        Run(3);
        var aircraft = Section(screen, "Aircrafts");
        Assert.True(aircraft.SceneObject.ActiveSelf);

        // Each item is sold once (the tiles are rebuilt after each); the section stays while any is left.
        for (var bought = 0; aircraft.shopItemEntries.Count > 0 && bought < 10; bought++)
        {
            // The limit of ten purchases ends the loop if a purchase fails to remove its tile; the
            // check for an empty list then fails instead of the test hanging.
            Assert.True(aircraft.SceneObject.ActiveSelf);
            // Taken anew in each pass, because a purchase rebuilds the tiles and an earlier
            // reference would be stale.
            var tile = aircraft.shopItemEntries[0];
            // With both confirmations off, StartPurchase goes through without waiting for an
            // answer.
            tile.openConfirmation = false;
            tile.allowCurrencyPurchaseConfirmation = false;
            tile.StartPurchase();
            Run(3);
        }

        Assert.Empty(aircraft.shopItemEntries);
        Assert.False(aircraft.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_purchasable_replaced_by_an_offer_makes_the_tile_changed_and_a_new_tile_takes_its_place()
    {
        var screen = Open();
        Run(3);
        var cash = Section(screen, "Upgrade");
        // The second tile is used so that the sibling index of 1 below can tell a replacement in
        // the same place from one put first.
        var old = cash.shopItemEntries[1];
        var model = old.shopItem!;
        model.purchasableOverride = new Purchasable(model.GetPurchasable()!) { cost = new SingleCurrencyCost("diamonds", 5) };
        try
        {
            // The old tile compares itself with its model, so it reports the change before any
            // message; the message is what makes the section replace it.
            Assert.True(old.isChanged);
            Messenger.Dispatch(Vantor.Offers.OfferService.MESSAGE_OFFERS_UPDATED);
            Run(2);

            Assert.False(EngineObject.IsLive(old));
            var replacement = cash.shopItemEntries[1];
            Assert.Same(model.purchasableOverride, replacement.purchasable);
            Assert.Equal(1, replacement.SceneObject.SiblingIndex);
        }
        finally
        {
            // The model is the tile's own item and not a copy, so the override is removed even
            // when an assertion fails.
            model.purchasableOverride = null;
        }
    }

    [Fact]
    public void Tiles_sort_by_index_and_equal_indices_keep_the_order_they_came_in()
    {
        var section = new SceneObject("Section").AddComponent<ListedSection>();
        section.shopItemContainer = new SceneObject("Tiles");
        section.shopItemContainer.SetParent(section.SceneObject, false);
        // The indices come in as 1, 0, 1, 0. Sorting must give both zeros and then both ones, each
        // pair in its order of arrival; an unstable sort could swap a pair.
        section.models =
        [
            Sorted("Cash.cash_crate", 1, "first one"), Sorted("Upgrade.upgrade_small", 0, "first zero"),
            Sorted("Upgrade.upgrade_large", 1, "second one"), Sorted("Upgrade.upgrade_bundle", 0, "second zero"),
        ];

        section.Initialize(controller);

        Assert.Equal(["first zero", "second zero", "first one", "second one"], section.shopItemEntries.Select(t => t.nameOverride));
        // The scene children must stand in the same order as the entries, since the list alone
        // does not decide what is drawn where.
        Assert.Equal(section.shopItemEntries.Select(t => t.SceneObject), Enumerable.Range(0, 4).Select(i => section.shopItemContainer.GetChild(i)));
    }

    [Fact]
    public void Opening_the_shop_asks_for_no_asset_the_game_does_not_ship()
    {
        // Capturing starts before the screen opens, so warnings raised while it is being built are
        // caught too.
        using var log = new Engine.Diagnostics.LogCapture();

        Open();
        Run(30);

        Assert.DoesNotContain(log.Messages(Engine.Diagnostics.LogLevel.Warning), m => m.StartsWith("[AssetBundleSystem] Could not load", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_without_a_template_is_skipped_with_a_log_naming_it()
    {
        using var log = new Engine.Diagnostics.LogCapture();
        var section = new SceneObject("Section").AddComponent<ListedSection>();
        var model = Copy("Cash.cash_crate");
        model.viewTemplateID = "shop_item_missing";
        // The broken item comes first, so the one remaining tile shows that the section carries on
        // after skipping it.
        section.models = [model, Copy("Upgrade.upgrade_small")];

        section.Initialize(controller);

        Assert.Single(section.shopItemEntries);
        Assert.Contains(log.Messages(Engine.Diagnostics.LogLevel.Error), m => m.StartsWith("[ShopCategoryView]", StringComparison.Ordinal) && m.Contains("\"shop_item_missing\"", StringComparison.Ordinal));
    }

    private static ShopItemModel Sorted(string id, int index, string name)
    {
        var model = Copy(id);
        model.sortingIndex = index;
        // The name is added to the raw entries before Prepare, and ListedSection reads it back
        // through the item's properties.
        model._properties!.items.Add(new InspectorDictionary.Entry("tileName", name));
        model.Prepare();
        return model;
    }

    /// <summary>A section over given items; each tile is named after the item's "tileName" property.</summary>
    private sealed class ListedSection : ShopCategoryView
    {
        public List<ShopItemModel> models = [];

        public override IEnumerable<ShopItemModel> GetShopItemModels() => models;

        public override void InitializeShopItemView(ShopItemModel model, ShopItemView tile)
        {
            // Set before the base call, so the name is in place when the tile is initialized. An
            // item without the property gets null, which means no override.
            tile.nameOverride = model.properties?.GetValue<string?>("tileName", null);
            base.InitializeShopItemView(model, tile);
        }
    }

    [Fact]
    public void Every_tile_that_the_scrolled_list_may_leave_out_whole_draws_within_its_bounds()
    {
        var screen = Open();
        Run(3);

        var (declared, breaches) = Orvia.Tests.Support.DrawingBoundsAudit.Check(screen.SceneObject, Engine.UI.UISystem.Of(game.Game.Host.Runtime).TextMeasurer);

        // Guards the next check: if no tile declared its bounds, the list of breaches would be
        // empty and prove nothing.
        Assert.True(declared >= screen.categories.Sum(c => c.shopItemEntries.Count), $"only {declared} tiles declare their bounds");
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }
}
