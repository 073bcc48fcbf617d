/*
 * Checks how a shop tile counts stacks under a cooldown, chooses what its buy button does, shows
 * prices and handles malformed item properties, and how confirmation popups sell through a tile of
 * their own. The usual path is to set the wallet, clock or cooldown base, build a tile from an
 * item or a copy with changed properties, call StartPurchase, then call Run so the work can
 * proceed before the asserts. Wallet, Airport, clock, ui, ads and messages are state shared with
 * the code under test, so a value must be in place before the step that reads it.
 */
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>Shop tiles on the game's own systems: stacks under a cooldown, the purchase decision, the ad remover and the unsafe properties.</summary>
public sealed class ShopItemViewTests : ShopFixture
{
    /// <summary>
    /// These four items cover the kinds of price the tests need: Vault costs 50 diamonds, Gift is
    /// free and gives 10 diamonds, Video is paid by watching a video and gives 3, and AdRemover has
    /// a store price. The keys have the form category, dot, item name, and also serve as keys into
    /// shopCooldowns.
    /// </summary>
    private const string Vault = "Upgrade.upgrade_bundle";
    private const string Gift = "Diamonds.welcome_gift";
    private const string Video = "Diamonds.free_diamonds";
    private const string AdRemover = "Bundles.ad_removal_bundle";

    /// <summary>
    /// Stacks are the whole cooldowns elapsed since the base, limited by the most held, which is
    /// one when the property is absent. Ten hours at four each give 2 stacks with 2 hours over, so
    /// the next is 2 hours away; thirty hours at one day give 1 stack and 18 hours to go. A base
    /// one hour in the future counts as -1, not 0, because the division rounds down, and the time
    /// left then runs to the base itself.
    /// </summary>
    [Theory]
    // cooldown, most stacks, base (hours before now; none: never bought), stacks, hours to the next
    [InlineData("04:00:00", null, null, 1, 0.0)]
    [InlineData("04:00:00", "3", 10.0, 2, 2.0)]
    [InlineData("04:00:00", null, 2.0, 0, 2.0)]
    [InlineData("04:00:00", null, -1.0, -1, 1.0)]
    [InlineData("1.00:00", "2", 30.0, 1, 18.0)]
    public void Stacks_come_back_one_per_cooldown_up_to_the_most_held(string cooldown, string? maxStacks, double? hoursAgo, int stacks, double hoursToNext)
    {
        var properties = new List<(string, string)> { (ShopItemView.ARG_COOLDOWN_KEY, cooldown) };
        if (maxStacks is not null) properties.Add((ShopItemView.ARG_MAX_STACKS_BEFORE_COOLDOWN, maxStacks));
        // Without this entry the item counts as never bought and has its stack at once. A negative
        // hoursAgo places the base after Start.
        if (hoursAgo is { } ago) Airport.shopCooldowns[Vault] = Start.AddHours(-ago);

        var tile = Tile(Copy(Vault, [.. properties]));

        Assert.Equal(stacks, tile.GetTimesCanBuy());
        Assert.Equal(TimeSpan.FromHours(hoursToNext), tile.GetTimeLeftInCooldown());
    }

    [Fact]
    public void Without_a_known_time_a_cooldown_item_has_no_stack_and_an_item_without_one_is_unaffected()
    {
        var withCooldown = Tile(Copy(Vault, (ShopItemView.ARG_COOLDOWN_KEY, "04:00")));
        var without = Tile(Item(Vault));

        // The tiles are built while the time is still known, so this shows that the stack count
        // reads the clock when asked. The item with a cooldown then fails closed at 0, while the
        // other never needs the clock and stays at int.MaxValue.
        clock.currentTime = null;

        Assert.Equal(0, withCooldown.GetTimesCanBuy());
        Assert.Equal(int.MaxValue, without.GetTimesCanBuy());
    }

