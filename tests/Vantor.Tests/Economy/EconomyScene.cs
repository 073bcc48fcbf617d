/*
 * Builds the running purchase stack that economy tests share. The constructor resets static state,
 * adds the systems and runs frames until the purchase system has settled. Buy then sends one
 * request and returns its callback's result, while Finished collects the results announced by
 * message.
 */
using Engine.Assets;
using Vantor.Tests.Support;

namespace Vantor.Tests.Economy;

/// <summary>
/// The economy's systems in a headless scene, started by the loader over the shipped content:
/// asset loader, save, awarder, purchase system and the three payment processors.
/// </summary>
public class EconomyScene : EngineFixture
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so it saves the content root before
    /// that body replaces it.
    /// </summary>
    private readonly string previousContentRoot = Resources.ContentRoot;

    protected PurchaseSystem Purchases { get; }
    protected VirtualCurrencyPurchaseProcessor CurrencyProcessor { get; }
    protected ScriptedRewardedVideoProvider Ads { get; } = new();
    protected List<PurchaseResult> Finished { get; } = [];

    public EconomyScene() : this(null)
    {
    }

    protected EconomyScene(Action<PurchaseSystem>? configure)
    {
        Resources.ContentRoot = RepositoryPaths.Content("");
        // The wallet and the Broken flag are static, so they are reset for each instance. The new
        // wallet must exist before the currency processor is given the same object further down.
        TestCurrencyHandler.Wallet = new Wallet<HashedString>();
        TestCurrencyHandler.Broken = false;
        AdvertisementService.AddProvider(Ads);

        AddLoader();
        Add<LocalAssetLoader>();
        Add<SaveSystem>();
        Add<RewardSystem>();
        Add<FreePurchaseProcessor>();
        CurrencyProcessor = Add<VirtualCurrencyPurchaseProcessor>(configure: p => p.wallet = TestCurrencyHandler.Wallet);
        Add<RewardedVideoPurchaseProcessor>();
        Purchases = Add<PurchaseSystem>(configure: configure);
        // Waiting for failed as well lets the loop end when start-up goes wrong. Passing this
        // check therefore does not mean that the system is ready.
        Assert.True(Host.RunUntil(() => Purchases.systemStatus is SystemStatus.ready or SystemStatus.failed));
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, Observer,
            p => Finished.Add(p.GetValue<PurchaseResult?>(PurchaseSystem.PARAM_RESULT, null)!));
    }

    private IMessageObserver Observer { get; } = new ObserverToken();

    /// <summary>
    /// An unknown id is still sent, as a purchasable with a null cost, so that rejection can be
    /// tested. The method does not run frames, so null means that the callback had not run when
    /// StartPurchase returned.
    /// </summary>
    protected PurchaseResult? Buy(string id, Action<PurchaseRequest>? configure = null)
    {
        PurchaseResult? answered = null;
        var request = new PurchaseRequest(Purchases.GetPurchasable(id) ?? new Purchasable { id = id, cost = null }, r => answered = r);
        configure?.Invoke(request);
        Purchases.StartPurchase(request);
        return answered;
    }

    public override void Dispose()
    {
        // The scene is torn down first, while the content root it was started with is still set.
        base.Dispose();
        Resources.ContentRoot = previousContentRoot;
    }

    private sealed class ObserverToken : IMessageObserver;
}
