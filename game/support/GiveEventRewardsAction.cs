/*
 * Carries a support instruction between its XML element and typed fields, and does no granting
 * itself. The element constructor reads the attributes, ToXml writes them back under the same
 * names, and OrviaSupportEventRewardsGiver finds the actions by TAG, turns the fields into an
 * EventRewardsData and consumes the action after the award.
 */
using System.Xml;
using Vantor.PlayerSupport;
using Vantor.PlayerSupport.Actions;

namespace Orvia.PlayerSupport;

/// <summary>Grants the end-of-event rewards of an event airport for a rank and leaderboard result that support names.</summary>
public class GiveEventRewardsAction : ISupportAction
{
    public const string TAG = "GiveEventRewards";
    public const string AttributeAirportId = "airportId";
    public const string AttributeEventId = "eventId";
    public const string AttributeShowRewardPopup = "showRewardPopup";
    public const string AttributeLeaderboardPosition = "leaderboardPosition";
    public const string AttributeLeaderboardSize = "leaderboardSize";
    public const string AttributeRanksCompleted = "ranksCompleted";
    public const int DefaultLeaderboardPosition = 500;
    public const int DefaultLeaderboardSize = 10000;

    /// <summary>
    /// When this is null, empty or unknown to the gameplay data, the giver logs an error and leaves
    /// the action unconsumed.
    /// </summary>
    public string? airportId;
    /// <summary>The event the rewards belong to, and the award's source; the airport when the XML names none.</summary>
    public string? eventId;
    public bool showRewardPopup = true;
    public int leaderboardPosition = DefaultLeaderboardPosition;
    public int leaderboardSize = DefaultLeaderboardSize;
    /// <summary>
    /// Counts finished ranks, not the rank reached: the giver adds one, so 0 gives rank 1 and 4
    /// gives rank 5.
    /// </summary>
    public int ranksCompleted;

    public GiveEventRewardsAction()
    {
    }

    public GiveEventRewardsAction(XmlElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        airportId = SupportXml.Text(element, AttributeAirportId);
        // Relies on airportId having been read just above; the parameterless constructor applies
        // no such fallback. ToXml then writes the filled-in id as an explicit eventId.
        eventId = SupportXml.Text(element, AttributeEventId) ?? airportId;
        showRewardPopup = SupportXml.Bool(element, AttributeShowRewardPopup, true);
        leaderboardPosition = SupportXml.Int(element, AttributeLeaderboardPosition, DefaultLeaderboardPosition);
        leaderboardSize = SupportXml.Int(element, AttributeLeaderboardSize, DefaultLeaderboardSize);
        ranksCompleted = SupportXml.Int(element, AttributeRanksCompleted, 0);
    }

    public virtual XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        SupportXml.SetIfPresent(element, AttributeAirportId, airportId);
        SupportXml.SetIfPresent(element, AttributeEventId, eventId);
        element.SetAttribute(AttributeShowRewardPopup, SupportXml.BoolText(showRewardPopup));
        // Invariant formatting keeps the numbers independent of the device's culture.
        element.SetAttribute(AttributeLeaderboardPosition, leaderboardPosition.ToString(System.Globalization.CultureInfo.InvariantCulture));
        element.SetAttribute(AttributeLeaderboardSize, leaderboardSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        element.SetAttribute(AttributeRanksCompleted, ranksCompleted.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return element;
    }
}
