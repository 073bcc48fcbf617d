using System.Xml;
using Vantor;
using Vantor.Offers;

namespace Orvia.Economy;

/// <summary>An offer requirement that holds while the player is at the named airport.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class InAirportRequirement : XmlRequirement
{
    public const string ATTRIBUTE_ID = "id";

    public readonly HashedString airportID;

    /// <summary>For offers that code gives an airport, as the migration of old saves does.</summary>
    public InAirportRequirement(HashedString airportID) => this.airportID = airportID;

    public InAirportRequirement(XmlNode node) : base(node) =>
        airportID = OfferXml.Attribute(node, ATTRIBUTE_ID)
            ?? throw new FormatException($"[{nameof(InAirportRequirement)}] The element has no \"{ATTRIBUTE_ID}\" attribute.");

    public override bool isSatisfied => GameState.current.currentAirportID == airportID;

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(InAirportRequirement));
        element.SetAttribute(ATTRIBUTE_ID, airportID.originalString);
        return element;
    }
}
