using Engine.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vantor.DravikBackend;

namespace Vantor.Aws;

/// <summary>
/// A request signed with AWS Signature Version 4 ("AWS4-HMAC-SHA256", the payload not signed). The headers
/// in <see cref="headers"/> are the signed ones; "x-amz-content-sha256" is among them, as the published
/// examples for S3 sign it, since S3 refuses an x-amz header that is sent but not signed.
/// </summary>
public abstract class AwsRequest : IDisposable
{
    public const string Algorithm = "AWS4-HMAC-SHA256";
    public const string UnsignedPayload = "UNSIGNED-PAYLOAD";
    public const string ContentHashHeader = "x-amz-content-sha256";

    public string accessKeyID = "";
    public string secretAccessKey = "";
    public string region = "";
    public ObjectStoreWebRequest? webRequest;
    public string requestDate = "";
    public string requestDateTime = "";
    public SortedDictionary<string, string> headers = new(StringComparer.Ordinal);

    /// <summary>Where requests are sent instead of the bucket's own address (an S3-compatible store); null for S3.</summary>
    public Uri? endpoint;

    public abstract string service { get; }

    public byte[]? downloadHandler => webRequest is { isDone: true } request ? request.downloadedBytes : null;

    public byte[]? uploadHandler => webRequest?.uploadBody;

    public virtual void ApplyCredentials(AwsCredentials credentials)
    {
        accessKeyID = credentials.accessKeyID;
        secretAccessKey = credentials.secretAccessKey;
    }

