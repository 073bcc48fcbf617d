/*
 * Holds the settings of one purchasable grant and converts them to and from an XML element. The
 * element constructor fills in a default for each missing attribute except the id, and ToXml
 * writes them all out, so a saved action does not depend on the defaults of whoever reads it.
 */
using System.Xml;

namespace Vantor.PlayerSupport.Actions;

/// <summary>Gives a purchasable's contents as if bought, with the statistics and transaction record it asks for.</summary>
public class GivePurchasableAction : ISupportAction
{
    public const string Tag = "GivePurchasable";
    public const string AttributeId = "id";
    public const string AttributeIncrementTimesPurchased = "incrementTimesPurchased";
    public const string AttributeUpdateLastTimePurchased = "updateLastTimePurchased";
    public const string AttributeIncrementTimesViewed = "incrementTimesViewed";
    public const string AttributeUpdateLastTimeViewed = "updateLastTimeViewed";
    public const string AttributeCreateTransactionRecord = "createTransactionRecord";
    public const string AttributeReason = "reason";
    public const string AttributeSource = "source";

    public string? Id;
    /// <summary>
    /// These initial values serve the parameterless constructor. The element constructor repeats
    /// them as fallbacks, so a changed default has to be changed in both places.
    /// </summary>
    public bool CreateTransactionRecord = true;
    public bool IncrementTimesPurchased = true;
    public bool UpdateLastTimePurchased = true;
    public bool IncrementTimesViewed;
    public bool UpdateLastTimeViewed;
    public string Reason = "Player Support";
    public string Source = "PlayerSupportProfile";

    public GivePurchasableAction()
    {
    }

    public GivePurchasableAction(XmlElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Id = SupportXml.Text(element, AttributeId);
        // The fallback applies only when the attribute is missing: a present value such as "1" or
        // "yes" reads as false, even where the default is true.
        CreateTransactionRecord = SupportXml.Bool(element, AttributeCreateTransactionRecord, true);
        IncrementTimesPurchased = SupportXml.Bool(element, AttributeIncrementTimesPurchased, true);
        UpdateLastTimePurchased = SupportXml.Bool(element, AttributeUpdateLastTimePurchased, true);
        IncrementTimesViewed = SupportXml.Bool(element, AttributeIncrementTimesViewed, false);
        UpdateLastTimeViewed = SupportXml.Bool(element, AttributeUpdateLastTimeViewed, false);
        // An attribute that is present but empty stays empty; only a missing one gets the default
        // text.
        Reason = SupportXml.TextOr(element, AttributeReason, "Player Support");
        Source = SupportXml.TextOr(element, AttributeSource, "PlayerSupportProfile");
    }

    public virtual XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(Tag);
        // A null id is written as an empty attribute, so it reads back as an empty string and not
        // as null.
        element.SetAttribute(AttributeId, Id ?? "");
        element.SetAttribute(AttributeCreateTransactionRecord, SupportXml.BoolText(CreateTransactionRecord));
        element.SetAttribute(AttributeIncrementTimesPurchased, SupportXml.BoolText(IncrementTimesPurchased));
        element.SetAttribute(AttributeUpdateLastTimePurchased, SupportXml.BoolText(UpdateLastTimePurchased));
        element.SetAttribute(AttributeIncrementTimesViewed, SupportXml.BoolText(IncrementTimesViewed));
        element.SetAttribute(AttributeUpdateLastTimeViewed, SupportXml.BoolText(UpdateLastTimeViewed));
        element.SetAttribute(AttributeReason, Reason);
        element.SetAttribute(AttributeSource, Source);
        return element;
    }
}