    /// <summary>
    /// The base moves so that one stack fewer remains. With three held at most and a base 10 hours
    /// back, 2 stacks are ready; the new base 4 hours back leaves exactly 1, and the 2 spare hours
    /// are dropped. The free pack keeps such a remainder: 5 hours back becomes 1 hour back, so the
    /// next pack is 3 hours away. At 9 hours the remainder would be 5, more than one cooldown, so
    /// the base becomes the time of purchase.
    /// </summary>
    [Theory]
    // most stacks, base hours before the purchase, id: the new base in hours before the purchase
    [InlineData(1, null, Vault, 0.0)]
    [InlineData(3, 10.0, Vault, 4.0)]
    [InlineData(1, 5.0, ShopItemView.FREE_GACHA_ID, 1.0)]
    // Time beyond a whole cooldown is not carried: a pack never taken, or left for long, starts a full cooldown.
    [InlineData(1, 9.0, ShopItemView.FREE_GACHA_ID, 0.0)]
    [InlineData(1, null, ShopItemView.FREE_GACHA_ID, 0.0)]
    public void A_purchase_takes_one_stack_and_the_free_pack_keeps_the_time_accrued(int maxStacks, double? hoursAgo, string id, double newBaseHoursAgo)
    {
        if (hoursAgo is { } ago) Airport.shopCooldowns[id] = Start.AddHours(-ago);
        Listen(ShopItemView.MESSAGE_FREE_GACHA_COOLDOWN_UPDATED);
        Listen(ShopItemView.MESSAGE_SHOP_ITEM_STACKS_OR_COOLDOWN_UPDATED);

        var routine = ShopItemView.CooldownUpdate(id, TimeSpan.FromHours(4), maxStacks);
        // CooldownUpdate is an iterator and does nothing until it is stepped, so the test drives
        // it to its end by hand instead of through Run.
        while (routine.MoveNext())
        {
        }

        Assert.Equal(Start.AddHours(-newBaseHoursAgo), Airport.shopCooldowns[id]);
        // The stacks message comes last and names the item. For the free pack the ready-time
        // message comes before it, which is why the next check reads index 0.
        Assert.Equal(id, messages[^1].GetValue<HashedString?>(ShopItemView.PARAM_SHOP_ITEM_ID, null));
        if (id == ShopItemView.FREE_GACHA_ID)
            Assert.Equal(Start.AddHours(4 - newBaseHoursAgo), messages[0].GetValue<DateTime>(ShopItemView.PARAM_FREE_GACHA_READY_TIME, default));
    }

    [Fact]
    public void A_four_hour_cooldown_bought_at_t_shows_no_stack_for_four_hours_then_one()
    {
        Wallet["diamonds"] = 500;
        var tile = Tile(Copy(Vault, (ShopItemView.ARG_COOLDOWN_KEY, "04:00:00")));
        // With the confirmation left on, the purchase would stop at the yes/no question and no
        // base would be written.
        tile.allowCurrencyPurchaseConfirmation = false;

        tile.StartPurchase();
        Run(3);

        Assert.Equal(Start, Airport.shopCooldowns[Vault]);
        Assert.Equal(0, tile.GetTimesCanBuy());
        Assert.Equal(TimeSpan.FromHours(4), tile.GetTimeLeftInCooldown());
        Assert.False(tile.costView!.button!.Interactable);
        // Moving the clock is enough for GetTimesCanBuy, which works out its answer on the call.
        // The button holds stored state, so it is checked only after a further Run.
        clock.currentTime = Start.AddHours(4);
        Assert.Equal(1, tile.GetTimesCanBuy());
        Run();
        Assert.True(tile.costView.button.Interactable, "the price stayed disabled after the stack came back");
    }

    /// <summary>
    /// Question is the general yes/no popup, while Popup is the item's own confirmation popup. Each
    /// row checks its outcome and also the absence of the other three.
    /// </summary>
    public enum Outcome { Question, Bought, Popup, Video }

    /// <summary>
    /// The price decides which flag matters. Vault's diamond price asks unless
    /// allowCurrencyPurchaseConfirmation is off; the free gift is bought with both flags on; the
    /// store-priced ad remover opens its popup under openConfirmation, and without it is bought
    /// directly, even with the currency flag on.
    /// </summary>
    [Theory]
    [InlineData(Vault, true, true, Outcome.Question)]
    [InlineData(Vault, true, false, Outcome.Bought)]
    [InlineData(Gift, true, true, Outcome.Bought)]
    [InlineData(Video, true, true, Outcome.Video)]
    [InlineData(AdRemover, true, true, Outcome.Popup)]
    [InlineData(AdRemover, false, true, Outcome.Bought)]
    public void The_buy_button_asks_opens_the_items_popup_or_buys(string id, bool openConfirmation, bool allowCurrencyConfirmation, Outcome expected)
    {
        Wallet["diamonds"] = 500;
        var tile = Tile(Item(id));
        tile.openConfirmation = openConfirmation;
        tile.allowCurrencyPurchaseConfirmation = allowCurrencyConfirmation;
        var bought = 0;
        // Only successful results are counted, so a purchase that ran and failed does not pass as
        // Bought.
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, Observer, p => bought += p.GetValue<PurchaseResult?>(PurchaseSystem.PARAM_RESULT, null)?.isSuccessful == true ? 1 : 0);

