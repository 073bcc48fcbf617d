using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Vantor;
using Vantor.Offers;

namespace Orvia.Frontend;

/// <summary>
/// The main screen's way back to an aircraft deal once its interstitial is closed: a button with the deal's
/// aircraft, shown while an aircraft deal is active; a tap opens the deal's own popup again. With several
/// deals it shows the newest.
/// </summary>
public class AircraftDealButton : BaseBehaviour, IMessageObserver
{
    public SceneObject? root;
    public SceneObject? pictureHolder;
    public Button? button;

    private Offer? shownOffer;
    private ShopItemModel? shownItem;

    public ShopItemModel? shopItem => shownItem;

    protected override void OnStart()
    {
        button?.OnClick.AddListener(Open);
        Messenger.RegisterObserver(OfferService.MESSAGE_OFFERS_UPDATED, this, Refresh);
        Refresh();
    }

    /// <summary>
    /// The newest active aircraft deal whose shop item can still be shown, or none. An offer past its deadline
    /// stays active (for a last chance), but its item, timed with it, is no longer visible: the popup it opened
    /// would close at once, so such a deal is not shown.
    /// </summary>
    public static (Offer offer, ShopItemModel item)? FindShownDeal()
    {
        if (OfferService.instance is not { } offers) return null;
        foreach (var offer in offers.FindActiveOffers(AircraftDealSystem.DEAL_CATEGORY))
        {
            if (offer.GetGeneratedShopItems().FirstOrDefault() is { } item && item.IsVisible()) return (offer, item);
        }
        return null;
    }

    /// <summary>Frames between looks at whether the shown deal has run out: time ends a deal without any message.</summary>
    public const int ExpiryCheckFrames = 30;

    private int framesToExpiryCheck;

    protected override void OnUpdate()
    {
        if (shownItem is null || --framesToExpiryCheck > 0) return;
        framesToExpiryCheck = ExpiryCheckFrames;
        if (!shownItem.IsVisible()) Refresh();
    }

    public void Refresh()
    {
        var found = FindShownDeal();
        root?.SetActive(found is not null);
        if (found is not { } deal)
        {
            shownOffer = null;
            shownItem = null;
            return;
        }
        if (ReferenceEquals(deal.offer, shownOffer) && ReferenceEquals(deal.item, shownItem)) return;
        shownOffer = deal.offer;
        shownItem = deal.item;
        if (pictureHolder is null) return;
        var rewards = deal.item.GetPurchasable()?.items;
        if (rewards is not { Count: > 0 } || rewards[0].kind != nameof(Orvia.Economy.AwardableKind.aircraft)) return;
        var reward = rewards[0];
        var named = Orvia.Economy.AircraftAwardableHandler.Parse(reward);
        if (named.aircraftModel is not { } model) return;
        AircraftIconArt.Draw(pictureHolder, model, Orvia.Economy.AircraftAwardableHandler.GetAircraftVariantModel(reward) ?? default);
    }

    /// <summary>
    /// Opens the deal's popup as its interstitial did, over the main screen. The deal is looked up again first,
    /// so a tap on a deal that ran out since the last look hides the button instead of opening a popup that
    /// closes at once.
    /// </summary>
    public void Open()
    {
        Refresh();
        if (shownItem is null || shownOffer is null)
        {
            Log.Info("[AircraftDealButton] The aircraft deal has run out; the button is hidden");
            return;
        }
        if (!AircraftAcquirer.OpenAircraftDealPopup(shownItem, null, ".main_screen", shownOffer))
            Log.Error($"[AircraftDealButton] The aircraft deal {shownOffer.id} could not be opened");
    }
}
