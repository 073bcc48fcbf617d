using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Reads a link that comes from remote variables: either a URL, or a JSON object from platform name to URL
/// with a "fallback" entry. Remote values are outside input, so the link is answered only when it passes
/// <see cref="SafeUrl"/>; anything else is refused with the reason, for the row to hide and log.
/// </summary>
public static class RemoteLink
{
    /// <summary>Longer texts are refused before they are read: no link of ours comes near it.</summary>
    public const int MaximumLength = 2048;

    /// <summary>
    /// The link to open on <paramref name="platform"/>. False with no reason for an empty or missing value;
    /// false with the reason for a value that is present but unsafe or unreadable.
    /// </summary>
    public static bool TryResolve(string? text, string platform, out string url, out string? problem)
    {
        url = "";
        problem = null;
        if (string.IsNullOrEmpty(text)) return false;
        if (text.Length > MaximumLength)
        {
            problem = $"is longer than {MaximumLength} characters";
            return false;
        }
        var candidate = text;
        if (text.TrimStart().StartsWith('{'))
        {
            if (!TryReadPlatformEntry(text, platform, out candidate, out problem)) return false;
        }
        if (!SafeUrl.TryParse(candidate, out _))
        {
            problem = "is not an https or mailto link";
            return false;
        }
        url = candidate;
        return true;
    }

    private static bool TryReadPlatformEntry(string text, string platform, out string entry, out string? problem)
    {
        entry = "";
        problem = null;
        JObject map;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 4 };
            map = JObject.Load(reader);
        }
        catch (JsonException)
        {
            problem = "is not a readable JSON map from platform to link";
            return false;
        }
        var value = map[platform] ?? map[NativeDevice.FallbackKey];
        if (value is not { Type: JTokenType.String })
        {
            problem = $"has no link for \"{platform}\" and no \"{NativeDevice.FallbackKey}\"";
            return false;
        }
        entry = value.Value<string>() ?? "";
        return true;
    }
}
