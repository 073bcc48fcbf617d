/*
 * Recomputes the AWS Signature Version 4 value of a request so that a caller can compare it with
 * the one the request carries. ParseAuthorization splits the Authorization header into a Parsed
 * record, Expected combines that record with the secret and the request's own parts, and
 * SameSignature compares the two hexadecimal texts. The class keeps no state and neither reads the
 * clock nor looks up a secret; AllowedSkew and TryParseAmzDate only supply a limit and a parsed
 * time.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Services;

/// <summary>
/// The store's own check of a request's Signature Version 4, written from the published rules rather than
/// from the client's code: the canonical query is built from the decoded names and values, the signed headers
/// come from the Authorization header, and the date, scope and key must all agree.
/// </summary>
public static class ObjectStoreSignature
{
    public static readonly TimeSpan AllowedSkew = TimeSpan.FromMinutes(15);

    public sealed record Parsed(string AccessKey, string ScopeDate, string Region, string Service, string[] SignedHeaders, string Signature);

    /// <summary>"AWS4-HMAC-SHA256 Credential=KEY/DATE/REGION/SERVICE/aws4_request, SignedHeaders=a;b, Signature=hex", or null.</summary>
    public static Parsed? ParseAuthorization(string? header)
    {
        const string Prefix = "AWS4-HMAC-SHA256 ";
        if (header is null || !header.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in header[Prefix.Length..].Split(','))
        {
            var equals = part.IndexOf('=');
            // A part with no "=" or with nothing before it rejects the whole header. Only the
            // first "=" splits, so later ones stay in the value.
            if (equals <= 0) return null;
            // Trimming accepts the space after each comma, and a repeated name keeps its last
            // value.
            fields[part[..equals].Trim()] = part[(equals + 1)..].Trim();
        }
        if (!fields.TryGetValue("Credential", out var credential) || !fields.TryGetValue("SignedHeaders", out var signed) || !fields.TryGetValue("Signature", out var signature)) return null;
        var scope = credential.Split('/');
        if (scope.Length != 5 || scope[4] != "aws4_request") return null;
        return new Parsed(scope[0], scope[1], scope[2], scope[3], signed.Split(';'), signature);
    }

    /// <summary>
    /// Decoding and then encoding again gives one spelling however the client escaped its query:
    /// "?b=2&amp;a=%7e" becomes "a=~&amp;b=2". A "+" is not read as a space, so it comes out as
    /// "%2B".
    /// </summary>
    public static string CanonicalQuery(string rawQuery)
    {
        if (rawQuery.StartsWith('?')) rawQuery = rawQuery[1..];
        if (rawQuery.Length == 0) return "";
        var pairs = rawQuery.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p =>
        {
            // A name without "=" gets an empty value, so "acl" becomes "acl=".
            var equals = p.IndexOf('=');
            var name = Uri.UnescapeDataString(equals < 0 ? p : p[..equals]);
            var value = equals < 0 ? "" : Uri.UnescapeDataString(p[(equals + 1)..]);
            return (Name: Encode(name), Value: Encode(value));
        }).OrderBy(p => p.Name, StringComparer.Ordinal).ThenBy(p => p.Value, StringComparer.Ordinal);
        return string.Join('&', pairs.Select(p => p.Name + "=" + p.Value));
    }

    /// <summary>The signature the secret gives the request, as lower-case hexadecimal.</summary>
    public static string Expected(string secret, Parsed auth, string amzDate, string method, string rawPath, string rawQuery,
        Func<string, string?> header, string payloadHash)
    {
        var canonical = new StringBuilder();
        canonical.Append(method).Append('\n').Append(rawPath).Append('\n').Append(CanonicalQuery(rawQuery)).Append('\n');
        // Headers follow the order the client listed, since that order is part of the signed text.
        // A header the request lacks adds an empty value instead of failing.
        foreach (var name in auth.SignedHeaders) canonical.Append(name).Append(':').Append((header(name) ?? "").Trim()).Append('\n');
        // Each header line already ends in a newline, so this one leaves the blank line that
        // closes the header block.
        canonical.Append('\n').Append(string.Join(';', auth.SignedHeaders)).Append('\n').Append(payloadHash);
        var scope = $"{auth.ScopeDate}/{auth.Region}/{auth.Service}/aws4_request";
        var toSign = $"AWS4-HMAC-SHA256\n{amzDate}\n{scope}\n{Hex(SHA256.HashData(Encoding.UTF8.GetBytes(canonical.ToString())))}";
        // Each HMAC result is the key of the next, so date, region, service and terminator must
        // keep this order.
        var key = Hmac(Encoding.UTF8.GetBytes("AWS4" + secret), auth.ScopeDate);
        key = Hmac(key, auth.Region);
        key = Hmac(key, auth.Service);
        key = Hmac(key, "aws4_request");
        return Hex(Hmac(key, toSign));
    }

    public static bool TryParseAmzDate(string? text, out DateTime at) =>
        DateTime.TryParseExact(text, "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out at);

    /// <summary>
    /// The comparison is case-sensitive and Expected yields lower-case digits, so an upper-case
    /// signature does not match.
    /// </summary>
    public static bool SameSignature(string a, string b) =>
        a.Length == b.Length && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    /// <summary>
    /// Works on UTF-8 bytes, so one character can give several escapes: "é" becomes "%C3%A9". The
    /// hexadecimal digits must be upper-case, as they enter the signed text.
    /// </summary>
    private static string Encode(string text)
    {
        var escaped = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_' or '.' or '~') escaped.Append(c);
            else escaped.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    private static byte[] Hmac(byte[] key, string data) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(data));

    private static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);
}
