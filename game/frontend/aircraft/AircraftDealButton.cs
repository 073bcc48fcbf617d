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

    /// <summary>The newest active aircraft deal that sells through a shop item, or none.</summary>
    public static (Offer offer, ShopItemModel item)? FindShownDeal()
    {
        if (OfferService.instance is not { } offers) return null;
        foreach (var offer in offers.FindActiveOffers(AircraftDealSystem.DEAL_CATEGORY))
        {
            if (offer.GetGeneratedShopItems().FirstOrDefault() is { } item) return (offer, item);
        }
        return null;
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

    /// <summary>Opens the deal's popup as its interstitial did, over the main screen.</summary>
    public void Open()
    {
        if (shownItem is null || shownOffer is null) return;
        AircraftAcquirer.OpenAircraftDealPopup(shownItem, null, ".main_screen", shownOffer);
    }
}
