/*
 * Applies one request to a player's stored XML profile: it takes out consumed actions, sets or
 * clears properties, and returns the rewritten text. Apply checks the request's shape and size,
 * loads the profile and edits only the in-memory document, so a refusal at any step leaves the
 * stored data as it was. The single store write comes last, once nothing can be refused any more.
 * ChildrenNamed finds the sections to edit and Write turns the document back into text.
 */
using System.Text;
using System.Xml;
using Newtonsoft.Json.Linq;

namespace Platform.Services;

/// <summary>
/// The backend's own edit of a player's support profile, kept in read-only player data so the game
/// cannot write it. The game reports what it consumed and set; each consumed action must be one
/// still in the stored profile, and each stored action can be taken out once. A request naming an
/// action that is not there changes nothing.
/// </summary>
internal sealed class LocalSupportProfileScript(IBackendData database, Func<DateTime> now, int maxValueLength)
{
    public const string PROFILE_KEY = "support_profile";

    private const string EmptyProfile = "<PlayerSupportProfile format=\"1.0.0\"><Properties /><Actions /></PlayerSupportProfile>";

    /// <summary>The rewritten profile text, or the error code and message that refuse the request.</summary>
    public (string? xml, string? error, string? message) Apply(string playerId, JObject? argument)
    {
        // A null argument fails the first test, so the later reads of it are reached only when it
        // exists.
        if (argument?["consumedActions"] is not JArray consumed || consumed.Any(a => a.Type != JTokenType.String)
            || argument["properties"] is not JObject properties || properties.Properties().Any(p => p.Value.Type is not (JTokenType.String or JTokenType.Null)))
            return (null, "InvalidArgument", "UpdateSupportProfile needs \"consumedActions\" (texts) and \"properties\" (texts or null)");
        if (argument.ToString().Length > maxValueLength) return (null, "ValueTooLarge", "The request is too large");

        var stored = database.GetUserData(playerId, true, [PROFILE_KEY]).GetValueOrDefault(PROFILE_KEY)?.Value;
        XmlDocument document;
        try
        {
            // A player without a stored profile starts from the empty one, where any consumed
            // action is refused but properties can be set.
            document = Vantor.XmlSerializer.LoadDocument(string.IsNullOrEmpty(stored) ? EmptyProfile : stored);
        }
        catch (XmlException exception)
        {
            return (null, "ProfileUnreadable", "The stored support profile is not readable: " + exception.Message);
        }
        if (document.DocumentElement is not { } root) return (null, "ProfileUnreadable", "The stored support profile has no root");

        // Copied to a list because the loop below removes nodes from the tree; actions of several
        // Actions elements are pooled.
        var actions = ChildrenNamed(root, "Actions").SelectMany(a => a.ChildNodes.OfType<XmlElement>()).ToList();
        foreach (var text in consumed.Select(a => (string)a!))
        {
            // The match is on exact markup, so a different attribute order counts as another
            // action. With two identical actions stored, naming the text twice removes both and a
            // third naming is refused.
            var match = actions.FirstOrDefault(a => a.OuterXml == text);
            if (match is null) return (null, "ActionNotFound", "The consumed action is not in the stored profile");
            actions.Remove(match);
            match.ParentNode!.RemoveChild(match);
        }

        var propertyElements = ChildrenNamed(root, "Properties").ToList();
        if (propertyElements.Count == 0) propertyElements.Add((XmlElement)root.PrependChild(document.CreateElement("Properties"))!);
        foreach (var property in properties.Properties())
        {
            try
            {
                XmlConvert.VerifyName(property.Name);
            }
            catch (XmlException)
            {
                return (null, "InvalidArgument", "\"" + property.Name + "\" is not a property name");
            }
            // Clearing the name everywhere first leaves one value at most: null deletes the
            // property, a text ends up on the first element only.
            foreach (var element in propertyElements) element.RemoveAttribute(property.Name);
            if (property.Value.Type == JTokenType.String) propertyElements[0].SetAttribute(property.Name, (string)property.Value!);
        }

        var xml = Write(document);
        database.UpdateUserData(playerId, true, new Dictionary<string, string?> { [PROFILE_KEY] = xml }, now());
        return (xml, null, null);
    }

    private static IEnumerable<XmlElement> ChildrenNamed(XmlElement parent, string name) =>
        parent.ChildNodes.OfType<XmlElement>().Where(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));

    private static string Write(XmlDocument document)
    {
        // The encoding omits the byte order mark, which would otherwise become the first character
        // of the returned string.
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "\t", NewLineChars = "\n", OmitXmlDeclaration = true, Encoding = new UTF8Encoding(false) };
        using var buffer = new MemoryStream();
        using (var writer = XmlWriter.Create(buffer, settings))
            document.DocumentElement!.WriteTo(writer);
        return new UTF8Encoding(false).GetString(buffer.ToArray());
    }
}
