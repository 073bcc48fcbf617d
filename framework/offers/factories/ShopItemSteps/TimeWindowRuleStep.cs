/*
 * Reads a rule's kind and argument from its XML element once, at construction, and passes that
 * pair to the rule list of each shop item it runs on.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Adds a time rule (a rule's type id and its argument text) to the shop item's time rules.</summary>
[TypeActivatorID("TimeWindowRule")]
public sealed class TimeWindowRuleStep : FactoryStep<ShopItemModel>
{
    public readonly TimeWindowRuleModel timeWindowRuleModel;

    public TimeWindowRuleStep(XmlElement element) : base(element) =>
        timeWindowRuleModel = new TimeWindowRuleModel { kind = OfferXml.Attribute(element, "kind"), arg = OfferXml.Attribute(element, "value") };

    public override ShopItemModel RunStep(ShopItemModel obj)
    {
        // An item whose rule list is null comes back unchanged. Every run adds the same model
        // object.
        obj.timeWindowRules?.Add(timeWindowRuleModel);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("TimeWindowRule");
        element.SetAttribute("kind", timeWindowRuleModel.kind ?? string.Empty);
        element.SetAttribute("value", timeWindowRuleModel.arg ?? string.Empty);
        return element;
    }
}
