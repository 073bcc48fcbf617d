using System.Xml;

namespace Vantor;

/// <summary>
/// A record stored as an XML element. <see cref="ToXml"/> creates the node in the given document
/// and leaves appending it to the caller. Readable classes also have a public constructor that
/// takes the node.
/// </summary>
public interface ISerializableToXML
{
    XmlNode ToXml(XmlDocument document);
}
