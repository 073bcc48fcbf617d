using Newtonsoft.Json.Linq;

namespace Platform.Services;

/// <summary>JSON as the SDK hands it to the game: objects as dictionaries, arrays as lists, values as texts, longs, doubles and booleans.</summary>
public static class PlainJson
{
    public static object? From(JToken? token) => token switch
    {
        null => null,
        JObject obj => FromObject(obj),
        JArray array => array.Select(From).ToList(),
        // An integer beyond 64 bits is read as a double, as a JSON reader of the service would.
        JValue { Type: JTokenType.Integer, Value: System.Numerics.BigInteger big } => (double)big,
        JValue { Type: JTokenType.Integer } value => value.ToObject<long>(),
        JValue { Type: JTokenType.Float } value => value.ToObject<double>(),
        JValue { Type: JTokenType.Boolean } value => value.ToObject<bool>(),
        JValue { Type: JTokenType.Null or JTokenType.Undefined } => null,
        JValue value => value.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => token.ToString(),
    };

    public static Dictionary<string, object?> FromObject(JObject obj)
    {
        var result = new Dictionary<string, object?>(obj.Count);
        foreach (var property in obj.Properties()) result[property.Name] = From(property.Value);
        return result;
    }
}
