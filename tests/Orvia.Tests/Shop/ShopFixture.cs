using Engine.Scenes;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>
/// The game's systems started as the app starts them, with the shop's templates, a clock the test sets,
/// a video provider the test finishes, the desktop test store selling at once, and the UI entities opened
/// recorded; a tile is built from its template as its section builds it.
/// </summary>
public class ShopFixture : IDisposable
{
    public static readonly DateTime Start = new(2030, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    protected readonly FixedTimeProvider clock = new() { currentTime = Start };
    protected readonly PlayingGame game;
    protected readonly UIRecorder ui;
    protected readonly TestVideoProvider ads = new();
    protected readonly OrviaShopController controller = new();
    protected readonly List<SmartDictionary> messages = [];

    public ShopFixture()
    {
        game = new PlayingGame(systems =>
        {
            var time = systems.GetComponent<TimeSystem>()!;
            time._activeTimeProviderName = FixedTimeProvider.NAME;
            time.AddTimeProvider(clock);
            systems.AddComponent<DesktopTestStore>().outcome = DesktopTestStoreOutcome.buy;
        });
        ShopScreenTemplate.Register(game.Game.Host.Runtime.Templates);
        SimplePopupTemplates.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
        AdvertisementService.AddProvider(ads);
    }

    public virtual void Dispose()
    {
        AdvertisementService.RemoveProvider(ads);
        controller.Dispose();
        ui.Dispose();
        game.Dispose();
        GC.SuppressFinalize(this);
    }

    protected IMessageObserver Observer { get; } = new Token();

    protected static ShopSystem Shop => ShopSystem.instance!;

    protected static EnumWallet<Currency> Wallet => GameState.current.wallet;

    protected static DesktopTestStore Store => DesktopTestStore.instance!;

    protected AirportController Airport => game.Airport;

    protected void Run(int frames = 1) => game.Game.Host.RunFrames(frames);

    protected static ShopItemModel Item(string id) => Shop.GetShopItemModel(id) ?? throw new InvalidOperationException($"no shop item {id}");

    /// <summary>A private copy of a catalogue item with extra properties, held by its tile as given.</summary>
    protected static ShopItemModel Copy(string id, params (string key, string value)[] properties)
    {
        var copy = Item(id).CopyForOffer();
        copy._properties ??= new InspectorDictionary();
        copy._properties.items.Add(new InspectorDictionary.Entry(ShopItemView.ARG_IS_FIXED_SHOP_ITEM, "true"));
        foreach (var (key, value) in properties)
        {
            copy._properties.items.RemoveAll(e => e.key == key);
            copy._properties.items.Add(new InspectorDictionary.Entry(key, value));
        }
        copy.Prepare();
        return copy;
    }

    /// <summary>The item's tile from its template, initialised as its section does.</summary>
    protected ShopItemView Tile(ShopItemModel model, ShopCategoryView? section = null)
    {
        var obj = EngineObject.Instantiate(ShopCategoryView.TEMPLATE_PREFIX + model.viewTemplateID)!;
        var tile = obj.GetComponent<ShopItemView>()!;
        tile.Initialize(model, controller, section);
        Run();
        return tile;
    }

    /// <summary>Buys the shop item through the game's shop controller; the result, or none while the purchase waits.</summary>
    protected PurchaseResult? Buy(string itemID)
    {
        PurchaseResult? answer = null;
        controller.onPurchaseSuccessful += r => answer = r;
        controller.onPurchaseFailed += r => answer = r;
        controller.StartPurchase(Item(itemID), null);
        Run(2);
        return answer;
    }

    protected void Listen(string message) => Messenger.RegisterObserver(message, Observer, p => messages.Add(p));

    private sealed class Token : IMessageObserver;
}
