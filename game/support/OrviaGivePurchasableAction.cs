using System.Xml;
using Vantor.PlayerSupport.Actions;

namespace Orvia.PlayerSupport;

/// <summary>A purchasable grant that can wait for one airport and shows the game's reward popup.</summary>
public class OrviaGivePurchasableAction : GivePurchasableAction
{
    public const string AttributeShowRewardPopup = "showRewardPopup";
    public const string AttributeRequiredAirportId = "requiredAirportID";

    public bool ShowRewardPopup = true;
    /// <summary>Granted only while this airport is the current one; any airport when empty.</summary>
    public string? RequiredAirportId;

    public OrviaGivePurchasableAction()
    {
    }

    public OrviaGivePurchasableAction(XmlElement element) : base(element)
    {
        ShowRewardPopup = SupportXml.Bool(element, AttributeShowRewardPopup, true);
        RequiredAirportId = SupportXml.Text(element, AttributeRequiredAirportId);
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = (XmlElement)base.ToXml(document);
        element.SetAttribute(AttributeShowRewardPopup, SupportXml.BoolText(ShowRewardPopup));
        SupportXml.SetIfPresent(element, AttributeRequiredAirportId, RequiredAirportId);
        return element;
    }
}
