using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor;

/// <summary>
/// Reads property bags (<see cref="SmartDictionary"/> and the remote variables' map) as plain
/// values: texts, numbers, booleans and null as themselves, objects and arrays as JSON trees. A
/// "$type" inside a bag is never honoured, so static data, remote variables and saved metadata
/// cannot build a class through a bag; readers that want a typed object convert the tree
/// themselves. Writing is the serialiser's own.
/// </summary>
public sealed class PlainValueBagConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) =>
        objectType == typeof(Dictionary<HashedString, object?>) || typeof(SmartDictionary).IsAssignableFrom(objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, Newtonsoft.Json.JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        if (reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException($"Expected an object for {objectType.Name}, found {reader.TokenType}.");
        var json = JObject.Load(reader);
        var bag = existingValue as IDictionary<HashedString, object?> ?? (IDictionary<HashedString, object?>)Activator.CreateInstance(objectType)!;
        foreach (var property in json.Properties()) bag[new HashedString(property.Name)] = Plain(property.Value);
        return bag;
    }

    public override void WriteJson(JsonWriter writer, object? value, Newtonsoft.Json.JsonSerializer serializer) =>
        throw new NotSupportedException();

    private static object? Plain(JToken token) => token switch
    {
        JValue value => value.Value,
        _ => token,
    };
}
