using Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor.Cloud;

/// <summary>Reads letters from backend texts: a JSON array of letters, or one letter's object.</summary>
public static class RemoteLetterReader
{
    /// <summary>The letters of a JSON array; a text that is not one logs the wrapped error and gives none.</summary>
    public static List<RemoteLetter> ReadList(string? text, string errorMessage)
    {
        try
        {
            var token = string.IsNullOrWhiteSpace(text) ? null : JToken.Parse(text);
            if (token is null or { Type: JTokenType.Null }) return [];
            if (token is not JArray array) throw new JsonException("the mail is not a JSON array");
            return array.OfType<JObject>().Select(letter => new RemoteLetter(letter)).ToList();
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
            return JToken.Parse(text ?? "") is JObject letter ? new RemoteLetter(letter) : throw new JsonException("the letter is not a JSON object");
        }
        catch (JsonException exception)
        {
            Log.Exception(exception, "[TitleCloudDataSystem] A news item is not a mail letter");
            return null;
        }
    }
}
