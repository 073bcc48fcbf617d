/*
 * Carries a message text and its dispatch location between memory and an XML element, with the
 * text as the element's content and the location as an attribute.
 */
using System.Xml;

namespace Vantor.PlayerSupport.Actions;

/// <summary>Dispatches one message (a name with "?" carries parameters) when system loading finishes.</summary>
public class MessageAction : ISupportAction
{
    public const string Tag = "Message";
    public const string AttributeDispatchLocation = "where";
    public const string DispatchLocationSystemLoaderCompletes = "systemLoaderCompletes";

    public string Message = "";
    public string? MessageDispatchLocation = DispatchLocationSystemLoaderCompletes;

    public MessageAction()
    {
    }

    public MessageAction(XmlElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Message = element.InnerText;
        MessageDispatchLocation = SupportXml.TextOr(element, AttributeDispatchLocation, DispatchLocationSystemLoaderCompletes);
    }

    public virtual XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(Tag);
        element.InnerText = Message;
        // A null or empty location is not written, and reading the element back then gives
        // systemLoaderCompletes in its place.
        SupportXml.SetIfPresent(element, AttributeDispatchLocation, MessageDispatchLocation);
        return element;
    }
}
