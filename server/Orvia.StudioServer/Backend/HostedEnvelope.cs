/*
 * Writes an answer's JSON into a growing buffer and returns it as its own array, with Success
 * wrapping the members a callback writes and Error deriving the HTTP-like code and status from the
 * backend's error code.
 */
using System.Buffers;
using System.Text.Json;
using Vantor.BackendSupport.PlayFabSupport;

namespace Orvia.StudioServer.Backend;

/// <summary>
/// The hosted backend's answers: {"code":200,"status":"OK","data":{…}}, or on a refusal
/// {"code":400,"status":"BadRequest","errorCode":1000,"error":"InvalidParams","errorMessage":"…"}.
/// </summary>
public static class HostedEnvelope
{
    public static byte[] Success(Action<Utf8JsonWriter>? members)
    {
        var body = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read: disposing flushes what it still
        // holds, and WrittenSpan would otherwise miss it.
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", 200);
            writer.WriteString("status", "OK");
            writer.WriteStartObject("data");
            // The callback writes inside "data" and must close whatever it opens. With no callback
            // the answer carries "data":{}.
            members?.Invoke(writer);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return body.WrittenSpan.ToArray();
    }

    public static byte[] Error(BackendError error)
    {
        var (code, status) = HttpLike(error.code);
        var body = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", code);
            writer.WriteString("status", status);
            writer.WriteNumber("errorCode", error.code);
            writer.WriteString("error", error.codeName);
            writer.WriteString("errorMessage", error.errorMessage);
            writer.WriteEndObject();
        }
        return body.WrittenSpan.ToArray();
    }

    /// <summary>
    /// An error code not named here answers 400, so a new one needs its own arm to get another
    /// status.
    /// </summary>
    private static (int Code, string Status) HttpLike(int errorCode) => errorCode switch
    {
        BackendError.NOT_AUTHENTICATED or BackendError.AUTH_TOKEN_EXPIRED or BackendError.ENTITY_TOKEN_EXPIRED => (401, "Unauthorized"),
        BackendError.ACCOUNT_BANNED => (403, "Forbidden"),
        BackendError.ACCOUNT_NOT_FOUND or BackendError.CLOUD_SCRIPT_NOT_FOUND or BackendError.NOT_SUPPORTED => (404, "NotFound"),
        BackendError.SERVICE_UNAVAILABLE => (503, "ServiceUnavailable"),
        _ => (400, "BadRequest"),
    };
}
