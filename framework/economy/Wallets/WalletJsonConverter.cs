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

    /// <summary>
    /// Reads what it can and skips the rest with a logged error, so a damaged wallet never takes the
    /// document around it along. Without a readable salt the masked amounts cannot be decoded;
    /// they are dropped rather than turned into garbage.
    /// </summary>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, Newtonsoft.Json.JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var wallet = (IMaskedWallet)Activator.CreateInstance(objectType)!;
        if (reader.TokenType != JsonToken.StartObject)
        {
            LogUnreadable($"[Wallet] Reading an empty wallet: the saved wallet is {reader.TokenType}, not an object");
            reader.Skip();
            return wallet;
        }

        var keyType = FindWalletKeyType(objectType)!;
        var amounts = new List<KeyValuePair<object, long>>();
        var hasSalt = false;
        var hasCurrencies = false;
        var depth = reader.Depth;
        while (reader.Read() && !(reader.TokenType == JsonToken.EndObject && reader.Depth == depth))
        {
            if (reader.TokenType != JsonToken.PropertyName)
            {
                reader.Skip();
                continue;
            }
            var member = (string)reader.Value!;
            reader.Read();
            switch (member)
            {
                case "capInfinity":
                    if (reader.TokenType == JsonToken.Boolean) wallet.CapInfinity = (bool)reader.Value!;
                    else LogUnreadable($"[Wallet] Ignoring unreadable \"capInfinity\" value {reader.Value ?? reader.TokenType}");
                    break;
                case "salt":
                    if (TryReadInt64(reader, out var salt))
                    {
                        wallet.Salt = salt;
                        hasSalt = true;
                    }
                    else LogUnreadable($"[Wallet] Ignoring unreadable \"salt\" value {reader.Value ?? reader.TokenType}");
                    break;
                case "currencies":
                    hasCurrencies = true;
                    ReadCurrencies(reader, amounts, keyType);
                    break;
            }
            // Leaves the reader at the end of the value it could not use, whatever its shape.
            reader.Skip();
        }

        if (!hasSalt)
        {
            if (hasCurrencies && amounts.Count > 0)
                LogUnreadable($"[Wallet] Dropping {amounts.Count} saved amounts: without a readable \"salt\" they cannot be decoded");
            return wallet;
        }
        foreach (var (key, masked) in amounts) wallet.SetMasked(key, masked);
        return wallet;
    }

    private static void ReadCurrencies(JsonReader reader, List<KeyValuePair<object, long>> amounts, Type keyType)
    {
        if (reader.TokenType == JsonToken.Null) return;
        if (reader.TokenType != JsonToken.StartObject)
        {
            LogUnreadable($"[Wallet] Ignoring \"currencies\" that is not an object ({reader.TokenType})");
            return;
        }
        while (reader.Read() && reader.TokenType != JsonToken.EndObject)
        {
            var name = (string)reader.Value!;
            reader.Read();
            if (!TryReadInt64(reader, out var masked))
                LogUnreadable($"[Wallet] Skipping the amount of \"{name}\": {reader.Value ?? reader.TokenType} is not a masked 64-bit integer");
            else if (!TryConvertKey(name, keyType, out var key))
                LogUnreadable($"[Wallet] Skipping the amount of \"{name}\": it is not a {keyType.Name}");
            else
                amounts.Add(new KeyValuePair<object, long>(key, masked));
            reader.Skip();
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

    private static bool TryConvertKey(string name, Type keyType, out object key)
    {
        key = name;
        if (keyType == typeof(string)) return true;
        if (keyType == typeof(HashedString))
        {
            key = new HashedString(name);
            return true;
        }
        if (keyType.IsEnum) return Enum.TryParse(keyType, name, out key!) && Enum.IsDefined(keyType, key);
        try
        {
            key = TypeDescriptor.GetConverter(keyType).ConvertFromInvariantString(name)!;
            return key is not null;
        }
        catch (Exception exception) when (exception is FormatException or NotSupportedException or ArgumentException)
        {
            return false;
        }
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

    // A part read as its default is a reset of saved progress: the load is told, not only the log.
    private static void LogUnreadable(string message)
    {
        Log.Error(message);
        UnreadableEntries.Report("wallet: " + message);
    }
}
