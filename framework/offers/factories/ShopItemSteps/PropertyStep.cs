/*
 * Keeps the element's attributes as key and value entries, in their order, and merges them into
 * the shop item's properties on each run.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Sets properties of the shop item: each key given replaces its earlier entries and moves to the end.</summary>
[TypeActivatorID("Property")]
public sealed class PropertyStep : FactoryStep<ShopItemModel>
{
    public readonly List<InspectorDictionary.Entry> entries = [];

    public PropertyStep(XmlElement element) : base(element)
    {
        foreach (XmlAttribute attribute in element.Attributes) entries.Add(new(attribute.Name, attribute.Value));
    }

    public override ShopItemModel RunStep(ShopItemModel obj)
    {
        obj._properties ??= new InspectorDictionary();
        // Old entries must go before the new ones are appended, or the new ones would be removed
        // too. Keys match by exact case: a=1, b=2 with a=3 given becomes b=2, a=3.
        foreach (var entry in entries) obj._properties.items.RemoveAll(e => string.Equals(e.key, entry.key, StringComparison.Ordinal));
        obj._properties.items.AddRange(entries);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("Property");
        foreach (var entry in entries) element.SetAttribute(entry.key!, entry.value);
        return element;
    }
}
