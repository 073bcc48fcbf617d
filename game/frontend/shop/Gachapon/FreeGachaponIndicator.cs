using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// A badge of what the player can take for free or for a video: the free pack's stacks that can be taken now,
/// and the rotating shop's cards priced with a video that are not yet bought. As a count (the Shop tab), as a
/// sentence on the free pack's tile while the pack costs a video, or as the free marker while it costs nothing.
/// </summary>
public class FreeGachaponIndicator : UIIndicator
{
    public const string KEY_AD_WATCH = "indicator/adwatch";
    public const string REPLACER_NUMBER = "number";

    public Label? label;
    public bool showCount = true;
    public bool isFreeIndicator;
    public NumberReplacer numbers = new();

    /// <summary>The free pack's stacks that can be taken now (none when the shop has no free pack), plus the video-priced cards.</summary>
    public int GetCount()
    {
        var pack = ShopSystem.exists ? ShopSystem.instance!.GetShopItemModel(ShopItemView.FREE_GACHA_ID) : null;
        // Without its catalogue entry the pack sells nothing; with no cooldown its stacks are endless, shown as one.
        var times = pack is null ? 0 : ShopItemView.GetTimesCanBuy(ShopItemView.FREE_GACHA_ID);
        long stacks = times == int.MaxValue ? 1 : Math.Max(0, times);
        return (int)Math.Min(int.MaxValue, stacks + GetRotatingCardsForAds());
    }

    public static int GetRotatingCardsForAds() =>
        GameState.current.currentAirport?.currentShopRotation.Count(e => e is not null && !e.hasPurchased && HashedString.IsNullOrEmpty(e.currencyCostType)) ?? 0;

    /// <summary>The free pack's price is nothing; a missing pack or price is not free.</summary>
    private static bool IsFreePackFree() =>
        ShopSystem.exists && ShopSystem.instance!.GetShopItemModel(ShopItemView.FREE_GACHA_ID)?.GetPurchasable()?.cost is Vantor.FreeCost;

    public override void RefreshValue() => Value = GetCount();

    public override bool ShouldShow()
    {
        var count = Value ?? 0;
        var available = count > 0 && AreContentLocksSatisfied();
        if (showCount) return available;
        if (isFreeIndicator)
            return GameState.current.hasAdRemover ? count > 0 || (available && IsFreePackFree()) : available && IsFreePackFree();
        return available && !IsFreePackFree();
    }

    public override void RefreshUI()
    {
        base.RefreshUI();
        if (label is null) return;
        var count = Value ?? 0;
        if (showCount)
        {
            label.Text = LocalizationSystem.localizer.FormatNumber(count, "F0");
            return;
        }
        numbers[REPLACER_NUMBER] = count;
        label.Text = LocalizationSystem.localizer.Localize(KEY_AD_WATCH, numbers);
    }

    public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
    {
        Messenger.RegisterObserver(ShopItemView.MESSAGE_SHOP_ITEM_STACKS_OR_COOLDOWN_UPDATED, observer, refreshFunc);
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, observer, refreshFunc);
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, observer, refreshFunc);
        Messenger.RegisterObserver(Vantor.UISystem.MESSAGE_ENTITY_DESPAWNED, observer, refreshFunc);
        Messenger.RegisterObserver(Vantor.Offers.OfferService.MESSAGE_OFFERS_UPDATED, observer, refreshFunc);
        areListenersRegistered = true;
    }
}
