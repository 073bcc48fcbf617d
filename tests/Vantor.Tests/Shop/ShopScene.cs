/*
 * Builds a running shop for tests from files written into a temporary content folder. The
 * constructor writes the purchasables and bundle descriptions, and StartShop adds the settings,
 * creates the systems and runs the host until the shop is ready or failed. A derived test calls
 * StartShop once its JSON is known and only then uses Shop, Purchases, Item or Visible, because
 * the systems are null before that.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Shop;

/// <summary>
/// A shop over a throw-away content folder: test purchasables, the settings asset of the "shop"
/// bundle given by the test, and a trusted time set by hand (none until the test sets one).
/// </summary>
public class ShopScene : EngineFixture
{
    public static readonly DateTime Start = new(2030, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly ContentFolder content = new();

    protected FixedTimeProvider Clock { get; } = new();

    protected ShopSystem Shop { get; private set; } = null!;

    protected PurchaseSystem Purchases { get; private set; } = null!;

    protected ShopScene()
    {
        // The repeated tag on "gems" lets a test see that one purchase counts once per tag entry.
        content.With("StaticData/Purchasables.json", """
            [
              { "id": "gems", "cost": { "$type": "Vantor.FreeCost, Vantor" }, "items": [], "tags": ["Gems", "Gems"] },
              { "id": "gold", "cost": { "$type": "Vantor.FreeCost, Vantor" }, "items": [] }
            ]
            """);
        content.With("StaticData/ScalablePurchasables.json", "[]");
        content.With("Bundles/Android/bundle.json", """{ "assets": [ { "name": "AssetBundleManifest", "type": "manifest", "file": "manifest.json" } ] }""");
        content.With("Bundles/Android/manifest.json", """{ "bundles": [] }""");
        content.With("Bundles/shop/bundle.json", """{ "assets": [ { "name": "ShopSettings", "type": "text", "file": "ShopSettings.json" } ] }""");
    }

    /// <summary>Writes the settings and starts the systems; false when the shop did not become ready.</summary>
    protected bool StartShop(string settingsJson, Action<PersistentData>? save = null)
    {
        content.With("Bundles/shop/ShopSettings.json", settingsJson);
        AddLoader(l => l.startDelay = 0);
        Add<LocalAssetLoader>();
        Add<AssetBundleSystem>();
        Add<TimeSystem>(configure: t =>
        {
            t._activeTimeProviderName = FixedTimeProvider.NAME;
            t.AddTimeProvider(Clock);
        });
        // With a save to prepare, loading at start is turned off: the document must be on disk
        // first, and Load is then called by hand below.
        Add<SaveSystem>(configure: s => s.shouldLoadOnStart = save is null);
        Add<RewardSystem>();
        Add<FreePurchaseProcessor>();
        Purchases = Add<PurchaseSystem>();
        Shop = Add<ShopSystem>();
        if (save is not null)
        {
            Assert.True(Host.RunUntil(() => SaveSystem.instance!.systemStatus == SystemStatus.ready));
            var document = new PersistentData();
            save(document);
            Assert.True(new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true }.StoreData(document));
            SaveSystem.instance!.Load();
        }
        // Waits for either outcome. The status read afterwards decides the result, so a shop that
        // reached neither state also gives false.
        Host.RunUntil(() => Shop.systemStatus is SystemStatus.ready or SystemStatus.failed);
        return Shop.systemStatus == SystemStatus.ready;
    }

    /// <summary>
    /// Throws with the id in the message, so a mistyped id does not surface later as a null
    /// reference.
    /// </summary>
    protected ShopItemModel Item(string id) => Shop.GetShopItemModel(id) ?? throw new InvalidOperationException("No shop item " + id);

    protected string[] Visible(string category) => [.. Shop.GetVisibleItems(category).Select(i => i.id!.originalString)];

    /// <summary>
    /// The base goes first, so the content folder is still there while the engine side is taken
    /// down.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }
}
