/*
 * Reads an item and its scale coefficient once, and appends the pair to the template's items on
 * each run. No quantity is scaled here: the coefficient travels with the template until the
 * factory hands it to the scaler.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Adds one item whose quantity the spending profile scales by its coefficient (1 when not given).</summary>
[TypeActivatorID("ScalableAwardable")]
public sealed class ScalableAwardableStep : FactoryStep<ScalablePurchasableTemplate>
{
    public const string ATTRIBUTE_SCALE_COEFFICIENT = "scaleCoefficient";

    public ScalableAwardable awardable;

    public ScalableAwardableStep(XmlElement element) : base(element) =>
        awardable = new ScalableAwardable
        {
            Awardable = OfferXml.ReadAwardable(element),
            ScaleCoefficient = OfferXml.ReadDouble(element, ATTRIBUTE_SCALE_COEFFICIENT, 1.0),
        };

    public override ScalablePurchasableTemplate RunStep(ScalablePurchasableTemplate obj)
    {
        // Set again on each run from the template being built; a template without an id gives a
        // null origin.
        awardable.Awardable.origin = obj.Id?.originalString;
        obj.Items.Add(awardable);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = OfferXml.WriteAwardable(document, "ScalableAwardable", awardable.Awardable);
        // Written even when the element left it out, so the default comes back spelled out as 1.
        element.SetAttribute(ATTRIBUTE_SCALE_COEFFICIENT, OfferXml.Format(awardable.ScaleCoefficient));
        OfferXml.WriteComponents(element, awardable.Awardable.components);
        return element;
    }
}
