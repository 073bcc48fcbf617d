/*
 * Builds the UTF-8 JSON bytes the server answers with. A success passes Envelope.Success a
 * callback that writes the operation's record; a refusal passes Envelope.Error a StudioError,
 * either one of the shared instances or one made by Invalid for a bad field. Neither method keeps
 * state between calls, and each returns a new array. Different refusals can share both numbers:
 * UnknownOperation and UnknownEvent are each 404 with 1007, so only the message tells them apart.
 */
using System.Buffers;
using System.Text.Json;

namespace Orvia.StudioServer;

/// <summary>The server's error codes, sent as "errorCode" beside the HTTP-like code and status.</summary>
public static class StudioErrors
{
    public const int Unknown = 1;
    public const int InvalidParams = 1000;
    public const int NotAuthenticated = 1003;
    public const int Forbidden = 1004;
    public const int RateLimited = 1005;
    public const int ServiceUnavailable = 1006;
    public const int NotFound = 1007;
    public const int EventNotRunning = 1008;
    public const int PayloadTooLarge = 1009;
}

/// <summary>A refusal: the code and status of the envelope, the error code, a message and per-field details.</summary>
public sealed record StudioError(int Code, string Status, int ErrorCode, string Message, IReadOnlyDictionary<string, string[]>? Details = null)
{
    /// <summary>
    /// One field and one problem per call: Invalid("score", "too low") ends up as
    /// "errorDetails":{"score":["too low"]}.
    /// </summary>
    public static StudioError Invalid(string field, string problem) =>
        new(400, "BadRequest", StudioErrors.InvalidParams, "The request is not valid", new Dictionary<string, string[]> { [field] = [problem] });

    public static readonly StudioError NotAuthenticated = new(401, "Unauthorized", StudioErrors.NotAuthenticated, "Log in first: the ticket is missing, unknown or expired");
    public static readonly StudioError WrongUser = new(403, "Forbidden", StudioErrors.Forbidden, "The UserID is not the player of this session");
    public static readonly StudioError RateLimited = new(429, "TooManyRequests", StudioErrors.RateLimited, "Too many requests; try again later");
    public static readonly StudioError Maintenance = new(503, "ServiceUnavailable", StudioErrors.ServiceUnavailable, "The event service is down for maintenance");
    public static readonly StudioError TooLarge = new(413, "PayloadTooLarge", StudioErrors.PayloadTooLarge, "The request is too large");
    public static readonly StudioError UnknownOperation = new(404, "NotFound", StudioErrors.NotFound, "There is no such operation");
    public static readonly StudioError UnknownEvent = new(404, "NotFound", StudioErrors.NotFound, "There is no such event");
    public static readonly StudioError EventNotRunning = new(409, "Conflict", StudioErrors.EventNotRunning, "The event is not running; its board takes no scores");
    public static readonly StudioError Failure = new(500, "InternalServerError", StudioErrors.Unknown, "The server could not answer");
}

/// <summary>
/// Writes the answer envelopes: {"code":200,"status":"OK","data":"…"} on success, where data is the
/// operation's record as JSON text, and {"code","status","errorCode","errorMessage","errorDetails"} on a refusal.
/// </summary>
public static class Envelope
{
    public static byte[] Success(Action<Utf8JsonWriter> writeData)
    {
        // The record gets a buffer of its own because it must be finished text before it can go
        // into the envelope as a string. The 256 is only a starting size; the buffer grows.
        var data = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes it into the buffer, so it must end before WrittenSpan is
        // read below. The callback has to write one whole JSON value.
        using (var writer = new Utf8JsonWriter(data)) writeData(writer);
        // The fixed fields take 36 bytes; the rest of the 64 leaves a little room for escapes, and
        // longer text makes the buffer grow.
        var body = new ArrayBufferWriter<byte>(data.WrittenCount + 64);
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", 200);
            writer.WriteString("status", "OK");
            // Written as a string, not a nested object, so its quotes are escaped and the reader
            // parses twice: the envelope first, then data.
            writer.WriteString("data", System.Text.Encoding.UTF8.GetString(data.WrittenSpan));
            writer.WriteEndObject();
        }
        return body.WrittenSpan.ToArray();
    }

    public static byte[] Error(StudioError error)
    {
        var body = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", error.Code);
            writer.WriteString("status", error.Status);
            writer.WriteNumber("errorCode", error.ErrorCode);
            writer.WriteString("errorMessage", error.Message);
            // Null and empty details both leave the property out, so a reader must treat
            // "errorDetails" as optional.
            if (error.Details is { Count: > 0 } details)
            {
                writer.WriteStartObject("errorDetails");
                foreach (var (field, messages) in details)
                {
                    writer.WriteStartArray(field);
                    foreach (var message in messages) writer.WriteStringValue(message);
                    writer.WriteEndArray();
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        // Copies just the written bytes, since the buffer behind them is usually larger.
        return body.WrittenSpan.ToArray();
    }
}
