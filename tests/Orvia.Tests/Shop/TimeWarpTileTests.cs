/*
 * Checks what time-warp tiles charge and what they promise. Earning first sets up an airport with
 * income, so that predictions have something to show; the tests then compare a tile's predictions
 * with what UseTimewarp pays, or with a direct simulation. Warps held in the inventory must be in
 * place before the tile is made, as the tile picks its cost and count from them. The last tests
 * cover how a warp is found in a purchasable and how many prediction widgets result.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>
/// Time-warp tiles on the game's own systems: a held warp is sold free with its count, and the tile
/// predicts what each warp it sells would pay the airport now.
/// </summary>
public sealed class TimeWarpTileTests : ShopFixture
{
    private const string OneHour = "Speed.timewarp_1hr";

    /// <summary>An airport that earns: its desk runs by itself, and it is the current airport.</summary>
    private void Earning()
    {
        game.AutomateCheckIn();
        GameState.current.airports[Airport.id!] = Airport;
        GameState.current.currentAirport = Airport;
        // Comes last, when the desk is automated and the airport is registered as current, so
        // production is counted from Start.
        Airport.Update(Start, true);
    }

    /// <summary>
    /// Passes true to include inactive widgets too. The order is that of the hierarchy, so cash
    /// comes before customers.
    /// </summary>
    private static List<Awardable> Predictions(ShopItemView tile) =>
        [.. tile.GetComponentsInChildren<RewardWidget>(true).Select(w => w.item)];

    [Fact]
    public void Held_warps_are_sold_free_with_their_count_one_at_a_time_until_the_price_returns()
    {
        Earning();
        // With no diamonds the tile could not be bought at its normal price, so a purchase that
        // succeeds must have used a held warp.
        Wallet["diamonds"] = 0;
        GameState.current.inventory["timewarp_1hr"] = 2;
        var tile = (TimeWarpShopItemView)Tile(Item(OneHour));

        Assert.IsType<FreeCost>(tile.displayedCost);
        Assert.True(tile.freeTimeWarpRoot!.ActiveSelf);
        Assert.Equal("2", tile.freeTimeWarpCountLabel!.Text);

        tile.StartPurchase();
        Run(3);
        Assert.Equal(1, GameState.current.inventory["timewarp_1hr"]);
        Assert.Equal("1", tile.freeTimeWarpCountLabel.Text);
        Assert.IsType<FreeCost>(tile.displayedCost);

        tile.StartPurchase();
        Run(3);
        Assert.Equal(0, GameState.current.inventory["timewarp_1hr"]);
        Assert.False(tile.freeTimeWarpRoot.ActiveSelf);
        // Once the count goes from 2 through 1 to 0, the free cost gives way to the item's own
        // price of 25 diamonds.
        var price = Assert.IsType<SingleCurrencyCost>(tile.displayedCost);
        Assert.Equal(("diamonds", 25.0), (price.currencyID!.originalString, price.currencyAmount));
        // The catalogue item sells its own priced purchasable again, for every tile.
        Assert.Null(Item(OneHour).purchasableOverride);
        Assert.Equal(0, Wallet["diamonds"]);
    }

    [Theory]
    [InlineData("Speed.timewarp_1hr")]
    [InlineData("Speed.timewarp_4hr")]
    [InlineData("Speed.timewarp_24hr")]
    public void A_warps_prediction_is_what_using_it_then_pays(string itemID)
    {
        Earning();
        var tile = Tile(Item(itemID));
        // Read before the warp is used, because using it pays the airport and would change what a
        // later prediction is based on.
        var shown = Predictions(tile);
        Assert.Equal(["cash@1_regional", "customer@1_regional"], shown.Select(p => p.components![0]));
        Assert.True(shown[0].quantity > 0, "the warp predicts no cash");

        var warp = TimeWarpShopItemView.GetTimeWarpID(tile.purchasable)!;
        // UseTimewarp takes a warp from the inventory, so one is put there first.
        GameState.current.inventory[warp] = 1;
        var (cash, customers) = WorldService.instance!.UseTimewarp(warp);

        Assert.Equal(cash, shown[0].quantity, 6);
        Assert.Equal(customers, shown[1].quantity, 6);
    }

    [Fact]
    public void The_prediction_is_sixteen_times_the_span_divided_by_sixteen()
    {
        Earning();
        var (cash, _) = TimeWarpPredictionSpawner.Predict(Airport, 3600);
        // One hour is 3600 seconds, so the simulation runs 16 × 3600 = 57600 seconds and its cash
        // is divided by 16 again.
        Assert.Equal(Airport.SimulateProduce(57600, true) / 16, cash, 6);
        // The prediction leaves the airport as it was.
        Assert.Equal(cash, TimeWarpPredictionSpawner.Predict(Airport, 3600).cash, 6);
    }

    /// <summary>
    /// Rewards are separated by "|", a kind from its components by ":", and the components by ",".
    /// The second row shows that rewards of other kinds are passed over.
    /// </summary>
    public static TheoryData<string, string?> WarpItems => new()
    {
        { "inventoryItem:timewarp_1hr", "timewarp_1hr" },
        { "currency:diamonds|inventoryItem:timewarp_4hr", "timewarp_4hr" },
        // An inventory item with two components names no warp.
        { "inventoryItem:timewarp_1hr,extra", null },
        { "currency:cash", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(WarpItems))]
    public void The_warp_of_a_purchasable_is_its_first_inventory_item_with_one_component(string items, string? warp)
    {
        var purchasable = new Purchasable
        {
            items = [.. items.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(i => i.Split(':')).Select(p => new Awardable(p[0], 1, null, p[1].Split(',')))],
        };
        // The row with the empty text yields no rewards at all, and a purchasable without a warp
        // gives null, not an empty id.
        Assert.Equal(warp, TimeWarpShopItemView.GetTimeWarpID(purchasable)?.originalString);
    }

    /// <summary>
    /// Each known warp yields a cash and a customer widget, so two warps give 4. The currency and
    /// the unknown warp yield none.
    /// </summary>
    [Theory]
    [InlineData("inventoryItem:timewarp_1hr|inventoryItem:timewarp_24hr", 4)]
    [InlineData("currency:diamonds|inventoryItem:no_such_warp", 0)]
    public void The_decorator_shows_a_pair_for_each_known_warp_and_none_for_other_items(string items, int widgets)
    {
        Earning();
        var host = UIObject.Create("Tile");
        var view = host.AddComponent<ShopItemView>();
        view.purchasable = new Purchasable
        {
            items = [.. items.Split('|').Select(i => i.Split(':')).Select(p => new Awardable(p[0], 1, null, p[1]))],
        };
        var decorator = UIObject.Create("Predictions", host).AddComponent<TimeWarpPredictionSpawner>();
        // The container and the spawner must be there before Initialize, which fills the one by
        // means of the other.
        decorator.SetUpContainer();
        decorator.spawner = ShopRewardChips.Spawner(1f);
        var model = Copy(OneHour, (TimeWarpPredictionSpawner.DISALLOW_KINDS_KEY, "currency,staffCard"));

        decorator.Initialize(model, view);
        // The second call must replace the widgets of the first: two warps still give 4 children,
        // not 8.
        decorator.Initialize(model, view);
        Run();

        // The property is one text, split at its commas with the order kept.
        Assert.Equal(["currency", "staffCard"], decorator.disallowedKinds);
        Assert.Equal(widgets, decorator.SceneObject.Children.Count);
    }
}
