using System.Xml;
using Vantor;

namespace Orvia.Economy;

/// <summary>An offer requirement that holds while the player is at the named airport.</summary>
public sealed class InAirportRequirement : XmlRequirement
{
    public const string ATTRIBUTE_AIRPORT_ID = "airportID";

    public readonly HashedString airportID;

    public InAirportRequirement(HashedString airportID) => this.airportID = airportID;

    public InAirportRequirement(XmlNode node) : base(node) =>
        airportID = node.GetAttribute(ATTRIBUTE_AIRPORT_ID, null)
            ?? throw new FormatException($"[{nameof(InAirportRequirement)}] The element has no \"{ATTRIBUTE_AIRPORT_ID}\" attribute.");

    public override bool isSatisfied => GameState.current.currentAirportID == airportID;

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(InAirportRequirement));
        element.SetAttribute(ATTRIBUTE_AIRPORT_ID, airportID.originalString);
        return element;
    }
}
