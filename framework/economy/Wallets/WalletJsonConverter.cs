using System.ComponentModel;
using Engine.Diagnostics;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// Writes a wallet as {"capInfinity", "salt", "currencies"} with the amounts still masked, and reads
/// it back into a fresh wallet whose salt is then replaced by the saved one. The masked amounts are
/// 64-bit integers and never pass through floating point, so every bit survives the round trip.
/// </summary>
public sealed class WalletJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => FindWalletKeyType(objectType) is not null;

    public override void WriteJson(JsonWriter writer, object? value, Newtonsoft.Json.JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        var wallet = (IMaskedWallet)value;
        writer.WriteStartObject();
        writer.WritePropertyName("capInfinity");
        writer.WriteValue(wallet.CapInfinity);
        writer.WritePropertyName("salt");
        writer.WriteValue(wallet.Salt);
        writer.WritePropertyName("currencies");
        writer.WriteStartObject();
        foreach (var (key, masked) in wallet.MaskedEntries)
        {
            writer.WritePropertyName(key);
            writer.WriteValue(masked);
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, Newtonsoft.Json.JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        if (reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException($"[Wallet] Expected an object for a wallet, found {reader.TokenType}");

        var keyType = FindWalletKeyType(objectType)!;
        var wallet = (IMaskedWallet)Activator.CreateInstance(objectType)!;
        while (reader.Read() && reader.TokenType != JsonToken.EndObject)
        {
            if (reader.TokenType != JsonToken.PropertyName) continue;
            var member = (string)reader.Value!;
            reader.Read();
            switch (member)
            {
                case "capInfinity":
                    if (reader.TokenType == JsonToken.Boolean) wallet.CapInfinity = (bool)reader.Value!;
                    else Log.Error($"[Wallet] Ignoring unreadable \"capInfinity\" value {reader.Value}");
                    break;
                case "salt":
                    if (TryReadInt64(reader, out var salt)) wallet.Salt = salt;
                    else Log.Error($"[Wallet] Ignoring unreadable \"salt\" value {reader.Value}");
                    break;
                case "currencies":
                    ReadCurrencies(reader, wallet, keyType);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return wallet;
    }

    private static void ReadCurrencies(JsonReader reader, IMaskedWallet wallet, Type keyType)
    {
        if (reader.TokenType == JsonToken.Null) return;
        if (reader.TokenType != JsonToken.StartObject)
        {
            Log.Error($"[Wallet] Ignoring \"currencies\" that is not an object ({reader.TokenType})");
            reader.Skip();
            return;
        }
        while (reader.Read() && reader.TokenType != JsonToken.EndObject)
        {
            var name = (string)reader.Value!;
            reader.Read();
            if (TryReadInt64(reader, out var masked)) wallet.SetMasked(ConvertKey(name, keyType), masked);
            else
            {
                Log.Error($"[Wallet] Skipping the amount of \"{name}\": {reader.Value ?? reader.TokenType} is not a masked 64-bit integer");
                reader.Skip();
            }
        }
    }

    private static bool TryReadInt64(JsonReader reader, out long value)
    {
        value = 0;
        if (reader.TokenType != JsonToken.Integer) return false;
        switch (reader.Value)
        {
            case long l: value = l; return true;
            case int i: value = i; return true;
            default: return false; // a number beyond 64 bits cannot be a masked amount
        }
    }

    private static object ConvertKey(string name, Type keyType)
    {
        if (keyType == typeof(string)) return name;
        if (keyType == typeof(HashedString)) return new HashedString(name);
        if (keyType.IsEnum) return Enum.Parse(keyType, name);
        return TypeDescriptor.GetConverter(keyType).ConvertFromInvariantString(name)!;
    }

    private static Type? FindWalletKeyType(Type? type)
    {
        for (; type is not null; type = type.BaseType)
        {
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Wallet<>))
                return type.GetGenericArguments()[0];
        }
        return null;
    }
}
