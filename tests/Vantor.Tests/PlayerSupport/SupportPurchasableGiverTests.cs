/*
 * Checks how GivePurchasable actions in a support profile turn into currency, statistics and
 * transaction records. The constructor registers a pack provider, adds the support system and the
 * giver, lets the start-up frames pass and only then assigns the profile. Each test dispatches the
 * loader's finished message to set the giver to work, then inspects the wallet, the purchase
 * system and the actions left in the profile.
 */
using Engine.Diagnostics;
using Vantor.PlayerSupport;
using Vantor.PlayerSupport.Actions;
using Vantor.PlayerSupport.Components;
using Vantor.Tests.Economy;

namespace Vantor.Tests.PlayerSupport;

public class SupportPurchasableGiverTests : EconomyScene
{
    private const string IapPack = "support_iap_pack";

    private readonly SupportProfile profile;

    public SupportPurchasableGiverTests()
    {
        Purchases.RegisterProvider(new Packs());
        var support = Add<PlayerSupportSystem>();
        // Four cases in order: the pack with default flags, the same pack with its record and
        // purchase statistics turned off, a crate whose view is counted, and an id that cannot be
        // found.
        profile = SupportProfile.DeserializeXml("<PlayerSupportProfile format=\"1.0.0\"><Actions>"
            + "<GivePurchasable id=\"" + IapPack + "\"/>"
            + "<GivePurchasable id=\"" + IapPack + "\" createTransactionRecord=\"false\" incrementTimesPurchased=\"false\" updateLastTimePurchased=\"false\"/>"
            + "<GivePurchasable id=\"diamond_cash_crate\" incrementTimesViewed=\"true\"/>"
            + "<GivePurchasable id=\"no_such_pack\"/>"
            + "</Actions></PlayerSupportProfile>");
        Add<SupportPurchasableGiver>();
        // The loader reports again once the support system (without a provider here) has given up.
        Host.RunFrames(3);
        // Assigned after those frames, so the actions are still waiting when a test dispatches the
        // message itself.
        support.supportProfile = profile;
    }

    [Fact]
    public void Each_purchasable_is_given_with_only_the_statistics_and_records_its_action_asks_for()
    {
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);

        // Both pack actions pay 10 diamonds, since the flags govern bookkeeping and not the items.
        // The cash comes from the crate.
        Assert.Equal(20, TestCurrencyHandler.Wallet["diamonds"]);
        Assert.Equal(25000, TestCurrencyHandler.Wallet["cash"]);
        var pack = Purchases.GetPurchasableStatistics(IapPack, createIfNew: false)!;
        // The pack was given twice, but the second action turned counting off, so one purchase is
        // counted.
        Assert.Equal((1, 0), (pack.timesPurchased, pack.timesViewed));
        Assert.NotNull(pack.lastTimePurchased);
        var crate = Purchases.GetPurchasableStatistics("diamond_cash_crate", createIfNew: false)!;
        Assert.Equal((1, 1), (crate.timesPurchased, crate.timesViewed));
        // This is the record of the first pack action; the second asked for none, and the crate
        // adds none here either.
        var record = Assert.Single(Purchases.IapTransactionRecords);
        Assert.Equal(((HashedString)IapPack, (HashedString)"com.orvia.support_pack"), (record.PurchasableId!, record.MasterIapId!));

        Assert.True(Log.Contains("[SupportPurchasableGiver] Could not find purchasable with ID \"no_such_pack\"", LogLevel.Error));
        // Actions that were carried out are consumed, while the one that failed stays in the
        // profile.
        var left = Assert.Single(profile.GetActions<GivePurchasableAction>(GivePurchasableAction.Tag));
        Assert.Equal("no_such_pack", left.Id);
    }

    [Fact]
    public void With_every_statistics_flag_off_no_statistics_are_made()
    {
        var quiet = SupportProfile.DeserializeXml("<PlayerSupportProfile format=\"1.0.0\"><Actions><GivePurchasable id=\"" + IapPack
            + "\" incrementTimesPurchased=\"false\" updateLastTimePurchased=\"false\"/></Actions></PlayerSupportProfile>");
        // Replaces the constructor's profile before the message goes out, so only this single
        // action is carried out and the wallet ends at 10.
        PlayerSupportSystem.instance!.supportProfile = quiet;

        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);

        Assert.Equal(10, TestCurrencyHandler.Wallet["diamonds"]);
        // With createIfNew false the lookup cannot create the statistics whose absence it checks.
        Assert.Null(Purchases.GetPurchasableStatistics(IapPack, createIfNew: false));
        // createTransactionRecord was left at its default, so the record is made even without
        // statistics.
        Assert.Single(Purchases.IapTransactionRecords);
        Assert.Empty(quiet.GetActions<GivePurchasableAction>(GivePurchasableAction.Tag));
    }

    private sealed class Packs : IPurchasableProvider
    {
        private readonly Purchasable pack = new()
        {
            id = IapPack,
            cost = new InAppPurchaseCost("com.orvia.support_pack"),
            items = [new Awardable("currency", 10, null, "diamonds")],
        };

        public int providerPriority => 10;

        /// <summary>
        /// Null for other ids lets the lookup of "no_such_pack" fail.
        /// </summary>
        public Purchasable? GetPurchasable(HashedString? id) => id == (HashedString)IapPack ? pack : null;

        public IEnumerable<Purchasable> GetPurchasables() => [pack];
    }
}