    /// <summary>
    /// Begins a request: the previous one is disposed, the date and time come from one reading of the clock
    /// (two readings could straddle midnight and sign with a scope of another day), and the headers start with
    /// the date and the host.
    /// </summary>
    public void StartNewRequest(Uri url, string httpMethod, byte[]? uploadBody)
    {
        DisposeRequest();
        var now = DeviceClock.utcNow;
        requestDateTime = now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        requestDate = now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        webRequest = new ObjectStoreWebRequest(url, httpMethod, uploadBody) { endpoint = endpoint };
        headers = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["x-amz-date"] = requestDateTime,
            ["host"] = url.Authority,
        };
    }

    public string CreateAuthorization(string credentialScope, string resource, string payloadHash)
    {
        headers[ContentHashHeader] = payloadHash;
        var canonical = CreateCanonicalRequest(resource, payloadHash);
        var toSign = CreateStringToSign(credentialScope, Hash256(canonical));
        var signature = Convert.ToHexStringLower(HMAC(CreateSigningKey(secretAccessKey), toSign));
        return CreateAuthorization(credentialScope, signature);
    }

    public string CreateAuthorization(string credentialScope, string signature) =>
        $"{Algorithm} Credential={accessKeyID}/{credentialScope}, SignedHeaders={signedHeadersString}, Signature={signature}";

    /// <summary>Every signed header but the host (the transfer sets that), then the authorization.</summary>
    public void AddHeadersToRequest(string authorization, string payloadHash)
    {
        if (webRequest is null) return;
        foreach (var (name, value) in headers)
        {
            if (name.ToLowerInvariant() == "host") continue;
            webRequest.SetRequestHeader(name, value);
        }
        webRequest.SetRequestHeader("Authorization", authorization);
        webRequest.SetRequestHeader(ContentHashHeader, payloadHash);
    }

    public string CreateCanonicalRequest(string resource, string payloadHash)
    {
        var text = new StringBuilder();
        text.Append(webRequest?.method ?? "GET").Append('\n');
        text.Append(CanonicalResource(resource)).Append('\n');
        text.Append(GetSortedQueryString()).Append('\n');
        foreach (var (name, value) in headers) text.Append(name.ToLowerInvariant()).Append(':').Append(value.Trim()).Append('\n');
        text.Append('\n');
        text.Append(signedHeadersString).Append('\n');
        text.Append(payloadHash);
        return text.ToString();
    }

    /// <summary>
    /// The resource as the request's path writes it: the operations escape their keys (a space as %20, a plus as
    /// %2B), so the escapes stay as they are and any other character outside the unreserved set and "/" is
    /// escaped from its UTF-8 bytes.
    /// </summary>
    public static string CanonicalResource(string resource)
    {
        var text = new StringBuilder(resource.Length + 8);
        foreach (var b in Encoding.UTF8.GetBytes(resource))
        {
            var c = (char)b;
            if (b < 0x80 && (IsUnreserved(c) || c is '/' or '%')) text.Append(c);
            else text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>Every character but the unreserved ones of RFC 3986 percent-encoded from its UTF-8 bytes; "/" too unless kept.</summary>
    public static string EscapeUriData(string text, bool keepSlash = false)
    {
        var escaped = new StringBuilder(text.Length + 8);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (b < 0x80 && (IsUnreserved(c) || (keepSlash && c == '/'))) escaped.Append(c);
            else escaped.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    public string CreateStringToSign(string credentialScope, string hashedCanonicalRequest) =>
        $"{Algorithm}\n{requestDateTime}\n{credentialScope}\n{hashedCanonicalRequest}";

    public byte[] CreateSigningKey(string secretAccessKey)
    {
        var dateKey = HMAC(Encoding.UTF8.GetBytes("AWS4" + secretAccessKey), requestDate);
        var regionKey = HMAC(dateKey, region);
        var serviceKey = HMAC(regionKey, service);
        return HMAC(serviceKey, "aws4_request");
    }

    /// <summary>The query without its "?", split at "&amp;", sorted ascending (ordinal) and joined again.</summary>
    public string GetSortedQueryString()
    {
        var query = webRequest?.uri.Query ?? "";
        if (query.StartsWith('?')) query = query[1..];
        return query.Length == 0 ? "" : GetSortedDelimitedString(query.Split('&'), "&");
    }

    public static string GetSortedDelimitedString(IEnumerable<string> elements, string delimiter)
    {
        var sorted = elements.ToList();
        sorted.Sort(StringComparer.Ordinal);
        return string.Join(delimiter, sorted);
    }

    public string signedHeadersString => GetSortedDelimitedString(headers.Keys.Select(k => k.ToLowerInvariant()), ";");

    public static string Hash256(string input) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(input)));

    public static byte[] HMAC(byte[] key, string data) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(data));

    /// <summary>Sends and blocks the calling thread, polling every 10 ms; logs the errors and answers success.</summary>
    public bool SendRequestSynchronously()
    {
        if (webRequest is null) return false;
        webRequest.SendAndWait(TimeSpan.FromMilliseconds(10));
        PrintRequestErrors();
        return WasRequestSuccessful();
    }

    public bool WasRequestSuccessful() => webRequest is { result: WebRequestResult.Success };

    public void PrintRequestErrors()
    {
        if (webRequest is null) return;
        if (!string.IsNullOrEmpty(webRequest.error)) Log.Error($"[{GetType().Name}] {webRequest.error}\n{webRequest.uri}");
        if (webRequest.result != WebRequestResult.Success && webRequest.downloadedBytes.Length > 0)
            Log.Error($"[{GetType().Name}] {LoggedBody(webRequest.downloadedBytes)}");
    }

    /// <summary>
    /// An error body as the log shows it: from outside, so cut to a readable length with its control characters
    /// dropped, and with the access key id (S3 echoes it in a refused signature's answer) redacted.
    /// </summary>
    private string LoggedBody(byte[] body)
    {
        var text = Encoding.UTF8.GetString(body, 0, Math.Min(body.Length, S3Request.LoggedBodyLimit * 4));
        var kept = new StringBuilder(Math.Min(text.Length, S3Request.LoggedBodyLimit));
        foreach (var c in text)
        {
            if (kept.Length >= S3Request.LoggedBodyLimit) break;
            if (!char.IsControl(c) || c == '\n') kept.Append(c);
        }
        if (accessKeyID.Length > 0) kept.Replace(accessKeyID, Redacted(accessKeyID));
        if (secretAccessKey.Length > 0) kept.Replace(secretAccessKey, "****");
        return kept.ToString();
    }

    /// <summary>An id shown only by its first four characters, for logs.</summary>
    public static string Redacted(string id) => id.Length <= 4 ? "****" : id[..4] + "****";

    private static bool IsUnreserved(char c) => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '.' or '_' or '~';

    private void DisposeRequest()
    {
        webRequest?.Dispose();
        webRequest = null;
    }

    public virtual void Dispose()
    {
        DisposeRequest();
        headers = new SortedDictionary<string, string>(StringComparer.Ordinal);
        GC.SuppressFinalize(this);
    }
}
