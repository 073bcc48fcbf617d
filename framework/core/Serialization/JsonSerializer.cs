using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor;

/// <summary>
/// Every JSON document of the system (static data, the save container, caches, backend replies) is
/// read and written through here with one fixed set of settings.
/// </summary>
public static class JsonSerializer
{
    private static JsonSerializerSettings? sharedSettings;
    private static Newtonsoft.Json.JsonSerializer? sharedSerializer;
    private static Newtonsoft.Json.JsonSerializer? sharedSerializerWithTypeNameHandling;
    private static Newtonsoft.Json.JsonSerializer? sharedSavedFormSerializer;

    /// <summary>
    /// Invariant culture and hashed strings as plain text; no type names. Text that looks like a
    /// date stays text: dates are parsed only where a member is declared as a date.
    /// </summary>
    public static JsonSerializerSettings settings => sharedSettings ??= new JsonSerializerSettings
    {
        Culture = CultureInfo.InvariantCulture,
        Converters = { new HashedStringConverter(), new PlainValueBagConverter(), new DefinedEnumConverter() },
        DateParseHandling = DateParseHandling.None,
        SerializationBinder = new AllowListSerializationBinder(),
        ContractResolver = new NullCollectionRepair(),
    };

    public static Newtonsoft.Json.JsonSerializer serializer => sharedSerializer ??= Newtonsoft.Json.JsonSerializer.Create(settings);

    /// <summary>
    /// Writes "$type" where an object's class differs from its member's declared type and honours it
    /// on reading. The names resolve only to the system's own classes and standard collections.
    /// </summary>
    public static Newtonsoft.Json.JsonSerializer serializerWithTypeNameHandling =>
        sharedSerializerWithTypeNameHandling ??= CreateWithTypeNames();

    /// <summary>
    /// As <see cref="serializerWithTypeNameHandling"/>, for reading saved forms: a member or entry
    /// that cannot be read (a wrong type, a number out of range, a type name not allowed) is logged
    /// and skipped, keeping its default, and everything else of the record is read. A save is the
    /// player's: one damaged value must not cost the rest.
    /// </summary>
    public static Newtonsoft.Json.JsonSerializer savedFormSerializer => sharedSavedFormSerializer ??= CreateForSavedForms();

    public static string SerializeObject(object? obj, bool indented = false) =>
        JsonConvert.SerializeObject(obj, indented ? Formatting.Indented : Formatting.None, settings);

    /// <summary>
    /// A list type reads one JSON array, anything else one JSON object. Every failure reaches the
    /// caller as a <see cref="JsonException"/>, whatever went wrong inside the reader (a null type
    /// name, a number too large for its member, a converter's own error), so callers need catch
    /// only that; running out of memory is not a failure of the text and is not wrapped.
    /// </summary>
    public static T DeserializeObject<T>(string json) =>
        ParsedAhead.TryTakeObject<T>(json, out var ahead) ? ahead : ReadObject<T>(json);

    /// <summary>The read itself, never taking what was read ahead.</summary>
    internal static T ReadObject<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var text = new StringReader(json);
        return DeserializeObject<T>(text);
    }

    /// <summary>As <see cref="DeserializeObject{T}(string)"/>, reading the JSON from a stream of text (a large save need not become one string).</summary>
    public static T DeserializeObject<T>(TextReader text) =>
        Read<T>(text, token => token.ToObject<T>(serializerWithTypeNameHandling)!);

    /// <summary>The text's one array or object loaded, then made into the result; every failure a <see cref="JsonException"/>.</summary>
    private static T Read<T>(TextReader text, Func<JToken, T> make)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var reader = new JsonTextReader(text)
            {
                DateParseHandling = DateParseHandling.None,
                Culture = CultureInfo.InvariantCulture,
            };
            JToken token = typeof(IList).IsAssignableFrom(typeof(T)) ? JArray.Load(reader) : JObject.Load(reader);
            return make(token);
        }
        catch (Exception exception) when (exception is not (JsonException or OutOfMemoryException))
        {
            throw new JsonSerializationException($"Could not read {typeof(T).Name}: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// One JSON array read row by row: a row that cannot be read (a wrong type, an enumeration
    /// value outside its members, a type name not allowed) is handed to <paramref name="skipped"/>
    /// with its index and left out; the other rows load. Null rows are kept as the data wrote them.
    /// A text that is not an array at all is an error, as for <see cref="DeserializeObject{T}"/>.
    /// </summary>
    public static List<T> DeserializeRows<T>(string json, Action<int, JsonException> skipped) =>
        ParsedAhead.TryTakeRows<T>(json, skipped, out var ahead) ? ahead : ReadRows<T>(json, skipped);

    /// <summary>The read itself, never taking what was read ahead.</summary>
    internal static List<T> ReadRows<T>(string json, Action<int, JsonException> skipped)
    {
        ArgumentNullException.ThrowIfNull(json);
        // The loaded array itself: made into a JArray through the serializer it would be copied whole first.
        JArray rows;
        using (var text = new StringReader(json)) rows = Read<JArray>(text, token => (JArray)token);
        var list = new List<T>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            try
            {
                list.Add(rows[i].ToObject<T>(serializerWithTypeNameHandling)!);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                skipped(i, exception as JsonException ?? new JsonSerializationException(exception.Message, exception));
            }
        }
        return list;
    }

    private static Newtonsoft.Json.JsonSerializer CreateForSavedForms()
    {
        var created = CreateWithTypeNames();
        created.Error += (_, args) =>
        {
            // The error passes every record around the failing member; it is told once, where it happened.
            if (ReferenceEquals(args.CurrentObject, args.ErrorContext.OriginalObject))
            {
                Engine.Diagnostics.Log.Error($"[PersistentData] Skipping the unreadable \"{args.ErrorContext.Path}\": {args.ErrorContext.Error.Message}");
                UnreadableEntries.Report(args.ErrorContext.Path ?? "?");
            }
            args.ErrorContext.Handled = true;
        };
        return created;
    }

    private static Newtonsoft.Json.JsonSerializer CreateWithTypeNames()
    {
        var created = Newtonsoft.Json.JsonSerializer.Create(settings);
        created.TypeNameHandling = TypeNameHandling.Auto;
        return created;
    }
}
