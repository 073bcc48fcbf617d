namespace Vantor.Offers;

/// <summary>The offers the player holds, newest first.</summary>
public class OfferService : BehaviourSingleton<OfferService>
{
    public static readonly HashedString MESSAGE_OFFERS_UPDATED = "offersUpdated";

    public LinkedList<Offer> offers = new();

    /// <summary>The held offers whose requirements are met, newest first.</summary>
    public List<Offer> GetActiveOffers() => offers.Where(o => o.areRequirementsMet).ToList();

    /// <summary>The first active held offer with that id, newest first; none when no active offer has it.</summary>
    public Offer? FindActiveOffer(HashedString? offerID)
    {
        if (HashedString.IsNullOrEmpty(offerID)) return null;
        foreach (var offer in offers)
        {
            if (offer.id == offerID && offer.areRequirementsMet) return offer;
        }
        return null;
    }

    /// <summary>The first active held offer that sells the purchasable, newest first; none without one.</summary>
    public Offer? FindActiveOfferForPurchasable(Purchasable? purchasable)
    {
        if (purchasable is null) return null;
        foreach (var offer in offers)
        {
            if (offer.areRequirementsMet && offer.IsOfferForPurchasable(purchasable)) return offer;
        }
        return null;
    }

    /// <summary>Removes the first held offer with that id and tells listeners; false when none was held.</summary>
    public bool RevokeOffer(HashedString? offerID)
    {
        for (var node = offers.First; node is not null; node = node.Next)
        {
            if (node.Value.id != offerID) continue;
            offers.Remove(node);
            Messenger.Dispatch(MESSAGE_OFFERS_UPDATED);
            return true;
        }
        return false;
    }

    /// <summary>Removes every offer whose categories hold the tag; tells listeners once when any went.</summary>
    public void RevokeOffers(HashedString tag)
    {
        var removed = false;
        for (var node = offers.First; node is not null;)
        {
            var next = node.Next;
            if (node.Value.categories.Contains(tag))
            {
                offers.Remove(node);
                removed = true;
            }
            node = next;
        }
        if (removed) Messenger.Dispatch(MESSAGE_OFFERS_UPDATED);
    }
}
