using System.Globalization;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// Reads an enumeration only as one of its members, by number or by name (any letter case);
/// flag sets accept any combination of their members. Without this a number outside the members
/// loads silently and the first switch over it fails far from the data that caused it.
/// Writing is the serialiser's own (the number).
/// </summary>
public sealed class DefinedEnumConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => (Nullable.GetUnderlyingType(objectType) ?? objectType).IsEnum;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, Newtonsoft.Json.JsonSerializer serializer)
    {
        var enumType = Nullable.GetUnderlyingType(objectType) ?? objectType;
        if (reader.TokenType == JsonToken.Null)
        {
            if (enumType != objectType) return null;
            throw new JsonSerializationException($"Null is not a member of {enumType.Name}.");
        }
        object value = reader.TokenType switch
        {
            JsonToken.Integer => ToMember(reader.Value, enumType),
            JsonToken.String when Enum.TryParse(enumType, (string)reader.Value!, ignoreCase: true, out var parsed) => parsed!,
            _ => throw new JsonSerializationException($"{reader.TokenType} \"{reader.Value}\" is not a member of {enumType.Name}."),
        };
        if (!IsMember(value, enumType))
            throw new JsonSerializationException($"{Convert.ToString(reader.Value, CultureInfo.InvariantCulture)} is not a member of {enumType.Name}.");
        return value;
    }

    public override void WriteJson(JsonWriter writer, object? value, Newtonsoft.Json.JsonSerializer serializer) =>
        throw new NotSupportedException();

    private static object ToMember(object? number, Type enumType)
    {
        try
        {
            return Enum.ToObject(enumType, Convert.ToInt64(number, CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            throw new JsonSerializationException($"{number} is not a member of {enumType.Name}.");
        }
    }

    private static bool IsMember(object value, Type enumType)
    {
        if (Enum.IsDefined(enumType, value)) return true;
        if (!enumType.IsDefined(typeof(FlagsAttribute), inherit: false)) return false;
        long all = 0;
        foreach (var member in Enum.GetValues(enumType)) all |= Convert.ToInt64(member, CultureInfo.InvariantCulture);
        var bits = Convert.ToInt64(value, CultureInfo.InvariantCulture);
        return (bits & ~all) == 0;
    }
}
