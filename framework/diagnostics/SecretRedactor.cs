using System.Text.RegularExpressions;

namespace Vantor;

/// <summary>
/// Removes login secrets, session tickets and tokens from text that leaves the device (crash
/// attachments, help-desk tickets): the value of any JSON member, key=value pair or "key: value"
/// whose key names one, so whoever reads a report cannot sign in as the player.
/// </summary>
public static partial class SecretRedactor
{
    public const string Redacted = "[redacted]";

    /// <summary>True for keys that name a secret: tokens, tickets, secrets, passwords, keys and the device's login id.</summary>
    public static bool IsSecretKey(string key) => SecretKey().IsMatch(key);

    /// <summary>
    /// A value that identifies the player or the install (a push token, an advertising id, an attribution
    /// record's fields), cut to its first four characters for a log line: enough to tell two apart.
    /// </summary>
    public static string Shortened(string? value) =>
        string.IsNullOrEmpty(value) ? "" : value.Length <= 4 ? "\u2026" : value[..4] + "\u2026";

    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        text = JsonMember().Replace(text, m => m.Groups["head"].Value + "\"" + Redacted + "\"");
        return KeyValue().Replace(text, m => m.Groups["head"].Value + Redacted);
    }

    private const string Key = @"[A-Za-z_]*(?:token|ticket|secret|password|apikey|api_key|customid|custom_id|deviceid|device_id)[A-Za-z_]*";

    [GeneratedRegex("^" + Key + "$", RegexOptions.IgnoreCase)]
    private static partial Regex SecretKey();

    // "sessionTicket": "abc" (a string value, also with escaped quotes inside)
    [GeneratedRegex("(?<head>\"" + Key + "\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase)]
    private static partial Regex JsonMember();

    // sessionTicket=abc, token: abc (up to the next blank, comma, quote, ampersand or semicolon)
    [GeneratedRegex("(?<head>\\b" + Key + "\\s*[=:]\\s*)(?!\\s|\")[^\\s,&;\"]+", RegexOptions.IgnoreCase)]
    private static partial Regex KeyValue();
}
