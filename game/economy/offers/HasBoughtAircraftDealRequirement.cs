using System.Xml;
using Vantor;
using Vantor.Offers;

namespace Orvia.Economy;

/// <summary>Holds once the player has bought the aircraft's deal of that rank at the current airport.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class HasBoughtAircraftDealRequirement : XmlRequirement
{
    public const string ATTRIBUTE_ID = "id";
    public const string ATTRIBUTE_RANK = "rank";

    public readonly string? aircraftID;
    public readonly int rank;

    /// <summary>A "rank" that is not an integer reads as 0.</summary>
    public HasBoughtAircraftDealRequirement(XmlNode node) : base(node)
    {
        aircraftID = OfferXml.Attribute(node, ATTRIBUTE_ID);
        rank = OfferXml.TryReadInt(node, ATTRIBUTE_RANK) ?? 0;
    }

    public override bool isSatisfied
    {
        get
        {
            var state = GameState.current;
            if (string.IsNullOrEmpty(aircraftID) || HashedString.IsNullOrEmpty(state.currentAirportID)) return false;
            return state.HasBoughtAircraftDeal(state.currentAirportID!, aircraftID, rank);
        }
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(HasBoughtAircraftDealRequirement));
        element.SetAttribute(ATTRIBUTE_ID, aircraftID ?? string.Empty);
        element.SetAttribute(ATTRIBUTE_RANK, OfferXml.Format(rank));
        return element;
    }
}
