/*
 * Turns a failed backend call into one error value that callbacks receive and login failures
 * serialize. Generate reads a refusal's JSON member by member and falls back to the values of
 * Transport wherever one is missing or of the wrong type, so a caller gets a filled-in error even
 * from plain text. ToString and GenerateErrorReport then render that value as text; the exception
 * type at the end carries its own code and endpoint.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantor.DravikBackend;

/// <summary>A failed call: the backend's refusal as it sent it, or the transport's own failure.</summary>
public class DravikBackendError
{
    public const int TRANSPORT_HTTP_CODE = 400;
    public const string TRANSPORT_HTTP_STATUS = "BadRequest";

    /// <summary>
    /// One builder per thread, so reports built on different threads never mix; a static
    /// initializer would run for one thread only, hence the creation on first use.
    /// </summary>
    [ThreadStatic]
    private static StringBuilder? reportBuilder;

    public string? ApiEndpoint;
    public int HttpCode;
    public string? HttpStatus;
    public ErrorCode Code;
    public string? Message;
    /// <summary>
    /// Null on an error made by Transport, but at least an empty dictionary on one read from a JSON
    /// object.
    /// </summary>
    public Dictionary<string, List<string>>? ErrorDetails;

    [JsonIgnore]
    public object? CustomData;

    /// <summary>The transport's own failure: 400, "BadRequest", 1006 and the text.</summary>
    public static DravikBackendError Transport(string? apiEndpoint, string message, object? customData) => new()
    {
        ApiEndpoint = apiEndpoint,
        HttpCode = TRANSPORT_HTTP_CODE,
        HttpStatus = TRANSPORT_HTTP_STATUS,
        Code = ErrorCode.ServiceUnavailable,
        Message = message,
        CustomData = customData,
    };

    /// <summary>
    /// Builds the error of a failed answer or a failure text: a refusal envelope's members where it
    /// has them, the transport's values where it does not (a text that is no JSON object at all).
    /// </summary>
    public static DravikBackendError Generate(string? apiEndpoint, string json, object? customData)
    {
        JObject? map = null;
        try
        {
            // Valid JSON that is not an object, such as an array, becomes null through the cast
            // and takes the same path as unparsable text.
            map = JsonConvert.DeserializeObject<JToken>(json, JsonSerializer.settings) as JObject;
        }
        catch (JsonException)
        {
        }
        if (map is null) return Transport(apiEndpoint, json, customData);
        // Given {"code":401}, HttpCode is 401, which DravikBackendData checks to renew a login,
        // while the status is "BadRequest", Code is ServiceUnavailable and Message is the whole
        // JSON text.
        var error = new DravikBackendError
        {
            ApiEndpoint = apiEndpoint,
            HttpCode = IntOf(map["code"]) ?? TRANSPORT_HTTP_CODE,
            HttpStatus = map["status"] is JValue { Type: JTokenType.String } status ? (string?)status : TRANSPORT_HTTP_STATUS,
            Code = (ErrorCode)(IntOf(map["errorCode"]) ?? (int)ErrorCode.ServiceUnavailable),
            Message = map["errorMessage"] is JValue { Type: JTokenType.String } message ? (string?)message : json,
            CustomData = customData,
        };
        if (map["errorDetails"] is JObject details)
        {
            // Details of another shape cost only the details; the members read above are kept.
            try
            {
                error.ErrorDetails = details.ToObject<Dictionary<string, List<string>>>();
            }
            catch (JsonException)
            {
            }
        }
        error.ErrorDetails ??= [];
        return error;
    }

    /// <summary>
    /// Accepts only JSON integers that fit an int: 401 passes, while "401", 401.0 and 3000000000
    /// give null, so the caller's fallback applies.
    /// </summary>
    private static int? IntOf(JToken? token) =>
        token is JValue { Type: JTokenType.Integer } value && value.Value is long number && number is >= int.MinValue and <= int.MaxValue ? (int)number : null;

    public override string ToString()
    {
        var text = string.Format("{0} PlayFabError({1}, {2}, {3} {4}", ApiEndpoint, Code, Message, HttpCode, HttpStatus);
        // The parenthesis opened in the format string is closed by whichever return is taken.
        if (ErrorDetails is not { Count: > 0 }) return text + ")";
        var details = new StringBuilder();
        foreach (var (key, messages) in ErrorDetails) details.Append(key).Append(": ").Append(string.Join(", ", messages)).Append(" | ");
        return text + " - Details: " + details + ")";
    }

    public string GenerateErrorReport()
    {
        var builder = reportBuilder ??= new StringBuilder();
        // The builder still holds this thread's previous report.
        builder.Clear();
        builder.Append(ApiEndpoint).Append(": ").Append(Message);
        if (ErrorDetails is not null)
            foreach (var (key, messages) in ErrorDetails)
                foreach (var message in messages) builder.Append('\n').Append(key).Append(": ").Append(message);
        return builder.ToString();
    }
}

public enum ExceptionCode
{
    DeveloperKeyNotSet = 0,
    NotLoggedIn = 1,
}

public class DravikBackendException(ExceptionCode code, string apiEndpoint, string message) : Exception(message)
{
    public string ApiEndpoint { get; } = apiEndpoint;

    public ExceptionCode Code { get; } = code;
}
