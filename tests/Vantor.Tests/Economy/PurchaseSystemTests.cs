/*
 * Drives the purchase system through whole purchases, from the request through payment and
 * granting to the finished result. The EconomyScene base supplies the system, the Buy helper, the
 * Finished results and the Ads provider, while granted currency lands in the static
 * TestCurrencyHandler.Wallet. Free and currency costs are answered before Buy returns, whereas a
 * rewarded video keeps the purchase open until Ads.Finish is called. The remaining tests cover
 * refusals by error code, reloading, provider order, saved statistics and how a cost is displayed.
 */
using Engine.Diagnostics;

namespace Vantor.Tests.Economy;

public class PurchaseSystemTests : EconomyScene
{
    [Fact]
    public void AFreeGiftIsGrantedCountedAndAnnounced()
    {
        var started = new List<PurchaseRequest>();
        // Registered before Buy, because the message is sent while the purchase runs. The request
        // it carries must be the very instance that the result refers to.
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_STARTED, new Token(), p => started.Add(p.GetValue<PurchaseRequest?>(PurchaseSystem.PARAM_REQUEST, null)!));

        var result = Buy("free_gift_welcome");

        Assert.True(result!.isSuccessful);
        Assert.Equal(10, TestCurrencyHandler.Wallet["diamonds"]);
        Assert.Equal("currency, diamonds, x10", Assert.Single(result.itemsAwarded).ToString());
        // With createIfNew false the lookup cannot make the record itself, so finding one proves
        // that the purchase was counted.
        var stats = Purchases.GetPurchasableStatistics("free_gift_welcome", createIfNew: false)!;
        Assert.Equal(1, stats.timesPurchased);
        Assert.NotNull(stats.lastTimePurchased);
        Assert.Equal(1, Purchases.GetTimesTagPurchased("FreeGift"));
        Assert.Same(result, Assert.Single(Finished));
        Assert.Same(result.request, Assert.Single(started));
        Assert.False(Purchases.isPurchaseInProgress);
    }

    /// <summary>
    /// The crate costs 20 diamonds and grants 25000 cash. Exactly 20 is enough and leaves 0, 100
    /// leaves 80, and 19 is refused with 2001 while both balances stay as they were.
    /// </summary>
    [Theory]
    [InlineData(20, true, 0, 25000)]
    [InlineData(19, false, 19, 0)]
    [InlineData(100, true, 80, 25000)]
    public void ADiamondPurchasePaysFromTheWallet(double diamonds, bool succeeds, double diamondsLeft, double cash)
    {
        TestCurrencyHandler.Wallet["diamonds"] = diamonds;

        var result = Buy("diamond_cash_crate")!;

        Assert.Equal(succeeds ? 0 : 2001, result.errorCode);
        Assert.Equal(diamondsLeft, TestCurrencyHandler.Wallet["diamonds"]);
        Assert.Equal(cash, TestCurrencyHandler.Wallet["cash"]);
        // A refused purchase may leave no statistics record at all, so null is read as zero
        // purchases.
        Assert.Equal(succeeds ? 1 : 0, Purchases.GetPurchasableStatistics("diamond_cash_crate", false)?.timesPurchased ?? 0);
    }

    [Fact]
    public void WithoutAWalletTheCurrencyProcessorRefuses()
    {
        using var _ = Log;
        // The processor still accepts the cost but has nothing to charge, hence 1002 and not the
        // 1004 given when no processor accepts a cost.
        CurrencyProcessor.wallet = null;

        Assert.Equal(1002, Buy("diamond_cash_crate")!.errorCode);
        Assert.True(Log.Contains("[VirtualCurrencyPurchaseProcessor] The player's wallet has not be assigned", LogLevel.Error));
    }

    [Fact]
    public void ARewardedVideoPurchaseWaitsForTheVideoAndRefusesASecondPurchaseMeanwhile()
    {
        // Buy gives null here because the result does not exist until the video ends.
        var first = Buy("video_free_diamonds");
        Assert.Null(first);
        Assert.True(Purchases.isPurchaseInProgress);
        Assert.Equal("shop_free_diamonds", Ads.Pending!.placementID);

        var second = Buy("free_gift_welcome")!;
        Assert.Equal((1001, "A transaction is already in progress"), second.error);
        // The refusal is announced as a finished purchase of its own while the video purchase
        // stays open. The video's result therefore arrives second, at Finished[1].
        Assert.Same(second, Assert.Single(Finished));

        Ads.Finish(watched: true);

        Assert.False(Purchases.isPurchaseInProgress);
        Assert.Equal(3, TestCurrencyHandler.Wallet["diamonds"]);
        Assert.Equal(2, Finished.Count);
        Assert.True(Finished[1].isSuccessful);
        Assert.Equal(1, Purchases.GetTimesTagPurchased("Trackable"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnUnwatchedOrUnavailableVideoPaysNothing(bool available, bool watched)
    {
        Ads.isRewardedVideoAvailable = available;
        Buy("video_free_diamonds");
        // An unavailable video fails inside Buy and leaves nothing pending to finish, so the
        // watched value plays no part in the second case.
        if (available) Ads.Finish(watched);

        var result = Assert.Single(Finished);
        Assert.Equal(2002, result.errorCode);
        Assert.Equal(0, TestCurrencyHandler.Wallet["diamonds"]);
        Assert.Null(Purchases.GetPurchasableStatistics("video_free_diamonds", false));
        Assert.False(Purchases.isPurchaseInProgress);
    }

    [Fact]
    public void AProviderReportingTheSameVideoTwiceGrantsOnce()
    {
        Buy("video_free_diamonds");
        // The request is kept before Finish so that the same one can be reported again once the
        // purchase has closed. The second report must leave the balance at 3, not 6, and announce
        // nothing.
        var request = Ads.Pending!;
        Ads.Finish(watched: true);
        Ads.FinishAgain(request, watched: true);

        Assert.Equal(3, TestCurrencyHandler.Wallet["diamonds"]);
        Assert.Single(Finished);
    }

    [Fact]
    public void AFailingGrantStillFinishesThePurchaseWithAnError()
    {
        // Makes the handler throw during the grant, after the free cost has been accepted. The
        // exception must become an AWARD_FAILED result instead of escaping from Buy.
        TestCurrencyHandler.Broken = true;

        var result = Buy("free_gift_welcome")!;

        Assert.Equal(PurchaseErrors.AWARD_FAILED, result.error);
        Assert.Empty(result.itemsAwarded);
        Assert.False(Purchases.isPurchaseInProgress);
        Assert.Same(result, Assert.Single(Finished));
        // The flag is static and outlives this purchase, so it is cleared before buying again. The
        // second purchase succeeds only if the failed one was really closed.
        TestCurrencyHandler.Broken = false;
        Assert.True(Buy("free_gift_welcome")!.isSuccessful);
    }

    /// <summary>
    /// Neither a missing cost nor an in-app purchase cost finds a processor in this scene, so both
    /// end in 1004.
    /// </summary>
    public static TheoryData<ICost?, int> UnprocessableCosts => new()
    {
        { null, 1004 },
        { new InAppPurchaseCost("iap_diamonds_tier1"), 1004 },
    };

    [Theory]
    [MemberData(nameof(UnprocessableCosts))]
    public void ACostNoProcessorAcceptsIsRefusedWithNothingGranted(ICost? cost, int code)
    {
        // The callback puts a purchasable built here into the request, which lets the test use
        // costs that the loaded tables need not contain.
        var result = Buy("x", r => r.purchasable = new Purchasable { id = "x", cost = cost, items = [new Awardable("currency", 5, null, "cash")] })!;

        Assert.Equal(code, result.errorCode);
        Assert.Equal(0, TestCurrencyHandler.Wallet["cash"]);
        Assert.Null(Purchases.GetPurchasableStatistics("x", false));
    }

    [Fact]
    public void ARequestFailingTwoChecksIsAnsweredOnceWithTheFirst()
    {
        // The open video makes the first check fail with 1001, and the in-app cost below would
        // fail a later one with 1004. The callback must run once, with 1001; a check that reported
        // without stopping would raise the count to 2.
        Buy("video_free_diamonds");
        var answers = 0;
        Purchases.StartPurchase(new PurchaseRequest(new Purchasable { id = "y", cost = new InAppPurchaseCost("z") }, r =>
        {
            answers++;
            Assert.Equal(1001, r.errorCode);
        }));
        Assert.Equal(1, answers);
    }

    [Fact]
    public void WithoutAnAwarderEveryPurchaseIsRefused()
    {
        ServiceProvider.DefaultProvider.RemoveService<IAwarder>();
        // Initialising again after the removal makes the system notice that the awarder is gone.
        // Even a free gift is then refused, since nothing could grant its items.
        Purchases.InitializeSystem();

        Assert.Equal(1005, Buy("free_gift_welcome")!.errorCode);
    }

    [Fact]
    public void AReloadDuringAPurchaseIsRefusedAndTheTablesStay()
    {
        Buy("video_free_diamonds");
        // The open video purchase blocks the reload. Both the plain and the scalable table must
        // still answer afterwards, so the refusal has to come before anything is cleared.
        Messenger.Dispatch(PurchaseSystem.MESSAGE_ASSETS_DOWNLOADED_OR_UPDATED);

        Assert.True(Log.Contains("[PurchaseSystem] Cannot reload purchasable data while a purchase is in progress", LogLevel.Error));
        Assert.NotNull(Purchases.GetPurchasable("free_gift_welcome"));
        Assert.NotNull(Purchases.GetScalablePurchasableTemplate("scalable_diamond_chest"));
    }

    [Fact]
    public void ProvidersAreAskedByPriorityTheLaterOfEqualsFirst()
    {
        // Both providers know "extra", and the lower number is asked first, so the one at -1 wins
        // although it is registered last. The provider at 0 takes "free_gift_welcome" from the one
        // that already supplied it.
        var early = new ListProvider(0, new Purchasable { id = "free_gift_welcome", cost = new FreeCost() }, new Purchasable { id = "extra" });
        var offers = new ListProvider(-1, new Purchasable { id = "extra" });
        Purchases.RegisterProvider(early);
        Purchases.RegisterProvider(offers);

        Assert.Same(early.Records[0], Purchases.GetPurchasable("free_gift_welcome"));
        Assert.Same(offers.Records[0], Purchases.GetPurchasable("extra"));
        var all = Purchases.GetPurchasables().ToList();
        // The combined list holds each id once, although "extra" and "free_gift_welcome" are
        // offered by more than one provider; the winner of the lookup is also the one listed.
        Assert.Equal(all.Count, all.Select(p => p.id).Distinct().Count());
        Assert.Same(offers.Records[0], all[0]);
        Assert.Contains(early.Records[0], all);
    }

    [Fact]
    public void StatisticsCountsAndRecordsSurviveASave()
    {
        Buy("free_gift_welcome");
        Purchases.RecordIapTransaction(new RevenueEvent { vantorMasterIapID = "iap_1", storeSpecificIapID = "store_1", purchaseDate = new DateTime(2024, 1, 2) }.CreateTransactionRecord("pack"));
        var document = SaveSystem.instance!.AggregatePersistentDataFromSources()!;

        // Loading an empty document clears the statistics and transaction records, so whatever is
        // found after the next load can only come from the saved document.
        Purchases.LoadData(new PersistentData());
        Assert.Null(Purchases.GetPurchasableStatistics("free_gift_welcome", false));
        Assert.Empty(Purchases.IapTransactionRecords);

        Purchases.LoadData(Save.PersistentDataTests.RoundTrip(document));
        Assert.Equal(1, Purchases.GetPurchasableStatistics("free_gift_welcome", false)!.timesPurchased);
        Assert.Equal(1, Purchases.GetTimesTagPurchased("FreeGift"));
        Assert.Equal("store_1", Assert.Single(Purchases.IapTransactionRecords).StoreSpecificIapId?.originalString);
    }

    [Theory]
    [InlineData("", true, false)]
    [InlineData(null, true, false)]
    [InlineData("fresh", false, false)]
    [InlineData("fresh", true, true)]
    public void StatisticsAreCreatedOnlyWhenAskedAndNeverForAnEmptyId(string? id, bool create, bool exists)
    {
        Assert.Equal(exists, Purchases.GetPurchasableStatistics(id, create) is not null);
    }

    [Fact]
    public void ACostUIModelComesFromItsProcessorOrTheFreeModel()
    {
        // No processor accepts this cost, so the system falls back to its shared free model.
        Assert.Equal(Purchases.freeCostModel, Purchases.GetCostUIModel(new InAppPurchaseCost("iap")));
        Ads.isRewardedVideoAvailable = false;
        var video = Purchases.GetCostUIModel(new RewardedVideoCost("p"));
        // Availability is read when the model is made. The refresh message tells a screen when to
        // ask for a new one, as the test does after switching the video on.
        Assert.False(video.isPurchasable);
        Assert.Equal("vantor:rewardedVideoAvailabilityChanged", video.refreshMessage);
        Ads.isRewardedVideoAvailable = true;
        Assert.True(Purchases.GetCostUIModel(new RewardedVideoCost("p")).isPurchasable);

        // The fraction is dropped from the text, so 80.4 shows as "80". The test puts no diamonds
        // in the wallet and still expects the price to be purchasable.
        var price = Purchases.GetCostUIModel(new SingleCurrencyCost("diamonds", 80.4));
        Assert.Equal(("80", true, null), (price.text, price.isPurchasable, price.icon));
    }

    /// <summary>
    /// Has no behaviour; it only gives the messenger an observer to register.
    /// </summary>
    private sealed class Token : IMessageObserver;

    /// <summary>
    /// Answers from a fixed array, first match first. Records exposes the same instances, so a test
    /// can tell by reference which provider supplied a purchasable.
    /// </summary>
    private sealed class ListProvider(int priority, params Purchasable[] records) : IPurchasableProvider
    {
        public Purchasable[] Records => records;
        public int providerPriority => priority;
        public Purchasable? GetPurchasable(HashedString? id) => records.FirstOrDefault(r => r.id == id);
        public IEnumerable<Purchasable> GetPurchasables() => records;
    }
}
