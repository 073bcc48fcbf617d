using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor;

/// <summary>
/// Writes a document as one JSON object whose members are its entries in order, and reads one
/// back: plain values as JSON primitives, objects and arrays kept as JSON trees until a data
/// source asks for them by type. No type names are written at this level.
/// </summary>
public sealed class PersistentDataJsonConverter : JsonConverter<PersistentData>
{
    public override void WriteJson(JsonWriter writer, PersistentData? value, Newtonsoft.Json.JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartObject();
        foreach (var (key, entry) in value)
        {
            writer.WritePropertyName(key.originalString);
            if (entry is JToken tree) tree.WriteTo(writer);
            else serializer.Serialize(writer, entry);
        }
        writer.WriteEndObject();
    }

    public override PersistentData? ReadJson(JsonReader reader, Type objectType, PersistentData? existingValue, bool hasExistingValue, Newtonsoft.Json.JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        // A tree that was already parsed is taken as it is rather than copied.
        var tree = reader is JTokenReader { CurrentToken: JObject parsed } ? parsed : JObject.Load(reader);
        var document = existingValue ?? new PersistentData();
        foreach (var property in tree.Properties())
            document.SaveObject(property.Name, property.Value is JValue plain ? plain.Value : property.Value);
        if (reader is JTokenReader) reader.Skip();
        return document;
    }
}
