/*
 * Describes a UI entity to spawn, read from and written to XML. The constructor reads the id and
 * consume behaviour, then passes each "Arguments" element to DeserializeArguments, which collects
 * the attributes in one dictionary; ToXml does the reverse through SerializeArguments. Carrying
 * out the spawn is left to the code that reads these fields.
 */
using System.Xml;
using Vantor.PlayerSupport;

namespace Vantor.UI.PlayerSupport;

/// <summary>Spawns one UI entity (a popup, a screen) with its arguments, and says when the action is done.</summary>
public class SpawnUiEntityAction : ISupportAction
{
    public const string TAG = "SpawnUiEntity";
    public const string TAG_ARGUMENTS = "Arguments";
    public const string ATTRIBUTE_ID = "id";
    public const string ATTRIBUTE_CONSUME_BEHAVIOUR = "consumeBehaviour";

    public string? id;
    public SmartDictionary? arguments;
    public ConsumeBehaviour consumeBehaviour = ConsumeBehaviour.onSchedule;

    public SpawnUiEntityAction()
    {
    }

    /// <summary>An unknown "consumeBehaviour" or an argument named twice makes the action unreadable.</summary>
    public SpawnUiEntityAction(XmlElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        id = element.HasAttribute(ATTRIBUTE_ID) ? element.GetAttribute(ATTRIBUTE_ID) : null;
        if (element.HasAttribute(ATTRIBUTE_CONSUME_BEHAVIOUR))
        {
            var text = element.GetAttribute(ATTRIBUTE_CONSUME_BEHAVIOUR);
            // Numeric text parses too, so "1" gives onSpawn just as the name does. The exception
            // reaches SupportProfile.GetActions, which logs it and keeps the node as read.
            if (!Enum.TryParse(text, ignoreCase: false, out consumeBehaviour))
                throw new FormatException($"\"{text}\" is not a consume behaviour");
        }
        foreach (var child in element.ChildNodes.OfType<XmlElement>().Where(c => SupportProfile.NameIs(c, TAG_ARGUMENTS)))
            DeserializeArguments(child);
    }

    public virtual void DeserializeArguments(XmlElement node)
    {
        // Several "Arguments" elements share this dictionary, so a name repeated across two of
        // them also counts as a duplicate. Without such an element it stays null, and ToXml then
        // writes none.
        arguments ??= [];
        foreach (XmlAttribute attribute in node.Attributes) arguments.Add(attribute.Name, attribute.Value);
    }

    public virtual XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        element.SetAttribute(ATTRIBUTE_ID, id ?? "");
        element.SetAttribute(ATTRIBUTE_CONSUME_BEHAVIOUR, consumeBehaviour.ToString());
        if (arguments is not null) element.AppendChild(SerializeArguments(document));
        return element;
    }

    public virtual XmlElement SerializeArguments(XmlDocument document)
    {
        var element = document.CreateElement(TAG_ARGUMENTS);
        // Null and empty values are left out: a = "x" with b = "" writes only a.
        foreach (var (key, value) in arguments ?? [])
            if (Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) is { Length: > 0 } text) element.SetAttribute(key.originalString, text);
        return element;
    }
}
