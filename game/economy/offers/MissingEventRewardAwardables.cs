using System.Xml;
using Vantor;
using Vantor.Offers;

namespace Orvia.Economy;

/// <summary>Adds the rewards the player missed in the last event, in order.</summary>
public sealed class MissingEventRewardAwardables : FactoryStep<Purchasable>
{
    public MissingEventRewardAwardables(XmlElement element) : base(element)
    {
    }

    /// <summary>Without a missed-reward record there is nothing to sell: the error makes the factory skip the purchasable.</summary>
    public override Purchasable RunStep(Purchasable obj)
    {
        var details = GameState.current.missedEventRewardDetails
            ?? throw new InvalidOperationException("[MissingEventRewardAwardables] The game state holds no missed event rewards");
        obj.items ??= [];
        obj.items.AddRange(details.rewards ?? []);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, nameof(MissingEventRewardAwardables));
}
