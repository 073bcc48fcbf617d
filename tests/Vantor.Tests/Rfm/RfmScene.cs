using Engine.Scenes;
using Vantor.Economy.RFM;
using Vantor.Offers;
using Vantor.Tests.Support;

namespace Vantor.Tests.Rfm;

/// <summary>
/// The spending profile over a throw-away content folder: a purchase system whose store transaction
/// records the test writes, a store processor whose catalogue the test fills, remote variables the test
/// sets, and a device clock the test holds.
/// </summary>
public class RfmScene : EngineFixture
{
    public static readonly DateTime Now = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly ContentFolder content = new();

    protected Dictionary<HashedString, object?> Variables { get; } = [];

    protected Dictionary<string, decimal> StorePrices { get; } = [];

    protected PurchaseSystem Purchases { get; private set; } = null!;

    protected HeldClockRfmSystem Rfm { get; private set; } = null!;

    protected RfmScene()
    {
        content.With("StaticData/Purchasables.json", "[]");
        content.With("StaticData/ScalablePurchasables.json", "[]");
        content.With("StaticData/RFM/RecencyBrackets.json", """
            [ { "DaysSinceLastPurchase": 7, "RecencyValue": 3 }, { "DaysSinceLastPurchase": 30, "RecencyValue": 2 }, { "DaysSinceLastPurchase": 365, "RecencyValue": 1 } ]
            """);
        content.With("StaticData/RFM/FrequencyBrackets.json", """
            [ { "MinPurchases": 3, "TimeFrameDays": 30, "FrequencyValue": 2 }, { "MinPurchases": 0, "TimeFrameDays": 30, "FrequencyValue": 1 } ]
            """);
        content.With("StaticData/RFM/IapPriceBracketsLists.json", """
            { "chest": [ { "MasterIapId": "p499" }, { "MasterIapId": "p999" }, { "MasterIapId": "p1999" } ],
              "twins": [ { "MasterIapId": "first999" }, { "MasterIapId": "second999" } ] }
            """);
        StorePrices["p499"] = 4.99m;
        StorePrices["p999"] = 9.99m;
        StorePrices["p1999"] = 19.99m;
        StorePrices["first999"] = 9.99m;
        StorePrices["second999"] = 9.99m;
        StorePrices["low"] = 0.99m;
        StorePrices["high"] = 99.99m;
    }

    /// <summary>Starts the systems; without a store processor the profile has no product lookup.</summary>
    protected void StartProfile(bool withStore = true, Action<RfmSystem>? configure = null)
    {
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(Variables));
        AddLoader(l => l.startDelay = 0);
        Add<LocalAssetLoader>();
        Add<SaveSystem>(configure: s => s.shouldLoadOnStart = false);
        Add<RewardSystem>();
        if (withStore) Add<TestStoreProcessor>(configure: s => s.prices = StorePrices);
        Purchases = Add<PurchaseSystem>();
        Rfm = Add<HeldClockRfmSystem>(configure: r => configure?.Invoke(r));
        PointOffersAt(Rfm);
        Assert.True(Host.RunUntil(() => Rfm.systemStatus == SystemStatus.ready));
    }

    /// <summary>An offer service whose scalable offers are priced by that profile, as the game's start-up sets it.</summary>
    protected OfferService PointOffersAt(RfmSystem rfm) =>
        Add<OfferService>(configure: s => s._rfmProvider = s._purchasableScalerProvider = rfm);

    /// <summary>A store purchase of the product that long ago; no age gives a record without a time.</summary>
    protected void Bought(string? product, double? daysAgo)
    {
        Purchases.RecordIapTransaction(new IapTransactionRecord
        {
            PurchasableId = "bought",
            MasterIapId = product,
            Timestamp = daysAgo is { } days ? Now.AddDays(-days) : null,
        });
    }

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }
}

/// <summary>The spending profile with the device clock held at <see cref="RfmScene.Now"/> unless a test moves it.</summary>
public sealed class HeldClockRfmSystem : RfmSystem
{
    public DateTime? heldNow = RfmScene.Now;

    public override DateTime? UtcNow => heldNow;
}

/// <summary>A store that knows a catalogue of reference prices and sells nothing.</summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public sealed class TestStoreProcessor : Component, IPurchaseProcessor, IMasterInAppProductSource
{
    public Dictionary<string, decimal> prices = [];

    public MasterInAppProductModel? GetMasterInAppProductModel(HashedString? masterIapID) =>
        masterIapID is not null && prices.TryGetValue(masterIapID.originalString, out var price)
            ? new MasterInAppProductModel { masterIapID = masterIapID, referencePrice = price }
            : null;

    public bool CanProcessPurchase(ICost? cost) => false;

    public void ProcessPurchase(PurchaseRequest request, PurchaseCallback callback) =>
        callback(new PurchaseResult(request, PurchaseErrors.PROCESSOR_FAILED));

    public CostUIModel GetCostUIModel(ICost? cost) => new(null, "store", isPurchasable: false, isTextLocKey: false, refreshMessage: null);
}
