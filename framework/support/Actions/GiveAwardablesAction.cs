/*
 * Adds an optional source and reason to the awardables list, whose own content the base class
 * XmlAwardablesList reads and writes.
 */
using System.Xml;

namespace Vantor.PlayerSupport.Actions;

/// <summary>Gives the listed awardables once, under the support team's source and reason.</summary>
public class GiveAwardablesAction : XmlAwardablesList
{
    public const string Tag = "GiveAwardables";
    public const string AttributeSource = "source";
    public const string AttributeReason = "reason";

    public string? Source;
    public string? Reason;

    public override string tag => Tag;

    public GiveAwardablesAction()
    {
    }

    public GiveAwardablesAction(XmlElement element) : base(element)
    {
        Source = SupportXml.Text(element, AttributeSource);
        Reason = SupportXml.Text(element, AttributeReason);
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = (XmlElement)base.ToXml(document);
        // Null and empty are both left out, so an empty source or reason comes back as null after
        // a write and a read.
        SupportXml.SetIfPresent(element, AttributeSource, Source);
        SupportXml.SetIfPresent(element, AttributeReason, Reason);
        return element;
    }
}
