namespace Vantor.Offers;

/// <summary>One limited offer the player holds: its id, the cascade it came from and its categories.</summary>
public class Offer
{
    public HashedString? id;

    /// <summary>The request cascade the offer came from.</summary>
    public HashedString? orcID;

    /// <summary>Category keys; revoking by a category removes every offer that carries it.</summary>
    public HashSet<HashedString> categories = [];

    /// <summary>What must hold for the offer to be active; callers may append to it.</summary>
    public List<IXmlRequirement> requirements = [];

    /// <summary>Every requirement holds (deadline rules are not requirements).</summary>
    public bool areRequirementsMet => requirements.All(r => r is null || r.isSatisfied);

    /// <summary>The id of the purchasable the offer sells, as its cascade names it.</summary>
    public HashedString? orcPurchasableID;

    /// <summary>Whether the offer sells that purchasable: its id is the one the offer names.</summary>
    public virtual bool IsOfferForPurchasable(Purchasable? purchasable) =>
        purchasable?.id is { } id && !HashedString.IsNullOrEmpty(orcPurchasableID) && id == orcPurchasableID;

    public override string ToString() => $"Offer {id} ({orcID})";
}
