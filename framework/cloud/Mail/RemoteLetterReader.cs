using Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor.Cloud;

/// <summary>
/// Reads letters from backend texts: a JSON array of letters, or one letter's object. A remote letter
/// must carry its own "guid": a fresh one on each read would let its rewards be claimed again and
/// fill the mailbox with copies, so a letter without one is refused.
/// </summary>
public static class RemoteLetterReader
{
    public const string GUID_MEMBER = "guid";

    /// <summary>The letters of a JSON array; a text that is not one logs the wrapped error and gives none.</summary>
    public static List<RemoteLetter> ReadList(string? text, string errorMessage)
    {
        try
        {
            var token = string.IsNullOrWhiteSpace(text) ? null : JToken.Parse(text);
            if (token is null or { Type: JTokenType.Null }) return [];
            if (token is not JArray array) throw new JsonException("the mail is not a JSON array");
            var letters = new List<RemoteLetter>();
            foreach (var item in array)
                if (Read(item, "[PlayerCloudDataSystem]") is { } letter) letters.Add(letter);
            return letters;
        }
        catch (JsonException exception)
        {
            Log.Exception(new InvalidDataException(errorMessage, exception));
            return [];
        }
    }

    /// <summary>One letter's object, or null (logged) when the text is not one.</summary>
    public static RemoteLetter? ReadOne(string? text)
    {
        try
        {
            return JToken.Parse(text ?? "") is JObject letter ? Read(letter, "[TitleCloudDataSystem]") : throw new JsonException("the letter is not a JSON object");
        }
        catch (JsonException exception)
        {
            Log.Exception(exception, "[TitleCloudDataSystem] A news item is not a mail letter");
            return null;
        }
    }

    /// <summary>The letter of one object; null, with a warning, for anything else or a letter without its GUID.</summary>
    private static RemoteLetter? Read(JToken token, string tag)
    {
        if (token is not JObject json)
        {
            Log.Warning($"{tag} Skipping a mail entry that is not a letter object");
            return null;
        }
        if (json[GUID_MEMBER] is not JValue { Type: JTokenType.String } guidText || !Guid.TryParse((string?)guidText, out _))
        {
            Log.Warning($"{tag} Refusing a letter without a \"guid\": its rewards could be granted again");
            return null;
        }
        try
        {
            var letter = json.ToObject<RemoteLetter>(JsonSerializer.serializer);
            if (letter is null) return null;
            letter.RemoveEmptyEntries();
            return letter;
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning($"{tag} Refusing a letter that cannot be read: {exception.Message}");
            return null;
        }
    }
}
