using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;
using Vantor.Offers;

namespace Orvia.Economy;

/// <summary>
/// Gives the home airport's offers: each time the main screen loads at the home airport, the cascade in
/// the remote variable "homeAirportOfferOrc" picks its offer and the offer service takes it. A cascade
/// gives nothing while its offer is held or its category cools down, so a load only fills a gap.
/// </summary>
public class HomeAirportOffers : BaseBehaviour, IMessageObserver
{
    protected override void OnStart() =>
        Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, RequestOffers);

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    /// <summary>Asks the home cascade for an offer; nothing away from home or without an offer service.</summary>
    public void RequestOffers()
    {
        if (!OfferService.exists || CurrentAirport.instance?.id != GameState.DefaultAirportID) return;
        if (!ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) || variables is null) return;
        var text = variables.GetString(OrphanConstants.homeAirportOfferOrc, null);
        if (string.IsNullOrEmpty(text)) return;
        // A damaged cascade is logged by its reader; the game goes on without the offer.
        if (OfferRequestCascade.FromXml(text)?.PickOffer() is not { } offer) return;
        Log.Info($"[HomeAirportOffers] Giving offer \"{offer}\"");
        OfferService.instance!.AddOffer(offer);
    }
}
