using System.Globalization;
using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Sets the shop item's general fields from whichever attributes the element carries; attributes it
/// does not know are kept and written back unchanged.
/// </summary>
[TypeActivatorID("Override")]
public sealed class OverrideStep : FactoryStep<ShopItemModel>
{
    public readonly List<KeyValuePair<string, string>> attributes = [];

    public OverrideStep(XmlElement element) : base(element)
    {
        foreach (XmlAttribute attribute in element.Attributes) attributes.Add(new(attribute.Name, attribute.Value));
    }

    /// <summary>A "sortingIndex" that is not an integer throws, and the factory skips the item.</summary>
    public override ShopItemModel RunStep(ShopItemModel obj)
    {
        foreach (var (name, value) in attributes)
        {
            switch (name)
            {
                case "purchasableID":
                    obj.purchasableID = value;
                    break;
                case "masterVisibility":
                    obj.masterVisibility = OfferXml.IsTrue(value);
                    break;
                case "prefabID":
                    obj.viewTemplateID = value;
                    break;
                case "sortingIndex":
                    obj.sortingIndex = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
                    break;
            }
        }
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("Override");
        foreach (var (name, value) in attributes) element.SetAttribute(name, value);
        return element;
    }
}
