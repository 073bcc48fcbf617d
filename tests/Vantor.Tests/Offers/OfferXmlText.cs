/*
 * Turns XML text into offer factories and factories back into XML text, so that tests can state
 * both input and result as plain strings. Element parses the text in a document of its own, and
 * the factory helpers hand its root to the constructor together with the given offer or a fresh
 * one. Describe then flattens what a factory constructed into a single comparable line.
 */
using Vantor.Offers;
using System.Globalization;
using System.Xml;

namespace Vantor.Tests.Offers;

/// <summary>Reads offer elements from text and writes them back as text, and describes products in one line.</summary>
public static class OfferXmlText
{
    public static XmlElement Element(string xml)
    {
        var document = new XmlDocument();
        document.LoadXml(xml);
        return document.DocumentElement!;
    }

    public static string Write(ISerializableToXML value)
    {
        var document = new XmlDocument();
        return value.ToXml(document).OuterXml;
    }

    public static PurchasableFactory Purchasable(string xml, Offer? offer = null) => new(offer ?? new Offer(), Element(xml));

    public static ShopItemFactory ShopItem(string xml, Offer? offer = null) => new(offer ?? new Offer(), Element(xml));

    public static ScalablePurchasableFactory Scalable(string xml, Offer? offer = null) => new(offer ?? new Offer(), Element(xml));

    /// <summary>"cost | items | tags", each item with its origin and hidden flag.</summary>
    public static string Describe(Purchasable purchasable) =>
        $"{Describe(purchasable.cost)} | {string.Join("; ", purchasable.items.Select(Describe))} | {string.Join(",", purchasable.tags.Select(t => t?.originalString))}";

    public static string Describe(Awardable item) =>
        item + (item.origin is null ? string.Empty : " @" + item.origin) + (item.isHidden ? " hidden" : string.Empty);

    /// <summary>
    /// The amount is formatted invariantly, so 0.5 never reads "0,5" on a machine with another
    /// culture. A cost type without a case shows its type name, which makes it visible in a failed
    /// comparison.
    /// </summary>
    public static string Describe(ICost? cost) => cost switch
    {
        null => "none",
        Vantor.FreeCost => "free",
        Vantor.SingleCurrencyCost c => string.Create(CultureInfo.InvariantCulture, $"{c.currencyID} {c.currencyAmount}"),
        Vantor.InAppPurchaseCost c => $"store {c.iapID}",
        Vantor.RewardedVideoCost c => $"video {c.placementID ?? "-"}",
        _ => cost.GetType().Name,
    };
}
