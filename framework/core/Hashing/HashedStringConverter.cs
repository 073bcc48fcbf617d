using System.Globalization;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// Writes a hashed string as its text and reads any token back as a hashed string of the token's
/// text, so keys in data and keys in code meet by hash.
/// </summary>
public sealed class HashedStringConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => typeof(HashedString).IsAssignableFrom(objectType);

    public override void WriteJson(JsonWriter writer, object? value, Newtonsoft.Json.JsonSerializer serializer)
    {
        if (value is HashedString hashed) writer.WriteValue(hashed.originalString);
        else writer.WriteNull();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, Newtonsoft.Json.JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var text = reader.Value switch
        {
            string s => s,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            { } other => other.ToString() ?? string.Empty,
            null => throw new JsonSerializationException($"Cannot read a hashed string from a {reader.TokenType} token."),
        };
        return new HashedString(text);
    }
}
