/*
 * Tests the terminal map's own logic inside a running game: where a view is inserted, how a popup
 * request waits for loading, and how purchases are paid and answered. The constructor adds a map
 * component and a facilities layer, and a stand-alone Item plays the controller, counting its
 * clicks and updates. Purchases work on the wallet in GameState.current, so each purchase test
 * sets the amount it needs first.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Map;

public sealed class TerminalMapTests : IDisposable
{
    private readonly PlayingGame game = new();
    private readonly TerminalMap map;
    private readonly SceneObject layer;

    /// <summary>
    /// The game field is initialised before this body runs, so the map and its layer are created
    /// while a game exists.
    /// </summary>
    public TerminalMapTests()
    {
        map = new SceneObject("Terminal Map").AddComponent<TerminalMap>();
        layer = UIObject.Create("Facilities Layer");
        map.FacilitiesLayer = layer.Transform;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Only loading, the clicks, the updates and the views matter to these tests; the other members
    /// return neutral values.
    /// </summary>
    private sealed class Item(string id, params CosmeticMapView[] views) : IMapItemController
    {
        public bool loading;
        public int clicks;
        public int updates;

        public bool isSelected => false;

        public int CurrentLevel { get; set; }

        public int PreviousLevel => 0;

        public string? currentPrefabShowing => null;

        public string? previousPrefabShowing => null;

        public string GetItemID() => id;

        public IEnumerable<CosmeticMapView> GetMapViews() => views;

        public void OnUpdate() => updates++;

        public bool IsLoading() => loading;

        public void SimulateClickOnView() => clicks++;

        public void Destroy()
        {
        }
    }

    /// <summary>
    /// Creates the view as a child of the facilities layer, so the order of the calls decides the
    /// sibling indices.
    /// </summary>
    private CosmeticMapView View(int sortingIndex)
    {
        var view = UIObject.Create("view " + sortingIndex, layer).AddComponent<CosmeticMapView>();
        view.SortingIndex = sortingIndex;
        return view;
    }

    /// <summary>
    /// The views with indices 1, 2 and 3 are siblings 0, 1 and 2. Index 1 goes after its equal and
    /// before view 2, giving 1; index 3 has no higher view, giving -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    public void AViewGoesBeforeTheFirstViewOfTheNextHigherIndex(int sortingIndex, int expected)
    {
        map.cosmeticMapControllers.Add(new Item("a", View(1), View(2), View(3)));

        Assert.Equal(expected, map.GetSiblingIndexForSortingIndex(sortingIndex));
    }

    [Fact]
    public void AnItemStillLoadingIsClickedAtTheFirstFrameItHasLoaded()
    {
        var item = new Item("cafe@1_regional") { loading = true };
        map.facilityControllers.Add(item);

        map.OpenFacilityPopUp("cafe@1_regional");
        // An unknown id must neither throw nor displace the request that is still waiting for the
        // cafe.
        map.OpenFacilityPopUp("nowhere");
        game.Game.Host.RunFrames(3);
        Assert.Equal(0, item.clicks);

        item.loading = false;
        game.Game.Host.RunFrames(2);
        // Exactly one click after two more frames shows that the request is dropped once served.
        // The three frames before and these two account for the minimum of five updates.
        Assert.Equal(1, item.clicks);
        Assert.True(item.updates >= 5);
    }

    [Theory]
    [InlineData(100, 150, true, 50)]
    [InlineData(200, 150, false, 150)]
    public void BuyingWithCashTakesItOnlyWhenThereIsEnough(double cost, double cash, bool bought, double left)
    {
        GameState.current.wallet[PlayingGame.Key(Orvia.Economy.AirportCurrency.cash)] = cash;
        // Stays null if the callback never runs, so the comparison below also proves that the
        // answer came before BuyItem returned.
        bool? answer = null;

        map.BuyItem(cost, ok => answer = ok);

        Assert.Equal(bought, answer);
        Assert.Equal(left, GameState.current.GetCurrency(Orvia.Economy.AirportCurrency.cash));
    }

    [Fact]
    public void BuyingWithOneCurrencyWithoutAContextSendsNoMessage()
    {
        GameState.current.wallet["diamonds"] = 30;
        var messages = 0;
        var observer = new Observer();
        Messenger.RegisterObserver("cosmeticUnlockCostSpent", observer, () => messages++);
        bool? answer = null;

        // The first purchase takes 20 of 30 and leaves 10, too little for the second, which must
        // be refused without touching the balance.
        map.BuyItemWithSingleCurrency(new SingleCurrencyCost("diamonds", 20), null, ok => answer = ok);
        map.BuyItemWithSingleCurrency(new SingleCurrencyCost("diamonds", 20), null, ok => Assert.False(ok));

        Assert.True(answer);
        Assert.Equal(10, GameState.current.wallet["diamonds"]);
        Assert.Equal(0, messages);
        // Messenger is reached through static methods, so the registration would otherwise outlast
        // this test.
        Messenger.RemoveObserver(observer);
    }

    private sealed class Observer : IMessageObserver;
}
