using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>
/// The free pack on the game's own systems: its badges count what can be taken for free or for a video,
/// show by their kind, and its tile follows the current airport's free gachapon.
/// </summary>
public sealed class FreePackTests : ShopFixture
{
    private const string FreePack = ShopItemView.FREE_GACHA_ID;

    public FreePackTests()
    {
        GameState.current.airports[Airport.id!] = Airport;
        GameState.current.currentAirport = Airport;
    }

    private static RotationalShopEntry Card(bool video, bool bought) =>
        new() { hasPurchased = bought, currencyCostType = video ? string.Empty : "staffUpgradeCurrency", costAmount = video ? 0 : 40 };

    private static FreeGachaponIndicator Badge(bool showCount = true, bool isFree = false, params string[] locks)
    {
        var holder = UIObject.Create("Badge");
        holder.SetActive(false);
        var badge = holder.AddComponent<FreeGachaponIndicator>();
        badge.showCount = showCount;
        badge.isFreeIndicator = isFree;
        badge.contentLockIDs = [.. locks];
        badge.indicatorRoot = UIObject.Create("Root", holder);
        badge.label = UIObject.Create("Label", holder).AddComponent<Label>();
        holder.SetActive(true);
        return badge;
    }

    /// <summary>The free pack was taken that many hours ago (its cooldown is four hours); none: never.</summary>
    private void PackTaken(double? hoursAgo)
    {
        if (hoursAgo is { } ago) Airport.shopCooldowns[FreePack] = Start.AddHours(-ago);
    }

    [Theory]
    // free pack taken hours ago (none: never), rotating cards (v: video, c: currency; upper case: bought): count
    [InlineData(null, "vv", 3)]
    [InlineData(null, "vVc", 2)]
    [InlineData(1.0, "vv", 2)]
    [InlineData(5.0, "", 1)]
    [InlineData(1.0, "cC", 0)]
    public void The_count_is_the_free_packs_stacks_and_the_unbought_video_cards(double? hoursAgo, string cards, int count)
    {
        PackTaken(hoursAgo);
        Airport.currentShopRotation = [.. cards.Select(c => Card(char.ToLowerInvariant(c) == 'v', char.IsUpper(c)))];

        var badge = Badge();
        Run();

        Assert.Equal(count, badge.GetCount());
        Assert.Equal(count > 0, badge.indicatorRoot!.ActiveSelf);
        if (count > 0) Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.label!.Text);
    }

    [Theory]
    // is free marker, shows count, ad remover, a lock closed, the pack free, pack taken: shown
    [InlineData(false, true, false, false, false, false, true)]
    [InlineData(false, true, false, true, false, false, false)]
    [InlineData(false, false, false, false, false, false, true)]
    [InlineData(false, false, false, false, true, false, false)]
    [InlineData(true, false, false, false, false, false, false)]
    [InlineData(true, false, false, false, true, false, true)]
    // With the ad remover the free marker shows for any count, even behind a closed lock.
    [InlineData(true, false, true, true, false, false, true)]
    [InlineData(true, false, true, false, false, true, false)]
    public void Each_kind_of_badge_shows_by_its_flags(bool isFree, bool showCount, bool adRemover, bool lockClosed, bool packFree, bool taken, bool shown)
    {
        GameState.current.hasPermanentAdRemover = adRemover;
        if (packFree) Item(FreePack).GetPurchasable()!.cost = new FreeCost();
        PackTaken(taken ? 1.0 : null);

        var badge = Badge(showCount, isFree, lockClosed ? ["locked_for_test"] : []);
        Run();

        Assert.Equal(shown, badge.ShouldShow());
        Assert.Equal(shown, badge.indicatorRoot!.ActiveSelf);
    }

    [Fact]
    public void The_sentence_badge_says_how_many_are_free()
    {
        var badge = Badge(showCount: false);
        Run();
        Assert.Equal(LocalizationSystem.localizer.Localize("indicator/adwatch", new NumberReplacer { ["number"] = 1 }), badge.label!.Text);
        Assert.Equal("1 free", badge.label.Text);
    }

    [Fact]
    public void A_taken_pack_is_counted_again_after_a_purchase_message_once_its_cooldown_has_passed()
    {
        PackTaken(1.0);
        var badge = Badge();
        Run();
        Assert.False(badge.indicatorRoot!.ActiveSelf);

        clock.currentTime = Start.AddHours(3.5);
        Messenger.Dispatch(ShopItemView.MESSAGE_SHOP_ITEM_STACKS_OR_COOLDOWN_UPDATED);
        Assert.True(badge.indicatorRoot.ActiveSelf);
    }

    private static IReadOnlyList<RewardWidget> Widgets(ShopItemView tile) => tile.GetComponentsInChildren<RewardWidget>(true);

    [Fact]
    public void The_pack_draws_the_airports_free_gachapon_and_is_built_again_when_that_changes()
    {
        Airport.freeGachaponID = "goal_complete_basic";
        var tile = (FreeRotatingGachaponItemView)Tile(Item(FreePack));
        Run(2);
        var purchasable = PurchaseSystem.instance!.GetPurchasable("gachapon_free_pack")!;
        Assert.Equal("goal_complete_basic", purchasable.items[0].components![0]);
        Assert.Same(purchasable, tile.purchasable);
        var before = Widgets(tile).ToList();

        // The same gachapon only refreshes: the widgets stay.
        tile.Refresh();
        Run(2);
        Assert.Equal(before, Widgets(tile));

        Airport.freeGachaponID = "rankup_staff_1_regional";
        tile.Refresh();
        Run(2);
        Assert.Equal("rankup_staff_1_regional", purchasable.items[0].components![0]);
        var after = Widgets(tile);
        Assert.DoesNotContain(after, before.Contains);
        // The rank-up pack gives more cards than the goal pack.
        Assert.NotEqual(before.Select(w => w.quantityLabel?.Text).First(), after.Select(w => w.quantityLabel?.Text).First());
    }

    [Fact]
    public void Taking_the_free_pack_for_a_video_grants_its_pull_hides_its_badges_and_moves_to_the_next_free_gachapon()
    {
        // The device clock stands still: the cooldown must show because the pack was taken, not because its
        // timed check came round (a fast machine runs many frames before that).
        var previousDeviceClock = DeviceClock.source;
        DeviceClock.source = new StillClock(new DateTimeOffset(Start));
        try
        {
            Airport.freeGachaponID = "goal_complete_basic";
            var badge = Badge();
            var tile = (FreeRotatingGachaponItemView)Tile(Item(FreePack));
            Run(2);
            Assert.True(badge.indicatorRoot!.ActiveSelf);
            var cooldown = tile.updatingComponents.OfType<ShopItemCooldown>().Single();
            Assert.Equal(0f, cooldown.canvasGroup!.Alpha);
            Listen(PurchaseSystem.MESSAGE_PURCHASE_FINISHED);

            tile.StartPurchase();
            Run(2);
            Assert.Single(ads.Shown);
            ads.Finish(watched: true);
            Run(5);

            Assert.NotEmpty(messages);
            Assert.Equal(0, tile.GetTimesCanBuy());
            Assert.False(badge.indicatorRoot.ActiveSelf);
            Assert.Equal(1f, cooldown.canvasGroup.Alpha);
            // The next pack is the airport's next free gachapon.
            Assert.Equal("free_staff_1_regional", Airport.freeGachaponID);
            Assert.Equal("free_staff_1_regional", tile.purchasable!.items[0].components![0]);
        }
        finally
        {
            DeviceClock.source = previousDeviceClock;
        }
    }

    private sealed class StillClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
