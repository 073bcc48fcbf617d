using System.Xml;

namespace Vantor.Offers;

/// <summary>Builds a purchasable that carries the factory's id, starting free and empty.</summary>
public sealed class PurchasableFactory : Factory<Purchasable>
{
    public const string TAG = "PurchasableFactory";

    public PurchasableFactory(Offer offer, XmlElement element) : base(offer, element)
    {
    }

    public override string tag => TAG;

    public override Purchasable CreateEmpty() => new() { id = id };
}