        tile.StartPurchase();
        Run(2);

        var opened = ui.OpenedIDs.ToList();
        Assert.Equal(expected == Outcome.Question, opened.Contains(UIConstants.popup_simple_yes_no));
        Assert.Equal(expected == Outcome.Popup, opened.Contains(UIConstants.popup_shop_confirmation_bundle));
        Assert.Equal(expected == Outcome.Video, ads.Shown.Count == 1);
        Assert.Equal(expected == Outcome.Bought ? 1 : 0, bought);
        // The popup must receive the very model the tile holds, not an equal one.
        if (expected == Outcome.Popup) Assert.Same(tile.shopItem, ui.ArgumentsOf(UIConstants.popup_shop_confirmation_bundle).GetValue<ShopItemModel?>(ShopItemView.ARG_SHOP_ITEM_MODEL, null));
    }

    [Theory]
    [InlineData("Upgrade.upgrade_small", "Spend 5 K Cash on Star Pack?")]
    [InlineData(Vault, "Spend 50 Diamonds on Star Vault?")]
    public void The_question_names_the_price_in_its_own_currency(string id, string question)
    {
        // Both balances cover their price, because a shortfall opens the same popup with a
        // different text. Cash is stored under the airport's own key, and its price of 5000 is
        // written as "5 K".
        Wallet["diamonds"] = 500;
        Wallet[PlayingGame.Key(AirportCurrency.cash)] = 9000;
        var tile = Tile(Item(id));

        tile.StartPurchase();
        Run();

        Assert.Equal(question, ui.ArgumentsOf(UIConstants.popup_simple_yes_no).GetValue<string?>(OrviaShopController.PARAM_DESC, null));
    }

    [Fact]
    public void Short_of_the_price_the_tile_says_so_at_once_instead_of_asking_first()
    {
        Wallet["diamonds"] = 30;
        var tile = Tile(Item(Vault));

        tile.StartPurchase();
        Run(2);

        // The spending question and the shortage notice share one popup ID. Single therefore shows
        // that no question came first, and the title below shows which of the two was opened.
        var question = Assert.Single(ui.OpenedIDs, id => id == UIConstants.popup_simple_yes_no);
        Assert.Equal("Not enough Diamonds", ui.ArgumentsOf(question)[OrviaShopController.PARAM_TITLE]);
        Assert.Equal(30, Wallet["diamonds"]);
    }

    [Fact]
    public void Yes_to_the_diamond_question_buys_and_no_buys_nothing()
    {
        Wallet["diamonds"] = 500;
        var tile = Tile(Item(Vault));

        tile.StartPurchase();
        Run();
        // The Run after "no" gives a wrongly started purchase the chance to reach the wallet
        // before the balance is checked. The same tile is then used again, so a refusal must also
        // leave it able to ask a second time.
        ui.Answer(UIConstants.popup_simple_yes_no, yes: false);
        Run(2);
        Assert.Equal(500, Wallet["diamonds"]);

        tile.StartPurchase();
        Run();
        ui.Answer(UIConstants.popup_simple_yes_no, yes: true);
        Run(2);
        Assert.Equal(450, Wallet["diamonds"]);
    }

    /// <summary>
    /// The rows cover popups of another kind, an unknown name and a path that merely ends in a
    /// valid popup name. Refusing the popup must not block the sale: the free gift is still bought
    /// and adds its 10 diamonds.
    /// </summary>
    [Theory]
    [InlineData("popup_simple_okay")]
    [InlineData("screen_main")]
    [InlineData("popup_that_does_not_exist")]
    [InlineData("../UI/popup_shop_confirmation_bundle")]
    public void A_confirmation_popup_that_is_no_shop_confirmation_is_refused_and_the_tile_sells_as_an_item(string popupID)
    {
        using var log = new LogCapture();
        var tile = Tile(Copy(Gift, (ShopItemView.ARG_CONFIRMATION_POPUP_KEY, popupID)));
        var diamonds = Wallet["diamonds"];

        tile.StartPurchase();
        // The ID is also looked up directly here. However often it is resolved during the test,
        // the refusal may be logged only once.
        tile.GetConfirmationPopupID();
        Run(2);

        Assert.DoesNotContain(popupID, ui.OpenedIDs);
        Assert.Equal(diamonds + 10, Wallet["diamonds"]);
        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("[ShopItemView] Refusing the confirmation popup", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null bundle or atlas leaves that property out of the item. The rows put the bad part in
    /// turn into the bundle, the atlas and the sprite, including a parent step in the middle of a
    /// path, a rooted path and a drive prefix.
    /// </summary>
    [Theory]
    [InlineData("../../etc", null, "luggage")]
    [InlineData("airports/1_regional", "../atlas", "luggage")]
    [InlineData("airports/1_regional", null, "sprites/../../secret")]
    [InlineData("no_such_bundle", null, "luggage")]
    [InlineData(null, null, "/etc/passwd")]
    [InlineData(null, null, "C:luggage")]
    public void A_luggage_picture_id_outside_the_bundle_catalogue_loads_nothing_and_is_logged(string? bundle, string? atlas, string sprite)
    {
        using var log = new LogCapture();
        var properties = new List<(string, string)> { (ShopItemView.ARG_REWARD_LUGGAGE_SPRITE_KEY, sprite) };
        if (bundle is not null) properties.Add((ShopItemView.ARG_REWARD_LUGGAGE_BUNDLE_KEY, bundle));
        if (atlas is not null) properties.Add((ShopItemView.ARG_REWARD_LUGGAGE_ATLAS_KEY, atlas));
        var tile = Tile(Copy(Gift, [.. properties]));
        // A refused picture is answered with null, which is also the starting value of picture.
        // The counter is what tells an answer of null from no answer at all, and it catches a
        // second answer too.
        var answered = 0;
        Engine.Assets.Sprite? picture = null;

        tile.GetRewardSequenceLuggageSprite(s =>
        {
            answered++;
            picture = s;
        });
        Run(3);

        Assert.Equal(1, answered);
        Assert.Null(picture);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[ShopItemView] Refusing the luggage", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_ad_remover_a_video_tile_shows_and_charges_a_free_price_but_the_shared_record_keeps_its_video_price()
    {
        // Set before the tile is built, since the price is checked right after construction.
        GameState.current.hasPermanentAdRemover = true;
        var tile = Tile(Item(Video));
        var record = PurchaseSystem.instance!.GetPurchasable("video_free_diamonds")!;
        var diamonds = Wallet["diamonds"];

        Assert.IsType<FreeCost>(tile.costView!.currentCost);
        tile.StartPurchase();
        Run(2);

        // The free price belongs to the tile's view alone. If it were written into the record,
        // whatever else reads that purchasable would lose the video price as well.
        Assert.IsType<RewardedVideoCost>(record.cost);
        Assert.Empty(ads.Shown);
        Assert.Equal(diamonds + 3, Wallet["diamonds"]);
    }

    [Fact]
    public void When_a_temporary_ad_remover_runs_out_every_video_tile_shows_the_video_price_again()
    {
        GameState.current.temporaryAdRemoverSecondsRemaining = 60;
        // Two tiles of the same item show that the message reaches each of them, and that one
        // refreshing does not spare the other.
        var tiles = new[] { Tile(Item(Video)), Tile(Item(Video)) };
        Assert.All(tiles, t => Assert.IsType<FreeCost>(t.costView!.currentCost));

        GameState.current.temporaryAdRemoverSecondsRemaining = 0;
        // Setting the seconds to 0 announces nothing by itself, so the message is sent by hand.
        // The asserts follow without a Run, which means the tiles must refresh while the message
        // is being dispatched.
        Messenger.Dispatch(AdRemoverAwardableHandler.MESSAGE_AD_REMOVER_STATE_CHANGED);

        Assert.All(tiles, t => Assert.IsType<RewardedVideoCost>(t.costView!.currentCost));
    }

    [Fact]
    public void A_video_closed_early_or_not_ready_charges_nothing_grants_nothing_and_starts_no_cooldown()
    {
        var tile = Tile(Copy(Video, (ShopItemView.ARG_COOLDOWN_KEY, "00:30:00")));
        var diamonds = Wallet["diamonds"];

        tile.StartPurchase();
        Run();
        // The first attempt opens a video that is closed early; the second finds none available.
        // Neither may write a cooldown base, so the item still counts as never bought and keeps
        // its one stack.
        ads.Finish(watched: false);
        ads.available = false;
        tile.StartPurchase();
        Run(3);

        Assert.Equal(diamonds, Wallet["diamonds"]);
        Assert.False(Airport.shopCooldowns.ContainsKey(Video));
        Assert.Equal(1, tile.GetTimesCanBuy());
    }

    /// <summary>
    /// The same property is read according to the item's price: as a product ID for a store price,
    /// as an amount for a currency price. "NaN" needs its own row because number parsing can accept
    /// it, yet it is no usable price. A video price has no old price, even with a valid number.
    /// </summary>
    [Theory]
    [InlineData(AdRemover, "ad_removal_old", "InAppPurchaseCost:ad_removal_old")]
    [InlineData(Vault, "80", "SingleCurrencyCost:80")]
    [InlineData(Vault, "eighty", null)]
    [InlineData(Vault, "NaN", null)]
    [InlineData(Video, "10", null)]
    public void The_old_price_is_the_replacement_in_the_currency_of_the_price(string id, string replacement, string? expected)
    {
        var tile = Tile(Copy(id, (ShopItemView.ARG_REPLACEMENT_PRICE, replacement)));

        var shown = tile.GetOldCost() switch
        {
            InAppPurchaseCost store => "InAppPurchaseCost:" + store.iapID,
            SingleCurrencyCost currency => "SingleCurrencyCost:" + currency.currencyAmount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => null,
        };

        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// Two parts are hours and minutes, so "00:30" is half an hour, and "1.02:00:30" is 24 + 2
    /// hours and 30 seconds, or 1560.5 minutes. A bare "5" is refused, although TimeSpan.Parse
    /// would read it as five days. Negative durations are refused too.
    /// </summary>
    [Theory]
    [InlineData("04:00:00", 240.0)]
    [InlineData("4:00", 240.0)]
    [InlineData("00:30", 30.0)]
    [InlineData("1.02:00", 1560.0)]
    [InlineData("1.02:00:30", 1560.5)]
    [InlineData("5", null)]
    [InlineData("-01:00", null)]
    [InlineData("four hours", null)]
    [InlineData("", null)]
    public void A_cooldown_is_hours_and_minutes_with_optional_seconds_after_optional_days(string text, double? minutes)
    {
        var parsed = ShopItemView.TryParseCooldown(text, out var duration);

        Assert.Equal(minutes.HasValue, parsed);
        if (minutes is { } m) Assert.Equal(TimeSpan.FromMinutes(m), duration);
    }

    /// <summary>
    /// The lower bound of a size belongs to that size: 300 diamonds are large and 299 medium, 50
    /// small and 49 smallest, 500 stars medium and 499 small. Cash yields null, meaning no sound of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData("diamonds", 300, ShopSounds.DiamondsLarge)]
    [InlineData("diamonds", 299, ShopSounds.DiamondsMedium)]
    [InlineData("diamonds", 100, ShopSounds.DiamondsMedium)]
    [InlineData("diamonds", 50, ShopSounds.DiamondsSmall)]
    [InlineData("diamonds", 49, ShopSounds.DiamondsSmallest)]
    [InlineData("upgrade", 1000, ShopSounds.StarsLarge)]
    [InlineData("upgrade", 500, ShopSounds.StarsMedium)]
    [InlineData("upgrade", 499, ShopSounds.StarsSmall)]
    [InlineData("cash", 5000, null)]
    public void A_currency_price_picks_its_purchase_sound_by_amount(string currency, double amount, string? sound) =>
        Assert.Equal(sound, ShopSounds.ForPrice(new SingleCurrencyCost(currency, amount)));

    [Fact]
    public void Store_and_free_prices_have_their_own_sounds_and_a_video_price_the_default()
    {
        Assert.Equal(ShopSounds.Store, ShopSounds.ForPrice(new InAppPurchaseCost("ad_removal")));
        Assert.Equal(ShopSounds.Free, ShopSounds.ForPrice(new FreeCost()));
        Assert.Null(ShopSounds.ForPrice(new RewardedVideoCost()));
    }

    [Fact]
    public void A_store_priced_item_reports_iap_viewed_once_per_opening_of_its_popup_and_a_diamond_item_never()
    {
        Listen(ShopSystem.MESSAGE_IAP_VIEWED);

        GameUI.Spawn(UIConstants.popup_shop_confirmation_bundle, new SmartDictionary { [ShopItemView.ARG_SHOP_ITEM_MODEL] = Item(AdRemover) });
        Run(3);
        GameUI.Spawn(UIConstants.popup_shop_confirmation_suitcase, new SmartDictionary { [ShopItemView.ARG_SHOP_ITEM_MODEL] = Item("Gachapon.basic_crate") });
        Run(3);

        // Single covers both popups and all the Run calls: the store-priced one reports once, not
        // again while it stays open, and the diamond-priced one adds nothing.
        var request = Assert.Single(messages).GetValue<PurchaseRequest?>(ShopSystem.PARAM_PURCHASE_REQUEST, null)!;
        Assert.Equal("ad_removal_bundle.shop_item", request.shopItemID);
        Assert.Equal("Bundles", request.shopItemCategory);
        Assert.Equal("ad_removal_bundle", request.purchasable!.id);
        Assert.Null(request.callback);
    }

    [Fact]
    public void The_confirmation_popup_sells_its_item_and_closes_when_the_item_is_gone()
    {
        var controller = GameUI.Spawn(UIConstants.popup_shop_confirmation_bundle, new SmartDictionary { [ShopItemView.ARG_SHOP_ITEM_MODEL] = Item(AdRemover) })!;
        Run(3);
        var popup = (ShopConfirmationPopup)controller.entity!;

        popup.shopItemView!.StartPurchase();
        // A longer Run than for opening, since the purchase has to finish, the item has to leave
        // the shop and the popup has to close completely.
        Run(30);

        Assert.True(GameState.current.hasAdRemover);
        Assert.Equal(UIEntityState.destroyed, controller.state);
    }

    [Theory]
    // the popup, the item it shows → the held currency shown beside its price (none: a store price), and its amount
    [InlineData(UIConstants.popup_shop_confirmation_suitcase, "Gachapon.basic_crate", "diamonds", "345")]
    [InlineData(UIConstants.popup_shop_confirmation_medium_widgets, "Upgrade.upgrade_small", "cash", "678")]
    [InlineData(UIConstants.popup_shop_confirmation_bundle, AdRemover, null, null)]
    public void A_confirmation_shows_what_the_player_holds_of_its_price_currency_only(string popupID, string itemID, string? shown, string? amount)
    {
        Wallet["diamonds"] = 345;
        // AddCurrency adds to the balance, so the difference is passed to end at exactly 678
        // whatever the airport held before.
        GameState.current.AddCurrency(AirportCurrency.cash, 678 - GameState.current.GetCurrency(AirportCurrency.cash));

        var controller = GameUI.Spawn(popupID, new SmartDictionary { [ShopItemView.ARG_SHOP_ITEM_MODEL] = Item(itemID) })!;
        Run(3);

        // Only rows visible in the scene count. A popup without a contextual wallet and one with
        // every row hidden both give an empty list, which is what the store price expects.
        var rows = ((ShopConfirmationPopup)controller.entity!).contextualWallet?.contextWalletData
            .Where(r => r.currencyObj is { ActiveInHierarchy: true })
            .Select(r => (AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(r.currencyObj!.GetComponent<OrviaWalletWidget>()!._currencyID), r.currencyObj.GetComponentInChildren<Engine.UI.Label>()!.Text))
            .ToList() ?? [];
        Assert.Equal(shown is null ? [] : [(shown, amount!)], rows);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Short_of_diamonds_in_a_crates_popup_yes_takes_the_player_to_the_diamonds_without_the_popup(bool yes, bool closed)
    {
        Wallet["diamonds"] = 30;
        var controller = GameUI.Spawn(UIConstants.popup_shop_confirmation_suitcase, new SmartDictionary { [ShopItemView.ARG_SHOP_ITEM_MODEL] = Item("Gachapon.premium_crate") })!;
        Run(3);

        ((ShopConfirmationPopup)controller.entity!).shopItemView!.StartPurchase();
        Run(2);
        Assert.Equal("Not enough Diamonds", ui.ArgumentsOf(UIConstants.popup_simple_yes_no)[OrviaShopController.PARAM_TITLE]);
        ui.Answer(UIConstants.popup_simple_yes_no, yes);
        // The same long Run follows both answers, so a popup still open after "no" has really
        // stayed and is not just slow to close.
        Run(30);

        Assert.Equal(closed, controller.state == UIEntityState.destroyed);
        Assert.Equal(30, Wallet["diamonds"]);
    }

    /// <summary>
    /// Never having had an item differs from having it sold: the popup must not take the missing
    /// model as a reason to close itself.
    /// </summary>
    [Fact]
    public void A_popup_without_its_item_stays_empty()
    {
        var controller = GameUI.Spawn(UIConstants.popup_shop_confirmation_bundle)!;
        Run(3);

        var popup = (ShopConfirmationPopup)controller.entity!;
        Assert.Null(popup.shopItemView!.shopItem);
        Assert.Null(popup.shopController);
        Assert.NotEqual(UIEntityState.destroyed, controller.state);
    }
}
