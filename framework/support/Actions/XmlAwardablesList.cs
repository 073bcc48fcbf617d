/*
 * Converts awardables between XML and objects for the support actions that derive from it. The
 * element constructor turns each "Awardable" child into an entry of the shared list through
 * DeserializeAwardable, and ToXml writes the list back through SerializeAwardable, under the tag
 * the derived class supplies. Both per-awardable steps are virtual, so an override that adds an
 * attribute on one side needs its counterpart on the other to survive a download and upload.
 */
using System.Globalization;
using System.Xml;

namespace Vantor.PlayerSupport.Actions;

/// <summary>An action that carries awardables as "Awardable" children with their "Component" values.</summary>
public abstract class XmlAwardablesList : ISupportAction
{
    public const string AwardableTag = "Awardable";
    public const string ComponentXMLTagType = "Component";
    public const string AttributeKind = "kind";
    public const string AttributeQuantity = "quantity";
    public const string AttributeValue = "value";
    public const string AttributeIsHidden = "hidden";

    public List<Awardable> Awardables = [];

    public abstract string tag { get; }

    protected XmlAwardablesList()
    {
    }

    protected XmlAwardablesList(XmlElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        // This virtual call runs before the derived constructor's body, so an override must not
        // rely on fields that body sets.
        foreach (var child in SupportXml.Children(element, AwardableTag)) Awardables.Add(DeserializeAwardable(child));
    }

    /// <summary>A quantity that is not a number makes the whole action unreadable.</summary>
    public virtual Awardable DeserializeAwardable(XmlElement node)
    {
        // A null text gives 0. The invariant culture makes "1.5" read as 1.5 whatever the device's
        // language.
        var quantity = SupportXml.Text(node, AttributeQuantity) is { } text ? double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) : 0;
        var components = SupportXml.Children(node, ComponentXMLTagType).Select(c => SupportXml.Text(c, AttributeValue)).ToArray();
        var kind = SupportXml.Text(node, AttributeKind);
        return new Awardable(kind is null ? null : (HashedString)kind, quantity, null, components) { isHidden = SupportXml.Bool(node, AttributeIsHidden, false) };
    }

    public virtual XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(tag);
        foreach (var awardable in Awardables) element.AppendChild(SerializeAwardable(document, awardable));
        return element;
    }

    public virtual XmlElement SerializeAwardable(XmlDocument document, Awardable awardable)
    {
        var element = document.CreateElement(AwardableTag);
        element.SetAttribute(AttributeKind, awardable.kind?.originalString ?? "");
        element.SetAttribute(AttributeQuantity, awardable.quantity.ToString(CultureInfo.InvariantCulture));
        element.SetAttribute(AttributeIsHidden, SupportXml.BoolText(awardable.isHidden));
        // Null components write no children, and a null entry becomes an empty value, so the
        // positions of the others hold.
        foreach (var component in awardable.components ?? [])
        {
            var child = document.CreateElement(ComponentXMLTagType);
            child.SetAttribute(AttributeValue, component ?? "");
            element.AppendChild(child);
        }
        return element;
    }
}
