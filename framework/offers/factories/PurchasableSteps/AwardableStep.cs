/*
 * Reads one item from its element at construction, appends it to the purchasable's items on each
 * run, and writes it back with its components.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Adds one item to the purchasable; every run adds it again.</summary>
[TypeActivatorID("Awardable")]
public sealed class AwardableStep : FactoryStep<Purchasable>
{
    public Awardable awardable;

    public AwardableStep(XmlElement element) : base(element) => awardable = OfferXml.ReadAwardable(element);

    public override Purchasable RunStep(Purchasable obj)
    {
        // The step keeps the item between runs, so the origin is set again for each purchasable; a
        // null id gives a null origin.
        awardable.origin = obj.id?.originalString;
        obj.items.Add(awardable);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = OfferXml.WriteAwardable(document, "Awardable", awardable);
        OfferXml.WriteComponents(element, awardable.components);
        return element;
    }
}
