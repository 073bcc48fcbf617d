using System.Globalization;
using System.Text;
using System.Xml;
using Vantor;
using Vantor.Offers;

namespace Orvia.Economy;

/// <summary>
/// Holds while the game state keeps rewards the player missed in the last event. The offer that sells
/// them belongs to one event: the first check fixes which record it was given for (written back as
/// "record"), and once a later event replaces that record the requirement fails, so the offer is
/// revoked instead of selling one event's rewards at another's price.
/// </summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class HasMissedEventRewardRequirement : XmlRequirement
{
    public const string ATTRIBUTE_RECORD = "record";

    private int? recordFingerprint;

    public HasMissedEventRewardRequirement(XmlNode node) : base(node)
    {
        if (OfferXml.TryReadInt(node, ATTRIBUTE_RECORD) is { } fingerprint) recordFingerprint = fingerprint;
    }

    /// <summary>The record this offer sells, once fixed.</summary>
    public int? record => recordFingerprint;

    public override bool isSatisfied
    {
        get
        {
            if (GameState.current.missedEventRewardDetails is not { rewards.Count: > 0 } details) return false;
            var current = Fingerprint(details);
            recordFingerprint ??= current;
            return recordFingerprint == current;
        }
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(HasMissedEventRewardRequirement));
        if (recordFingerprint is { } fingerprint) element.SetAttribute(ATTRIBUTE_RECORD, OfferXml.Format(fingerprint));
        return element;
    }

    /// <summary>Stable across runs: the airport, missing ranks, price and every reward of the record.</summary>
    public static int Fingerprint(MissedEventRewardDetails details)
    {
        var text = new StringBuilder();
        text.Append(details.airportID?.originalString).Append('|')
            .Append(details.missingRanks.ToString(CultureInfo.InvariantCulture)).Append('|')
            .Append(details.diamondCost.ToString("R", CultureInfo.InvariantCulture));
        foreach (var reward in details.rewards) text.Append('|').Append(reward.ToString());
        return HashedString.Hash(text.ToString(), HashedString.Algorithm.md5);
    }
}
