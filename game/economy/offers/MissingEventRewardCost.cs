using System.Xml;
using Vantor;
using Vantor.Offers;

namespace Orvia.Economy;

/// <summary>Prices the purchasable at the diamond cost of the rewards the player missed in the last event.</summary>
public sealed class MissingEventRewardCost : FactoryStep<Purchasable>
{
    public static readonly HashedString Diamonds = "diamonds";

    public MissingEventRewardCost(XmlElement element) : base(element)
    {
    }

    /// <summary>Without a missed-reward record there is no price: the error makes the factory skip the purchasable.</summary>
    public override Purchasable RunStep(Purchasable obj)
    {
        var details = GameState.current.missedEventRewardDetails
            ?? throw new InvalidOperationException("[MissingEventRewardCost] The game state holds no missed event rewards");
        obj.cost = new Vantor.SingleCurrencyCost(Diamonds, details.diamondCost);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, nameof(MissingEventRewardCost));
}
