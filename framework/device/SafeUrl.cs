namespace Vantor;

/// <summary>
/// The one check every URL passes before the device opens it: an absolute https or mailto address with
/// no blanks or control characters. Links come from data, mail and downloaded text, so anything else
/// (file:, javascript:, custom schemes, text that an opener could read as options) is refused.
/// </summary>
public static class SafeUrl
{
    public static readonly IReadOnlyList<string> AllowedSchemes = [Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    public static bool TryParse(string? text, out Uri url) => TryParse(text, AllowedSchemes, out url);

    /// <summary>The same check for an address that is fetched rather than opened: https only.</summary>
    public static bool TryParseHttps(string? text, out Uri url) => TryParse(text, [Uri.UriSchemeHttps], out url);

    private static bool TryParse(string? text, IReadOnlyList<string> schemes, out Uri url)
    {
        url = null!;
        if (string.IsNullOrEmpty(text) || text.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (!schemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (parsed.Scheme == Uri.UriSchemeHttps && string.IsNullOrEmpty(parsed.Host)) return false;
        url = parsed;
        return true;
    }
}
