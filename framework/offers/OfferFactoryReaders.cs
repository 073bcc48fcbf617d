using System.Collections.Concurrent;
using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Where an offer finds the readers of its factory elements ("PurchasableFactory",
/// "ShopItemFactory", "ScalablePurchasableFactory"). The factory code registers one reader per
/// element name. An element without a reader is kept as read and written back unchanged, so an
/// offer saved by a build that cannot build its products loses nothing.
/// </summary>
public static class OfferFactoryReaders
{
    public const string PURCHASABLE_FACTORY = "PurchasableFactory";
    public const string SHOP_ITEM_FACTORY = "ShopItemFactory";
    public const string SCALABLE_PURCHASABLE_FACTORY = "ScalablePurchasableFactory";

    /// <summary>Reads one factory element of the offer; errors propagate to the offer's reader.</summary>
    public delegate ISerializableToXML FactoryReader(Offer offer, XmlNode element);

    // Code registers readers, data never does: this is a table of types, not game state.
    private static readonly ConcurrentDictionary<string, FactoryReader> readers = new(StringComparer.InvariantCultureIgnoreCase);

    /// <summary>Sets the reader of a factory element name (any letter case); a later one replaces an earlier.</summary>
    public static void Register(string elementName, FactoryReader reader)
    {
        ArgumentException.ThrowIfNullOrEmpty(elementName);
        ArgumentNullException.ThrowIfNull(reader);
        readers[elementName] = reader;
    }

    internal static IFactory<Purchasable> ReadPurchasableFactory(Offer offer, XmlNode element, string name) =>
        readers.TryGetValue(name, out var reader)
            ? reader(offer, element) as IFactory<Purchasable> ?? throw WrongProduct(name)
            : name == SCALABLE_PURCHASABLE_FACTORY ? new PreservedScalableFactory(offer, element) : new PreservedFactory<Purchasable>(offer, element);

    internal static IFactory<ShopItemModel> ReadShopItemFactory(Offer offer, XmlNode element, string name) =>
        readers.TryGetValue(name, out var reader)
            ? reader(offer, element) as IFactory<ShopItemModel> ?? throw WrongProduct(name)
            : new PreservedFactory<ShopItemModel>(offer, element);

    private static InvalidOperationException WrongProduct(string name) =>
        new($"[{nameof(OfferFactoryReaders)}] The reader of \"{name}\" built a factory of another product");
}
