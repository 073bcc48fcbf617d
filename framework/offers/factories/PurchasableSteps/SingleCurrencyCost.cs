using System.Globalization;
using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Prices the purchasable in one wallet currency, written as one attribute: the currency key = the
/// amount. With several attributes the last one wins.
/// </summary>
public sealed class SingleCurrencyCost : FactoryStep<Purchasable>
{
    public HashedString? currencyID;
    public double amount;

    public SingleCurrencyCost(XmlElement element) : base(element)
    {
        foreach (XmlAttribute attribute in element.Attributes)
        {
            amount = double.Parse(attribute.Value, NumberStyles.Float, CultureInfo.InvariantCulture);
            currencyID = attribute.Name;
        }
    }

    public override Purchasable RunStep(Purchasable obj)
    {
        obj.cost = new global::Vantor.SingleCurrencyCost(currencyID, amount);
        return obj;
    }

    /// <summary>Without a currency there is no attribute name to write: the element stays bare and reads back the same.</summary>
    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(SingleCurrencyCost));
        if (!HashedString.IsNullOrEmpty(currencyID)) element.SetAttribute(currencyID!.originalString, OfferXml.Format(amount));
        return element;
    }
}
