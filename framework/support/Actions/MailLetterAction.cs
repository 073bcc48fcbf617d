using System.Globalization;
using System.Xml;

namespace Vantor.PlayerSupport.Actions;

/// <summary>
/// Sends the player one letter. Its GUID comes from the profile, so a letter sent again replaces
/// or is refused like the first, never doubles. "dateSent" is written in the round-trip form with
/// "Z" and read as universal time, so it never shifts by the device's time zone.
/// </summary>
public class MailLetterAction : XmlAwardablesList
{
    public const string Tag = "MailLetter";
    public const string TagTitle = "Title";
    public const string TagBody = "Body";
    public const string AttributeGuid = "guid";
    public const string AttributeCategory = "category";
    public const string AttributeAutoDisplayLocation = "autoDisplayLocation";
    public const string AttributeDateSent = "dateSent";

    public Guid Guid = Guid.NewGuid();
    public string? Category;
    public string? AutoDisplayLocation;
    public DateTime? DateSent;
    public XmlLocalizedStringList Titles = new(TagTitle);
    public XmlLocalizedStringList Bodies = new(TagBody);

    public override string tag => Tag;

    public MailLetterAction()
    {
    }

    /// <summary>A missing or malformed "guid" makes the action unreadable.</summary>
    public MailLetterAction(XmlElement element) : base(element)
    {
        Guid = Guid.Parse(SupportXml.Text(element, AttributeGuid) ?? throw new FormatException("The letter has no \"guid\""));
        Category = SupportXml.Text(element, AttributeCategory);
        AutoDisplayLocation = SupportXml.Text(element, AttributeAutoDisplayLocation);
        DateSent = ParseDate(SupportXml.Text(element, AttributeDateSent));
        foreach (var child in SupportXml.Children(element, TagTitle)) Titles = new XmlLocalizedStringList(child);
        foreach (var child in SupportXml.Children(element, TagBody)) Bodies = new XmlLocalizedStringList(child);
    }

    /// <summary>A text without a zone is taken as universal time; one that does not parse counts as absent.</summary>
    public static DateTime? ParseDate(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date) ? date : null;

    public static string FormatDate(DateTime date) =>
        DateTime.SpecifyKind(date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : date, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture);

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = (XmlElement)base.ToXml(document);
        element.SetAttribute(AttributeGuid, Guid.ToString());
        SupportXml.SetIfPresent(element, AttributeCategory, Category);
        SupportXml.SetIfPresent(element, AttributeAutoDisplayLocation, AutoDisplayLocation);
        if (DateSent is { } date) element.SetAttribute(AttributeDateSent, FormatDate(date));
        element.AppendChild(Titles.ToXml(document));
        element.AppendChild(Bodies.ToXml(document));
        return element;
    }
}
