using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Xml;

namespace Vantor;

/// <summary>
/// Reads and writes the records that live in XML. Parsing never processes a DTD and never
/// resolves outside resources: the documents come from downloads and the player's remote profile.
/// </summary>
public static class XmlSerializer
{
    /// <summary>
    /// Longest document read, in characters. The system's XML (offers, cascades, support profiles)
    /// is a few kilobytes; a larger text is damage or abuse and is refused before it is held whole.
    /// </summary>
    public const long MaxDocumentCharacters = 1 << 22;

    /// <summary>
    /// Deepest element nesting read. Copying and writing a document walk it recursively, so a text
    /// nested thousands deep would exhaust the stack there; the system's own documents nest a few levels.
    /// </summary>
    public const int MaxDocumentDepth = 64;

    private static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxDocumentCharacters,
        MaxCharactersFromEntities = 1 << 16,
    };

    /// <summary>A whole document whose root is the object's node; never begins with a byte-order mark.</summary>
    public static string SerializeObject(ISerializableToXML obj, bool indented, bool includeDeclaration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var writerSettings = new XmlWriterSettings
        {
            Indent = indented,
            IndentChars = "\t",
            NewLineChars = "\n",
            OmitXmlDeclaration = !includeDeclaration,
            Encoding = new UTF8Encoding(false),
        };
        var document = new XmlDocument { XmlResolver = null };
        document.AppendChild(obj.ToXml(document));
        using var buffer = new MemoryStream();
        using (var writer = XmlWriter.Create(buffer, writerSettings))
            document.Save(writer);
        return Encoding.UTF8.GetString(buffer.ToArray()).Replace("\uFEFF", string.Empty, StringComparison.Ordinal);
    }

    public static void SerializeObjects(XmlNode parentNode, IEnumerable<ISerializableToXML> objects)
    {
        var document = DocumentOf(parentNode);
        foreach (var obj in objects)
            parentNode.AppendChild(obj.ToXml(document));
    }

    /// <summary>Parses the text; malformed XML, an oversized text and constructor errors reach the caller.</summary>
    public static XmlDocument LoadDocument(string xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        if (xml.Length > MaxDocumentCharacters)
            throw new XmlException($"The document is longer than {MaxDocumentCharacters} characters.");
        RefuseDeepNesting(xml);
        var document = new XmlDocument { XmlResolver = null };
        using var text = new StringReader(xml);
        using var reader = XmlReader.Create(text, readerSettings);
        document.Load(reader);
        return document;
    }

    // The reader itself walks iteratively, so it can measure a nesting the document could not hold.
    private static void RefuseDeepNesting(string xml)
    {
        using var text = new StringReader(xml);
        using var reader = XmlReader.Create(text, readerSettings);
        while (reader.Read())
        {
            if (reader.Depth > MaxDocumentDepth)
                throw new XmlException($"The document nests deeper than {MaxDocumentDepth} elements.");
        }
    }

    /// <summary>The first top-level node named <paramref name="tag"/> (letter case ignored), or null.</summary>
    public static T? DeserializeObject<T>(string xml, string tag) where T : class
    {
        var document = LoadDocument(xml);
        foreach (XmlNode node in document.ChildNodes)
            if (node is XmlElement && NameMatches(node, tag))
                return (T)Construct(typeof(T), node);
        return null;
    }

    /// <summary>A T built from the node by its node constructor; the constructor's own failure reaches the caller.</summary>
    public static T ConstructObject<T>(XmlNode node) where T : class => (T)Construct(typeof(T), node);

    /// <summary>Lazily builds a T from each child element named <paramref name="tag"/>.</summary>
    public static IEnumerable<T> DeserializeObjects<T>(XmlNode parentNode, string tag, bool throwExceptions) where T : class
    {
        foreach (XmlNode child in parentNode.ChildNodes)
        {
            if (child is not XmlElement || !NameMatches(child, tag)) continue;
            if (TryConstruct(typeof(T), child, throwExceptions) is T created) yield return created;
        }
    }

    /// <summary>
    /// Lazily builds each child as the class the resolver names for its element name; children the
    /// resolver has no class for are skipped.
    /// </summary>
    public static IEnumerable<object> DeserializeObjects(XmlNode parentNode, Func<string, Type?> tagTypeResolver, bool throwExceptions)
    {
        foreach (XmlNode child in parentNode.ChildNodes)
        {
            var type = tagTypeResolver(child.Name);
            if (type is null) continue;
            if (TryConstruct(type, child, throwExceptions) is { } created) yield return created;
        }
    }

    internal static XmlDocument DocumentOf(XmlNode node) => node as XmlDocument ?? node.OwnerDocument!;

    private static bool NameMatches(XmlNode node, string tag) =>
        string.Equals(node.Name, tag, StringComparison.InvariantCultureIgnoreCase);

    private static object? TryConstruct(Type type, XmlNode node, bool throwExceptions)
    {
        try
        {
            return Construct(type, node);
        }
        catch when (!throwExceptions)
        {
            return null;
        }
    }

    private static object Construct(Type type, XmlNode node)
    {
        var constructor = type.GetConstructor([node.GetType()]) ?? type.GetConstructor([typeof(XmlNode)])
            ?? throw new MissingMethodException($"{type.FullName} has no public constructor taking an XML node.");
        try
        {
            return constructor.Invoke([node]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
