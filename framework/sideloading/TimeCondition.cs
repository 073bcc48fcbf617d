/*
 * Limits a catalog or reference to a time window. The XML constructor collects rules from the
 * child elements, IsConditionMet tests them against the time a provider reports, and ToXml writes
 * provider and rules out again.
 */
using System.Xml;

namespace Vantor.Sideloading;

/// <summary>Met while a time provider knows the time and that time lies in the window of the rules.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
[TypeActivatorID("TimeWindow")]
public sealed class TimeCondition : XmlCatalogCondition
{
    public string timeProviderID = "";
    public List<ITimeWindowRule> timeWindowRules = [];

    public TimeCondition()
    {
    }

    public TimeCondition(string timeProviderID) => this.timeProviderID = timeProviderID ?? "";

    public TimeCondition(XmlNode node)
    {
        var element = (XmlElement)node;
        timeProviderID = element.GetAttribute("provider");
        foreach (XmlNode child in element.ChildNodes)
        {
            if (child is not XmlElement rule) continue;
            // A rule the factory cannot make is logged by it and skipped.
            if (TimeWindow.CreateTimeRuleInstance(rule.Name, rule.GetAttribute("arguments")) is { } created)
                timeWindowRules.Add(created);
        }
    }

    public override bool IsConditionMet()
    {
        // An unknown time counts as not met: a missing time system, provider or current time each
        // gives false before any rule is looked at.
        if (!TimeSystem.exists) return false;
        var system = TimeSystem.instance!;
        var provider = string.IsNullOrEmpty(timeProviderID) ? system.timeProvider : system.GetTimeProvider(timeProviderID);
        if (provider?.currentTime is not { } now) return false;
        using var window = new TimeWindow(timeWindowRules);
        return window.IsTimeValid(now);
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("TimeWindow");
        if (!string.IsNullOrEmpty(timeProviderID)) element.SetAttribute("provider", timeProviderID);
        foreach (var rule in timeWindowRules)
        {
            // The rule's class name becomes the element name, which the XML constructor passes to
            // the factory as the rule name, so renaming a rule class changes the written XML.
            var child = document.CreateElement(rule.GetType().Name);
            child.SetAttribute("arguments", rule.GetArguments());
            element.AppendChild(child);
        }
        return element;
    }
}
