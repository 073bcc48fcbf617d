using Vantor;
using Vantor.Offers;

namespace Orvia.Economy;

/// <summary>
/// The game's offer service. Extra offers go aircraft deals first (there are always more of them),
/// then offers that sell nothing of their own, and only then offers with purchasables; oldest first
/// within each group.
/// </summary>
public class OrviaOfferService : OfferService
{
    public const string AIRCRAFT_DEAL_CATEGORY = "aircraft_deal";

    public override IEnumerable<Offer> SortOffersToRevokeExtraOffers()
    {
        var held = offers.ToList();
        return held
            .Select((offer, position) => (offer, position))
            .OrderBy(entry => TrimRank(entry.offer))
            .ThenByDescending(entry => entry.position)
            .Select(entry => entry.offer)
            .ToList();
    }

    private static int TrimRank(Offer offer)
    {
        if (offer.categories.Contains(AIRCRAFT_DEAL_CATEGORY)) return 0;
        return offer.purchasableFactories.Count == 0 ? 1 : 2;
    }
}
