using System.Xml;
using Vantor;
using Vantor.Offers;

namespace Orvia.Economy;

/// <summary>
/// Holds while the player owns the aircraft in any saved airport, optionally at exactly one rank and
/// as one variant (premium or normal).
/// </summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class OwnAircraftRequirement : XmlRequirement
{
    public const string ATTRIBUTE_ID = "id";
    public const string ATTRIBUTE_RANK = "rank";
    public const string ATTRIBUTE_IS_PREMIUM = "isPremium";

    public readonly string? aircraftID;
    public readonly int? rank;
    public readonly bool? isPremium;

    /// <summary>A "rank" that is not an integer leaves the rank unchecked.</summary>
    public OwnAircraftRequirement(XmlNode node) : base(node)
    {
        aircraftID = OfferXml.Attribute(node, ATTRIBUTE_ID);
        rank = OfferXml.TryReadInt(node, ATTRIBUTE_RANK);
        if (OfferXml.Attribute(node, ATTRIBUTE_IS_PREMIUM) is { } premium) isPremium = OfferXml.IsTrue(premium);
    }

    public override bool isSatisfied
    {
        get
        {
            if (string.IsNullOrEmpty(aircraftID) || GameState.current.GetAircraftController(aircraftID).aircraft is not { } aircraft) return false;
            if (rank is { } wanted && aircraft.rawRank != wanted) return false;
            return isPremium is not { } premium || aircraft.isPremiumVariant == premium;
        }
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(OwnAircraftRequirement));
        element.SetAttribute(ATTRIBUTE_ID, aircraftID ?? string.Empty);
        if (rank is { } r) element.SetAttribute(ATTRIBUTE_RANK, OfferXml.Format(r));
        if (isPremium is { } premium) element.SetAttribute(ATTRIBUTE_IS_PREMIUM, OfferXml.Format(premium));
        return element;
    }
}
