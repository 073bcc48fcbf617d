using System.Globalization;
using System.Xml;
using Engine.Diagnostics;

namespace Vantor.Offers;

/// <summary>
/// The candidate offers for one occasion (an aircraft deal, a free gachapon pull, missed event
/// rewards), read from an "ORC" element. <see cref="PickOffer"/> chooses the one to give now, to be
/// handed to <see cref="OfferService.AddOffer"/>. A cascade is built for one decision and dropped.
/// </summary>
public sealed class OfferRequestCascade : ISerializableToXML
{
    public const string TAG = "ORC";
    public const string ATTRIBUTE_ID = "id";
    public const string ATTRIBUTE_CASCADE_BEHAVIOUR = "cascadeBehaviour";

    public HashedString? groupID;
    public CascadeBehaviour cascadeBehaviour;
    public readonly List<Offer> offers = [];
    public readonly Replacement? defaultCachedOfferReplacement;

    public OfferRequestCascade()
    {
    }

    public OfferRequestCascade(XmlNode node) : this(node, null)
    {
    }

    /// <summary>
    /// Reads an "ORC" element. A missing or unknown behaviour, or an offer that cannot be read, ends
    /// the read with an error for the caller; a cached offer that does not resolve is logged and left out.
    /// </summary>
    public OfferRequestCascade(XmlNode node, Replacement? defaultCachedOfferReplacement)
    {
        this.defaultCachedOfferReplacement = defaultCachedOfferReplacement;
        groupID = node.GetAttribute(ATTRIBUTE_ID, null);
        cascadeBehaviour = ParseBehaviour(node.GetAttribute(ATTRIBUTE_CASCADE_BEHAVIOUR, null));
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is not XmlElement) continue;
            if (OfferXml.NameIs(child, Offer.TAG)) offers.Add(new Offer(child));
            else if (OfferXml.NameIs(child, CachedOffer.TAG)) AddCached(new CachedOffer(child));
        }
        foreach (var offer in offers) offer.orcID = groupID;
    }

    /// <summary>
    /// The cascade of an "ORC" text from a remote variable or a download, or none with a logged error
    /// when the text is empty, malformed, oversized or not a cascade.
    /// </summary>
    public static OfferRequestCascade? FromXml(string? xml, Replacement? defaultCachedOfferReplacement = null)
    {
        if (string.IsNullOrWhiteSpace(xml))
        {
            Log.Error("[OfferRequestCascade] No cascade text was given");
            return null;
        }
        try
        {
            var document = XmlSerializer.LoadDocument(xml);
            foreach (XmlNode node in document.ChildNodes)
                if (node is XmlElement && OfferXml.NameIs(node, TAG)) return new OfferRequestCascade(node, defaultCachedOfferReplacement);
            Log.Error("[OfferRequestCascade] The text holds no \"ORC\" element");
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[OfferRequestCascade] Could not read the cascade");
        }
        return null;
    }

    private void AddCached(CachedOffer cached)
    {
        if (defaultCachedOfferReplacement is not null) cached.replacements.Insert(0, defaultCachedOfferReplacement);
        if (cached.GetOffer() is { } offer) offers.Add(offer);
        else Log.Error(string.Format(CultureInfo.InvariantCulture,
            "[OfferRequestCascade] Could not resolve the cached offer at \"{0}\" for ORC \"{1}\"", cached.resourcePath, groupID));
    }

    // A member name (exact letter case) or a member's number.
    private static CascadeBehaviour ParseBehaviour(string? text)
    {
        if (text is not null)
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            {
                if (Enum.IsDefined(typeof(CascadeBehaviour), number)) return (CascadeBehaviour)number;
            }
            else if (Enum.GetNames<CascadeBehaviour>().Contains(text, StringComparer.Ordinal))
            {
                return Enum.Parse<CascadeBehaviour>(text);
            }
        }
        throw new FormatException($"[OfferRequestCascade] Unknown cascade behaviour \"{text}\"");
    }

    /// <summary>The offer to give now by the cascade's behaviour, or none when no candidate can be given.</summary>
    public Offer? PickOffer()
    {
        var candidates = offers.Where(o => o.canGiveOffer).ToList();
        if (candidates.Count == 0) return null;
        if (cascadeBehaviour == CascadeBehaviour.first) return candidates[0];
        // A stable sort: equal keys keep document order.
        return candidates.OrderBy(SortKey).First();
    }

    private long SortKey(Offer offer)
    {
        var statistics = PurchaseSystem.exists ? PurchaseSystem.instance!.GetPurchasableStatistics(offer.orcPurchasableID, createIfNew: false) : null;
        var time = cascadeBehaviour is CascadeBehaviour.itemPurchasedMostRecently or CascadeBehaviour.itemPurchasedLeastRecently
            ? statistics?.lastTimePurchased
            : statistics?.lastTimeViewed;
        var tenths = time is { } known ? known.Ticks / (TimeSpan.TicksPerSecond / 10) : 0L;
        return cascadeBehaviour is CascadeBehaviour.itemPurchasedMostRecently or CascadeBehaviour.itemViewedMostRecently ? -tenths : tenths;
    }

    /// <summary>"ORC" with its id, behaviour and each held offer; cached offers are written as the offers they resolved to.</summary>
    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        element.SetAttribute(ATTRIBUTE_ID, groupID?.originalString ?? string.Empty);
        element.SetAttribute(ATTRIBUTE_CASCADE_BEHAVIOUR, cascadeBehaviour.ToString());
        XmlSerializer.SerializeObjects(element, offers);
        return element;
    }
}
