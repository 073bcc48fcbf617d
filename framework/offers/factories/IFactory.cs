namespace Vantor.Offers;

/// <summary>
/// Builds one product an offer sells that the static catalogue does not hold (a purchasable, a shop
/// item, a scalable purchasable). Read from and written back to the offer's XML.
/// </summary>
public interface IFactory<out T> : ISerializableToXML
{
    HashedString id { get; }

    /// <summary>The element could not be read in full; the offer treats the factory as unusable.</summary>
    bool isMalformed { get; }

    Offer offer { get; }

    T Construct();
}
